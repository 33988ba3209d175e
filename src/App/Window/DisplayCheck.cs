using System.Runtime.InteropServices;

namespace GravityLanes.App.Window;

/// <summary>
/// Whether a window can be opened at all. raylib ends the process (a segmentation fault) when it cannot
/// reach a display, so the display is opened once through libX11 before raylib is touched: a name with
/// no X server behind it, or a server that takes the connection and never answers, is said in one line.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "gravity-lanes: no display found (set DISPLAY or run under xvfb-run); the tools (simulate, solve, levels) work without one.";

    private const string ToolsWork = "the tools (simulate, solve, levels) work without one.";

    /// <summary>How long an X server may take to answer the connection before it counts as not there.</summary>
    public static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(5);

    /// <summary>What an attempt to reach the X server came to.</summary>
    public enum Reach { Opened, Refused, Silent, NoLibrary }

    public static bool HasDisplay() => Problem() == null;

    /// <summary>Null when a window can be opened here, else the one line that says why not.</summary>
    public static string? Problem() =>
        Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), name => TryOpen(name, AnswerLimit));

    /// <summary>
    /// The same, with the environment and the attempt to open the display passed in. Windows and macOS
    /// always have a display; elsewhere the window is drawn through X11 (on a Wayland desktop, through
    /// its X server, named by DISPLAY as well).
    /// </summary>
    public static string? Problem(Func<string, string?> env, bool desktopOs, Func<string, Reach> open)
    {
        if (desktopOs) return null;
        var name = env("DISPLAY");
        if (string.IsNullOrWhiteSpace(name))
        {
            return string.IsNullOrWhiteSpace(env("WAYLAND_DISPLAY"))
                ? NoDisplayMessage
                : "gravity-lanes: the window needs an X display and DISPLAY is not set (on Wayland, start Xwayland or run under xvfb-run); " + ToolsWork;
        }
        var shown = Shown(name);
        return open(name) switch
        {
            Reach.Opened => null,
            Reach.Refused => $"gravity-lanes: the display '{shown}' cannot be opened (no X server answers there, or it does not let this user in); {ToolsWork}",
            Reach.Silent => $"gravity-lanes: the display '{shown}' took the connection but did not answer within {AnswerLimit.TotalSeconds:0} s; {ToolsWork}",
            _ => $"gravity-lanes: libX11 is not installed, so no window can be opened on '{shown}'; {ToolsWork}",
        };
    }

    /// <summary>
    /// Opens the display and closes it again, on a thread of its own so that a server that never answers
    /// costs no more than <paramref name="limit"/> (the thread is left waiting; the program is about to end).
    /// </summary>
    public static Reach TryOpen(string name, TimeSpan limit)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library) && !NativeLibrary.TryLoad("libX11.so", out library))
            return Reach.NoLibrary;
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var openAt) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var closeAt))
            return Reach.NoLibrary;
        var result = new TaskCompletionSource<Reach>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() => result.TrySetResult(Open(openAt, closeAt, name))) { IsBackground = true, Name = "display check" };
        thread.Start();
        return result.Task.Wait(limit) ? result.Task.Result : Reach.Silent;
    }

    private static unsafe Reach Open(IntPtr openAt, IntPtr closeAt, string name)
    {
        var open = (delegate* unmanaged<IntPtr, IntPtr>)openAt;
        var close = (delegate* unmanaged<IntPtr, int>)closeAt;
        var text = Marshal.StringToCoTaskMemUTF8(name);
        try
        {
            var display = open(text);
            if (display == IntPtr.Zero) return Reach.Refused;
            close(display);
            return Reach.Opened;
        }
        finally
        {
            Marshal.FreeCoTaskMem(text);
        }
    }

    private static string Shown(string name) => name.Length > 60 ? name[..40] + "…" : name;
}
