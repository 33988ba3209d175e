using System.Diagnostics;
using GravityLanes.App;

namespace GravityLanes.Tests.Tools;

/// <summary>
/// <c>bench</c> is a program of its own beside the game: the game reads the arguments, then runs it with the
/// same ones, or says in one line how to build it.
/// </summary>
public class BenchForwardTests
{
    [Theory]
    [InlineData("bench")]
    [InlineData("bench solver --rounds 3")]
    [InlineData("bench generate")]
    public void Without_the_bench_beside_the_game_one_line_says_how_to_build_it(string commandLine)
    {
        // The test assembly's folder holds the game but not the bench, as a release of the game does.
        Assert.False(File.Exists(Path.Combine(AppContext.BaseDirectory, "gravity-lanes-bench.dll")));
        var o = new StringWriter();
        var e = new StringWriter();

        int code = Entry.Run(commandLine.Split(' '), new StringReader(""), o, e);

        Assert.Equal(1, code);
        Assert.Equal("", o.ToString());
        var lines = e.ToString().TrimEnd('\n').Split('\n');
        var line = Assert.Single(lines);
        Assert.StartsWith("gravity-lanes: bench:", line);
        Assert.Contains(Path.Combine(AppContext.BaseDirectory, "gravity-lanes-bench"), line);
        Assert.Contains("dotnet build", line);
    }

    [Fact]
    public async Task The_game_built_with_the_solution_runs_the_bench_beside_it_with_the_same_arguments()
    {
        // This test assembly lives in tests/GravityLanes.Tests/bin/CONFIG/TFM; the solution builds the game, and the bench beside it, in src/App/bin/CONFIG/TFM.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name, config = here.Parent!.Name;
        var root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var game = Path.Combine(root, "src", "App", "bin", config, tfm, "gravity-lanes.dll");
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(game)!, "gravity-lanes-bench.dll")), "no bench beside " + game + ": build the solution (dotnet build GravityLanes.slnx builds the bench beside the game)");

        var dotnet = Environment.ProcessPath!;
        if (Path.GetFileNameWithoutExtension(dotnet) != "dotnet") dotnet = Window.Xvfb.Find("dotnet")!;
        var start = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { game, "bench", "frame" }) start.ArgumentList.Add(a);
        // No display: the frame bench says so and measures nothing, which is quick and only the bench says.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(start)!;
        var reading = Task.WhenAll(p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await p.WaitForExitAsync(limit.Token);
        var (output, errors) = ((await reading)[0], (await reading)[1]);

        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {errors}");
        Assert.Equal("", output);
        Assert.Contains("bench: no display, so the frame is not measured", errors);
    }
}
