using System.Numerics;
using GravityLanes.App.Render;
using GravityLanes.Platform;
using GravityLanes.Tests.Window;

namespace GravityLanes.Tests.Render;

/// <summary>The painter that draws pictures without a window: its triangles, its text and its PNG files.</summary>
public class RasterPainterTests
{
    private const int W = 64, H = 64;
    private const float Tolerance = 1.5f / 255;

    /// <summary>A picture whose design units are its pixels: pixel (x, y) is the unit square whose top left corner is at design (x, H - y).</summary>
    private static RasterPainter Picture(Color background)
    {
        var p = new RasterPainter(W, H, new DesignRect(0, 0, W, H));
        p.Clear(background);
        return p;
    }

    /// <summary>A corner given in pixels (y down).</summary>
    private static Vertex V(float x, float y, Color c) => new(new Vector2(x, H - y), c);

    private static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1), Black = new(0, 0, 0);

    private sealed record FillCase(Color Background, Blend Blend, Vertex[] Triangles, (int x, int y, Color colour)[] Probes);

    /// <summary>Pixel centres of a square quad split along its diagonal, which runs through pixel centres.</summary>
    private static IEnumerable<(int, int, Color)> Square(int from, int to, Color colour)
    {
        for (int y = from; y < to; y++)
            for (int x = from; x < to; x++)
                yield return (x, y, colour);
    }

    private static readonly Dictionary<string, FillCase> FillCases = new()
    {
        // Corners red, green, blue: at a pixel centre each corner's share is its barycentric weight.
        ["colours interpolated between corners"] = new(Black, Blend.Alpha,
            [V(0, 0, Red), V(40, 0, Green), V(0, 40, Blue)],
            [(10, 10, new Color(1 - 10.5f / 40 - 10.5f / 40, 10.5f / 40, 10.5f / 40)), (0, 30, new Color(1 - 0.5f / 40 - 30.5f / 40, 0.5f / 40, 30.5f / 40)), (30, 30, Black)]),
        ["alpha laid over what is there"] = new(Blue, Blend.Alpha,
            [V(0, 0, Red.WithAlpha(0.25f)), V(30, 0, Red.WithAlpha(0.25f)), V(0, 30, Red.WithAlpha(0.25f))],
            [(5, 5, new Color(0.25f, 0, 0.75f)), (40, 40, Blue)]),
        ["additive light added to what is there"] = new(new Color(0.5f, 0.2f, 0), Blend.Additive,
            [V(0, 0, Green.WithAlpha(0.5f)), V(30, 0, Green.WithAlpha(0.5f)), V(0, 30, Green.WithAlpha(0.5f))],
            [(5, 5, new Color(0.5f, 0.7f, 0)), (40, 40, new Color(0.5f, 0.2f, 0))]),
        ["additive light stops at white"] = new(new Color(0.8f, 0.8f, 0.8f), Blend.Additive,
            [V(0, 0, Color.White.WithAlpha(0.5f)), V(30, 0, Color.White.WithAlpha(0.5f)), V(0, 30, Color.White.WithAlpha(0.5f))],
            [(5, 5, Color.White)]),
        ["a triangle far larger than the picture is clipped to it"] = new(Black, Blend.Alpha,
            [V(-5000, -5000, Green), V(9000, -5000, Green), V(-5000, 9000, Green)],
            [(0, 0, Green), (W - 1, 0, Green), (0, H - 1, Green), (W - 1, H - 1, Green)]),
        ["a triangle over the left edge fills only what is inside"] = new(Black, Blend.Alpha,
            [V(-20, 10, Red), V(20, 10, Red), V(-20, 50, Red)],
            [(0, 20, Red), (10, 15, Red), (18, 10, Red), (20, 10, Black), (10, 40, Black), (0, 55, Black)]),
        // A quad a fifth of a pixel wide down the middle of column 10: that column is covered once, its neighbours not at all.
        ["a sliver covers the pixel centres inside it and no others"] = new(Black, Blend.Alpha,
            [V(10.4f, 5, Red), V(10.6f, 5, Red), V(10.6f, 60, Red), V(10.4f, 5, Red), V(10.6f, 60, Red), V(10.4f, 60, Red)],
            [(10, 5, Red), (10, 30, Red), (10, 59, Red), (9, 30, Black), (11, 30, Black), (10, 4, Black), (10, 60, Black)]),
        ["a triangle with no area draws nothing"] = new(Black, Blend.Alpha,
            [V(5.5f, 5.5f, Red), V(20.5f, 20.5f, Red), V(35.5f, 35.5f, Red)],
            [(5, 5, Black), (20, 20, Black), (35, 35, Black)]),
        // Half-opaque red in two triangles whose shared diagonal runs through pixel centres: each pixel gets exactly one coat.
        ["the two triangles of a translucent quad never cover a pixel twice or leave a gap"] = new(Black, Blend.Alpha,
            [V(0, 0, Red.WithAlpha(0.5f)), V(20, 0, Red.WithAlpha(0.5f)), V(20, 20, Red.WithAlpha(0.5f)),
             V(0, 0, Red.WithAlpha(0.5f)), V(20, 20, Red.WithAlpha(0.5f)), V(0, 20, Red.WithAlpha(0.5f))],
            [.. Square(0, 20, new Color(0.5f, 0, 0))]),
        // Two quads side by side whose edges run through the centres of columns 0, 10 and 20, drawn in either
        // winding: the left edge is inside, the right one is not, and column 10 belongs to one of them.
        ["quads side by side share their edge without a seam"] = new(Black, Blend.Alpha,
            [V(0.5f, 0, Red.WithAlpha(0.5f)), V(10.5f, 0, Red.WithAlpha(0.5f)), V(10.5f, 20, Red.WithAlpha(0.5f)),
             V(0.5f, 0, Red.WithAlpha(0.5f)), V(10.5f, 20, Red.WithAlpha(0.5f)), V(0.5f, 20, Red.WithAlpha(0.5f)),
             V(10.5f, 20, Red.WithAlpha(0.5f)), V(10.5f, 0, Red.WithAlpha(0.5f)), V(20.5f, 0, Red.WithAlpha(0.5f)),
             V(10.5f, 20, Red.WithAlpha(0.5f)), V(20.5f, 0, Red.WithAlpha(0.5f)), V(20.5f, 20, Red.WithAlpha(0.5f))],
            [.. Enumerable.Range(0, 20).SelectMany(x => new[] { (x, 3, new Color(0.5f, 0, 0)), (x, 17, new Color(0.5f, 0, 0)) }), (20, 10, Black)]),
    };

    public static TheoryData<string> FillCaseNames => new(FillCases.Keys);

    [Theory]
    [MemberData(nameof(FillCaseNames))]
    public void Triangles_are_filled_blended_and_clipped(string name)
    {
        var c = FillCases[name];
        var p = Picture(c.Background);
        p.Blend = c.Blend;
        p.Fill(c.Triangles);
        var wrong = new List<string>();
        foreach (var (x, y, want) in c.Probes)
        {
            var got = p.Pixel(x, y);
            if (MathF.Abs(got.R - want.R) > Tolerance || MathF.Abs(got.G - want.G) > Tolerance || MathF.Abs(got.B - want.B) > Tolerance || MathF.Abs(got.A - want.A) > Tolerance)
                wrong.Add($"({x}, {y}) is {got}, not {want}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>The box of pixels the text coloured, in pixels, and every coloured pixel.</summary>
    private static (int left, int top, int right, int bottom, List<Color> inked) Ink(RasterPainter p)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        var inked = new List<Color>();
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                var c = p.Pixel(x, y);
                if (c.R < 0.02f) continue;
                inked.Add(c);
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
            }
        return (left, top, right, bottom, inked);
    }

    /// <summary>
    /// Text at several output scales and in both faces: its ink sits centred on the point asked, no
    /// wider than the width measured and not much narrower (only the first and last glyphs' bearings
    /// are blank), as tall as a font of that size draws capitals, in the colour asked.
    /// </summary>
    [Theory]
    [InlineData("SPACE 603", 40f, 1f)]
    [InlineData("SPACE 603", 20f, 2f)]
    [InlineData("SPACE 603", 60f, 0.5f)]
    [InlineData("OUT OF MOVES", 30f, 1f)]
    [InlineData("●  ●  ●", 40f, 1f)]
    public void Text_is_drawn_where_and_as_large_as_it_is_measured(string text, float size, float pixelsPerUnit)
    {
        int w = 480, h = 160;
        var p = new RasterPainter(w, h, new DesignRect(0, 0, w / pixelsPerUnit, h / pixelsPerUnit));
        p.Clear(Black);
        var centre = new Vector2(w / 2f, h / 2f) / pixelsPerUnit;
        var colour = new Color(1, 0.5f, 0);
        p.Text(text, centre, size, colour);
        var (left, top, right, bottom, inked) = Ink(p);
        Assert.NotEmpty(inked);

        float px = size * pixelsPerUnit;
        float measured = p.MeasureText(text, size) * pixelsPerUnit;
        float inkWidth = right - left + 1, inkHeight = bottom - top + 1;
        Assert.InRange(inkWidth, measured - 0.25f * px, measured + 1);
        Assert.InRange((left + right + 1) / 2f, w / 2f - 0.08f * px, w / 2f + 0.08f * px);
        Assert.InRange(inkHeight, 0.45f * px, 0.95f * px);
        Assert.InRange((top + bottom + 1) / 2f, h / 2f - 0.3f * px, h / 2f + 0.3f * px);
        // Coverage scales the colour, it never changes it.
        Assert.All(inked, c => Assert.InRange(c.G / c.R, 0.5f - 0.05f, 0.5f + 0.05f));
        Assert.All(inked, c => Assert.Equal(0, c.B));
    }

    [Fact]
    public void Text_is_measured_at_the_whole_pixel_size_it_is_drawn_and_too_small_text_is_not_drawn()
    {
        var p = new RasterPainter(200, 100, new DesignRect(0, 0, 200, 100));
        float at20 = p.MeasureText("SPACE 12", 20), at40 = p.MeasureText("SPACE 12", 40);
        Assert.InRange(at40 / at20, 1.9f, 2.1f);
        // Sizes that round to one pixel size measure alike.
        Assert.Equal(p.MeasureText("SPACE 12", 20.2f), at20);
        p.Clear(Black);
        p.Text("SPACE 12", new Vector2(100, 50), 2.5f, Color.White);
        Assert.Empty(Ink(p).inked);
    }

    /// <summary>The PNG file holds exactly the picture's pixels: RGB when all are opaque, RGBA when some are not.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_picture_is_written_as_a_png_with_its_own_pixels(float backgroundAlpha)
    {
        var p = new RasterPainter(90, 50, new DesignRect(0, 0, 90, 50));
        p.Clear(new Color(0.1f, 0.2f, 0.4f, backgroundAlpha));
        p.VerticalGradient(new DesignRect(0, 0, 90, 50), new Color(0.9f, 0.3f, 0.1f, 0.6f), new Color(0.1f, 0.8f, 0.5f, 0.9f));
        p.Circle(new Vector2(45, 25), 18, new Color(1, 1, 1, 0.4f));
        p.Text("Ag", new Vector2(45, 25), 20, Color.White);
        var file = Path.Combine(Path.GetTempPath(), $"raster-{Guid.NewGuid():N}.png");
        try
        {
            File.WriteAllBytes(file, p.EncodePng());
            var png = PngImage.Read(file);
            Assert.Equal((90, 50), (png.Width, png.Height));
            Assert.Equal(p.ToRgba(), png.Rgba);
            Assert.Equal(backgroundAlpha == 1 ? 2 : 6, File.ReadAllBytes(file)[25]);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
