/*
 * Checks the tools that make levels: the seeded plan, the building of chapters from it, the search
 * for ring sets, and the helpers that compare and judge boards. Chapters are rebuilt from the seed
 * recorded in the checkout and must equal the committed table line for line. The occupancy search
 * is checked twice, by a brute force count of placement sequences and by the game's solver. The
 * remaining tests cover mirrored boards, tutorial lessons and the repeatability of the plan.
 */
using GravityLanes.App.Tools.Levels;
using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Game.solver;
using GravityLanes.Game.spaces;
using GravityLanes.Tests.Engine;

namespace GravityLanes.Tests.Levels;

public class LevelGeneratorTests
{
    /// <summary>
    /// The recorded seed is looked up from this folder, so the tests that use it fail with this
    /// message when the test binaries run outside a checkout.
    /// </summary>
    private static string Root => LevelToolVerbs.RepoRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("not inside a checkout");

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    [InlineData(80)]
    public void A_chapter_regenerated_from_the_recorded_seed_matches_the_committed_table(int chapter)
    {
        var table = LevelTableFile.ReadEmbedded("levels.txt").TrimEnd('\n').Split('\n');
        // Progress is watched the whole time and changes nothing.
        var progress = new GenerationProgress();
        // Chapters count from 0 here while levels count from 1: chapter 40 holds levels 401 to
        // 410, and level 401 is table[400]. A change in the generator that alters one of these
        // lines fails the test until the table agrees again.
        var (lines, findings) = LevelTableBuilder.RegenerateChapter(LevelToolVerbs.RecordedSeed(Root), chapter, table, progress: progress);
        Assert.Empty(findings);
        Assert.Equal(10, lines.Count);
        foreach (var (level, line) in lines) Assert.Equal(table[level - 1], line);
        Assert.True(progress.Tally.Placements > 0);
        Assert.Equal(progress.Levels.Total, progress.Levels.Done);
        Assert.StartsWith($"  putting chapter {chapter} together: level {chapter * 10 + 10}", progress.Line(TimeSpan.Zero));
    }

    [Fact]
    public void A_plan_whose_boards_pass_the_piece_limit_is_a_finding_for_its_level_and_the_chapter_goes_on()
    {
        int seed = LevelToolVerbs.RecordedSeed(Root);
        var table = LevelTableFile.ReadEmbedded("levels.txt").TrimEnd('\n').Split('\n');
        var plans = LevelPlanner.Plan(seed);
        // Slot 8 is level 9. The 36 cells have room for 17 magnets, so it is the piece limit of 16
        // that stops this level.
        plans[8] = new SlotPlan { Level = 9, Rows = 6, Cols = 6, Budget = 2, Magnets = Enumerable.Repeat(PieceKind.Attract, 17).ToList() };
        var (lines, findings) = LevelTableBuilder.RegenerateChapter(seed, 0, table, plans);
        Assert.Equal("generate: level 9: the board holds 17 pieces, more than the solver's limit of 16", Assert.Single(findings).ToString());
        Assert.Equal(Enumerable.Range(1, 10).Where(l => l != 9), lines.Keys.Order());
        // The other nine lines must still equal the table, so a failed level may not change what
        // the levels after it get.
        foreach (var (level, line) in lines) Assert.Equal(table[level - 1], line);
    }

    /// <summary>Every placement sequence of exactly <paramref name="depth"/> placements, counted by brute force.</summary>
    private static Dictionary<ulong, double> CountSequences(CompactBoard board, UInt128 key, int depth)
    {
        var counts = new Dictionary<ulong, double>();
        void Walk(UInt128 k, int left)
        {
            // Sequences are counted, not positions: two orders of placement that end with the same
            // cells occupied add 2 to that mask.
            if (left == 0) { var m = CompactBoard.Occupancy(k); counts[m] = counts.GetValueOrDefault(m) + 1; return; }
            board.Load(k);
            var children = new List<UInt128>();
            for (int p = 0; p < board.PieceCount; p++)
            {
                board.Load(k);
                if (!board.Kind(p).IsMagnet()) continue;
                for (int to = 0; to < 36; to++)
                {
                    // Drop changes the one board that all calls share, so the position is loaded
                    // again before each try. A magnet may go to a cell whose bit is set in
                    // DropMask and where no piece stands.
                    board.Load(k);
                    if ((board.DropMask >> to & 1) == 0 || board.PieceOnCell(to) >= 0) continue;
                    board.Drop(p, to);
                    children.Add(board.Key());
                }
            }
            // The children are collected as keys first, because the recursive calls load other
            // positions into the same board.
            foreach (var c in children) Walk(c, left - 1);
        }
        Walk(key, depth);
        return counts;
    }

    [Fact]
    public void Sets_first_reached_at_depth_k_are_levels_whose_minimum_is_k_with_the_sequences_counted_exactly()
    {
        // The fixed seed gives the same boards and depths on each run, so a failure can be
        // repeated.
        var rng = new Random(20240611);
        int checkedSets = 0;
        for (int board = 0; board < 60 && checkedSets < 150; board++)
        {
            var row = RandomBoards.Make(rng);
            var cb = new CompactBoard(row);
            var start = CompactBoard.StartKey(row, cb);
            int depth = 1 + rng.Next(3);
            var search = new OccupancySearch(cb, start, depth, 20_000);
            // An unfinished search has no full counts to compare. The branching limit keeps the
            // brute force affordable: 40 choices over three placements are about 40 × 40 × 40 =
            // 64,000 sequences.
            if (!search.Complete || search.StartBranching > 40) continue;
            var full = search.LastLayer(1);
            // Shorter paths in the brute force would reach a set earlier; the search keeps only first arrivals.
            var brute = CountSequences(cb, start, depth);
            // Sorting by mask makes the choice of four independent of dictionary order.
            foreach (var (mask, info) in full.OrderBy(kv => kv.Key).Take(4))
            {
                Assert.Equal(depth, info.Depth);
                var exact = search.Exact(mask);
                Assert.Equal(info.Paths, exact.Paths);
                Assert.Equal(info.FirstMoveCount, exact.FirstMoveCount);
                Assert.Equal(brute[mask], exact.Paths);

                var rings = string.Concat(Enumerable.Range(0, 36).Where(i => (mask >> i & 1) != 0).Select(LevelReplay.Code));
                // The third character of Record is the ring count and must follow the new rings:
                // three cells give six characters, 6 / 2 = 3, written as 3. From ten rings on it
                // is the letter a.
                var level = row with { Rings = rings, Record = row.Record[..2] + (rings.Length / 2 < 10 ? (rings.Length / 2).ToString() : "a") + row.Record[3..] };
                // The solver must need exactly this many moves, so a shorter solution fails the
                // test too.
                Assert.Equal(depth, Solver.Solve(level, depth).Moves);
                checkedSets++;
            }
            // A set the search met before the last layer is never offered again at the last depth.
            foreach (var (mask, info) in search.Masks) Assert.False(full.ContainsKey(mask), $"set {mask:x} of depth {info.Depth} offered again");
        }
        // Boards can be skipped above, so this keeps the test from passing with hardly anything
        // checked.
        Assert.True(checkedSets >= 50, $"only {checkedSets} sets checked");
    }

    [Fact]
    public void Mirror_images_of_a_board_read_the_same_and_a_moved_piece_does_not()
    {
        var row = LevelRow.Parse("34320110000|121314|21|1132||24|2414Re|3334|||||||");
        // The same board flipped left to right: column c becomes 5 − c.
        var flipped = LevelRow.Parse("34320110000|131211|24|1433||21|2111Re|3231|||||||");
        // Here the rows turn over and the columns stay: row r becomes 4 − r, so cell 12 becomes
        // 32.
        var upsideDown = LevelRow.Parse("34320110000|323334|21|3112||24|2434Re|1314|||||||");
        var moved = row with { Planets = "1231" };
        Assert.Equal(Canonical.Of(row), Canonical.Of(flipped));
        Assert.Equal(Canonical.Of(row), Canonical.Of(upsideDown));
        Assert.NotEqual(Canonical.Of(row), Canonical.Of(moved));
    }

    [Fact]
    public void A_plain_drop_into_the_ring_teaches_nothing_the_tutorial_banners_promise()
    {
        var row = TellingRows.Row(1);
        var traces = LevelReplay.Run(row, LevelFormat.SplitHints(row.Hints))!;
        // The loop runs over the enum itself, so a newly added lesson is tested without a change
        // here.
        foreach (var teach in Enum.GetValues<Teach>().Where(t => t is not Teach.None))
            Assert.False(LevelGenerator.Teaches(teach, row, traces), teach.ToString());
    }

    [Fact]
    public void The_plan_is_the_same_for_the_same_seed_and_differs_for_another()
    {
        // Plans hold lists, which compare by reference, so they are turned into text first, with a
        // dash for an empty slot. A property left out of this text is not compared.
        static string Describe(SlotPlan?[] plans) => string.Join(";", plans.Select(p => p == null ? "-" :
            $"{p.Rows}{p.Cols}{p.Budget}{p.Planets}{string.Concat(p.Magnets)}{p.Void}{p.Dark}{p.Shield}{p.Worm}{string.Concat(p.Spheres)}"));
        Assert.Equal(Describe(LevelPlanner.Plan(5)), Describe(LevelPlanner.Plan(5)));
        Assert.NotEqual(Describe(LevelPlanner.Plan(5)), Describe(LevelPlanner.Plan(6)));
    }
}
