/*
 * Turns the design-space shapes and text it is given into raylib draw calls on the window.
 * BeginFrame must come first in each frame, because the Letterbox it stores supplies the scale and
 * origin that shapes, text and measurements share. Triangles go through FillTriangles into rlgl's
 * batch, while text goes to the FontCache in output pixels. The blend mode is remembered between
 * calls so that the batch is flushed only when it really changes.
 */
using System.Numerics;
using Raylib_cs;
using PColor = GravityLanes.Platform.Color;

namespace GravityLanes.App.Render;

/// <summary>The painter on the window: triangles through rlgl, text through raylib fonts, all at the window's own resolution.</summary>
public sealed class RaylibPainter : MeshPainter
{
    private readonly FontCache _fonts;
    private Letterbox _box;
    private Blend _blend = Blend.Alpha;

    public RaylibPainter(FontCache fonts) => _fonts = fonts;

    /// <summary>Starts a frame on an output of this many pixels.</summary>
    public void BeginFrame(int width, int height)
    {
        _box = new Letterbox(width, height);
        // FillTriangles negates y, which reverses the winding of a triangle, so with culling on
        // some shapes could vanish.
        Rlgl.DisableBackfaceCulling();
        Blend = Blend.Alpha;
    }

    public Letterbox Box => _box;
    public override DesignRect View => _box.View;
    public override float PixelsPerUnit => _box.Scale;

    public override Blend Blend
    {
        get => _blend;
        set
        {
            if (value == _blend) return;
            _blend = value;
            // Triangles already queued must be drawn under the old mode before the switch, or they
            // would take the new one.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(value == Blend.Additive ? BlendMode.Additive : BlendMode.Alpha);
        }
    }

    protected override void FillTriangles(ReadOnlySpan<Vertex> vertices)
    {
        Rlgl.Begin((int)DrawMode.Triangles);
        // rlgl keeps the current colour, so it is only sent when it changes (shapes come in long runs of one colour).
        uint current = 0;
        // Transparent black packs to 0, the same as the starting value of current, so this flag
        // forces the first colour out.
        bool first = true;
        float scale = _box.Scale, cx = _box.OutputWidth / 2, cy = _box.OutputHeight / 2;
        foreach (var v in vertices)
        {
            var c = v.Colour;
            byte r = Byte(c.r), g = Byte(c.g), b = Byte(c.b), a = Byte(c.a);
            uint packed = (uint)(r | g << 8 | b << 16 | a << 24);
            if (first || packed != current)
            {
                Rlgl.Color4ub(r, g, b, a);
                current = packed;
                first = false;
            }
            // Design y points up and output y down: with centre (960, 540) and scale 2, position
            // (10, 20) lands on (980, 500).
            Rlgl.Vertex2f(cx + v.Position.X * scale, cy - v.Position.Y * scale);
        }
        Rlgl.End();
    }

    public override void Text(string text, Vector2 centre, float size, PColor colour)
    {
        if (string.IsNullOrEmpty(text) || colour.a <= 0) return;
        float px = size * _box.Scale;
        if (px < 3) return;
        var p = _box.ToOutput(centre);
        _fonts.DrawCentred(text, p, px, ToRaylib(colour));
    }

    public override float MeasureText(string text, float size)
    {
        float px = size * _box.Scale;
        // The width is measured at pixel size, then divided back into design units; the early 0
        // also avoids dividing by a zero scale.
        return px < 1 ? 0 : _fonts.Measure(text, px) / _box.Scale;
    }

    public static Color ToRaylib(PColor c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
