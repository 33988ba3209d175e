using System.Diagnostics;

namespace GravityLanes.App.Tools;

/// <summary>
/// <c>bench</c> from the game: the benches are a program of their own (<c>gravity-lanes-bench</c>, built beside
/// the game, never shipped with it), run here with the same arguments once they read.
/// </summary>
public static class BenchProgram
{
    public const string Name = "gravity-lanes-bench";

    /// <summary>The bench's own launcher, in the game's folder.</summary>
    public static string AppHost => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? Name + ".exe" : Name);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (BenchRequest.Read(args, out var problem) == null) return ToolVerbs.Usage(stderr, "bench: " + problem);
        if (StartInfo() is not { } start)
        {
            stderr.WriteLine($"gravity-lanes: bench: the bench is not built beside the game (no {AppHost}); build it with: dotnet build -c Release src/Bench");
            return 1;
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        bool console = ReferenceEquals(stdout, Console.Out) && ReferenceEquals(stderr, Console.Error);
        start.RedirectStandardOutput = start.RedirectStandardError = !console;
        using var bench = Process.Start(start)!;
        if (!console)
            Task.WaitAll(Pump(bench.StandardOutput, stdout), Pump(bench.StandardError, stderr));
        bench.WaitForExit();
        return bench.ExitCode;
    }

    /// <summary>The bench's launcher, else its library run by the host running the game; null when the bench is not there.</summary>
    private static ProcessStartInfo? StartInfo()
    {
        var library = Path.Combine(AppContext.BaseDirectory, Name + ".dll");
        if (!File.Exists(library)) return null;
        if (File.Exists(AppHost)) return new ProcessStartInfo(AppHost) { UseShellExecute = false };
        var host = Environment.ProcessPath;
        if (host == null || Path.GetFileNameWithoutExtension(host) != "dotnet") return null;
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        start.ArgumentList.Add(library);
        return start;
    }

    private static async Task Pump(StreamReader from, TextWriter to)
    {
        var buffer = new char[4096];
        int read;
        while ((read = await from.ReadAsync(buffer)) > 0)
        {
            to.Write(buffer, 0, read);
            to.Flush();
        }
    }
}
