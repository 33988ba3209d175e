using System.Numerics;
using System.Runtime.InteropServices;
using GravityLanes.Game.rules;

namespace GravityLanes.Game.solver;

/// <summary>What a search learnt about one set of occupied cells first reached at some depth.</summary>
public struct MaskInfo
{
    /// <summary>The fewest placements after which exactly these cells are occupied.</summary>
    public int Depth;
    /// <summary>How many placement sequences of that length end with exactly these cells occupied.</summary>
    public double Paths;
    /// <summary>The first placements on those sequences, one bit per distinct position after the first placement.</summary>
    public UInt128 FirstMoves;

    public readonly int FirstMoveCount => BitOperations.PopCount((ulong)FirstMoves) + BitOperations.PopCount((ulong)(FirstMoves >> 64));
}

/// <summary>
/// One breadth-first search from a start position through the move rules, recording for every set of
/// occupied cells the depth at which it first appears. Since a level holds as many rings as pieces, a set
/// first reached at depth k, taken as the rings, is a level whose fewest placements is exactly k.
/// The positions up to depth k − 1 are stored (with how many sequences reach each and by which first
/// placements); the last layer is expanded on demand, in full, sampled, or aimed at one set of cells.
/// At most a budget of positions is stored: a search that would need more stops and is not complete.
/// </summary>
public sealed class OccupancySearch
{
    private readonly CompactBoard _board;
    private readonly List<UInt128[]> _keys = new();
    private readonly List<double[]> _paths = new();
    private readonly List<UInt128[]> _firsts = new();
    private readonly HashSet<UInt128> _seen = new();
    private readonly ulong[] _partnerOf = new ulong[CompactBoard.MaxCells];
    private readonly SearchTally? _tally;

    /// <summary>Every set of occupied cells reached within depth − 1, with its first depth.</summary>
    public Dictionary<ulong, MaskInfo> Masks { get; } = new();
    public int Depth { get; }
    /// <summary>Positions stored, depth 0 to depth − 1.</summary>
    public long States { get; private set; }
    /// <summary>Placements tried while building the stored layers.</summary>
    public long Drops { get; private set; }
    /// <summary>Placements a proof of "nothing shorter than depth" costs: every child of layers 0 to depth − 2.</summary>
    public long ProofDrops { get; private set; }
    /// <summary>Distinct positions one placement from the start.</summary>
    public int FirstChildren => _keys.Count > 1 ? _keys[1].Length : 0;
    /// <summary>False when the stored layers would pass the budget; nothing else may then be asked.</summary>
    public bool Complete { get; }
    public UInt128 Start { get; }
    /// <summary>Placements open at the start: magnets times empty cells they can be dropped on.</summary>
    public int StartBranching { get; }

    /// <param name="budget">Positions that may be stored, the start among them; the search stops, not complete, rather than store more.</param>
    /// <param name="tally">Counts the placements tried, for a progress line.</param>
    public OccupancySearch(CompactBoard board, UInt128 start, int depth, long budget, SearchTally? tally = null)
    {
        _board = board;
        _tally = tally;
        Start = start;
        Depth = depth;
        for (int i = 0; i < CompactBoard.MaxCells; i++)
        {
            if (board.TypeAt(i) != CellType.Worm) continue;
            int r = i / 6 + 1, c = i % 6 + 1;
            if (board.WormPartner(r, c, out int pr, out int pc)) _partnerOf[i] = 1UL << CompactBoard.Index(pr, pc);
        }
        _keys.Add(new[] { start });
        _paths.Add(new[] { 1.0 });
        _firsts.Add(new UInt128[] { 0 });
        _seen.Add(start);
        Masks[CompactBoard.Occupancy(start)] = new MaskInfo { Depth = 0, Paths = 1 };
        States = 1;
        Complete = true;
        board.Load(start);
        int magnets = 0;
        for (int m = 0; m < board.PieceCount; m++) if (board.Kind(m).IsMagnet()) magnets++;
        StartBranching = magnets * BitOperations.PopCount(board.DropMask & ~CompactBoard.Occupancy(start));

        var nextIndex = new Dictionary<UInt128, int>();
        var nKeys = new List<UInt128>();
        var nPaths = new List<double>();
        var nFirsts = new List<UInt128>();
        bool over = false;
        for (int d = 1; d < depth; d++)
        {
            nextIndex.Clear(); nKeys.Clear(); nPaths.Clear(); nFirsts.Clear();
            var keys = _keys[^1];
            var paths = _paths[^1];
            var firsts = _firsts[^1];
            for (int fi = 0; fi < keys.Length; fi++)
            {
                double p = paths[fi];
                var f = firsts[fi];
                ForEachChild(keys[fi], ulong.MaxValue, child =>
                {
                    if (_seen.Contains(child)) return;
                    if (nextIndex.TryGetValue(child, out int at))
                    {
                        nPaths[at] += p;
                        nFirsts[at] |= f;
                    }
                    else
                    {
                        // One more would pass the budget.
                        if (States + nKeys.Count >= budget) { over = true; return; }
                        nextIndex[child] = nKeys.Count;
                        nPaths.Add(p);
                        nFirsts.Add(d == 1 ? (UInt128)1 << (nKeys.Count % 128) : f);
                        nKeys.Add(child);
                    }
                });
                if (over)
                {
                    States += nKeys.Count;
                    Complete = false;
                    Tally();
                    return;
                }
            }
            States += nKeys.Count;
            for (int i = 0; i < nKeys.Count; i++)
            {
                _seen.Add(nKeys[i]);
                ref var info = ref CollectionsMarshal.GetValueRefOrAddDefault(Masks, CompactBoard.Occupancy(nKeys[i]), out bool existed);
                if (!existed) info.Depth = d;
                if (info.Depth == d) { info.Paths += nPaths[i]; info.FirstMoves |= nFirsts[i]; }
            }
            _keys.Add(nKeys.ToArray());
            _paths.Add(nPaths.ToArray());
            _firsts.Add(nFirsts.ToArray());
            if (nKeys.Count == 0) break;
        }
        ProofDrops = Drops;
        Tally();
    }

    /// <summary>The stored layer at depth d (0 = the start).</summary>
    public ReadOnlySpan<UInt128> Layer(int d) => d < _keys.Count ? _keys[d] : ReadOnlySpan<UInt128>.Empty;

    private void ForEachChild(UInt128 key, ulong dropFilter, Action<UInt128> visit)
    {
        var board = _board;
        board.Load(key);
        int pieces = board.PieceCount;
        ulong occ = CompactBoard.Occupancy(key);
        long tried = 0;
        for (int m = 0; m < pieces; m++)
        {
            if (!board.Kind(m).IsMagnet()) continue;
            ulong drops = board.DropMask & ~occ & dropFilter;
            while (drops != 0)
            {
                int to = BitOperations.TrailingZeroCount(drops);
                drops &= drops - 1;
                board.Load(key);
                board.Drop(m, to);
                Drops++;
                tried++;
                visit(board.Key());
            }
        }
        if (_tally != null && (_untallied += tried) >= 4096) Tally();
    }

    private long _untallied;

    /// <summary>Adds the placements not yet counted to the tally, so that it adds up to every placement tried.</summary>
    private void Tally()
    {
        _tally?.Add(_untallied);
        _untallied = 0;
    }

    /// <summary>
    /// Sets of cells first reached at the full depth, found by expanding every <paramref name="stride"/>-th
    /// position of the last stored layer (1 = all of them). Paths and first placements count only the
    /// expanded positions; <see cref="Exact"/> gives the full figures for one set.
    /// </summary>
    public Dictionary<ulong, MaskInfo> LastLayer(int stride, int offset = 0)
    {
        var found = new Dictionary<ulong, MaskInfo>();
        if (!Complete || _keys.Count != Depth) return found;
        var keys = _keys[^1];
        var paths = _paths[^1];
        var firsts = _firsts[^1];
        for (int fi = offset % Math.Max(1, stride); fi < keys.Length; fi += Math.Max(1, stride))
        {
            double p = paths[fi];
            var f = firsts[fi];
            int child1 = 0;
            ForEachChild(keys[fi], ulong.MaxValue, child =>
            {
                if (Depth == 1) f = (UInt128)1 << (child1++ % 128);
                ulong cm = CompactBoard.Occupancy(child);
                if (Masks.ContainsKey(cm)) return;
                ref var info = ref CollectionsMarshal.GetValueRefOrAddDefault(found, cm, out bool existed);
                if (!existed) info.Depth = Depth;
                info.Paths += p;
                info.FirstMoves |= f;
            });
        }
        Tally();
        return found;
    }

    /// <summary>
    /// The full figures for one set of cells: its first depth (or −1 when not reached within the depth),
    /// every sequence of that length reaching it and their first placements. A dropped magnet ends on its
    /// drop cell or on the far end of a worm hole, so only drops that can put it on the set are tried.
    /// </summary>
    public MaskInfo Exact(ulong mask)
    {
        if (Masks.TryGetValue(mask, out var known)) return known;
        var info = new MaskInfo { Depth = -1 };
        if (!Complete || _keys.Count != Depth) return info;
        ulong filter = mask;
        for (int i = 0; i < CompactBoard.MaxCells; i++)
            if ((_partnerOf[i] & mask) != 0) filter |= 1UL << i;
        var keys = _keys[^1];
        var paths = _paths[^1];
        var firsts = _firsts[^1];
        for (int fi = 0; fi < keys.Length; fi++)
        {
            double p = paths[fi];
            var f = firsts[fi];
            int child1 = 0;
            ForEachChild(keys[fi], filter, child =>
            {
                // From the start itself every placement is a first placement of its own.
                if (Depth == 1) f = (UInt128)1 << (child1++ % 128);
                if (CompactBoard.Occupancy(child) != mask) return;
                info.Depth = Depth;
                info.Paths += p;
                info.FirstMoves |= f;
            });
        }
        Tally();
        return info;
    }
}
