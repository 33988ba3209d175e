using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.App.Render;

/// <summary>
/// The painter for pictures drawn without a window: the same triangles the window gets, filled on
/// the processor into an RGBA picture (colours interpolated across each triangle, blended by
/// <see cref="Blend"/>), and text from the game's own fonts rasterised as the window's are. Every
/// piece of art draws here exactly as it does on screen, at any pixel size.
/// </summary>
/// <remarks>
/// Pixels are sampled at their centres and a pixel on an edge shared by two triangles belongs to
/// exactly one of them (the top-left rule), so the triangles of one translucent shape never cover a
/// pixel twice. Colours are kept premultiplied: alpha blending lays a colour over what is there,
/// additive blending adds light and leaves coverage alone.
/// </remarks>
public sealed class RasterPainter : MeshPainter
{
    private readonly float[] _pixels;
    private readonly RasterFont _font;
    private readonly float _scale;
    private readonly Vector2 _centre;

    /// <summary>A picture of the whole design canvas fitted into <paramref name="width"/> x <paramref name="height"/> pixels, as the window letterboxes it.</summary>
    public RasterPainter(int width, int height, RasterFont? font = null)
        : this(width, height, new Letterbox(width, height).View, font)
    {
    }

    /// <summary>A picture of the part of design space <paramref name="fit"/>, scaled uniformly to fit the pixels and centred (the margins show design space too).</summary>
    public RasterPainter(int width, int height, DesignRect fit, RasterFont? font = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width} x {height} pixels");
        if (!(fit.Width > 0 && fit.Height > 0)) throw new ArgumentOutOfRangeException(nameof(fit), "the view has no area");
        Width = width;
        Height = height;
        _pixels = new float[(long)width * height * 4];
        _font = font ?? RasterFont.Game;
        _scale = MathF.Min(width / fit.Width, height / fit.Height);
        _centre = fit.Centre;
        float hw = width / 2f / _scale, hh = height / 2f / _scale;
        View = new DesignRect(_centre.X - hw, _centre.Y - hh, _centre.X + hw, _centre.Y + hh);
    }

    public int Width { get; }
    public int Height { get; }
    public override DesignRect View { get; }
    public override float PixelsPerUnit => _scale;
    public override Blend Blend { get; set; } = Blend.Alpha;

    /// <summary>Where a point of design space lands in the picture (pixels, y down; a pixel's centre is at +0.5).</summary>
    public Vector2 ToPixel(Vector2 design) =>
        new(Width / 2f + (design.X - _centre.X) * _scale, Height / 2f - (design.Y - _centre.Y) * _scale);

    /// <summary>Sets every pixel to one colour.</summary>
    public void Clear(Color colour)
    {
        float a = Math.Clamp(colour.A, 0f, 1f);
        float r = Unit(colour.R) * a, g = Unit(colour.G) * a, b = Unit(colour.B) * a;
        for (int i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = r;
            _pixels[i + 1] = g;
            _pixels[i + 2] = b;
            _pixels[i + 3] = a;
        }
    }

    /// <summary>The colour of a pixel, straight (not premultiplied); clear outside the picture.</summary>
    public Color Pixel(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return Color.Clear;
        long k = ((long)y * Width + x) * 4;
        float a = _pixels[k + 3];
        if (a <= 0) return Color.Clear;
        return new Color(MathF.Min(_pixels[k] / a, 1), MathF.Min(_pixels[k + 1] / a, 1), MathF.Min(_pixels[k + 2] / a, 1), a);
    }

    /// <summary>The picture as four bytes a pixel (straight alpha), rows top to bottom.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[_pixels.Length];
        for (int p = 0; p < Width * Height; p++)
        {
            var c = Pixel(p % Width, p / Width);
            bytes[p * 4] = Byte(c.R);
            bytes[p * 4 + 1] = Byte(c.G);
            bytes[p * 4 + 2] = Byte(c.B);
            bytes[p * 4 + 3] = Byte(c.A);
        }
        return bytes;
    }

    /// <summary>The picture as a PNG file's bytes.</summary>
    public byte[] EncodePng() => PngEncoder.Encode(Width, Height, ToRgba());

    /// <summary>Fills triangles given in design space (three corners each), as the shapes do.</summary>
    internal void Fill(ReadOnlySpan<Vertex> vertices) => FillTriangles(vertices);

    protected override void FillTriangles(ReadOnlySpan<Vertex> vertices)
    {
        for (int i = 0; i + 2 < vertices.Length; i += 3) Triangle(vertices[i], vertices[i + 1], vertices[i + 2]);
    }

    public override void Text(string text, Vector2 centre, float size, Color colour)
    {
        if (string.IsNullOrEmpty(text) || colour.A <= 0) return;
        float px = size * _scale;
        // As on the window: text this small (or not a size or a place at all) is not drawn.
        if (!(px >= 3) || !float.IsFinite(px) || !float.IsFinite(centre.X) || !float.IsFinite(centre.Y)) return;
        _font.Layout(text, ToPixel(centre), px, (glyph, at, scale) => DrawGlyph(glyph, at, scale, colour));
    }

    public override float MeasureText(string text, float size)
    {
        float px = size * _scale;
        return px >= 1 && float.IsFinite(px) ? _font.Measure(text, px) / _scale : 0;
    }

    // ---- triangles ----

    /// <summary>
    /// One edge of a triangle, its value computed from its two ends in a fixed order whichever way
    /// the triangle runs, so the two triangles on either side of it get exactly opposite values.
    /// </summary>
    private readonly struct Edge
    {
        private readonly double _px, _py, _dx, _dy, _sign;
        /// <summary>A pixel centre exactly on this edge is inside.</summary>
        public readonly bool Owns;

        public Edge(double ax, double ay, double bx, double by)
        {
            bool swap = bx < ax || (bx == ax && by < ay);
            (_px, _py) = swap ? (bx, by) : (ax, ay);
            (_dx, _dy) = swap ? (ax - bx, ay - by) : (bx - ax, by - ay);
            _sign = swap ? -1 : 1;
            // With the triangle wound so its area is positive (y down), its top and left edges run up or rightwards.
            double dy = by - ay, dx = bx - ax;
            Owns = dy < 0 || (dy == 0 && dx > 0);
        }

        public double At(double x, double y) => _sign * (_dx * (y - _py) - _dy * (x - _px));

        /// <summary>How the edge's value runs along a row: <c>At(x, y) = Slope * x + Offset(y)</c>.</summary>
        public double Slope => -_sign * _dy;
        public double Offset(double y) => _sign * (_dx * (y - _py) + _dy * _px);

        public bool Inside(double value) => value > 0 || (value == 0 && Owns);
    }

    private void Triangle(Vertex va, Vertex vb, Vertex vc)
    {
        var pa = ToPixel(va.Position);
        var pb = ToPixel(vb.Position);
        var pc = ToPixel(vc.Position);
        double ax = pa.X, ay = pa.Y, bx = pb.X, by = pb.Y, cx = pc.X, cy = pc.Y;
        if (!double.IsFinite(ax + ay + bx + by + cx + cy)) return;
        var ca = va.Colour;
        var cb = vb.Colour;
        var cc = vc.Colour;
        double area = new Edge(ax, ay, bx, by).At(cx, cy);
        if (area == 0 || double.IsNaN(area)) return;
        if (area < 0)
        {
            (bx, by, cx, cy) = (cx, cy, bx, by);
            (cb, cc) = (cc, cb);
            area = -area;
        }
        var eA = new Edge(bx, by, cx, cy);   // opposite a: a's weight
        var eB = new Edge(cx, cy, ax, ay);   // opposite b
        var eC = new Edge(ax, ay, bx, by);   // opposite c

        int x0 = (int)Math.Max(0, Math.Floor(Math.Min(ax, Math.Min(bx, cx)) - 0.5));
        int x1 = (int)Math.Min(Width - 1, Math.Ceiling(Math.Max(ax, Math.Max(bx, cx)) - 0.5));
        int y0 = (int)Math.Max(0, Math.Floor(Math.Min(ay, Math.Min(by, cy)) - 0.5));
        int y1 = (int)Math.Min(Height - 1, Math.Ceiling(Math.Max(ay, Math.Max(by, cy)) - 0.5));
        if (x0 > x1 || y0 > y1) return;

        Span<Edge> edges = [eA, eB, eC];
        bool additive = Blend == Blend.Additive;
        for (int y = y0; y <= y1; y++)
        {
            double yc = y + 0.5;
            var (from, to) = RowSpan(edges, yc, x0, x1);
            for (int x = from; x <= to; x++)
            {
                double xc = x + 0.5;
                double wa = eA.At(xc, yc);
                if (!eA.Inside(wa)) continue;
                double wb = eB.At(xc, yc);
                if (!eB.Inside(wb)) continue;
                double wc = eC.At(xc, yc);
                if (!eC.Inside(wc)) continue;
                float la = (float)(wa / area), lb = (float)(wb / area), lc = 1 - la - lb;
                Put(x, y,
                    Unit(la * Unit(ca.R) + lb * Unit(cb.R) + lc * Unit(cc.R)),
                    Unit(la * Unit(ca.G) + lb * Unit(cb.G) + lc * Unit(cc.G)),
                    Unit(la * Unit(ca.B) + lb * Unit(cb.B) + lc * Unit(cc.B)),
                    Unit(la * Unit(ca.A) + lb * Unit(cb.A) + lc * Unit(cc.A)),
                    additive);
            }
        }
    }

    /// <summary>
    /// The row narrowed to where all three edges can be inside, a pixel to spare at each end; the exact test
    /// decides each pixel.
    /// </summary>
    private static (int From, int To) RowSpan(ReadOnlySpan<Edge> edges, double yc, int x0, int x1)
    {
        double lo = x0, hi = x1 + 1;
        foreach (var e in edges)
        {
            double slope = e.Slope;
            if (Math.Abs(slope) < 1e-12) continue;
            double cross = -e.Offset(yc) / slope;
            if (slope > 0) lo = Math.Max(lo, cross);
            else hi = Math.Min(hi, cross);
        }
        return ((int)Math.Clamp(Math.Floor(lo - 0.5) - 1, x0, x1 + 1), (int)Math.Clamp(Math.Ceiling(hi - 0.5) + 1, x0 - 1, x1));
    }

    /// <summary>Blends a straight colour of opacity <paramref name="a"/> into one pixel.</summary>
    private void Put(int x, int y, float r, float g, float b, float a, bool additive)
    {
        if (a <= 0) return;
        long k = ((long)y * Width + x) * 4;
        var p = _pixels;
        if (additive)
        {
            p[k] = MathF.Min(p[k] + r * a, 1);
            p[k + 1] = MathF.Min(p[k + 1] + g * a, 1);
            p[k + 2] = MathF.Min(p[k + 2] + b * a, 1);
            return;
        }
        float keep = 1 - a;
        p[k] = r * a + p[k] * keep;
        p[k + 1] = g * a + p[k + 1] * keep;
        p[k + 2] = b * a + p[k + 2] * keep;
        p[k + 3] = a + p[k + 3] * keep;
    }

    // ---- text ----

    /// <summary>
    /// One glyph's coverage laid on the picture with its top left corner at <paramref name="at"/>,
    /// sampled between texels as a filtered texture is (at scale 1 on whole pixels, texel for pixel).
    /// </summary>
    private void DrawGlyph(RasterFont.Glyph g, Vector2 at, float scale, Color colour)
    {
        bool additive = Blend == Blend.Additive;
        float r = Unit(colour.R), gr = Unit(colour.G), b = Unit(colour.B), alpha = Unit(colour.A);
        int x0 = Math.Max(0, (int)MathF.Floor(at.X) - 1), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(at.X + g.Width * scale) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(at.Y) - 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(at.Y + g.Height * scale) + 1);
        for (int y = y0; y <= y1; y++)
        {
            float v = (y + 0.5f - at.Y) / scale - 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float u = (x + 0.5f - at.X) / scale - 0.5f;
                float cover = Sample(g, u, v);
                if (cover > 0) Put(x, y, r, gr, b, alpha * cover, additive);
            }
        }
    }

    /// <summary>A glyph's coverage (0..1) at a point between its texel centres; nothing outside it.</summary>
    private static float Sample(RasterFont.Glyph g, float u, float v)
    {
        int i = (int)MathF.Floor(u), j = (int)MathF.Floor(v);
        float fu = u - i, fv = v - j;
        float Texel(int tx, int ty) => tx < 0 || ty < 0 || tx >= g.Width || ty >= g.Height ? 0 : g.Coverage[ty * g.Width + tx] / 255f;
        float top = Texel(i, j) * (1 - fu) + Texel(i + 1, j) * fu;
        float bottom = Texel(i, j + 1) * (1 - fu) + Texel(i + 1, j + 1) * fu;
        return top * (1 - fv) + bottom * fv;
    }

    private static float Unit(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0f, 1f);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
