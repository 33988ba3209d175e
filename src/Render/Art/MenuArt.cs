using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.App.Render.Art;

/// <summary>
/// The menu's art: the icons of its controls (close, music and sound, vibration, profile, leaderboard,
/// achievements, motion, screen, reset), the slot the level wheel turns through, and the burst of
/// sparks where a control was pressed. Icons are line drawings in the light of the other icons;
/// a part that is off is drawn dim and struck through.
/// </summary>
public static class MenuArt
{
    /// <summary>How long the burst of a press lasts, in seconds.</summary>
    public const float BurstSeconds = 0.5f;

    private static float Stroke(IPainter p, in ArtFrame f, float share = 0.14f) =>
        MathF.Max(f.Radius * share, 1.2f / p.PixelsPerUnit);

    private static Color Ink(in ArtFrame f) => f.Fade(Tone.Mix(Color.White, f.Theme.Magnet, 0.15f), 0.95f);

    private static Color Dim(in ArtFrame f) => f.Fade(Tone.Mix(Color.White, f.Theme.Magnet, 0.15f), 0.35f);

    /// <summary>Close: a cross.</summary>
    public static void CloseIcon(IPainter p, in ArtFrame f)
    {
        float w = Stroke(p, f, 0.17f);
        var ink = Ink(f);
        p.Line(f.Unit(-0.62f, -0.62f), f.Unit(0.62f, 0.62f), w, ink);
        p.Line(f.Unit(-0.62f, 0.62f), f.Unit(0.62f, -0.62f), w, ink);
    }

    /// <summary>A stroke through what is off, from top right to bottom left of a part.</summary>
    private static void Strike(IPainter p, in ArtFrame f, float cx, float half, float w)
    {
        p.Line(f.Unit(cx + half, 0.7f), f.Unit(cx - half, -0.7f), w, Ink(f));
    }

    /// <summary>Music and sound state k: a note (the music) and a speaker (the sounds), each struck through when off.</summary>
    public static void SoundIcon(IPainter p, in ArtFrame f, int state)
    {
        bool music = state is 0 or 2, sounds = state is 0 or 1;
        float w = Stroke(p, f, 0.11f);
        var note = music ? Ink(f) : Dim(f);
        // The note: a head low on the left, its stem up, a flag to the right.
        p.Circle(f.Unit(-0.66f, -0.42f), f.Radius * 0.2f, note);
        p.Line(f.Unit(-0.5f, -0.38f), f.Unit(-0.5f, 0.62f), w, note);
        p.Line(f.Unit(-0.5f, 0.62f), f.Unit(-0.22f, 0.36f), w, note);
        if (!music) Strike(p, f, -0.5f, 0.36f, w);

        var speaker = sounds ? Ink(f) : Dim(f);
        Span<Vector2> box = stackalloc Vector2[] { f.Unit(0.04f, -0.2f), f.Unit(0.2f, -0.2f), f.Unit(0.2f, 0.2f), f.Unit(0.04f, 0.2f) };
        p.Polygon(box, speaker);
        Span<Vector2> cone = stackalloc Vector2[] { f.Unit(0.18f, -0.2f), f.Unit(0.48f, -0.5f), f.Unit(0.48f, 0.5f), f.Unit(0.18f, 0.2f) };
        p.Polygon(cone, speaker);
        if (sounds)
        {
            float r = f.Radius;
            p.Ring(f.Unit(0.5f, 0), r * 0.26f - w / 2, r * 0.26f + w / 2, speaker, -50, 50);
            p.Ring(f.Unit(0.5f, 0), r * 0.46f - w / 2, r * 0.46f + w / 2, speaker, -50, 50);
        }
        else
        {
            Strike(p, f, 0.36f, 0.4f, w);
        }
    }

    /// <summary>Vibration level k: a phone, with k waves on each side; struck through when off.</summary>
    public static void VibrateIcon(IPainter p, in ArtFrame f, int level)
    {
        float w = Stroke(p, f, 0.1f);
        var ink = level == 0 ? Dim(f) : Ink(f);
        var size = new Vector2(0.56f * f.Radius, 1.1f * f.Radius);
        p.RoundedRectOutline(f.Centre, size, 0.14f * f.Radius, f.RotationDeg, w, ink);
        p.Line(f.Unit(-0.06f, -0.4f), f.Unit(0.06f, -0.4f), w, ink);
        Span<Vector2> wave = stackalloc Vector2[4];
        for (int k = 1; k <= level; k++)
        {
            float x = 0.34f + 0.18f * k;
            float a = 0.16f + 0.1f * k;
            foreach (float side in new[] { -1f, 1f })
            {
                wave[0] = f.Unit(side * x, a);
                wave[1] = f.Unit(side * (x + 0.08f), a * 0.35f);
                wave[2] = f.Unit(side * x, -a * 0.35f);
                wave[3] = f.Unit(side * (x + 0.08f), -a);
                p.Polyline(wave, w * 0.9f, ink.WithAlpha(ink.A * (1.1f - 0.2f * k)), closed: false);
            }
        }
        if (level == 0) Strike(p, f, 0, 0.6f, w * 1.2f);
    }

    /// <summary>A head and shoulders: the player's profile.</summary>
    private static void Person(IPainter p, in ArtFrame f, float w, Color ink, float dx)
    {
        float r = f.Radius;
        p.Ring(f.Unit(dx, 0.3f), r * 0.26f - w / 2, r * 0.26f + w / 2, ink);
        p.Ring(f.Unit(dx, -0.62f), r * 0.5f - w / 2, r * 0.5f + w / 2, ink, 25, 155);
    }

    /// <summary>Signed in: the profile with a tick.</summary>
    public static void ProfileInIcon(IPainter p, in ArtFrame f)
    {
        float w = Stroke(p, f, 0.11f);
        var ink = Ink(f);
        Person(p, f, w, ink, -0.18f);
        Span<Vector2> tick = stackalloc Vector2[] { f.Unit(0.34f, -0.02f), f.Unit(0.5f, -0.2f), f.Unit(0.82f, 0.2f) };
        p.Polyline(tick, w, ink, closed: false);
    }

    /// <summary>Signed out: the profile with a plus, to sign in.</summary>
    public static void ProfileOutIcon(IPainter p, in ArtFrame f)
    {
        float w = Stroke(p, f, 0.11f);
        var ink = Ink(f);
        Person(p, f, w, ink, -0.18f);
        p.Line(f.Unit(0.6f, -0.2f), f.Unit(0.6f, 0.24f), w, ink);
        p.Line(f.Unit(0.38f, 0.02f), f.Unit(0.82f, 0.02f), w, ink);
    }

    /// <summary>Leaderboard: three steps of a podium, the middle one highest.</summary>
    public static void LeaderboardIcon(IPainter p, in ArtFrame f)
    {
        float w = Stroke(p, f, 0.1f);
        var ink = Ink(f);
        var s = f.Size;
        foreach (var (cx, top) in new[] { (-0.54f, -0.05f), (0f, 0.45f), (0.54f, -0.3f) })
        {
            var centre = f.Unit(cx, (top - 0.7f) / 2);
            p.RoundedRectOutline(centre, new Vector2(0.5f * s.X / 2, (top + 0.7f) * s.Y / 2), w, f.RotationDeg, w, ink);
        }
        p.Circle(f.Unit(0, 0.72f), f.Radius * 0.09f, ink);
    }

    /// <summary>Achievements: a medal on its ribbon, a star on it.</summary>
    public static void AchievementsIcon(IPainter p, in ArtFrame f)
    {
        float w = Stroke(p, f, 0.1f);
        var ink = Ink(f);
        float r = f.Radius;
        p.Line(f.Unit(-0.34f, 0.8f), f.Unit(-0.1f, 0.2f), w, ink);
        p.Line(f.Unit(0.34f, 0.8f), f.Unit(0.1f, 0.2f), w, ink);
        var c = f.Unit(0, -0.22f);
        p.Ring(c, r * 0.44f - w / 2, r * 0.44f + w / 2, ink);
        Span<Vector2> star = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float deg = 90 + 36 * i;
            float rr = (i % 2 == 0 ? 0.26f : 0.11f) * r;
            var d = CellArt.Dir(deg);
            star[i] = c + new Vector2(d.X, d.Y) * rr;
        }
        // The star as five points round a centre: each point a triangle (the painter fills convex shapes).
        Span<Vector2> kite = stackalloc Vector2[4];
        for (int i = 0; i < 10; i += 2)
        {
            kite[0] = star[i];
            kite[1] = star[(i + 9) % 10];
            kite[2] = c;
            kite[3] = star[i + 1];
            p.Polygon(kite, ink);
        }
    }

    /// <summary>Full motion: a ball with speed lines behind it.</summary>
    public static void MotionFullIcon(IPainter p, in ArtFrame f)
    {
        float w = Stroke(p, f, 0.1f);
        var ink = Ink(f);
        p.Circle(f.Unit(0.4f, 0), f.Radius * 0.3f, ink);
        p.Line(f.Unit(-0.7f, 0.3f), f.Unit(-0.05f, 0.3f), w, ink);
        p.Line(f.Unit(-0.85f, 0), f.Unit(-0.05f, 0), w, ink);
        p.Line(f.Unit(-0.7f, -0.3f), f.Unit(-0.05f, -0.3f), w, ink);
    }

    /// <summary>Reduced motion: the ball at rest on a line.</summary>
    public static void MotionReducedIcon(IPainter p, in ArtFrame f)
    {
        float w = Stroke(p, f, 0.1f);
        var ink = Ink(f);
        p.Circle(f.Unit(0, 0.06f), f.Radius * 0.3f, ink);
        p.Line(f.Unit(-0.75f, -0.42f), f.Unit(0.75f, -0.42f), w, ink);
    }

    /// <summary>In a window: a small window frame with its title bar.</summary>
    public static void WindowedIcon(IPainter p, in ArtFrame f)
    {
        float w = Stroke(p, f, 0.1f);
        var ink = Ink(f);
        var s = f.Size;
        p.RoundedRectOutline(f.Centre, new Vector2(s.X * 0.8f, s.Y * 0.64f), w, f.RotationDeg, w, ink);
        p.Line(f.Unit(-0.74f, 0.3f), f.Unit(0.74f, 0.3f), w, ink);
    }

    /// <summary>The whole screen: four corners pointing out.</summary>
    public static void FullscreenIcon(IPainter p, in ArtFrame f)
    {
        float w = Stroke(p, f, 0.11f);
        var ink = Ink(f);
        Span<Vector2> corner = stackalloc Vector2[3];
        foreach (var (sx, sy) in new[] { (1f, 1f), (-1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            corner[0] = f.Unit(sx * 0.75f, sy * 0.3f);
            corner[1] = f.Unit(sx * 0.75f, sy * 0.7f);
            corner[2] = f.Unit(sx * 0.35f, sy * 0.7f);
            p.Polyline(corner, w, ink, closed: false);
        }
    }

    /// <summary>Reset: an arrow turning back, anticlockwise, round to its start.</summary>
    public static void ResetIcon(IPainter p, in ArtFrame f)
    {
        float w = Stroke(p, f, 0.11f);
        var ink = Ink(f);
        const float radius = 0.58f;
        Span<Vector2> pts = stackalloc Vector2[36];
        for (int i = 0; i < pts.Length; i++)
        {
            float deg = 140 + 290f * i / (pts.Length - 1);
            var d = CellArt.Dir(deg);
            pts[i] = f.Unit(radius * d.X, radius * d.Y);
        }
        p.Polyline(pts, w, ink, closed: false);
        var end = CellArt.Dir(70);
        var tip = f.Unit(radius * end.X - 0.36f, radius * end.Y + 0.04f);
        var back = f.Unit(radius * end.X + 0.02f, radius * end.Y);
        var along = tip - back;
        if (along.LengthSquared() > 1e-8f)
        {
            var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * f.Radius * 0.28f;
            Span<Vector2> head = stackalloc Vector2[] { tip, back + side, back - side };
            p.Polygon(head, ink);
        }
    }

    /// <summary>Screen shake: a window with short strokes of motion at its sides; still and struck through when off.</summary>
    public static void ShakeIcon(IPainter p, in ArtFrame f, bool on)
    {
        float w = Stroke(p, f, 0.09f);
        var ink = on ? Ink(f) : Dim(f);
        var s = f.Size;
        p.RoundedRectOutline(f.Unit(0, 0), new Vector2(0.9f * s.X / 2, 1.2f * s.Y / 2), f.Radius * 0.1f, f.RotationDeg, w, ink);
        p.Line(f.Unit(-0.28f, 0.36f), f.Unit(0.28f, 0.36f), w * 0.8f, ink);
        foreach (float side in new[] { -1f, 1f })
        {
            p.Line(f.Unit(side * 0.62f, 0.3f), f.Unit(side * 0.72f, 0.1f), w, ink);
            p.Line(f.Unit(side * 0.72f, 0.1f), f.Unit(side * 0.62f, -0.1f), w, ink);
            p.Line(f.Unit(side * 0.62f, -0.1f), f.Unit(side * 0.72f, -0.3f), w, ink);
        }
        if (!on) Strike(p, f, 0, 0.5f, w);
    }

    /// <summary>Share: three dots joined, one on the left and two on the right.</summary>
    public static void ShareIcon(IPainter p, in ArtFrame f)
    {
        float w = Stroke(p, f, 0.09f);
        var ink = Ink(f);
        var left = f.Unit(-0.5f, 0);
        var top = f.Unit(0.48f, 0.52f);
        var bottom = f.Unit(0.48f, -0.52f);
        p.Line(left, top, w, ink);
        p.Line(left, bottom, w, ink);
        foreach (var c in new[] { left, top, bottom }) p.Circle(c, f.Radius * 0.2f, ink);
    }

    /// <summary>Rate: a five-pointed star, outlined.</summary>
    public static void RateIcon(IPainter p, in ArtFrame f)
    {
        float w = Stroke(p, f, 0.09f);
        Span<Vector2> star = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            var d = CellArt.Dir(90 + 36 * i);
            float rr = i % 2 == 0 ? 0.78f : 0.34f;
            star[i] = f.Unit(rr * d.X, rr * d.Y - 0.04f);
        }
        p.Polyline(star, w, Ink(f), closed: true);
    }

    /// <summary>Photos: a camera, its lens and the button on top.</summary>
    public static void PhotosIcon(IPainter p, in ArtFrame f)
    {
        float w = Stroke(p, f, 0.09f);
        var ink = Ink(f);
        var s = f.Size;
        p.RoundedRectOutline(f.Unit(0, -0.08f), new Vector2(1.5f * s.X / 2, 1.05f * s.Y / 2), f.Radius * 0.22f, f.RotationDeg, w, ink);
        p.Ring(f.Unit(0, -0.1f), f.Radius * 0.3f - w / 2, f.Radius * 0.3f + w / 2, ink);
        p.Circle(f.Unit(0.5f, 0.28f), f.Radius * 0.07f, ink);
    }

    /// <summary>News: a page with a headline and lines of text.</summary>
    public static void NewsIcon(IPainter p, in ArtFrame f)
    {
        float w = Stroke(p, f, 0.09f);
        var ink = Ink(f);
        var s = f.Size;
        p.RoundedRectOutline(f.Unit(0, 0), new Vector2(1.3f * s.X / 2, 1.5f * s.Y / 2), f.Radius * 0.12f, f.RotationDeg, w, ink);
        p.RoundedRect(f.Unit(0, 0.4f), new Vector2(0.86f * s.X / 2, 0.22f * s.Y / 2), f.Radius * 0.04f, f.RotationDeg, ink);
        foreach (float y in new[] { 0.08f, -0.18f, -0.44f }) p.Line(f.Unit(-0.43f, y), f.Unit(0.43f, y), w * 0.8f, ink);
    }

    /// <summary>
    /// The slot of the level wheel: a soft band of the chapter's colour behind the centred number,
    /// edged above and below, with a small arrow pointing in from each side.
    /// </summary>
    public static void WheelSlot(IPainter p, in ArtFrame f)
    {
        var size = f.Size;
        var magnet = f.Theme.Magnet;
        float r = size.Y * 0.3f;
        p.Blend = Blend.Additive;
        p.SoftRoundedRect(f.Centre, size, r, f.RotationDeg, size.Y * 0.25f, f.Fade(magnet, 0.12f));
        p.Blend = Blend.Alpha;
        float w = MathF.Max(2.5f * f.Scale, 1.2f / p.PixelsPerUnit);
        p.RoundedRectOutline(f.Centre, size * 0.94f, r, f.RotationDeg, w, f.Fade(magnet, 0.6f));
        float h = size.Y * 0.12f;
        var across = Vector2.Normalize(f.Unit(0, 1) - f.Centre) * h;
        Span<Vector2> tri = stackalloc Vector2[3];
        foreach (float side in new[] { -1f, 1f })
        {
            tri[0] = f.Unit(side * 0.84f, 0);
            var back = f.Unit(side * 1.02f, 0);
            tri[1] = back + across;
            tri[2] = back - across;
            p.Polygon(tri, f.Fade(Tone.Lighten(magnet, 0.3f), 0.85f));
        }
    }

    /// <summary>The burst of a press: sparks flying out from the control and a ring spreading, gone in half a second.</summary>
    public static void Burst(IPainter p, in ArtFrame f)
    {
        if (f.SinceTrigger(Game.flow.PlayerFeedback.BurstTrigger) is not { } t || t >= BurstSeconds || t < 0) return;
        float k = t / BurstSeconds;
        float ease = 1 - (1 - k) * (1 - k);
        float fade = (1 - k) * (1 - k);
        var magnet = f.Theme.Magnet;
        float reach = f.Radius;
        float w = MathF.Max(reach * 0.035f * (1 - k), 1.2f / p.PixelsPerUnit);
        p.Blend = Blend.Additive;
        p.Ring(f.Centre, MathF.Max(reach * (0.3f + 0.6f * ease) - w, 0), reach * (0.3f + 0.6f * ease), f.Fade(Tone.Lighten(magnet, 0.4f), 0.7f * fade));
        const int sparks = 10;
        for (int i = 0; i < sparks; i++)
        {
            var d = CellArt.Dir(i * 360f / sparks + 18f);
            var dir = new Vector2(d.X, d.Y);
            float from = reach * (0.35f + 0.5f * ease), to = from + reach * 0.16f * (1 - k);
            p.Line(f.Centre + dir * from, f.Centre + dir * to, w * 1.4f, f.Fade(Tone.Lighten(magnet, 0.6f), fade));
        }
        p.Blend = Blend.Alpha;
    }
}
