using System.Collections.Concurrent;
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
/// Large layers are expanded on several threads, in chunks of parents whose children are merged in parent
/// order: every figure, and the order of every layer and of every set found, is the one a single thread
/// gives.
/// </summary>
public sealed class OccupancySearch
{
    /// <summary>Parents one worker expands at a time.</summary>
    private const int ChunkParents = 128;
    /// <summary>Chunks expanded between two merges: what keeps the children waiting to be merged few.</summary>
    private const int WaveChunks = 16;
    /// <summary>Layers (or parts of one) smaller than this are expanded on the calling thread alone.</summary>
    public const int ParallelFrom = 1024;
    private readonly int _parallelFrom;

    private readonly CompactBoard _board;
    private readonly List<UInt128[]> _keys = new();
    private readonly List<double[]> _paths = new();
    private readonly List<UInt128[]> _firsts = new();
    private readonly PositionSet<WideKey> _seen = new();
    private readonly ulong[] _partnerOf = new ulong[CompactBoard.MaxCells];
    private readonly SearchTally? _tally;
    private readonly LaneReach _reach;
    private readonly ConcurrentBag<CompactBoard> _boards = new();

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
    public bool Complete { get; private set; }
    public UInt128 Start { get; }
    /// <summary>Placements open at the start: magnets times empty cells they can be dropped on.</summary>
    public int StartBranching { get; }

    /// <param name="budget">Positions that may be stored, the start among them; the search stops, not complete, rather than store more.</param>
    /// <param name="tally">Counts the placements tried, for a progress line.</param>
    public OccupancySearch(CompactBoard board, UInt128 start, int depth, long budget, SearchTally? tally = null)
        : this(board, start, depth, budget, tally, ParallelFrom) { }

    /// <param name="parallelFrom">Layers of at least this many positions are expanded on several threads.</param>
    internal OccupancySearch(CompactBoard board, UInt128 start, int depth, long budget, SearchTally? tally, int parallelFrom)
    {
        _parallelFrom = parallelFrom;
        _board = board;
        _tally = tally;
        _reach = new LaneReach(board, start);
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
        _seen.Add(new WideKey(start));
        Masks[CompactBoard.Occupancy(start)] = new MaskInfo { Depth = 0, Paths = 1 };
        States = 1;
        Complete = true;
        board.Load(start);
        int magnets = 0;
        for (int m = 0; m < board.PieceCount; m++) if (board.Kind(m).IsMagnet()) magnets++;
        StartBranching = magnets * BitOperations.PopCount(board.DropMask & ~CompactBoard.Occupancy(start));

        var layer = new NextLayer();
        for (int d = 1; d < depth; d++)
        {
            if (!AddLayer(d, budget, layer))
            {
                Complete = false;
                return;
            }
            if (layer.Keys.Count == 0) break;
        }
        ProofDrops = Drops;
    }

    /// <summary>The layer being gathered, kept between depths so that its lists are reused.</summary>
    private sealed class NextLayer
    {
        public readonly PositionIndex<WideKey> Index = new();
        public readonly List<UInt128> Keys = new();
        public readonly List<double> Paths = new();
        public readonly List<UInt128> Firsts = new();
        public readonly List<Children> Chunks = new();

        public void Clear()
        {
            Index.Clear(); Keys.Clear(); Paths.Clear(); Firsts.Clear();
        }
    }

    /// <summary>
    /// Expands the last stored layer into the positions first met at depth <paramref name="d"/> and stores them.
    /// Returns false, with the states counted, when storing them would pass the budget.
    /// </summary>
    private bool AddLayer(int d, long budget, NextLayer next)
    {
        next.Clear();
        var keys = _keys[^1];
        var paths = _paths[^1];
        var firsts = _firsts[^1];
        bool over = false;
        ForEachChunk(keys.Length, next.Chunks, (b, from, to, into) =>
        {
            // Children met in an earlier layer are known already; the rest wait to be merged.
            for (int fi = from; fi < to; fi++)
            {
                int before = into.Count;
                into.Tried += ChildrenOf(b, keys[fi], ulong.MaxValue, into, null, 0);
                for (int i = before; i < into.Count; i++)
                {
                    if (_seen.Contains(new WideKey(into.Keys[i]))) continue;
                    into.Keys[before] = into.Keys[i];
                    into.Parents[before++] = fi;
                }
                into.Count = before;
            }
        }, into =>
        {
            Drops += into.Tried;
            for (int i = 0; i < into.Count; i++)
            {
                var child = into.Keys[i];
                int fi = into.Parents[i];
                int at = next.Index.Find(new WideKey(child));
                if (at >= 0)
                {
                    next.Paths[at] += paths[fi];
                    next.Firsts[at] |= firsts[fi];
                    continue;
                }
                // One more would pass the budget.
                if (States + next.Keys.Count >= budget) { over = true; return false; }
                next.Index.Add(new WideKey(child));
                next.Paths.Add(paths[fi]);
                next.Firsts.Add(d == 1 ? (UInt128)1 << (next.Keys.Count % 128) : firsts[fi]);
                next.Keys.Add(child);
            }
            return true;
        });
        States += next.Keys.Count;
        if (over) return false;
        StoreLayer(d, next);
        return true;
    }

    private void StoreLayer(int d, NextLayer next)
    {
        for (int i = 0; i < next.Keys.Count; i++)
        {
            _seen.Add(new WideKey(next.Keys[i]));
            ref var info = ref CollectionsMarshal.GetValueRefOrAddDefault(Masks, CompactBoard.Occupancy(next.Keys[i]), out bool existed);
            if (!existed) info.Depth = d;
            if (info.Depth == d) { info.Paths += next.Paths[i]; info.FirstMoves |= next.Firsts[i]; }
        }
        _keys.Add(next.Keys.ToArray());
        _paths.Add(next.Paths.ToArray());
        _firsts.Add(next.Firsts.ToArray());
    }

    /// <summary>The stored layer at depth d (0 = the start).</summary>
    public ReadOnlySpan<UInt128> Layer(int d) => d < _keys.Count ? _keys[d] : ReadOnlySpan<UInt128>.Empty;

    /// <summary>The children of one chunk of parents, in order, with the parent of each and the placements tried.</summary>
    private sealed class Children
    {
        public UInt128[] Keys = new UInt128[256];
        public int[] Parents = new int[256];
        public int Count;
        public long Tried;
        /// <summary>For a chunk of the last layer: the sets of cells its children reach first, in the order met.</summary>
        public readonly Dictionary<ulong, MaskInfo> Found = new();
        public MaskInfo Exact;

        public void Clear()
        {
            Count = 0;
            Tried = 0;
            Found.Clear();
            Exact = new MaskInfo { Depth = -1 };
        }

        public void Add(UInt128 key)
        {
            if (Count == Keys.Length)
            {
                Array.Resize(ref Keys, Count * 2);
                Array.Resize(ref Parents, Count * 2);
            }
            Keys[Count++] = key;
        }
    }

    /// <summary>
    /// Expands <paramref name="parents"/> parents in chunks, on several threads when there are many, and
    /// hands each chunk's results to <paramref name="merge"/> in chunk order on the calling thread; merging
    /// stops when it says false.
    /// </summary>
    private void ForEachChunk(int parents, List<Children> chunks, Action<CompactBoard, int, int, Children> expand, Func<Children, bool> merge)
    {
        int chunkCount = (parents + ChunkParents - 1) / ChunkParents;
        int threads = parents >= _parallelFrom ? SearchBudget.Threads(Environment.ProcessorCount, Platform.MemoryRoom.AddressSpaceLeft()) : 1;
        bool parallel = threads > 1;
        int waveChunks = parallel ? WaveChunks : 1;
        for (int wave = 0; wave < chunkCount; wave += waveChunks)
        {
            int waveEnd = Math.Min(chunkCount, wave + waveChunks);
            while (chunks.Count < waveEnd - wave) chunks.Add(new Children());
            for (int c = 0; c < waveEnd - wave; c++) chunks[c].Clear();
            void Expand(int c, CompactBoard b) => expand(b, c * ChunkParents, Math.Min(parents, (c + 1) * ChunkParents), chunks[c - wave]);
            if (parallel)
            {
                Parallel.For(wave, waveEnd, new ParallelOptions { MaxDegreeOfParallelism = threads }, c =>
                {
                    if (!_boards.TryTake(out var b)) b = _board.Copy();
                    try { Expand(c, b); }
                    finally { _boards.Add(b); }
                });
            }
            else Expand(wave, _board);
            for (int c = wave; c < waveEnd; c++)
            {
                _tally?.Add(chunks[c - wave].Tried);
                if (!merge(chunks[c - wave])) return;
            }
        }
    }

    /// <summary>
    /// Adds the children of the position to <paramref name="into"/>, in the order of the magnets (by cell)
    /// and their drop cells; returns the placements tried.
    /// </summary>
    /// <param name="reach">With <paramref name="cells"/>: only drops that can leave exactly these cells occupied are played.</param>
    private static int ChildrenOf(CompactBoard board, UInt128 key, ulong dropFilter, Children into, LaneReach? reach, ulong cells)
    {
        board.Load(key);
        int pieces = board.PieceCount;
        ulong occ = CompactBoard.Occupancy(key);
        int tried = 0;
        var targets = reach == null ? default : new Targets(cells, occ, CompactBoard.MagnetCells(key));
        Span<int> from = stackalloc int[CompactBoard.MaxPieces];
        Span<int> shape = stackalloc int[CompactBoard.MaxPieces];
        Span<bool> magnet = stackalloc bool[CompactBoard.MaxPieces];
        for (int m = 0; m < pieces; m++)
            (from[m], shape[m], magnet[m]) = (board.CellIndex(m), LaneReach.ShapeOf(board.Kind(m)), board.Kind(m).IsMagnet());
        bool loaded = true;
        for (int m = 0; m < pieces; m++)
        {
            if (!magnet[m]) continue;
            ulong drops = board.DropMask & ~occ & dropFilter;
            if (reach != null) drops = reach.FinishingDrops(targets, from[m], shape[m], drops);
            while (drops != 0)
            {
                int to = BitOperations.TrailingZeroCount(drops);
                drops &= drops - 1;
                if (!loaded) board.Load(key);
                loaded = false;
                board.Drop(m, to);
                tried++;
                into.Add(board.Key());
            }
        }
        return tried;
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
        stride = Math.Max(1, stride);
        int first = offset % stride;
        int parents = keys.Length > first ? (keys.Length - first + stride - 1) / stride : 0;
        ForEachChunk(parents, new List<Children>(), (b, from, to, into) =>
        {
            for (int n = from; n < to; n++)
            {
                int fi = first + n * stride;
                into.Count = 0;
                into.Tried += ChildrenOf(b, keys[fi], ulong.MaxValue, into, null, 0);
                for (int i = 0; i < into.Count; i++)
                {
                    // From the start itself every placement is a first placement of its own.
                    var f = Depth == 1 ? (UInt128)1 << (i % 128) : firsts[fi];
                    ulong cm = CompactBoard.Occupancy(into.Keys[i]);
                    if (Masks.ContainsKey(cm)) continue;
                    ref var info = ref CollectionsMarshal.GetValueRefOrAddDefault(into.Found, cm, out bool existed);
                    if (!existed) info.Depth = Depth;
                    info.Paths += paths[fi];
                    info.FirstMoves |= f;
                }
            }
        }, into =>
        {
            // Chunk by chunk, each in the order its sets were met: the order one thread meets them in.
            foreach (var (cm, part) in into.Found)
            {
                ref var info = ref CollectionsMarshal.GetValueRefOrAddDefault(found, cm, out bool existed);
                if (!existed) info.Depth = Depth;
                info.Paths += part.Paths;
                info.FirstMoves |= part.FirstMoves;
            }
            return true;
        });
        return found;
    }

    /// <summary>
    /// The full figures for one set of cells: its first depth (or −1 when not reached within the depth),
    /// every sequence of that length reaching it and their first placements. A dropped magnet ends on its
    /// drop cell or on the far end of a worm hole, and the lanes of a drop must reach every cell that
    /// changes, so only drops that can put the pieces on exactly the set are played.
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
        // From the start every placement is a first placement of its own, numbered in order: all are played.
        var reach = Depth == 1 ? null : _reach;
        ForEachChunk(keys.Length, new List<Children>(), (b, from, to, into) =>
        {
            for (int fi = from; fi < to; fi++)
            {
                into.Count = 0;
                into.Tried += ChildrenOf(b, keys[fi], filter, into, reach, mask);
                for (int i = 0; i < into.Count; i++)
                {
                    if (CompactBoard.Occupancy(into.Keys[i]) != mask) continue;
                    into.Exact.Depth = Depth;
                    into.Exact.Paths += paths[fi];
                    into.Exact.FirstMoves |= Depth == 1 ? (UInt128)1 << (i % 128) : firsts[fi];
                }
            }
        }, into =>
        {
            if (into.Exact.Depth >= 0)
            {
                info.Depth = Depth;
                info.Paths += into.Exact.Paths;
                info.FirstMoves |= into.Exact.FirstMoves;
            }
            return true;
        });
        return info;
    }
}
