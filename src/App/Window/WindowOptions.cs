using System.Globalization;
using GravityLanes.Game.level;

namespace GravityLanes.App.Window;

/// <summary>What the command line asks of the window.</summary>
public sealed record WindowOptions
{
    public const int DefaultFrames = 30;
    public const int MinWidth = 360, MinHeight = 640;
    public const int DefaultWidth = 600, DefaultHeight = 1000;
    private const int MaxSide = 16384;

    /// <summary>The level to open; null means the stored one.</summary>
    public int? Level { get; init; }
    /// <summary>Render <see cref="Frames"/> frames, write this PNG and exit.</summary>
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = DefaultFrames;
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Help { get; init; }

    public const string Usage = """
        usage: gravity-lanes [--level N] [--size WxH] [--screenshot FILE [--frames N]]
               gravity-lanes simulate | solve | levels | bench ...   (tools; no window needed)
          --level N          open level N (1 to 882) instead of the stored one
          --size WxH         window size in pixels, at least 360x640 (default: the last size, else 600x1000)
          --screenshot FILE  render the frames, write them to FILE as PNG and exit
          --frames N         frames to render before the screenshot, at 1/60 s each (default 30)
          --help             show this text
        """;

    /// <summary>
    /// Parses the window's arguments. On failure <paramref name="error"/> is one line naming the
    /// argument at fault. Levels without content in the table are refused here, so the window never
    /// opens on a level it cannot build.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out WindowOptions options, out string error)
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
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || !LevelData.IsValidLevel(level))
                        {
                            error = $"--level {v}: levels run from 1 to {LevelData.LevelCount}";
                            return false;
                        }
                        if (!LevelData.HasLevel(level))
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
                            error = $"--frames {v}: give a whole number from 1 to 100000";
                            return false;
                        }
                        options = options with { Frames = frames };
                        framesGiven = true;
                        break;
                    }
                case "--size":
                    {
                        if (!NextValue(out var v)) { error = "--size needs WxH, for example 600x1000"; return false; }
                        if (!TryParseSize(v, out int w, out int h))
                        {
                            error = $"--size {v}: give WxH, for example 600x1000";
                            return false;
                        }
                        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide)
                        {
                            error = $"--size {v}: the window must be at least {MinWidth}x{MinHeight} and at most {MaxSide}x{MaxSide}";
                            return false;
                        }
                        options = options with { Width = w, Height = h };
                        break;
                    }
                default:
                    error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                    return false;
            }
        }
        if (framesGiven && options.ScreenshotPath == null)
        {
            error = "--frames is only used with --screenshot";
            return false;
        }
        return true;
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
