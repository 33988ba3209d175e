using System.Diagnostics;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Window;

/// <summary>
/// The short form of tests/window-monkey.sh: random clicks, drags, wheel turns, keys and window sizes from
/// 540x900 up sent to the real window through the X server. The window has five seconds to show it still
/// draws, as the suite runs beside other tests that load the machine.
/// </summary>
public class WindowMonkeyTests
{
    [NeedsXdotoolFact]
    public void Two_hundred_random_events_leave_the_window_running_and_drawing()
    {
        using var dir = new TempDir();
        var dll = Path.Combine(AppContext.BaseDirectory, "gravity-lanes.dll");
        var script = Path.Combine(RepoRoot(), "tests", "window-monkey.sh");
        var start = new ProcessStartInfo(Xvfb.RunPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in Xvfb.Args("1920x1080x24").Concat(new[] { "bash", script, "--seed", "5", "--events", "200", "--game", dll, "--out", dir.Path, "--min", "540x900", "--patience", "5" }))
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the window monkey did not finish within three minutes");
        }
        string said = output.Result + errors.Result;
        Assert.True(process.ExitCode == 0, said);
        Assert.Contains("window-monkey: no failure: 200 events", said);
        Assert.DoesNotContain("unforeseen", File.ReadAllText(dir.File("game.log")));
        if (File.Exists(dir.File("last.png")))
        {
            var last = PngImage.Read(dir.File("last.png"));
            Assert.Equal((1920, 1080), (last.Width, last.Height));
        }
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "GravityLanes.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the checkout's root was not found above " + AppContext.BaseDirectory);
    }
}
