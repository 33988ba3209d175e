using System.Numerics;
using Raylib_cs;
using PColor = GravityLanes.Platform.Color;

namespace GravityLanes.App.Render;

/// <summary>The painter on the window: triangles through rlgl, text through raylib fonts, all at the window's own resolution.</summary>
public sealed class RaylibPainter : MeshPainter
{
    // OpenGL's blend factors, for drawing into a picture of premultiplied colour.
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly FontCache _fonts;
    private Letterbox _box;
    private Blend _blend = Blend.Alpha;
    private float _scale = 1, _cx, _cy;
    private DesignRect _view;
    private bool _picture;

    public RaylibPainter(FontCache fonts) => _fonts = fonts;

    /// <summary>Starts a frame on an output of this many pixels, showing the tall canvas or the wide one.</summary>
    public void BeginFrame(int width, int height, bool wide = false)
    {
        _box = new Letterbox(width, height, wide);
        _scale = _box.Scale;
        _cx = width / 2f;
        _cy = height / 2f;
        _view = _box.View;
        _picture = false;
        Rlgl.DisableBackfaceCulling();
        ApplyBlend(Blend.Alpha);
    }

    /// <summary>
    /// Draws into a picture (a render texture) of this many pixels instead, at <paramref name="pixelsPerUnit"/>,
    /// the design origin at its centre. Colours land premultiplied by their opacity, so the picture can be laid
    /// over anything later, its light added where the art added light. <see cref="EndPicture"/> goes back.
    /// </summary>
    public void BeginPicture(int width, int height, float pixelsPerUnit)
    {
        _scale = pixelsPerUnit;
        _cx = width / 2f;
        _cy = height / 2f;
        _view = new DesignRect(-_cx / pixelsPerUnit, -_cy / pixelsPerUnit, _cx / pixelsPerUnit, _cy / pixelsPerUnit);
        _picture = true;
        ApplyBlend(Blend.Alpha);
    }

    public void EndPicture()
    {
        Rlgl.DrawRenderBatchActive();
        BeginFrame((int)_box.OutputWidth, (int)_box.OutputHeight, _box.Wide);
        // Leaving a picture resets the drawing transform; a shift under way goes on.
        if (_shifted) Rlgl.Translatef(_shift.X, _shift.Y, 0);
    }

    private Vector2 _shift;
    private bool _shifted;

    /// <summary>Moves everything drawn from now on by this many pixels (the window's shake) until <see cref="EndShift"/>.</summary>
    public void BeginShift(Vector2 pixels)
    {
        if (_shifted || pixels == Vector2.Zero) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Translatef(pixels.X, pixels.Y, 0);
        _shift = pixels;
        _shifted = true;
    }

    public void EndShift()
    {
        if (!_shifted) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        _shifted = false;
    }

    public Letterbox Box => _box;
    public override DesignRect View => _view;
    public override float PixelsPerUnit => _scale;

    public override Blend Blend
    {
        get => _blend;
        set
        {
            if (value == _blend) return;
            ApplyBlend(value);
        }
    }

    private void ApplyBlend(Blend value)
    {
        _blend = value;
        Rlgl.DrawRenderBatchActive();
        if (!_picture)
        {
            Rlgl.SetBlendMode(value == Blend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            return;
        }
        // Colour as usual over the picture's transparent black, which leaves it premultiplied; coverage
        // adds up for what is laid on, and light that is added leaves the coverage as it was.
        if (value == Blend.Additive) Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        else Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    protected override void FillTriangles(ReadOnlySpan<Vertex> vertices)
    {
        Rlgl.Begin((int)DrawMode.Triangles);
        // rlgl keeps the current colour, so it is only sent when it changes (shapes come in long runs of one colour).
        uint current = 0;
        bool first = true;
        float scale = _scale, cx = _cx, cy = _cy;
        foreach (var v in vertices)
        {
            var c = v.Colour;
            byte r = Byte(c.R), g = Byte(c.G), b = Byte(c.B), a = Byte(c.A);
            uint packed = (uint)(r | g << 8 | b << 16 | a << 24);
            if (first || packed != current)
            {
                Rlgl.Color4ub(r, g, b, a);
                current = packed;
                first = false;
            }
            Rlgl.Vertex2f(cx + v.Position.X * scale, cy - v.Position.Y * scale);
        }
        Rlgl.End();
    }

    public override void Text(string text, Vector2 centre, float size, PColor colour)
    {
        if (string.IsNullOrEmpty(text) || colour.A <= 0) return;
        float px = size * _box.Scale;
        // Too small to read, or not a size or a place at all: nothing is drawn.
        if (!(px >= 3) || !float.IsFinite(px) || !float.IsFinite(centre.X) || !float.IsFinite(centre.Y)) return;
        var p = _box.ToOutput(centre);
        _fonts.DrawCentred(text, p, px, ToRaylib(colour));
    }

    public override float MeasureText(string text, float size)
    {
        float px = size * _box.Scale;
        return px >= 1 && float.IsFinite(px) ? _fonts.Measure(text, px) / _box.Scale : 0;
    }

    public static Color ToRaylib(PColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
