using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.App.Render;

/// <summary>
/// The chapter's colours and the clock, shared by every piece of art in a frame; the sky's stars
/// are laid out from <paramref name="Sky"/>, so each chapter has a sky of its own.
/// </summary>
public sealed record ArtTheme(Color Top, Color Bottom, Color Magnet, Color Menu, double Time, int Sky = 0)
{
    /// <summary>The white veil over the sky while the menu is open (0 to 0.15).</summary>
    public float White { get; init; }

    /// <summary>The menu buttons' tint as the chapter's fade has it; the menu colour when not given.</summary>
    public Color? ControlsTint { get; init; }
    /// <summary>The menu texts' tint as the fade has it; the magnet colour when not given.</summary>
    public Color? TextTint { get; init; }
    /// <summary>The star field's colour as the fade has it (its opacity sets the field's brightness); the menu colour when not given.</summary>
    public Color? StarsTint { get; init; }

    /// <summary>The colour the controls take: round controls, panel controls and their icons.</summary>
    public Color Controls => ControlsTint ?? Menu;
    /// <summary>The colour the interface texts that follow the chapter take.</summary>
    public Color Text => TextTint ?? Magnet;
    /// <summary>The colour of the star field.</summary>
    public Color Stars => StarsTint ?? Menu.WithAlpha(StarsMidAlpha);

    /// <summary>The middle of the star field's two opacities: at it the field shines as drawn, above it brighter, below it dimmer.</summary>
    public const float StarsMidAlpha = (Game.flow.ChapterColours.StarAlphaLow + Game.flow.ChapterColours.StarAlphaHigh) / 2;

    /// <summary>The part of design space the window shows, for art that matches the sky behind it (the painter's own view when null).</summary>
    public DesignRect? SkyView { get; init; }

    public static ArtTheme Default(double time) =>
        new(new(0.03f, 0.02f, 0.35f), new(0.05f, 0.55f, 0.52f), new(0, 1, 0.94f), new(0, 1, 0.94f), time);
}

/// <summary>
/// One scene object as the art sees it: where its local frame lands in design space, how large it
/// is there, how opaque, and what its animator last did.
/// </summary>
public readonly struct ArtFrame
{
    public ArtFrame(SceneObject obj, Matrix3x2 world, float alpha, ArtTheme theme, bool hovered = false, float? skyY = null)
    {
        Object = obj;
        World = world;
        Alpha = alpha;
        Theme = theme;
        Hovered = hovered;
        _skyY = skyY;
    }

    private readonly float? _skyY;

    /// <summary>The height of the window at which the object stands, for art that matches the sky behind it.</summary>
    public float SkyY => _skyY ?? World.Translation.Y;

    /// <summary>The pointer rests on this object.</summary>
    public bool Hovered { get; }

    public SceneObject Object { get; }
    public Matrix3x2 World { get; }
    public float Alpha { get; }
    public ArtTheme Theme { get; }

    public Vector2 Centre => World.Translation;
    /// <summary>Design units per local unit (the board's scale, a glide's shrink).</summary>
    public float Scale => new Vector2(World.M11, World.M12).Length();
    public float RotationDeg => MathF.Atan2(World.M12, World.M11) * 180f / MathF.PI;
    /// <summary>The object's rectangle, in design units.</summary>
    public Vector2 Size => Object.Size * Scale;
    /// <summary>Half the smaller side, in design units: the radius of round art.</summary>
    public float Radius => MathF.Min(Object.Size.X, Object.Size.Y) / 2 * Scale;
    public Color Tint => Object.Image?.Color ?? Color.White;
    public float Time => (float)Theme.Time;

    /// <summary>A point of the object's local frame, in design space.</summary>
    public Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x, y), World);
    /// <summary>A point given as a fraction of the object's half size (−1..1 on each axis).</summary>
    public Vector2 Unit(float u, float v) => P(u * Object.Size.X / 2, v * Object.Size.Y / 2);

    /// <summary>A colour with this object's opacity applied.</summary>
    public Color Fade(Color c, float extra = 1f) => c.WithAlpha(c.A * Alpha * extra);

    /// <summary>Seconds since the animator's last trigger or state, or null when it never fired.</summary>
    public float? SinceTrigger(string trigger)
    {
        if (!Object.HasAnimator || Object.Animator.LastTrigger != trigger) return null;
        return (float)(Theme.Time - Object.Animator.LastChange);
    }

    public string LastTrigger => Object.HasAnimator ? Object.Animator.LastTrigger : "";
    public float SinceChange => Object.HasAnimator ? (float)(Theme.Time - Object.Animator.LastChange) : float.MaxValue;
}

/// <summary>Small colour and easing helpers for the art.</summary>
public static class Tone
{
    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
    public static Color Lighten(Color c, float t) => Color.Lerp(c, Color.White.WithAlpha(c.A), t);
    public static Color Darken(Color c, float t) => Color.Lerp(c, new Color(0, 0, 0, c.A), t);
    public static Color Alpha(Color c, float a) => c.WithAlpha(a);
    public static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : Color.White;

    public static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>A 0..1 wave with the given period, offset by a phase in turns.</summary>
    public static float Wave(float time, float period, float phase = 0) =>
        0.5f + 0.5f * MathF.Sin((time / period + phase) * 2 * MathF.PI);

    /// <summary>Relative luminance, for picking a contrasting halo.</summary>
    public static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
