namespace GravityLanes.Platform;

/// <summary>
/// Where a program the game starts lives: found on PATH and given to the system as an absolute path, so the
/// system's own search (which looks in the application's and the current folder first) never picks a file
/// that happens to lie there, such as a planted "xdg-open" in a downloads folder.
/// </summary>
public static class ProgramPath
{
    /// <summary>The program's absolute path from this process's PATH, or null when no folder on it has one.</summary>
    public static string? Find(string program) =>
        Find(program, Environment.GetEnvironmentVariable("PATH"), [AppContext.BaseDirectory, .. CurrentFolder()]);

    /// <summary>The current folder, if it still exists (a folder removed under a running program has no name).</summary>
    private static string[] CurrentFolder()
    {
        try { return [Environment.CurrentDirectory]; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>
    /// The first executable file called <paramref name="program"/> in a folder of <paramref name="path"/>.
    /// Relative and empty entries (the current folder in disguise) are passed over, and so are the folders in
    /// <paramref name="never"/>.
    /// </summary>
    public static string? Find(string program, string? path, IEnumerable<string> never)
    {
        if (program.Length == 0 || program.IndexOfAny(['/', '\\']) >= 0 || path == null) return null;
        var skipped = never.Select(Folder).ToHashSet(StringComparer.Ordinal);
        foreach (var entry in path.Split(Path.PathSeparator))
        {
            if (entry.Length == 0 || !Path.IsPathFullyQualified(entry) || skipped.Contains(Folder(entry))) continue;
            var candidate = Path.Combine(entry, program);
            if (IsExecutable(candidate)) return candidate;
            if (OperatingSystem.IsWindows() && IsExecutable(candidate + ".exe")) return candidate + ".exe";
        }
        return null;
    }

    private static string Folder(string dir) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir));

    private static bool IsExecutable(string file)
    {
        try
        {
            if (!File.Exists(file)) return false;
            if (OperatingSystem.IsWindows()) return true;
            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            return (File.GetUnixFileMode(file) & anyExecute) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
