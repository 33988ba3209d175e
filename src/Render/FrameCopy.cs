using System.Runtime.InteropServices;
using Raylib_cs;

namespace GravityLanes.App.Render;

/// <summary>
/// Copies a picture (a render texture of the output's size) to the window or into another picture as the
/// graphics driver copies memory: no texture is sampled and nothing is blended, which a software renderer
/// does several times faster than drawing the picture as a textured quad.
/// </summary>
public static class FrameCopy
{
    /// <summary>The window's own framebuffer.</summary>
    public const uint Window = 0;

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    // raylib's own, with the copy's rectangles (the binding has none).
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Copies <paramref name="width"/> by <paramref name="height"/> pixels from one framebuffer to another, and draws on into the second.</summary>
    public static void Copy(uint from, uint to, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, to);
    }
}
