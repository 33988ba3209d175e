using Raylib_cs;

namespace GravityLanes.App.Render;

/// <summary>A render texture of the window's size, made anew only when that size changes.</summary>
internal sealed class WindowTexture : IDisposable
{
    private RenderTexture2D _texture;

    /// <summary>A texture has been made (and not yet let go).</summary>
    public bool Made { get; private set; }

    /// <summary>The size it was made at, in pixels.</summary>
    public (int w, int h) Size { get; private set; }

    public RenderTexture2D Texture => _texture;

    /// <summary>It is made, at this size.</summary>
    public bool Fits((int w, int h) size) => Made && Size == size;

    /// <summary>Makes the texture at this size, unless it already is.</summary>
    public void Fit((int w, int h) size)
    {
        if (Fits(size)) return;
        if (Made) Raylib.UnloadRenderTexture(_texture);
        _texture = Raylib.LoadRenderTexture(size.w, size.h);
        Made = true;
        Size = size;
    }

    public void Dispose()
    {
        if (Made) Raylib.UnloadRenderTexture(_texture);
        Made = false;
    }
}
