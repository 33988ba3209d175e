using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.App.Render.Art;

/// <summary>Line segments laid out between two points: the finish line, worm-hole tunnels, power beams, constellation lines.</summary>
public static class LineArt
{
    /// <summary>The two ends of a segment's centre line, the rounded caps inside the rectangle.</summary>
    /// <remarks>
    /// A segment not yet laid out between two points (no longer than it is thick) has nothing to
    /// show and comes back with zero width.
    /// </remarks>
    private static (Vector2 a, Vector2 b, float width) Ends(in ArtFrame f)
    {
        float w = f.Object.Size.X, h = f.Object.Size.Y;
        if (w <= h || h <= 0) return (f.Centre, f.Centre, 0);
        float inset = MathF.Min(h / 2, w / 2);
        return (f.P(-w / 2 + inset, 0), f.P(w / 2 - inset, 0), h * f.Scale);
    }

    /// <summary>A glowing rounded bar: a soft wide stroke under a bright core.</summary>
    private static void Bar(IPainter p, in ArtFrame f, Color core, Color glow, float coreShare)
    {
        var (a, b, width) = Ends(f);
        if (width <= 0) return;
        p.Blend = Blend.Additive;
        p.Line(a, b, width * 1.9f, f.Fade(glow, 0.25f));
        p.Line(a, b, width * 1.2f, f.Fade(glow, 0.35f));
        p.Blend = Blend.Alpha;
        p.Line(a, b, width * coreShare, f.Fade(core));
    }

    public static void Finish(IPainter p, in ArtFrame f) =>
        Bar(p, f, Tone.Mix(f.Tint, f.Theme.Magnet, 0.35f), f.Theme.Magnet, 0.55f);

    /// <summary>A worm-hole tunnel: faint at rest; its colour flares while a piece jumps.</summary>
    public static void Tunnel(IPainter p, in ArtFrame f)
    {
        var tint = f.Tint;
        float strength = Math.Clamp(tint.A / 0.6f, 0f, 1f);
        var (a, b, width) = Ends(f);
        if (width <= 0) return;
        var magnet = f.Theme.Magnet;
        p.Blend = Blend.Additive;
        p.Line(a, b, width * 2.2f, f.Fade(magnet, 0.08f + 0.3f * strength));
        p.Blend = Blend.Alpha;
        p.Line(a, b, width * 0.55f, f.Fade(Tone.Mix(tint.WithAlpha(1), magnet, 0.6f), 0.12f + 0.8f * strength));
        // Sparks flowing along the tunnel.
        float len = Vector2.Distance(a, b);
        if (len < 1) return;
        int sparks = Math.Max(2, (int)(len / 60f));
        for (int i = 0; i < sparks; i++)
        {
            float k = (i / (float)sparks + f.Time * 0.25f) % 1f;
            var at = Vector2.Lerp(a, b, k);
            p.Circle(at, width * 0.28f, f.Fade(Color.White, (0.25f + 0.6f * strength) * MathF.Sin(k * MathF.PI)));
        }
    }

    /// <summary>The power beam from the placed magnet to a piece it moves: a soft shaft of light with a fine bright core.</summary>
    public static void Beam(IPainter p, in ArtFrame f)
    {
        var (a, b, width) = Ends(f);
        if (width <= 0) return;
        var magnet = f.Theme.Magnet;
        float strength = f.Tint.A;
        p.Blend = Blend.Additive;
        p.Line(a, b, width * 0.9f, f.Fade(magnet, 0.12f * strength));
        p.Line(a, b, width * 0.45f, f.Fade(magnet, 0.22f * strength));
        p.Blend = Blend.Alpha;
        p.Line(a, b, MathF.Max(width * 0.12f, 1.2f / p.PixelsPerUnit), f.Fade(Tone.Mix(Color.White, magnet, 0.3f), 0.9f * strength));
    }

    /// <summary>A constellation line: a fine stroke of starlight touched with the chapter's colour, in a faint glow.</summary>
    public static void Constellation(IPainter p, in ArtFrame f)
    {
        var (a, b, width) = Ends(f);
        if (width <= 0) return;
        var colour = Tone.Mix(f.Tint, f.Theme.Text.WithAlpha(f.Tint.A), 0.35f);
        p.Blend = Blend.Additive;
        p.Line(a, b, width, f.Fade(colour, 0.18f));
        p.Blend = Blend.Alpha;
        p.Line(a, b, MathF.Max(width * 0.45f, 1f / p.PixelsPerUnit), f.Fade(colour, 0.65f));
    }

    public static void Star(IPainter p, in ArtFrame f)
    {
        float r = f.Radius;
        p.Blend = Blend.Additive;
        p.RadialGradient(f.Centre, 0, r, f.Fade(f.Tint, 0.5f), f.Fade(f.Tint, 0));
        p.Blend = Blend.Alpha;
        p.Circle(f.Centre, r * 0.35f, f.Fade(Tone.Lighten(f.Tint, 0.6f)));
    }
}
