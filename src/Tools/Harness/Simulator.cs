using System.Text;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Game.turn;
using GravityLanes.Platform;

namespace GravityLanes.App.Tools.Harness;

/// <summary>
/// Plays scripted placements on a headless board, the way a player's taps would, and reports the settled
/// board after each step. A case is "level line TAB tokens"; tokens are SSDD (pick the magnet on SS, drop
/// it on DD) or UNDO. Used by the simulate verb and by the rule tests.
/// </summary>
public static class Simulator
{
    [ThreadStatic] private static GameWorld? _world;

    /// <summary>Frames are a whole second long here, so every glide ends on the frame after it starts.</summary>
    private const float SettleStep = 1f;
    private const int MaxSettleFrames = 200;

    public static string RunCase(LevelTable table, string caseLine, bool journal)
    {
        if (_world?.Table != table) _world = new GameWorld(table);
        return RunCase(_world, caseLine, journal);
    }

    /// <summary>One case on the given world (each case opens its level afresh).</summary>
    public static string RunCase(GameWorld w, string caseLine, bool journal)
    {
        int tab = caseLine.IndexOf('\t');
        if (tab < 0) return "error: expected a level line, a TAB and the tokens";
        var levelLine = caseLine[..tab];
        var tokens = caseLine[(tab + 1)..].Trim();
        var row = LevelRow.TryParse(levelLine, out var error);
        if (row == null) return "error: " + error;
        var boardError = CheckPieces(row);
        if (boardError != null) return "error: " + boardError;
        if (tokens.Length % 4 != 0) return $"error: tokens are 4 characters each (SSDD or UNDO), found \"{tokens}\"";
        for (int i = 0; i < tokens.Length; i += 4)
        {
            var t = tokens.Substring(i, 4);
            if (t != "UNDO" && !t.All(char.IsAsciiDigit)) return $"error: token {i / 4 + 1} \"{t}\" is neither SSDD nor UNDO";
        }

        w.Open(row, 0);
        w.Frame(0f);
        var ba = w.Board!;
        var results = new List<string>();
        for (int i = 0; i < tokens.Length; i += 4)
        {
            var t = tokens.Substring(i, 4);
            if (t == "UNDO")
            {
                if (ba.UndoCount == 0) { results.Add("empty"); continue; }
                ba.Undo();
                Settle(w, ba);
                results.Add(Describe(ba));
                continue;
            }
            if (!Place(w, ba, t[..2], t[2..])) { results.Add("illegal"); break; }
            Settle(w, ba);
            var line = Describe(ba);
            if (journal) line += " # " + string.Join(" ; ", ba.LastPlacementJournal);
            results.Add(line);
        }
        return string.Join(" | ", results);
    }

    /// <summary>A tap on the magnet standing on <paramref name="from"/>, then a tap on cell <paramref name="to"/>.</summary>
    public static bool Place(GameWorld w, BoardView ba, string from, string to)
    {
        if (from == to || !LevelFormat.IsCodeOn(from, ba.Rows, ba.Cols) || !LevelFormat.IsCodeOn(to, ba.Rows, ba.Cols)) return false;
        var state = ba.State;
        int piece = state.PieceOn(Cell.Parse(from));
        if (piece < 0 || !state.KindOf(piece).IsMagnet()) return false;
        var magnet = ba.Pieces[piece];
        var cell = ba.CellObject(Cell.Parse(to));
        if (cell?.OnClick == null || !state.IsFree(Cell.Parse(to))) return false;
        int moves = ba.MovesMade;
        PointerSystem.Send(magnet, PointerEventKind.Down);
        PointerSystem.Send(cell, PointerEventKind.Click);
        return ba.MovesMade != moves;
    }

    /// <summary>Runs frames until every glide, jump and kind change is over and the completion check has run.</summary>
    public static void Settle(GameWorld w, BoardView ba)
    {
        for (int i = 0; i < MaxSettleFrames && !ba.AtRest; i++) w.Frame(SettleStep);
        w.Frame(SettleStep);
    }

    /// <summary>Every piece as CODE:NAME sorted by code (the model's cell, the name the piece shows), and " *" when every ring is covered.</summary>
    public static string Describe(BoardView ba)
    {
        var sb = new StringBuilder();
        var pieces = Enumerable.Range(0, ba.Pieces.Count).Select(p => (Code: ba.State.CellOf(p).Code, ba.Pieces[p].Name));
        foreach (var (code, name) in pieces.OrderBy(p => p.Code, StringComparer.Ordinal).ThenBy(p => p.Name, StringComparer.Ordinal))
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(code).Append(':').Append(name);
        }
        if (ba.RingsCovered()) sb.Append(" *");
        return sb.ToString();
    }

    /// <summary>Pieces must stand on distinct cells that can hold them.</summary>
    public static string? CheckPieces(LevelRow row)
    {
        var blocked = new HashSet<string>(LevelFormat.SplitCodes(row.Voids).Concat(LevelFormat.SplitCodes(row.DarkMatter)));
        var seen = new HashSet<string>();
        foreach (var list in new[] { row.Planets, row.Attracts, row.Repels, row.DiagAttracts, row.DiagRepels, row.PowerAttracts, row.PowerRepels })
            foreach (var code in LevelFormat.SplitCodes(list))
            {
                if (blocked.Contains(code)) return $"a piece starts on {code}, which is void or dark matter";
                if (!seen.Add(code)) return $"two pieces start on {code}";
            }
        return null;
    }
}
