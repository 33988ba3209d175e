using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.App.Render.Art;

/// <summary>The story's own art: the soft clouds of light its scenes play in front of.</summary>
public static class StoryArt
{
    /// <summary>A nebula: overlapping soft clouds of the object's colour, slowly breathing, brighter at its heart, all inside the circle its object holds.</summary>
    public static void Nebula(IPainter p, in ArtFrame f)
    {
        var tint = f.Tint;
        var colour = tint.WithAlpha(1);
        float t = f.Time;
        p.Blend = Blend.Additive;
        Span<Vector4> clouds = stackalloc Vector4[]
        {
            // x, y, radius (fractions of the object's radius, centre and reach within 1), strength
            new(0, 0, 0.95f, 0.16f),
            new(-0.3f, 0.18f, 0.62f, 0.14f),
            new(0.32f, -0.14f, 0.6f, 0.13f),
            new(0.1f, 0.34f, 0.55f, 0.1f),
            new(-0.14f, -0.3f, 0.6f, 0.11f),
        };
        float half = f.Radius, local = MathF.Min(f.Object.Size.X, f.Object.Size.Y) / 2;
        for (int i = 0; i < clouds.Length; i++)
        {
            var c = clouds[i];
            // Breathing and drifting only inwards, so no cloud reaches past the object's circle.
            float breathe = 0.9f + 0.1f * Tone.Wave(t, 7 + 2 * i, i * 0.21f);
            float dx = 0.03f * MathF.Sin(t * 0.2f + i), dy = 0.03f * MathF.Cos(t * 0.17f + i);
            var at = f.P((c.X + dx) * 0.96f * local, (c.Y + dy) * 0.96f * local);
            var hue = i % 2 == 0 ? colour : Tone.Lighten(colour, 0.35f);
            p.RadialGradient(at, 0, c.Z * half * breathe, f.Fade(hue, c.W * tint.A * 2), f.Fade(hue, 0));
        }
        p.Blend = Blend.Alpha;
    }
}
