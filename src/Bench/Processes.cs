using System.Diagnostics;
using System.Globalization;

namespace GravityLanes.App.Tools;

/// <summary>
/// The programs the bench starts as a player would, each a process of its own: the game (the one beside the
/// bench, or the build given with <c>--game</c>) and the bare window (beside that game when it was published
/// with it, else beside the bench). Their settings go to a folder of the bench's own, fresh for every start.
/// </summary>
public sealed class Processes(string? game) : IDisposable
{
    private static string Executable(string folder, string name) => Path.Combine(folder, OperatingSystem.IsWindows() ? name + ".exe" : name);

    public string Game { get; } = game ?? Executable(AppContext.BaseDirectory, "gravity-lanes");

    public string Bare => File.Exists(BesideGame) ? BesideGame : Executable(AppContext.BaseDirectory, "gravity-lanes-bare");

    private string BesideGame => Executable(Path.GetDirectoryName(Game)!, "gravity-lanes-bare");

    private readonly string _home = Path.Combine(Path.GetTempPath(), $"gravity-lanes-bench-{Environment.ProcessId}");
    private int _starts;

    /// <summary>What is missing to start both, or null.</summary>
    public string? Missing() =>
        !File.Exists(Game) ? $"no game at {Game}" : !File.Exists(Bare) ? $"no bare window at {Bare} (build it with: dotnet build -c Release src/Bench)" : null;

    /// <summary>A start of <paramref name="program"/>, its output read by the caller, on settings of its own.</summary>
    public Process Start(string program, IEnumerable<string> args, bool firstFrame = false, Action<Platform.KeyValueStore>? settings = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        var config = Path.Combine(_home, (++_starts).ToString(CultureInfo.InvariantCulture));
        start.Environment["XDG_CONFIG_HOME"] = config;
        if (settings != null)
        {
            var folder = Directory.CreateDirectory(Path.Combine(config, Platform.KeyValueStore.DefaultAppName)).FullName;
            var store = new Platform.KeyValueStore(Path.Combine(folder, Platform.KeyValueStore.FileName));
            settings(store);
            store.Flush();
        }
        if (firstFrame) start.Environment[Window.GameWindow.FirstFrameVariable] = "1";
        var process = Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync();
        return process;
    }

    /// <summary>How long a start may take to come to its first frame before it is given up.</summary>
    private static readonly TimeSpan FirstFrameLimit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Milliseconds from starting the program to its saying <c>first-frame</c>; null when it ended without, or
    /// did not say it in time (a build that does not know <see cref="Window.GameWindow.FirstFrameVariable"/>).
    /// </summary>
    public double? FirstFrame(string program, IEnumerable<string> args)
    {
        var watch = Stopwatch.StartNew();
        using var p = Start(program, args, firstFrame: true);
        var said = Task.Run(() =>
        {
            for (string? line = p.StandardOutput.ReadLine(); line != null; line = p.StandardOutput.ReadLine())
                if (line == "first-frame") return watch.Elapsed.TotalMilliseconds;
            return (double?)null;
        });
        if (!said.Wait(FirstFrameLimit)) p.Kill();
        p.WaitForExit();
        return said.IsCompletedSuccessfully ? said.Result : null;
    }

    /// <summary>Milliseconds from starting the program to its end, its output read all the while.</summary>
    public double Wall(string program, IEnumerable<string> args)
    {
        var watch = Stopwatch.StartNew();
        using var p = Start(program, args);
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// A running window after <paramref name="settle"/> seconds: its share of one core over the next
    /// <paramref name="seconds"/> (processor time over wall time) and its peak resident size (VmHWM) in MB; then it is stopped.
    /// </summary>
    public (double Share, double PeakMegabytes)? Settled(string program, IEnumerable<string> args, double settle, double seconds, Action<Platform.KeyValueStore>? settings = null)
    {
        using var p = Start(program, args, settings: settings);
        _ = p.StandardOutput.ReadToEndAsync();
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(settle));
            if (p.HasExited || ProcessorSeconds(p) is not { } before) return null;
            var wall = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            if (p.HasExited || ProcessorSeconds(p) is not { } after || PeakKilobytes(p.Id) is not { } peak) return null;
            return ((after - before) / wall.Elapsed.TotalSeconds, peak / 1024.0);
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
    }

    /// <summary>User and system time of a process so far (its threads' and the graphics driver's alike).</summary>
    public static double? ProcessorSeconds(Process p)
    {
        try
        {
            p.Refresh();
            return p.TotalProcessorTime.TotalSeconds;
        }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>A process's peak resident size (VmHWM) in kB, from /proc (Linux).</summary>
    public static long? PeakKilobytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return null;
    }

    public static double Median(List<double> values)
    {
        values.Sort();
        return values.Count % 2 == 1 ? values[values.Count / 2] : (values[values.Count / 2 - 1] + values[values.Count / 2]) / 2;
    }

    public void Dispose()
    {
        try { if (Directory.Exists(_home)) Directory.Delete(_home, recursive: true); }
        catch (IOException) { }
    }
}
