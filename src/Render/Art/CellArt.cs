using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.App.Render.Art;

/// <summary>The board's cells: plain, worm-hole, Dyson-sphere, antimatter and dark-matter; void cells are empty space.</summary>
public static class CellArt
{
    public const float CornerRatio = 0.18f;

    /// <summary>A plain cell: a dark glassy square with a thin outline in the chapter's magnet colour.</summary>
    public static void Plain(IPainter p, in ArtFrame f) => Base(p, f, 1f);

    private static void Base(IPainter p, in ArtFrame f, float outline)
    {
        var size = f.Size;
        float r = MathF.Min(size.X, size.Y) * CornerRatio;
        var magnet = f.Theme.Magnet;
        float hover = f.Hovered ? 1f : 0f;
        p.RoundedRect(f.Centre, size, r, f.RotationDeg, f.Fade(Glass(p, f, hover)));
        // Lit faintly from within, so empty cells read as glass rather than holes.
        p.Blend = Blend.Additive;
        p.RadialGradient(f.Centre, 0, MathF.Min(size.X, size.Y) * 0.5f, f.Fade(magnet.WithAlpha(0.07f + 0.05f * hover)), f.Fade(magnet.WithAlpha(0)));
        p.Blend = Blend.Alpha;
        float width = MathF.Max(2.2f * f.Scale, 1.2f / p.PixelsPerUnit);
        // A glint along the top edge gives the glass some depth.
        float hw = f.Object.Size.X / 2, hh = f.Object.Size.Y / 2;
        p.Line(f.P(-hw + r / f.Scale, hh - 5), f.P(hw - r / f.Scale, hh - 5), width, f.Fade(Color.White.WithAlpha(0.07f + 0.05f * hover)));
        p.RoundedRectOutline(f.Centre, size - new Vector2(width, width), r, f.RotationDeg, width,
            f.Fade(magnet.WithAlpha((0.22f + 0.3f * hover) * outline)));
    }

    /// <summary>Opacity of a cell's glass: enough that the stars behind the board hardly show through.</summary>
    private const float GlassOpacity = 0.94f;

    private static readonly Color Smoke = new(0.01f, 0.02f, 0.06f);

    /// <summary>
    /// The glass of a cell: nearly opaque, in the colour a sheet of smoked glass would show over the
    /// sky where it stands, so the board keeps the chapter's tint while the stars stay behind it.
    /// </summary>
    private static Color Glass(IPainter p, in ArtFrame f, float hover)
    {
        // Matches dark smoke at a third opacity over the plain sky (a hovered cell a little darker).
        float smoke = 0.34f + 0.06f * hover;
        var sky = BackgroundArt.SkyAt(p, f.Theme, f.SkyY);
        return Tone.Mix(sky, Smoke, smoke / GlassOpacity).WithAlpha(GlassOpacity);
    }

    /// <summary>Where a worm hole's spiral reaches, as a share of the cell's half size: out past any piece on it.</summary>
    private const float WormRim = 0.95f;

    /// <summary>
    /// A worm-hole end: a dark well with a slowly turning spiral. The arms are brightest at the core
    /// and again where they curl into the well's lip, so a piece sitting in the hole still shows
    /// the vortex turning around it.
    /// </summary>
    public static void Worm(IPainter p, in ArtFrame f)
    {
        Base(p, f, 0.8f);
        float r = f.Radius * WormRim;
        var c = f.Centre;
        var magnet = f.Theme.Magnet;
        p.RadialGradient(c, r * 0.6f, r * 1.02f, f.Fade(new Color(0, 0, 0.02f, 0.9f)), f.Fade(new Color(0, 0, 0.02f, 0)));
        p.Circle(c, r * 0.6f, f.Fade(new Color(0, 0, 0.02f, 0.9f)));
        float turn = -f.Time * 40f;
        const int arms = 3, strokes = 6, per = 4;
        float w = MathF.Max(3.2f * f.Scale, 1f / p.PixelsPerUnit);
        var light = Tone.Lighten(magnet, 0.3f);
        Span<Vector2> pts = stackalloc Vector2[per + 1];
        p.Blend = Blend.Additive;
        for (int a = 0; a < arms; a++)
        {
            // Each arm in a few strokes, each with its own brightness and weight.
            for (int q = 0; q < strokes; q++)
            {
                for (int i = 0; i <= per; i++)
                {
                    float k = (q * per + i) / (float)(strokes * per);
                    float radius = r * (0.1f + 0.86f * k);
                    pts[i] = c + Dir(turn + a * 360f / arms + k * 330f + f.RotationDeg) * radius;
                }
                float mid = (q + 0.5f) / strokes;
                // Bright at the core, dim on the way out, bright again along the lip, thinning at the tip.
                float lip = Tone.Smooth((mid - 0.45f) / 0.35f) * (1 - 0.35f * Tone.Smooth((mid - 0.8f) / 0.2f));
                float alpha = 0.75f * (1 - mid) * (1 - mid) + 0.7f * lip;
                p.Polyline(pts, w * (1.25f - 0.9f * mid + 0.5f * lip), f.Fade(light, alpha), closed: false);
            }
        }
        // The lip of the well.
        p.Ring(c, r - w * 0.5f, r + w * 0.3f, f.Fade(light, 0.3f));
        p.Blend = Blend.Alpha;
        p.Circle(c, r * 0.1f, f.Fade(new Color(0, 0, 0, 0.9f)));
    }

    /// <summary>
    /// A Dyson sphere: a turning lattice globe. Its kind symbol is its own child object, drawn on top.
    /// The lattice brightens while a piece stands on the sphere.
    /// </summary>
    public static void Switch(IPainter p, in ArtFrame f)
    {
        Base(p, f, 1f);
        float lit = SwitchLight(f);
        float r = f.Radius * 0.68f;
        var c = f.Centre;
        var magnet = f.Theme.Magnet;
        var shell = Tone.Mix(magnet, new Color(0.55f, 0.6f, 0.7f), 0.45f);
        var focus = f.P(-f.Object.Size.X * 0.14f, f.Object.Size.Y * 0.16f);
        Span<GradientStop> stops = stackalloc GradientStop[]
        {
            new(0, f.Fade(Tone.Lighten(shell, 0.35f), 0.55f + 0.2f * lit)),
            new(0.7f, f.Fade(shell, 0.38f + 0.15f * lit)),
            new(1, f.Fade(Tone.Darken(shell, 0.3f), 0.45f + 0.15f * lit)),
        };
        p.SphereGradient(c, r, focus, stops);

        float w = MathF.Max(1.8f * f.Scale, 0.9f / p.PixelsPerUnit);
        var line = f.Fade(Tone.Lighten(magnet, 0.45f), 0.28f + 0.5f * lit);
        Span<Vector2> pts = stackalloc Vector2[49];
        // Parallels.
        foreach (float lat in new[] { -50f, -20f, 20f, 50f })
        {
            float y = r * MathF.Sin(lat * MathF.PI / 180), rx = r * MathF.Cos(lat * MathF.PI / 180);
            Ellipse(pts, c, new Vector2(0, y), rx, rx * 0.18f, f.RotationDeg);
            p.Polyline(pts[..48], w, line, closed: true);
        }
        // Meridians, turning.
        float spin = f.Time * 18f;
        for (int m = 0; m < 4; m++)
        {
            float lon = (spin + m * 45f) % 180f;
            float rx = r * MathF.Abs(MathF.Cos(lon * MathF.PI / 180));
            Ellipse(pts, c, Vector2.Zero, rx, r, f.RotationDeg);
            p.Polyline(pts[..48], w, line, closed: true);
        }
        p.Ring(c, r - w, r, line);
        if (lit > 0) p.RadialGradient(c, r * 0.9f, r * 1.35f, f.Fade(magnet, 0.25f * lit), f.Fade(magnet, 0));
    }

    /// <summary>How bright a sphere's lattice is: up after "SwitchEnabled", down after "SwitchDisabled".</summary>
    public static float SwitchLight(in ArtFrame f)
    {
        float k = Tone.Smooth(f.SinceChange / 0.3f);
        return f.LastTrigger switch
        {
            "SwitchEnabled" => k,
            "SwitchDisabled" => 1 - k,
            _ => 0f,
        };
    }

    /// <summary>Antimatter: a cell under a hexagonal shield that shimmers.</summary>
    public static void Shield(IPainter p, in ArtFrame f)
    {
        Base(p, f, 1.4f);
        var magnet = f.Theme.Magnet;
        var tint = Tone.Mix(magnet, new Color(1f, 0.45f, 0.75f), 0.35f);
        float hexR = f.Object.Size.X * 0.165f;
        float step = hexR * MathF.Sqrt(3);
        float w = MathF.Max(2f * f.Scale, 1f / p.PixelsPerUnit);
        Span<Vector2> hex = stackalloc Vector2[6];
        var centres = new List<Vector2> { Vector2.Zero };
        for (int i = 0; i < 6; i++) centres.Add(Dir(30 + 60 * i) * step);
        foreach (var hc in centres)
        {
            // A band of light sweeps across the shield.
            float sweep = Tone.Wave(f.Time - hc.X * 0.006f - hc.Y * 0.003f, 3.2f);
            for (int i = 0; i < 6; i++) hex[i] = f.P(hc.X + MathF.Cos((60 * i) * MathF.PI / 180) * hexR * 0.9f, hc.Y + MathF.Sin((60 * i) * MathF.PI / 180) * hexR * 0.9f);
            p.Polygon(hex, f.Fade(tint, 0.05f + 0.1f * sweep));
            p.Polyline(hex, w, f.Fade(Tone.Lighten(tint, 0.3f), 0.3f + 0.4f * sweep), closed: true);
        }
    }

    /// <summary>Dark matter: an opaque block of slowly swirling dark nebula.</summary>
    public static void Dark(IPainter p, in ArtFrame f)
    {
        var size = f.Size;
        float r = MathF.Min(size.X, size.Y) * CornerRatio;
        p.RoundedRect(f.Centre, size, r, f.RotationDeg, f.Fade(new Color(0.025f, 0.02f, 0.045f, 0.93f)));
        float half = f.Object.Size.X / 2;
        var c = f.Centre;
        p.Blend = Blend.Additive;
        Color[] dust = { new(0.35f, 0.16f, 0.5f), new(0.14f, 0.2f, 0.45f), new(0.4f, 0.12f, 0.28f), new(0.12f, 0.28f, 0.36f) };
        for (int i = 0; i < 5; i++)
        {
            float orbit = half * (0.16f + 0.08f * i);
            float deg = f.Time * (9f + 3f * i) * (i % 2 == 0 ? 1 : -1) + i * 77f;
            var at = f.P(MathF.Cos(deg * MathF.PI / 180) * orbit, MathF.Sin(deg * MathF.PI / 180) * orbit);
            float blob = (half - orbit) * 0.92f * f.Scale;
            var col = dust[i % dust.Length];
            p.RadialGradient(at, 0, blob, f.Fade(col, 0.32f), f.Fade(col, 0));
        }
        // A few motes caught in the swirl.
        for (int i = 0; i < 7; i++)
        {
            float orbit = half * (0.2f + 0.09f * i);
            float deg = f.Time * (14f - i) + i * 131f;
            var at = f.P(MathF.Cos(deg * MathF.PI / 180) * orbit, MathF.Sin(deg * MathF.PI / 180) * orbit);
            p.Circle(at, MathF.Max(1.2f * f.Scale, 0.6f / p.PixelsPerUnit), f.Fade(new Color(0.8f, 0.75f, 1f), 0.25f + 0.25f * Tone.Wave(f.Time, 2.5f, i * 0.3f)));
        }
        p.Blend = Blend.Alpha;
        float w = MathF.Max(1.6f * f.Scale, 1f / p.PixelsPerUnit);
        p.RoundedRectOutline(f.Centre, size - new Vector2(w, w), r, f.RotationDeg, w, f.Fade(new Color(0.5f, 0.4f, 0.7f, 0.18f)));
    }

    private static void Ellipse(Span<Vector2> pts, Vector2 centre, Vector2 offset, float rx, float ry, float rotationDeg)
    {
        var rot = Matrix3x2.CreateRotation(rotationDeg * MathF.PI / 180);
        int n = pts.Length - 1;
        for (int i = 0; i < n; i++)
        {
            float a = i * 2 * MathF.PI / n;
            pts[i] = centre + Vector2.Transform(offset + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry), rot);
        }
        pts[n] = pts[0];
    }

    internal static Vector2 Dir(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }
}
