using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using GravityLanes.Platform;

namespace GravityLanes.App.Window;

/// <summary>
/// Every mouse-button press and release, in order, even when both fall within one frame.
/// raylib only keeps each button's state at the end of a frame's event poll, so a click sent in one
/// go (a quick tap on a touchpad, a remote desktop, a test driver) leaves no trace there. On Linux the
/// raylib library carries its symbol table, so the windowing library's button callback inside it can
/// be found and wrapped: the wrapper queues the event, then hands it on to raylib's own callback.
/// Where that is not possible the queue stays off and the window reads raylib's states as before.
/// </summary>
internal static unsafe class ButtonEvents
{
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibCallback;
    private static readonly Queue<(int Button, bool Down)> Pending = new();

    /// <summary>The queue is fed: read presses from it, not from raylib's states.</summary>
    public static bool Active { get; private set; }

    /// <summary>Wraps the button callback of the window raylib just opened; false (and the queue off) where it cannot.</summary>
    public static bool TryInstall()
    {
        if (Active) return true;
        var getContext = RaylibInternals.Find("glfwGetCurrentContext");
        var setCallback = RaylibInternals.Find("glfwSetMouseButtonCallback");
        if (getContext == IntPtr.Zero || setCallback == IntPtr.Zero)
        {
            if (RaylibInternals.Problem is { } problem) Log.Info($"mouse clicks read from raylib's states ({problem})");
            return false;
        }
        var window = ((delegate* unmanaged[Cdecl]<IntPtr>)getContext)();
        if (window == IntPtr.Zero) return false;
        var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setCallback;
        var previous = set(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        _raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
        Active = true;
        return true;
    }

    /// <summary>The next press (true) or release (false) of a button since the last call, oldest first.</summary>
    public static bool TryTake(out int button, out bool down)
    {
        if (Pending.TryDequeue(out var e))
        {
            (button, down) = e;
            return true;
        }
        button = 0;
        down = false;
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Press 1, release 0 (2 would be a repeat, which buttons do not send).
        if (action is 0 or 1) Pending.Enqueue((button, action == 1));
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
    }
}
