/*
 * Drives the simulate, solve and levels verbs through ToolVerbs.Run, with strings in place of the
 * standard streams, and checks text and exit codes together. Exit 0 covers finished work, even
 * when single simulate cases are bad; 2 means wrong arguments or a board the solver will not take;
 * 3 means a search that ran out of its budget. Expected texts are mostly exact, so a change in
 * wording or order shows up here.
 */
using GravityLanes.App.Tools;
using GravityLanes.Tests.Engine;

namespace GravityLanes.Tests.Tools;

public class ToolVerbTests
{
    /// <summary>
    /// Fifteen fields split by bars. The magnet starts on 31 and the black hole on 12; the
    /// placement 3132 moves the magnet to 32, which brings the black hole to 22 and solves the
    /// level.
    /// </summary>
    private const string Level2 = "33211010000|2232||12|31||3132At||||||||";

    private static (int code, string output, string errors) Run(string stdin, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = ToolVerbs.Run(args, Tables.BuiltIn, new StringReader(stdin), o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void Simulate_writes_exactly_one_line_per_case_and_goes_on_after_bad_ones()
    {
        // The empty last item and the added newline together make a sixth line with nothing on it,
        // which must get an answer of its own.
        var input = string.Join("\n",
            Level2 + "\t3132",           // solved
            "not a level\t3132",         // malformed level line
            Level2 + "\t12",             // token of the wrong length
            Level2 + "\tUNDO3132UNDO",   // empty journal, then a placement and its undo
            Level2 + "\t12223132",       // a planet is no magnet: illegal ends the case
            "") + "\n";
        var (code, output, _) = Run(input, "simulate");
        // Bad cases are reported in their own output lines and do not change the exit code.
        Assert.Equal(0, code);
        var lines = output.TrimEnd('\n').Split('\n');
        Assert.Equal(6, lines.Length);
        Assert.Equal("22:Black0 32:Attract0At *", lines[0]);
        Assert.StartsWith("error: expected 15 fields", lines[1]);
        Assert.StartsWith("error: tokens are 4 characters", lines[2]);
        // Each token gives one result between bars: the first UNDO finds nothing to take back, the
        // placement solves the board, and the second UNDO restores 12 and 31.
        Assert.Equal("empty | 22:Black0 32:Attract0At * | 12:Black0 31:Attract0At", lines[3]);
        Assert.Equal("illegal", lines[4]);
        Assert.Equal("error: empty case line", lines[5]);
    }

    [Fact]
    public void Simulate_with_the_journal_lists_each_placements_records_in_push_order()
    {
        var (_, output, _) = Run(Level2 + "\t3132\n", "simulate", "--journal");
        // The records follow the # sign, the magnet's before the black hole's, and carry the cells
        // 31 and 12 that the pieces left.
        Assert.Equal("22:Black0 32:Attract0At * # 1ID32Attract0AtTAG31TAR(-180.0, -180.0, 0.0) ; 1ID22TAG12TAR(0.0, 180.0, 0.0)\n", output);
    }

    /// <summary>
    /// Only the start of the error is compared, so these rows fix the exit code and not which
    /// argument gets the blame.
    /// </summary>
    [Theory]
    [InlineData("simulate", "--fast")]
    [InlineData("solve")]
    [InlineData("solve", "x|y", "--depth")]
    [InlineData("solve", "x|y", "--budget", "0")]
    [InlineData("levels", "solve", "190", "--budget", "many")]
    [InlineData("levels", "solve", "900")]
    [InlineData("levels", "frobnicate")]
    public void Wrong_arguments_give_a_clear_error_and_exit_2(params string[] args)
    {
        var (code, _, errors) = Run("", args);
        Assert.Equal(2, code);
        Assert.StartsWith("gravity-lanes", errors);
    }

    [Fact]
    public void Solve_prints_the_minimum_and_an_optimal_solution()
    {
        var (code, output, _) = Run("", "solve", "33210020100|1323|213132|22||||||11At|||12||");
        Assert.Equal(0, code);
        Assert.Contains("minimum: 2 placements", output);
        // Each placement takes six characters, from cell, to cell and two letters, so the two here
        // are 12 to 11 and then 11 to 13.
        Assert.Contains("solution: 1211Dr1113At", output);
    }

    [Fact]
    public void Levels_solve_reports_a_shorter_solution_than_the_budget_of_level_877()
    {
        var (code, output, _) = Run("", "levels", "solve", "877");
        Assert.Equal(0, code);
        Assert.Contains("minimum: 3 placements", output);
    }

    [Fact]
    public void Solve_refuses_a_board_beyond_the_piece_limit_naming_the_limit_and_takes_one_at_it()
    {
        // 17 pieces is one over the limit. The refusal counts as a usage error, with exit 2 and
        // the usage text, and no search output appears.
        var (code, output, errors) = Run("", "solve", CrowdedBoards.Make(17).ToString());
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.StartsWith("gravity-lanes: solve: the board holds 17 pieces, more than the solver's limit of 16\n", errors);
        Assert.Contains("usage:", errors);

        (code, output, _) = Run("", "solve", CrowdedBoards.Make(16).ToString());
        // Exactly 16 pieces is still accepted, and the search runs to a solution.
        Assert.Equal(0, code);
        Assert.Contains("solution: 6634At", output);
    }

    [Theory]
    // Level 190 takes five placements. The search deepens one placement at a time: 20 positions hold the
    // searches of up to four placements but not of five; with one position, the first three store nothing
    // past the start (nothing one to three placements away can lead anywhere so soon) and the fourth gives up.
    [InlineData(new[] { "levels", "solve", "190", "--budget", "20" }, "no solution within 4 placements; the search of 5 placements was cut short")]
    [InlineData(new[] { "solve", "46980150000|131415162225263236||1112141526323436||43|4342Re4216Re1632Re3245Re4516At|1232|4146|45At|21||||", "--budget", "1" }, "no solution within 3 placements; the search of 4 placements was cut short")]
    public void A_search_that_reaches_its_budget_says_it_gave_up_and_exits_3(string[] args, string proven)
    {
        // The budget is the last argument in both rows, so args[^1] below is the number of
        // positions the output must repeat.
        var (code, output, errors) = Run("", args);
        Assert.Equal(3, code);
        // Giving up is a result and not an error: it is told on the output, and only the exit code
        // sets it apart.
        Assert.Equal("", errors);
        var lines = output.TrimEnd('\n').Split('\n');
        Assert.Equal($"gave up after {args[^1]} positions (the budget; --budget N to change it)", lines[0]);
        Assert.Equal(proven, lines[1]);
        Assert.StartsWith($"searched {args[^1]} positions in", lines[^1]);
        Assert.Equal(3, lines.Length);
    }
}
