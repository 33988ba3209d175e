using System.Runtime.InteropServices;

namespace GravityLanes.App.Window;

/// <summary>
/// On Windows the game is built as a windowed program, so a double-click opens no console window beside it.
/// Started from a terminal (the tools, --help, --version), it writes to that terminal instead.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Nothing to attach to when it was started from the desktop: the output then goes nowhere, as a windowed program's does.
        AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll", EntryPoint = "AttachConsole", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
