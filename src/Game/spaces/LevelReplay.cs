using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Game.solver;

namespace GravityLanes.Game.spaces;

/// <summary>One piece's move within a placement: where it stood, where it came to rest, its kind before and after.</summary>
public readonly record struct PieceMove(int From, int To, PieceKind Before, PieceKind After, bool Dropped);

/// <summary>One placement of a replay: the drop and every piece it moved.</summary>
public sealed record StepTrace(int From, int To, PieceKind Kind, UInt128 Before, UInt128 After, IReadOnlyList<PieceMove> Moves);

/// <summary>Plays hint steps on the compact board through the move rules and reports what each placement did.</summary>
public static class LevelReplay
{
    public static int Cell(string code) => level.Cell.Parse(code).Index;
    public static string Code(int index) => level.Cell.FromIndex(index).Code;

    /// <summary>
    /// Plays one placement (magnet on <paramref name="from"/> dropped on <paramref name="to"/>) from the position;
    /// null when it is not a legal placement there.
    /// </summary>
    public static StepTrace? Play(CompactBoard board, UInt128 key, int from, int to)
    {
        board.Load(key);
        int m = board.PieceOnCell(from);
        if (m < 0 || !board.Kind(m).IsMagnet() || from == to) return null;
        if ((board.DropMask & (1UL << to)) == 0 || board.PieceOnCell(to) >= 0) return null;
        int n = board.PieceCount;
        Span<int> cells = stackalloc int[n];
        Span<byte> kinds = stackalloc byte[n];
        for (int p = 0; p < n; p++) { cells[p] = board.CellIndex(p); kinds[p] = (byte)board.Kind(p); }
        var kind = board.Kind(m);
        board.Drop(m, to);
        var moves = new List<PieceMove>();
        for (int p = 0; p < n; p++)
            if (board.CellIndex(p) != cells[p] || (byte)board.Kind(p) != kinds[p])
                moves.Add(new PieceMove(cells[p], board.CellIndex(p), (PieceKind)kinds[p], board.Kind(p), p == m));
        return new StepTrace(from, to, kind, key, board.Key(), moves);
    }

    /// <summary>
    /// Plays hint steps (SSDDKk, or SSDD without kinds) from the level's start; null when one is illegal or
    /// names the wrong kind, or when the board is beyond the compact board's piece limit.
    /// </summary>
    public static List<StepTrace>? Run(LevelRow row, IEnumerable<string> steps)
    {
        if (CompactBoard.Refusal(row) != null) return null;
        var board = new CompactBoard(row);
        var key = CompactBoard.StartKey(row, board);
        var traces = new List<StepTrace>();
        foreach (var step in steps)
        {
            var t = Play(board, key, Cell(step[..2]), Cell(step[2..4]));
            if (t == null) return null;
            if (step.Length >= 6 && t.Kind.Suffix() != step[4..6]) return null;
            traces.Add(t);
            key = t.After;
        }
        return traces;
    }

    /// <summary>True when the steps are legal and the last of them, and none before it, covers every ring.</summary>
    public static bool SolvesExactly(LevelRow row, IReadOnlyList<string> steps)
    {
        var traces = Run(row, steps);
        if (traces == null) return false;
        var board = new CompactBoard(row);
        for (int i = 0; i < traces.Count; i++)
            if (board.Solved(traces[i].After) != (i == traces.Count - 1)) return false;
        return traces.Count > 0 || board.Solved(CompactBoard.StartKey(row, board));
    }

    /// <summary>The cells strictly between two cells of one row, column or diagonal (empty otherwise).</summary>
    public static IEnumerable<int> Between(int a, int b)
    {
        int ar = a / 6, ac = a % 6, br = b / 6, bc = b % 6;
        int dr = Math.Sign(br - ar), dc = Math.Sign(bc - ac);
        if (!(ar == br || ac == bc || Math.Abs(br - ar) == Math.Abs(bc - ac))) yield break;
        for (int r = ar + dr, c = ac + dc; r != br || c != bc; r += dr, c += dc) yield return r * 6 + c;
    }
}
