/*
 * Carries out one bench request and returns the exit code. The table rebuild and the space maker
 * return straight from the dispatch, and the solver figures are printed as they are taken. The
 * start and frame benches instead run the game and a bare window as separate processes and add to
 * one shared list of figures, which is printed as a table after the last of them has run. A
 * measurement that can't be taken is reported or left out, and the rest still run.
 */
using System.Diagnostics;
using GravityLanes.Game.level;
using GravityLanes.Game.solver;
using GravityLanes.App.Tools.Harness;
using GravityLanes.App.Window;

namespace GravityLanes.App.Tools;

/// <summary>bench: how fast the solver, the simulator, a frame and (when asked) the level generator and the space maker run on this machine.</summary>
public static class BenchVerb
{
    /// <summary>
    /// The exit code tells whether the bench could run, not whether goals were met: a missed goal
    /// in the figures still gives 0, while a missing program or a regenerated table that differs
    /// gives 1.
    /// </summary>
    public static int Run(string[] args, LevelTable table, TextWriter stdout, TextWriter stderr)
    {
        if (BenchRequest.Read(args, out var problem) is not { What: var what, Rounds: var rounds, Count: var count, Game: var gamePath }) return ToolVerbs.Usage(stderr, "bench: " + problem);
        if (what == "generate") return Generate(stdout, stderr);
        if (what == "spaces") return SpaceBench.Report(count, stdout);
        if (what is "solver" or "all") Solvers(table, rounds, stdout);
        // Returns before the programs are looked for, so the solver bench needs neither a built
        // game nor a display.
        if (what == "solver") return 0;
        // Only a request for the frame alone stops here. The start bench and the full run go on,
        // because the cold solve and the archive size are taken without a display.
        if (what == "frame" && !DisplayCheck.HasDisplay())
        {
            stderr.WriteLine(NoDisplay);
            return 0;
        }
        // Disposal deletes the temporary settings folder that the started programs were given,
        // also on the early return below.
        using var programs = new Processes(gamePath);
        if (programs.Missing() is { } missing)
        {
            stderr.WriteLine("gravity-lanes-bench: " + missing);
            return 1;
        }
        stdout.WriteLine($"what a player gets: {programs.Game} against {programs.Bare}");
        var figures = new List<Figure>();
        if (what is "start" or "all") Start(programs, figures, stdout, stderr);
        if (what is "frame" or "all") Frame(table, programs, figures, stdout, stderr);
        figures.Add(Archive());
        stdout.WriteLine();
        Figure.Print(figures, stdout);
        return 0;
    }

    private static void Start(Processes programs, List<Figure> figures, TextWriter stdout, TextWriter stderr)
    {
        if (!DisplayCheck.HasDisplay()) stderr.WriteLine("bench: no display, so the start is not measured (run it under xvfb-run)");
        else if (StartBench.FirstFrame(programs, stderr) is { } start)
            figures.Add(new Figure($"start to the first frame (median of {StartBench.Pairs} pairs)", start.Game, start.Bare, "ms", "the bare window", StartBench.Goal));
        // Taken whether or not the first frame could be measured.
        var solve = StartBench.Solve(programs);
        figures.Add(new Figure($"`solve` of a 6x6 board, none in {StartBench.SolveDepth}, cold (median of {StartBench.SolveRuns})", solve.Cold, solve.Warm, "ms", "the same search warm", StartBench.SolveGoal));
        stdout.WriteLine("start: measured");
    }

    private static void Frame(LevelTable table, Processes programs, List<Figure> figures, TextWriter stdout, TextWriter stderr)
    {
        // Reached without a display in a full run, where the figures already gathered must still
        // be printed; hence a return and not a failure.
        if (!DisplayCheck.HasDisplay())
        {
            stderr.WriteLine(NoDisplay);
            return;
        }
        if (FrameBench.Run(table, programs, stderr) is { } frame)
        {
            stdout.WriteLine($"  the glides' {frame.Frames} frames painted the still picture {frame.Paints} times");
            figures.Add(new Figure($"a drawn frame, {FrameBench.Glides} whole glides on level 190 ({frame.Frames} frames)", frame.GameMs, frame.BareMs, "ms of processor", "the bare window", FrameBench.Goal));
        }
        foreach (var (w, h, pixels) in FrameBench.Compare(table, [(600, 1000), (360, 640), (1400, 800)]))
            stdout.WriteLine($"  the still picture against drawing it all, two glides at {w}x{h}: at most {pixels:N0} of {w * h:N0} pixels differ in a frame (the slow life: stars, spirals and breathing rings, painted 8 times a second)");
        // The two windows run one after the other, each stopped before the call returns, so
        // neither adds load to the other's measurement.
        var game = programs.Settled(programs.Game, ["--level", "190", "--size", $"{FrameBench.Width}x{FrameBench.Height}"], SettledSettle, SettledSeconds, Played);
        var bare = programs.Settled(programs.Bare, ["run"], SettledSettle, SettledSeconds);
        // Both figures need both windows, so one null drops the pair.
        if (game is not { } g || bare is not { } b)
        {
            stderr.WriteLine("bench: a window ended before it was measured, so the settled board is not measured");
            return;
        }
        figures.Add(new Figure("peak memory, a settled board (VmHWM)", g.PeakMegabytes, b.PeakMegabytes, "MB", "the bare window", MemoryGoal));
        // The share is a fraction of one core: 0.1 s of processor time over 5 s is 0.02, shown as
        // 2 %. It is judged by itself against the goal, so the bare window's share appears only as
        // text.
        figures.Add(new Figure($"a settled board's share of a core, over {SettledSeconds:F0} s", g.Share * 100, null, "%", $"the bare window drawing every frame: {b.Share * 100:F1} %", ShareGoal, Absolute: true));
        stdout.WriteLine("frame: measured");
    }

    /// <summary>A player's settings past level 190, its instruction pages seen and the free hint not due: level 190 opens on its board at rest.</summary>
    private static void Played(Platform.KeyValueStore store)
    {
        store.SetInt(Game.flow.StoreKeys.LevelOpened, 200);
        store.SetInt(Game.flow.StoreKeys.RateUs, 1);
        store.SetString(Game.flow.StoreKeys.HintTimer, "01-01-2099 12:00:00 PM");
    }

    private const string NoDisplay = "bench: no display, so the frame is not measured, nor the settled board (run it under xvfb-run to measure them under a software renderer)";

    /// <summary>
    /// The units differ: memory is a ratio to the bare window, the share is a percentage of a core,
    /// and the archive is in megabytes.
    /// </summary>
    public const double MemoryGoal = 1.3, ShareGoal = 3, ArchiveGoal = 15;
    private const double SettledSettle = 5, SettledSeconds = 5;

    /// <summary>The linux archive in the checkout's dist folder, if the release script made one.</summary>
    private static Figure Archive()
    {
        var root = Levels.LevelToolVerbs.RepoRoot();
        var dist = root == null ? null : Path.Combine(root, "dist");
        // GetFiles throws on a folder that does not exist, hence the check first. Of several
        // archives the one written last counts.
        var archive = dist != null && Directory.Exists(dist)
            ? new DirectoryInfo(dist).GetFiles("gravity-lanes-*-linux-x64.tar.gz").OrderByDescending(f => f.LastWriteTimeUtc).FirstOrDefault()
            : null;
        // A null measurement prints as "not measured" with no verdict. Sizes are in decimal
        // megabytes: 12,340,000 bytes show as 12.3 MB.
        return archive == null
            ? new Figure("the linux archive", null, null, "MB", "none in dist/ (build/release.sh makes it)", ArchiveGoal, Absolute: true)
            : new Figure($"the linux archive ({archive.Name})", archive.Length / 1e6, null, "MB", "", ArchiveGoal, Absolute: true);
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
        // The final newline is trimmed so that the split leaves no empty last entry. Level 1 is
        // then entry 0.
        var committed = LevelTableFile.ReadEmbedded("levels.txt").TrimEnd('\n').Split('\n');
        // A level missing from the generated lines counts as a difference, as does any finding of
        // the builder.
        bool same = table.Findings.Count == 0 && Enumerable.Range(1, LevelTable.LevelCount).All(l => table.Lines.TryGetValue(l, out var line) && line == committed[l - 1]);
        stdout.WriteLine($"levels generate from seed {seed}: {watch.Elapsed.TotalSeconds:F1} s on {Environment.ProcessorCount} cores (goal: at most 30 s on 8); "
            + (same ? "the committed table, byte for byte" : "NOT the committed table"));
        return same ? 0 : 1;
    }

    private static void Solvers(LevelTable table, int rounds, TextWriter stdout)
    {
        SolverBench.Report(table, rounds, stdout);

        var hard = table.Row(190);
        // Each hint gives its first four characters, the two taps of one placement, so five hints
        // make a string of 20.
        var line = hard + "\t" + string.Concat(LevelFormat.SplitHints(hard.Hints).Select(h => h[..4]));
        // One untimed call keeps first-call costs such as compilation out of the rate below.
        Simulator.RunCase(table, line, true);
        int cases = 2000;
        var sim = Stopwatch.StartNew();
        for (int i = 0; i < cases; i++) Simulator.RunCase(table, line, true);
        sim.Stop();
        stdout.WriteLine($"simulate level 190's five-placement solution: {cases / sim.Elapsed.TotalSeconds:N0} cases/s");
    }
}
