namespace GravityLanes.Platform;

/// <summary>Where a file of the user's own data lives, or why it lives nowhere (then it is kept in memory).</summary>
public sealed record DataFileLocation(string? File, string? Problem);

/// <summary>
/// The per-user data folder: %LOCALAPPDATA% on Windows; elsewhere $XDG_DATA_HOME when it is an absolute
/// path, else $HOME/.local/share, the home taken from the password database when HOME is unset, empty or
/// relative. Never the current folder; the folders of the data file may be made, not the home (or, for
/// $XDG_DATA_HOME, the folder it sits in).
/// </summary>
public static class UserData
{
    /// <summary>The file of made spaces in the data folder.</summary>
    public const string SpacesFileName = "spaces.txt";

    /// <summary>The made-spaces file of <paramref name="appName"/> for the user running the game.</summary>
    public static DataFileLocation Locate(string appName = KeyValueStore.DefaultAppName) => Locate(HostFacts.Current, appName);

    internal static DataFileLocation Locate(HostFacts host, string appName)
    {
        var root = DataRoot(host, out var mustExist, out var problem);
        if (root == null) return new DataFileLocation(null, problem);
        if (mustExist != null && !Directory.Exists(mustExist))
            return new DataFileLocation(null, $"the folder {mustExist} that should hold {root} does not exist");
        return new DataFileLocation(Path.Combine(root, appName, SpacesFileName), null);
    }

    /// <summary>The per-user data folder by the rules above and the folder that must exist already, or null with the reason there is none.</summary>
    private static string? DataRoot(HostFacts host, out string? mustExist, out string? problem)
    {
        problem = null;
        mustExist = null;
        if (host.Windows)
        {
            var local = UserConfig.Absolute(host.Env("LOCALAPPDATA")) ?? UserConfig.Absolute(host.LocalAppDataFolder?.Invoke());
            if (local == null) problem = "neither %LOCALAPPDATA% nor the system names a local application data folder";
            mustExist = local == null ? null : Path.GetDirectoryName(local);
            return local;
        }
        var xdg = UserConfig.Absolute(host.Env("XDG_DATA_HOME"));
        if (xdg != null)
        {
            mustExist = Path.GetDirectoryName(xdg);
            return xdg;
        }
        var home = UserConfig.Absolute(host.Env("HOME")) ?? UserConfig.Absolute(host.PasswordHome());
        if (home == null)
        {
            problem = "HOME is not set to an absolute path and the password database names no home for this user";
            return null;
        }
        mustExist = home;
        return Path.Combine(home, ".local", "share");
    }
}
