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
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(value == Blend.Additive ? BlendMode.Additive : BlendMode.Alpha);
        }
    }

    protected override void FillTriangles(ReadOnlySpan<Vertex> vertices)
    {
        Rlgl.Begin((int)DrawMode.Triangles);
        foreach (var v in vertices)
        {
            var p = _box.ToOutput(v.Position);
            var c = v.Colour;
            Rlgl.Color4ub(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
            Rlgl.Vertex2f(p.X, p.Y);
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
        return px < 1 ? 0 : _fonts.Measure(text, px) / _box.Scale;
    }

    public static Color ToRaylib(PColor c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
