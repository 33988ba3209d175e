using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.App.Render.Art;

/// <summary>
/// The transmission: a dark screen over the whole window with stars streaming past and the faint lines
/// of a signal, a frame of corner marks round its film, and its progress bar.
/// </summary>
public static class TransmissionArt
{
    private const int StarCount = 160;
    private const float TurnOnSeconds = 0.5f;

    /// <summary>Seconds since the transmission started, from its panel's trigger.</summary>
    private static float Since(in ArtFrame f) => f.SinceTrigger(Game.ui.GameInterface.TransmissionTrigger) ?? 0f;

    /// <summary>The screen: the chapter's sky gone dark, three layers of stars drifting down, scan lines and a rolling band.</summary>
    public static void Screen(IPainter p, in ArtFrame f)
    {
        var view = p.View;
        var theme = f.Theme;
        float t = Since(f);
        p.Blend = Blend.Alpha;
        p.VerticalGradient(new DesignRect(view.Left - 2, view.Bottom - 2, view.Right + 2, view.Top + 2),
            f.Fade(Tone.Darken(theme.Top.WithAlpha(1), 0.72f)), f.Fade(Tone.Darken(theme.Bottom.WithAlpha(1), 0.82f)));
        p.Blend = Blend.Additive;
        p.RadialGradient(view.Centre, 0, MathF.Max(view.Width, view.Height) * 0.6f, f.Fade(theme.Magnet, 0.08f), f.Fade(theme.Magnet, 0));
        Stars(p, f, view, t);
        ScanLines(p, f, view, t);
        p.Blend = Blend.Alpha;
        TurnOn(p, f, view, t);
    }

    /// <summary>Stars falling slowly past in three depths, the nearest the fastest and brightest.</summary>
    private static void Stars(IPainter p, in ArtFrame f, DesignRect view, float t)
    {
        float minRadius = 0.7f / p.PixelsPerUnit;
        var tint = Tone.Mix(Color.White, f.Theme.Menu, 0.3f);
        for (int i = 0; i < StarCount; i++)
        {
            uint h = Hash((uint)i);
            float u = Unit(h), v = Unit(h * 2654435761u), depth = 1 + (i % 3);
            float speed = 30f * depth * depth;
            float x = view.Left + u * view.Width;
            float y = view.Top - Wrap(v * view.Height + speed * t, view.Height);
            float radius = MathF.Max((0.9f + 0.7f * depth) * (0.7f + 0.6f * Unit(h ^ 0x5bd1e995u)), minRadius);
            float bright = (0.18f + 0.22f * depth) * (0.6f + 0.4f * Tone.Wave(t, 1.5f + Unit(h ^ 0x27d4eb2fu) * 2, Unit(h)));
            var at = new Vector2(x, y);
            // The near stars leave a short streak behind them.
            if (depth == 3) p.Line(at, at + new Vector2(0, speed * 0.06f), radius * 1.2f, f.Fade(tint, bright * 0.35f));
            p.Circle(at, radius, f.Fade(tint, bright));
        }
    }

    /// <summary>Faint lines across the screen, and a brighter band rolling down it every few seconds.</summary>
    private static void ScanLines(IPainter p, in ArtFrame f, DesignRect view, float t)
    {
        float pitch = MathF.Max(6f, 3f / p.PixelsPerUnit);
        float width = MathF.Max(1f / p.PixelsPerUnit, 1.2f);
        var line = f.Fade(f.Theme.Magnet, 0.025f);
        for (float y = view.Bottom; y < view.Top; y += pitch)
            p.Line(new Vector2(view.Left, y), new Vector2(view.Right, y), width, line);
        float band = view.Top - Wrap(t * view.Height / 4.5f, view.Height + 400) + 200;
        Span<GradientStop> stops = stackalloc GradientStop[]
        {
            new(0, f.Fade(f.Theme.Magnet, 0)), new(0.5f, f.Fade(f.Theme.Magnet, 0.05f)), new(1, f.Fade(f.Theme.Magnet, 0)),
        };
        p.HorizontalGradient(new DesignRect(view.Left, band - 70, view.Right, band + 70), stops);
    }

    /// <summary>The signal comes in: a bright line across the middle opens into the picture.</summary>
    private static void TurnOn(IPainter p, in ArtFrame f, DesignRect view, float t)
    {
        if (t >= TurnOnSeconds) return;
        float k = Tone.Smooth(t / TurnOnSeconds);
        float open = view.Height * k / 2;
        var dark = f.Fade(new Color(0, 0, 0, 1 - k * 0.6f));
        var c = view.Centre;
        p.RoundedRect(new Vector2(c.X, view.Top - (view.Height / 2 - open) / 2), new Vector2(view.Width + 4, view.Height / 2 - open + 2), 0, 0, dark);
        p.RoundedRect(new Vector2(c.X, view.Bottom + (view.Height / 2 - open) / 2), new Vector2(view.Width + 4, view.Height / 2 - open + 2), 0, 0, dark);
        p.Blend = Blend.Additive;
        var glow = f.Fade(Tone.Lighten(f.Theme.Magnet, 0.6f), 1 - k);
        p.Line(new Vector2(view.Left, c.Y + open), new Vector2(view.Right, c.Y + open), 6, glow);
        p.Line(new Vector2(view.Left, c.Y - open), new Vector2(view.Right, c.Y - open), 6, glow);
        p.Blend = Blend.Alpha;
    }

    /// <summary>The frame round the film: corner marks in the chapter's colour, a faint edge, and a dot that pulses while it plays.</summary>
    public static void Frame(IPainter p, in ArtFrame f)
    {
        var magnet = f.Theme.Magnet;
        float hw = f.Object.Size.X / 2, hh = f.Object.Size.Y / 2;
        float w = MathF.Max(4f * f.Scale, 1.5f / p.PixelsPerUnit);
        float arm = MathF.Min(hw, hh) * 0.22f;
        p.Blend = Blend.Additive;
        p.RadialGradient(f.Centre, 0, MathF.Max(hw, hh) * f.Scale, f.Fade(magnet, 0.07f), f.Fade(magnet, 0));
        p.Blend = Blend.Alpha;
        p.RoundedRectOutline(f.Centre, f.Size, 24 * f.Scale, f.RotationDeg, MathF.Max(1.5f * f.Scale, 1f / p.PixelsPerUnit), f.Fade(magnet, 0.18f));
        var mark = f.Fade(Tone.Lighten(magnet, 0.3f), 0.85f);
        foreach (var (sx, sy) in new[] { (-1f, 1f), (1f, 1f), (1f, -1f), (-1f, -1f) })
        {
            var corner = f.P(sx * hw, sy * hh);
            p.Line(corner, f.P(sx * (hw - arm), sy * hh), w, mark);
            p.Line(corner, f.P(sx * hw, sy * (hh - arm)), w, mark);
        }
        float pulse = Tone.Wave(f.Time, 1.2f);
        var dot = f.P(-hw + arm * 0.45f, hh - arm * 0.45f);
        p.Blend = Blend.Additive;
        p.RadialGradient(dot, 0, 22 * f.Scale, f.Fade(magnet, 0.5f * pulse), f.Fade(magnet, 0));
        p.Blend = Blend.Alpha;
        p.Circle(dot, 8 * f.Scale, f.Fade(Tone.Lighten(magnet, 0.5f), 0.5f + 0.5f * pulse));
    }

    /// <summary>The progress bar's track: a pill of dark glass edged faintly in the chapter's colour.</summary>
    public static void Bar(IPainter p, in ArtFrame f)
    {
        var size = f.Size;
        float r = size.Y / 2;
        p.RoundedRect(f.Centre, size, r, f.RotationDeg, f.Fade(new Color(0.01f, 0.02f, 0.06f, 0.8f)));
        float w = MathF.Max(1.5f * f.Scale, 1f / p.PixelsPerUnit);
        p.RoundedRectOutline(f.Centre, size - new Vector2(w, w), r, f.RotationDeg, w, f.Fade(f.Theme.Magnet, 0.4f));
    }

    /// <summary>What has played: a glowing pill in the chapter's colour with a bright head.</summary>
    public static void Fill(IPainter p, in ArtFrame f)
    {
        var size = f.Size;
        float r = size.Y / 2;
        var magnet = f.Theme.Magnet;
        p.Blend = Blend.Additive;
        p.SoftRoundedRect(f.Centre, size + new Vector2(24, 24) * f.Scale, r + 12 * f.Scale, f.RotationDeg, 12 * f.Scale, f.Fade(magnet, 0.25f));
        p.Blend = Blend.Alpha;
        p.RoundedRect(f.Centre, size - new Vector2(6, 6) * f.Scale, r - 3 * f.Scale, f.RotationDeg, f.Fade(Tone.Lighten(magnet, 0.15f)));
        var head = f.P(f.Object.Size.X / 2 - r, 0);
        p.Blend = Blend.Additive;
        p.RadialGradient(head, 0, r * 2.2f, f.Fade(Color.White, 0.55f), f.Fade(Color.White, 0));
        p.Blend = Blend.Alpha;
    }

    /// <summary>
    /// The transmissions setting: a mast sending out waves when on; dim, its waves gone and struck through
    /// when off, as the menu's other icons show what is off.
    /// </summary>
    public static void AirIcon(IPainter p, in ArtFrame f, bool on)
    {
        float r = f.Radius;
        float w = MathF.Max(r * 0.11f, 1.2f / p.PixelsPerUnit);
        var tone = Tone.Mix(Color.White, f.Theme.Magnet, 0.15f);
        var ink = f.Fade(tone, on ? 0.95f : 0.35f);
        var top = f.Unit(0, 0.22f);
        p.Line(top, f.Unit(-0.36f, -0.72f), w, ink);
        p.Line(top, f.Unit(0.36f, -0.72f), w, ink);
        p.Line(f.Unit(-0.2f, -0.3f), f.Unit(0.2f, -0.3f), w, ink);
        p.Circle(top, r * 0.13f, ink);
        if (on)
        {
            foreach (float k in new[] { 0.36f, 0.6f })
            {
                p.Ring(top, r * k - w / 2, r * k + w / 2, ink, -40 + f.RotationDeg, 40 + f.RotationDeg);
                p.Ring(top, r * k - w / 2, r * k + w / 2, ink, 140 + f.RotationDeg, 220 + f.RotationDeg);
            }
        }
        else
        {
            p.Line(f.Unit(0.62f, 0.7f), f.Unit(-0.62f, -0.7f), w, f.Fade(tone, 0.95f));
        }
    }

    private static float Wrap(float value, float span) => span <= 0 ? 0 : ((value % span) + span) % span;

    private static uint Hash(uint x)
    {
        x = (x ^ 61) ^ (x >> 16);
        x *= 9;
        x ^= x >> 4;
        x *= 0x27d4eb2d;
        return x ^ (x >> 15);
    }

    private static float Unit(uint h)
    {
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
