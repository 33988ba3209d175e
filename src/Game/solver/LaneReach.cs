using System.Numerics;
using GravityLanes.Game.rules;

namespace GravityLanes.Game.solver;

/// <summary>
/// What still has to happen before a position is solved: the rings without a piece, and — while there are
/// no more pieces than rings, so that a solved board has every piece on a ring — the pieces off the rings.
/// </summary>
public readonly struct Targets
{
    /// <summary>Rings without a piece.</summary>
    public readonly ulong Empty;
    /// <summary>Cells of pieces that stand off the rings and must move (none when pieces outnumber rings).</summary>
    public readonly ulong Off;
    /// <summary>Cells holding magnets: a magnet can be picked up and dropped elsewhere without any lane reaching it.</summary>
    public readonly ulong Magnets;
    /// <summary>The rings, for a magnet picked up from one of them.</summary>
    public readonly ulong Rings;
    /// <summary>No placements can solve it: there are no rings, or fewer pieces than rings.</summary>
    public readonly bool Hopeless;

    public Targets(ulong rings, ulong occupied, ulong magnets)
    {
        Rings = rings;
        Magnets = magnets;
        Empty = rings & ~occupied;
        int pieces = BitOperations.PopCount(occupied), ringCount = BitOperations.PopCount(rings);
        Off = pieces == ringCount ? occupied & ~rings : 0;
        Hopeless = rings == 0 || pieces < ringCount;
    }

    public bool Solved => !Hopeless && Empty == 0;
}

/// <summary>
/// Where a placement can act, read from the board's geometry alone, for pruning a search: a magnet dropped
/// on a cell moves only itself and the pieces on its lanes — the row and column for straight and O holes,
/// the diagonals for X holes, up to the board's edge, and for all but O holes up to the first dark matter
/// — and a piece that comes to rest on a worm hole may come out at the other end. So a placement fills
/// only its drop cell, its lanes and the far ends of the worm holes among them, and it moves only the
/// pieces on its lanes and the magnet it picks up. Everything here over-approximates that: a test that
/// fails means the position (or placement) cannot lead to a solution within the placements left, and a
/// search may skip it without changing its answer.
/// </summary>
public sealed class LaneReach
{
    /// <summary>Lane shapes: straight, diagonal, power.</summary>
    public const int Shapes = 3;
    private const int Cells = CompactBoard.MaxCells;

    // Per shape and drop cell (index shape * 36 + cell): the cells it can fill and the cells whose pieces it can move.
    private readonly ulong[] _fill = new ulong[Shapes * Cells];
    private readonly ulong[] _stir = new ulong[Shapes * Cells];
    // Per cell: the placements (shape * 36 + drop cell, of the shapes the level can ever have) that can fill
    // it, and those that can move a piece standing on it.
    private readonly UInt128[] _fillers = new UInt128[Cells];
    private readonly UInt128[] _stirrers = new UInt128[Cells];
    // Per cell: every cell that one placement able to fill or move this one can also reach.
    private readonly ulong[] _together = new ulong[Cells];
    // Per shape and cell (index shape * 36 + cell): the drop cells from which that shape can fill the cell,
    // and those from which it can move a piece standing on it.
    private readonly ulong[] _fillDrops = new ulong[Shapes * Cells];
    private readonly ulong[] _stirDrops = new ulong[Shapes * Cells];
    private UInt128 _all;
    // Each cell's two lines of the one line family every magnet of the level runs along (row and column, or
    // the two diagonals), or -1 when the level mixes the families; worm-hole ends, which may also be filled
    // from the other end, are left out of line counts.
    private readonly sbyte[] _lineA = new sbyte[Cells], _lineB = new sbyte[Cells];
    private readonly ulong _lineCells;

    /// <summary>The lane shapes a magnet of the level can ever have: the magnets' kinds and those the spheres give.</summary>
    public int ShapeMask { get; }

    public static int ShapeOf(PieceKind kind) => kind.Shape() switch
    {
        KindShape.Diagonal => 1,
        KindShape.Power => 2,
        _ => 0,
    };

    /// <param name="board">The board's cells.</param>
    /// <param name="start">The start position: its magnets' kinds, with the spheres', are all the kinds a magnet can take.</param>
    public LaneReach(CompactBoard board, UInt128 start)
    {
        int shapes = ShapesOf(board, start);
        ShapeMask = shapes;
        // The lanes are the rules' own scan of the board with no piece on it.
        var empty = board.Copy();
        Span<ScanCell> found = stackalloc ScanCell[24];
        for (int s = 0; s < Shapes; s++)
        {
            for (int t = 0; t < Cells; t++)
            {
                if ((board.DropMask >> t & 1) == 0) continue;
                ulong lanes = 0;
                int n = MoveRules.Scan(empty, t / 6 + 1, t % 6 + 1, (ScanMode)s, found);
                for (int i = 0; i < n; i++) lanes |= 1UL << CompactBoard.Index(found[i].R, found[i].C);
                ulong fill = lanes | 1UL << t;
                for (ulong m = fill; m != 0; m &= m - 1)
                {
                    int partner = board.PartnerOf(BitOperations.TrailingZeroCount(m));
                    if (partner >= 0) fill |= 1UL << partner;
                }
                Record(s, t, fill, lanes, (shapes >> s & 1) != 0);
            }
        }
        for (int y = 0; y < Cells; y++)
            for (int j = 0; j < Shapes * Cells; j++)
                if ((((_fillers[y] | _stirrers[y]) >> j) & 1) != 0) _together[y] |= _fill[j];

        bool straight = (shapes & 0b101) != 0, diagonal = (shapes & 0b010) != 0;
        if (straight != diagonal)
        {
            for (int y = 0; y < Cells; y++)
            {
                int r = y / 6, c = y % 6;
                (_lineA[y], _lineB[y]) = straight ? ((sbyte)r, (sbyte)c) : ((sbyte)(r - c + 5), (sbyte)(r + c));
                if (board.TypeAt(y) != CellType.Worm) _lineCells |= 1UL << y;
            }
        }
    }

    /// <summary>The lane shapes the start's magnets and the spheres' kinds can take, one bit per shape.</summary>
    private static int ShapesOf(CompactBoard board, UInt128 start)
    {
        int shapes = 0;
        for (int i = 0; i < Cells; i++)
        {
            var k = CompactBoard.KindInKey(start, i);
            if (k.IsMagnet()) shapes |= 1 << ShapeOf(k);
            if (board.SphereAt(i).IsMagnet()) shapes |= 1 << ShapeOf(board.SphereAt(i));
        }
        return shapes;
    }

    /// <summary>Stores what a drop of shape <paramref name="s"/> on cell <paramref name="t"/> can fill and stir.</summary>
    private void Record(int s, int t, ulong fill, ulong lanes, bool shapeInPlay)
    {
        _fill[s * Cells + t] = fill;
        _stir[s * Cells + t] = lanes;
        for (ulong m = fill; m != 0; m &= m - 1) _fillDrops[s * Cells + BitOperations.TrailingZeroCount(m)] |= 1UL << t;
        for (ulong m = lanes; m != 0; m &= m - 1) _stirDrops[s * Cells + BitOperations.TrailingZeroCount(m)] |= 1UL << t;
        if (!shapeInPlay) return;
        var bit = (UInt128)1 << (s * Cells + t);
        _all |= bit;
        for (ulong m = fill; m != 0; m &= m - 1) _fillers[BitOperations.TrailingZeroCount(m)] |= bit;
        for (ulong m = lanes; m != 0; m &= m - 1) _stirrers[BitOperations.TrailingZeroCount(m)] |= bit;
    }

    /// <summary>The cells a drop of this shape on this cell can fill.</summary>
    public ulong Fill(int shape, int cell) => _fill[shape * Cells + cell];
    /// <summary>The cells whose pieces a drop of this shape on this cell can move.</summary>
    public ulong Stir(int shape, int cell) => _stir[shape * Cells + cell];

    /// <summary>
    /// Whether the position could be solved within <paramref name="placements"/>: it is solved, or some
    /// placement open now (a magnet, its lane shape and cell; an empty drop cell) passes <see cref="DropCanFinish"/>.
    /// </summary>
    public bool CanFinish(in Targets targets, ReadOnlySpan<int> magnetCells, ReadOnlySpan<int> magnetShapes, ulong emptyDrops, int placements, Memo? memo = null)
    {
        if (targets.Hopeless) return false;
        if ((targets.Empty | targets.Off) == 0) return true;
        if (placements == 0) return false;
        if (placements == 1)
        {
            for (int j = 0; j < magnetCells.Length; j++)
                if (FinishingDrops(targets, magnetCells[j], magnetShapes[j], emptyDrops) != 0) return true;
            return false;
        }
        // A quick bound first: placements that each reach a separate target.
        if (placements >= 2 && !AtMost(targets.Empty | (targets.Off & ~targets.Magnets), placements)) return false;
        for (int j = 0; j < magnetCells.Length; j++)
            for (ulong drops = emptyDrops; drops != 0; drops &= drops - 1)
                if (DropCanFinish(targets, magnetCells[j], magnetShapes[j], BitOperations.TrailingZeroCount(drops), placements - 1, memo))
                    return true;
        return false;
    }

    /// <summary>
    /// The drop cells among <paramref name="drops"/> from which the magnet on <paramref name="from"/>, of the
    /// lane shape <paramref name="shape"/>, could solve the position at once: the drops that pass
    /// <see cref="DropCanFinish"/> with no placement after them, all found together.
    /// </summary>
    public ulong FinishingDrops(in Targets targets, int from, int shape, ulong drops)
    {
        if (targets.Hopeless) return 0;
        ulong leave = 1UL << from;
        int at = shape * Cells;
        for (ulong m = targets.Empty | (leave & targets.Rings); m != 0 && drops != 0; m &= m - 1)
            drops &= _fillDrops[at + BitOperations.TrailingZeroCount(m)];
        for (ulong m = targets.Off & ~leave; m != 0 && drops != 0; m &= m - 1)
            drops &= _stirDrops[at + BitOperations.TrailingZeroCount(m)];
        return drops;
    }

    /// <summary>
    /// Whether the magnet on <paramref name="from"/>, of the lane shape <paramref name="shape"/>, dropped on
    /// <paramref name="to"/> could lead to a solution with at most <paramref name="after"/> placements after it.
    /// Cells the drop cannot reach keep what they hold: an empty ring there (or the ring the magnet leaves)
    /// stays empty and a piece off the rings stays where it is, and what is left must be reached by the
    /// placements after it — exactly none, one placement of any shape on any drop cell, or, for more, as many
    /// as there are targets no single placement can reach together.
    /// </summary>
    public bool DropCanFinish(in Targets targets, int from, int shape, int to, int after, Memo? memo = null)
    {
        int j = shape * Cells + to;
        ulong leave = 1UL << from;
        ulong empty = (targets.Empty | (leave & targets.Rings)) & ~_fill[j];
        ulong off = targets.Off & ~(_stir[j] | leave);
        if (after == 0) return (empty | off) == 0;
        if (after == 1) return memo == null ? OneMore(empty, off, off & targets.Magnets) : memo.OneMore(this, empty, off, off & targets.Magnets);
        if (!AtMost(empty | (off & ~targets.Magnets), after)) return false;
        return after > 2 || TwoMore(empty, off, off & targets.Magnets);
    }

    /// <summary>
    /// Whether two placements could fill every cell of <paramref name="empty"/> and move every piece of
    /// <paramref name="off"/>: one of them reaches the first cell that is no magnet, and the other the rest;
    /// each may instead pick up one of the <paramref name="magnets"/>.
    /// </summary>
    internal bool TwoMore(ulong empty, ulong off, ulong magnets)
    {
        ulong plain = off & ~magnets;
        // Only magnets left: each of the two picks one up, and their lanes may reach the others.
        if ((empty | plain) == 0) return true;
        bool onEmpty = empty != 0;
        int y = BitOperations.TrailingZeroCount(onEmpty ? empty : plain);
        var firsts = onEmpty ? _fillers[y] : _stirrers[y];
        while (firsts != 0)
        {
            ulong half = (ulong)firsts;
            int j = half != 0 ? BitOperations.TrailingZeroCount(half) : 64 + BitOperations.TrailingZeroCount((ulong)(firsts >> 64));
            firsts &= firsts - 1;
            ulong restOff = off & ~_stir[j];
            // The first may have picked up a magnet the second's lanes do not reach, and so may the second.
            if (OneMore(empty & ~_fill[j], restOff, magnets & restOff, picks: 2)) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether one placement could fill every cell of <paramref name="empty"/> and move every piece of
    /// <paramref name="off"/>, where up to <paramref name="picks"/> pieces among <paramref name="magnets"/>
    /// may instead be magnets picked up (by this placement, or by one before it that the test stands for).
    /// </summary>
    internal bool OneMore(ulong empty, ulong off, ulong magnets, int picks = 1)
    {
        var fits = _all;
        for (ulong m = empty; m != 0 && fits != 0; m &= m - 1) fits &= _fillers[BitOperations.TrailingZeroCount(m)];
        if (fits == 0) return false;
        var moved = fits;
        for (ulong m = off; m != 0 && moved != 0; m &= m - 1) moved &= _stirrers[BitOperations.TrailingZeroCount(m)];
        if (moved != 0) return true;
        if (picks == 0) return false;
        for (ulong pick = magnets & off; pick != 0; pick &= pick - 1)
        {
            ulong one = pick & (~pick + 1);
            if (OneMore(empty, off & ~one, magnets & ~one, picks - 1)) return true;
        }
        return false;
    }

    /// <summary>
    /// Remembers answers of the test for one more placement, which many placements of many positions ask
    /// again: it depends on nothing but the cells left to reach. One per thread; it forgets at random.
    /// </summary>
    public sealed class Memo
    {
        private const int Size = 1 << 12;
        private readonly ulong[] _empty = new ulong[Size], _off = new ulong[Size], _magnets = new ulong[Size];
        private readonly byte[] _answer = new byte[Size];

        public static long Bytes => Size * (3 * sizeof(ulong) + 1);

        public bool OneMore(LaneReach reach, ulong empty, ulong off, ulong magnets)
        {
            int i = (int)(((empty * 0x9E3779B97F4A7C15UL) ^ (off * 0xC2B2AE3D27D4EB4FUL) ^ magnets) >> 52);
            if (_answer[i] != 0 && _empty[i] == empty && _off[i] == off && _magnets[i] == magnets) return _answer[i] == 2;
            bool yes = reach.OneMore(empty, off, magnets);
            (_empty[i], _off[i], _magnets[i], _answer[i]) = (empty, off, magnets, yes ? (byte)2 : (byte)1);
            return yes;
        }
    }

    /// <summary>
    /// Whether at most <paramref name="placements"/> could reach every cell of <paramref name="cells"/>: cells
    /// picked one by one so that no single placement reaches two of them need a placement each; and where
    /// every magnet runs along one family of lines, a placement reaches two lines (a row and a column, or
    /// the two diagonals), so k placements must cover the cells with k lines of each kind.
    /// </summary>
    private bool AtMost(ulong cells, int placements)
    {
        if (_lineCells != 0 && !LinesCover(cells & _lineCells, placements)) return false;
        int apart = 0;
        while (cells != 0)
        {
            if (++apart > placements) return false;
            int y = BitOperations.TrailingZeroCount(cells);
            cells &= ~(_together[y] | 1UL << y);
        }
        return true;
    }

    /// <summary>Whether <paramref name="k"/> lines of each kind of the family can cover the cells.</summary>
    private bool LinesCover(ulong cells, int k)
    {
        // For each B line, the A lines of the cells on it.
        Span<ushort> across = stackalloc ushort[11];
        across.Clear();
        ushort linesA = 0, linesB = 0;
        for (ulong m = cells; m != 0; m &= m - 1)
        {
            int y = BitOperations.TrailingZeroCount(m);
            across[_lineB[y]] |= (ushort)(1 << _lineA[y]);
            linesA |= (ushort)(1 << _lineA[y]);
            linesB |= (ushort)(1 << _lineB[y]);
        }
        int na = BitOperations.PopCount(linesA), nb = BitOperations.PopCount(linesB);
        if (na <= k || nb <= k) return true;
        // Take k of the B lines; the cells off them need at most k A lines.
        Span<int> present = stackalloc int[11];
        int n = 0;
        for (uint m = linesB; m != 0; m &= m - 1) present[n++] = BitOperations.TrailingZeroCount(m);
        for (int chosen = (1 << k) - 1; chosen < 1 << n; chosen = NextSameBits(chosen))
        {
            int need = 0;
            for (int i = 0; i < n; i++)
                if ((chosen >> i & 1) == 0) need |= across[present[i]];
            if (BitOperations.PopCount((uint)need) <= k) return true;
        }
        return false;
    }

    /// <summary>The next larger number with as many bits set.</summary>
    private static int NextSameBits(int v)
    {
        int low = v & -v, ripple = v + low;
        return ripple | ((v ^ ripple) >> 2) / low;
    }
}
