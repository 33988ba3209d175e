using GravityLanes.App.Render;

namespace GravityLanes.Tests.Render;

/// <summary>
/// Text widths from the game's own font files, the way the window measures them: the raster
/// painter's glyphs, which come from the window's own font loader at the whole pixel size the window
/// would draw, the letter face and the symbol face run by run.
/// </summary>
internal sealed class FontMeasure
{
    private readonly RasterFont _fonts = RasterFont.Game;

    /// <summary>The width in design units of a line drawn at <paramref name="size"/> units on an output of <paramref name="pixelsPerUnit"/>.</summary>
    public float Width(string text, float size, float pixelsPerUnit)
    {
        float px = size * pixelsPerUnit;
        return px < 1 ? 0 : _fonts.Measure(text, px) / pixelsPerUnit;
    }
}
