using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.App.Render.Art;

/// <summary>Target rings, selection markers, the click ripple, hint rings and the tutorial hand.</summary>
public static class RingArt
{
    /// <summary>The ring sizes the board sets: nobody on it, and the smallest covered size (a white hole's; others are 155).</summary>
    private const float EmptySize = 200f, CoveredSize = 160f;

    /// <summary>The opacity the board gives an empty ring's colour.</summary>
    private const float EmptyAlpha = 0.3f;

    /// <summary>
    /// Outer radius of the drawn ring on a cell of 160 units: an empty target well inside its cell,
    /// a covered one smaller still, just outside the largest piece body.
    /// </summary>
    private const float EmptyRadius = 68f, CoveredRadius = 62f;

    private const int Dashes = 12;

    /// <summary>0 for an empty ring, 1 for a covered one, in between while a piece glides on or off: read from the ring's size.</summary>
    public static float Covered(in ArtFrame f) =>
        Math.Clamp((EmptySize - f.Object.Size.X) / (EmptySize - CoveredSize), 0f, 1f);

    /// <summary>
    /// A target ring. An empty one is a breathing dashed circle with a dot at its heart, clearly a
    /// place still to fill; a covered one is a calm solid ring hugging the piece with a soft glow.
    /// Between the two the dashes close up, the ring draws in and the dot fades, so a glide runs
    /// smoothly from one look to the other. The ring's colour is the board's; its size only picks
    /// the look, so even an empty ring stays inside its cell.
    /// </summary>
    public static void Ring(IPainter p, in ArtFrame f)
    {
        float lit = Covered(f);
        var tint = f.Tint;
        // The board dims an empty ring's colour; the dashes say "empty" here, so the colour keeps
        // enough strength to read on any sky, and fades only when the board fades the ring away.
        var colour = tint.WithAlpha(1);
        float present = Math.Clamp(tint.A / EmptyAlpha, 0f, 1f);
        float breathe = Tone.Wave(f.Time, 2.4f);
        float strength = present * (lit + (1 - lit) * (0.62f + 0.3f * breathe));
        float s = f.Scale;
        float r = (EmptyRadius + (CoveredRadius - EmptyRadius) * lit) * s;
        float w = MathF.Max((5f + 1f * lit) * s, 1.2f / p.PixelsPerUnit);
        var c = f.Centre;
        float empty = 1 - lit;
        if (empty > 0.01f)
        {
            // A faint haze and a pulsing dot mark the spot a piece should reach.
            p.RadialGradient(c, r * 0.45f, r - w, f.Fade(colour, 0), f.Fade(colour, 0.16f * empty * present));
            p.Circle(c, (7f + 2.5f * breathe) * s * empty, f.Fade(colour, 0.85f * empty * present));
        }
        if (lit > 0.01f)
        {
            p.Blend = Blend.Additive;
            p.RadialGradient(c, r - w * 0.5f, r + 9 * s, f.Fade(colour, 0.4f * lit * present), f.Fade(colour, 0));
            p.Blend = Blend.Alpha;
        }
        float share = 0.5f + 0.5f * lit;
        if (share > 0.995f)
        {
            p.Ring(c, r - w, r, f.Fade(colour, strength));
            return;
        }
        float step = 360f / Dashes;
        float from = 90f + f.RotationDeg - step * share / 2;
        for (int i = 0; i < Dashes; i++)
        {
            float a0 = from + i * step;
            p.Ring(c, r - w, r, f.Fade(colour, strength), a0, a0 + step * share);
        }
    }

    /// <summary>
    /// The selection marker: a dashed ring turning around the picked magnet (inwards for a pull,
    /// outwards for a push), with four ticks along the lanes the magnet acts on.
    /// </summary>
    public static void Marker(IPainter p, in ArtFrame f, bool pull)
    {
        var colour = pull ? f.Theme.Magnet : Tone.Mix(Color.White, f.Theme.Magnet, 0.2f);
        float r = f.Radius * 0.94f;
        var c = f.Centre;
        float w = MathF.Max(6f * f.Scale, 1.2f / p.PixelsPerUnit);
        float spin = f.Time * (pull ? 45f : -45f) + f.RotationDeg;
        const int dashes = 12;
        p.Blend = Blend.Additive;
        p.RadialGradient(c, r - 4 * w, r + 2 * w, f.Fade(colour, 0), f.Fade(colour, 0.18f));
        p.Blend = Blend.Alpha;
        for (int i = 0; i < dashes; i++)
        {
            float a0 = spin + i * 360f / dashes;
            p.Ring(c, r - w, r, f.Fade(colour, 0.9f), a0, a0 + 360f / dashes * 0.55f);
        }
        // Lane ticks: chevrons pointing in (pull) or out (push), turned with the marker.
        float breathe = Tone.Wave(f.Time, 1.1f);
        Span<Vector2> tri = stackalloc Vector2[3];
        for (int k = 0; k < 4; k++)
        {
            float deg = f.RotationDeg + k * 90f;
            var d = CellArt.Dir(deg);
            var n = new Vector2(-d.Y, d.X);
            float at = r + (pull ? 22f - 8f * breathe : 14f + 8f * breathe) * f.Scale;
            float len = 22f * f.Scale, half = 15f * f.Scale;
            var tipDir = pull ? -d : d;
            var baseCentre = c + d * at - tipDir * (len / 2);
            tri[0] = baseCentre + tipDir * len;
            tri[1] = baseCentre + n * half;
            tri[2] = baseCentre - n * half;
            p.Polygon(tri, f.Fade(colour, 0.85f));
        }
    }

    /// <summary>The ripple on a pressed cell, played on "ClickAnim".</summary>
    public static void Click(IPainter p, in ArtFrame f)
    {
        var since = f.SinceTrigger("ClickAnim");
        if (since is not { } t || t > 0.55f) return;
        float k = t / 0.55f;
        float r = f.Radius * (0.45f + 0.55f * Tone.Smooth(k));
        float fade = (1 - k) * (1 - k);
        var colour = Tone.Mix(Color.White, f.Theme.Magnet, 0.4f);
        float w = MathF.Max(8f * (1 - k) * f.Scale, 1f / p.PixelsPerUnit);
        p.Blend = Blend.Additive;
        p.RadialGradient(f.Centre, 0, r, colour.WithAlpha(0), colour.WithAlpha(0.25f * fade * f.Alpha));
        p.Blend = Blend.Alpha;
        p.Ring(f.Centre, r - w, r, colour.WithAlpha(0.9f * fade * f.Alpha));
    }

    /// <summary>Hint rings: the source pulses in the magnet colour, the destination is a turning dashed ring.</summary>
    public static void Hint(IPainter p, in ArtFrame f, bool source)
    {
        var colour = source ? f.Theme.Magnet : Color.White;
        float pulse = Tone.Wave(f.Time, 1.2f);
        float r = f.Radius * (0.9f + 0.06f * pulse);
        float w = MathF.Max(7f * f.Scale, 1.2f / p.PixelsPerUnit);
        p.Blend = Blend.Additive;
        p.RadialGradient(f.Centre, r - 3 * w, r + 3 * w, f.Fade(colour, 0), f.Fade(colour, 0.2f + 0.15f * pulse));
        p.Blend = Blend.Alpha;
        if (source)
        {
            p.Ring(f.Centre, r - w, r, f.Fade(colour, 0.6f + 0.4f * pulse));
            return;
        }
        float spin = -f.Time * 30f;
        for (int i = 0; i < 8; i++)
            p.Ring(f.Centre, r - w, r, f.Fade(colour, 0.85f), spin + i * 45f, spin + i * 45f + 27f);
    }

    /// <summary>The tutorial hand's length, as a share of its object's size.</summary>
    private const float HandLength = 1.1f;

    /// <summary>
    /// The tutorial hand: a pointing hand, its fingertip on the object's position and the finger
    /// reaching up and to the left, so the hand itself stands off the cell it shows; a ring taps out
    /// from the fingertip. Its turns and fades are the board's.
    /// </summary>
    public static void Hand(IPainter p, in ArtFrame f)
    {
        float r = f.Radius;
        var tip = f.Centre;
        float tap = Tone.Wave(f.Time, 1.2f);
        p.Ring(tip, r * (0.35f + 0.3f * tap), r * (0.42f + 0.3f * tap), f.Fade(Color.White, 0.6f * (1 - tap)));
        float length = f.Object.Size.Y * HandLength;
        var up = Vector2.Normalize(new Vector2(-0.42f, 0.9f));
        var right = new Vector2(up.Y, -up.X);
        HandArt.Draw(p, tip, f.P(up.X * length, up.Y * length) - tip, f.P(right.X * length, right.Y * length) - tip,
            Tone.Mix(f.Theme.Magnet, Color.White, 0.2f), f.Alpha);
    }
}
