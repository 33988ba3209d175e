/*
 * An immutable colour value with blending and conversion to and from hex text; nothing clamps the
 * components on construction.
 */
using System.Globalization;

namespace GravityLanes.Platform;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t,
                   from.B + (to.B - from.B) * t, from.A + (to.A - from.A) * t);
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" the way the level table writes colours.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Set first, so every failed return, even one after some bytes have parsed, leaves the
        // caller with Clear.
        color = Clear;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        var bytes = new byte[(text.Length - 1) / 2];
        for (int i = 0; i < bytes.Length; i++)
            if (!byte.TryParse(text.AsSpan(1 + i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out bytes[i]))
                return false;
        // Six digits give three bytes and full opacity: "#FF8000" becomes 1, about 0.502, 0 and
        // alpha 1.
        color = new(bytes[0] / 255f, bytes[1] / 255f, bytes[2] / 255f, bytes.Length == 4 ? bytes[3] / 255f : 1f);
        return true;
    }

    /// <summary>
    /// Alpha is not written, so a translucent colour comes back opaque when its text is parsed
    /// again.
    /// </summary>
    public string ToHtml() =>
        $"#{(int)MathF.Round(R * 255):X2}{(int)MathF.Round(G * 255):X2}{(int)MathF.Round(B * 255):X2}";
}
