using System.Numerics;
using GravityLanes.Game.rules;
using GravityLanes.Platform;

namespace GravityLanes.App.Render.Art;

/// <summary>Planets, black and white holes, their glow layer and the kind symbols.</summary>
public static class PieceArt
{
    /// <summary>Planet hues, one per planet index, chosen to sit well together on any chapter's sky.</summary>
    public static readonly Color[] PlanetHues =
    {
        Tone.Hex("#FF8A5C"), // ember
        Tone.Hex("#5CC8FF"), // sky
        Tone.Hex("#B58CFF"), // lavender
        Tone.Hex("#7BE0A0"), // mint
        Tone.Hex("#FFD166"), // gold
        Tone.Hex("#FF6FA8"), // rose
        Tone.Hex("#5FE3D6"), // aqua
        Tone.Hex("#D9A77E"), // sand
    };

    /// <summary>The planet index in a name such as "Black3"; 0 when there is none.</summary>
    public static int PlanetIndex(string? name)
    {
        if (name == null) return 0;
        int at = name.IndexOf("Black", StringComparison.Ordinal);
        if (at < 0) return 0;
        int i = at + 5, value = 0;
        while (i < name.Length && char.IsAsciiDigit(name[i]) && value < 100_000) value = value * 10 + (name[i++] - '0');
        return value;
    }

    public static Color PlanetHue(int index) => PlanetHues[((index % PlanetHues.Length) + PlanetHues.Length) % PlanetHues.Length];

    /// <summary>The piece a body, glow or overlay belongs to (the nearest ancestor that is a planet or magnet).</summary>
    public static SceneObject? PieceOf(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (PieceKinds.IsPiece(o.Name)) return o;
        return null;
    }

    /// <summary>A planet: a shaded sphere lit from the upper left, with soft bands and an atmosphere.</summary>
    public static void Planet(IPainter p, in ArtFrame f)
    {
        int index = PlanetIndex(PieceOf(f.Object)?.Name);
        var hue = PlanetHue(index);
        float r = f.Radius;
        var c = f.Centre;
        p.Blend = Blend.Additive;
        p.RadialGradient(c, r * 0.9f, r * 1.22f, f.Fade(hue, 0.28f), f.Fade(hue, 0));
        p.Blend = Blend.Alpha;
        var focus = f.P(-f.Object.Size.X * 0.17f, f.Object.Size.Y * 0.2f);
        Span<GradientStop> stops = stackalloc GradientStop[]
        {
            new(0, f.Fade(Tone.Lighten(hue, 0.55f))),
            new(0.35f, f.Fade(Tone.Lighten(hue, 0.12f))),
            new(0.75f, f.Fade(Tone.Darken(hue, 0.35f))),
            new(1, f.Fade(Tone.Darken(hue, 0.58f))),
        };
        p.SphereGradient(c, r, focus, stops);
        // A thin lit atmosphere keeps the silhouette crisp on dark skies.
        p.Ring(c, r * 0.955f, r, f.Fade(Tone.Lighten(hue, 0.35f), 0.3f));
        // Gas bands on every other planet, thin chords across the disc.
        if (index % 2 == 1)
        {
            Span<Vector2> band = stackalloc Vector2[24];
            foreach (var (y0, y1, a) in new[] { (-0.42f, -0.26f, 0.16f), (0.08f, 0.2f, 0.12f), (0.44f, 0.52f, 0.1f) })
            {
                int n = Chord(band, f, y0, y1);
                if (n >= 3) p.Polygon(band[..n], f.Fade(Tone.Darken(hue, 0.5f), a));
            }
        }
        // Highlight.
        p.RadialGradient(f.P(-f.Object.Size.X * 0.16f, f.Object.Size.Y * 0.19f), 0, r * 0.42f, f.Fade(Color.White, 0.5f), f.Fade(Color.White, 0));
    }

    /// <summary>The convex slice of a unit disc between two heights (fractions of the radius), in design space.</summary>
    private static int Chord(Span<Vector2> pts, in ArtFrame f, float y0, float y1)
    {
        float half = f.Object.Size.X / 2 * 0.97f;
        int per = pts.Length / 2;
        int n = 0;
        for (int i = 0; i < per; i++)
        {
            float y = y0 + (y1 - y0) * i / (per - 1);
            float x = MathF.Sqrt(MathF.Max(0, 1 - y * y));
            pts[n++] = f.P(x * half, y * half);
        }
        for (int i = per - 1; i >= 0; i--)
        {
            float y = y0 + (y1 - y0) * i / (per - 1);
            float x = MathF.Sqrt(MathF.Max(0, 1 - y * y));
            pts[n++] = f.P(-x * half, y * half);
        }
        return n;
    }

    /// <summary>A black hole: a black disc ringed by a glowing accretion ring in the chapter's magnet colour.</summary>
    public static void BlackHole(IPainter p, in ArtFrame f)
    {
        float r = f.Radius;
        var c = f.Centre;
        var magnet = f.Theme.Magnet;
        var hot = Tone.Lighten(magnet, 0.55f);
        float core = r * 0.62f;
        p.Blend = Blend.Additive;
        p.RadialGradient(c, core, r * 1.05f, f.Fade(magnet, 0.85f), f.Fade(magnet, 0));
        p.RadialGradient(c, core, r * 0.78f, f.Fade(hot, 0.6f), f.Fade(hot, 0));
        // Two brighter streams turning in the ring.
        float spin = f.Time * 50f + f.RotationDeg;
        for (int k = 0; k < 2; k++)
            p.Ring(c, r * 0.66f, r * 0.76f, f.Fade(hot, 0.32f), spin + k * 180f, spin + k * 180f + 110f);
        p.Blend = Blend.Alpha;
        p.Circle(c, core, f.Fade(new Color(0.01f, 0.01f, 0.02f, 1f)));
        p.Ring(c, core - 0.9f * MathF.Max(f.Scale, 0.5f) * 2.2f, core + 0.6f * f.Scale, f.Fade(Tone.Lighten(magnet, 0.75f), 0.95f));
        // A dim lensing sheen inside the disc.
        p.RadialGradient(f.P(-f.Object.Size.X * 0.1f, f.Object.Size.Y * 0.12f), 0, core * 0.6f, f.Fade(magnet, 0.1f), f.Fade(magnet, 0));
    }

    /// <summary>A white hole: a bright white disc in a soft corona.</summary>
    public static void WhiteHole(IPainter p, in ArtFrame f)
    {
        float r = f.Radius;
        var c = f.Centre;
        var magnet = f.Theme.Magnet;
        float core = r * 0.68f;
        p.Blend = Blend.Additive;
        float breathe = 0.9f + 0.1f * Tone.Wave(f.Time, 3.1f);
        p.RadialGradient(c, core * 0.9f, r * 1.12f * breathe, f.Fade(Tone.Mix(Color.White, magnet, 0.25f), 0.75f), f.Fade(magnet, 0));
        p.RadialGradient(c, core, r * 0.8f, f.Fade(Color.White, 0.55f), f.Fade(Color.White, 0));
        // Fine rays.
        for (int k = 0; k < 12; k++)
        {
            float deg = k * 30f + f.Time * 6f + f.RotationDeg;
            float len = r * (0.86f + 0.12f * Tone.Wave(f.Time, 2.3f, k * 0.37f));
            var d = CellArt.Dir(deg);
            p.Line(c + d * core, c + d * len, MathF.Max(3f * f.Scale, 1f / p.PixelsPerUnit), f.Fade(Color.White, 0.1f));
        }
        p.Blend = Blend.Alpha;
        var focus = f.P(-f.Object.Size.X * 0.08f, f.Object.Size.Y * 0.1f);
        Span<GradientStop> stops = stackalloc GradientStop[]
        {
            new(0, f.Fade(Color.White)),
            new(0.7f, f.Fade(new Color(0.97f, 0.98f, 1f))),
            new(1, f.Fade(Tone.Mix(new Color(0.86f, 0.9f, 0.96f), magnet, 0.15f))),
        };
        p.SphereGradient(c, core, focus, stops);
    }

    /// <summary>
    /// The glow layer of a piece: a halo that fades in and pulses after "glow" and fades out after
    /// "noglow". It is drawn above the body, so it only lights the space around it.
    /// </summary>
    public static void Glow(IPainter p, in ArtFrame f)
    {
        float level = GlowLevel(f);
        if (level <= 0.001f) return;
        var piece = PieceOf(f.Object);
        var kind = PieceKinds.FromName(piece?.Name ?? "");
        var colour = kind == PieceKind.Planet ? Tone.Lighten(PlanetHue(PlanetIndex(piece?.Name)), 0.35f)
            : kind.Pulls() ? f.Theme.Magnet : Tone.Mix(Color.White, f.Theme.Magnet, 0.35f);
        var body = f.Object.Parent;
        float bodyR = body != null ? MathF.Min(body.Size.X, body.Size.Y) / 2 * f.Scale / MathF.Max(f.Object.LocalScale.X, 1e-4f) : f.Radius * 0.7f;
        // The halo stays about its own cell, so a lit piece on a crowded board does not wash over its neighbours.
        float r = MathF.Min(f.Radius * 1.05f, bodyR * 1.3f);
        var c = f.Centre;
        p.Blend = Blend.Additive;
        p.RadialGradient(c, bodyR * 0.98f, r, f.Fade(colour, 0.55f * level), f.Fade(colour, 0));
        p.Ring(c, bodyR * 1.02f, bodyR * 1.02f + MathF.Max(2f * f.Scale, 1f / p.PixelsPerUnit), f.Fade(colour, 0.5f * level));
        p.Blend = Blend.Alpha;
    }

    /// <summary>0..1: how strongly a glow layer shines now.</summary>
    public static float GlowLevel(in ArtFrame f)
    {
        float since = f.SinceChange;
        switch (f.LastTrigger)
        {
            case "glow":
                {
                    float fadeIn = Tone.Smooth(since / 0.35f);
                    float pulse = 0.72f + 0.28f * Tone.Wave(since, 1.8f, 0.25f);
                    return fadeIn * pulse;
                }
            case "noglow":
                return 1 - Tone.Smooth(since / 0.3f);
            default:
                return 0f;
        }
    }

    /// <summary>The straight kind: a plain dot.</summary>
    public static void DotSymbol(IPainter p, in ArtFrame f)
    {
        float r = f.Radius * 0.42f;
        Halo(p, f, r);
        p.Circle(f.Centre, r, f.Fade(f.Tint));
    }

    /// <summary>The X kind: a cross along the diagonals.</summary>
    public static void CrossSymbol(IPainter p, in ArtFrame f)
    {
        float arm = 0.62f;
        float w = f.Radius * 0.24f;
        var a0 = f.Unit(-arm, -arm); var a1 = f.Unit(arm, arm);
        var b0 = f.Unit(-arm, arm); var b1 = f.Unit(arm, -arm);
        var halo = Contrast(f.Tint);
        p.Line(a0, a1, w + 5 * f.Scale, f.Fade(halo, 0.3f));
        p.Line(b0, b1, w + 5 * f.Scale, f.Fade(halo, 0.3f));
        p.Line(a0, a1, w, f.Fade(f.Tint));
        p.Line(b0, b1, w, f.Fade(f.Tint));
    }

    /// <summary>The O kind: a circle.</summary>
    public static void CircleSymbol(IPainter p, in ArtFrame f)
    {
        float outer = f.Radius * 0.92f, inner = f.Radius * 0.62f;
        var halo = Contrast(f.Tint);
        p.Ring(f.Centre, inner - 2.5f * f.Scale, outer + 2.5f * f.Scale, f.Fade(halo, 0.3f));
        p.Ring(f.Centre, inner, outer, f.Fade(f.Tint));
    }

    /// <summary>A faint ring of the opposite brightness, so a black symbol reads on a dark sphere and a white one on a light one.</summary>
    private static void Halo(IPainter p, in ArtFrame f, float r) =>
        p.RadialGradient(f.Centre, r * 0.9f, r + 6 * f.Scale, f.Fade(Contrast(f.Tint), 0.35f), f.Fade(Contrast(f.Tint), 0));

    private static Color Contrast(Color c) => Tone.Luma(c) > 0.5f ? new Color(0, 0, 0, 1) : new Color(1, 1, 1, 1);
}
