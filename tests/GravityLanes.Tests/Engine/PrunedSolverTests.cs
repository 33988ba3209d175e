/*
 * Checks Solver, OccupancySearch, LaneReach and NarrowKey against slower or independent ways to
 * the same answer: PlainSolver, the turns CompactBoard plays, and brute force over lane masks.
 * Placements lists what may be played from a key, Play plays one, and Steps chains them into
 * random walks that supply reachable positions and ring sets known to be coverable. Positions
 * travel between the helpers as UInt128 keys, while a CompactBoard is a mutable workspace that has
 * to be loaded with a key before its pieces are read. The generators have fixed seeds, so a
 * failure repeats, and several tests end on a minimum count so that they cannot pass on too few
 * cases.
 */
using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Game.solver;

namespace GravityLanes.Tests.Engine;

/// <summary>
/// The pruned solver against the plain breadth-first search it replaces, and the lane reach it prunes by
/// against the move rules: pruning may only ever skip positions that cannot be solved in time.
/// </summary>
public class PrunedSolverTests
{
    private static readonly string[] Suffixes = { "At", "Re", "Da", "Dr", "Pa", "Pr" };

    /// <summary>Legal placements of a position: (piece, from cell, drop cell).</summary>
    private static List<(int Piece, int From, int To)> Placements(CompactBoard board, UInt128 key)
    {
        // Piece numbers and cells below are those of this key; the board stays loaded with it on
        // return.
        board.Load(key);
        var list = new List<(int, int, int)>();
        for (int p = 0; p < board.PieceCount; p++)
        {
            // Planets are moved by turns but never placed by the player, so they offer no
            // placements.
            if (!board.Kind(p).IsMagnet()) continue;
            for (int t = 0; t < CompactBoard.MaxCells; t++)
                if ((board.DropMask >> t & 1) != 0 && board.PieceOnCell(t) < 0) list.Add((p, board.CellIndex(p), t));
        }
        return list;
    }

    /// <summary>
    /// Leaves the board on the position after the drop, so a caller that goes on to read pieces of
    /// the old position must load its key again. The piece number has to be the one the board gives
    /// under this same key.
    /// </summary>
    private static UInt128 Play(CompactBoard board, UInt128 key, int piece, int to)
    {
        board.Load(key);
        board.Drop(piece, to);
        return board.Key();
    }

    /// <summary>A random walk of placements from the start: the positions met, the start first.</summary>
    private static List<UInt128> Walk(CompactBoard board, UInt128 start, int length, Random rng) =>
        Steps(board, start, length, rng).Keys;

    /// <summary>A random walk, with each placement taken: the magnet's cell and the drop cell.</summary>
    private static (List<UInt128> Keys, List<(int From, int To)> Taken) Steps(CompactBoard board, UInt128 start, int length, Random rng)
    {
        // keys holds one entry more than taken: taken[j] leads from keys[j] to keys[j + 1]. The
        // walk may be shorter than asked, when a position has no magnet or no free drop cell.
        var keys = new List<UInt128> { start };
        var taken = new List<(int, int)>();
        for (int i = 0; i < length; i++)
        {
            var options = Placements(board, keys[^1]);
            if (options.Count == 0) break;
            var (piece, from, to) = options[rng.Next(options.Count)];
            keys.Add(Play(board, keys[^1], piece, to));
            taken.Add((from, to));
        }
        return (keys, taken);
    }

    /// <summary>
    /// Turns a mask into a string of two-character cell codes in ascending cell order. Bits count
    /// six to a row whatever the board's size: bit 8 is row 8 / 6 + 1 = 2, column 8 % 6 + 1 = 3.
    /// </summary>
    private static string Cells(ulong mask) =>
        string.Concat(Enumerable.Range(0, CompactBoard.MaxCells).Where(i => (mask >> i & 1) != 0).Select(i => Codes.Of(i / 6 + 1, i % 6 + 1)));

    /// <summary>
    /// Replaces the rings and keeps the record in step with them: its third character is the ring
    /// count, one character wide, so 9 is written 9, 10 is a and 11 is b.
    /// </summary>
    private static LevelRow WithRings(LevelRow row, ulong rings)
    {
        string codes = Cells(rings);
        int n = codes.Length / 2;
        return row with { Rings = codes, Record = row.Record[..2] + (n < 10 ? n.ToString() : ((char)('a' + n - 10)).ToString()) + row.Record[3..] };
    }

    /// <summary>A random board with five or six magnets, beyond what a 64-bit key holds, and a planet or two.</summary>
    private static LevelRow ManyMagnets(Random rng)
    {
        // A shuffled 4x4 board; magnets and planets take consecutive slices of the list, so no two
        // pieces share a cell.
        var cells = Enumerable.Range(0, 16).OrderBy(_ => rng.Next()).Select(i => $"{i / 4 + 1}{i % 4 + 1}").ToList();
        int magnets = 5 + rng.Next(2), planets = 1 + rng.Next(2);
        var byKind = new string[6];
        Array.Fill(byKind, "");
        foreach (var code in cells.Take(magnets)) byKind[rng.Next(3) * 2 + rng.Next(2)] += code;
        string planetCodes = string.Concat(cells.Skip(magnets).Take(planets));
        // Five or six magnets and one or two planets make at most eight pieces, so each count fits
        // one digit. The rings are the very cells the pieces start on, so a caller that wants
        // something to solve has to set other rings.
        string record = $"44{magnets + planets}{planets}{byKind[0].Length / 2}{byKind[1].Length / 2}0{byKind[2].Length / 2}{byKind[3].Length / 2}{byKind[4].Length / 2}{byKind[5].Length / 2}";
        return new LevelRow(record, string.Concat(cells.Take(magnets + planets)), "", planetCodes, byKind[0], byKind[1], "", "", "", "", "",
            byKind[2], byKind[3], byKind[4], byKind[5]);
    }

    /// <summary>
    /// Table levels at their budget and one short of it (the proof), random boards of every kind of cell
    /// and piece with rings a random walk reaches (or random rings, mostly out of reach), and boards of
    /// more magnets than a 64-bit key holds.
    /// </summary>
    public static IEnumerable<(string Name, LevelRow Row, int Depth)> Cases()
    {
        // One generator feeds the level choice and the random boards alike, so an added or removed
        // draw changes all the cases after it.
        var rng = new Random(20260101);
        foreach (int level in Enumerable.Range(1, LevelTable.LevelCount).OrderBy(_ => rng.Next()).Take(30))
        {
            var row = Tables.BuiltIn.Row(level);
            // The seventh character of the record is the level's placement budget. The case one
            // short of it is left out for a budget of 1, which would leave a depth of 0.
            int budget = LevelFormat.IntParseAlph(row.Record[6]);
            yield return ($"level {level}", row, budget);
            if (budget > 1) yield return ($"level {level} proof", row, budget - 1);
        }
        for (int i = 0; i < 300; i++)
        {
            var row = i % 10 == 9 ? ManyMagnets(rng) : RandomBoards.Make(rng);
            int depth = 1 + rng.Next(4);
            // Two boards in three get as rings the cells occupied at the end of a walk of one to
            // five placements, so they can be covered. The depth is drawn separately from 1 to 4,
            // so a five-step walk searched to depth 1 may still have no solution in time.
            if (i % 3 != 0)
            {
                var board = new CompactBoard(row);
                var walk = Walk(board, CompactBoard.StartKey(row, board), 1 + rng.Next(5), rng);
                row = WithRings(row, CompactBoard.Occupancy(walk[^1]));
            }
            yield return ($"random board {i}", row, depth);
        }
    }

    [Fact]
    public void The_pruned_search_proves_the_plain_search_s_fewest_placements_and_finds_its_very_solution()
    {
        int solved = 0, unsolved = 0;
        foreach (var (name, row, depth) in Cases())
        {
            // The plain search is capped at 40,000 positions; a case it gives up on has no
            // reference answer and is skipped. The pruned search gets no such allowance and must
            // finish the rest.
            var plain = PlainSolver.Solve(row, depth, budget: 40_000);
            if (plain.GaveUp) continue;
            var pruned = Solver.Solve(row, depth);
            Assert.False(pruned.GaveUp, name);
            Assert.True((plain.Moves, plain.Hints) == (pruned.Moves, pruned.Hints), $"{name} at depth {depth}: plain {plain.Moves} {plain.Hints}, pruned {pruned.Moves} {pruned.Hints}: {row}");
            if (pruned.Moves > 0)
            {
                // The found solution is also played through the simulator, whose result line must
                // end in a star. A board needing 0 placements adds to neither tally.
                solved++;
                string tokens = string.Concat(pruned.Solution.Select(p => p.Token));
                Assert.EndsWith(" *", Simulator.RunCase(Tables.BuiltIn, row + "\t" + tokens, false));
            }
            else if (pruned.Moves < 0) unsolved++;
        }
        // Both answers come up often enough to mean something.
        Assert.True(solved >= 100 && unsolved >= 60, $"{solved} solved, {unsolved} without a solution");
    }

    [Fact]
    public void Every_search_gives_the_same_answer_on_one_thread_and_on_many()
    {
        var rng = new Random(5);
        var rows = new[] { 860, 881, 190 }.Select(Tables.BuiltIn.Row).Concat(Enumerable.Range(0, 20).Select(_ => RandomBoards.Make(rng)));
        foreach (var row in rows)
        {
            var board = new CompactBoard(row);
            // The start key is shared, but each later search gets a board of its own, since
            // searching works on the board it is given.
            var start = CompactBoard.StartKey(row, board);
            // Every layer of more than one position is expanded in parallel chunks, or none is.
            int most = LevelFormat.IntParseAlph(row.Record[6]) + 1;
            // The last argument is the layer size from which work is split: int.MaxValue keeps it
            // on one thread, 1 splits wherever there is something to split. The number of states
            // must match too, so threads may not expand extra positions.
            var one = Solver.Solve(board, start, most, SearchBudget.DefaultPositions, null, int.MaxValue);
            var many = Solver.Solve(new CompactBoard(row), start, most, SearchBudget.DefaultPositions, null, 1);
            Assert.Equal((one.Moves, one.Hints, one.States, one.DepthSearched), (many.Moves, many.Hints, many.States, many.DepthSearched));

            int depth = Math.Min(4, most);
            var a = new OccupancySearch(new CompactBoard(row), start, depth, 200_000, null, int.MaxValue);
            var b = new OccupancySearch(new CompactBoard(row), start, depth, 200_000, null, 1);
            Assert.Equal((a.Complete, a.States, a.ProofDrops), (b.Complete, b.States, b.ProofDrops));
            // SequenceEqual compares order as well as content, so the chunks must be joined in the
            // same order as a single thread would produce.
            for (int d = 0; d < depth; d++) Assert.True(a.Layer(d).SequenceEqual(b.Layer(d)), $"layer {d} of {row}");
            Assert.Equal(a.Masks.Select(Figures), b.Masks.Select(Figures));
            var lastA = a.LastLayer(2, 1).ToList();
            Assert.Equal(lastA.Select(Figures), b.LastLayer(2, 1).Select(Figures));
            // Exact recomputes figures for a mask on demand; the first five masks of the last
            // layer serve as a sample.
            foreach (var (mask, _) in lastA.Take(5)) Assert.Equal(Figures(new(mask, a.Exact(mask))), Figures(new(mask, b.Exact(mask))));
        }

        // Flattens an entry to a tuple so that equality goes by these four values. Paths is a
        // double and is compared exactly, without tolerance.
        static (ulong, int, double, UInt128) Figures(KeyValuePair<ulong, MaskInfo> kv) => (kv.Key, kv.Value.Depth, kv.Value.Paths, kv.Value.FirstMoves);
    }

    [Fact]
    public void A_placement_changes_only_the_cells_its_lanes_reach()
    {
        var rng = new Random(11);
        int drops = 0;
        for (int n = 0; n < 300; n++)
        {
            var row = RandomBoards.Make(rng);
            var board = new CompactBoard(row);
            var start = CompactBoard.StartKey(row, board);
            // Built once from the start position and used for all positions of the walk, so its
            // reach must hold for whatever the pieces have become on the way.
            var reach = new LaneReach(board, start);
            foreach (var key in Walk(board, start, 4, rng))
            {
                foreach (var (piece, from, to) in Placements(board, key))
                {
                    // Play left the board on the outcome of the previous placement, so the key is
                    // loaded again before the piece's kind is read.
                    board.Load(key);
                    int shape = LaneReach.ShapeOf(board.Kind(piece));
                    var after = Play(board, key, piece, to);
                    // Fill is the cells whose content may change, stir the cells whose piece may
                    // be moved or switched. The magnet's old cell is added to both because lifting
                    // it empties that cell wherever the lanes run.
                    ulong fill = reach.Fill(shape, to) | 1UL << from, stir = reach.Stir(shape, to) | 1UL << from;
                    for (int i = 0; i < CompactBoard.MaxCells; i++)
                    {
                        // A cell that was empty and is now taken needs to be in fill alone; one
                        // that held a piece must be in both masks.
                        var (was, now) = (CompactBoard.KindInKey(key, i), CompactBoard.KindInKey(after, i));
                        if (was == now) continue;
                        Assert.True((fill >> i & 1) != 0, $"{row}: {Cells(1UL << from)} to {Cells(1UL << to)} changed {Cells(1UL << i)}, out of its lanes' reach");
                        if (was != PieceKind.None)
                            Assert.True((stir >> i & 1) != 0, $"{row}: {Cells(1UL << from)} to {Cells(1UL << to)} moved the piece on {Cells(1UL << i)}, off its lanes");
                    }
                    drops++;
                }
            }
        }
        Assert.True(drops > 10_000, $"only {drops} placements tried");
    }

    [Fact]
    public void Every_position_and_placement_on_the_way_to_a_set_of_cells_passes_the_reach_tests()
    {
        // Walk k placements, take the cells reached as the rings: each position on the way can finish in
        // the placements left, and each placement taken can lead there in the placements after it.
        var rng = new Random(17);
        int tested = 0;
        var cells = new int[CompactBoard.MaxPieces];
        var shapes = new int[CompactBoard.MaxPieces];
        // The two buffers above are reused for all positions; only their first magnets entries are
        // current, which is why the calls below take spans cut to that length.
        for (int n = 0; n < 600; n++)
        {
            var row = n % 10 == 9 ? ManyMagnets(rng) : RandomBoards.Make(rng);
            var board = new CompactBoard(row);
            var start = CompactBoard.StartKey(row, board);
            var reach = new LaneReach(board, start);
            var (walk, taken) = Steps(board, start, 1 + rng.Next(4), rng);
            ulong rings = CompactBoard.Occupancy(walk[^1]);
            for (int j = 0; j < taken.Count; j++)
            {
                var key = walk[j];
                // With three placements taken, position 0 has 3 left and position 2 has 1.
                int left = taken.Count - j;
                board.Load(key);
                ulong occupied = CompactBoard.Occupancy(key);
                int magnets = 0;
                // Both targets are evaluated left to right, so the cell and the shape go to the
                // same slot before magnets moves on.
                for (int p = 0; p < board.PieceCount; p++)
                    if (board.Kind(p).IsMagnet()) (cells[magnets], shapes[magnets++]) = (board.CellIndex(p), LaneReach.ShapeOf(board.Kind(p)));
                var targets = new Targets(rings, occupied, CompactBoard.MagnetCells(key));
                ulong empty = board.DropMask & ~occupied;
                Assert.True(reach.CanFinish(targets, cells.AsSpan(0, magnets), shapes.AsSpan(0, magnets), empty, left), $"{row}: position {j} cannot finish in {left}");
                var (from, to) = taken[j];
                int shape = LaneReach.ShapeOf(CompactBoard.KindInKey(key, from));
                // The drop itself uses up one placement, hence left - 1. On the last one nothing
                // may follow, and the drop taken, offered as the sole candidate, must come back
                // from FinishingDrops.
                Assert.True(reach.DropCanFinish(targets, from, shape, to, left - 1), $"{row}: placement {j} cannot lead on in {left - 1}");
                if (left == 1) Assert.Equal(1UL << to, reach.FinishingDrops(targets, from, shape, 1UL << to));
                tested++;
            }
        }
        Assert.True(tested > 1000, $"only {tested} positions tested");
    }

    [Fact]
    public void The_tests_for_one_and_two_more_placements_accept_whatever_such_placements_could_reach()
    {
        // Against every placement, and every pair, of the shapes the level can take on any drop cell, each
        // free to pick up one magnet instead of reaching it: what they cover, the tests must accept.
        var rng = new Random(23);
        int covered = 0;
        for (int n = 0; n < 400; n++)
        {
            var row = n % 4 == 3 ? ManyMagnets(rng) : RandomBoards.Make(rng);
            var board = new CompactBoard(row);
            var reach = new LaneReach(board, CompactBoard.StartKey(row, board));
            // Reach masks for the shapes this level can take on any drop cell, regardless of what
            // stands there. That is more generous than real play, which suits a test of
            // acceptance.
            var placements = new List<(ulong Fill, ulong Stir)>();
            for (int shape = 0; shape < LaneReach.Shapes; shape++)
                if ((reach.ShapeMask >> shape & 1) != 0)
                    for (int t = 0; t < CompactBoard.MaxCells; t++)
                        if ((board.DropMask >> t & 1) != 0) placements.Add((reach.Fill(shape, t), reach.Stir(shape, t)));
            ulong cells = 0;
            for (int i = 0; i < CompactBoard.MaxCells; i++) if (board.TypeAt(i) is not (CellType.Off or CellType.Void or CellType.Dark)) cells |= 1UL << i;
            for (int k = 0; k < 20; k++)
            {
                // Draws disjoint sets: up to three cells that must be filled, up to four that must
                // be cleared, and among the latter up to three that hold magnets.
                ulong empty = Pick(cells, rng, 3), off = Pick(cells & ~empty, rng, 4), magnets = Pick(off, rng, 3);
                bool one = false, two = false;
                foreach (var a in placements)
                {
                    // One placement suffices when its fill covers all the empty targets and at
                    // most one cell to clear lies outside its stir, that one holding a magnet,
                    // which is then the piece picked up.
                    one |= (empty & ~a.Fill) == 0 && BitCount(off & ~a.Stir & ~magnets) == 0 && BitCount(off & ~a.Stir) <= 1;
                    foreach (var b in placements)
                    {
                        // Two placements pool their masks and may pick up two magnets. With three
                        // cells to clear and one of them stirred, the other two pass if both hold
                        // magnets, though a single placement would fail.
                        ulong left = off & ~(a.Stir | b.Stir);
                        two |= (empty & ~(a.Fill | b.Fill)) == 0 && (left & ~magnets) == 0 && BitCount(left) <= 2;
                    }
                }
                // The check runs one way: the quick tests may accept sets that nothing here
                // reaches, but rejecting a reachable one would make the search lose solutions.
                if (one) Assert.True(reach.OneMore(empty, off, magnets), $"{row}: one placement reaches {Cells(empty)} and {Cells(off)}");
                if (two) Assert.True(reach.TwoMore(empty, off, magnets), $"{row}: two placements reach {Cells(empty)} and {Cells(off)}");
                if (two) covered++;
            }
        }
        Assert.True(covered > 500, $"only {covered} target sets two placements reach");

        static int BitCount(ulong m) => System.Numerics.BitOperations.PopCount(m);
        // Picks from 0 up to and including most distinct cells, fewer if the mask has fewer, so
        // empty sets are tried as well.
        static ulong Pick(ulong from, Random rng, int most)
        {
            ulong chosen = 0;
            var list = Enumerable.Range(0, 64).Where(i => (from >> i & 1) != 0).OrderBy(_ => rng.Next()).Take(rng.Next(most + 1));
            foreach (int i in list) chosen |= 1UL << i;
            return chosen;
        }
    }

    [Fact]
    public void A_narrow_key_tells_positions_apart_as_the_full_key_does()
    {
        var rng = new Random(3);
        // Shared by all boards, so two different positions with the same narrow value are caught
        // even when they come from different levels. ManyMagnets is left out because its positions
        // do not fit a 64-bit key.
        var seen = new Dictionary<ulong, UInt128>();
        for (int n = 0; n < 200; n++)
        {
            var row = RandomBoards.Make(rng);
            var board = new CompactBoard(row);
            foreach (var key in Walk(board, CompactBoard.StartKey(row, board), 8, rng))
            {
                var narrow = NarrowKey.Pack(key);
                Assert.Equal(key, NarrowKey.Unpack(narrow));
                if (seen.TryGetValue(narrow.Value, out var other)) Assert.Equal(other, key);
                seen[narrow.Value] = key;
            }
        }
    }
}
