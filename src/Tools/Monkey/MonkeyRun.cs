using System.Diagnostics;
using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.spaces;
using GravityLanes.Platform;

namespace GravityLanes.App.Tools.Monkey;

/// <summary>What a monkey run is asked to do: its seed, its events, the levels it starts on, where its settings live.</summary>
/// <param name="Folder">Where the settings file lives.</param>
/// <param name="Picture">The file the pictures of the window's shapes are drawn into, one over the other.</param>
/// <param name="Trace">Where every event goes with the board after it, when asked for.</param>
/// <param name="Smallest">The smallest window the pictures of the window's shapes take.</param>
public sealed record MonkeyOptions(int Seed, int Events, IReadOnlyList<int> Levels, string Folder, string Picture, TextWriter? Trace = null, (int w, int h)? Smallest = null);

/// <summary>How a run went: the events played, the starts and levels seen, the checks, and the failure if any.</summary>
/// <param name="Seen">How many checks at rest found each screen that was up: the menu's windows, the panels, a solved board.</param>
public sealed record MonkeyResult(int Events, int Starts, int Levels, int Checks, TimeSpan Time, string? Failure, int FailedAt, IReadOnlyList<string> Leading,
    IReadOnlyDictionary<string, int> Seen);

/// <summary>
/// Random input through play-script's game, checked whenever the game is at rest. The run is a row of
/// starts of the game on one settings file (a player coming back), each on a random level, each taking a
/// random share of the events; a level solved goes on to the next, as in play.
/// </summary>
public sealed class MonkeyRun(LevelTable table, MonkeyOptions options)
{
    /// <summary>The moment the first start lives in; the clock runs on from start to start.</summary>
    public static readonly DateTime Beginning = new(2026, 3, 1, 9, 0, 0);
    private static readonly DateTime LastMoment = new(9000, 1, 1);
    /// <summary>The events kept to show what led to a failure: those of the start it happened in, at most.</summary>
    private const int Kept = 400;

    private readonly Random _rng = new(options.Seed);
    private readonly MonkeyChecks _checks = new(table);
    private readonly HashSet<int> _levels = new();
    private readonly List<string> _since = new();
    private readonly Dictionary<string, int> _seen = new();

    public MonkeyResult Run()
    {
        var watch = Stopwatch.StartNew();
        var events = new MonkeyEvents(_rng, options.Smallest ?? (64, 64));
        DateTime now = Beginning;
        int done = 0, starts = 0, checks = 0;
        ScriptedGame? game = null;
        int segmentLeft = 0;
        using var log = Log.Capture();
        while (done < options.Events)
        {
            string line = "";
            try
            {
                if (segmentLeft-- <= 0)
                {
                    if (game?.Clock is { } clock) now = clock.Now < LastMoment ? clock.Now : Beginning;
                    (game, line) = Start(now);
                    segmentLeft = _rng.Next(50, 700);
                    starts++;
                }
                else
                {
                    line = events.Next(game!);
                    done++;
                    Note(line);
                    if (MonkeyEvents.Play(game!, line, options.Picture) is { } said && said.StartsWith("failure: ", StringComparison.Ordinal))
                        return Failed(said["failure: ".Length..], done, starts, checks, watch);
                    int frames = events.FramesAfter();
                    RunFrames(game!, frames);
                    Trace(game!, done, line, frames);
                }
                _levels.Add(game!.World.Level);
                // A game that quit (the back key twice) is started again, as a player would.
                if (game.World.Controllers.Menu.QuitRequested) segmentLeft = 0;
                if (!game.World.Busy)
                {
                    checks++;
                    Tally(game);
                    if (_checks.Check(game, withStore: checks % 8 == 0) is { } problem) return Failed(problem, done, starts, checks, watch);
                }
            }
            catch (Exception e)
            {
                return Failed(Thrown(e), done, starts, checks, watch);
            }
        }
        return new MonkeyResult(done, starts, _levels.Count, checks, watch.Elapsed, null, 0, [], _seen);
    }

    /// <summary>A start of the game on a random level (now and then from a reminder), run until it is at rest.</summary>
    private (ScriptedGame, string) Start(DateTime now)
    {
        // Each start reads the settings file afresh, as the game does when it is started again.
        var store = new KeyValueStore(Path.Combine(options.Folder, KeyValueStore.FileName));
        var clock = new ScriptClock(now);
        var made = MadeSpaces.Open(Path.Combine(options.Folder, UserData.SpacesFileName));
        var game = new ScriptedGame(new GameWorld(table, store, clock.Local, made: made), clock);
        // The secret levels are two of 882: one start in eight goes to one of them when the run may.
        var secret = options.Levels.Where(l => l > LevelTable.LastRegularLevel).ToList();
        var pool = secret.Count > 0 && _rng.Next(8) == 0 ? secret : options.Levels;
        int level = pool[_rng.Next(pool.Count)];
        int? reminder = _rng.Next(12) == 0 ? 40001 + _rng.Next(4) : null;
        string line = reminder is { } id ? $"start --notification {id} ({clock.Now:yyyy-MM-dd HH:mm:ss})" : $"start --level {level} ({clock.Now:yyyy-MM-dd HH:mm:ss})";
        _since.Clear();
        Note(line);
        game.Start(reminder == null ? level : null, reminder);
        game.Settle();
        return (game, line);
    }

    private static void RunFrames(ScriptedGame game, int frames)
    {
        if (frames < 0) game.Settle();
        else game.Frames(frames);
    }

    /// <summary>The event, the frames run after it, and what the game then shows: the board, the menu and its window, the offer, the gates.</summary>
    private void Trace(ScriptedGame game, int at, string line, int frames)
    {
        if (options.Trace is not { } trace) return;
        var world = game.World;
        var bg = world.Controllers;
        var board = world.Board;
        string after = frames < 0 ? "settled" : $"+{frames} frames";
        string menu = bg.Menu.IsOpen ? $" menu {bg.Menu.CurrentWindowIndex}" : "", offer = game.OpenOffer() is { } o ? " offer " + o.Name : "";
        trace.WriteLine($"{at} {line} [{after}] => level {world.Level}: {(board != null ? MonkeyChecks.Describe(board) : "no board")}{menu}{offer}"
            + $" gates {(bg.Gates.Interface.Open ? "open" : "shut")}/{(bg.Gates.Board.Open ? "open" : "shut")}{(world.Busy ? " busy" : "")}");
    }

    private void Note(string line)
    {
        if (_since.Count == Kept) _since.RemoveAt(1);
        _since.Add(line);
    }

    private MonkeyResult Failed(string problem, int at, int starts, int checks, Stopwatch watch) =>
        new(at, starts, _levels.Count, checks, watch.Elapsed, problem, at, _since.ToList(), _seen);

    /// <summary>What was up at this rest, counted.</summary>
    private void Tally(ScriptedGame game)
    {
        var world = game.World;
        var bg = world.Controllers;
        var ui = world.Interface;
        void Add(string what) => _seen[what] = _seen.GetValueOrDefault(what) + 1;
        if (bg.Menu.IsOpen) Add(bg.Menu.CurrentWindowIndex switch { 0 => "spaces window", 1 => "rules window", 2 => "credits window", 3 => "maker window", _ => "menu" });
        foreach (var panel in ui.Offers.Append(ui.CompletedPanel).Append(ui.EndlessPanel).Append(ui.DeleteSpacePanel).Where(p => p.ActiveInHierarchy)) Add(panel.Name);
        if (bg.Spaces.Origin is { } origin) Add($"{origin.ToString().ToLowerInvariant()} space");
        if (world.Board is { Finished: true }) Add("solved");
        else if (world.Board != null && bg.Moves.Left == 0) Add("out of moves");
        if (world.Board is { OnHintMode: true }) Add("hint mode");
    }

    /// <summary>An exception as one line and the first frames of its stack.</summary>
    private static string Thrown(Exception e)
    {
        var frames = (e.StackTrace ?? "").Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).Take(6);
        return $"{e.GetType().Name}: {e.Message}\n    " + string.Join("\n    ", frames);
    }
}
