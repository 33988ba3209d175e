using GravityLanes.App.Render;
using SkiaSharp;

namespace GravityLanes.Tests.Render;

/// <summary>
/// Text widths from the game's own font files, the way the window measures them: the letter face and
/// the symbol face run by run, at the whole pixel size the window would draw. Glyph advances are
/// kept unrounded, so these widths are never narrower than the window's.
/// </summary>
internal sealed class FontMeasure : IDisposable
{
    private readonly SKTypeface _main = SKTypeface.FromFile(Path.Combine(FontCache.DefaultDirectory, FontCache.MainFile));
    private readonly SKTypeface _symbol = SKTypeface.FromFile(Path.Combine(FontCache.DefaultDirectory, FontCache.SymbolFile));

    /// <summary>The width in design units of a line drawn at <paramref name="size"/> units on an output of <paramref name="pixelsPerUnit"/>.</summary>
    public float Width(string text, float size, float pixelsPerUnit)
    {
        float px = MathF.Round(size * pixelsPerUnit);
        if (px < 1) return 0;
        float width = 0;
        foreach (var (run, symbol) in FontCache.Runs(text))
        {
            using var font = new SKFont(symbol ? _symbol : _main, px);
            width += font.MeasureText(run);
        }
        return width / pixelsPerUnit;
    }

    public void Dispose()
    {
        _main.Dispose();
        _symbol.Dispose();
    }
}
