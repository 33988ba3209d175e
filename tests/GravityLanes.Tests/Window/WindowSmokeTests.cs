using System.Diagnostics;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Window;

/// <summary>A test that needs a virtual X display; skipped, with the reason, where xvfb-run is not installed.</summary>
public sealed class NeedsXvfbFactAttribute : FactAttribute
{
    public NeedsXvfbFactAttribute()
    {
        if (Xvfb.RunPath == null)
            Skip = "xvfb-run is not on PATH, so no display can be had for the window (install xvfb and xauth to run this test)";
    }
}

/// <summary>The same, for a theory.</summary>
public sealed class NeedsXvfbTheoryAttribute : TheoryAttribute
{
    public NeedsXvfbTheoryAttribute()
    {
        if (Xvfb.RunPath == null)
            Skip = "xvfb-run is not on PATH, so no display can be had for the window (install xvfb and xauth to run this test)";
    }
}

internal static class Xvfb
{
    public static readonly string? RunPath = Find("xvfb-run");

    /// <summary>
    /// A bash function for the driving scripts: <c>find_window LOG</c> sets <c>win</c> to the game's window once
    /// it is there (up to 30 s), else prints "no window" and the game's log and ends the script.
    /// </summary>
    public const string FindWindow =
        "find_window() { win=\"\"; for i in $(seq 1 300); do win=$(xdotool search --name '^Gravity Lanes$' 2>/dev/null | head -n 1); "
        + "[ -n \"$win\" ] && return 0; sleep 0.1; done; echo \"no window\"; cat \"$1\"; exit 1; }";

    /// <summary>The built game, beside the tests.</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "gravity-lanes.dll");

    /// <summary>
    /// A bash function for the driving scripts: <c>start_game LOG ARGS...</c> starts the built game in the
    /// background on the given settings directory with ARGS, its output to LOG, sets <c>game</c> to its process
    /// and kills it when the script ends.
    /// </summary>
    public static string StartGame(string configHome) =>
        $"start_game() {{ local log=\"$1\"; shift; XDG_CONFIG_HOME='{configHome}' dotnet '{GameDll}' \"$@\" >\"$log\" 2>&1 & "
        + "game=$!; trap 'kill $game 2>/dev/null' EXIT; }";

    private static int _displays;

    /// <summary>
    /// xvfb-run's arguments for a new virtual display of the given screen ("1280x1024x24"). Each call starts its
    /// search for a free display number at a number of its own: two xvfb-runs started at once from the same
    /// number can both take it, and the second's game then finds no display.
    /// </summary>
    public static string[] Args(string screen)
    {
        int first = 100 + Environment.ProcessId % 97 * 50 + Interlocked.Increment(ref _displays) * 5 % 5000;
        return ["-a", "-n", first.ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 " + screen];
    }

    public static string? Find(string program)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Runs a bash script that starts and drives the game under a fresh virtual display of the given screen
    /// size ("1280x1024x24"), and returns its exit code and all it printed; a script still running after two
    /// minutes fails the test.
    /// </summary>
    public static (int exitCode, string output) RunScript(string script, string screen)
    {
        var start = new ProcessStartInfo(RunPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in Args(screen).Concat(["bash", script])) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the driven game did not finish within two minutes");
        }
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>Runs the built game under a fresh virtual display and settings directory.</summary>
    public static (int exitCode, string output) RunGame(string configHome, params string[] args) =>
        RunGame(configHome, new Dictionary<string, string>(), args);

    /// <summary>The same, with more of the game's environment set (PATH, say).</summary>
    public static (int exitCode, string output) RunGame(string configHome, IReadOnlyDictionary<string, string> env, params string[] args)
    {
        var dll = GameDll;
        Assert.True(File.Exists(dll), $"the built game is missing: {dll}");
        var start = new ProcessStartInfo(RunPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in Args("1280x1024x24").Concat(["dotnet", dll])) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_CONFIG_HOME"] = configHome;
        foreach (var (k, v) in env) start.Environment[k] = v;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit within two minutes");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}

public class WindowSmokeTests
{
    [NeedsXvfbFact]
    public void The_game_renders_level_1_under_a_virtual_display_and_writes_a_real_picture()
    {
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "shots", "shot.png");   // the directory does not exist yet
        // A screenshot run is a first start: the story and the title card come before the board.
        var (code, output) = Xvfb.RunGame(dir.Path, "--level", "1", "--screenshot", shot, "--frames", "1300");
        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.True(File.Exists(shot), output);

        var png = PngImage.Read(shot);
        Assert.Equal((600, 1000), (png.Width, png.Height));
        var colours = new HashSet<int>();
        int nearBlack = 0, bright = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var (r, g, b, _) = png.Pixel(x, y);
                colours.Add(r << 16 | g << 8 | b);
                if (Math.Max(r, Math.Max(g, b)) < 24) nearBlack++;
                if (Math.Max(r, Math.Max(g, b)) > 200) bright++;
            }
        // A sky gradient with stars and glowing art, not a cleared screen.
        Assert.True(colours.Count > 500, $"only {colours.Count} colours");
        // Level 1's black hole: a dark disc the sky itself never reaches, ringed by light.
        Assert.True(nearBlack > 300, $"{nearBlack} near-black pixels");
        Assert.True(bright > 300, $"{bright} bright pixels");
        // The sky runs from the chapter's top colour down to its bottom colour.
        var top = png.Pixel(5, 5);
        var bottom = png.Pixel(5, png.Height - 5);
        Assert.True(bottom.g > top.g + 40, $"top {top}, bottom {bottom}");
    }

    [NeedsXvfbFact]
    public void A_level_outside_the_table_is_refused_before_any_window_opens()
    {
        using var dir = new TempDir();
        var (code, output) = Xvfb.RunGame(dir.Path, "--level", "900", "--screenshot", Path.Combine(dir.Path, "x.png"));
        Assert.Equal(2, code);
        Assert.Contains("gravity-lanes: --level 900", output);
        Assert.False(File.Exists(Path.Combine(dir.Path, "x.png")));
    }
}
