namespace GravityLanes.Game.rules;

/// <summary>How a lane scan walks: straight lanes stop at dark matter, power lanes see through it.</summary>
public enum ScanMode { Straight, Diagonal, Power }

/// <summary>One cell a lane scan found: an empty cell, or the nearest piece of its lane.</summary>
public readonly record struct ScanCell(int R, int C, bool HasPiece);

/// <summary>
/// The move rules: what a dropped magnet moves, in which order and to which cell. The one turn
/// (<see cref="solver.CompactBoard.Drop{TSteps}"/>) runs them for the board on screen, the solver, the
/// generator and the simulator alike.
/// </summary>
public static class MoveRules
{
    /// <summary>At most this many passes per lane; on a 6x6 board a lane never needs more.</summary>
    private const int MaxPasses = 6;

    // right, left, down, up — the order lanes are scanned and their effects applied
    private static readonly (int dr, int dc)[] StraightLanes = { (0, 1), (0, -1), (1, 0), (-1, 0) };
    // down-right, up-left, up-right, down-left
    private static readonly (int dr, int dc)[] DiagonalRays = { (1, 1), (-1, -1), (-1, 1), (1, -1) };

    public static bool OnBoard<TB>(TB b, int r, int c) where TB : IRuleBoard =>
        r >= 1 && r <= b.Rows && c >= 1 && c <= b.Cols;

    /// <summary>The magnet kind that decides how a lane is scanned.</summary>
    public static ScanMode ModeOf(PieceKind magnet) => magnet.Shape() switch
    {
        KindShape.Diagonal => ScanMode.Diagonal,
        KindShape.Power => ScanMode.Power,
        _ => ScanMode.Straight,
    };

    /// <summary>
    /// Scans the four lanes (or rays) from a magnet on (magnetRow, magnetCol): each contributes its empty cells up to
    /// the nearest piece, and that piece. Void is passed over; dark matter ends a lane except for power scans.
    /// Writes into <paramref name="found"/> and returns how many cells it wrote (at most 24).
    /// </summary>
    public static int Scan<TB>(TB b, int magnetRow, int magnetCol, ScanMode mode, Span<ScanCell> found) where TB : IRuleBoard
    {
        var dirs = mode == ScanMode.Diagonal ? DiagonalRays : StraightLanes;
        int n = 0;
        foreach (var (dr, dc) in dirs)
        {
            for (int r = magnetRow + dr, c = magnetCol + dc; OnBoard(b, r, c); r += dr, c += dc)
            {
                if (mode != ScanMode.Power && b.IsDarkMatter(r, c)) break;
                int count = b.Count(r, c);
                if (count == 1) found[n++] = new ScanCell(r, c, false);
                else if (count == 2) { found[n++] = new ScanCell(r, c, true); break; }
            }
        }
        return n;
    }

    /// <summary>Applies the effect of a magnet of the given kind that has just been dropped on (magnetRow, magnetCol).</summary>
    public static void ApplyEffect<TB>(TB b, PieceKind magnet, int magnetRow, int magnetCol) where TB : IRuleBoard
    {
        if (!magnet.IsMagnet()) return;
        var mode = ModeOf(magnet);
        Span<ScanCell> found = stackalloc ScanCell[24];
        int n = Scan(b, magnetRow, magnetCol, mode, found);
        bool pull = magnet.Pulls();
        for (int i = 0; i < n; i++)
        {
            if (!found[i].HasPiece) continue;
            int r = found[i].R, c = found[i].C;
            // The step from the piece towards the magnet, along the piece's own lane.
            int dr = Math.Sign(magnetRow - r), dc = Math.Sign(magnetCol - c);
            if (mode == ScanMode.Power)
            {
                if (pull) PowerPull(b, r, c, magnetRow, magnetCol, dr, dc);
                else PowerPush(b, r, c, magnetRow, magnetCol, -dr, -dc);
            }
            else if (pull) StepPull(b, r, c, magnetRow, magnetCol, dr, dc);
            else StepPush(b, r, c, -dr, -dc);
        }
    }

    /// <summary>
    /// One-cell pull: the nearest piece moves one cell towards the magnet and the unbroken row behind it follows.
    /// A piece next to the magnet stays.
    /// </summary>
    private static void StepPull<TB>(TB b, int r, int c, int magnetRow, int magnetCol, int dr, int dc) where TB : IRuleBoard
    {
        if (r + dr == magnetRow && c + dc == magnetCol) return;
        int tr = r + dr, tc = c + dc, sr = r, sc = c;
        for (int pass = 0; pass < MaxPasses; pass++)
        {
            int target = b.Count(tr, tc);
            if (target == 2) break;
            if (target == 0 || b.Count(sr, sc) < 2) break;
            b.MovePiece(b.PieceAt(sr, sc), tr, tc);
            tr = sr; tc = sc;
            sr -= dr; sc -= dc;
            if (!OnBoard(b, sr, sc)) break;
        }
    }

    /// <summary>
    /// One-cell push: the nearest piece and the unbroken row behind it move one cell away, but only when
    /// the cell beyond the last of them is an empty cell on the board.
    /// </summary>
    private static void StepPush<TB>(TB b, int r, int c, int dr, int dc) where TB : IRuleBoard
    {
        if (!OnBoard(b, r + dr, c + dc)) return;
        Span<int> chainPiece = stackalloc int[MaxPasses];
        Span<int> chainR = stackalloc int[MaxPasses];
        Span<int> chainC = stackalloc int[MaxPasses];
        int chain = 0;
        int cr = r, cc = c, nr = r + dr, nc = c + dc;
        for (int pass = 0; pass < MaxPasses; pass++)
        {
            int next = b.Count(nr, nc), cur = b.Count(cr, cc);
            if (next == 2 && cur > 1)
            {
                chainPiece[chain] = b.PieceAt(cr, cc);
                chainR[chain] = cr; chainC[chain] = cc;
                chain++;
            }
            else if (next == 0 || cur <= 1)
            {
                return;
            }
            else
            {
                // The far end moves into the free cell first, so every cell is vacated before it is entered.
                b.MovePiece(b.PieceAt(cr, cc), nr, nc);
                for (int j = chain - 1; j >= 0; j--)
                    b.MovePiece(chainPiece[j], chainR[j] + dr, chainC[j] + dc);
                return;
            }
            nr += dr; nc += dc;
            if (!OnBoard(b, nr, nc)) return;
            cr += dr; cc += dc;
        }
    }

    /// <summary>
    /// Power push: the nearest piece and every piece behind it pack against the board edge, keeping their
    /// order and jumping over cells that cannot hold a piece.
    /// </summary>
    private static void PowerPush<TB>(TB b, int r, int c, int magnetRow, int magnetCol, int dr, int dc) where TB : IRuleBoard
    {
        // The piece must not already stand on the last cell of its lane.
        if (!OnBoard(b, r + dr, c + dc)) return;
        Span<int> gather = stackalloc int[8];
        int g = 0;
        gather[g++] = b.PieceAt(r, c);
        for (int k = 1, gr = r + dr, gc = c + dc; k <= MaxPasses && OnBoard(b, gr, gc); k++, gr += dr, gc += dc)
            if (b.Count(gr, gc) == 2) gather[g++] = b.PieceAt(gr, gc);

        // The landing cell walks from the edge back towards the magnet.
        int lr = dr == 0 ? r : (dr > 0 ? b.Rows : 1);
        int lc = dc == 0 ? c : (dc > 0 ? b.Cols : 1);
        for (int i = g - 1; i >= 0; i--)
        {
            while (BeyondMagnet(lr, lc, magnetRow, magnetCol, dr, dc))
            {
                int count = b.Count(lr, lc);
                if (count == 0) { lr -= dr; lc -= dc; continue; }
                if (count != 2) b.MovePiece(gather[i], lr, lc);
                lr -= dr; lc -= dc;
                break;
            }
        }
    }

    private static bool BeyondMagnet(int lr, int lc, int magnetRow, int magnetCol, int dr, int dc) =>
        dc > 0 ? lc > magnetCol : dc < 0 ? lc < magnetCol : dr > 0 ? lr > magnetRow : lr < magnetRow;

    /// <summary>
    /// Power pull: the nearest piece and the pieces behind it slide towards the magnet as far as they can,
    /// keeping their order and skipping void and dark matter.
    /// </summary>
    private static void PowerPull<TB>(TB b, int r, int c, int magnetRow, int magnetCol, int dr, int dc) where TB : IRuleBoard
    {
        // Target and source walk away from the magnet.
        int ar = -dr, ac = -dc;
        int tr = magnetRow + ar, tc = magnetCol + ac, sr = r, sc = c;
        for (int pass = 0; pass < MaxPasses; pass++)
        {
            int nt = b.Count(tr, tc), ns = b.Count(sr, sc);
            if (nt == 1)
            {
                if (ns <= 1) { sr += ar; sc += ac; }
                else
                {
                    b.MovePiece(b.PieceAt(sr, sc), tr, tc);
                    tr += ar; tc += ac;
                    sr += ar; sc += ac;
                }
            }
            else if (nt != 0 || ns < 2)
            {
                if (!OnBoard(b, tr + ar, tc + ac)) break;
                tr += ar; tc += ac;
                sr += ar; sc += ac;
            }
            else
            {
                if (!OnBoard(b, tr + ar, tc + ac)) break;
                tr += ar; tc += ac;
            }
            if (!OnBoard(b, sr, sc)) break;
        }
    }

    /// <summary>
    /// Decides what happens when a piece comes to rest on its cell at the end of its move: a Dyson sphere
    /// gives a magnet its kind; otherwise a worm hole with a free exit takes the piece through. A jump ends
    /// the piece's move: the exit is not looked at again.
    /// </summary>
    public static void Arrive<TB>(TB b, int piece) where TB : IRuleBoard
    {
        int r = b.CellOf(piece, out int c);
        var sphere = b.SphereKind(r, c);
        if (sphere != PieceKind.None)
        {
            b.SphereReached(piece, r, c);
            if (b.KindOf(piece) != PieceKind.Planet) b.SwitchKind(piece, sphere);
        }
        else if (b.WormPartner(r, c, out int er, out int ec) && b.Count(er, ec) == 1)
        {
            b.Teleport(piece, er, ec);
        }
    }
}
