using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.App.Render.Art;

/// <summary>What the window draws over the scene: the level label and the keyboard cursor.</summary>
public static class HudArt
{
    public const float LabelY = 820f;
    public const float LabelSize = 58f;

    /// <summary>"S P A C E   12": letter-spaced like every message the game shows.</summary>
    public static string LevelLabel(int level) =>
        "S P A C E   " + string.Join(" ", level.ToString(System.Globalization.CultureInfo.InvariantCulture).ToCharArray());

    public static void Label(IPainter p, ArtTheme theme, int level)
    {
        var text = LevelLabel(level);
        var at = new Vector2(0, LabelY);
        var colour = theme.Magnet.WithAlpha(1);
        float width = p.MeasureText(text, LabelSize);
        p.Blend = Blend.Additive;
        // A soft bar of light behind the label lifts it off bright skies.
        p.Line(at - new Vector2(width / 2, 0), at + new Vector2(width / 2, 0), LabelSize * 1.6f, colour.WithAlpha(0.05f));
        p.Blend = Blend.Alpha;
        p.Text(text, at + new Vector2(0, -2.5f), LabelSize, new Color(0, 0, 0, 0.35f));
        p.Text(text, at, LabelSize, colour);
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
