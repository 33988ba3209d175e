using System.Text.Json;
using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Flow;

/// <summary>
/// The real game, headless at 60 frames a second, played through the script commands a player's
/// taps, drags, presses and keys become; what the player sees is read back from the state line.
/// </summary>
internal sealed class Play
{
    /// <summary>The moment every test game lives in.</summary>
    public static readonly DateTime Now = new(2025, 3, 1, 10, 0, 0);

    public ScriptedGame Game { get; }
    public GameWorld World => Game.World;
    public KeyValueStore Store => World.Store;

    private Play(KeyValueStore store) => Game = new ScriptedGame(new GameWorld(store, new LocalClock(() => Now)));

    private Play(KeyValueStore store, ScriptClock clock) => Game = new ScriptedGame(new GameWorld(store, clock.Local), clock);

    private Play(ScriptedGame game) => Game = game;

    /// <summary>
    /// A game on <paramref name="level"/> whose clock starts at <see cref="Now"/> and moves with the frames
    /// (and with <c>clock +D</c>), the last free hint stored <paramref name="lastFreeHint"/> before that,
    /// run until the title card has gone.
    /// </summary>
    public static Play Clocked(int level, TimeSpan lastFreeHint, GravityLanes.Game.services.ISoundOut? sound = null, params (string key, int value)[] stored)
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(StoreKeys.RateUs, 1);
        foreach (var (key, value) in stored) store.SetInt(key, value);
        store.SetString(StoreKeys.HintTimer, new LocalClock().Format(Now - lastFreeHint, StoreKeys.HintTimerPattern));
        var clock = new ScriptClock(Now);
        var play = new Play(new ScriptedGame(new GameWorld(store, clock.Local, sound), clock));
        play.Game.Start(level);
        play.Settle();
        return play;
    }

    /// <summary>
    /// A player's very first start at <paramref name="now"/> (or a later start on <paramref name="store"/>),
    /// on a clock that moves with the frames and with "clock +D", run until the story and the title card
    /// have gone. The reminders the start sets are the game's own.
    /// </summary>
    public static Play FirstStart(DateTime now, KeyValueStore? store = null, int? level = null, int? notification = null)
    {
        var play = new Play(store ?? KeyValueStore.InMemory(), new ScriptClock(now));
        play.Refused = play.Game.Start(level, notification);
        play.Settle();
        play.State();
        return play;
    }

    /// <summary>Why the start could not open the game from the reminder asked for, or null.</summary>
    public string? Refused { get; private set; }

    /// <summary>
    /// A returning player's game (the first start's story seen) started on <paramref name="level"/> with
    /// these stored values (the free hint is never due, so no hint panel covers the board), run until the
    /// title card has gone and the board takes presses.
    /// </summary>
    public static Play At(int level, params (string key, int value)[] stored)
    {
        var play = Starting(level, null, stored);
        play.Settle();
        play.Game.World.Audio.TakePlayed();
        return play;
    }

    /// <summary>
    /// The same game on its first frame, not yet at rest; <paramref name="before"/> runs on the world
    /// before it starts (a window to watch, a setting). Stored "rateus" 0 makes it the very first start.
    /// </summary>
    public static Play Starting(int level, Action<GameWorld>? before, params (string key, int value)[] stored)
    {
        var store = KeyValueStore.InMemory();
        store.SetString(StoreKeys.HintTimer, new LocalClock().Format(Now, StoreKeys.HintTimerPattern));
        store.SetInt(StoreKeys.RateUs, 1);
        foreach (var (key, value) in stored) store.SetInt(key, value);
        var play = new Play(store);
        before?.Invoke(play.World);
        play.Game.Start(level);
        return play;
    }

    /// <summary>Runs script lines (one a line, or separated by ';'); each must be taken without an error.</summary>
    public Play Do(string script)
    {
        foreach (var line in script.Split('\n', ';'))
        {
            var answer = Game.Run(line.Trim());
            Assert.False(answer != null && answer.StartsWith("error:", StringComparison.Ordinal), $"'{line.Trim()}' gave {answer}");
        }
        return this;
    }

    /// <summary>Runs one line and gives back what the script answered (null when nothing).</summary>
    public string? Answer(string line) => Game.Run(line);

    /// <summary>The game's own clock now: where a scripted clock has got to.</summary>
    public DateTime ClockNow => World.Background.clock.Now;

    /// <summary>Stores the last free hint as given long before the game's clock now, as the store would hold it.</summary>
    public Play LastFreeHintAgo(TimeSpan ago)
    {
        Store.SetString(StoreKeys.HintTimer, new LocalClock().Format(ClockNow - ago, StoreKeys.HintTimerPattern));
        return this;
    }

    public Play Settle()
    {
        Assert.True(Game.Settle(), "the game did not come to rest");
        return this;
    }

    public Play Frames(int n)
    {
        Game.Frames(n);
        return this;
    }

    /// <summary>A tap on the magnet's cell, a tap on the destination, and the turn played out.</summary>
    public Play Place(string from, string to) => Do($"tap {from}; tap {to}").Settle();

    /// <summary>The level's stored solution played step by step, as a player who knows it would.</summary>
    public Play Solve()
    {
        foreach (var step in Steps(World.Level)) Place(step[..2], step.Substring(2, 2));
        return this;
    }

    public static IReadOnlyList<string> Steps(int level)
    {
        var hints = LevelData.Row(level).hiM;
        return Enumerable.Range(0, hints.Length / 6).Select(i => hints.Substring(6 * i, 6)).ToList();
    }

    public Seen State() => new(Game.State());
}

/// <summary>One state line of the script, read.</summary>
internal sealed class Seen
{
    private readonly JsonElement _root;

    public Seen(string json)
    {
        Json = json;
        using var doc = JsonDocument.Parse(json);
        _root = doc.RootElement.Clone();
    }

    public string Json { get; }
    private string S(string name) => _root.GetProperty(name).GetString()!;
    private bool B(string name) => _root.GetProperty(name).GetBoolean();

    public int Level => _root.GetProperty("level").GetInt32();
    public string Container => S("container");
    public int MovesLeft => _root.GetProperty("movesleft").GetInt32();
    public string Moves => S("moves");
    public bool LastMove => B("lastmove");
    public bool Finished => B("finished");
    public bool HintMode => B("hintmode");
    public string HintSource => S("hintsource");
    public string HintDest => S("hintdest");
    public string Selected => S("selected");
    public string Banner => S("banner");
    public string Blinking => S("blinking");
    public bool UiGate => B("uigate");
    public bool BoardGate => B("boardgate");
    public bool UndoPanel => B("undopanel");
    public bool CompletedPanel => B("completedpanel");
    public string Offer => S("offer");
    public bool Menu => B("menu");
    /// <summary>The menu window open (0 levels, 1 instructions, 2 credits), or -1.</summary>
    public int Window => _root.GetProperty("window").GetInt32();
    /// <summary>The level the level wheel has centred.</summary>
    public int Scroller => _root.GetProperty("scroller").GetInt32();
    public string[] ScrollerLabels => _root.GetProperty("scrollerlabels").EnumerateArray().Select(e => e.GetString()!).ToArray();
    public bool QuitArmed => B("quitarmed");
    public bool Quit => B("quit");
    public bool WayOn => B("wayon");
    /// <summary>The title card's phase: "fade", "zoom", "exit" or "".</summary>
    public string Title => S("title");
    public bool Story => B("story");
    public int Page => _root.GetProperty("page").GetInt32();
    public int Chapter => _root.GetProperty("chapter").GetInt32();
    public string Board => S("board");
    public int[] Sounds => _root.GetProperty("sounds").EnumerateArray().Select(e => e.GetInt32()).ToArray();
    /// <summary>The hint panel: "waiting", "ready", or "" when closed.</summary>
    public string HintPanel => S("hintpanel");
    public string Countdown => S("countdown");
    /// <summary>What the transmission service is doing, or how the last transmission ended.</summary>
    public string Transmission => S("transmission");
    public bool AdLoaded => B("adloaded");
    public string AdText => S("adtext");

    /// <summary>A stored text, or null when the key is not stored as text.</summary>
    public string? StoredText(string key) =>
        _root.GetProperty("store").GetProperty(key) is { ValueKind: JsonValueKind.String } v ? v.GetString() : null;
    public bool SignedIn => B("signedin");
    /// <summary>The profile's unlocked achievements, by row.</summary>
    public int[] Achievements => _root.GetProperty("achievements").EnumerateArray().Select(e => e.GetInt32()).ToArray();
    /// <summary>The profile's leaderboard score, or null when it has none.</summary>
    public int? Score => _root.GetProperty("score") is { ValueKind: JsonValueKind.Number } v ? v.GetInt32() : null;
    /// <summary>The message line, or "" when it is not shown.</summary>
    public string GpgText => S("gpgtext");
    /// <summary>The level the saved-progress panel offers while it is on screen, else 0.</summary>
    public int SavedLevel => _root.GetProperty("savedlevel").GetInt32();

    /// <summary>The reminders still to come: id and the moment it comes ("yyyy-MM-dd HH:mm:ss").</summary>
    public (int id, string due)[] Notifications => _root.GetProperty("notifications").EnumerateArray()
        .Select(e => (e.GetProperty("id").GetInt32(), e.GetProperty("due").GetString()!)).ToArray();
    public int[] Tray => _root.GetProperty("tray").EnumerateArray().Select(e => e.GetInt32()).ToArray();
    /// <summary>The vibrations asked for since the last state: kind and pattern in milliseconds.</summary>
    public (string kind, int[] pattern)[] Vibrations => _root.GetProperty("vibrations").EnumerateArray()
        .Select(e => (e.GetProperty("kind").GetString()!, e.GetProperty("pattern").EnumerateArray().Select(p => p.GetInt32()).ToArray())).ToArray();
    public string Note => S("note");
    public string Clipboard => S("clipboard");
    public string[] Links => _root.GetProperty("links").EnumerateArray().Select(e => e.GetString()!).ToArray();

    /// <summary>A stored number, or null when the key is not stored.</summary>
    public int? Stored(string key) =>
        _root.GetProperty("store").GetProperty(key) is { ValueKind: JsonValueKind.Number } v ? v.GetInt32() : null;

    /// <summary>A stored value as the state line gives it (its JSON: a number, a string, or null).</summary>
    public string StoredRaw(string key) => _root.GetProperty("store").GetProperty(key).GetRawText();

    /// <summary>A desktop setting as the menu shows it: 0 or 1.</summary>
    public int DesktopSetting(string key) => _root.GetProperty("settings").GetProperty(key).GetInt32();

    /// <summary>What stands on one cell in the board description ("33:Attract0At"), or "".</summary>
    public string On(string code) =>
        Board.Split(' ').FirstOrDefault(p => p.StartsWith(code + ":", StringComparison.Ordinal))?[3..] ?? "";

    public override string ToString() => Json;
}
