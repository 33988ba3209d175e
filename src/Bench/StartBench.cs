using System.Diagnostics;
using GravityLanes.Game.level;
using GravityLanes.Game.solver;

namespace GravityLanes.App.Tools;

/// <summary>
/// How long a start takes, as a player sees it: the game's executable from its process starting to its first
/// frame on screen (a first start: the story is its first frame) beside the bare window's, in pairs one after
/// the other; and a command-line search, cold, as a whole process, beside the same search warm in this process.
/// </summary>
public static class StartBench
{
    public const double Goal = 1.1, SolveGoal = 1.5;
    public const int Pairs = 9, SolveRuns = 7;

    /// <summary>The 6x6 board that no five placements solve (the solver bench's board A), as the solve verb takes it.</summary>
    public const string SolveLine = "66a71150010|11121415223233344145|5431|62354461123342|11|14||||||||63|";
    public const int SolveDepth = 5;

    /// <summary>The medians, in ms, of the game's starts and the bare window's; null (and the line said) when one did not come to a frame.</summary>
    public static (double Game, double Bare)? FirstFrame(Processes programs, TextWriter stderr)
    {
        var bare = new List<double>();
        var game = new List<double>();
        for (int i = 0; i < Pairs; i++)
        {
            if (programs.FirstFrame(programs.Bare, ["first-frame"]) is not { } b || programs.FirstFrame(programs.Game, []) is not { } g)
            {
                stderr.WriteLine("bench: a start did not come to its first frame, so the start is not measured");
                return null;
            }
            bare.Add(b);
            game.Add(g);
        }
        return (Processes.Median(game), Processes.Median(bare));
    }

    /// <summary>The median wall time of <c>solve</c> as a process of its own, and the median of the same search warm in this process, in ms.</summary>
    public static (double Cold, double Warm) Solve(Processes programs)
    {
        var cold = new List<double>();
        for (int i = 0; i < SolveRuns; i++) cold.Add(programs.Wall(programs.Game, ["solve", SolveLine, "--depth", SolveDepth.ToString()]));
        var row = LevelRow.Parse(SolveLine);
        var warm = new List<double>();
        for (int i = 0; i < SolveRuns + 3; i++)
        {
            var watch = Stopwatch.StartNew();
            Solver.Solve(row, SolveDepth, long.MaxValue);
            if (i >= 3) warm.Add(watch.Elapsed.TotalMilliseconds);
        }
        return (Processes.Median(cold), Processes.Median(warm));
    }
}
