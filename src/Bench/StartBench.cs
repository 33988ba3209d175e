using GravityLanes.Game.level;
using System.Diagnostics;
using System.Globalization;
using GravityLanes.App.Window;
using Raylib_cs;

namespace GravityLanes.App.Tools;

/// <summary>
/// How long a start takes: from the process starting to its first frame on screen, the game's own start
/// (its stored level on a fresh profile) beside a bare window that opens and draws one line of text, each
/// run as a process of its own several times.
/// </summary>
public static class StartBench
{
    public const double Goal = 1.3;
    private const string Child = "start-child";

    public sealed record Result(double BareMs, double GameMs, int Runs)
    {
        public double Ratio => GameMs / BareMs;
    }

    public static Result? Run(int runs, TextWriter stderr)
    {
        if (!DisplayCheck.HasDisplay())
        {
            stderr.WriteLine("bench: no display, so the start is not measured (run it under xvfb-run)");
            return null;
        }
        var bare = new List<double>();
        var game = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            if (Measure("bare", stderr) is not { } b || Measure("game", stderr) is not { } g) return null;
            bare.Add(b);
            game.Add(g);
        }
        return new Result(Median(bare), Median(game), runs);
    }

    public const double ToolGoal = 1.2;

    /// <summary>
    /// A tool's start: the wall time of <c>levels solve 877</c> beside <c>--help</c>, each a process of its own,
    /// the medians of <paramref name="runs"/>; no display is needed.
    /// </summary>
    public static Result Tools(int runs)
    {
        var help = new List<double>();
        var solve = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            help.Add(Wall("--help"));
            solve.Add(Wall("levels", "solve", "877"));
        }
        return new Result(Median(help), Median(solve), runs);
    }

    private static double Wall(params string[] args)
    {
        var self = Environment.ProcessPath!;
        // The game beside the bench, run the way the bench itself was: by its launcher or by the host.
        bool hosted = Path.GetFileNameWithoutExtension(self) == "dotnet";
        var game = hosted ? self : Path.Combine(AppContext.BaseDirectory, Path.GetFileNameWithoutExtension(typeof(GameWindow).Assembly.Location));
        var start = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (hosted) start.ArgumentList.Add(typeof(GameWindow).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        _ = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>Runs one start in a process of its own; null (and a line said) when it did not come to a frame.</summary>
    private static double? Measure(string what, TextWriter stderr)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run through the host as a player's start does.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(StartBench).Assembly.Location);
        foreach (var a in new[] { Child, what }) start.ArgumentList.Add(a);
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "gravity-lanes-bench-" + Environment.ProcessId);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0 && double.TryParse(output.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double ms)) return ms;
        stderr.WriteLine($"bench: the {what} start did not come to a frame (exit {p.ExitCode}): {p.StandardError.ReadToEnd().Trim()}");
        return null;
    }

    /// <summary>In the child: one start, then the milliseconds from the process's start to its first frame.</summary>
    public static int RunChild(string what, LevelTable table, TextWriter stdout)
    {
        double? ms = null;
        void Stamp() => ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        if (what == "bare")
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(FrameBench.Width, FrameBench.Height, "bare");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawText("Gravity Lanes", 20, 20, 20, Color.White);
            Raylib.EndDrawing();
            Stamp();
            Raylib.CloseWindow();
        }
        else
        {
            var options = new WindowOptions { Width = FrameBench.Width, Height = FrameBench.Height };
            // A fresh profile in memory: nothing of the player's is read or written.
            GameWindow.Run(options, table, store: null, afterFirstFrame: Stamp);
        }
        if (ms == null) return 1;
        stdout.WriteLine(ms.Value.ToString("F1", CultureInfo.InvariantCulture));
        return 0;
    }
}
