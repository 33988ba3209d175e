using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Platform;

namespace GravityLanes.App.Render.Art;

/// <summary>
/// The interface around the board: the label plate, the round controls and their icons, the banner,
/// panels and their controls, veils, the out-of-moves plate, the pointing hand and the keyboard cursor.
/// Texts are the objects' own and are drawn by the renderer on top.
/// </summary>
public static class HudArt
{
    /// <summary>The feedback of a press, played for this long after the trigger.</summary>
    private const float PressSeconds = 0.45f;

    private static float Hairline(IPainter p, in ArtFrame f, float units) => MathF.Max(units * f.Scale, 1.2f / p.PixelsPerUnit);

    /// <summary>The plate behind the level label: a pill of dark glass edged in the chapter's colour.</summary>
    public static void LabelPlate(IPainter p, in ArtFrame f)
    {
        var size = f.Size;
        float r = size.Y / 2;
        var magnet = f.Theme.Magnet;
        p.RoundedRect(f.Centre, size, r, f.RotationDeg, f.Fade(new Color(0.01f, 0.02f, 0.06f, 0.38f)));
        float w = Hairline(p, f, 2.2f);
        p.RoundedRectOutline(f.Centre, size - new Vector2(w, w), r, f.RotationDeg, w, f.Fade(magnet, 0.35f));
    }

    /// <summary>
    /// A round control: dark glass in a ring of the chapter's colour, brighter under the pointer; it
    /// pulses while it blinks with the banner and ripples when pressed.
    /// </summary>
    public static void Control(IPainter p, in ArtFrame f)
    {
        float R = f.Radius;
        var c = f.Centre;
        var magnet = f.Theme.Magnet;
        float hover = f.Hovered ? 1f : 0f;
        float blink = Blinking(f) ? Tone.Wave(f.SinceChange, 0.9f, 0.75f) : 0f;
        p.Blend = Blend.Additive;
        p.RadialGradient(c, R * 0.7f, R * (1.35f + 0.25f * blink), f.Fade(magnet, 0.12f + 0.1f * hover + 0.45f * blink), f.Fade(magnet, 0));
        p.Blend = Blend.Alpha;
        p.Circle(c, R, f.Fade(new Color(0.02f, 0.03f, 0.08f, 0.55f + 0.15f * hover)));
        float w = Hairline(p, f, 3f + 2f * blink);
        p.Ring(c, R - w, R, f.Fade(Tone.Lighten(magnet, 0.2f * hover + 0.4f * blink), 0.55f + 0.3f * hover + 0.45f * blink));
        Ripple(p, f, R);
    }

    private static bool Blinking(in ArtFrame f) =>
        f.Object.HasAnimator && f.Object.Animator.Latest == Triggers.InfoBlink;

    /// <summary>The ring that spreads from a pressed control.</summary>
    private static void Ripple(IPainter p, in ArtFrame f, float R)
    {
        if (f.SinceTrigger(Game.ui.GameInterface.PressedTrigger) is not { } t || t > PressSeconds) return;
        float k = t / PressSeconds;
        float radius = R * (1 + 0.6f * Tone.Smooth(k));
        float w = Hairline(p, f, 6f * (1 - k));
        p.Ring(f.Centre, radius - w, radius, Color.White.WithAlpha(0.7f * (1 - k) * (1 - k) * f.Alpha));
    }

    /// <summary>Undo: an arrow curling back to the left.</summary>
    public static void UndoIcon(IPainter p, in ArtFrame f) => CurlArrow(p, f, 20f, 200f, mirror: false);

    /// <summary>Replay: an arrow going almost all the way round.</summary>
    public static void ReplayIcon(IPainter p, in ArtFrame f) => CurlArrow(p, f, 60f, 390f, mirror: false);

    /// <summary>An arc from one angle to another, with an arrowhead at the end, in the icon's colour.</summary>
    private static void CurlArrow(IPainter p, in ArtFrame f, float fromDeg, float toDeg, bool mirror)
    {
        float R = f.Radius * 0.78f;
        float w = Hairline(p, f, 9f);
        var colour = IconColour(f);
        var c = f.Centre;
        Span<Vector2> pts = stackalloc Vector2[33];
        for (int i = 0; i < pts.Length; i++)
        {
            float deg = fromDeg + (toDeg - fromDeg) * i / (pts.Length - 1);
            var d = CellArt.Dir(mirror ? 180 - deg : deg);
            pts[i] = c + d * R;
        }
        p.Polyline(pts, w, colour, closed: false);
        // The head points along the arc at its end.
        var tip = pts[^1];
        var along = Vector2.Normalize(pts[^1] - pts[^2]);
        var side = new Vector2(-along.Y, along.X);
        float head = R * 0.55f;
        Span<Vector2> tri = stackalloc Vector2[]
        {
            tip + along * head * 0.6f,
            tip - along * head * 0.35f + side * head * 0.55f,
            tip - along * head * 0.35f - side * head * 0.55f,
        };
        p.Polygon(tri, colour);
    }

    /// <summary>Hint: a small bulb of light.</summary>
    public static void HintIcon(IPainter p, in ArtFrame f)
    {
        float R = f.Radius;
        var colour = IconColour(f);
        var bulb = f.P(0, f.Object.Size.Y * 0.1f);
        float w = Hairline(p, f, 8f);
        p.Ring(bulb, R * 0.56f - w, R * 0.56f, colour);
        p.Blend = Blend.Additive;
        p.RadialGradient(bulb, 0, R * 0.5f, f.Fade(f.Theme.Magnet, 0.45f), f.Fade(f.Theme.Magnet, 0));
        p.Blend = Blend.Alpha;
        float half = f.Object.Size.X * 0.18f;
        for (int i = 0; i < 2; i++)
        {
            float y = -f.Object.Size.Y * (0.32f + 0.14f * i);
            p.Line(f.P(-half * (1 - 0.25f * i), y), f.P(half * (1 - 0.25f * i), y), w, colour);
        }
    }

    /// <summary>Menu: three bars.</summary>
    public static void MenuIcon(IPainter p, in ArtFrame f)
    {
        var colour = IconColour(f);
        float w = Hairline(p, f, 9f);
        float half = f.Object.Size.X * 0.36f, gap = f.Object.Size.Y * 0.27f;
        for (int i = -1; i <= 1; i++) p.Line(f.P(-half, i * gap), f.P(half, i * gap), w, colour);
    }

    private static Color IconColour(in ArtFrame f)
    {
        var control = f.Object.Parent;
        bool lit = control != null && (control.Animator.Latest == Triggers.InfoBlink);
        return f.Fade(Tone.Mix(Color.White, f.Theme.Magnet, lit ? 0.5f : 0.15f), 0.95f);
    }

    /// <summary>The banner: a band of night across the screen, fading out at both ends, edged with light.</summary>
    public static void Banner(IPainter p, in ArtFrame f)
    {
        var size = f.Size;
        var c = f.Centre;
        float half = size.X / 2, h = size.Y / 2;
        var dark = new Color(0.01f, 0.015f, 0.05f, 0.62f);
        var magnet = f.Theme.Magnet;
        // A solid middle and soft ends, so the band has no hard sides on any window.
        p.RoundedRect(c, new Vector2(size.X * 0.7f, size.Y), h * 0.3f, 0, f.Fade(dark));
        Span<Vector2> quad = stackalloc Vector2[4];
        foreach (float side in new[] { -1f, 1f })
        {
            float inner = half * 0.35f * side, outer = half * 1.25f * side;
            p.Blend = Blend.Alpha;
            for (int k = 0; k < 6; k++)
            {
                float a = inner + (outer - inner) * k / 6f, b = inner + (outer - inner) * (k + 1) / 6f;
                float alpha = 1 - (k + 0.5f) / 6f;
                quad[0] = c + new Vector2(a, -h); quad[1] = c + new Vector2(b, -h);
                quad[2] = c + new Vector2(b, h); quad[3] = c + new Vector2(a, h);
                p.Polygon(quad, f.Fade(dark, alpha * alpha));
            }
        }
        float w = Hairline(p, f, 2f);
        p.Blend = Blend.Additive;
        p.Line(c + new Vector2(-half * 0.6f, h), c + new Vector2(half * 0.6f, h), w, f.Fade(magnet, 0.5f));
        p.Line(c + new Vector2(-half * 0.6f, -h), c + new Vector2(half * 0.6f, -h), w, f.Fade(magnet, 0.5f));
        p.Blend = Blend.Alpha;
    }

    /// <summary>A panel: a rounded plate of deep glass with a bright edge.</summary>
    public static void Panel(IPainter p, in ArtFrame f)
    {
        var size = f.Size;
        float r = MathF.Min(size.X, size.Y) * 0.08f;
        var magnet = f.Theme.Magnet;
        p.Blend = Blend.Additive;
        p.RoundedRect(f.Centre, size + new Vector2(28, 28) * f.Scale, r * 1.3f, f.RotationDeg, f.Fade(magnet, 0.06f));
        p.Blend = Blend.Alpha;
        p.RoundedRect(f.Centre, size, r, f.RotationDeg, f.Fade(Tone.Mix(new Color(0.02f, 0.03f, 0.09f, 0.94f), f.Theme.Top.WithAlpha(0.94f), 0.3f)));
        float w = Hairline(p, f, 2.5f);
        p.RoundedRectOutline(f.Centre, size - new Vector2(w, w), r, f.RotationDeg, w, f.Fade(magnet, 0.5f));
    }

    /// <summary>A veil over the whole window in the object's colour.</summary>
    public static void Veil(IPainter p, in ArtFrame f)
    {
        var v = p.View;
        p.RoundedRect(v.Centre, new Vector2(v.Width + 4, v.Height + 4), 0, 0, f.Fade(f.Tint));
    }

    /// <summary>A panel's control: a pill edged in light, filled when the pointer or the keyboard is on it.</summary>
    public static void Action(IPainter p, in ArtFrame f)
    {
        var size = f.Size;
        float r = size.Y / 2;
        var magnet = f.Theme.Magnet;
        float hover = f.Hovered ? 1f : 0f;
        p.RoundedRect(f.Centre, size, r, f.RotationDeg, f.Fade(Tone.Mix(new Color(0.03f, 0.05f, 0.12f, 0.9f), magnet.WithAlpha(0.9f), 0.12f + 0.3f * hover)));
        float w = Hairline(p, f, 2.5f + 1.5f * hover);
        p.RoundedRectOutline(f.Centre, size - new Vector2(w, w), r, f.RotationDeg, w, f.Fade(Tone.Lighten(magnet, 0.3f * hover), 0.6f + 0.4f * hover));
        Ripple(p, f, r);
    }

    /// <summary>Out of moves: the board under a dim plate, so it reads as closed.</summary>
    public static void OutOfMoves(IPainter p, in ArtFrame f)
    {
        var size = f.Size;
        float r = MathF.Min(size.X, size.Y) * 0.06f;
        p.RoundedRect(f.Centre, size, r, f.RotationDeg, f.Fade(new Color(0.01f, 0.01f, 0.03f, 0.42f)));
    }

    /// <summary>
    /// A pointing hand, fingertip on the object's position, pointing down when unturned; after "hand5"
    /// it taps, bobbing once a second.
    /// </summary>
    public static void Pointer(IPainter p, in ArtFrame f)
    {
        float bob = f.LastTrigger == Triggers.Hand5 ? 1 - Tone.Smooth(MathF.Abs(MathF.Sin(f.SinceChange * MathF.PI))) : 0f;
        float h = f.Object.Size.Y, w = f.Object.Size.X;
        float lift = h * 0.12f * (1 - bob);
        var tip = f.P(0, lift);
        var knuckle = f.P(0, lift + h * 0.55f);
        var palm = f.P(w * 0.05f, lift + h * 0.82f);
        float finger = w * 0.3f * f.Scale;
        var skin = new Color(0.98f, 0.96f, 0.94f);
        var shadow = new Color(0, 0, 0, 0.3f);
        var off = new Vector2(5, -7) * f.Scale;
        p.Line(tip + off, knuckle + off, finger * 1.1f, f.Fade(shadow));
        p.Circle(palm + off, w * 0.42f * f.Scale, f.Fade(shadow));
        p.Circle(palm, w * 0.4f * f.Scale, f.Fade(skin));
        p.Line(tip, knuckle, finger, f.Fade(skin));
        p.Circle(tip, finger * 0.22f, f.Fade(Tone.Mix(Color.White, f.Theme.Magnet, 0.5f)));
        if (bob > 0.6f)
            p.Ring(f.P(0, 0), w * 0.25f * f.Scale, w * 0.29f * f.Scale, f.Fade(Color.White, (bob - 0.6f) * 1.5f));
    }

    /// <summary>The keyboard cursor: four bright corner brackets around a cell, breathing gently.</summary>
    public static void Cursor(IPainter p, ArtTheme theme, Vector2 centre, float cellSize, float rotationDeg)
    {
        float t = (float)theme.Time;
        float half = cellSize * (0.56f + 0.015f * Tone.Wave(t, 1.4f));
        float arm = cellSize * 0.2f;
        float w = MathF.Max(cellSize * 0.035f, 1.5f / p.PixelsPerUnit);
        var rot = Matrix3x2.CreateRotation(rotationDeg * MathF.PI / 180);
        var colour = Tone.Mix(Color.White, theme.Magnet, 0.25f);
        p.Blend = Blend.Additive;
        p.RoundedRect(centre, new Vector2(half * 2, half * 2), cellSize * 0.2f, rotationDeg, theme.Magnet.WithAlpha(0.08f));
        p.Blend = Blend.Alpha;
        foreach (var (sx, sy) in new[] { (1f, 1f), (-1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            var corner = centre + Vector2.Transform(new Vector2(sx * half, sy * half), rot);
            var alongX = Vector2.Transform(new Vector2(-sx * arm, 0), rot);
            var alongY = Vector2.Transform(new Vector2(0, -sy * arm), rot);
            p.Line(corner, corner + alongX, w, colour);
            p.Line(corner, corner + alongY, w, colour);
        }
    }
}
