using System.Globalization;
using System.Numerics;
using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Game.ui;

namespace GravityLanes.App.Tools.Monkey;

/// <summary>
/// Random input for the game, written as lines a reader can follow: every play-script command, and
/// pointer presses, moves and releases at any point of the canvas or beyond it (design units, y up).
/// The same seed gives the same lines.
/// </summary>
public sealed class MonkeyEvents
{
    private readonly Random _rng;

    /// <summary>Notifications the game knows, and one it does not.</summary>
    private static readonly int[] Reminders = { 40001, 40002, 40003, 40004, 7 };
    private static readonly string[] Transmissions = { "complete", "skip", "fail", "unavailable", "nofill" };
    private static readonly string[] Sizes = { "360x640", "400x700", "480x800", "600x1000", "1080x1920", "800x600", "1400x800", "1920x1080" };

    /// <summary>Ways on from a solved board: its control, the keys, a press anywhere.</summary>
    private static readonly string[] WayOn = { "press next", "press NextScene", "key Enter", "key Space", "tap 11", "tap 23" };
    private int _lastLevel;

    /// <summary>The names every control of the interface is bound to, with the arguments they pass.</summary>
    private List<string>? _bound;

    private readonly (int weight, Func<ScriptedGame, string> make)[] _kinds;

    private readonly (int w, int h) _smallest;

    /// <param name="smallest">The smallest window the pictures of the window's shapes take.</param>
    public MonkeyEvents(Random random, (int w, int h) smallest)
    {
        _rng = random;
        _smallest = smallest;
        _kinds = Kinds();
    }

    /// <summary>The kinds of event, each with its weight among them.</summary>
    private (int weight, Func<ScriptedGame, string> make)[] Kinds() =>
    [
        (14, g => _rng.Next(3) switch { 0 => $"down {Point()}", 1 => $"up {Point()}", _ => $"move {Point()}" }),
        (6, _ => $"drag-at {Point()} {Point()}"),
        (16, _ => $"tap {Code()}"),
        (6, _ => $"drag {Code()} {Code()}"),
        (12, g => Placement(g)),
        (12, g => PressShown(g)),
        (4, g => "press " + Pick(Bound(g))),
        (12, _ => "key " + Pick(Enum.GetNames<GameKey>())),
        (3, _ => _rng.Next(2) == 0 ? $"wheel {_rng.Next(-4, 5)}" : $"scroll {_rng.Next(-900, 901)}"),
        (4, _ => _rng.Next(3) == 0 ? "settle" : $"wait {_rng.Next(0, 90)}"),
        (2, _ => "clock " + Jump()),
        (2, _ => _rng.Next(2) == 0 ? "pause" : "resume"),
        (2, _ => "notify " + Pick(Reminders)),
        (2, _ => "transmission " + Pick(Transmissions)),
        (1, _ => "picture " + Shape()),
        (3, _ => "solve"),
        (2, _ => "undo-all"),
        (1, _ => "state"),
    ];

    /// <summary>The next event for the game as it stands.</summary>
    public string Next(ScriptedGame game)
    {
        // Half the time, the edges: the way on from a solved board, and a placement in the frame a level changed.
        var board = game.World.Board;
        bool changed = game.World.Level != _lastLevel;
        _lastLevel = game.World.Level;
        if (board is { Finished: true } && _rng.Next(2) == 0) return Pick(WayOn);
        if (changed && board is { Finished: false } && _rng.Next(2) == 0) return Placement(game);
        int total = _kinds.Sum(k => k.weight), roll = _rng.Next(total);
        foreach (var (weight, make) in _kinds)
        {
            if (roll < weight) return make(game);
            roll -= weight;
        }
        return "settle";
    }

    /// <summary>Frames to run after an event: often none, so presses land in the frame of a change.</summary>
    public int FramesAfter() => _rng.Next(10) switch { < 5 => 0, < 8 => _rng.Next(1, 4), _ => -1 };

    private T Pick<T>(IReadOnlyList<T> items) => items[_rng.Next(items.Count)];

    /// <summary>Mostly on the canvas (1080 x 1920 around 0), now and then far off it.</summary>
    private string Point()
    {
        float span = _rng.Next(5) == 0 ? 6000f : 700f, tall = span * 1.6f;
        float x = (float)(_rng.NextDouble() * 2 - 1) * span, y = (float)(_rng.NextDouble() * 2 - 1) * tall;
        return string.Create(CultureInfo.InvariantCulture, $"{x:0} {y:0}");
    }

    /// <summary>A cell code of a board of up to six by six: off a smaller board as often as on it.</summary>
    private string Code() => $"{_rng.Next(1, 7)}{_rng.Next(1, 7)}";

    /// <summary>A magnet's cell and any cell, pressed in one frame: a placement when the second is free.</summary>
    private string Placement(ScriptedGame game)
    {
        var magnets = game.World.Board?.Pieces.Where(p => PieceKinds.FromName(p.Name).IsMagnet()).ToList();
        if (magnets == null || magnets.Count == 0) return $"tap {Code()}";
        var free = FreeCell(game);
        return $"place {Pick(magnets).Tag} {(free != null && _rng.Next(3) > 0 ? free : Code())}";
    }

    /// <summary>A cell of the board on screen that holds no piece, or null.</summary>
    private string? FreeCell(ScriptedGame game)
    {
        var board = game.World.Board!;
        var taken = board.Pieces.Select(p => p.Tag).ToHashSet();
        var cells = Enumerable.Range(0, board.Rows * board.Cols).Select(i => $"{i / board.Cols + 1}{i % board.Cols + 1}").Where(c => !taken.Contains(c)).ToList();
        return cells.Count > 0 ? Pick(cells) : null;
    }

    /// <summary>A control on screen now, pressed where it is drawn (covered ones too: the pointer decides).</summary>
    private string PressShown(ScriptedGame game)
    {
        var shown = game.World.Interface.Canvas.SelfAndDescendants()
            .Where(o => o.BoundTo != null && o.ActiveInHierarchy)
            .Select(o => o.BoundArg != null ? $"{o.BoundTo} {o.BoundArg}" : o.BoundTo!)
            .Concat(ScriptedGame.ShortNames).ToList();
        return "press " + Pick(shown);
    }

    private List<string> Bound(ScriptedGame game) => _bound ??= game.World.Interface.Canvas.SelfAndDescendants()
        .Where(o => o.BoundTo != null)
        .Select(o => o.BoundArg != null ? $"{o.BoundTo} {o.BoundArg}" : o.BoundTo!)
        .Concat(ScriptedGame.ShortNames).Distinct().ToList();

    /// <summary>
    /// A window's shape: one a player's window often has, any size up to 2000 a side, or the extremes a
    /// picture takes (up to 4096 a side, down to the smallest asked for).
    /// </summary>
    private string Shape()
    {
        var (w, h) = _smallest;
        // The extremes are drawn least often: a picture 4096 wide takes a second or so.
        return _rng.Next(8) switch
        {
            < 4 => Pick(Sizes.Where(s => Fits(s, w, h)).DefaultIfEmpty($"{w}x{h}").ToList()),
            < 7 => $"{_rng.Next(w, Math.Max(w, 1600) + 1)}x{_rng.Next(h, Math.Max(h, 1600) + 1)}",
            _ => $"{(_rng.Next(2) == 0 ? w : 4096)}x{(_rng.Next(2) == 0 ? h : _rng.Next(h, 4097))}",
        };
    }

    private static bool Fits(string size, int w, int h) =>
        size.Split('x') is [var a, var b] && int.Parse(a, CultureInfo.InvariantCulture) >= w && int.Parse(b, CultureInfo.InvariantCulture) >= h;

    /// <summary>A jump of the clock: seconds, hours, or days at a time.</summary>
    private string Jump() => _rng.Next(4) switch
    {
        0 => $"+{_rng.Next(1, 120)}s",
        1 => $"+{_rng.Next(1, 30)}h",
        2 => $"+{_rng.Next(1, 8)}d",
        _ => $"+{_rng.Next(20, 26)}h{_rng.Next(0, 60)}m",
    };

    /// <summary>
    /// Plays one line on the game: a play-script command, or one of the monkey's own — a pointer event at a
    /// point, a drag between points, a placement pressed in one frame, the level's solution from its start,
    /// every placement undone. Null, or what the script said (its errors are the monkey's to ignore).
    /// </summary>
    public static string? Play(ScriptedGame game, string line, string pictureFile)
    {
        var words = line.Split(' ');
        var pointer = game.World.Scene.Pointer;
        switch (words[0])
        {
            case "down": pointer.Down(At(words, 1)); return null;
            case "up": pointer.Up(At(words, 1)); return null;
            case "move": pointer.Move(At(words, 1)); return null;
            case "drag-at": game.Drag(At(words, 1), At(words, 3)); return null;
            case "place":
                game.Run("tap " + words[1]);
                return game.Run("tap " + words[2]);
            case "solve": return Solve(game);
            case "undo-all": return UndoAll(game);
            case "picture": return game.Run($"picture {pictureFile} {words[1]}");
            case "state": return StateReads(game.State());
            default: return game.Run(line);
        }
    }

    /// <summary>The state line reads back into the record it is written from.</summary>
    private static string? StateReads(string state)
    {
        try
        {
            ScriptState.Read(state);
            return null;
        }
        catch (System.Text.Json.JsonException e)
        {
            return $"failure: the state line does not parse ({e.Message}): {state}";
        }
    }

    private static Vector2 At(string[] words, int i) => new(
        float.Parse(words[i], CultureInfo.InvariantCulture), float.Parse(words[i + 1], CultureInfo.InvariantCulture));

    /// <summary>At a level's start, its stored solution, step by step, each step played out.</summary>
    private static string? Solve(ScriptedGame game)
    {
        game.Settle();
        if (game.World.Board is not { } board || board.UndoCount > 0 || board.Finished) return null;
        foreach (var step in LevelFormat.SplitHints((game.World.Controllers.Spaces.Row ?? game.World.Table.Row(game.World.Level)).Hints))
        {
            game.Run("tap " + step[..2]);
            game.Run("tap " + step.Substring(2, 2));
            game.Settle();
        }
        return null;
    }

    /// <summary>
    /// On a board at rest, not solved, with no panel or menu over it: Z until nothing is left to undo. A
    /// journal that does not empty is a failure; what the board then is, the next check says.
    /// </summary>
    private static string? UndoAll(ScriptedGame game)
    {
        var world = game.World;
        if (world.Board is not { } board || world.Busy || board.Finished || world.Controllers.Menu.IsOpen || game.OpenOffer() != null) return null;
        int placements = board.UndoCount;
        for (int i = 0; i < placements + 2 && board.UndoCount > 0; i++)
        {
            game.Run("key Z");
            game.Settle();
        }
        return board.UndoCount > 0 && world.Board == board
            ? $"failure: {placements} presses of Z left {board.UndoCount} placements to undo on level {world.Level}"
            : null;
    }
}
