using System.Diagnostics;
using GravityLanes.Game.level;
using GravityLanes.Game.solver;
using GravityLanes.App.Tools.Harness;

namespace GravityLanes.App.Tools;

/// <summary>bench: how fast the solver, the simulator, a frame and (when asked) the level generator and the space maker run on this machine.</summary>
public static class BenchVerb
{
    public static int Run(string[] args, LevelTable table, TextWriter stdout, TextWriter stderr)
    {
        // The start bench's own children: one start each, in a process of their own.
        if (args is ["start-child", "bare" or "game"]) return StartBench.RunChild(args[1], table, stdout);
        if (BenchRequest.Read(args, out var problem) is not { What: var what, Rounds: var rounds, Count: var count }) return ToolVerbs.Usage(stderr, "bench: " + problem);
        if (what == "generate") return Generate(stdout, stderr);
        if (what == "spaces") return SpaceBench.Report(count, stdout);
        if (what is "solver" or "all") Solvers(table, rounds, stdout);
        if (what is "frame" or "all") Frame(table, stdout, stderr);
        if (what is "start" or "all") Start(stdout, stderr);
        return 0;
    }

    private static void Start(TextWriter stdout, TextWriter stderr)
    {
        var tools = StartBench.Tools(7);
        stdout.WriteLine($"a tool's start (median of {tools.Runs}): levels solve 877 {tools.GameMs:F0} ms; --help {tools.BareMs:F0} ms; " +
            $"ratio {tools.Ratio:F2} (goal: at most {StartBench.ToolGoal:F1}){(tools.Ratio <= StartBench.ToolGoal ? "" : " — not met")}");
        var result = StartBench.Run(7, stderr);
        if (result == null) return;
        stdout.WriteLine($"start to the first frame ({FrameBench.Width}x{FrameBench.Height}, median of {result.Runs}): {result.GameMs:F0} ms; " +
            $"a bare window's: {result.BareMs:F0} ms; ratio {result.Ratio:F2} (goal: at most {StartBench.Goal:F1}){(result.Ratio <= StartBench.Goal ? "" : " — not met")}");
    }

    private static void Frame(LevelTable table, TextWriter stdout, TextWriter stderr)
    {
        var result = FrameBench.Run(table, 300, stderr);
        if (result == null) return;
        stdout.WriteLine($"frame, mid-turn on level 190 ({FrameBench.Width}x{FrameBench.Height}): {result.GameMs:F2} ms of processor time per frame; " +
            $"a bare window that clears and draws a line of text: {result.BareMs:F2} ms; ratio {result.Ratio:F1} (goal: at most {FrameBench.Goal:F1}){(result.Ratio <= FrameBench.Goal ? "" : " — not met")}");
        stdout.WriteLine($"frame, settled on level 190 at 60 frames a second: {result.GameSettledMs:F2} ms of processor time per display frame; " +
            $"the bare window's: {result.BareSettledMs:F2} ms; ratio {result.SettledRatio:F2} (goal: at most {FrameBench.SettledGoal:F1}){(result.SettledRatio <= FrameBench.SettledGoal ? "" : " — not met")}");
    }

    /// <summary>The whole table from the recorded seed, timed, and compared with the committed table; nothing is written.</summary>
    private static int Generate(TextWriter stdout, TextWriter stderr)
    {
        var root = Levels.LevelToolVerbs.RepoRoot();
        if (root == null) { stderr.WriteLine("gravity-lanes bench: generate: not inside a checkout, so there is no recorded seed"); return 1; }
        int seed = Levels.LevelToolVerbs.RecordedSeed(root);
        var watch = Stopwatch.StartNew();
        var table = Levels.LevelTableBuilder.Generate(seed);
        watch.Stop();
        var committed = LevelTableFile.ReadEmbedded("levels.txt").TrimEnd('\n').Split('\n');
        bool same = table.Findings.Count == 0 && Enumerable.Range(1, LevelTable.LevelCount).All(l => table.Lines.TryGetValue(l, out var line) && line == committed[l - 1]);
        stdout.WriteLine($"levels generate from seed {seed}: {watch.Elapsed.TotalSeconds:F1} s on {Environment.ProcessorCount} cores (goal: at most 30 s on 8); "
            + (same ? "the committed table, byte for byte" : "NOT the committed table"));
        return same ? 0 : 1;
    }

    private static void Solvers(LevelTable table, int rounds, TextWriter stdout)
    {
        SolverBench.Report(table, rounds, stdout);

        var hard = table.Row(190);
        var line = hard + "\t" + string.Concat(LevelFormat.SplitHints(hard.Hints).Select(h => h[..4]));
        Simulator.RunCase(table, line, true);
        int cases = 2000;
        var sim = Stopwatch.StartNew();
        for (int i = 0; i < cases; i++) Simulator.RunCase(table, line, true);
        sim.Stop();
        stdout.WriteLine($"simulate level 190's five-placement solution: {cases / sim.Elapsed.TotalSeconds:N0} cases/s");
    }
}
