using GravityLanes.Game.level;
using GravityLanes.Platform;

namespace GravityLanes.App.Window;

/// <summary>From the command line to an open window: options, the display check, the stored level.</summary>
public static class Launcher
{
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;
    /// <summary>A space's code that does not read.</summary>
    public const int ExitRefused = 1;

    public static int Run(string[] args, LevelTable table, TextWriter stdout, TextWriter stderr) =>
        Run(args, table, stdout, stderr, DisplayCheck.Problem, (options, store) => GameWindow.Run(options, table, store));

    /// <summary>
    /// The same, with the display check (null, or the line saying why no window can be opened) and the
    /// window passed in (tests run it headless).
    /// </summary>
    public static int Run(string[] args, LevelTable table, TextWriter stdout, TextWriter stderr, Func<string?> displayProblem, Func<WindowOptions, KeyValueStore?, int> openWindow)
    {
        if (!WindowOptions.TryParse(args, table, out var options, out var error))
        {
            stderr.WriteLine("gravity-lanes: " + error);
            stderr.WriteLine(WindowOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            stdout.WriteLine(WindowOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            stdout.WriteLine(BuildInfo.Line);
            return 0;
        }
        if (options.SpaceCode is { } code)
        {
            if (!Game.level.SpaceCode.TryDecode(code, out var space, out var why))
            {
                stderr.WriteLine("gravity-lanes: --space: " + why);
                return ExitRefused;
            }
            options = options with { Space = space };
        }
        if (displayProblem() is { } noWindow)
        {
            stderr.WriteLine(noWindow);
            return ExitNoDisplay;
        }
        return openWindow(options, StoreFor(options));
    }

    /// <summary>
    /// Autoplay plays on its own settings: those in its --profile folder, else a fresh set in memory, so
    /// a run never moves the player's progress or offers; every other run plays on the player's.
    /// </summary>
    private static KeyValueStore? StoreFor(WindowOptions options)
    {
        if (options.Autoplay == null) return OpenStore();
        return options.Profile == null ? KeyValueStore.InMemory() : new KeyValueStore(Path.Combine(options.Profile, KeyValueStore.FileName));
    }

    /// <summary>
    /// The made spaces a run keeps: a screenshot run none but its own in memory, autoplay those in its --profile
    /// folder (else in memory), a played game the player's file in the data folder (in memory, said once, when
    /// there is none or it cannot be read).
    /// </summary>
    internal static Game.spaces.MadeSpaces MadeSpacesFor(WindowOptions options)
    {
        if (options.ScreenshotPath != null) return Game.spaces.MadeSpaces.InMemory();
        if (options.Autoplay != null)
            return options.Profile == null ? Game.spaces.MadeSpaces.InMemory() : Game.spaces.MadeSpaces.Open(Path.Combine(options.Profile, UserData.SpacesFileName));
        var where = UserData.Locate();
        if (where.File == null)
        {
            Log.Warn($"made spaces are kept in memory: {where.Problem}");
            return Game.spaces.MadeSpaces.InMemory();
        }
        var made = Game.spaces.MadeSpaces.Open(where.File);
        if (made.Problem is { } problem) Log.Warn(problem);
        return made;
    }

    /// <summary>The player's settings file; a screenshot run never writes to it, a broken one (or none) is no reason not to play.</summary>
    private static KeyValueStore? OpenStore()
    {
        try { return KeyValueStore.OpenForUser(); }
        catch (Exception e)
        {
            Log.Warn($"settings unavailable ({e.Message}); starting from defaults");
            return null;
        }
    }
}
