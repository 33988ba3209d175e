using GravityLanes.Platform;

namespace GravityLanes.App.Tools;

/// <summary>paths: where the game keeps the player's settings, progress, made spaces and log, one a line.</summary>
public static class PathsVerb
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, UserConfig.Locate(), UserData.Locate());

    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, SettingsLocation where, DataFileLocation? spaces = null)
    {
        if (args.Length > 0) return ToolVerbs.Usage(stderr, $"paths: unexpected argument {ToolArgs.Named(args[0])}");
        // Progress (the levels opened) is kept in the settings file with the rest.
        var file = where.File ?? $"none ({where.Problem}); the game keeps them in memory";
        stdout.WriteLine($"settings: {file}");
        stdout.WriteLine($"progress: {file}");
        if (spaces != null) stdout.WriteLine($"made spaces: {spaces.File ?? $"none ({spaces.Problem}); the game keeps them in memory"}");
        stdout.WriteLine("log: standard error (the game keeps no log file)");
        return 0;
    }
}
