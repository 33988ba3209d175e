using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using GravityLanes.Game.level;
using GravityLanes.Game.solver;

namespace GravityLanes.App.Tools;

/// <summary>One board the solver bench searches: a table level or a level line, and the depth searched.</summary>
public sealed record BenchBoard(string Name, LevelRow Row, int Depth);

/// <summary>
/// bench solver: the pruned solver beside the plain breadth-first search it replaced (the reference), on the
/// same boards in the same run — positions stored, time and peak memory — and the slowest level of the table.
/// Times come from BenchmarkDotNet, in this process (the median of the rounds, each round as many calls as
/// fill a tenth of a second, after a warm-up that brings the code to its final compilation); only the plain
/// search on the 6x6 boards is timed once by a stopwatch: one run of it takes half a minute, and
/// BenchmarkDotNet's warm-up and rounds would take a quarter of an hour.
/// </summary>
public static class SolverBench
{
    /// <summary>
    /// Three 6x6 boards of ten, eleven and twelve pieces whose rings no five placements cover (a random walk of
    /// eight placements put the pieces there): the plain search explores millions of positions to prove it.
    /// </summary>
    public static readonly (string Name, string Line)[] Crowded =
    {
        ("6x6 board A, 10 pieces", "66a71150010|11121415223233344145|5431|62354461123342|11|14||||||||63|"),
        ("6x6 board B, 11 pieces", "66b80051101|1114153541424651536263||4342556315132336||||2664|||3124|34|16||45"),
        ("6x6 board C, 12 pieces", "66c91050011|111321222326313246535665|25|162311462255425641|62||||33|13Re51Da|12|||61|15"),
    };

    /// <summary>Goals: the share of the reference's positions and time, the time and memory of a 6x6 board, the slowest table level.</summary>
    public const double ShareGoal = 1.0 / 20;
    public const double CrowdedSecondsGoal = 2, CrowdedMegabytesGoal = 300, TableMillisecondsGoal = 100;

    public static IReadOnlyList<BenchBoard> Boards(LevelTable table)
    {
        var list = new List<BenchBoard>();
        foreach (int level in new[] { 190, 860, 881 }) list.Add(new BenchBoard($"level {level}", table.Row(level), Solver.DefaultDepth));
        list.Add(new BenchBoard("proof of level 190", table.Row(190), 4));
        foreach (var (name, line) in Crowded) list.Add(new BenchBoard(name, LevelRow.Parse(line), 5));
        return list;
    }

    /// <summary>What one search came to: its answer and positions stored, its time, and the peak of the heap above what it was before.</summary>
    public sealed record Run(SolveResult Result, double Milliseconds, double Megabytes);

    public static void Report(LevelTable table, int rounds, TextWriter o)
    {
        var boards = Boards(table);
        o.WriteLine("solver: the plain breadth-first search (the reference) -> the pruned search, on the same boards in this run");
        o.WriteLine($"  {"board",-24} {"depth",5} {"answer",-7} {"positions",-31} {"time",-31} {"peak heap",-20}");
        var times = Time(boards, rounds);
        bool shares = true, crowded = true;
        foreach (var board in boards)
        {
            bool large = board.Name.StartsWith("6x6");
            var plain = Measure(() => PlainSolver.Solve(board.Row, board.Depth, long.MaxValue));
            var mine = Measure(() => Solver.Solve(board.Row, board.Depth, long.MaxValue));
            if ((plain.Result.Moves, plain.Result.Hints) != (mine.Result.Moves, mine.Result.Hints))
                throw new InvalidOperationException($"{board.Name}: the pruned search answers {mine.Result.Moves} {mine.Result.Hints}, the plain one {plain.Result.Moves} {plain.Result.Hints}");
            double ms = times[(nameof(PrunedRuns), board.Name)];
            double plainMs = large ? plain.Milliseconds : times[(nameof(PlainRuns), board.Name)];
            double positionShare = (double)mine.Result.States / plain.Result.States, timeShare = ms / plainMs;
            shares &= positionShare <= ShareGoal && timeShare <= ShareGoal;
            if (large) crowded &= ms <= CrowdedSecondsGoal * 1000 && mine.Megabytes <= CrowdedMegabytesGoal;
            string answer = mine.Result.Solved ? $"{mine.Result.Moves}" : "none";
            o.WriteLine($"  {board.Name,-24} {board.Depth,5} {answer,-7} {$"{plain.Result.States:N0} -> {mine.Result.States:N0} ({Share(positionShare)})",-31} "
                + $"{$"{Time(plainMs)} -> {Time(ms)} ({Share(timeShare)})",-31} {$"{Megabytes(plain.Megabytes)} -> {Megabytes(mine.Megabytes)}",-20}");
        }
        o.WriteLine($"  goals: at most {Share(ShareGoal)} of the reference's positions and time on every board: {(shares ? "met" : "not met")}; "
            + $"each 6x6 board under {CrowdedSecondsGoal:N0} s and {CrowdedMegabytesGoal:N0} MB: {(crowded ? "met" : "not met")}");
        o.WriteLine("  (time: median of the rounds by BenchmarkDotNet; the reference on the 6x6 boards: one run. Peak heap: the most the managed heap"
            + " held above its size before the search, read every millisecond)");

        var (slowest, slowMs, total) = Table(table);
        o.WriteLine($"  every level of the table at depth {Solver.DefaultDepth}: {Time(total)} in all, the slowest level {slowest} at {Time(slowMs)} "
            + $"(goal: none above {TableMillisecondsGoal:N0} ms){(slowMs <= TableMillisecondsGoal ? "" : " — not met")}");
    }

    private static string Megabytes(double mb) => mb >= 10 ? $"{mb:N0} MB" : $"{mb:N1} MB";

    private static string Share(double share) => share <= 0 ? "0" : share >= 1 ? $"{share:N1}x" : $"1/{1 / share:N0}";
    private static string Time(double ms) => ms >= 1000 ? $"{ms / 1000:N1} s" : ms >= 10 ? $"{ms:N0} ms" : $"{ms:N2} ms";

    /// <summary>One run: its answer, its time by a stopwatch, and the peak of the managed heap above where it started.</summary>
    private static Run Measure(Func<SolveResult> search)
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        long before = GC.GetTotalMemory(true), peak = before;
        using var done = new ManualResetEventSlim();
        var watcher = new Thread(() =>
        {
            while (!done.Wait(1)) peak = Math.Max(peak, GC.GetTotalMemory(false));
        })
        { IsBackground = true, Name = "bench heap watch" };
        watcher.Start();
        var watch = Stopwatch.StartNew();
        var result = search();
        watch.Stop();
        peak = Math.Max(peak, GC.GetTotalMemory(false));
        done.Set();
        watcher.Join();
        return new Run(result, watch.Elapsed.TotalMilliseconds, Math.Max(0, peak - before) / 1e6);
    }

    /// <summary>Every level of the table once at the solve verb's depth (after a warm-up of each): the slowest and the sum.</summary>
    private static (int Level, double Milliseconds, double Total) Table(LevelTable table)
    {
        int slowest = 0;
        double most = 0, total = 0;
        for (int level = 1; level <= LevelTable.LevelCount; level++)
        {
            var row = table.Row(level);
            Solver.Solve(row);
            var watch = Stopwatch.StartNew();
            Solver.Solve(row);
            double ms = watch.Elapsed.TotalMilliseconds;
            total += ms;
            if (ms > most) (slowest, most) = (level, ms);
        }
        return (slowest, most, total);
    }

    /// <summary>Median times in milliseconds by BenchmarkDotNet, in this process: the pruned search on every board, the plain one on all but the 6x6 boards.</summary>
    private static Dictionary<(string Search, string Board), double> Time(IReadOnlyList<BenchBoard> boards, int rounds)
    {
        PrunedRuns.All = boards;
        var job = Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithLaunchCount(1).WithWarmupCount(3)
            .WithIterationCount(Math.Max(3, rounds)).WithIterationTime(Perfolizer.Horology.TimeInterval.FromMilliseconds(100));
        var config = ManualConfig.CreateEmpty().AddJob(job).AddLogger(NullLogger.Instance)
            .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "gravity-lanes-bench")).WithOptions(ConfigOptions.DisableLogFile);
        var times = new Dictionary<(string, string), double>();
        foreach (var summary in BenchmarkRunner.Run(new[] { typeof(PrunedRuns), typeof(PlainRuns) }, config))
            foreach (var report in summary.Reports)
            {
                var name = (string)report.BenchmarkCase.Parameters[nameof(PrunedRuns.Board)];
                if (report.ResultStatistics is { } stats) times[(report.BenchmarkCase.Descriptor.Type.Name, name)] = stats.Median / 1e6;
            }
        foreach (var board in boards)
            if (!times.ContainsKey((nameof(PrunedRuns), board.Name)) || (!board.Name.StartsWith("6x6") && !times.ContainsKey((nameof(PlainRuns), board.Name))))
                throw new InvalidOperationException($"BenchmarkDotNet gave no time for {board.Name}");
        return times;
    }
}

/// <summary>The pruned solver on each bench board, for BenchmarkDotNet.</summary>
public class PrunedRuns
{
    internal static IReadOnlyList<BenchBoard> All = Array.Empty<BenchBoard>();

    public static IEnumerable<string> Names => All.Select(b => b.Name);

    [ParamsSource(nameof(Names))]
    public string Board { get; set; } = "";

    private BenchBoard _board = null!;

    [GlobalSetup]
    public void Setup() => _board = All.First(b => b.Name == Board);

    [Benchmark]
    public int Solve() => Solver.Solve(_board.Row, _board.Depth, long.MaxValue).Moves;
}

/// <summary>The plain search, the reference, on the bench boards of the table (the 6x6 boards take too long for rounds).</summary>
public class PlainRuns
{
    public static IEnumerable<string> Names => PrunedRuns.All.Where(b => !b.Name.StartsWith("6x6")).Select(b => b.Name);

    [ParamsSource(nameof(Names))]
    public string Board { get; set; } = "";

    private BenchBoard _board = null!;

    [GlobalSetup]
    public void Setup() => _board = PrunedRuns.All.First(b => b.Name == Board);

    [Benchmark]
    public int Solve() => PlainSolver.Solve(_board.Row, _board.Depth, long.MaxValue).Moves;
}
