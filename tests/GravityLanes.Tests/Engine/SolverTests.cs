using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.level;
using GravityLanes.Game.solver;
using GravityLanes.Game.turn;

namespace GravityLanes.Tests.Engine;

public class SolverTests
{
    // The levels whose rows are fixed, with the fewest placements that solve them (877 is a given row
    // that can be done in three although its budget is four).
    public static TheoryData<int, int> TellingRows => new()
    {
        { 1, 1 }, { 2, 1 }, { 3, 1 }, { 4, 1 }, { 5, 1 }, { 11, 1 }, { 21, 1 }, { 25, 1 }, { 31, 1 },
        { 36, 1 }, { 51, 1 }, { 56, 1 }, { 61, 1 }, { 64, 1 }, { 67, 2 }, { 190, 5 }, { 877, 3 },
    };

    private static string Tokens(IEnumerable<string> steps) => string.Concat(steps.Select(s => s[..4]));

    [Theory]
    [MemberData(nameof(TellingRows))]
    public void The_hint_steps_solve_the_level_on_the_board_and_the_solver_finds_no_shorter_way(int level, int fewest)
    {
        var row = Tables.BuiltIn.Row(level);
        var hints = LevelFormat.SplitHints(row.Hints);
        var played = Simulator.RunCase(Tables.BuiltIn, row + "\t" + Tokens(hints), false);
        Assert.EndsWith(" *", played);
        Assert.Equal(hints.Count - 1, played.Count(ch => ch == '|'));

        var result = Solver.Solve(row, 6);
        Assert.Equal(fewest, result.Moves);
        if (fewest > 1) Assert.False(Solver.Solve(row, fewest - 1).Solved);
        var replay = Simulator.RunCase(Tables.BuiltIn, row + "\t" + Tokens(LevelFormat.SplitHints(result.Hints)), false);
        Assert.EndsWith(" *", replay);
    }

    [Fact]
    public void Hint_steps_name_the_magnet_by_its_kind_at_that_point()
    {
        // Level 67: the X white hole lands on the "At" sphere, so the second step moves an Attract.
        var result = Solver.Solve(Tables.BuiltIn.Row(67), 2);
        Assert.Equal("1211Dr1113At", result.Hints);
    }

    [Fact]
    public void A_board_that_cannot_be_solved_says_so_within_the_depth()
    {
        // One black hole in a corner of a 1x3 board with its ring under a planet that cannot move away.
        var row = LevelRow.Parse("13211010000|1113||13|12||||||||||");
        var result = Solver.Solve(row, 6);
        Assert.False(result.Solved);
        Assert.Empty(result.Solution);
    }

    [Fact]
    public void A_board_already_solved_needs_no_placement()
    {
        var result = Solver.Solve(LevelRow.Parse("13211010000|1213||12|13||||||||||"), 3);
        Assert.Equal(0, result.Moves);
    }

    [Fact]
    public void A_board_at_the_piece_limit_is_solved_and_one_beyond_it_is_refused_with_the_limit_named()
    {
        var atLimit = CrowdedBoards.Make(CompactBoard.MaxPieces);
        Assert.Null(CompactBoard.Refusal(atLimit));
        var result = Solver.Solve(atLimit, 2);
        Assert.Equal("6634At", result.Hints);
        Assert.EndsWith(" *", Simulator.RunCase(Tables.BuiltIn, atLimit + "\t" + Tokens(LevelFormat.SplitHints(result.Hints)), false));

        var beyond = CrowdedBoards.Make(CompactBoard.MaxPieces + 1);
        const string refused = "the board holds 17 pieces, more than the solver's limit of 16";
        Assert.Equal(refused, CompactBoard.Refusal(beyond));
        var thrown = Assert.Throws<ArgumentException>(() => Solver.Solve(beyond, 2));
        Assert.StartsWith(refused, thrown.Message);
    }

    // Real boards and depths: a proof that nothing shorter exists, and searches that stop at a solution on
    // the depth's last layer (which is never stored) and before it.
    public static TheoryData<int, int> BudgetCases => new() { { 190, 4 }, { 190, 5 }, { 877, 6 }, { 67, 2 } };

    [Theory]
    [MemberData(nameof(BudgetCases))]
    public void A_budget_of_the_positions_a_search_stores_gives_its_answer_and_one_fewer_gives_up(int level, int depth)
    {
        var row = Tables.BuiltIn.Row(level);
        var free = Solver.Solve(row, depth, long.MaxValue);
        Assert.False(free.GaveUp);
        // A solution is counted among the positions searched, but it is never stored.
        long stored = free.Solved ? free.States - 1 : free.States;

        var enough = Solver.Solve(row, depth, stored);
        Assert.False(enough.GaveUp);
        Assert.Equal((free.Moves, free.Hints, free.States), (enough.Moves, enough.Hints, enough.States));

        var short1 = Solver.Solve(row, depth, stored - 1);
        Assert.True(short1.GaveUp);
        Assert.False(short1.Solved);
        Assert.Empty(short1.Solution);
        Assert.Equal(stored - 1, short1.States);
        // The search deepens one placement at a time and the deepest pass stores the most: it gave up there,
        // with every shorter depth searched to its end.
        int deepest = free.Solved ? free.Moves : depth;
        Assert.Equal(deepest - 1, short1.DepthSearched);
    }

    [Fact]
    public void The_occupancy_search_is_complete_within_its_budget_and_stops_at_one_fewer()
    {
        var row = Tables.BuiltIn.Row(190);
        var board = new CompactBoard(row);
        var start = CompactBoard.StartKey(row, board);
        var free = new OccupancySearch(board, start, 4, long.MaxValue);
        Assert.True(free.Complete);

        var enough = new OccupancySearch(board, start, 4, free.States);
        Assert.True(enough.Complete);
        Assert.Equal(free.Masks.Count, enough.Masks.Count);

        var short1 = new OccupancySearch(board, start, 4, free.States - 1);
        Assert.False(short1.Complete);
        Assert.Equal(free.States - 1, short1.States);
        Assert.Empty(short1.LastLayer(1));
    }
}
