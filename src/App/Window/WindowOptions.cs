using System.Globalization;
using GravityLanes.App.Render;
using GravityLanes.App.Tools;
using GravityLanes.Game.level;
using GravityLanes.Platform;

namespace GravityLanes.App.Window;

/// <summary>What the command line asks of the window.</summary>
public sealed record WindowOptions
{
    public const int DefaultFrames = 30;
    public const int MinWidth = 360, MinHeight = 640;
    public const int DefaultWidth = Letterbox.DefaultWindowWidth, DefaultHeight = Letterbox.DefaultWindowHeight;

    /// <summary>The level to open; null means the stored one.</summary>
    public int? Level { get; init; }
    /// <summary>Render <see cref="Frames"/> frames, write this PNG and exit.</summary>
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = DefaultFrames;
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Help { get; init; }
    /// <summary>Print the version and the build's commit, and exit.</summary>
    public bool Version { get; init; }
    /// <summary>Play these levels (first, last) from their hint steps through the window's input, then exit.</summary>
    public (int From, int To)? Autoplay { get; init; }
    /// <summary>Where autoplay saves its pictures: each level at its start, mid-glide and solved.</summary>
    public string? ScreenshotsDir { get; init; }
    /// <summary>With autoplay: the folder whose settings it plays on (else it plays on settings kept in memory).</summary>
    public string? Profile { get; init; }
    /// <summary>The reminder the game is opened from, as a click on it in the tray does.</summary>
    public int? Notification { get; init; }
    /// <summary>A space's code the game starts with in play (read by the launcher; refused codes never reach a window).</summary>
    public string? SpaceCode { get; init; }
    /// <summary>The space that code stands for, once the launcher has read it.</summary>
    public LevelRow? Space { get; init; }
    /// <summary>play-script commands run on the game before the screenshot's frames (separated by ';').</summary>
    public string? Script { get; init; }

    public const string Usage = """
        usage: gravity-lanes [--level N] [--space CODE] [--size WxH] [--notification ID] [--screenshot FILE [--frames N] [--script CMDS]] [--autoplay FROM-TO [--screenshots DIR] [--profile DIR]]
               gravity-lanes simulate | solve | levels | play-script | monkey | paths | bench ...   (tools; no window needed)
          --level N          open level N (1 to 882) instead of the stored one
          --space CODE       start with the space of a shared code in play (a code that does not read: one line, exit 1)
          --size WxH         window size in pixels, at least 360x640, held to the screen and to 8192x8192 (default: the last size, else 600x1000)
          --notification ID  open the game from reminder ID once it has come (40002 and 40003 lead to the secret spaces)
          --screenshot FILE  render the frames, write them to FILE as PNG and exit
          --frames N         frames to render before the screenshot, at 1/60 s each (default 30)
          --script CMDS      play-script commands, separated by ';', played before those frames
          --autoplay FROM-TO play levels FROM to TO from their hints, through the window's own input, then exit
          --screenshots DIR  with --autoplay: save each level at its start, mid-glide and solved in DIR
          --profile DIR      with --autoplay: play on the settings in DIR (else on settings in memory; nothing is written)
          --version          print the version and the commit this build was made from
          --help             show this text
        """;

    /// <summary>The window's command line: values also as <c>--name=value</c>, an option given again replaces its value.</summary>
    private static readonly ArgGrammar Grammar = new(["--help", "--version", "--level", "--space", "--screenshot", "--frames", "--autoplay", "--screenshots", "--profile", "--notification", "--script", "--size"])
    {
        Flags = ["--help", "--version"],
        Aliases = new Dictionary<string, string> { ["-h"] = "--help" },
        ValueNames = new Dictionary<string, string>
        {
            ["--level"] = "a level number",
            ["--space"] = "a space's code",
            ["--screenshot"] = "a file name",
            ["--frames"] = "a number of frames",
            ["--autoplay"] = "FROM-TO, for example 1-30",
            ["--screenshots"] = "a directory",
            ["--profile"] = "a folder",
            ["--notification"] = "a reminder's number, for example 40002",
            ["--script"] = "play-script commands, for example \"press Hint; wait 60\"",
            ["--size"] = "WxH, for example 600x1000",
        },
        InlineValues = true,
        LastWins = true,
        NextIsValue = true,
        Positionals = false,
    };

    /// <summary>
    /// Parses the window's arguments. On failure <paramref name="error"/> is one line naming the
    /// argument at fault. Levels without content in the table are refused here, so the window never
    /// opens on a level it cannot build.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, LevelTable table, out WindowOptions options, out string error)
    {
        var read = new WindowOptions();
        var given = ToolArgs.Parse(args, Grammar, out var problem, option =>
        {
            read = read.With(option, table, out var wrong);
            return wrong;
        });
        options = read;
        error = problem ?? CombinationProblem(read, framesGiven: given["--frames"] != null) ?? OutputProblem(read) ?? "";
        return error.Length == 0;
    }

    /// <summary>These options with one more given; <paramref name="problem"/> says what is wrong with its value, if anything.</summary>
    private WindowOptions With(GivenOption option, LevelTable table, out string? problem)
    {
        string v = option.Value ?? "";
        problem = null;
        switch (option.Name)
        {
            case "--help": return this with { Help = true };
            case "--version": return this with { Version = true };
            case "--level": return (problem = LevelProblem(v, table, out int level)) == null ? this with { Level = level } : this;
            case "--space": return this with { SpaceCode = v };
            case "--screenshot": return (problem = NameProblem(option)) == null ? this with { ScreenshotPath = v } : this;
            case "--screenshots": return (problem = NameProblem(option)) == null ? this with { ScreenshotsDir = v } : this;
            case "--profile": return (problem = NameProblem(option)) == null ? this with { Profile = v } : this;
            case "--frames":
                if (ToolArgs.TryNumber(v, 1, 100_000, out int frames)) return this with { Frames = frames };
                problem = $"--frames {ToolArgs.Quoted(v)}: give a whole number from 1 to 100000";
                return this;
            case "--autoplay": return (problem = AutoplayProblem(v, table, out var run)) == null ? this with { Autoplay = run } : this;
            case "--notification":
                if (ToolArgs.TryNumber(v, 1, int.MaxValue, out int id)) return this with { Notification = id };
                problem = $"--notification {ToolArgs.Quoted(v)}: give a reminder's number, for example 40002";
                return this;
            case "--script":
                if (v.Trim().Length > 0) return this with { Script = v };
                problem = $"--script needs {Grammar.ValueName("--script")}";
                return this;
            default: return (problem = SizeProblem(v, out int w, out int h)) == null ? this with { Width = w, Height = h } : this;
        }
    }

    private static string? LevelProblem(string v, LevelTable table, out int level)
    {
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out level) || !LevelTable.IsValidLevel(level))
            return $"--level {ToolArgs.Quoted(v)}: levels run from 1 to {LevelTable.LevelCount}";
        return table.Has(level) ? null : $"--level {level}: this build's level table has no content for level {level}";
    }

    /// <summary>A file or folder name is missing when it is empty, or when the next argument, an option, was taken for it.</summary>
    private static string? NameProblem(GivenOption option) =>
        option.Value is not { Length: > 0 } v || (!option.Inline && v.StartsWith("--", StringComparison.Ordinal))
            ? $"{option.Name} needs {Grammar.ValueName(option.Name)}"
            : null;

    private static string? AutoplayProblem(string v, LevelTable table, out (int From, int To) run)
    {
        run = default;
        int dash = v.IndexOf('-');
        if (dash <= 0 || !int.TryParse(v.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int from)
            || !int.TryParse(v.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int to))
            return $"--autoplay {ToolArgs.Quoted(v)}: give FROM-TO, for example 1-30";
        if (from < 1 || to > LevelTable.LevelCount || from > to)
            return $"--autoplay {ToolArgs.Quoted(v)}: give levels from 1 to {LevelTable.LevelCount}, the first not after the last";
        for (int l = from; l <= to; l++)
            if (!table.Has(l)) return $"--autoplay {ToolArgs.Quoted(v)}: this build's level table has no content for level {l}";
        run = (from, to);
        return null;
    }

    private static string? SizeProblem(string v, out int w, out int h)
    {
        if (!TryParseSize(v, out w, out h)) return $"--size {ToolArgs.Quoted(v)}: give WxH, for example 600x1000";
        // A size larger than the graphics or the screen can take is held at the start, and said.
        return w < MinWidth || h < MinHeight ? $"--size {ToolArgs.Quoted(v)}: the window must be at least {MinWidth}x{MinHeight}" : null;
    }

    /// <summary>Options that only belong with others, and the profile folder: null when they fit together.</summary>
    private static string? CombinationProblem(WindowOptions options, bool framesGiven)
    {
        if (framesGiven && options.ScreenshotPath == null) return "--frames is only used with --screenshot";
        if (options.Script != null && options.ScreenshotPath == null) return "--script is only used with --screenshot";
        if (options.ScreenshotsDir != null && options.Autoplay == null) return "--screenshots is only used with --autoplay";
        if (options.Profile != null && options.Autoplay == null) return "--profile is only used with --autoplay";
        if (options.Profile != null && SafeFile.CheckFolder(options.Profile) is { } folder) return $"--profile {ToolArgs.Quoted(options.Profile)}: {folder}";
        if (options.Autoplay != null && (options.ScreenshotPath != null || options.Level != null))
            return "--autoplay chooses its own levels and pictures: leave out --level and --screenshot";
        return null;
    }

    /// <summary>
    /// Where the pictures go, checked before the window opens: the screenshot's file, autoplay's folder and
    /// every picture it will write there. Null when all can be written.
    /// </summary>
    private static string? OutputProblem(WindowOptions options)
    {
        if (options.ScreenshotPath is { } shot && SafeFile.CheckOutput(shot) is { } refused)
            return $"--screenshot {ToolArgs.Quoted(shot)}: {refused}";
        if (ScriptPictureProblem(options.Script) is { } scripted) return scripted;
        if (options.ScreenshotsDir is not { } dir || options.Autoplay is not { } run) return null;
        if (SafeFile.CheckFolder(dir) is { } notFolder) return $"--screenshots {ToolArgs.Quoted(dir)}: {notFolder}";
        for (int level = run.From; level <= run.To; level++)
            foreach (var moment in Autoplayer.Moments)
                if (SafeFile.CheckOutput(Path.Combine(dir, Autoplayer.ShotName(level, moment)), probe: false) is { } picture)
                    return $"--screenshots {ToolArgs.Quoted(dir)}: {picture}";
        return null;
    }

    /// <summary>The pictures a screenshot's script writes, checked as the screenshot is: null when all can be written.</summary>
    private static string? ScriptPictureProblem(string? script)
    {
        foreach (var command in script?.Split(';', '\n') ?? [])
        {
            var words = command.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0 || words[0] != "picture") continue;
            var problem = words.Length < 2 ? "picture needs a file name" : SafeFile.CheckOutput(words[1]);
            if (problem != null) return $"--script {ToolArgs.Named(command.Trim())}: {problem}";
        }
        return null;
    }

    private static bool TryParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        int x = text.IndexOfAny(['x', 'X']);
        return x > 0 &&
               int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w) &&
               int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h);
    }
}
