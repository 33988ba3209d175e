/*
 * Checks the mapping between design space and output, and the geometry that drawing calls turn
 * into. The Letterbox tests convert points and compare them with the output's edges. The
 * MeshPainter tests draw on a RecordingPainter, then compare its vertices, bounds or alpha at
 * chosen points with values worked out by hand. Several of them use 1 / PixelsPerUnit, the length
 * of one output pixel in design units, because the width of a crisp shape's soft edge follows the
 * output's scale.
 */
using System.Numerics;
using GravityLanes.App.Render;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Render;

public class LetterboxTests
{
    /// <summary>
    /// At 1600 by 900 the height limits the scale, 900 / 1920 = 0.469, leaving bars at the sides;
    /// at 500 by 3000 the width does, 500 / 1080 = 0.463. 360 by 640 has the canvas's own
    /// proportions and touches on both axes.
    /// </summary>
    public static TheoryData<float, float> Outputs => new()
    {
        { 600, 1000 }, { 1600, 900 }, { 1080, 1920 }, { 360, 640 }, { 3840, 2160 }, { 500, 3000 },
    };

    [Theory]
    [MemberData(nameof(Outputs))]
    public void The_whole_canvas_fits_centred_and_touches_the_output_on_one_axis(float w, float h)
    {
        var box = new Letterbox(w, h);
        // The canvas is 1080 by 1920 units about the origin with y upwards, so its top left is
        // (-540, 960), while output y grows downwards from the top.
        var topLeft = box.ToOutput(new Vector2(-540, 960));
        var bottomRight = box.ToOutput(new Vector2(540, -960));
        Assert.True(topLeft.X >= -0.01f && topLeft.Y >= -0.01f && bottomRight.X <= w + 0.01f && bottomRight.Y <= h + 0.01f);
        bool touchesX = MathF.Abs(topLeft.X) < 0.01f && MathF.Abs(bottomRight.X - w) < 0.01f;
        bool touchesY = MathF.Abs(topLeft.Y) < 0.01f && MathF.Abs(bottomRight.Y - h) < 0.01f;
        Assert.True(touchesX || touchesY);
        Assert.Equal(w / 2, box.ToOutput(Vector2.Zero).X, 3);
        Assert.Equal(h / 2, box.ToOutput(Vector2.Zero).Y, 3);
    }

    [Theory]
    [MemberData(nameof(Outputs))]
    public void Output_and_design_space_convert_both_ways_and_the_view_is_the_whole_output(float w, float h)
    {
        var box = new Letterbox(w, h);
        // (2000, 50) lies outside the canvas, so a conversion that clamped to it would fail here.
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(-540, 960), new Vector2(123.5f, -777), new Vector2(2000, 50) })
        {
            var back = box.ToDesign(box.ToOutput(p));
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
        var view = box.View;
        var corner = box.ToDesign(Vector2.Zero);   // output's top-left pixel corner
        Assert.Equal(view.Left, corner.X, 2);
        Assert.Equal(view.Top, corner.Y, 2);       // y grows upwards in design space
        // The view takes in the bars, so it is never smaller than the canvas; on an axis that
        // touches the two are equal, hence the tolerance.
        Assert.True(view.Width >= 1080 - 0.01f && view.Height >= 1920 - 0.01f);
    }
}

public class MeshPainterTests
{
    /// <summary>
    /// Counts visible vertices only, which leaves out the transparent outer ring of the fringe.
    /// </summary>
    private static float Radius(RecordingPainter p, Vector2 centre) =>
        p.Vertices.Where(v => v.Colour.A > 0).Max(v => Vector2.Distance(v.Position, centre));

    [Theory]
    [InlineData(1080, 1920, 50f)]   // one pixel per unit
    [InlineData(540, 960, 50f)]     // half: the soft edge is two units wide
    [InlineData(2160, 3840, 3f)]
    public void A_circle_keeps_its_radius_and_fades_out_over_one_pixel_outside_it(float w, float h, float radius)
    {
        var p = new RecordingPainter(w, h);
        var centre = new Vector2(100, -40);
        p.Circle(centre, radius, Color.White);
        // At 540 by 960 a pixel is two units, so a circle of radius 50 must be solid out to
        // somewhere between 48 and 50, and its fringe must end between 50 and 52.
        float pixel = 1 / p.PixelsPerUnit;
        float solid = Radius(p, centre);
        Assert.InRange(solid, radius - pixel, radius);   // solid up to just inside the edge
        float outer = p.Vertices.Max(v => Vector2.Distance(v.Position, centre));
        Assert.InRange(outer, radius, radius + pixel);    // the fringe reaches past it, at alpha 0
        Assert.All(p.Vertices.Where(v => Vector2.Distance(v.Position, centre) > radius + 1e-3f), v => Assert.Equal(0f, v.Colour.A));
    }

    [Fact]
    public void A_line_has_round_caps_reaching_half_its_width_past_each_end()
    {
        var p = new RecordingPainter();
        p.Line(new Vector2(-100, 10), new Vector2(100, 10), 20, Color.White);
        var (min, max) = p.Bounds();
        // Within half the soft edge plus the curve's allowed stray from a true circle.
        Assert.Equal(-110, min.X, 0.75);
        // A fractional third argument is a tolerance in units, whereas a whole number, as in the
        // Letterbox tests, means decimal places.
        Assert.Equal(110, max.X, 0.75);
        Assert.Equal(0, min.Y, 0.6);
        Assert.Equal(20, max.Y, 0.6);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(30f)]
    public void A_rounded_rectangle_is_the_size_asked_and_turned_about_its_centre(float rotation)
    {
        var p = new RecordingPainter();
        p.RoundedRect(new Vector2(10, 20), new Vector2(200, 60), 10, rotation, Color.White);
        var (min, max) = p.Bounds();
        var centre = (min + max) / 2;
        Assert.Equal(10, centre.X, 0.6);
        Assert.Equal(20, centre.Y, 0.6);
        // At 30 degrees the bounds are not the rectangle's own sides, so that case checks the
        // centre alone; at 90 width and height swap.
        if (rotation == 0) { Assert.Equal(200, max.X - min.X, 1.2); Assert.Equal(60, max.Y - min.Y, 1.2); }
        if (rotation == 90) { Assert.Equal(60, max.X - min.X, 1.2); Assert.Equal(200, max.Y - min.Y, 1.2); }
    }

    [Fact]
    public void A_polygon_is_filled_the_same_whichever_way_its_points_run()
    {
        Vector2[] square = { new(0, 0), new(100, 0), new(100, 100), new(0, 100) };
        var ccw = new RecordingPainter();
        ccw.Polygon(square, Color.White);
        var cw = new RecordingPainter();
        cw.Polygon(square.Reverse().ToArray(), Color.White);
        // Both painters get the same corners, so the bounds must match exactly; reversed winding
        // must not turn the fringe inwards.
        Assert.Equal(ccw.Bounds(), cw.Bounds());
        var (min, max) = ccw.Bounds();
        Assert.InRange(max.X - min.X, 98.9f, 100.01f);   // the fringe is outside, not on top
    }

    [Fact]
    public void Arcs_stay_between_their_angles()
    {
        var p = new RecordingPainter();
        p.Ring(Vector2.Zero, 80, 100, Color.White, 0, 90);
        // From 0 to 90 degrees is the quarter where neither x nor y is negative. Transparent
        // vertices are left out, so a soft edge may reach past it.
        Assert.All(p.Vertices.Where(v => v.Colour.A > 0), v => Assert.True(v.Position.X >= -0.01f && v.Position.Y >= -0.01f, v.Position.ToString()));
    }

    [Fact]
    public void A_sphere_gradient_is_brightest_at_its_focus_and_darkest_on_the_rim()
    {
        var p = new RecordingPainter();
        var focus = new Vector2(-20, 20);
        p.SphereGradient(Vector2.Zero, 60, focus, new GradientStop[] { new(0, Color.White), new(1, Color.Black) });
        var atFocus = p.Vertices.Where(v => Vector2.Distance(v.Position, focus) < 0.01f).ToList();
        // Assert.All passes on an empty list, so this makes sure a vertex really sits on the
        // focus; the rim needs the same guard.
        Assert.NotEmpty(atFocus);
        Assert.All(atFocus, v => Assert.Equal(1f, v.Colour.R));
        // The visible rim is sought half a unit inside the radius of 60, give or take 0.2, as the
        // solid part stops short of the edge.
        var rim = p.Vertices.Where(v => v.Colour.A > 0 && MathF.Abs(v.Position.Length() - 59.5f) < 0.2f).ToList();
        Assert.NotEmpty(rim);
        Assert.All(rim, v => Assert.Equal(0f, v.Colour.R));
    }
    [Fact]
    public void A_horizontal_gradient_runs_through_its_stops_and_keeps_crisp_top_and_bottom_edges()
    {
        var p = new RecordingPainter(540, 960);   // two units a pixel
        var rect = new DesignRect(-200, -30, 200, 30);
        // Offsets run over the width of 400 units: 0.25 is x = -100, 0.5 is 0 and 1 is 200. At x =
        // -50.3 the alpha is (0.374 - 0.25) / 0.25, about 0.5; at 100.3 it is half way from 1 to
        // 0.5, about 0.75.
        var stops = new GradientStop[] { new(0.25f, Color.White.WithAlpha(0)), new(0.5f, Color.White), new(1, Color.White.WithAlpha(0.5f)) };
        p.HorizontalGradient(rect, stops);
        // Flat before the first stop, then straight between stops (points off the shared edges).
        foreach (var (x, alpha) in new[] { (-180.3f, 0f), (-50.3f, 0.5f), (0.3f, 1f), (100.3f, 0.75f), (199.7f, 0.5f) })
            Assert.Equal(alpha, p.AlphaAt(new Vector2(x, 0.3f)), 2);
        float pixel = 1 / p.PixelsPerUnit;
        var (min, max) = p.Bounds(0);
        Assert.InRange(max.Y, 30, 30 + pixel / 2 + 1e-3f);
        Assert.InRange(min.Y, -30 - pixel / 2 - 1e-3f, -30);
        // One pixel, here two units, inside the top edge the alpha is already full, so the fade
        // does not eat into the band.
        Assert.Equal(1f, p.AlphaAt(new Vector2(0.3f, 30 - pixel)), 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void A_soft_rounded_rectangle_ends_at_its_size_and_fades_evenly_over_its_softness(float rotation)
    {
        var p = new RecordingPainter();
        var size = new Vector2(300, 200);
        p.SoftRoundedRect(Vector2.Zero, size, 40, rotation, 40, Color.White);
        // Turns the vertices back by the rotation, so the limits can be stated along the
        // rectangle's own axes as half of 300 and half of 200.
        var toLocal = Matrix3x2.CreateRotation(-rotation * MathF.PI / 180);
        Assert.All(p.Vertices.Where(v => v.Colour.A > 0), v =>
        {
            var local = Vector2.Transform(v.Position, toLocal);
            Assert.True(MathF.Abs(local.X) <= 150.01f && MathF.Abs(local.Y) <= 100.01f, local.ToString());
        });
        // Goes the other way, from the rectangle's axes to the drawn position. With a softness of
        // 40 the solid part ends at 150 - 40 = 110 across and 100 - 40 = 60 up, so 130 across and
        // 80 up are both half way through the fade.
        Vector2 At(float x, float y) => Vector2.Transform(new Vector2(x, y), Matrix3x2.CreateRotation(rotation * MathF.PI / 180));
        Assert.Equal(1f, p.AlphaAt(At(0.3f, 0.3f)), 2);
        Assert.Equal(1f, p.AlphaAt(At(109.7f, 0.3f)), 2);     // solid up to the softness
        Assert.Equal(0.5f, p.AlphaAt(At(130, 0.3f)), 1);     // half way through it
        Assert.Equal(0.5f, p.AlphaAt(At(0.3f, 80)), 1);
    }
}
