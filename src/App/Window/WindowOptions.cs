using System.Globalization;
using GravityLanes.Game.level;
using GravityLanes.Platform;

namespace GravityLanes.App.Window;

/// <summary>What the command line asks of the window.</summary>
public sealed record WindowOptions
{
    public const int DefaultFrames = 30;
    public const int MinWidth = 360, MinHeight = 640;
    public const int DefaultWidth = 600, DefaultHeight = 1000;

    /// <summary>The level to open; null means the stored one.</summary>
    public int? Level { get; init; }
    /// <summary>Render <see cref="Frames"/> frames, write this PNG and exit.</summary>
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = DefaultFrames;
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Help { get; init; }
    /// <summary>Play these levels (first, last) from their hint steps through the window's input, then exit.</summary>
    public (int From, int To)? Autoplay { get; init; }
    /// <summary>Where autoplay saves its pictures: each level at its start, mid-glide and solved.</summary>
    public string? ScreenshotsDir { get; init; }
    /// <summary>With autoplay: the folder whose settings it plays on (else it plays on settings kept in memory).</summary>
    public string? Profile { get; init; }
    /// <summary>The reminder the game is opened from, as a click on it in the tray does.</summary>
    public int? Notification { get; init; }
    /// <summary>play-script commands run on the game before the screenshot's frames (separated by ';').</summary>
    public string? Script { get; init; }

    public const string Usage = """
        usage: gravity-lanes [--level N] [--size WxH] [--notification ID] [--screenshot FILE [--frames N] [--script CMDS]] [--autoplay FROM-TO [--screenshots DIR] [--profile DIR]]
               gravity-lanes simulate | solve | levels | play-script | monkey | paths | bench ...   (tools; no window needed)
          --level N          open level N (1 to 882) instead of the stored one
          --size WxH         window size in pixels, at least 360x640, held to the screen and to 8192x8192 (default: the last size, else 600x1000)
          --notification ID  open the game from reminder ID once it has come (40002 and 40003 lead to the secret spaces)
          --screenshot FILE  render the frames, write them to FILE as PNG and exit
          --frames N         frames to render before the screenshot, at 1/60 s each (default 30)
          --script CMDS      play-script commands, separated by ';', played before those frames
          --autoplay FROM-TO play levels FROM to TO from their hints, through the window's own input, then exit
          --screenshots DIR  with --autoplay: save each level at its start, mid-glide and solved in DIR
          --profile DIR      with --autoplay: play on the settings in DIR (else on settings in memory; nothing is written)
          --help             show this text
        """;

    /// <summary>
    /// Parses the window's arguments. On failure <paramref name="error"/> is one line naming the
    /// argument at fault. Levels without content in the table are refused here, so the window never
    /// opens on a level it cannot build.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, LevelTable table, out WindowOptions options, out string error)
    {
        options = new WindowOptions();
        error = "";
        bool framesGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg, inline = "";
            bool hasInline = false;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
                hasInline = true;
            }

            bool NextValue(out string value)
            {
                if (hasInline) { value = inline; return true; }
                if (i + 1 < args.Count) { value = args[++i]; return true; }
                value = "";
                return false;
            }

            switch (name)
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--level":
                    {
                        if (!NextValue(out var v)) { error = "--level needs a level number"; return false; }
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || !LevelTable.IsValidLevel(level))
                        {
                            error = $"--level {Shown(v)}: levels run from 1 to {LevelTable.LevelCount}";
                            return false;
                        }
                        if (!table.Has(level))
                        {
                            error = $"--level {level}: this build's level table has no content for level {level}";
                            return false;
                        }
                        options = options with { Level = level };
                        break;
                    }
                case "--screenshot":
                    {
                        if (!NextValue(out var v) || v.Length == 0 || (!hasInline && v.StartsWith("--", StringComparison.Ordinal)))
                        {
                            error = "--screenshot needs a file name";
                            return false;
                        }
                        options = options with { ScreenshotPath = v };
                        break;
                    }
                case "--frames":
                    {
                        if (!NextValue(out var v)) { error = "--frames needs a number of frames"; return false; }
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1 || frames > 100_000)
                        {
                            error = $"--frames {Shown(v)}: give a whole number from 1 to 100000";
                            return false;
                        }
                        options = options with { Frames = frames };
                        framesGiven = true;
                        break;
                    }
                case "--autoplay":
                    {
                        if (!NextValue(out var v)) { error = "--autoplay needs FROM-TO, for example 1-30"; return false; }
                        int dash = v.IndexOf('-');
                        if (dash <= 0 || !int.TryParse(v.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int from)
                            || !int.TryParse(v.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int to))
                        {
                            error = $"--autoplay {Shown(v)}: give FROM-TO, for example 1-30";
                            return false;
                        }
                        if (from < 1 || to > LevelTable.LevelCount || from > to)
                        {
                            error = $"--autoplay {Shown(v)}: give levels from 1 to {LevelTable.LevelCount}, the first not after the last";
                            return false;
                        }
                        for (int l = from; l <= to; l++)
                        {
                            if (table.Has(l)) continue;
                            error = $"--autoplay {Shown(v)}: this build's level table has no content for level {l}";
                            return false;
                        }
                        options = options with { Autoplay = (from, to) };
                        break;
                    }
                case "--screenshots":
                    {
                        if (!NextValue(out var v) || v.Length == 0 || (!hasInline && v.StartsWith("--", StringComparison.Ordinal)))
                        {
                            error = "--screenshots needs a directory";
                            return false;
                        }
                        options = options with { ScreenshotsDir = v };
                        break;
                    }
                case "--profile":
                    {
                        if (!NextValue(out var v) || v.Length == 0 || (!hasInline && v.StartsWith("--", StringComparison.Ordinal)))
                        {
                            error = "--profile needs a folder";
                            return false;
                        }
                        options = options with { Profile = v };
                        break;
                    }
                case "--notification":
                    {
                        if (!NextValue(out var v)) { error = "--notification needs a reminder's number, for example 40002"; return false; }
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id < 1)
                        {
                            error = $"--notification {Shown(v)}: give a reminder's number, for example 40002";
                            return false;
                        }
                        options = options with { Notification = id };
                        break;
                    }
                case "--script":
                    {
                        if (!NextValue(out var v) || v.Trim().Length == 0) { error = "--script needs play-script commands, for example \"press Hint; wait 60\""; return false; }
                        options = options with { Script = v };
                        break;
                    }
                case "--size":
                    {
                        if (!NextValue(out var v)) { error = "--size needs WxH, for example 600x1000"; return false; }
                        if (!TryParseSize(v, out int w, out int h))
                        {
                            error = $"--size {Shown(v)}: give WxH, for example 600x1000";
                            return false;
                        }
                        // A size larger than the graphics or the screen can take is held at the start, and said.
                        if (w < MinWidth || h < MinHeight)
                        {
                            error = $"--size {Shown(v)}: the window must be at least {MinWidth}x{MinHeight}";
                            return false;
                        }
                        options = options with { Width = w, Height = h };
                        break;
                    }
                default:
                    error = arg.StartsWith('-') ? $"unknown option {Named(arg)}" : $"unexpected argument {Named(arg)}";
                    return false;
            }
        }
        if (framesGiven && options.ScreenshotPath == null)
        {
            error = "--frames is only used with --screenshot";
            return false;
        }
        if (options.Script != null && options.ScreenshotPath == null)
        {
            error = "--script is only used with --screenshot";
            return false;
        }
        if (options.ScreenshotsDir != null && options.Autoplay == null)
        {
            error = "--screenshots is only used with --autoplay";
            return false;
        }
        if (options.Profile != null && options.Autoplay == null)
        {
            error = "--profile is only used with --autoplay";
            return false;
        }
        if (options.Profile != null && SafeFile.CheckFolder(options.Profile) is { } folder)
        {
            error = $"--profile {Shown(options.Profile)}: {folder}";
            return false;
        }
        if (options.Autoplay != null && (options.ScreenshotPath != null || options.Level != null))
        {
            error = "--autoplay chooses its own levels and pictures: leave out --level and --screenshot";
            return false;
        }
        error = OutputProblem(options) ?? "";
        return error.Length == 0;
    }

    /// <summary>
    /// Where the pictures go, checked before the window opens: the screenshot's file, autoplay's folder and
    /// every picture it will write there. Null when all can be written.
    /// </summary>
    private static string? OutputProblem(WindowOptions options)
    {
        if (options.ScreenshotPath is { } shot && SafeFile.CheckOutput(shot) is { } refused)
            return $"--screenshot {Shown(shot)}: {refused}";
        if (ScriptPictureProblem(options.Script) is { } scripted) return scripted;
        if (options.ScreenshotsDir is not { } dir || options.Autoplay is not { } run) return null;
        if (SafeFile.CheckFolder(dir) is { } notFolder) return $"--screenshots {Shown(dir)}: {notFolder}";
        for (int level = run.From; level <= run.To; level++)
            foreach (var moment in Autoplayer.Moments)
                if (SafeFile.CheckOutput(Path.Combine(dir, Autoplayer.ShotName(level, moment)), probe: false) is { } picture)
                    return $"--screenshots {Shown(dir)}: {picture}";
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
            if (problem != null) return $"--script {Named(command.Trim())}: {problem}";
        }
        return null;
    }

    private static string Named(string arg) => arg.Length == 0 ? "''" : $"'{Shown(arg)}'";

    private static string Shown(string arg) => arg.Length == 0 ? "''" : arg.Length > 80 ? arg[..40] + "…" + arg[^20..] : arg;

    private static bool TryParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        int x = text.IndexOfAny(['x', 'X']);
        return x > 0 &&
               int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w) &&
               int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h);
    }
}
