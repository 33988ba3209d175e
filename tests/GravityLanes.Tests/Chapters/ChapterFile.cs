/*
 * Finds chapters.txt in the repository and turns each line into a Chapter, and supplies the colour
 * arithmetic used to judge its contents. RepoRoot locates the file, Text and Lines read it afresh
 * on each call, and All parses it once and keeps the result. Because none of this goes through the
 * game's loader, tests can compare the two readings.
 */
using System.Globalization;

namespace GravityLanes.Tests.Chapters;

/// <summary>chapters.txt as committed in the repository, read independently of the game's loader.</summary>
internal static class ChapterFile
{
    public const string RelativePath = "src/Game/content/chapters.txt";

    public static string RepoRoot()
    {
        // Climbs from the folder of the running tests towards the drive root, where Parent becomes
        // null, and takes the first folder holding the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "GravityLanes.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException($"no GravityLanes.slnx above {AppContext.BaseDirectory}");
    }

    public static string Text() => File.ReadAllText(Path.Combine(RepoRoot(), RelativePath));

    /// <summary>The file's lines; a final newline does not make an extra line.</summary>
    public static string[] Lines()
    {
        var lines = Text().Split('\n');
        return lines.Length > 0 && lines[^1].Length == 0 ? lines[..^1] : lines;
    }

    /// <summary>
    /// Parsing waits for the first use of Value. If a line is malformed, the exception is kept and
    /// thrown again at each later use.
    /// </summary>
    public static readonly Lazy<Chapter[]> All = new(() => Lines().Select(Chapter.Parse).ToArray());
}

internal sealed record Chapter(
    string Top, string Bottom, string MenuMagnets, string Menu,
    string Name, string Description, (double X, double Y)[] Stars, (int A, int B)[] Lines)
{
    public static Chapter Parse(string line)
    {
        var f = line.Split('|');
        if (f.Length != 8) throw new FormatException($"expected 8 fields, found {f.Length}: {line}");
        var numbers = f[6].Split(',').Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        if (numbers.Length % 2 != 0) throw new FormatException($"odd number of coordinates: {f[6]}");
        // Neighbouring numbers form a point: "18,40,193,208" becomes (18, 40) and (193, 208).
        var stars = Enumerable.Range(0, numbers.Length / 2).Select(i => (numbers[2 * i], numbers[2 * i + 1])).ToArray();
        var ends = f[7].Split('.').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        if (ends.Length % 2 != 0) throw new FormatException($"odd number of line ends: {f[7]}");
        var lines = Enumerable.Range(0, ends.Length / 2).Select(i => (ends[2 * i], ends[2 * i + 1])).ToArray();
        // The file writes a line break as a backslash and an n, which would otherwise split the
        // row.
        return new Chapter(f[0], f[1], f[2], f[3], f[4].Replace("\\n", "\n"), f[5].Replace("\\n", "\n"), stars, lines);
    }
}

/// <summary>WCAG 2 relative luminance and contrast ratio, written out from the definition.</summary>
internal static class Wcag
{
    /// <summary>
    /// Expects #rrggbb: "#0C547A" gives (12, 84, 122).
    /// </summary>
    public static (int R, int G, int B) Rgb(string hex) =>
        (Convert.ToInt32(hex.Substring(1, 2), 16), Convert.ToInt32(hex.Substring(3, 2), 16), Convert.ToInt32(hex.Substring(5, 2), 16));

    public static double Luminance(string hex)
    {
        var (r, g, b) = Rgb(hex);
        return 0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);

        static double Linear(int channel)
        {
            double c = channel / 255.0;
            return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }
    }

    public static double Contrast(string a, string b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // The lighter colour goes on top, so argument order does not matter; results run from 1
        // for equal colours to 21 for black and white.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
