namespace GravityLanes.App.Tools.Constellations;

/// <summary>One line of chapters.txt: the eight per-chapter entries.</summary>
public sealed record ChapterRow(
    string Topcolor, string Bottomcolor, string Menumagnetscolor, string Menucolor,
    string Costname, string Costdesc, string Costpos, string Costline)
{
    public IEnumerable<string> Fields() =>
        new[] { Topcolor, Bottomcolor, Menumagnetscolor, Menucolor, Costname, Costdesc, Costpos, Costline };

    /// <summary>Entries joined by '|'; a line break inside a name or description is written as "\n".</summary>
    public string ToLine() => string.Join("|", Fields().Select(f => f.Replace("\n", "\\n")));
}

/// <summary>
/// Builds the 88 chapters, counted as the player counts them: chapter 1 is Andromeda, chapters 2 to
/// 88 the other constellations in alphabetical order of their Latin names (row c - 1 is chapter c).
/// Chapters 1, 2 and 13 carry hand-made content that is kept as it is; everything else comes from
/// the star-chart lines.
/// </summary>
public static class ChapterTable
{
    public const int ChapterCount = 88;

    public const string AntliaLine = "#0C547A|#000022|#00FFF0|#00A4FF|Antlia|Air pump|-80,132,349,193,393,-180,-406,37|1.2.2.3.1.3.1.4";
    public const string CanesVenaticiLine = "#736C00|#006377|#00FFF0|#00C8D6|Canes Venatici|Hunting dogs|18,40,193,208|1.2";

    public static readonly ChapterColours AndromedaColours = new("#070559", "#0C8C84", "#00FFF0", "#00FFF0");
    public const string AndromedaName = "Exploring\nAndromeda";
    public const string AndromedaLines = "1.2.2.3.3.4.4.5.2.6.6.7.2.8.8.9.9.10.10.11.10.12.3.13.13.14.14.15.15.16";
    public static readonly PlanePoint AndromedaFirstStar = new(310, -180);

    /// <summary>
    /// The stars of chapter 1 in the order its fixed line list numbers them, with the chart
    /// positions they are looked up by. The list's tree (δ with four branches, Mirach with two)
    /// matches the chart's figure once ο and η are left out; its second star beyond Almach is
    /// b And (60 And), which the chart does not join, so its catalogue position is used.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, SkyStar Position, bool OnChart)> AndromedaGuide = new[]
    {
        ("α Alpheratz", SkyStar.At(2.0969, 29.0904), true),
        ("δ", SkyStar.At(9.832, 30.861), true),
        ("β Mirach", SkyStar.At(17.433, 35.6206), true),
        ("γ Almach", SkyStar.At(30.9748, 42.3297), true),
        ("b (60 And)", SkyStar.At(33.3055, 44.2317), false),
        ("ε", SkyStar.At(9.6389, 29.3118), true),
        ("ζ", SkyStar.At(11.8347, 24.2672), true),
        ("π", SkyStar.At(9.2202, 33.7193), true),
        ("ι", SkyStar.At(-5.4658, 43.2681), true),
        ("κ", SkyStar.At(-4.8979, 44.3339), true),
        ("λ", SkyStar.At(-5.609, 46.4582), true),
        ("ψ", SkyStar.At(-3.4915, 46.4203), true),
        ("μ", SkyStar.At(14.1884, 38.4993), true),
        ("ν", SkyStar.At(12.4535, 41.0789), true),
        ("φ", SkyStar.At(17.3755, 47.2418), true),
        ("51 And", SkyStar.At(24.4982, 48.6282), true),
    };

    /// <summary>How far a chart star may lie from its guide position and still be taken for it, in degrees.</summary>
    private const double GuideTolerance = 0.05;

    public sealed record Result(ChapterRow[] Rows, List<string> Notes);

    public static Result Build(IReadOnlyDictionary<string, SkyFigure> figures)
    {
        var notes = new List<string>();
        var missing = ConstellationNames.All.Where(c => !figures.ContainsKey(c.Abbreviation)).Select(c => c.Abbreviation).ToList();
        if (missing.Count > 0) throw new LinesFileException($"no figure for {string.Join(", ", missing)}");
        foreach (var unknown in figures.Keys.Where(k => ConstellationNames.Find(k) is null))
            notes.Add($"ignored figure '{unknown}': not an IAU constellation abbreviation");

        var order = ConstellationNames.ChapterOrder();
        var fixedRows = new Dictionary<int, ChapterRow> { [1] = Parse(AntliaLine), [12] = Parse(CanesVenaticiLine) };
        foreach (var (c, row) in fixedRows)
        {
            if (order[c - 1].LatinName != row.Costname)
                throw new InvalidOperationException($"chapter {c + 1} should be {row.Costname} but the alphabetical order gives {order[c - 1].LatinName}");
        }

        var fixedColours = fixedRows.ToDictionary(kv => kv.Key, kv => Colours(kv.Value));
        fixedColours[0] = AndromedaColours;
        var colours = ChapterPalette.Build(ChapterCount, fixedColours);

        var rows = new ChapterRow[ChapterCount];
        var andromeda = AndromedaFigure(figures["And"]);
        rows[0] = new ChapterRow(colours[0].Top, colours[0].Bottom, colours[0].MenuMagnets, colours[0].Menu,
            AndromedaName, ConstellationNames.Find("And")!.Meaning, andromeda, AndromedaLines);

        for (int c = 1; c < ChapterCount; c++)
        {
            if (fixedRows.TryGetValue(c, out var row)) { rows[c] = row; continue; }
            var name = order[c - 1];
            var sky = figures[name.Abbreviation];
            var figure = FigureLayout.Layout(sky, FigureBox.TitleCard);
            if (figure.Stars.Count != sky.Stars.Count || figure.Lines.Count != sky.Lines.Count)
                notes.Add($"{name.LatinName}: {sky.Stars.Count} stars, {sky.Lines.Count} lines on the chart; kept {figure.Stars.Count} and {figure.Lines.Count}");
            var k = colours[c];
            rows[c] = new ChapterRow(k.Top, k.Bottom, k.MenuMagnets, k.Menu, name.LatinName, name.Meaning, figure.Costpos, figure.Costline);
        }

        for (int c = 0; c < ChapterCount; c++)
        {
            var k = Colours(rows[c]);
            if (ChapterPalette.Contrast(k.MenuMagnets, k.Top) < ChapterPalette.MinAccentContrast
                || ChapterPalette.Contrast(k.MenuMagnets, k.Bottom) < ChapterPalette.MinAccentContrast)
                throw new InvalidOperationException($"chapter {c + 1}: the accent {k.MenuMagnets} does not read on {k.Top} and {k.Bottom}");
            if (rows[c].Fields().Any(f => f.Contains('|')))
                throw new InvalidOperationException($"chapter {c + 1}: an entry holds '|'");
        }
        return new Result(rows, notes);
    }

    /// <summary>Chapter 1's star positions: the guide stars projected together, star 1 pinned.</summary>
    private static string AndromedaFigure(SkyFigure chart)
    {
        var stars = new List<SkyStar>();
        foreach (var (name, position, onChart) in AndromedaGuide)
        {
            if (!onChart) { stars.Add(position); continue; }
            var nearest = chart.Stars.MinBy(s => SkyProjection.Separation(s, position));
            if (SkyProjection.Separation(nearest, position) > GuideTolerance)
                throw new LinesFileException($"And: the chart has no star at {name} (RA {position.Ra:0.###}, Dec {position.Dec:0.###})");
            stars.Add(nearest);
        }
        var plane = FigureLayout.FitPinned(SkyProjection.Project(stars), 0, AndromedaFirstStar, FigureBox.TitleCard);
        var points = FigureLayout.Round(plane, FigureBox.TitleCard);
        if (points.Distinct().Count() != points.Length)
            throw new InvalidOperationException("And: two stars of chapter 1 round to the same point");
        return new ChapterFigure(points, Array.Empty<(int, int)>()).Costpos;
    }

    private static ChapterRow Parse(string line)
    {
        var f = line.Split('|');
        return new ChapterRow(f[0], f[1], f[2], f[3], f[4].Replace("\\n", "\n"), f[5].Replace("\\n", "\n"), f[6], f[7]);
    }

    private static ChapterColours Colours(ChapterRow row) =>
        new(row.Topcolor, row.Bottomcolor, row.Menumagnetscolor, row.Menucolor);
}
