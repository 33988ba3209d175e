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
        var row = LevelData.Row(level);
        var hints = LevelFormat.SplitHints(row.hiM);
        var played = Simulator.RunCase(row + "\t" + Tokens(hints), false);
        Assert.EndsWith(" *", played);
        Assert.Equal(hints.Count - 1, played.Count(ch => ch == '|'));

        var result = Solver.Solve(row, 6);
        Assert.Equal(fewest, result.Moves);
        if (fewest > 1) Assert.False(Solver.Solve(row, fewest - 1).Solved);
        var replay = Simulator.RunCase(row + "\t" + Tokens(LevelFormat.SplitHints(result.Hints)), false);
        Assert.EndsWith(" *", replay);
    }

    [Fact]
    public void Hint_steps_name_the_magnet_by_its_kind_at_that_point()
    {
        // Level 67: the X white hole lands on the "At" sphere, so the second step moves an Attract.
        var result = Solver.Solve(LevelData.Row(67), 2);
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
}
