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
        p.RoundedRect(f.Centre, size, r, f.RotationDeg, f.Fade(new Color(0.01f, 0.02f, 0.06f, 0.42f)));
        float w = Hairline(p, f, 2.2f);
        p.RoundedRectOutline(f.Centre, size - new Vector2(w, w), r, f.RotationDeg, w, f.Fade(magnet, 0.4f));
    }

    /// <summary>The share of a round control's object the disc fills; its halo and ripple use the rest.</summary>
    public const float DiscShare = 0.8f;

    /// <summary>
    /// A round control: a disc of dark glass in a ring of the chapter's colour inside a faint halo,
    /// brighter under the pointer; it pulses while it blinks with the banner, and when pressed it
    /// dips, flashes and sends a ripple out to its edge.
    /// </summary>
    public static void Control(IPainter p, in ArtFrame f)
    {
        float half = f.Radius;
        var c = f.Centre;
        var magnet = f.Theme.Controls;
        float hover = f.Hovered ? 1f : 0f;
        float blink = Blinking(f) ? Tone.Wave(f.SinceChange, 0.9f, 0.75f) : 0f;
        float press = Press(f);
        float r = half * DiscShare * (1 - 0.06f * press);
        p.Blend = Blend.Additive;
        p.RadialGradient(c, r * 0.8f, half, f.Fade(magnet, 0.1f + 0.08f * hover + 0.42f * blink), f.Fade(magnet, 0));
        p.Blend = Blend.Alpha;
        var glass = Tone.Mix(new Color(0.02f, 0.03f, 0.08f, 0.6f), magnet.WithAlpha(0.7f), 0.06f + 0.1f * hover + 0.16f * blink + 0.3f * press);
        p.Circle(c, r, f.Fade(glass));
        float w = Hairline(p, f, 3.5f + 2f * blink);
        p.Ring(c, r - w, r, f.Fade(Tone.Lighten(magnet, 0.25f * hover + 0.45f * blink), 0.6f + 0.3f * hover + 0.4f * blink));
        if (press > 0)
        {
            // The ripple runs from the disc's rim to the object's edge.
            float k = 1 - press;
            float rw = Hairline(p, f, 5f * press);
            float radius = r + (half - r) * Tone.Smooth(k);
            p.Ring(c, MathF.Max(radius - rw, 0), MathF.Min(radius, half), f.Fade(Tone.Lighten(magnet, 0.6f), 0.9f * press));
        }
    }

    private static bool Blinking(in ArtFrame f) =>
        f.Object.HasAnimator && f.Object.Animator.Latest == Triggers.InfoBlink;

    /// <summary>1 the moment a control is pressed, falling to 0 over the feedback's time.</summary>
    private static float Press(in ArtFrame f) =>
        f.SinceTrigger(Game.ui.GameInterface.PressedTrigger) is { } t && t < PressSeconds ? 1 - t / PressSeconds : 0f;

    /// <summary>Undo: an arrow that goes right, turns back down and round, its head pointing left at the top.</summary>
    public static void UndoIcon(IPainter p, in ArtFrame f)
    {
        float h = f.Radius;
        float w = Hairline(p, f, 0.22f * h / MathF.Max(f.Scale, 1e-4f));
        var colour = IconColour(f);
        Span<Vector2> pts = stackalloc Vector2[26];
        int n = 0;
        pts[n++] = f.Unit(-0.42f, 0.32f);
        for (int i = 0; i <= 22; i++)
        {
            float deg = 90 - 180f * i / 22;
            var d = CellArt.Dir(deg);
            pts[n++] = f.Unit(0.16f + 0.44f * d.X, -0.12f + 0.44f * d.Y);
        }
        pts[n++] = f.Unit(-0.3f, -0.56f);
        p.Polyline(pts[..n], w, colour, closed: false);
        Head(p, f.Unit(-0.86f, 0.32f), f.Unit(-0.36f, 0.32f), 0.36f * h, colour);
    }

    /// <summary>Replay: a circle of arrow turning clockwise, its head at the top.</summary>
    public static void ReplayIcon(IPainter p, in ArtFrame f)
    {
        float h = f.Radius;
        float w = Hairline(p, f, 0.22f * h / MathF.Max(f.Scale, 1e-4f));
        var colour = IconColour(f);
        const float radius = 0.6f;
        Span<Vector2> pts = stackalloc Vector2[40];
        for (int i = 0; i < pts.Length; i++)
        {
            // From just right of the top, clockwise all the way round to the top, where the head carries on.
            float deg = 40 - 290f * i / (pts.Length - 1);
            var d = CellArt.Dir(deg);
            pts[i] = f.Unit(radius * d.X, radius * d.Y);
        }
        p.Polyline(pts, w, colour, closed: false);
        var end = CellArt.Dir(110);
        Head(p, f.Unit(radius * end.X + 0.44f, radius * end.Y), f.Unit(radius * end.X, radius * end.Y), 0.36f * h, colour);
    }

    /// <summary>An arrowhead with its point at <paramref name="tip"/>, its base centred on <paramref name="back"/>.</summary>
    private static void Head(IPainter p, Vector2 tip, Vector2 back, float halfWidth, Color colour)
    {
        var along = tip - back;
        if (along.LengthSquared() < 1e-8f) return;
        var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * halfWidth;
        Span<Vector2> tri = stackalloc Vector2[] { tip, back + side, back - side };
        p.Polygon(tri, colour);
    }

    /// <summary>Hint: a light bulb, its glass glowing in the chapter's colour, on a screwed base.</summary>
    public static void HintIcon(IPainter p, in ArtFrame f)
    {
        float h = f.Radius;
        var colour = IconColour(f);
        float w = Hairline(p, f, 0.2f * h / MathF.Max(f.Scale, 1e-4f));
        var bulb = f.Unit(0, 0.2f);
        const float r = 0.5f, cy = 0.2f;
        bool lit = IsLit(f);
        p.Blend = Blend.Additive;
        p.RadialGradient(bulb, 0, r * h, f.Fade(f.Theme.Controls, lit ? 0.75f : 0.4f), f.Fade(f.Theme.Controls, 0));
        p.Blend = Blend.Alpha;
        // The glass: most of a circle, open at the bottom, running down into the neck.
        Span<Vector2> pts = stackalloc Vector2[30];
        int n = 0;
        pts[n++] = f.Unit(-0.22f, -0.36f);
        for (int i = 0; i <= 26; i++)
        {
            var d = CellArt.Dir(230 - 280f * i / 26);
            pts[n++] = f.Unit(r * d.X, cy + r * d.Y);
        }
        pts[n++] = f.Unit(0.22f, -0.36f);
        p.Polyline(pts[..n], w, colour, closed: false);
        // The filament and the base.
        Span<Vector2> filament = stackalloc Vector2[] { f.Unit(-0.14f, 0.12f), f.Unit(-0.05f, 0.26f), f.Unit(0.05f, 0.12f), f.Unit(0.14f, 0.26f) };
        p.Polyline(filament, w * 0.6f, colour.WithAlpha(colour.A * 0.8f), closed: false);
        p.Line(f.Unit(-0.22f, -0.56f), f.Unit(0.22f, -0.56f), w, colour);
        p.Line(f.Unit(-0.1f, -0.76f), f.Unit(0.1f, -0.76f), w, colour);
    }

    /// <summary>Menu: three bars.</summary>
    public static void MenuIcon(IPainter p, in ArtFrame f)
    {
        float h = f.Radius;
        var colour = IconColour(f);
        float w = Hairline(p, f, 0.2f * h / MathF.Max(f.Scale, 1e-4f));
        for (int i = -1; i <= 1; i++) p.Line(f.Unit(-0.56f, i * 0.44f), f.Unit(0.56f, i * 0.44f), w, colour);
    }

    private static bool IsLit(in ArtFrame f) => f.Object.Parent is { HasAnimator: true } control && control.Animator.Latest == Triggers.InfoBlink;

    /// <summary>An icon's colour: near white, tinted with the controls' colour (more while its control blinks).</summary>
    public static Color IconColour(in ArtFrame f) =>
        f.Fade(Tone.Mix(Color.White, f.Theme.Controls.WithAlpha(1), IsLit(f) ? 0.5f : 0.15f), 0.95f * f.Theme.Controls.A);

    /// <summary>
    /// The banner: one band of night across the screen, solid behind the text and fading smoothly to
    /// nothing at both ends, edged above and below by a thread of the chapter's colour that fades the same way.
    /// </summary>
    public static void Banner(IPainter p, in ArtFrame f)
    {
        var size = f.Size;
        var c = f.Centre;
        float half = size.X / 2, h = size.Y / 2;
        var dark = f.Fade(new Color(0.01f, 0.015f, 0.05f, 0.66f));
        Span<GradientStop> stops = stackalloc GradientStop[2 * SoftSteps];
        SoftEnds(stops, dark, 0.3f);
        p.HorizontalGradient(new DesignRect(c.X - half, c.Y - h, c.X + half, c.Y + h), stops);
        float w = Hairline(p, f, 2f);
        SoftEnds(stops, f.Fade(f.Theme.Magnet, 0.55f), 0.36f);
        p.Blend = Blend.Additive;
        p.HorizontalGradient(new DesignRect(c.X - half, c.Y + h - w, c.X + half, c.Y + h), stops);
        p.HorizontalGradient(new DesignRect(c.X - half, c.Y - h, c.X + half, c.Y - h + w), stops);
        p.Blend = Blend.Alpha;
    }

    private const int SoftSteps = 7;

    /// <summary>Stops for a strip that eases in from nothing over <paramref name="ramp"/> of its length, holds, and eases out the same way.</summary>
    private static void SoftEnds(Span<GradientStop> stops, Color colour, float ramp)
    {
        int n = stops.Length / 2;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1);
            var c = colour.WithAlpha(colour.A * Tone.Smooth(t));
            stops[i] = new GradientStop(ramp * t, c);
            stops[^(i + 1)] = new GradientStop(1 - ramp * t, c);
        }
    }

    /// <summary>A panel: a rounded plate of deep glass with a bright edge in a soft halo.</summary>
    public static void Panel(IPainter p, in ArtFrame f)
    {
        var size = f.Size;
        float halo = 18 * f.Scale;
        var plate = size - new Vector2(2 * halo);
        float r = MathF.Min(plate.X, plate.Y) * 0.08f;
        var magnet = f.Theme.Magnet;
        p.Blend = Blend.Additive;
        p.SoftRoundedRect(f.Centre, size, r + halo, f.RotationDeg, 2 * halo, f.Fade(magnet, 0.12f));
        p.Blend = Blend.Alpha;
        p.RoundedRect(f.Centre, plate, r, f.RotationDeg, f.Fade(Tone.Mix(new Color(0.02f, 0.03f, 0.09f, 0.98f), f.Theme.Top.WithAlpha(0.98f), 0.3f)));
        float w = Hairline(p, f, 2.5f);
        p.RoundedRectOutline(f.Centre, plate - new Vector2(w, w), r, f.RotationDeg, w, f.Fade(magnet, 0.55f));
    }

    /// <summary>A panel that hides what lies under it (a window's own text): the same plate, with nothing showing through its glass.</summary>
    public static void SolidPanel(IPainter p, in ArtFrame f)
    {
        var size = f.Size;
        float halo = 18 * f.Scale;
        var plate = size - new Vector2(2 * halo);
        float r = MathF.Min(plate.X, plate.Y) * 0.08f;
        p.RoundedRect(f.Centre, plate, r, f.RotationDeg, f.Fade(new Color(0.02f, 0.03f, 0.09f, 1f)));
        Panel(p, f);
    }

    /// <summary>A veil over the whole window in the object's colour.</summary>
    public static void Veil(IPainter p, in ArtFrame f)
    {
        var v = p.View;
        p.RoundedRect(v.Centre, new Vector2(v.Width + 4, v.Height + 4), 0, 0, f.Fade(f.Tint));
    }

    /// <summary>
    /// A panel control that goes ahead, drawn filled: "Accept", "Take", "Watch", or the only control
    /// on its panel. The others ("Decline" beside one of those) step back and are drawn quieter.
    /// </summary>
    public static bool IsPrimary(SceneObject o)
    {
        if (o.Name is "Accept" or "Take" or "Watch") return true;
        int shown = 0;
        if (o.Parent is { } panel)
            foreach (var sibling in panel.Children)
                if (sibling.ActiveSelf && sibling.Image?.Sprite == Sprites.Action) shown++;
        return shown <= 1;
    }

    /// <summary>
    /// A panel's control: a pill edged in light, filled in the chapter's colour when it goes ahead and
    /// plain glass when it steps back; brighter, with a thicker, lighter edge, when the pointer or the
    /// keyboard is on it; a press flashes it.
    /// </summary>
    public static void Action(IPainter p, in ArtFrame f)
    {
        var size = f.Size;
        float r = size.Y / 2;
        var magnet = f.Theme.Controls;
        float hover = f.Hovered ? 1f : 0f;
        float press = Press(f);
        bool primary = IsPrimary(f.Object);
        float fill = (primary ? 0.42f : 0.06f) + 0.16f * hover + 0.3f * press;
        p.RoundedRect(f.Centre, size, r, f.RotationDeg, f.Fade(Tone.Mix(new Color(0.03f, 0.05f, 0.12f, 0.95f), magnet.WithAlpha(0.97f), fill)));
        float w = Hairline(p, f, (primary ? 3f : 2.5f) + 2.5f * hover);
        p.RoundedRectOutline(f.Centre, size - new Vector2(w, w), r, f.RotationDeg, w, f.Fade(Tone.Lighten(magnet, 0.45f * hover), (primary ? 0.8f : 0.55f) + 0.2f * hover));
    }

    /// <summary>Out of moves: a dim plate over the board, soft at its edges, so the board reads as closed.</summary>
    public static void OutOfMoves(IPainter p, in ArtFrame f)
    {
        var size = f.Size;
        float least = MathF.Min(size.X, size.Y);
        p.SoftRoundedRect(f.Centre, size, least * 0.09f, f.RotationDeg, least * 0.06f, f.Fade(new Color(0.01f, 0.01f, 0.03f, 0.5f)));
    }

    /// <summary>The pointing hand's length, as a share of its object's height (it stands in the upper half, fingertip on the position).</summary>
    private const float PointerLength = 0.42f;

    /// <summary>
    /// A pointing hand, fingertip on the object's position, pointing down when unturned; after "hand5"
    /// it taps once a second, a ripple spreading from the fingertip at each touch.
    /// </summary>
    public static void Pointer(IPainter p, in ArtFrame f)
    {
        float h = f.Object.Size.Y;
        float length = h * PointerLength;
        bool tapping = f.LastTrigger == Triggers.Hand5;
        float t = tapping ? f.SinceChange : 0f;
        float touch = tapping ? 1 - Tone.Smooth(MathF.Abs(MathF.Sin(t * MathF.PI))) : 1f;
        float lift = (h / 2 - length * HandArt.Back) * (1 - touch);
        var tip = f.P(0, lift);
        var along = tip - f.P(0, lift + length);
        var across = f.P(-length, lift) - tip;
        HandArt.Draw(p, tip, along, across, Tone.Mix(f.Theme.Magnet, Color.White, 0.2f), f.Alpha);
        if (!tapping) return;
        // The ripple of each touch: it starts as the finger comes down and fades as it lifts.
        float k = (t + 0.12f) % 1f;
        if (k > 0.6f) return;
        float u = k / 0.6f;
        float reach = MathF.Min(f.Object.Size.X, h) / 2 * f.Scale;
        float radius = reach * (0.2f + 0.8f * Tone.Smooth(u));
        float w = Hairline(p, f, 5f * (1 - u));
        p.Ring(f.P(0, 0), MathF.Max(radius - w, 0), radius, f.Fade(Tone.Lighten(f.Theme.Magnet, 0.5f), 0.85f * (1 - u) * (1 - u)));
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
