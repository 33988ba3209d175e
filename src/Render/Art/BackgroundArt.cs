using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.App.Render.Art;

/// <summary>Deep space behind everything: the chapter's gradient, a faint haze and twinkling stars, over the whole output.</summary>
public static class BackgroundArt
{
    private const float Tile = 360f;
    private const int StarsPerTile = 5;

    /// <summary>The whole sky: its still base, then the stars.</summary>
    public static void Draw(IPainter p, ArtTheme theme)
    {
        DrawBase(p, theme);
        DrawStars(p, theme);
    }

    /// <summary>
    /// What of the sky hardly moves: the gradient, two slow clouds of the chapter's light and the
    /// vignette. The window keeps it in a picture and paints it anew only when it changes.
    /// </summary>
    public static void DrawBase(IPainter p, ArtTheme theme)
    {
        var view = p.View;
        p.Blend = Blend.Alpha;
        p.VerticalGradient(view, theme.Top.WithAlpha(1), theme.Bottom.WithAlpha(1));

        float t = (float)theme.Time;
        p.Blend = Blend.Additive;
        // Two slow clouds of the chapter's light, large enough to read as haze rather than shapes.
        var haze = theme.Menu;
        p.RadialGradient(new Vector2(-320, 520), 0, 1100, haze.WithAlpha(0.07f + 0.02f * Tone.Wave(t, 17)), haze.WithAlpha(0));
        p.RadialGradient(new Vector2(380, -640), 0, 950, Tone.Mix(haze, theme.Magnet, 0.5f).WithAlpha(0.06f + 0.02f * Tone.Wave(t, 23, 0.3f)), haze.WithAlpha(0));
        p.Blend = Blend.Alpha;
        // A soft vignette draws the eye to the middle; it reaches the corners of any window shape.
        var (inner, outer) = Vignette(view);
        var shade = Tone.Darken(theme.Bottom, 0.8f);
        p.RadialGradient(view.Centre, inner, outer, shade.WithAlpha(0), shade.WithAlpha(VignetteShade));
        // The white veil while the menu is open.
        if (theme.White > 0.001f) p.VerticalGradient(view, Color.White.WithAlpha(theme.White), Color.White.WithAlpha(theme.White));
    }

    private const float VignetteShade = 0.45f;

    private static (float inner, float outer) Vignette(DesignRect view) =>
        (MathF.Min(view.Width, view.Height) * 0.42f, new Vector2(view.Width, view.Height).Length() / 2 * 1.02f);

    /// <summary>How much of a star at a point the vignette lets through.</summary>
    private static float UnderVignette(DesignRect view, Vector2 at)
    {
        var (inner, outer) = Vignette(view);
        float k = Math.Clamp((Vector2.Distance(at, view.Centre) - inner) / MathF.Max(outer - inner, 1e-3f), 0f, 1f);
        return 1 - VignetteShade * k;
    }

    /// <summary>The twinkling stars, drawn over the base each frame; the vignette dims them towards the edges as it dims the sky.</summary>
    public static void DrawStars(IPainter p, ArtTheme theme, float fade = 1f)
    {
        p.Blend = Blend.Additive;
        Stars(p, p.View, theme, fade);
        p.Blend = Blend.Alpha;
    }

    /// <summary>The sky's gradient colour at a height of the output, without haze or stars.</summary>
    public static Color SkyAt(IPainter p, ArtTheme theme, float y)
    {
        var view = theme.SkyView ?? p.View;
        float t = view.Height > 0 ? Math.Clamp((view.Top - y) / view.Height, 0f, 1f) : 0.5f;
        return Color.Lerp(theme.Top.WithAlpha(1), theme.Bottom.WithAlpha(1), t);
    }

    /// <summary>Stars sit on a fixed grid of tiles in design space, so they stay put when the window changes shape.</summary>
    private static void Stars(IPainter p, DesignRect view, ArtTheme theme, float fade)
    {
        float t = (float)theme.Time;
        float minRadius = 0.6f / p.PixelsPerUnit;
        var stars = theme.Stars;
        // The chapter's pick of opacity makes its whole field a little brighter or dimmer.
        float field = Math.Clamp(stars.A / ArtTheme.StarsMidAlpha, 0f, 2f) * fade;
        var tintOf = stars.WithAlpha(1);
        int x0 = (int)MathF.Floor(view.Left / Tile), x1 = (int)MathF.Ceiling(view.Right / Tile);
        int y0 = (int)MathF.Floor(view.Bottom / Tile), y1 = (int)MathF.Ceiling(view.Top / Tile);
        for (int ty = y0; ty < y1; ty++)
            for (int tx = x0; tx < x1; tx++)
                for (int k = 0; k < StarsPerTile; k++)
                {
                    uint h = Hash((uint)tx, (uint)ty, (uint)k + (uint)theme.Sky * 7919u);
                    float u = Unit(h), v = Unit(h * 747796405u + 2891336453u);
                    float sizeRoll = Unit(h ^ 0x9E3779B9u), phase = Unit(h ^ 0x85EBCA6Bu), tint = Unit(h ^ 0xC2B2AE35u);
                    var pos = new Vector2((tx + u) * Tile, (ty + v) * Tile);
                    bool big = sizeRoll > 0.93f;
                    float radius = big ? 2.6f + 1.4f * sizeRoll : 1.1f + 1.5f * sizeRoll;
                    float period = 2.5f + 4f * phase;
                    float twinkle = 0.45f + 0.55f * Tone.Wave(t, period, phase);
                    float dim = UnderVignette(view, pos);
                    twinkle *= dim;
                    twinkle *= field;
                    float bright = (big ? 0.9f : 0.35f + 0.45f * tint) * twinkle;
                    var colour = Tone.Mix(Color.White, tintOf, 0.25f + 0.5f * tint);
                    p.Circle(pos, MathF.Max(radius, minRadius), colour.WithAlpha(bright));
                    if (big)
                    {
                        p.RadialGradient(pos, 0, radius * 6, colour.WithAlpha(0.22f * twinkle), colour.WithAlpha(0));
                        float glint = radius * 5 * (0.6f + 0.4f * twinkle);
                        var c = colour.WithAlpha(0.35f * twinkle);
                        p.Line(pos - new Vector2(glint, 0), pos + new Vector2(glint, 0), MathF.Max(0.9f, minRadius * 2), c);
                        p.Line(pos - new Vector2(0, glint), pos + new Vector2(0, glint), MathF.Max(0.9f, minRadius * 2), c);
                    }
                }
    }

    private static uint Hash(uint x, uint y, uint z)
    {
        uint h = x * 374761393u + y * 668265263u + z * 2246822519u + 0x27D4EB2Du;
        h = (h ^ (h >> 13)) * 1274126177u;
        return h ^ (h >> 16);
    }

    private static float Unit(uint h)
    {
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
