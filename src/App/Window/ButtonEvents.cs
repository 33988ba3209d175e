using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using GravityLanes.Platform;
using Raylib_cs;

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
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return false;
            if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)) return false;
            if (!TryFindLoaded(initWindow, out var info)) return false;
            var file = Marshal.PtrToStringUTF8(info.FileName);
            if (file == null || !File.Exists(file)) return false;
            var symbols = ElfSymbols.Read(file, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            // The table must place a symbol we can check exactly where the loader put it.
            if (symbols["InitWindow"] is not { } init || info.FileBase + (nint)init != initWindow) return false;
            if (symbols["glfwGetCurrentContext"] is not { } getContext || symbols["glfwSetMouseButtonCallback"] is not { } setCallback) return false;
            var current = (delegate* unmanaged[Cdecl]<IntPtr>)(info.FileBase + (nint)getContext);
            var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(info.FileBase + (nint)setCallback);
            var window = current();
            if (window == IntPtr.Zero) return false;
            var previous = set(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            _raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
            Active = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or EntryPointNotFoundException or DllNotFoundException)
        {
            Log.Info($"mouse clicks read from raylib's states ({e.Message})");
            return false;
        }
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

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr FileBase;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    /// <summary>
    /// The file and load base of the library holding <paramref name="address"/>, through the C library's dladdr
    /// (in libc.so.6 since glibc 2.34, in libdl.so.2 before; a bare "libc" names the linker script of the
    /// development files, which a player's system need not have).
    /// </summary>
    private static bool TryFindLoaded(IntPtr address, out DlInfo info)
    {
        info = default;
        foreach (var name in (ReadOnlySpan<string>)["libc.so.6", "libdl.so.2"])
        {
            if (!NativeLibrary.TryLoad(name, out var c)) continue;
            if (!NativeLibrary.TryGetExport(c, "dladdr", out var dladdr)) continue;
            fixed (DlInfo* found = &info)
                if (((delegate* unmanaged[Cdecl]<IntPtr, DlInfo*, int>)dladdr)(address, found) == 0) return false;
            return info.FileName != IntPtr.Zero;
        }
        return false;
    }
}

/// <summary>Looks up symbols (exported or not) in a 64-bit ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    private const int SymTab = 2;

    /// <summary>Each name's value (its address relative to the load base), or null when it is not there.</summary>
    public static Dictionary<string, ulong?> Read(string path, params string[] names)
    {
        var found = names.ToDictionary(n => n, _ => (ulong?)null);
        var data = File.ReadAllBytes(path);
        if (data.Length < 64 || data[0] != 0x7F || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F' || data[4] != 2 || data[5] != 1)
            return found;
        var span = data.AsSpan();
        ulong shoff = Read64(span, 0x28);
        int shentsize = Read16(span, 0x3A), shnum = Read16(span, 0x3C);
        for (int i = 0; i < shnum; i++)
        {
            int sh = checked((int)shoff + i * shentsize);
            if (sh + 64 > data.Length || Read32(span, sh + 4) != SymTab) continue;
            long offset = (long)Read64(span, sh + 0x18), size = (long)Read64(span, sh + 0x20), entsize = (long)Read64(span, sh + 0x38);
            int link = (int)Read32(span, sh + 0x28);
            int strSh = checked((int)shoff + link * shentsize);
            long strOffset = (long)Read64(span, strSh + 0x18);
            if (entsize < 24 || offset + size > data.Length) continue;
            for (long s = offset; s + 24 <= offset + size; s += entsize)
            {
                long nameAt = strOffset + Read32(span, (int)s);
                if (nameAt >= data.Length) continue;
                int end = span[(int)nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(span.Slice((int)nameAt, end));
                if (found.TryGetValue(name, out var v) && v == null) found[name] = Read64(span, (int)s + 8);
            }
        }
        return found;
    }

    private static int Read16(ReadOnlySpan<byte> d, int at) => d[at] | d[at + 1] << 8;
    private static uint Read32(ReadOnlySpan<byte> d, int at) => (uint)(d[at] | d[at + 1] << 8 | d[at + 2] << 16 | d[at + 3] << 24);
    private static ulong Read64(ReadOnlySpan<byte> d, int at) => Read32(d, at) | (ulong)Read32(d, at + 4) << 32;
}
