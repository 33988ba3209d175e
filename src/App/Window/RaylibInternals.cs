using System.Runtime.InteropServices;
using Raylib_cs;

namespace GravityLanes.App.Window;

/// <summary>
/// Functions of the windowing library raylib carries inside it, which raylib itself does not export. On
/// Linux the raylib library keeps its symbol table, so they can be found there: each one's address is its
/// value in the table added to where the loader put the library. Elsewhere, or when the table cannot be
/// read or does not match the loaded library, none are found and the callers go without.
/// </summary>
internal static unsafe class RaylibInternals
{
    /// <summary>Every internal function the window uses, read in one pass over the file.</summary>
    private static readonly string[] Names =
        ["glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwGetX11Display", "glfwGetX11Window"];

    private static readonly Lazy<(Dictionary<string, IntPtr> Found, string? Problem)> Table = new(Read);

    /// <summary>Why none were found, when reading the library failed (null when it was read, or not tried).</summary>
    public static string? Problem => Table.Value.Problem;

    /// <summary>The function's address in this process, or zero when it cannot be found.</summary>
    public static IntPtr Find(string name) => Table.Value.Found.GetValueOrDefault(name);

    private static (Dictionary<string, IntPtr>, string?) Read()
    {
        var found = new Dictionary<string, IntPtr>();
        if (!OperatingSystem.IsLinux()) return (found, null);
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return (found, null);
            if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)) return (found, null);
            if (!TryFindLoaded(initWindow, out var info)) return (found, null);
            var file = Marshal.PtrToStringUTF8(info.FileName);
            if (file == null || !File.Exists(file)) return (found, null);
            var symbols = ElfSymbols.Read(file, ["InitWindow", .. Names]);
            // The table must place a symbol we can check exactly where the loader put it.
            if (symbols["InitWindow"] is not { } init || info.FileBase + (nint)init != initWindow) return (found, null);
            foreach (var name in Names)
                if (symbols[name] is { } value) found[name] = info.FileBase + (nint)value;
            return (found, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or EntryPointNotFoundException or DllNotFoundException)
        {
            return (found, e.Message);
        }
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
