using System.Diagnostics;
using GravityLanes.Game.solver;
using GravityLanes.Game.spaces;

namespace GravityLanes.App.Tools;

/// <summary>
/// bench spaces: endless spaces of every minimum from one to five placements on a 6x6 board with every
/// feature allowed, each timed as the player waits for it, then proven again by the solver outside the timing.
/// </summary>
public static class SpaceBench
{
    public const int Rows = 6, Cols = 6;
    /// <summary>The goal for one space of five placements, in seconds.</summary>
    public const double SecondsGoal = 0.5;

    public static int Report(int count, TextWriter o)
    {
        o.WriteLine($"spaces: {count} endless spaces per minimum, {Rows}x{Cols}, every feature allowed, seeds 1 to {count}");
        o.WriteLine($"  {"minimum",7} {"mean",9} {"median",9} {"95th",9} {"slowest",9} {"none found",10} {"proven",7}");
        bool ok = true;
        for (int moves = 1; moves <= 5; moves++)
        {
            var request = new SpaceRequest(Rows, Cols, moves, SpaceFeatures.All);
            var times = new double[count];
            int missing = 0, proven = 0;
            for (int seed = 1; seed <= count; seed++)
            {
                var watch = Stopwatch.StartNew();
                var row = SpaceMaker.Generate(request, seed);
                times[seed - 1] = watch.Elapsed.TotalSeconds;
                if (row == null) { missing++; continue; }
                if (Solver.Solve(row, moves).Moves == moves) proven++;
            }
            Array.Sort(times);
            double mean = times.Average();
            ok &= proven == count - missing && (moves < 5 || mean <= SecondsGoal);
            o.WriteLine($"  {moves,7} {Ms(mean),9} {Ms(times[count / 2]),9} {Ms(times[Math.Min(count - 1, count * 95 / 100)]),9} {Ms(times[^1]),9} {missing,10} {proven,7}");
        }
        o.WriteLine($"goal: every space found proven, and at five placements at most {SecondsGoal * 1000:F0} ms a space on the mean{(ok ? "" : " — not met")}");
        return ok ? 0 : 1;
    }

    private static string Ms(double seconds) => $"{seconds * 1000:F1} ms";
}
