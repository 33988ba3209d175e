using System.Text.Json;
using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.services;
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

    private Play(KeyValueStore store) => Game = new ScriptedGame(new GameWorld(Tables.BuiltIn, store, new LocalClock(() => Now)));

    private Play(KeyValueStore store, ScriptClock clock) => Game = new ScriptedGame(new GameWorld(Tables.BuiltIn, store, clock.Local), clock);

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
        var play = new Play(new ScriptedGame(new GameWorld(Tables.BuiltIn, store, clock.Local, sound), clock));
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
    public DateTime ClockNow => World.Clock.Now;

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
        var hints = Tables.BuiltIn.Row(level).Hints;
        return Enumerable.Range(0, hints.Length / 6).Select(i => hints.Substring(6 * i, 6)).ToList();
    }

    public Seen State() => new(Game.State());
}

/// <summary>One state line of the script, read back into the record the game writes it from.</summary>
internal sealed class Seen
{
    private readonly ScriptState _state;

    public Seen(string json)
    {
        Json = json;
        _state = ScriptState.Read(json);
    }

    public string Json { get; }
    /// <summary>The line as the record it was written from.</summary>
    public ScriptState State => _state;

    public int Level => _state.Level;
    public string Container => _state.Container;
    public int MovesLeft => _state.MovesLeft;
    public string Moves => _state.Moves;
    public bool LastMove => _state.LastMove;
    public bool Finished => _state.Finished;
    public bool HintMode => _state.HintMode;
    public string HintSource => _state.HintSource;
    public string HintDest => _state.HintDest;
    public string Selected => _state.Selected;
    public string Banner => _state.Banner;
    public string Blinking => _state.Blinking;
    public bool UiGate => _state.UiGate;
    public bool BoardGate => _state.BoardGate;
    public bool UndoPanel => _state.UndoPanel;
    public bool CompletedPanel => _state.CompletedPanel;
    public string Offer => _state.Offer;
    public bool Menu => _state.Menu;
    /// <summary>The menu window open (0 levels, 1 instructions, 2 credits), or -1.</summary>
    public int Window => _state.Window;
    /// <summary>The level the level wheel has centred.</summary>
    public int Scroller => _state.Scroller;
    public string[] ScrollerLabels => _state.ScrollerLabels.ToArray();
    public bool QuitArmed => _state.QuitArmed;
    public bool Quit => _state.Quit;
    public bool WayOn => _state.WayOn;
    /// <summary>The title card's phase: "fade", "zoom", "exit" or "".</summary>
    public string Title => _state.Title;
    public bool Story => _state.Story;
    public int Page => _state.Page;
    public int Chapter => _state.Chapter;
    public string Board => _state.Board;
    public Sound[] Sounds => _state.Sounds.ToArray();
    /// <summary>The hint panel: "waiting", "ready", or "" when closed.</summary>
    public string HintPanel => _state.HintPanel;
    public string Countdown => _state.Countdown;
    /// <summary>What the transmission service is doing, or how the last transmission ended.</summary>
    public string Transmission => _state.Transmission;
    public bool AdLoaded => _state.AdLoaded;
    public string AdText => _state.AdText;

    /// <summary>A stored text, or null when the key is not stored as text.</summary>
    public string? StoredText(string key) => _state.Store[key].Text;
    public bool SignedIn => _state.SignedIn;
    /// <summary>The profile's unlocked achievements, by row.</summary>
    public int[] Achievements => _state.Achievements.ToArray();
    /// <summary>The profile's leaderboard score, or null when it has none.</summary>
    public int? Score => _state.Score is { } score ? checked((int)score) : null;
    /// <summary>The message line, or "" when it is not shown.</summary>
    public string GpgText => _state.GpgText;
    /// <summary>The level the saved-progress panel offers while it is on screen, else 0.</summary>
    public int SavedLevel => _state.SavedLevel;

    /// <summary>The reminders still to come: id and the moment it comes ("yyyy-MM-dd HH:mm:ss").</summary>
    public (int id, string due)[] Notifications => _state.Notifications.Select(n => (n.Id, n.Due)).ToArray();
    public int[] Tray => _state.Tray.ToArray();
    /// <summary>The vibrations asked for since the last state: kind and pattern in milliseconds.</summary>
    public (string kind, int[] pattern)[] Vibrations => _state.Vibrations.Select(v => (v.Kind, v.Pattern.ToArray())).ToArray();
    public string Note => _state.Note;
    /// <summary>The space maker, once its window has been opened.</summary>
    public ScriptMaker Maker => _state.Maker ?? throw new InvalidOperationException("The state line has no maker: its window was never opened.");
    public bool HasMaker => _state.Maker != null;
    public string Clipboard => _state.Clipboard ?? throw new InvalidOperationException("The state line has no clipboard: the game's desktop does not record one.");
    public string[] Links => _state.Links?.ToArray() ?? throw new InvalidOperationException("The state line has no links: the game's desktop does not record them.");

    /// <summary>A stored number, or null when the key is not stored.</summary>
    public int? Stored(string key) => _state.Store[key].Number;

    /// <summary>A stored value as the state line gives it (its JSON: a number, a string, or null).</summary>
    public string StoredRaw(string key) => JsonSerializer.Serialize(_state.Store[key], ScriptStateJson.Line.StoredValue);

    /// <summary>A desktop setting as the menu shows it: 0 or 1.</summary>
    public int DesktopSetting(string key) => _state.Settings.Of(key);

    /// <summary>What stands on one cell in the board description ("33:Attract0At"), or "".</summary>
    public string On(string code) =>
        Board.Split(' ').FirstOrDefault(p => p.StartsWith(code + ":", StringComparison.Ordinal))?[3..] ?? "";

    public override string ToString() => Json;
}
