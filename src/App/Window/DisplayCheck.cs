namespace GravityLanes.App.Window;

/// <summary>
/// Whether a window can be opened at all. raylib aborts the process when it cannot reach a display,
/// so this is asked before raylib is touched.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "gravity-lanes: no display found (set DISPLAY or run under xvfb-run); the tools (simulate, solve, levels) work without one.";

    public static bool HasDisplay() =>
        HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS());

    /// <summary>Windows and macOS always have one; elsewhere an X11 or Wayland display must be named.</summary>
    public static bool HasDisplay(Func<string, string?> env, bool desktopOs) =>
        desktopOs || !string.IsNullOrWhiteSpace(env("DISPLAY")) || !string.IsNullOrWhiteSpace(env("WAYLAND_DISPLAY"));
}
