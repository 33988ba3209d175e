using System.Collections.Concurrent;
using GravityLanes.Game.level;
using GravityLanes.Game.rules;

namespace GravityLanes.Game.solver;

/// <summary>One placement: the magnet's cell, the drop cell, and the magnet's kind at that point.</summary>
public readonly record struct Placement(int From, int To, PieceKind Kind)
{
    private static string Code(int index) => Codes.Of(index / 6 + 1, index % 6 + 1);

    /// <summary>As a hint step: SSDDKk.</summary>
    public string HintStep => Code(From) + Code(To) + Kind.Suffix();
    public string Token => Code(From) + Code(To);
}

/// <summary>
/// What a search found: the fewest placements (or -1 when none within the depth) and one such solution.
/// <paramref name="GaveUp"/>: the search stopped at its budget of stored positions; there is no solution
/// within <paramref name="DepthSearched"/> placements, and nothing is known beyond.
/// <paramref name="PeakBytes"/>: the most memory its stored positions took at once (0 when not reckoned).
/// </summary>
public sealed record SolveResult(int Moves, IReadOnlyList<Placement> Solution, long States, int DepthSearched, bool GaveUp = false, long PeakBytes = 0)
{
    public bool Solved => Moves >= 0;
    public string Hints => string.Concat(Solution.Select(p => p.HintStep));
}


/// <summary>
/// Breadth-first search over settled positions with duplicate detection, through the one set of move
/// rules, pruned by what the placements left can still reach (<see cref="LaneReach"/>): a stored position
/// must be able to cover its empty rings and move its pieces off the rings within the placements left, and
/// a placement is only tried when what it leaves untouched can still be put right after it. Pruning only
/// ever drops positions with no solution within the depth, so the fewest placements are still proven, and
/// the solution found is the very one the plain search (<see cref="PlainSolver"/>) finds: the positions on
/// shortest solutions are kept, in the same order. The last layer is checked but not stored. At most
/// <c>budget</c> positions are stored (the start among them): the search gives up rather than take more.
/// Large layers are expanded on several threads; the answer does not depend on how many.
/// </summary>
public static class Solver
{
    public const int DefaultDepth = 6;

    /// <summary>
    /// Solves a level's board; the board must be within the compact board's piece limit (<see cref="CompactBoard.Refusal"/>).
    /// <paramref name="cancel"/> stops the search between two runs of placements: it then throws <see cref="OperationCanceledException"/>.
    /// </summary>
    public static SolveResult Solve(LevelRow row, int maxDepth = DefaultDepth, long budget = SearchBudget.DefaultPositions, SearchTally? tally = null, CancellationToken cancel = default)
    {
        var board = new CompactBoard(row);
        return Solve(board, CompactBoard.StartKey(row, board), maxDepth, budget, tally, PrunedSearch<NarrowKey>.ParallelFrom, cancel);
    }

    public static SolveResult Solve(CompactBoard board, UInt128 start, int maxDepth, long budget = SearchBudget.DefaultPositions, SearchTally? tally = null, CancellationToken cancel = default) =>
        Solve(board, start, maxDepth, budget, tally, PrunedSearch<NarrowKey>.ParallelFrom, cancel);

    /// <param name="parallelFrom">Layers of at least this many positions are expanded on several threads.</param>
    internal static SolveResult Solve(CompactBoard board, UInt128 start, int maxDepth, long budget, SearchTally? tally, int parallelFrom, CancellationToken cancel = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(budget, 1);
        if (board.Solved(start)) return new SolveResult(0, Array.Empty<Placement>(), 1, 0);
        bool narrow = System.Numerics.BitOperations.PopCount(CompactBoard.MagnetCells(start)) <= NarrowKey.MaxMagnets;
        var reach = new LaneReach(board, start);
        // Deepened one placement at a time: the pruning is strongest when the depth is the very number of
        // placements a solution needs, and each shallower search costs a small part of the next.
        long most = 0, peak = 0;
        // As many threads as the processors, fewer when the address space left cannot hold them.
        int threads = SearchBudget.Threads(Environment.ProcessorCount, Platform.MemoryRoom.AddressSpaceLeft());
        var narrowWork = narrow ? new PrunedSearch<NarrowKey>.Workers(board, reach, tally, threads) : null;
        var wideWork = narrow ? null : new PrunedSearch<WideKey>.Workers(board, reach, tally, threads);
        for (int depth = 1; depth <= maxDepth; depth++)
        {
            var result = narrowWork != null
                ? new PrunedSearch<NarrowKey>(narrowWork, start, depth, budget, parallelFrom, cancel).Run()
                : new PrunedSearch<WideKey>(wideWork!, start, depth, budget, parallelFrom, cancel).Run();
            most = Math.Max(most, result.States);
            peak = Math.Max(peak, result.PeakBytes);
            if (result.GaveUp || result.Solved)
            {
                narrowWork?.Flush();
                wideWork?.Flush();
                return result.GaveUp ? result with { States = most, DepthSearched = depth - 1, PeakBytes = peak } : result with { States = most, PeakBytes = peak };
            }
        }
        narrowWork?.Flush();
        wideWork?.Flush();
        return new SolveResult(-1, Array.Empty<Placement>(), most, maxDepth, PeakBytes: peak);
    }
}

/// <summary>One breadth-first search of <see cref="Solver"/>, over stored keys of one kind.</summary>
internal sealed class PrunedSearch<TKey> where TKey : struct, IPositionKey<TKey>
{
    /// <summary>Parents expanded by one worker at a time; their children are merged in parent order.</summary>
    private const int ChunkParents = 256;
    /// <summary>Chunks expanded between two merges: what keeps the unmerged children few.</summary>
    private const int WaveChunks = 64;
    /// <summary>Layers smaller than this are expanded on the calling thread alone.</summary>
    public const int ParallelFrom = 2048;

    private readonly Workers _work;
    private readonly UInt128 _start;
    private readonly int _maxDepth;
    private readonly long _budget;
    private readonly int _parallelFrom;
    private readonly CancellationToken _cancel;
    private readonly PositionSet<TKey> _seen = new();
    private readonly List<Layer> _layers = new();
    private long _states;
    private long _peakBytes;

    public PrunedSearch(Workers work, UInt128 start, int maxDepth, long budget, int parallelFrom, CancellationToken cancel = default)
    {
        _cancel = cancel;
        _work = work;
        _parallelFrom = parallelFrom;
        _start = start;
        _maxDepth = maxDepth;
        _budget = budget;
    }

    /// <summary>
    /// The expanders of one solve, kept from one depth to the next with what they remember: the calling
    /// thread's, on the solve's own board, and those lent to other threads, each on a copy.
    /// </summary>
    internal sealed class Workers(CompactBoard board, LaneReach reach, SearchTally? tally, int threads)
    {
        /// <summary>How many threads may expand at once (the calling one among them).</summary>
        public readonly int Threads = threads;
        public readonly Expander Main = new(reach, tally, board, small: true);
        public readonly ConcurrentBag<Expander> Helpers = new();

        public Expander Lend() => Helpers.TryTake(out var ex) ? ex : new Expander(reach, tally, board.Copy(), small: false);
        public void Return(Expander ex) => Helpers.Add(ex);
        public int Count => 1 + Helpers.Count;

        public void Flush()
        {
            Main.Flush();
            foreach (var ex in Helpers) ex.Flush();
        }
    }

    /// <summary>Positions of one depth, in the order they were first reached, with the placement that reached each.</summary>
    internal sealed class Layer
    {
        public TKey[] Keys = new TKey[16];
        public int[] Parents = new int[16];
        public ushort[] Moves = new ushort[16];
        public int Count;

        public long Bytes => (long)Keys.Length * (TKey.Size + sizeof(int) + sizeof(ushort));

        public void Add(TKey key, int parent, ushort move)
        {
            if (Count == Keys.Length)
            {
                Array.Resize(ref Keys, Count * 2);
                Array.Resize(ref Parents, Count * 2);
                Array.Resize(ref Moves, Count * 2);
            }
            Keys[Count] = key;
            Parents[Count] = parent;
            Moves[Count] = move;
            Count++;
        }
    }

    /// <summary>The children one chunk of parents gave, in order, and where it met a solution.</summary>
    internal sealed class Chunk
    {
        public readonly Layer Children = new();
        public int SolvedParent = -1;
        public ushort SolvedMove;

        public void Clear()
        {
            Children.Count = 0;
            SolvedParent = -1;
        }
    }

    private static ushort Code(int from, int to, PieceKind kind) => (ushort)(from | to << 6 | (int)kind << 12);
    private static Placement Decode(ushort move) => new(move & 63, move >> 6 & 63, (PieceKind)(move >> 12));

    public SolveResult Run()
    {
        var first = new Layer();
        first.Add(TKey.Pack(_start), -1, 0);
        _layers.Add(first);
        _seen.Add(first.Keys[0]);
        _states = 1;
        if (!_work.Main.CanFinish(_start, _maxDepth)) return Result(-1, null, _maxDepth);
        var chunks = new List<Chunk>();
        for (int depth = 1; depth <= _maxDepth; depth++)
        {
            var frontier = _layers[^1];
            var next = new Layer();
            int chunkCount = (frontier.Count + ChunkParents - 1) / ChunkParents;
            bool parallel = frontier.Count >= _parallelFrom && _work.Threads > 1;
            // On one thread every chunk is merged at once, so that a child met again is known as seen.
            int waveChunks = parallel ? WaveChunks : 1;
            for (int wave = 0; wave < chunkCount; wave += waveChunks)
            {
                // Checked once a wave (a few hundred parents at least): a search cancelled stops within moments.
                _cancel.ThrowIfCancellationRequested();
                int waveEnd = Math.Min(chunkCount, wave + waveChunks);
                while (chunks.Count < waveEnd - wave) chunks.Add(new Chunk());
                for (int c = 0; c < waveEnd - wave; c++) chunks[c].Clear();
                int solvedChunk = ExpandWave(frontier, chunks, wave, waveEnd, _maxDepth - depth, parallel);
                if (MergeWave(next, chunks, wave, waveEnd, solvedChunk, depth) is { } done) return done;
            }
            if (next.Count == 0) return Result(-1, null, _maxDepth);
            _layers.Add(next);
        }
        return Result(-1, null, _maxDepth);
    }

    /// <summary>Expands the chunks of one wave of parents; returns the first chunk that met a solution, or -1.</summary>
    private int ExpandWave(Layer frontier, List<Chunk> chunks, int wave, int waveEnd, int left, bool parallel)
    {
        if (parallel)
        {
            var loop = Parallel.For(wave, waveEnd, new ParallelOptions { MaxDegreeOfParallelism = _work.Threads }, (c, state) =>
            {
                var ex = _work.Lend();
                try
                {
                    if (ex.Expand(frontier, c * ChunkParents, Math.Min(frontier.Count, (c + 1) * ChunkParents), left, _seen, chunks[c - wave]))
                        state.Break();
                }
                finally { _work.Return(ex); }
            });
            return loop.LowestBreakIteration is { } b ? (int)b : -1;
        }
        var main = _work.Main;
        for (int c = wave; c < waveEnd; c++)
            if (main.Expand(frontier, c * ChunkParents, Math.Min(frontier.Count, (c + 1) * ChunkParents), left, _seen, chunks[c - wave]))
                return c;
        return -1;
    }

    /// <summary>
    /// Merges a wave's children into the next layer in parent order, as a single thread would have met them.
    /// Returns the search's result when the wave ends it (a solution, or the budget spent), else null.
    /// </summary>
    private SolveResult? MergeWave(Layer next, List<Chunk> chunks, int wave, int waveEnd, int solvedChunk, int depth)
    {
        for (int c = wave; c < (solvedChunk >= 0 ? solvedChunk + 1 : waveEnd); c++)
        {
            var chunk = chunks[c - wave];
            var kids = chunk.Children;
            for (int i = 0; i < kids.Count; i++)
            {
                if (!_seen.Add(kids.Keys[i])) continue;
                // One more would pass the budget: everything short of this depth has been searched.
                if (_states >= _budget) { _layers.Add(next); return Result(-1, null, depth - 1, gaveUp: true); }
                _states++;
                next.Add(kids.Keys[i], kids.Parents[i], kids.Moves[i]);
            }
            Measure(next, chunks, _work.Count);
            if (c == solvedChunk)
            {
                _layers.Add(next);
                return Result(depth, Path(chunk.SolvedParent, Decode(chunk.SolvedMove)), depth, found: true);
            }
        }
        return null;
    }

    private void Measure(Layer next, List<Chunk> chunks, int threads)
    {
        long bytes = _seen.Bytes + next.Bytes + threads * Expander.Bytes;
        foreach (var l in _layers) bytes += l.Bytes;
        foreach (var c in chunks) bytes += c.Children.Bytes;
        _peakBytes = Math.Max(_peakBytes, Math.Max(bytes, _seen.PeakBytes));
    }

    private SolveResult Result(int moves, List<Placement>? path, int depthSearched, bool gaveUp = false, bool found = false) =>
        new(moves, (IReadOnlyList<Placement>?)path ?? Array.Empty<Placement>(), found ? _states + 1 : _states, depthSearched, gaveUp, _peakBytes);

    private List<Placement> Path(int parentIndex, Placement lastMove)
    {
        // _layers[^1] is the (partial) layer of the solution's depth; its parent layer is _layers[^2].
        var path = new List<Placement> { lastMove };
        int layer = _layers.Count - 2;
        int index = parentIndex;
        while (layer > 0)
        {
            var l = _layers[layer];
            path.Add(Decode(l.Moves[index]));
            index = l.Parents[index];
            layer--;
        }
        path.Reverse();
        return path;
    }

    /// <summary>
    /// The children a thread tested lately, with the placements left and the answer: a child met again (by
    /// another placement or from another parent) is not tested twice. It forgets at random.
    /// </summary>
    private sealed class Tested
    {
        private readonly TKey[] _keys;
        private readonly sbyte[] _left;
        private readonly bool[] _pass;
        private readonly int _shift;

        /// <param name="bits">The log of the entries it holds.</param>
        public Tested(int bits)
        {
            _keys = new TKey[1 << bits];
            _left = new sbyte[1 << bits];
            _pass = new bool[1 << bits];
            _shift = 64 - bits;
            Array.Fill(_left, (sbyte)-1);
        }

        public static long BytesOf(int bits) => (1L << bits) * (TKey.Size + 2);

        public bool Answer(TKey key, int left, out bool pass)
        {
            int i = (int)(TKey.Hash(key) >> _shift);
            pass = _pass[i];
            return _left[i] == left && TKey.Same(_keys[i], key);
        }

        public void Remember(TKey key, int left, bool pass)
        {
            int i = (int)(TKey.Hash(key) >> _shift);
            (_keys[i], _left[i], _pass[i]) = (key, (sbyte)left, pass);
        }
    }

    /// <summary>Expands parents on one thread, with a board of its own.</summary>
    internal sealed class Expander(LaneReach reach, SearchTally? tally, CompactBoard board, bool small)
    {
        /// <summary>The magnets of a position: piece number, cell, kind and lane shape.</summary>
        private sealed class Magnets
        {
            public readonly int[] Pieces = new int[CompactBoard.MaxPieces];
            public readonly int[] Cells = new int[CompactBoard.MaxPieces];
            public readonly int[] Shapes = new int[CompactBoard.MaxPieces];
            public readonly PieceKind[] Kinds = new PieceKind[CompactBoard.MaxPieces];
            public int Count;

            // Pieces are numbered by cell on every load, so piece m is the same piece after each reload.
            public void Read(CompactBoard board)
            {
                Count = 0;
                for (int m = 0; m < board.PieceCount; m++)
                {
                    if (!board.Kind(m).IsMagnet()) continue;
                    Pieces[Count] = m;
                    Cells[Count] = board.CellIndex(m);
                    Kinds[Count] = board.Kind(m);
                    Shapes[Count] = LaneReach.ShapeOf(board.Kind(m));
                    Count++;
                }
            }
        }

        private readonly Magnets _parent = new(), _child = new();
        private long _tried;
        private readonly LaneReach.Memo _memo = new();
        /// <summary>
        /// With two placements left, the placements the lanes allow are played and what each leaves is tested
        /// exactly — when there are at most this many; with more, the lanes' answer stands (playing them
        /// would cost more than storing the position).
        /// </summary>
        private const int LookAhead = 16;
        private readonly Tested _tested = new(small ? 12 : 14);

        /// <summary>What one expander holds besides its board: the tested children and the remembered answers.</summary>
        public static long Bytes => Tested.BytesOf(14) + LaneReach.Memo.Bytes;

        public void Flush()
        {
            if (_tried > 0) tally?.Add(_tried);
            _tried = 0;
        }

        private Targets TargetsOf(UInt128 key) =>
            new(board.RingMask, CompactBoard.Occupancy(key), CompactBoard.MagnetCells(key));

        /// <summary>Whether the position could be solved within the placements (see <see cref="HeldCanFinish"/>).</summary>
        public bool CanFinish(UInt128 key, int placements)
        {
            board.Load(key);
            return HeldCanFinish(key, placements);
        }

        /// <summary>
        /// Whether the position the board holds (the key's) could be solved within the placements. With one
        /// placement left the test is exact: the drops the lanes allow are played. With two, the placements
        /// the lanes allow are played (up to <see cref="LookAhead"/> of them) and each result tested exactly
        /// for one more. With more, the lanes' test. Leaves the board in any position.
        /// </summary>
        private bool HeldCanFinish(UInt128 key, int placements)
        {
            var targets = TargetsOf(key);
            if (targets.Hopeless) return false;
            if ((targets.Empty | targets.Off) == 0) return true;
            if (placements == 0) return false;
            var magnets = _child;
            magnets.Read(board);
            ulong empty = board.DropMask & ~CompactBoard.Occupancy(key);
            if (placements >= 3)
                return reach.CanFinish(targets, magnets.Cells.AsSpan(0, magnets.Count), magnets.Shapes.AsSpan(0, magnets.Count), empty, placements, _memo);
            bool held = true;
            if (placements == 2)
            {
                Span<(int Cell, int To)> open = stackalloc (int, int)[LookAhead];
                int n = 0;
                for (int j = 0; j < magnets.Count; j++)
                    for (ulong drops = empty; drops != 0; drops &= drops - 1)
                    {
                        int t = System.Numerics.BitOperations.TrailingZeroCount(drops);
                        if (!reach.DropCanFinish(targets, magnets.Cells[j], magnets.Shapes[j], t, 1, _memo)) continue;
                        if (n == LookAhead) return true;
                        open[n++] = (magnets.Cells[j], t);
                    }
                for (int i = 0; i < n; i++)
                {
                    if (!held) board.Load(key);
                    held = false;
                    board.Drop(board.PieceOnCell(open[i].Cell), open[i].To);
                    _tried++;
                    var after = board.Key();
                    if (HeldCanFinish(after, 1)) return true;
                }
                return false;
            }
            for (int j = 0; j < magnets.Count; j++)
            {
                for (ulong drops = reach.FinishingDrops(targets, magnets.Cells[j], magnets.Shapes[j], empty); drops != 0; drops &= drops - 1)
                {
                    if (!held) board.Load(key);
                    held = false;
                    // After a load the pieces are numbered afresh: the magnet is found by its cell.
                    board.Drop(board.PieceOnCell(magnets.Cells[j]), System.Numerics.BitOperations.TrailingZeroCount(drops));
                    _tried++;
                    if (board.Solved(board.Key())) return true;
                }
            }
            return false;
        }

        /// <summary>
        /// Expands the parents [from, to) of the layer into the chunk: every child with a chance of a solution
        /// within <paramref name="left"/> placements more that no earlier layer holds. True when a child is solved.
        /// </summary>
        internal bool Expand(Layer frontier, int from, int to, int left, PositionSet<TKey> seen, Chunk chunk)
        {
            var magnets = _parent;
            for (int fi = from; fi < to; fi++)
            {
                var key = TKey.Unpack(frontier.Keys[fi]);
                board.Load(key);
                var targets = TargetsOf(key);
                ulong drops0 = board.DropMask & ~CompactBoard.Occupancy(key);
                magnets.Read(board);
                bool loaded = true;
                for (int j = 0; j < magnets.Count; j++)
                {
                    ulong drops = left == 0 ? reach.FinishingDrops(targets, magnets.Cells[j], magnets.Shapes[j], drops0) : drops0;
                    for (; drops != 0; drops &= drops - 1)
                    {
                        int t = System.Numerics.BitOperations.TrailingZeroCount(drops);
                        if (left > 0 && !reach.DropCanFinish(targets, magnets.Cells[j], magnets.Shapes[j], t, left, _memo)) continue;
                        if (!loaded) board.Load(key);
                        loaded = false;
                        board.Drop(magnets.Pieces[j], t);
                        _tried++;
                        var child = board.Key();
                        ushort move = Code(magnets.Cells[j], t, magnets.Kinds[j]);
                        if (board.Solved(child))
                        {
                            chunk.SolvedParent = fi;
                            chunk.SolvedMove = move;
                            return true;
                        }
                        if (left == 0) continue;
                        var packed = TKey.Pack(child);
                        if (seen.Contains(packed)) continue;
                        if (!_tested.Answer(packed, left, out bool pass))
                        {
                            pass = HeldCanFinish(child, left);
                            _tested.Remember(packed, left, pass);
                        }
                        if (!pass) continue;
                        chunk.Children.Add(packed, fi, move);
                    }
                }
                if (_tried >= 4096) Flush();
            }
            return false;
        }
    }
}
