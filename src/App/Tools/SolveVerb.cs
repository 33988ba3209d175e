/*
 * Answers two command-line requests for a shortest solution, one given a level line and one given
 * a level number. Both entry points read their arguments with ReadArgs, turn the target into a
 * LevelRow and pass it to Report, which runs the solver and prints the outcome. Bad input goes to
 * ToolVerbs.Usage with a reason before any search starts.
 */
using System.Diagnostics;
using GravityLanes.Game.level;
using GravityLanes.Game.solver;

namespace GravityLanes.App.Tools;

/// <summary>solve "&lt;level line&gt;" and levels solve N: the fewest placements and one optimal solution.</summary>
public static class SolveVerb
{
    public static int RunBoard(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (!ReadArgs(args, out var target, out int depth, out var problem)) return ToolVerbs.Usage(stderr, "solve: " + problem);
        var row = LevelRow.TryParse(target!, out var error);
        if (row == null) return ToolVerbs.Usage(stderr, $"solve: the level line does not read: {error}");
        // A non-null result is the complaint itself, so null means the pieces passed.
        var pieces = Harness.Simulator.CheckPieces(row);
        if (pieces != null) return ToolVerbs.Usage(stderr, $"solve: {pieces}");
        return Report(row, depth, stdout);
    }

    public static int RunLevel(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (!ReadArgs(args, out var target, out int depth, out var problem)) return ToolVerbs.Usage(stderr, "levels solve: " + problem);
        if (!int.TryParse(target, out int level) || !LevelData.IsValidLevel(level))
            return ToolVerbs.Usage(stderr, $"levels solve: '{target}' is not a level number (1 to {LevelData.LevelCount})");
        // A number can be in range and still have no row, so this check must come before Row is
        // called.
        if (!LevelData.HasLevel(level)) return ToolVerbs.Usage(stderr, $"levels solve: level {level} has no content in this build's table");
        return Report(LevelData.Row(level), depth, stdout);
    }

    /// <summary>
    /// Returns 0 even when nothing is found within the depth; only the printed text tells the two
    /// outcomes apart.
    /// </summary>
    private static int Report(LevelRow row, int depth, TextWriter stdout)
    {
        var watch = Stopwatch.StartNew();
        var result = Solver.Solve(row, depth);
        watch.Stop();
        if (result.Solved)
        {
            stdout.WriteLine($"minimum: {result.Moves} placement{(result.Moves == 1 ? "" : "s")}");
            stdout.WriteLine($"solution: {result.Hints}");
        }
        else stdout.WriteLine($"no solution within {depth} placements");
        stdout.WriteLine($"searched {result.States} positions in {watch.Elapsed.TotalMilliseconds:F0} ms");
        return 0;
    }

    /// <summary>
    /// Options and target may come in either order, and a repeated --depth keeps the last value. On
    /// false only problem is meaningful, since a failed parse leaves depth at 0.
    /// </summary>
    private static bool ReadArgs(string[] args, out string? target, out int depth, out string problem)
    {
        target = null;
        depth = Solver.DefaultDepth;
        problem = "";
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--depth")
            {
                if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out depth) || depth < 0 || depth > 12)
                {
                    problem = "--depth takes a number from 0 to 12";
                    return false;
                }
                // Steps over the value just read; otherwise the 4 in "--depth 4" would be taken as
                // the target.
                i++;
            }
            else if (args[i].StartsWith("--")) { problem = $"unknown option '{args[i]}'"; return false; }
            else if (target == null) target = args[i];
            else { problem = $"unexpected argument '{args[i]}'"; return false; }
        }
        if (target == null) { problem = "say what to solve"; return false; }
        return true;
    }
}
