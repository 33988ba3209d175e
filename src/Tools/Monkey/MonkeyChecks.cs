using System.Text.Json;
using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Game.turn;
using GravityLanes.Platform;

namespace GravityLanes.App.Tools.Monkey;

/// <summary>
/// What must hold whenever the game is at rest, whatever was pressed before: the board's registry, its
/// start when nothing is left to undo, the row of dots, the two input gates, one panel taking input at a
/// time, the space in the maker kept as it stands, and a settings file that reads back as the game holds it.
/// </summary>
public sealed class MonkeyChecks(LevelTable table)
{
    private readonly Dictionary<string, string> _starts = new();

    /// <summary>The first thing that does not hold in the game at rest, or null.</summary>
    public string? Check(ScriptedGame game, bool withStore)
    {
        var world = game.World;
        if (world.Board is { } board)
        {
            if (Registry(world, board) is { } registry) return registry;
            if (board.UndoCount == 0 && !board.Finished && Position(board) is var now && now != StartOf(world))
                return $"nothing is left to undo on level {world.Level}, but the board is {Describe(board)} ({now}), not its start ({StartOf(world)})";
            if (Cursor(world, board) is { } cursor) return cursor;
            if (MovesRow(world) is { } moves) return moves;
            if (Gates(game) is { } gates) return gates;
        }
        if (Panels(game) is { } panels) return panels;
        if (Maker(world) is { } maker) return maker;
        return withStore ? Store(world.Store) : null;
    }

    /// <summary>The space in the maker is kept as it stands, with the solver's answer, once the game is at rest.</summary>
    private static string? Maker(GameWorld world)
    {
        var maker = world.Controllers.Maker;
        if (!maker.Opened) return null;
        if (maker.Searching) return "the game is at rest while the maker's solver still searches";
        var kept = maker.Spaces.All;
        if (maker.Index < 0 || maker.Index >= kept.Count) return $"the maker edits space {maker.Index} of {kept.Count} made spaces";
        var row = maker.Row.ToString();
        return kept[maker.Index].ToString() == row ? null : $"the maker shows {row} but keeps {kept[maker.Index]}";
    }

    /// <summary>The pieces as the simulator prints them, with the rings' star.</summary>
    public static string Describe(BoardView board) => Simulator.Describe(board);

    /// <summary>
    /// Where each kind of piece stands, sorted by cell: the position the rules see. Names are left out, as a
    /// magnet a sphere changed keeps its new kind's name without its number when undo changes it back.
    /// </summary>
    public static string Position(BoardView board) => string.Join(" ", board.Pieces
        .Select(p => $"{p.Tag}:{PieceKinds.FromName(p.Name)}").Order(StringComparer.Ordinal));

    /// <summary>How table level <paramref name="level"/> starts, built on a board of its own.</summary>
    public string StartOf(int level) => StartOf(table.Row(level), level);

    /// <summary>How the level or space on screen starts.</summary>
    private string StartOf(GameWorld world) => world.Controllers.Spaces.Row is { } space ? StartOf(space, 0) : StartOf(world.Level);

    private string StartOf(LevelRow row, int level)
    {
        string key = level + "|" + row;
        if (_starts.TryGetValue(key, out var start)) return start;
        var w = new GameWorld(table);
        w.Open(row, level);
        w.Frame(0f);
        return _starts[key] = Position(w.Board!);
    }

    /// <summary>The level or space on screen, as the rules see it.</summary>
    public static Level LevelOn(GameWorld world) =>
        world.Controllers.Spaces.Row is { } space ? Level.From(space) : world.Table.Level(world.Level);

    /// <summary>Every piece alone on a cell of the board, never on void or dark matter.</summary>
    private static string? Registry(GameWorld world, BoardView board)
    {
        var level = LevelOn(world);
        var seen = new Dictionary<string, string>();
        foreach (var piece in board.Pieces)
        {
            var tag = piece.Tag;
            bool onBoard = tag.Length == 2 && tag[0] - '0' is var r && tag[1] - '0' is var c && r >= 1 && r <= board.Rows && c >= 1 && c <= board.Cols;
            if (!onBoard) return $"{piece.Name} stands on '{tag}', which is not a cell of the {board.Rows}x{board.Cols} board";
            if (level.KindAt(Cell.Parse(tag)) == CellKind.Void) return $"{piece.Name} stands on {tag}, which is void";
            if (board.DarkMatterCodes.Contains(tag)) return $"{piece.Name} stands on {tag}, which is dark matter";
            if (seen.TryGetValue(tag, out var other)) return $"{piece.Name} and {other} both stand on {tag}";
            seen[tag] = piece.Name;
            if (!world.Scene.Tags.Peek(tag).Any(o => o.Name.Contains("Button", StringComparison.Ordinal)))
                return $"{piece.Name} stands on {tag}, where the board has no cell";
        }
        return null;
    }

    /// <summary>The keyboard's cursor, where it is drawn, stands on a cell of the board: never on void or dark matter.</summary>
    private static string? Cursor(GameWorld world, BoardView board)
    {
        var cursor = world.Keys.Cursor;
        if (cursor.Placement(board) == null) return null;
        var code = cursor.Code;
        if (cursor.Row < 1 || cursor.Row > board.Rows || cursor.Col < 1 || cursor.Col > board.Cols)
            return $"the keyboard's cursor is drawn on {code}, off the {board.Rows}x{board.Cols} board";
        if (LevelOn(world).KindAt(Cell.Parse(code)) == CellKind.Void) return $"the keyboard's cursor is drawn on {code}, which is void";
        return board.DarkMatterCodes.Contains(code) ? $"the keyboard's cursor is drawn on {code}, which is dark matter" : null;
    }

    /// <summary>The row of dots: one filled dot a move left, the level's budget in all.</summary>
    private static string? MovesRow(GameWorld world)
    {
        var text = world.Interface.Moves.Text ?? "";
        int filled = text.Count(ch => ch == MovesBudget.Filled), hollow = text.Count(ch => ch == MovesBudget.Unfilled);
        int left = world.Controllers.Moves.Left;
        int budget = LevelOn(world).Budget;
        if (filled != left) return $"the row of dots shows {filled} moves left ('{text}'), movesleft is {left}";
        if (filled + hollow != budget) return $"the row of dots has {filled + hollow} dots ('{text}'), level {world.Level} has a budget of {budget}";
        return null;
    }

    /// <summary>
    /// The gates of a game at rest, as the moments that move them leave them: a solved board closes both;
    /// the open menu keeps the board closed; otherwise the interface is open, and the board is open while
    /// moves are left.
    /// </summary>
    private static string? Gates(ScriptedGame game)
    {
        var world = game.World;
        var bg = world.Controllers;
        var board = world.Board!;
        bool ui = bg.Gates.Interface.Open, boardGate = bg.Gates.Board.Open;
        if (world.Interface.TransmissionShowing || bg.Title.Showing || bg.Title.StoryShowing) return null;
        string seen = $"(interface {(ui ? "open" : "closed")}, board {(boardGate ? "open" : "closed")})";
        if (board.Finished)
            return ui || boardGate ? $"level {world.Level} is solved, so both gates should be closed {seen}" : null;
        if (bg.Menu.IsOpen)
        {
            if (boardGate) return $"the menu is open, so the board gate should be closed {seen}";
            return ui ? null : $"the menu is open and at rest, so the interface gate should be open {seen}";
        }
        if (!ui) return $"level {world.Level} is at rest, not solved, the menu closed, so the interface gate should be open {seen}";
        if (game.OpenOffer() != null) return null;
        bool movesLeft = bg.Moves.Left > 0;
        return boardGate == movesLeft ? null
            : $"level {world.Level} is at rest with {bg.Moves.Left} moves left, so the board gate should be {(movesLeft ? "open" : "closed")} {seen}";
    }

    /// <summary>The panels the player can reach at a time: at most one.</summary>
    private static string? Panels(ScriptedGame game)
    {
        var ui = game.World.Interface;
        var pointer = game.World.Scene.Pointer;
        var open = new List<string>();
        foreach (var panel in ui.Offers.Append(ui.CompletedPanel).Append(ui.MenuPanel).Append(ui.TransmissionPanel))
        {
            if (!panel.ActiveInHierarchy) continue;
            bool reached = panel.SelfAndDescendants().Any(o => o.ActiveInHierarchy && o.HasPointerHandlers
                && !ReferenceEquals(o, panel) && pointer.HitTest(ScriptedGame.PointOf(o)) == o);
            if (reached) open.Add(panel.Name);
        }
        return open.Count > 1 ? $"{open.Count} panels take presses at once: {string.Join(", ", open)}" : null;
    }

    /// <summary>The settings file parses, and read afresh it holds what the game holds.</summary>
    private static string? Store(KeyValueStore store)
    {
        if (store.FilePath is not { } path || !File.Exists(path)) return null;
        try
        {
            using (JsonDocument.Parse(File.ReadAllBytes(path))) { }
        }
        catch (JsonException e)
        {
            return $"the settings file {path} does not parse: {e.Message}";
        }
        var read = new KeyValueStore(path);
        foreach (var key in StoreKeys.All)
        {
            string mine = Value(store, key), theirs = Value(read, key);
            if (mine != theirs) return $"the settings file holds {key} = {theirs}, the game holds {mine}";
        }
        return null;
    }

    private static string Value(KeyValueStore store, string key) =>
        !store.HasKey(key) ? "(none)" : store.GetString(key, "\0") is var text && text != "\0" ? $"\"{text}\"" : store.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
