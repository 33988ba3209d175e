using System.Diagnostics;
using GravityLanes.Game.solver;
using GravityLanes.Game.spaces;

namespace GravityLanes.App.Tools;

/// <summary>
/// bench spaces: endless spaces of every minimum from one to five placements on a 6x6 board with every
/// feature allowed, each timed as the player waits for it, then proven again by the solver outside the
/// timing: its fewest placements must be exactly the minimum asked. Any space not found or not proven is
/// named by its seed.
/// </summary>
public static class SpaceBench
{
    public const int Rows = 6, Cols = 6;
    /// <summary>The goal for one space of five placements, in seconds.</summary>
    public const double SecondsGoal = 0.5;
    /// <summary>Seeds named per minimum when spaces fail; the rest are counted.</summary>
    private const int NamedFailures = 10;

    public static int Report(int count, TextWriter o)
    {
        o.WriteLine($"spaces: {count} endless spaces per minimum, {Rows}x{Cols}, every feature allowed, seeds 1 to {count}, each proven by the solver");
        o.WriteLine($"  {"minimum",7} {"spaces",7} {"mean",9} {"median",9} {"95th",9} {"slowest",9} {"proven",7} {"failed",7}");
        bool ok = true;
        var failures = new List<string>();
        for (int moves = 1; moves <= 5; moves++)
        {
            var (times, failed) = Measure(moves, count);
            Array.Sort(times);
            double mean = times.Average();
            ok &= failed.Count == 0 && (moves < 5 || mean <= SecondsGoal);
            o.WriteLine($"  {moves,7} {count,7} {Ms(mean),9} {Ms(times[count / 2]),9} {Ms(times[Math.Min(count - 1, count * 95 / 100)]),9} {Ms(times[^1]),9} {count - failed.Count,7} {failed.Count,7}");
            if (failed.Count > 0)
                failures.Add($"  minimum {moves}: {string.Join(", ", failed.Take(NamedFailures))}{(failed.Count > NamedFailures ? $" and {failed.Count - NamedFailures} more" : "")}");
        }
        if (failures.Count > 0)
        {
            o.WriteLine("not proven (seed: why):");
            foreach (var line in failures) o.WriteLine(line);
        }
        o.WriteLine($"goal: every space proven, and at five placements at most {SecondsGoal * 1000:F0} ms a space on the mean{(ok ? "" : " — not met")}");
        return ok ? 0 : 1;
    }

    /// <summary>The time of every seed's space, and the seeds whose space was not found or not proven, with why.</summary>
    private static (double[] Times, List<string> Failed) Measure(int moves, int count)
    {
        var request = new SpaceRequest(Rows, Cols, moves, SpaceFeatures.All);
        var times = new double[count];
        var failed = new List<string>();
        for (int seed = 1; seed <= count; seed++)
        {
            var watch = Stopwatch.StartNew();
            var row = SpaceMaker.Generate(request, seed);
            times[seed - 1] = watch.Elapsed.TotalSeconds;
            if (row == null)
            {
                failed.Add($"{seed}: none found");
                continue;
            }
            var proof = Solver.Solve(row, moves);
            if (proof.GaveUp) failed.Add($"{seed}: the solver gave up");
            else if (!proof.Solved) failed.Add($"{seed}: no solution within {moves}");
            else if (proof.Moves != moves) failed.Add($"{seed}: solved in {proof.Moves}");
        }
        return (times, failed);
    }

    private static string Ms(double seconds) => $"{seconds * 1000:F1} ms";
}
