/*
 * Tests the solver that searches in the background while a space is being edited. A test submits a
 * draft, waits for the search to end and compares the verdict with the level's budget, with a
 * direct call of the solver or with a replay of the hints. The other tests submit again without
 * waiting, to show that the verdict belongs to the newest draft and that a replaced search can't
 * overwrite it.
 */
using GravityLanes.Game.level;
using GravityLanes.Game.solver;
using GravityLanes.Game.spaces;

namespace GravityLanes.Tests.Levels;

public class LiveSolverTests
{
    /// <summary>Waits for the newest draft's search to end (a generous bound, never a timing).</summary>
    private static SolverVerdict Answer(LiveSolver live)
    {
        // Polls every two milliseconds and reads the verdict only once no search is running. After
        // 30 seconds it fails the test, so a stuck search can't hang the run.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (live.Searching)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "the search gave no answer in 30 s");
            Thread.Sleep(2);
        }
        return live.Verdict;
    }

    /// <summary>
    /// The budget is character 6 of the record, in the coding that IntParseAlph reads.
    /// </summary>
    private static int Budget(LevelRow row) => LevelFormat.IntParseAlph(row.Record[6]);

    /// <summary>The first level of the table at each budget from one to five, and its first 6x6 level: each needs exactly its budget.</summary>
    public static TheoryData<int> TightLevels()
    {
        // Picks the levels by what they contain, not by fixed numbers, so the sample follows
        // changes to the table. First throws if no level has the wanted budget, which shows up as
        // an error and not as a missing case.
        var levels = Tables.BuiltIn.LevelsWithContent.ToList();
        var data = new TheoryData<int>();
        for (int budget = 1; budget <= LiveSolver.MaxMoves; budget++)
            data.Add(levels.First(n => Budget(Tables.BuiltIn.Row(n)) == budget && SpaceDraft.FromRow(Tables.BuiltIn.Row(n)).Unplayable == null));
        // The record starts with the board size, so "66" finds a 6x6 board.
        data.Add(levels.First(n => Tables.BuiltIn.Row(n).Record.StartsWith("66")));
        return data;
    }

    [Theory]
    [MemberData(nameof(TightLevels))]
    public void A_table_level_is_solvable_in_its_budget_and_the_hints_play_it_out(int level)
    {
        var row = Tables.BuiltIn.Row(level);
        var draft = SpaceDraft.FromRow(row);
        using var live = new LiveSolver();
        live.Submit(draft);
        var verdict = Answer(live);
        Assert.Equal(VerdictKind.Solvable, verdict.Kind);
        Assert.Equal(Budget(row), verdict.Minimum);
        Assert.Equal(verdict.Minimum == 1 ? "Solvable in 1 move" : $"Solvable in {verdict.Minimum} moves", verdict.Line);
        var steps = LevelFormat.SplitHints(verdict.Hints);
        // Replays the hints on the table's own row, so they are tested apart from the solver that
        // produced them.
        Assert.True(LevelReplay.SolvesExactly(row, steps), $"level {level}: {verdict.Hints}");
        // The hints are a level line's: the space played with them reads them back.
        var played = draft.ToRow(verdict.Minimum, verdict.Hints);
        // Check gives null for a well-formed row, so the solver's hints must also fit the format
        // of a level line.
        Assert.Null(LevelFormat.Check(played));
        Assert.True(LevelReplay.SolvesExactly(played, LevelFormat.SplitHints(played.Hints)));
    }

    [Fact]
    public void The_verdict_always_speaks_of_the_newest_draft()
    {
        // Every 37th level gives a small spread of drafts. Those that can't be played are dropped,
        // because they would get their verdict without a search.
        var drafts = Tables.BuiltIn.LevelsWithContent.Where(n => n % 37 == 0)
            .Select(n => SpaceDraft.FromRow(Tables.BuiltIn.Row(n))).Where(d => d.Unplayable == null).ToList();
        var last = SpaceDraft.FromRow(Tables.BuiltIn.Row(860));
        using var live = new LiveSolver();
        foreach (var draft in drafts)
        {
            live.Submit(draft);
            Assert.Equal(VerdictKind.Searching, live.Verdict.Kind);
        }
        live.Submit(last);
        // A direct search with the same limit gives the expected answer. Comparing the hints as
        // well as the count would expose a verdict left over from an earlier draft.
        var expected = Solver.Solve(last.ToRow(LiveSolver.MaxMoves), LiveSolver.MaxMoves);
        var verdict = Answer(live);
        Assert.Equal(expected.Moves, verdict.Minimum);
        Assert.Equal(expected.Hints, verdict.Hints);
    }

    [Fact]
    public void A_space_with_no_solution_in_five_placements_says_so()
    {
        // Two rings for a black hole and a planet walled off by dark matter: the hole covers one, the planet never reaches the other.
        var draft = SpaceDraftTests.Made(1, 6, "Planet 11, DarkMatter 12, Attract 16, Ring 13, Ring 14");
        using var live = new LiveSolver();
        live.Submit(draft);
        var verdict = Answer(live);
        Assert.Equal(VerdictKind.NoSolution, verdict.Kind);
        Assert.Equal("No solution within 5 moves", verdict.Line);
    }

    [Fact]
    public void An_unplayable_draft_answers_at_once_even_with_a_search_under_way()
    {
        // A level with a real search to run, so that the next submit comes while work may still be
        // going on.
        var heavy = SpaceDraft.FromRow(Tables.BuiltIn.Row(881));
        var lone = heavy.Lay(MakerTool.WormHole, new Cell(1, 1));
        Assert.NotNull(lone.Unplayable);
        // Not declared with using, because the test disposes it halfway and then looks at what is
        // left.
        var live = new LiveSolver();
        live.Submit(heavy);
        live.Submit(lone);
        // Read without waiting: the verdict for an unplayable draft must be there when Submit
        // returns.
        Assert.Equal(SolverVerdict.Unplayable(lone.Unplayable!), live.Verdict);
        live.Dispose();
        // The search it cancelled has stopped and never spoke over the newer draft.
        Assert.Equal(SolverVerdict.Unplayable(lone.Unplayable!), live.Verdict);
        Assert.Throws<ObjectDisposedException>(() => live.Submit(heavy));
    }

    [Fact]
    public void The_same_draft_again_keeps_its_verdict_and_an_edit_back_searches_again()
    {
        var row = Tables.BuiltIn.Row(190);
        using var live = new LiveSolver();
        live.Submit(SpaceDraft.FromRow(row));
        var first = Answer(live);
        // No wait follows, so the verdict must still be the finished one. A new search would show
        // as Searching here.
        live.Submit(SpaceDraft.FromRow(row));
        Assert.Equal(first, live.Verdict);
        // Laying a ring twice on the same cell takes it off again, so the draft equals the one
        // submitted before, as the next line confirms. Its verdict is again read without a wait.
        var edited = SpaceDraft.FromRow(row).Lay(MakerTool.Ring, new Cell(1, 1)).Lay(MakerTool.Ring, new Cell(1, 1));
        Assert.Equal(SpaceDraft.FromRow(row), edited);
        live.Submit(edited);
        Assert.Equal(first, live.Verdict);
    }

    [Fact]
    public void A_search_cancelled_before_it_starts_stops_without_an_answer()
    {
        var row = Tables.BuiltIn.Row(881);
        // The token is cancelled before the call, so the solver must throw and not return a
        // partial result. The next line runs the same search with a token that is never cancelled,
        // to show that the level itself is solvable.
        Assert.Throws<OperationCanceledException>(() => Solver.Solve(row, LiveSolver.MaxMoves, cancel: new CancellationToken(true)));
        Assert.Equal(Budget(row), Solver.Solve(row, LiveSolver.MaxMoves, cancel: CancellationToken.None).Moves);
    }
}
