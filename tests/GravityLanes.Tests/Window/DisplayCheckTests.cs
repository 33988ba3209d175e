/*
 * Checks that a missing or unusable display ends in one plain line. The first test gives
 * DisplayCheck.Problem a made-up environment and a made-up probe result, so it touches no display.
 * The second starts the real game process against a local TCP port that is either closed or
 * silent, and therefore runs on Linux only. The two attributes skip such tests elsewhere.
 */
using System.Net;
using System.Net.Sockets;
using GravityLanes.App.Window;
using GravityLanes.Tests.Platform;
using GravityLanes.Tests.Tools;
using Reach = GravityLanes.App.Window.DisplayCheck.Reach;

namespace GravityLanes.Tests.Window;

/// <summary>A test of what only Linux (and its X11 or shell) does.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Skip is set while the attribute is built, so on other systems the test is reported as
    /// skipped and its body does not run.
    /// </summary>
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only: X11 displays and ulimit";
    }
}

/// <summary>The same, for a fact.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only: X11 displays and ulimit";
    }
}

public class DisplayCheckTests
{
    /// <summary>
    /// A null expectation means the display is usable. Blank values count as unset, and Wayland
    /// alone is not enough. The last row gives a refused probe on a desktop system and still
    /// expects no problem.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, Reach.Opened, "no display found")]
    [InlineData("", "  ", false, Reach.Opened, "no display found")]
    [InlineData(":0", null, false, Reach.Opened, null)]
    [InlineData(":0", "wayland-0", false, Reach.Opened, null)]
    [InlineData(":7", null, false, Reach.Refused, "the display ':7' cannot be opened")]
    [InlineData(":7", null, false, Reach.Silent, "did not answer within")]
    [InlineData(":7", null, false, Reach.NoLibrary, "libX11 is not installed")]
    [InlineData(null, "wayland-0", false, Reach.Opened, "needs an X display and DISPLAY is not set")]
    [InlineData(null, null, true, Reach.Refused, null)]
    public void A_display_is_an_X_server_that_answers_on_Linux_and_always_there_on_desktop_systems(string? x11, string? wayland, bool desktopOs, Reach reach, string? said)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland };
        // The variables and the probe are passed in as functions, so each row decides both.
        var problem = DisplayCheck.Problem(k => env.GetValueOrDefault(k), desktopOs, _ => reach);
        if (said == null) Assert.Null(problem);
        else
        {
            Assert.NotNull(problem);
            Assert.StartsWith("gravity-lanes: ", problem);
            Assert.Contains(said, problem);
            Assert.DoesNotContain('\n', problem);
        }
    }

    /// <summary>A TCP display number whose port nothing listens on (X servers here listen on sockets, not TCP).</summary>
    private static int FreeDisplayNumber(out TcpListener held)
    {
        // Display n on TCP is port 6000 + n, so this tries 6150 to 6899 and moves on when a port
        // is taken. The listener comes back started, which keeps the port held, and the caller
        // must stop it.
        for (int n = 150; n < 900; n++)
        {
            try
            {
                held = new TcpListener(IPAddress.Loopback, 6000 + n);
                held.Start();
                return n;
            }
            catch (SocketException) { }
        }
        throw new InvalidOperationException("no free port for a display");
    }

    [LinuxTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_display_with_no_X_server_or_a_silent_one_is_one_line_and_exit_3_not_a_crash(bool silent)
    {
        // The child process gets this folder as its configuration home, which keeps the test away
        // from the user's own settings.
        using var config = new TempDir();
        int n = FreeDisplayNumber(out var listener);
        using var accepted = new CancellationTokenSource();
        try
        {
            // A silent server takes the connection and never answers; otherwise nothing listens there.
            if (silent) _ = listener.AcceptSocketAsync(accepted.Token);
            else listener.Stop();
            // A host address in DISPLAY makes the X client connect over TCP, and so to the port
            // held above.
            var env = new Dictionary<string, string?> { ["DISPLAY"] = $"127.0.0.1:{n}", ["WAYLAND_DISPLAY"] = null, ["XDG_CONFIG_HOME"] = config.Path };
            var (code, stdout, stderr, _) = GameProcess.Run(env, ["--level", "1"]);

            Assert.True(code == 3, $"exit {code}: {stderr}");
            Assert.Equal("", stdout);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains($"'127.0.0.1:{n}'", line);
            Assert.Contains(silent ? "did not answer" : "cannot be opened", line);
        }
        finally
        {
            // The pending accept is not awaited, so it is cancelled here even when an assertion
            // failed. In the closed case the listener has already been stopped, and a second Stop
            // does no more.
            accepted.Cancel();
            listener.Stop();
        }
    }
}
