using System.Runtime.InteropServices;

namespace GravityLanes.Platform;

/// <summary>What the per-user folders are worked out from: the environment, the system and the user's entry in the password database.</summary>
internal sealed record HostFacts(Func<string, string?> Env, bool Windows, Func<string?> PasswordHome, Func<string?> AppDataFolder, Func<string?>? LocalAppDataFolder = null)
{
    public static HostFacts Current { get; } = new(
        Environment.GetEnvironmentVariable,
        OperatingSystem.IsWindows(),
        PasswordDatabase.Home,
        () => OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData) : null,
        () => OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData) : null);
}

/// <summary>Where the settings file lives, or why it lives nowhere (then the game keeps its settings in memory).</summary>
public sealed record SettingsLocation(string? File, string? Problem)
{
    /// <summary>The folder that must exist already; the folders between it and the file may be made.</summary>
    internal string? CreateBelow { get; init; }
}

/// <summary>
/// The per-user configuration folder: %APPDATA% on Windows; elsewhere $XDG_CONFIG_HOME when it is an
/// absolute path, else $HOME/.config, the home taken from the password database when HOME is unset, empty
/// or relative. Never the current folder, and never a home that does not exist (that is not made either).
/// </summary>
public static class UserConfig
{
    /// <summary>The settings file of <paramref name="appName"/> for the user running the game.</summary>
    public static SettingsLocation Locate(string appName = KeyValueStore.DefaultAppName) => Locate(HostFacts.Current, appName);

    internal static SettingsLocation Locate(HostFacts host, string appName)
    {
        var root = ConfigRoot(host, out var problem);
        if (root == null) return new SettingsLocation(null, problem);
        // The config folder itself may be made (a fresh account has no ~/.config yet), but not what it sits in.
        var below = Path.GetDirectoryName(root);
        if (below != null && !Directory.Exists(below))
            return new SettingsLocation(null, $"the folder {below} that should hold {root} does not exist");
        return new SettingsLocation(Path.Combine(root, appName, KeyValueStore.FileName), null) { CreateBelow = below ?? root };
    }

    /// <summary>The per-user configuration folder by the rules above, or null with the reason there is none.</summary>
    internal static string? ConfigRoot(HostFacts host, out string? problem)
    {
        problem = null;
        if (host.Windows)
        {
            var appData = Absolute(host.Env("APPDATA")) ?? Absolute(host.AppDataFolder());
            if (appData == null) problem = "neither %APPDATA% nor the system names an application data folder";
            return appData;
        }
        var xdg = Absolute(host.Env("XDG_CONFIG_HOME"));
        if (xdg != null) return xdg;
        var home = Absolute(host.Env("HOME")) ?? Absolute(host.PasswordHome());
        if (home == null)
        {
            problem = "HOME is not set to an absolute path and the password database names no home for this user";
            return null;
        }
        return Path.Combine(home, ".config");
    }

    /// <summary>An absolute path as given, trailing separators trimmed; null for an unset, empty or relative one.</summary>
    internal static string? Absolute(string? path)
    {
        if (string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path)) return null;
        return Path.TrimEndingDirectorySeparator(path);
    }
}

/// <summary>The user's entry in the password database.</summary>
internal static class PasswordDatabase
{
    /// <summary>The home folder recorded for the real user id, or null when there is no entry (or no such database).</summary>
    public static string? Home()
    {
        if (OperatingSystem.IsLinux()) return LinuxHome();
        if (OperatingSystem.IsWindows()) return null;
        // Elsewhere the runtime asks the database itself once HOME is out of the way; it says "/" when it found nothing.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home is "" or "/" ? null : home;
    }

    private static unsafe string? LinuxHome()
    {
        try
        {
            uint uid = GetUid();
            for (nuint size = 1024; size <= 1 << 20; size *= 4)
            {
                var buffer = new byte[size];
                fixed (byte* b = buffer)
                {
                    int error = GetPasswordEntry(uid, out var entry, b, size, out var found);
                    if (error == Erange) continue;
                    if (error != 0 || found == IntPtr.Zero || entry.Dir == IntPtr.Zero) return null;
                    return Marshal.PtrToStringUTF8(entry.Dir);
                }
            }
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const int Erange = 34;

    /// <summary>struct passwd, the same on every Linux C library.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Passwd
    {
        public IntPtr Name, Password;
        public uint Uid, Gid;
        public IntPtr Gecos, Dir, Shell;
    }

    [DllImport("libc", EntryPoint = "getuid")] private static extern uint GetUid();

    [DllImport("libc", EntryPoint = "getpwuid_r")]
    private static extern unsafe int GetPasswordEntry(uint uid, out Passwd pwd, byte* buffer, nuint bufferLength, out IntPtr result);
}
