using System.Runtime.InteropServices;

namespace GravityLanes.Platform;

/// <summary>
/// How much memory this process may still take. An address-space limit (<c>ulimit -v</c>) counts every
/// reservation: the runtime's heap, each thread's stack and the C library's heap for it; going past it ends
/// the process at once ("Out of memory."), so work that can grow asks first.
/// </summary>
public static class MemoryRoom
{
    private const int RlimitAs = 9;
    private const ulong Unlimited = ulong.MaxValue;

    [StructLayout(LayoutKind.Sequential)]
    private struct Rlimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [DllImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static extern int GetRlimit(int resource, out Rlimit limit);

    /// <summary>The address space the process may still reserve, in bytes; null when nothing limits it (or it cannot be told).</summary>
    public static long? AddressSpaceLeft()
    {
        if (AddressSpaceLimit() is not { } limit) return null;
        try
        {
            return Math.Max(0, limit - AddressSpaceUsed());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    /// <summary>What the process has reserved, from the first field of /proc/self/statm (in pages).</summary>
    private static long AddressSpaceUsed()
    {
        var fields = File.ReadAllText("/proc/self/statm").Split(' ', 2);
        return long.Parse(fields[0], System.Globalization.CultureInfo.InvariantCulture) * Environment.SystemPageSize;
    }

    /// <summary>
    /// The bytes the runtime's heap may still grow by. Under an address-space limit the runtime reserves half
    /// of it for its heap when it starts (and says so when it cannot); otherwise what the runtime reckons is available.
    /// </summary>
    public static long ManagedLeft()
    {
        var info = GC.GetGCMemoryInfo();
        long available = info.TotalAvailableMemoryBytes;
        if (AddressSpaceLimit() is { } limit) available = Math.Min(available, limit / 2);
        return Math.Max(0, available - info.HeapSizeBytes);
    }

    private static long? AddressSpaceLimit()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (GetRlimit(RlimitAs, out var limit) != 0 || limit.Current == Unlimited || limit.Current > long.MaxValue) return null;
            return (long)limit.Current;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
