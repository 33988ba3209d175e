/*
 * Feeds painters extreme values and very thin shapes, then inspects what comes out. Shapes pairs a
 * name with a drawing action, and two sweeping tests run these actions over the values in Odd: on
 * a RecordingPainter, whose vertices are range-checked, and on a RasterPainter, where the absence
 * of an exception is what counts. The remaining tests draw a narrow rectangle or a pill and
 * measure the recorded vertices for opacity, centre or triangle area.
 */
using System.Numerics;
using GravityLanes.App.Render;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Render;

/// <summary>
/// Every shape the art can ask for, at every output size, with lengths that are zero, negative, not numbers,
/// endless or huge: nothing throws and nothing that is not a number, nor anything beyond the painter's reach,
/// gets to the backend.
/// </summary>
public class PainterLimitsTests
{
    /// <summary>
    /// NaN makes every ordered comparison false, so a guard such as v &lt;= 0 catches the negatives
    /// and lets NaN past. The finite giants matter too: squaring 1e30 already overflows a float to
    /// infinity.
    /// </summary>
    private static readonly float[] Odd = { 0f, -4.7f, -0.356f, 0.001f, 2.3f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e30f, float.MaxValue };

    private static readonly Color Ink = new(0.4f, 0.8f, 1f, 0.9f);

    /// <summary>Each primitive, given one odd value where a length, a place, an angle or an opacity goes.</summary>
    private static IEnumerable<(string name, Action<IPainter, float> draw)> Shapes()
    {
        var c = new Vector2(10, -20);
        // The odd value becomes the middle stop's offset, so a value outside 0 to 1 also puts the
        // stops out of order.
        GradientStop[] Stops(float v) => [new(0, Ink), new(v, Ink.WithAlpha(0.5f)), new(1, Ink.WithAlpha(0))];
        yield return ("circle", (p, v) => p.Circle(c, v, Ink));
        yield return ("circle at", (p, v) => p.Circle(new Vector2(v, 3), 40, Ink));
        yield return ("ring inner", (p, v) => p.Ring(c, v, 50, Ink));
        yield return ("ring outer", (p, v) => p.Ring(c, 10, v, Ink));
        yield return ("arc", (p, v) => p.Ring(c, 10, 50, Ink, 30, v));
        yield return ("arc start", (p, v) => p.Ring(c, 10, 50, Ink, v, 90));
        yield return ("radial", (p, v) => p.RadialGradient(c, 0, v, Ink, Ink.WithAlpha(0)));
        yield return ("radial inner", (p, v) => p.RadialGradient(c, v, 80, Ink, Ink.WithAlpha(0)));
        yield return ("sphere", (p, v) => p.SphereGradient(c, v, c, Stops(0.5f)));
        yield return ("sphere focus", (p, v) => p.SphereGradient(c, 60, new Vector2(v, v), Stops(0.5f)));
        yield return ("sphere stop", (p, v) => p.SphereGradient(c, 60, c, Stops(v)));
        yield return ("rounded width", (p, v) => p.RoundedRect(c, new Vector2(v, 40), 12, 0, Ink));
        yield return ("rounded both", (p, v) => p.RoundedRect(c, new Vector2(v, v), 12, 0, Ink));
        yield return ("rounded radius", (p, v) => p.RoundedRect(c, new Vector2(60, 40), v, 15, Ink));
        yield return ("rounded turn", (p, v) => p.RoundedRect(c, new Vector2(60, 40), 12, v, Ink));
        yield return ("rounded opacity", (p, v) => p.RoundedRect(c, new Vector2(60, 40), 12, 0, Ink.WithAlpha(v)));
        yield return ("outline size", (p, v) => p.RoundedRectOutline(c, new Vector2(v, 2), 12, 0, 3, Ink));
        yield return ("outline width", (p, v) => p.RoundedRectOutline(c, new Vector2(60, 40), 12, 0, v, Ink));
        yield return ("soft size", (p, v) => p.SoftRoundedRect(c, new Vector2(3, v), 12, 0, 8, Ink));
        yield return ("soft softness", (p, v) => p.SoftRoundedRect(c, new Vector2(3, 4), 12, 0, v, Ink));
        yield return ("line width", (p, v) => p.Line(c, c + new Vector2(30, 5), v, Ink));
        yield return ("line end", (p, v) => p.Line(c, new Vector2(v, 5), 4, Ink));
        yield return ("polyline", (p, v) => p.Polyline([c, new Vector2(v, 0), new Vector2(40, 40)], 3, Ink, closed: true));
        yield return ("polyline width", (p, v) => p.Polyline([c, new Vector2(20, 0), new Vector2(40, 40)], v, Ink, closed: false));
        yield return ("polygon", (p, v) => p.Polygon([c, new Vector2(v, 0), new Vector2(40, 40)], Ink));
        yield return ("vertical", (p, v) => p.VerticalGradient(new DesignRect(-20, -30, v, 30), Ink, Ink.WithAlpha(0)));
        yield return ("horizontal", (p, v) => p.HorizontalGradient(new DesignRect(-20, v, 40, 30), Stops(0.5f)));
        yield return ("horizontal stop", (p, v) => p.HorizontalGradient(new DesignRect(-20, -30, 40, 30), Stops(v)));
        yield return ("text size", (p, v) => p.Text("S P A C E", c, v, Ink));
        yield return ("text at", (p, v) => p.Text("S P A C E", new Vector2(v, 0), 40, Ink));
        // Measuring gives a number to check rather than a shape, so this entry carries its own
        // assertion. A NaN width throws inside the action and is reported through Record.Exception
        // like a failure of the painter itself.
        yield return ("measure", (p, v) => Assert.False(float.IsNaN(p.MeasureText("S P A C E", v))));
    }

    /// <summary>
    /// Runs from a single pixel to far beyond a screen, and includes 4096 by 64, where the height
    /// alone limits the scale.
    /// </summary>
    public static TheoryData<float, float> Outputs => new() { { 1, 1 }, { 64, 64 }, { 120, 120 }, { 360, 640 }, { 4096, 64 }, { 1080, 1920 }, { 200_000, 200_000 } };

    [Theory]
    [MemberData(nameof(Outputs))]
    public void Every_shape_takes_any_length_place_angle_and_opacity_and_hands_on_only_numbers_in_reach(float w, float h)
    {
        var p = new RecordingPainter(w, h);
        // The recorder keeps texts as they are given: the picture painter's text is tried below.
        foreach (var (name, draw) in Shapes().Where(s => !s.name.StartsWith("text") && s.name != "measure"))
            foreach (float v in Odd)
            {
                // One painter serves the whole sweep, so it is emptied before each draw; otherwise
                // a bad corner would be blamed on later shapes as well.
                p.Clear();
                var thrown = Record.Exception(() => draw(p, v));
                Assert.True(thrown == null, $"{name} with {v} at {w}x{h}: {thrown}");
                // Written as a negated "within reach" so that a NaN coordinate, for which <= is
                // false, counts as bad. With no bad corner FirstOrDefault gives the default vertex
                // at the origin, which the filter can never pick, so comparing with default is
                // unambiguous.
                var bad = p.Vertices.FirstOrDefault(x => !(MathF.Abs(x.Position.X) <= 2 * MeshPainter.MaxLength && MathF.Abs(x.Position.Y) <= 2 * MeshPainter.MaxLength));
                Assert.True(bad == default, $"{name} with {v} at {w}x{h} handed on the corner {bad.Position}");
            }
    }

    [Theory]
    [InlineData(64, 64)]
    [InlineData(4096, 64)]
    public void The_picture_painter_takes_them_too_and_its_text_as_well(int w, int h)
    {
        var p = new RasterPainter(w, h);
        foreach (var (name, draw) in Shapes())
            foreach (float v in Odd)
            {
                // The text and measure entries take part here. Pixels are not looked at, so apart
                // from the measured width this covers exceptions alone.
                var thrown = Record.Exception(() => draw(p, v));
                Assert.True(thrown == null, $"{name} with {v} at {w}x{h}: {thrown}");
            }
    }

    [Theory]
    [InlineData(360, 640, 2.29f)]   // three design units a pixel: a headline of a little icon mid-way through its growth
    [InlineData(120, 120, 40f)]     // sixteen units a pixel: a control's rim
    [InlineData(64, 64, 20f)]
    public void A_rectangle_narrower_than_a_pixel_is_drawn_faint_where_it_stands(float w, float h, float side)
    {
        var p = new RecordingPainter(w, h);
        var at = new Vector2(100, 200);
        // At 360 by 640 a pixel is three units, so 2.29 by 0.69 units is under a pixel both ways.
        // At 120 by 120 a pixel is sixteen units, so 40 by 12 is 2.5 pixels wide but 0.75 high:
        // one short side is enough to require fading.
        p.RoundedRect(at, new Vector2(side, side * 0.3f), 6, 0, Ink);
        Assert.True(p.DrewAnything(0.001f));
        Assert.True(p.Vertices.Max(v => v.Colour.A) < Ink.A, "drawn as opaque as a rectangle that fills its pixels");
        var (min, max) = p.Bounds(0.001f);
        float pixel = 1 / p.PixelsPerUnit;
        Assert.True(Vector2.Distance((min + max) / 2, at) < pixel, $"drawn about {(min + max) / 2}");
    }
}

/// <summary>
/// A corner radius of half the height leaves no straight side between the two corners at each end
/// of a pill, and where they meet a triangle can collapse.
/// </summary>
public class PillOutlineTests
{
    [Theory]
    [InlineData(1400, 800, 310, 100)]
    [InlineData(600, 1000, 310, 100)]
    [InlineData(360, 640, 900, 90)]
    public void A_pills_ends_are_bent_round_with_no_sliver_where_its_two_corners_meet(float w, float h, float pillWidth, float pillHeight)
    {
        var p = new RecordingPainter(Letterbox.For(w, h));
        var size = new Vector2(pillWidth, pillHeight);
        p.RoundedRect(new Vector2(333.3f, -21.7f), size, pillHeight / 2, 0, new Color(0.1f, 0.2f, 0.4f, 0.95f));
        // The outline's box is 3 units smaller but keeps the same radius: for a pill of 310 by 100
        // that is 50, against half of 97, or 48.5. The painter has to cope with a radius larger
        // than the box can hold.
        p.RoundedRectOutline(new Vector2(333.3f, -21.7f), size - new Vector2(3, 3), pillHeight / 2, 0, 3, new Color(0.4f, 0.7f, 1f, 0.8f));
        // A triangle with no area, or a quad folded over itself, is where a graphics card leaves pixels of its neighbours bare.
        float pixel = 1 / p.PixelsPerUnit;
        for (int i = 0; i + 2 < p.Vertices.Count; i += 3)
        {
            var (a, b, c) = (p.Vertices[i].Position, p.Vertices[i + 1].Position, p.Vertices[i + 2].Position);
            // Half the cross product of two edges; the absolute value makes the winding
            // irrelevant.
            float area = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
            float longest = MathF.Max(Vector2.Distance(a, b), MathF.Max(Vector2.Distance(b, c), Vector2.Distance(c, a)));
            // Area is half the longest side times the height above it, so this asks for a height
            // of more than 0.002 pixel, however long the triangle. The comparison is strict, so
            // three equal corners, 0 against 0, fail too.
            Assert.True(area > 1e-3f * pixel * longest, $"a sliver at {a}, {b}, {c}");
        }
    }
}
