using System.Numerics;
using GravityLanes.App.Render.Art;
using Raylib_cs;
using PColor = GravityLanes.Platform.Color;

namespace GravityLanes.App.Render;

/// <summary>
/// The sky's still base kept in a picture of the window's size: painted when the window's size or the
/// chapter's colours change, and once a second for its slow haze; every frame copies it in one go and
/// draws the stars over it. Filling the window with the gradient, the clouds and the vignette every
/// frame cost more than everything else on screen.
/// </summary>
public sealed class SkyCache : IDisposable
{
    /// <summary>How often the slow haze is brought up to date, in seconds.</summary>
    private const double Refresh = 1.0;

    private readonly WindowTexture _picture = new();
    private (int w, int h, PColor top, PColor bottom, PColor menu, PColor magnet, float white) _key;
    private double _paintedAt = double.NegativeInfinity;

    /// <summary>How many times the base was painted (for tests and the bench).</summary>
    public int Paints { get; private set; }

    public void Draw(RaylibPainter painter, ArtTheme theme)
    {
        Prepare(painter, theme);
        Lay(painter, theme, FrameCopy.Window);
    }

    /// <summary>Paints the base anew when it is out of date; true when it did.</summary>
    public bool Prepare(RaylibPainter painter, ArtTheme theme)
    {
        int w = (int)painter.Box.OutputWidth, h = (int)painter.Box.OutputHeight;
        var key = (w, h, theme.Top, theme.Bottom, theme.Menu, theme.Magnet, theme.White);
        if (_picture.Made && key == _key && theme.Time - _paintedAt < Refresh && theme.Time >= _paintedAt) return false;
        Paint(painter, theme, key);
        return true;
    }

    /// <summary>Copies the base (as <see cref="Prepare"/> left it) into a framebuffer, the window's or a picture's, and draws the stars over it.</summary>
    public void Lay(RaylibPainter painter, ArtTheme theme, uint into)
    {
        // A straight copy: the picture is opaque, so nothing under it needs blending.
        FrameCopy.Copy(_picture.Texture.Id, into, _key.w, _key.h);
        BackgroundArt.DrawStars(painter, theme);
    }

    private void Paint(RaylibPainter painter, ArtTheme theme, (int w, int h, PColor, PColor, PColor, PColor, float) key)
    {
        _picture.Fit((key.w, key.h));
        _key = key;
        _paintedAt = theme.Time;
        Paints++;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_picture.Texture);
        Raylib.ClearBackground(Color.Black);
        BackgroundArt.DrawBase(painter, theme);
        painter.Blend = Blend.Alpha;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
    }

    public void Dispose() => _picture.Dispose();
}
