/*
 * Solves a board given as a level line (RunBoard) or a level of the table named by number
 * (RunLevel). Both read their arguments with ReadArgs, refuse a row that CompactBoard will not
 * take, and hand the row to Report, which runs the search, prints the outcome and picks the exit
 * code. Refusals come before the search starts and go to standard error; results go to standard
 * output.
 */
using System.Diagnostics;
using GravityLanes.Game.level;
using GravityLanes.Game.solver;

namespace GravityLanes.App.Tools;

/// <summary>
/// solve "&lt;level line&gt;" and levels solve N: the fewest placements and one optimal solution. Exit 0 with
/// an answer (a solution, or none within the depth), 2 when the arguments or the board will not do,
/// <see cref="GaveUpExit"/> when the search reached its budget first.
/// </summary>
public static class SolveVerb
{
    /// <summary>The exit code of a search that gave up at its budget of positions.</summary>
    public const int GaveUpExit = 3;
    /// <summary>
    /// The highest --budget that ReadArgs accepts; the memory limit in Report may lower it further.
    /// </summary>
    public const long MaxBudget = 1_000_000_000;

    public static int RunBoard(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Once ReadArgs has returned true the target is not null, which the parse below relies on.
        if (!ReadArgs(args, out var target, out int depth, out long budget, out var problem)) return ToolVerbs.Usage(stderr, "solve: " + problem);
        var row = LevelRow.TryParse(target!, out var error);
        if (row == null) return ToolVerbs.Usage(stderr, $"solve: the level line does not read: {error}");
        // A typed line can parse and still hold pieces that will not do, so they are checked here
        // before the board is; RunLevel has no such step for the table's rows.
        var pieces = Harness.Simulator.CheckPieces(row);
        if (pieces != null) return ToolVerbs.Usage(stderr, $"solve: {pieces}");
        if (CompactBoard.Refusal(row) is { } refused) return ToolVerbs.Usage(stderr, "solve: " + refused);
        return Report(row, depth, budget, stdout);
    }

    public static int RunLevel(string[] args, LevelTable table, TextWriter stdout, TextWriter stderr)
    {
        if (!ReadArgs(args, out var target, out int depth, out long budget, out var problem)) return ToolVerbs.Usage(stderr, "levels solve: " + problem);
        // Three separate refusals follow: text that is no level number, a number the table has no
        // content for, and a board the solver cannot take.
        if (!int.TryParse(target, out int level) || !LevelTable.IsValidLevel(level))
            return ToolVerbs.Usage(stderr, $"levels solve: {ToolArgs.Named(target ?? "")} is not a level number (1 to {LevelTable.LevelCount})");
        if (!table.Has(level)) return ToolVerbs.Usage(stderr, $"levels solve: level {level} has no content in this build's table");
        var row = table.Row(level);
        if (CompactBoard.Refusal(row) is { } refused) return ToolVerbs.Usage(stderr, $"levels solve: level {level}: {refused}");
        return Report(row, depth, budget, stdout);
    }

    private static int Report(LevelRow row, int depth, long budget, TextWriter stdout)
    {
        var watch = Stopwatch.StartNew();
        // The budget asked for, held to the memory this process may still take.
        var (_, fitted) = SearchBudget.ForThisProcess(budget);
        // The search gets the fitted budget, not the one asked for; the original figure is kept to
        // tell below which of the two limits stopped it.
        var result = Solver.Solve(row, depth, fitted);
        watch.Stop();
        if (result.Solved)
        {
            stdout.WriteLine($"minimum: {result.Moves} placement{(result.Moves == 1 ? "" : "s")}");
            stdout.WriteLine($"solution: {result.Hints}");
        }
        else if (result.GaveUp)
        {
            // A fitted budget below the one asked for means memory set the limit, so advice to
            // raise --budget would not help and is given only in the other case.
            stdout.WriteLine(fitted < budget
                ? $"gave up after {result.States:N0} positions (all the memory this process may take: about {SearchBudget.SolverMegabytes(fitted):N0} MB for the search)"
                : $"gave up after {result.States:N0} positions (the budget; --budget N to change it)");
            // Depths searched to the end still count as an answer: with 4 finished, it says there
            // is no solution within 4 placements and that the search of 5 was cut short. With none
            // finished the line is left out.
            if (result.DepthSearched > 0) stdout.WriteLine($"no solution within {result.DepthSearched} placement{(result.DepthSearched == 1 ? "" : "s")}; the search of {result.DepthSearched + 1} placements was cut short");
        }
        else stdout.WriteLine($"no solution within {depth} placements");
        stdout.WriteLine($"searched {result.States:N0} positions in {watch.Elapsed.TotalMilliseconds:F0} ms, holding {result.PeakBytes / (1024.0 * 1024.0):N1} MB at most");
        // No solution within the depth is a full answer and gives 0, like a solution; only giving
        // up differs.
        return result.GaveUp ? GaveUpExit : 0;
    }

    private static bool ReadArgs(string[] args, out string? target, out int depth, out long budget, out string problem)
    {
        // The defaults stand unless an option replaces them; when one is given twice, the later
        // value wins.
        target = null;
        depth = Solver.DefaultDepth;
        budget = SearchBudget.DefaultPositions;
        problem = "";
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--depth")
            {
                // Zero is allowed. A failed parse leaves depth at 0, but the method returns false,
                // so the callers do not use it.
                if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out depth) || depth < 0 || depth > 12)
                {
                    problem = "--depth takes a number from 0 to 12";
                    return false;
                }
                // Steps over the value, which would otherwise be taken for the target on the next
                // turn.
                i++;
            }
            else if (args[i] == "--budget")
            {
                // Digits only: signs, spaces and separators are refused, so 1000000 reads and
                // 1,000,000 does not.
                if (i + 1 >= args.Length || !long.TryParse(args[i + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out budget)
                    || budget < 1 || budget > MaxBudget)
                {
                    problem = $"--budget takes a number of positions from 1 to {MaxBudget:N0} (the default {SearchBudget.DefaultPositions:N0} is about {SearchBudget.SolverMegabytes(SearchBudget.DefaultPositions):N0} MB)";
                    return false;
                }
                i++;
            }
            else if (args[i].StartsWith("--")) { problem = $"unknown option {ToolArgs.Named(args[i])}"; return false; }
            else if (target == null) target = args[i];
            else { problem = $"unexpected argument {ToolArgs.Named(args[i])}"; return false; }
        }
        if (target == null) { problem = "say what to solve"; return false; }
        return true;
    }
}
