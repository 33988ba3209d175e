using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.App.Render.Art;

/// <summary>
/// The game's icon: a black hole in its glowing ring and a planet beside it, on a rounded square of
/// night sky. It is drawn with the same painter calls as the game's own pieces, so it reads as the
/// game on a desktop, and its detail follows the size: at 16 pixels it keeps only what still shows.
/// </summary>
public static class IconArt
{
    private static readonly Color SkyTop = new(0.03f, 0.02f, 0.35f);
    private static readonly Color SkyBottom = new(0.05f, 0.42f, 0.48f);
    private static readonly Color Ring = new(0, 1, 0.94f);
    private static readonly Color PlanetHue = Tone.Hex("#FF8A5C");

    /// <summary>
    /// Draws the icon into the square from (0, 0) to (<paramref name="size"/>, <paramref name="size"/>)
    /// of the painter's design space (y up, as everywhere in the art); the corners outside its rounded
    /// shape stay untouched. For a picture of N pixels, paint on a <see cref="RasterPainter"/> of
    /// N x N fitted to that square and pass N.
    /// </summary>
    public static void Draw(IPainter painter, float size)
    {
        if (!(size > 0) || !float.IsFinite(size)) return;
        var previous = painter.Blend;
        // The pixels one design unit covers, so the detail follows the picture and not the units.
        float pixels = size * painter.PixelsPerUnit;
        float u = size / 100f;
        DrawSky(painter, size, u, pixels);
        // At the smallest sizes both bodies grow a little to keep a few pixels each.
        bool tiny = pixels < 24;
        DrawHole(painter, new Vector2(42 * u, 57 * u), (tiny ? 33 : 30) * u, pixels);
        DrawPlanet(painter, new Vector2(75 * u, 25 * u), (tiny ? 18 : 15) * u, pixels);
        painter.Blend = previous;
    }

    private static void DrawSky(IPainter p, float size, float u, float pixels)
    {
        // Small icons keep their whole square: a rounded corner of one pixel only looks blurred.
        float corner = pixels < 24 ? 10 * u : 18 * u;
        p.Blend = Blend.Alpha;
        // A rounded cap at the top and the bottom in the sky's two colours, then the gradient between
        // them over the caps' straight halves, so the rounded square shades without a seam.
        p.RoundedRect(new Vector2(size / 2, size - corner), new Vector2(size, 2 * corner), corner, 0, SkyTop);
        p.RoundedRect(new Vector2(size / 2, corner), new Vector2(size, 2 * corner), corner, 0, SkyBottom);
        p.VerticalGradient(new DesignRect(0, corner, size, size - corner), SkyTop, SkyBottom);
        if (pixels < 24) return;
        // A few stars where the two bodies leave room; more as the icon grows.
        p.Blend = Blend.Additive;
        ReadOnlySpan<Vector3> stars = pixels < 64
            ? [new(82, 82, 1.6f), new(12, 16, 1.3f), new(88, 56, 1.1f)]
            : [new(82, 82, 1.5f), new(12, 16, 1.2f), new(88, 56, 1f), new(14, 88, 0.9f), new(62, 90, 0.8f), new(30, 8, 0.8f), new(52, 12, 0.7f)];
        float minimum = 0.7f / p.PixelsPerUnit;
        foreach (var s in stars)
        {
            var at = new Vector2(s.X * u, s.Y * u);
            p.Circle(at, MathF.Max(s.Z * u, minimum), Color.White.WithAlpha(0.85f));
            p.RadialGradient(at, 0, s.Z * u * 4, Ring.WithAlpha(0.25f), Ring.WithAlpha(0));
        }
        p.Blend = Blend.Alpha;
    }

    /// <summary>A black disc in its accretion ring, in the colour the first chapter gives the holes.</summary>
    private static void DrawHole(IPainter p, Vector2 c, float r, float pixels)
    {
        var hot = Tone.Lighten(Ring, 0.55f);
        float core = r * 0.6f;
        p.Blend = Blend.Additive;
        p.RadialGradient(c, core, r * 1.1f, Ring.WithAlpha(0.9f), Ring.WithAlpha(0));
        p.RadialGradient(c, core, r * 0.82f, hot.WithAlpha(0.7f), hot.WithAlpha(0));
        if (pixels >= 32)
            for (int k = 0; k < 2; k++)
                p.Ring(c, r * 0.64f, r * 0.76f, hot.WithAlpha(0.35f), 30 + k * 180f, 140 + k * 180f);
        p.Blend = Blend.Alpha;
        p.Circle(c, core, new Color(0.01f, 0.01f, 0.02f, 1f));
        // The bright rim: never thinner than a pixel, so it still shows at 16.
        float rim = MathF.Max(r * 0.07f, 1f / p.PixelsPerUnit);
        p.Ring(c, core - rim, core + rim * 0.4f, Tone.Lighten(Ring, 0.75f).WithAlpha(0.95f));
    }

    /// <summary>A planet lit from the upper left, its light facing the hole.</summary>
    private static void DrawPlanet(IPainter p, Vector2 c, float r, float pixels)
    {
        p.Blend = Blend.Additive;
        p.RadialGradient(c, r * 0.9f, r * 1.3f, PlanetHue.WithAlpha(0.3f), PlanetHue.WithAlpha(0));
        p.Blend = Blend.Alpha;
        Span<GradientStop> stops =
        [
            new(0, Tone.Lighten(PlanetHue, 0.55f)),
            new(0.35f, Tone.Lighten(PlanetHue, 0.12f)),
            new(0.75f, Tone.Darken(PlanetHue, 0.35f)),
            new(1, Tone.Darken(PlanetHue, 0.58f)),
        ];
        p.SphereGradient(c, r, c + new Vector2(-0.35f * r, 0.4f * r), stops);
        if (pixels < 32) return;
        p.Ring(c, r * 0.94f, r, Tone.Lighten(PlanetHue, 0.35f).WithAlpha(0.3f));
        p.RadialGradient(c + new Vector2(-0.32f * r, 0.38f * r), 0, r * 0.42f, Color.White.WithAlpha(0.5f), Color.White.WithAlpha(0));
    }
}
