using System.Globalization;

namespace GravityLanes.Platform;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t,
                   from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" the way the level table writes colours.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = Clear;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        var bytes = new byte[(text.Length - 1) / 2];
        for (int i = 0; i < bytes.Length; i++)
            if (!byte.TryParse(text.AsSpan(1 + i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out bytes[i]))
                return false;
        color = new(bytes[0] / 255f, bytes[1] / 255f, bytes[2] / 255f, bytes.Length == 4 ? bytes[3] / 255f : 1f);
        return true;
    }

    public string ToHtml() =>
        $"#{(int)MathF.Round(r * 255):X2}{(int)MathF.Round(g * 255):X2}{(int)MathF.Round(b * 255):X2}";
}
