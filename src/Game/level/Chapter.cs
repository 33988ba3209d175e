using System.Globalization;
using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.Game.level;

/// <summary>A line of a chapter's figure, joining two of its stars (counted from 1).</summary>
public readonly record struct StarLine(int From, int To);

/// <summary>
/// One chapter of ten levels as chapters.txt holds it: the colours its levels are played in, the name and
/// description on its title card, and its figure (the stars, the first drawn larger, and the lines between
/// them). A colour the file does not write as "#RRGGBB" is null, and the game keeps the colour it had.
/// </summary>
public sealed class Chapter
{
    private Chapter(int number, string[] fields)
    {
        Number = number;
        SkyTop = Colour(fields[0]);
        SkyBottom = Colour(fields[1]);
        Magnets = Colour(fields[2]);
        Menu = Colour(fields[3]);
        Name = fields[4];
        Description = fields[5];
        var points = Numbers(fields[6], ',');
        var stars = new Vector2[points.Count / 2];
        for (int i = 0; i < stars.Length; i++) stars[i] = new Vector2(points[2 * i], points[2 * i + 1]);
        Stars = stars;
        var ends = Numbers(fields[7], '.');
        var lines = new StarLine[ends.Count / 2];
        for (int i = 0; i < lines.Length; i++) lines[i] = new StarLine((int)ends[2 * i], (int)ends[2 * i + 1]);
        Lines = lines;
    }

    /// <summary>The chapter of one line of chapters.txt (its eight entries, line breaks already read).</summary>
    public static Chapter From(int number, IReadOnlyList<string> fields) => new(number, fields.ToArray());

    /// <summary>The chapter as the player counts them, from 1.</summary>
    public int Number { get; }
    /// <summary>The sky's colour at the top and at the bottom.</summary>
    public Color? SkyTop { get; }
    public Color? SkyBottom { get; }
    /// <summary>The colour of the magnets, the rings and the menu's texts.</summary>
    public Color? Magnets { get; }
    /// <summary>The colour of the menu's buttons and of the star field.</summary>
    public Color? Menu { get; }
    /// <summary>The name on the title card; it may hold a line break.</summary>
    public string Name { get; }
    public string Description { get; }
    /// <summary>The figure's stars around the card's centre; the first is drawn larger.</summary>
    public IReadOnlyList<Vector2> Stars { get; }
    public IReadOnlyList<StarLine> Lines { get; }

    private static Color? Colour(string text) => Color.TryParseHtml(text, out var c) ? c : null;

    // The figure's numbers: blanks around them are ignored, and so is anything that is not a number.
    private static List<float> Numbers(string entry, char separator)
    {
        var list = new List<float>();
        foreach (var part in entry.Split(separator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) list.Add(v);
        return list;
    }
}
