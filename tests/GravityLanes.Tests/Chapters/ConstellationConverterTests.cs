/*
 * Tests each stage that turns sky positions into the whole-number figures of the chapter table,
 * then the command that runs them together. SkyFigure collects stars and lines from strokes,
 * SkyProjection flattens them, and FigureLayout simplifies, fits and numbers them for the title
 * card's box. Early tests build small skies in code and call one stage or the full layout. Later
 * ones give JSON charts to LinesFile or ChapterTableVerb, using temporary files that they delete
 * afterwards, and check exit codes, messages and the written table.
 */
using System.Globalization;
using System.Text;
using GravityLanes.App.Tools.Constellations;

namespace GravityLanes.Tests.Chapters;

/// <summary>The converter from star-chart lines to chapter figures, on small fixture figures.</summary>
public class ConstellationConverterTests
{
    private static readonly FigureBox Box = FigureBox.TitleCard;

    /// <summary>
    /// A closed four-star outline about w degrees wide and h high on the sky, centred at
    /// (ra, dec); the RA spread of each edge is widened for its own declination.
    /// </summary>
    private static SkyFigure Rectangle(double ra, double dec, double w, double h)
    {
        double low = dec - h / 2, high = dec + h / 2;
        // A degree of RA covers less sky away from the equator, by the cosine of the declination,
        // so the half width is divided by it. For dec 55, w 12 and h 6, the edges lie at 52 and 58
        // and their halves are about 9.75 and 11.32 degrees of RA.
        double halfLow = w / 2 / Math.Cos(low * Math.PI / 180), halfHigh = w / 2 / Math.Cos(high * Math.PI / 180);
        var sky = new SkyFigure();
        // The last point repeats the first to close the outline. The figure must recognise it as
        // the same star, giving four stars and four lines, not five stars. With ra 0.5 the western
        // points have negative RA, which tests the wrap at 0.
        sky.AddStroke(new[]
        {
            SkyStar.At(ra - halfLow, low), SkyStar.At(ra + halfLow, low),
            SkyStar.At(ra + halfHigh, high), SkyStar.At(ra - halfHigh, high),
            SkyStar.At(ra - halfLow, low),
        });
        return sky;
    }

    private static double Length((int X, int Y) a, (int X, int Y) b) => Math.Sqrt(Math.Pow(a.X - b.X, 2) + Math.Pow(a.Y - b.Y, 2));

    [Theory]
    [InlineData(100, 0, 2, 2)]     // a small square on the equator
    [InlineData(0.5, 0, 4, 2)]     // across RA 0 / 360
    [InlineData(210, -40, 3, 6)]   // southern sky, taller than wide
    [InlineData(60, 55, 12, 6)]    // far north
    public void A_rectangle_keeps_its_shape_and_orientation_and_lands_in_the_box(double ra, double dec, double w, double h)
    {
        var figure = FigureLayout.Layout(Rectangle(ra, dec, w, h), Box);

        Assert.Equal(4, figure.Stars.Count);
        Assert.Equal(4, figure.Lines.Count);
        Assert.All(figure.Stars, s => Assert.True(Box.Contains(s.X, s.Y), $"{s} outside the box"));

        var xs = figure.Stars.Select(s => s.X).ToArray();
        var ys = figure.Stars.Select(s => s.Y).ToArray();
        double width = xs.Max() - xs.Min(), height = ys.Max() - ys.Min();
        // Allows 7 percent for projection and rounding: a 12 by 6 rectangle may come out between
        // 1.86 and 2.14 times as wide as high.
        Assert.InRange(width / height, 0.93 * w / h, 1.07 * w / h);

        // Opposite sides equal: the outline is not sheared or bent.
        var p = figure.Stars;
        // Line ends count from 1, hence the minus one. Sorting puts the two short sides first and
        // the two long sides last, so each ratio compares opposite sides and cannot exceed 1.
        var sides = figure.Lines.Select(l => Length(p[l.A - 1], p[l.B - 1])).OrderBy(d => d).ToArray();
        Assert.InRange(sides[0] / sides[1], 0.95, 1.0);
        Assert.InRange(sides[2] / sides[3], 0.95, 1.0);
    }

    [Fact]
    public void East_is_to_the_left_and_north_is_up_as_on_a_sky_chart()
    {
        var sky = new SkyFigure();
        var west = SkyStar.At(100, 10);
        var east = SkyStar.At(104, 10);
        var north = SkyStar.At(102, 13);
        // The stroke runs west, north, east, so the projected points are 0, 1 and 2 in that order.
        sky.AddStroke(new[] { west, north, east });

        var plane = SkyProjection.Project(sky.Stars);
        Assert.True(plane[2].X < plane[0].X, "larger RA must be further left");
        Assert.True(plane[1].Y > plane[0].Y && plane[1].Y > plane[2].Y, "larger Dec must be higher");
    }

    [Fact]
    public void A_figure_bigger_than_the_card_is_shrunk_to_fit_it()
    {
        // At 80 by 20 degrees the width is what limits the scale, so the width is measured against
        // the box and the height only through the ratio, in a loose band around 4.
        var figure = FigureLayout.Layout(Rectangle(150, -10, 80, 20), Box);
        var xs = figure.Stars.Select(s => s.X).ToArray();
        var ys = figure.Stars.Select(s => s.Y).ToArray();
        Assert.All(figure.Stars, s => Assert.True(Box.Contains(s.X, s.Y), $"{s} outside the box"));
        // The limiting side spans the card, within a unit of rounding, and the shape is kept.
        Assert.InRange(xs.Max() - xs.Min(), Box.Width - 1, Box.Width);
        Assert.InRange((double)(xs.Max() - xs.Min()) / (ys.Max() - ys.Min()), 3.5, 4.5);
    }

    [Fact]
    public void The_first_star_is_the_most_central_one_and_numbers_run_along_the_lines()
    {
        var sky = new SkyFigure();
        // Five stars at RA 40, 43, 46, 49 and 52 form a straight chain with the star at 46 in the
        // middle.
        sky.AddStroke(Enumerable.Range(0, 5).Select(i => SkyStar.At(40 + 3 * i, 0)));
        var figure = FigureLayout.Layout(sky, Box);

        var middle = figure.Stars.OrderBy(s => Math.Abs(s.X - figure.Stars.Average(t => t.X))).First();
        Assert.Equal(middle, figure.Stars[0]);
        // Numbering spreads outwards from the middle: 2 and 3 are its neighbours, 4 and 5 the
        // ends, so the chain reads 4-2-1-3-5.
        Assert.Equal(new[] { (1, 2), (1, 3), (2, 4), (3, 5) }, figure.Lines);
    }

    [Fact]
    public void Stars_that_round_to_one_point_become_one_star_without_a_line_to_itself()
    {
        var points = new[] { (0, 0), (100, 0), (100, 0), (200, 50) };
        // The input lines count points from 0, while the figure's lines count stars from 1. Points
        // 1 and 2 coincide, so line (1, 2) would join a star to itself and must vanish, leaving
        // three stars and two lines.
        var figure = FigureLayout.Number(points, new[] { (0, 1), (1, 2), (2, 3) });

        Assert.Equal(3, figure.Stars.Count);
        Assert.Equal(3, figure.Stars.Distinct().Count());
        Assert.Equal(2, figure.Lines.Count);
        Assert.All(figure.Lines, l => Assert.NotEqual(l.A, l.B));
        // The merged star keeps both of its neighbours.
        int merged = figure.Stars.ToList().IndexOf((100, 0)) + 1;
        Assert.All(figure.Lines, l => Assert.True(l.A == merged || l.B == merged));
    }

    [Fact]
    public void A_large_figure_loses_its_dangling_tails_before_its_outline()
    {
        // A ring of 24 stars 2.6 degrees apart with 12 spurs of 4 degrees: 36 stars, 36 lines.
        // The spurs are longer than the ring's lines, yet they are the ones to go.
        var sky = new SkyFigure();
        var ring = Enumerable.Range(0, 24).Select(i => SkyStar.At(180 + 10 * Math.Cos(i * Math.PI / 12), 10 * Math.Sin(i * Math.PI / 12))).ToList();
        // Appending the first star closes the ring, which makes 24 lines for 24 stars.
        sky.AddStroke(ring.Append(ring[0]));
        // Every second ring star gets a spur reaching from radius 10 to 14. Its inner end must
        // merge with the ring star, or the total below would be 48 and not 36.
        for (int i = 0; i < 24; i += 2)
            sky.AddStroke(new[] { ring[i], SkyStar.At(180 + 14 * Math.Cos(i * Math.PI / 12), 14 * Math.Sin(i * Math.PI / 12)) });
        Assert.Equal(36, sky.Stars.Count);

        // Simplify works on sky positions, before projection, and its lines index the returned
        // stars from 0.
        var (stars, lines) = FigureLayout.Simplify(sky.Stars, sky.Lines, FigureLayout.MaxStars, FigureLayout.MaxLines);

        Assert.True(stars.Count <= 29 && lines.Count <= 28, $"{stars.Count} stars, {lines.Count} lines");
        Assert.All(ring, r => Assert.Contains(r, stars));
        int ringLines = lines.Count(l => ring.Contains(stars[l.A]) && ring.Contains(stars[l.B]));
        Assert.Equal(24, ringLines);
        // The 24 ring lines leave room for four of the twelve spurs, so exactly 28 lines also
        // shows that no more was cut than the limit required.
        Assert.Equal(28, lines.Count);
    }

    [Fact]
    public void Pinned_fit_puts_the_pinned_star_in_place_and_keeps_the_rest_in_the_box()
    {
        var points = new[] { new PlanePoint(0, 0), new PlanePoint(1, 0.5), new PlanePoint(-2, 1), new PlanePoint(-1, -1) };
        // Index 0 is the pinned star. The others are scaled around it, so the room between the
        // target and the box edges limits the size.
        var fitted = FigureLayout.FitPinned(points, 0, new PlanePoint(310, -180), Box);

        // The pinned star must match exactly, while the others get a small tolerance for
        // floating-point error at the edges.
        Assert.Equal(new PlanePoint(310, -180), fitted[0]);
        Assert.All(fitted, p => Assert.True(p.X >= Box.MinX - 1e-9 && p.X <= Box.MaxX + 1e-9 && p.Y >= Box.MinY - 1e-9 && p.Y <= Box.MaxY + 1e-9, $"{p}"));
        // As large as the box allows: some star touches an edge.
        Assert.Contains(fitted, p => Math.Abs(p.X - Box.MaxX) < 1e-6 || Math.Abs(p.X - Box.MinX) < 1e-6 || Math.Abs(p.Y - Box.MaxY) < 1e-6 || Math.Abs(p.Y - Box.MinY) < 1e-6);
        // Shape kept: directions from the pinned star are unchanged.
        Assert.Equal(Math.Atan2(0.5, 1), Math.Atan2(fitted[1].Y - fitted[0].Y, fitted[1].X - fitted[0].X), 9);
    }

    [Theory]
    [InlineData("Ser", "Ser")]
    [InlineData("Ser1", "Ser2")]
    public void The_two_parts_of_Serpens_become_one_figure(string head, string tail)
    {
        // With three dollar signs only triple braces insert a value, so the JSON's own braces stay
        // as they are.
        string json = $$$"""
            {"type":"FeatureCollection","features":[
              {"type":"Feature","id":"{{{head}}}","geometry":{"type":"MultiLineString","coordinates":[[[-120.0,10.5],[-122.5,6.4],[-124.0,4.5]]]}},
              {"type":"Feature","id":"Oph","geometry":{"type":"MultiLineString","coordinates":[[[-100.0,-10.0],[-95.0,-5.0]]]}},
              {"type":"Feature","id":"{{{tail}}}","geometry":{"type":"MultiLineString","coordinates":[[[-85.0,-15.0],[-80.0,-12.0]],[[-80.0,-12.0],[-76.0,-2.0]]]}}
            ]}
            """;
        var figures = LinesFile.Read(json);

        // Both spellings of the ids must end under the single key Ser. The keys are sorted because
        // their order in the dictionary is not part of the check.
        Assert.Equal(new[] { "Oph", "Ser" }, figures.Keys.Order());
        var serpens = figures["Ser"];
        Assert.Equal(6, serpens.Stars.Count);   // the star shared by the tail's two strokes counts once
        // The head gives two lines and the tail's strokes one each; nothing links head to tail.
        Assert.Equal(4, serpens.Lines.Count);
        Assert.Contains(SkyStar.At(240, 10.5), serpens.Stars);  // RA -120 is 240
    }

    [Fact]
    public void The_verb_builds_the_whole_table_from_a_lines_file()
    {
        // A fresh GUID keeps simultaneous runs out of each other's folders.
        string dir = Path.Combine(Path.GetTempPath(), "gl-chapters-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string lines = Path.Combine(dir, "lines.json"), output = Path.Combine(dir, "chapters.txt");
            File.WriteAllText(lines, FixtureChart());
            var stdout = new StringWriter();
            var stderr = new StringWriter();

            int rc = ChapterTableVerb.Run(new[] { "--lines", lines, "--out", output }, stdout, stderr);

            // The collected error text is the failure message, so a non-zero exit explains itself.
            Assert.True(rc == 0, stderr.ToString());
            var table = File.ReadAllLines(output);
            Assert.Equal(88, table.Length);
            // Only the first star of chapter 0 has a fixed place. The rest are computed from the
            // chart, so the row is checked by its beginning and its end.
            Assert.StartsWith("#070559|#0C8C84|#00FFF0|#00FFF0|Exploring\\nAndromeda|Princess of Ethiopia|310,-180,", table[0]);
            Assert.EndsWith("|1.2.2.3.3.4.4.5.2.6.6.7.2.8.8.9.9.10.10.11.10.12.3.13.13.14.14.15.15.16", table[0]);
            // The fixture chart draws Antlia and Canes Venatici with three stars each, yet these
            // rows hold four and two, so they must come from the fixed entries and not from the
            // chart.
            Assert.Equal("#0C547A|#000022|#00FFF0|#00A4FF|Antlia|Air pump|-80,132,349,193,393,-180,-406,37|1.2.2.3.1.3.1.4", table[1]);
            Assert.Equal("#736C00|#006377|#00FFF0|#00C8D6|Canes Venatici|Hunting dogs|18,40,193,208|1.2", table[12]);
            Assert.Equal("Apus", table[2].Split('|')[4]);
            Assert.Equal("Vulpecula", table[87].Split('|')[4]);
            Assert.Equal(88, table.Select(l => l.Split('|')[4]).Distinct().Count());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(new string[0], 2)]
    [InlineData(new[] { "--lines" }, 2)]
    [InlineData(new[] { "--lines", "x.json", "--colour" }, 2)]
    [InlineData(new[] { "--lines", "/nonexistent/lines.json" }, 2)]
    public void The_verb_refuses_bad_arguments(string[] args, int expected)
    {
        var stderr = new StringWriter();
        // No arguments, --lines without a path, a stray --colour and a path that does not exist
        // must all return 2 and say something on the error stream.
        Assert.Equal(expected, ChapterTableVerb.Run(args, new StringWriter(), stderr));
        Assert.NotEqual("", stderr.ToString());
    }

    [Fact]
    public void The_verb_fails_on_a_chart_missing_constellations()
    {
        string file = Path.Combine(Path.GetTempPath(), "gl-lines-" + Guid.NewGuid().ToString("N") + ".json");
        // The chart holds Orion alone, as a plain LineString. It can be read but is incomplete, so
        // the code is 1, not the 2 of bad arguments.
        File.WriteAllText(file, """{"type":"FeatureCollection","features":[{"type":"Feature","id":"Ori","geometry":{"type":"LineString","coordinates":[[80,0],[85,5]]}}]}""");
        try
        {
            var stderr = new StringWriter();
            string output = file + ".out";
            Assert.Equal(1, ChapterTableVerb.Run(new[] { "--lines", file, "--out", output }, new StringWriter(), stderr));
            Assert.Contains("And", stderr.ToString());
            // A failed run must not leave a partial table behind.
            Assert.False(File.Exists(output));
        }
        finally { File.Delete(file); }
    }

    /// <summary>A chart with every constellation: Andromeda's guide stars, a small triangle for each other one.</summary>
    private static string FixtureChart()
    {
        var features = new List<string>();
        // Guide stars not marked OnChart are left out.
        var andromeda = ChapterTable.AndromedaGuide.Where(g => g.OnChart).Select(g => g.Position).ToList();
        features.Add(Feature("And", andromeda));
        int i = 0;
        foreach (var c in ConstellationNames.All.Where(c => c.Abbreviation != "And"))
        {
            // The i++ takes effect before dec is worked out, so the first constellation gets RA 0
            // and dec -50. Declinations cycle through twelve steps from -60 to 50, which keeps the
            // triangles away from the poles.
            double ra = (i++ * 4.1) % 360, dec = -60 + (i % 12) * 10;
            features.Add(Feature(c.Abbreviation, new[] { SkyStar.At(ra, dec), SkyStar.At(ra + 3, dec + 1), SkyStar.At(ra + 1, dec + 4) }));
        }
        return "{\"type\":\"FeatureCollection\",\"features\":[" + string.Join(",", features) + "]}";

        static string Feature(string id, IEnumerable<SkyStar> stroke)
        {
            var sb = new StringBuilder();
            sb.Append("{\"type\":\"Feature\",\"id\":\"").Append(id).Append("\",\"geometry\":{\"type\":\"MultiLineString\",\"coordinates\":[[");
            // Invariant culture keeps the decimal point; a decimal comma would turn one coordinate
            // into two JSON numbers.
            sb.Append(string.Join(",", stroke.Select(s => string.Create(CultureInfo.InvariantCulture, $"[{s.Ra},{s.Dec}]"))));
            sb.Append("]]}}");
            return sb.ToString();
        }
    }
}
