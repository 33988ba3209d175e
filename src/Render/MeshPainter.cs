using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.App.Render;

/// <summary>One corner of a triangle: a point in design space and its colour.</summary>
public readonly record struct Vertex(Vector2 Position, Color Colour);

/// <summary>
/// Builds every shape out of coloured triangles, with a one-pixel feathered fringe along each edge,
/// so edges are smooth with or without multisampling and at any output size. A backend only has
/// to fill triangles (with colours interpolated between corners) and draw text.
/// </summary>
public abstract class MeshPainter : IPainter
{
    private readonly List<Vertex> _tris = new(4096);
    private readonly List<Vector2> _path = new(512);
    private readonly List<Vector2> _normals = new(512);
    private GradientStop[] _stops = new GradientStop[8];

    public abstract DesignRect View { get; }
    public abstract float PixelsPerUnit { get; }
    public abstract Blend Blend { get; set; }
    public abstract void Text(string text, Vector2 centre, float size, Color colour);
    public abstract float MeasureText(string text, float size);

    /// <summary>Fills the triangles in <paramref name="vertices"/> (three corners each).</summary>
    protected abstract void FillTriangles(ReadOnlySpan<Vertex> vertices);

    /// <summary>The longest length drawn, in design units: far past any output, short of where floats lose whole pixels.</summary>
    public const float MaxLength = 1e6f;

    /// <summary>Output pixels per design unit as the shapes use it: a number between 1e-4 and 1e4 whatever the backend says.</summary>
    private float Ppu => PixelsPerUnit is var ppu && ppu >= 1e-4f ? MathF.Min(ppu, 1e4f) : 1e-4f;

    /// <summary>The width of the soft edge: one output pixel.</summary>
    protected float Feather => 1f / Ppu;

    /// <summary>A length as drawn: nothing for a negative one or one that is not a number, at most <see cref="MaxLength"/>.</summary>
    private static float Len(float v) => v > 0 ? MathF.Min(v, MaxLength) : 0;

    /// <summary>A point that can be drawn: numbers, within <see cref="MaxLength"/> of the origin on either axis.</summary>
    private static bool Finite(Vector2 v) => MathF.Abs(v.X) <= MaxLength && MathF.Abs(v.Y) <= MaxLength;

    /// <summary>A turn in degrees, none when it is not a number.</summary>
    private static float Turn(float degrees) => float.IsFinite(degrees) ? degrees % 360f : 0;

    /// <summary>A fraction along a gradient: between 0 and 1, 0 when it is not a number.</summary>
    private static float At(float at) => at > 0 ? MathF.Min(at, 1) : 0;

    /// <summary>A colour that shows: its opacity is a number above zero.</summary>
    private static bool Shows(Color c) => c.A > 0;

    /// <summary>Enough segments that a curve of this radius strays less than a sixth of a pixel from a true circle.</summary>
    public int Segments(float radius, float sweepDeg = 360)
    {
        float px = MathF.Max(Len(radius) * Ppu, 0.5f);
        int full = (int)MathF.Ceiling(MathF.PI * MathF.Sqrt(px / 0.33f));
        // Specks a few pixels across need only a handful of sides.
        int least = px < 2 ? 6 : px < 4 ? 8 : 12;
        full = Math.Clamp(full, least, 360);
        return Math.Max(2, (int)MathF.Ceiling(full * At(MathF.Abs(sweepDeg) / 360f)));
    }

    public void Circle(Vector2 centre, float radius, Color colour)
    {
        radius = Len(radius);
        if (radius <= 0 || !Shows(colour) || !Finite(centre)) return;
        float f = Feather;
        float solid = MathF.Max(radius - f / 2, 0);
        float alphaScale = radius < f ? radius / f : 1f;
        var c = colour.WithAlpha(colour.A * alphaScale);
        int n = Segments(radius);
        var clear = c.WithAlpha(0);
        for (int i = 0; i < n; i++)
        {
            var (a, b) = (Dir(i * 360f / n), Dir((i + 1) * 360f / n));
            Tri(centre, c, centre + a * solid, c, centre + b * solid, c);
            Quad(centre + a * solid, c, centre + b * solid, c, centre + b * (solid + f), clear, centre + a * (solid + f), clear);
        }
        Flush();
    }

    public void Ring(Vector2 centre, float inner, float outer, Color colour, float startDeg = 0, float endDeg = 360)
    {
        inner = Len(inner);
        outer = Len(outer);
        if (outer <= inner || !Shows(colour) || !Finite(centre) || !float.IsFinite(startDeg) || !float.IsFinite(endDeg)) return;
        float turn = Math.Clamp(endDeg - startDeg, -360f, 360f);
        startDeg %= 360f;
        endDeg = startDeg + turn;
        float f = Feather;
        float width = outer - inner;
        var c = width < f ? colour.WithAlpha(colour.A * width / f) : colour;
        float mid = (inner + outer) / 2;
        float ri = width < f ? mid : inner + f / 2, ro = width < f ? mid : outer - f / 2;
        float fi = MathF.Max(ri - f, 0), fo = ro + f;
        var clear = c.WithAlpha(0);
        float sweep = endDeg - startDeg;
        bool full = MathF.Abs(sweep) >= 360;
        int n = Segments(outer, MathF.Abs(sweep));
        for (int i = 0; i < n; i++)
        {
            var a = Dir(startDeg + sweep * i / n);
            var b = Dir(startDeg + sweep * (i + 1) / n);
            Quad(centre + a * ri, c, centre + b * ri, c, centre + b * ro, c, centre + a * ro, c);
            Quad(centre + a * ro, c, centre + b * ro, c, centre + b * fo, clear, centre + a * fo, clear);
            Quad(centre + a * fi, clear, centre + b * fi, clear, centre + b * ri, c, centre + a * ri, c);
        }
        if (!full)
        {
            // Soft square ends on an arc.
            foreach (var (deg, sign) in new[] { (startDeg, -1f), (endDeg, 1f) })
            {
                var d = Dir(deg);
                var t = new Vector2(-d.Y, d.X) * (sign * MathF.Sign(sweep) * f);
                Quad(centre + d * ri, c, centre + d * ro, c, centre + d * ro + t, clear, centre + d * ri + t, clear);
            }
        }
        Flush();
    }

    public void RadialGradient(Vector2 centre, float inner, float outer, Color inside, Color outside)
    {
        inner = Len(inner);
        outer = Len(outer);
        if (outer <= inner || (!Shows(inside) && !Shows(outside)) || !Finite(centre)) return;
        int n = Segments(outer);
        for (int i = 0; i < n; i++)
        {
            var a = Dir(i * 360f / n);
            var b = Dir((i + 1) * 360f / n);
            if (inner <= 0) Tri(centre, inside, centre + b * outer, outside, centre + a * outer, outside);
            else Quad(centre + a * inner, inside, centre + b * inner, inside, centre + b * outer, outside, centre + a * outer, outside);
        }
        Flush();
    }

    public void SphereGradient(Vector2 centre, float radius, Vector2 focus, ReadOnlySpan<GradientStop> stops)
    {
        radius = Len(radius);
        if (radius <= 0 || stops.Length == 0 || !Finite(centre)) return;
        // A focus outside the disc (or not a number) stands at its centre.
        if (!Finite(focus) || Vector2.Distance(focus, centre) > radius) focus = centre;
        if (_stops.Length < stops.Length) _stops = new GradientStop[stops.Length];
        for (int k = 0; k < stops.Length; k++) _stops[k] = stops[k] with { At = At(stops[k].At) };
        stops = _stops.AsSpan(0, stops.Length);
        float f = Feather;
        float rim = MathF.Max(radius - f / 2, 0);
        int n = Segments(radius);
        var last = stops[^1].Colour;
        var clear = last.WithAlpha(0);
        for (int i = 0; i < n; i++)
        {
            var da = Dir(i * 360f / n);
            var db = Dir((i + 1) * 360f / n);
            Vector2 ba = centre + da * rim, bb = centre + db * rim;
            Vector2 pa0 = Vector2.Lerp(focus, ba, stops[0].At), pb0 = Vector2.Lerp(focus, bb, stops[0].At);
            if (stops[0].At > 0) Tri(focus, stops[0].Colour, pa0, stops[0].Colour, pb0, stops[0].Colour);
            for (int k = 1; k < stops.Length; k++)
            {
                Vector2 pa1 = Vector2.Lerp(focus, ba, stops[k].At), pb1 = Vector2.Lerp(focus, bb, stops[k].At);
                var c0 = stops[k - 1].Colour; var c1 = stops[k].Colour;
                if (stops[k - 1].At <= 0) Tri(focus, c0, pa1, c1, pb1, c1);
                else Quad(pa0, c0, pb0, c0, pb1, c1, pa1, c1);
                pa0 = pa1; pb0 = pb1;
            }
            if (stops[^1].At < 1) Quad(pa0, last, pb0, last, bb, last, ba, last);
            Quad(ba, last, bb, last, bb + db * f, clear, ba + da * f, clear);
        }
        Flush();
    }

    /// <summary>A rectangle's size as drawn (see <see cref="Len"/>), or null when there is nothing to draw.</summary>
    private static Vector2? Area(Vector2 centre, Vector2 size)
    {
        var s = new Vector2(Len(size.X), Len(size.Y));
        return s.X > 0 && s.Y > 0 && Finite(centre) ? s : null;
    }

    public void RoundedRect(Vector2 centre, Vector2 size, float radius, float rotationDeg, Color colour)
    {
        if (!Shows(colour) || Area(centre, size) is not { } s) return;
        // A rectangle thinner than the soft edge is drawn as faint as the share of a pixel it covers.
        float f = Feather;
        float cover = MathF.Min(s.X / f, 1) * MathF.Min(s.Y / f, 1);
        // Pulled in by half the edge so it keeps its size, but never to nothing.
        RoundedPath(centre, s, radius, rotationDeg, -MathF.Min(f / 2, MathF.Min(s.X, s.Y) / 4));
        FillPath(colour.WithAlpha(colour.A * cover));
    }

    public void RoundedRectOutline(Vector2 centre, Vector2 size, float radius, float rotationDeg, float width, Color colour)
    {
        if (!Shows(colour) || Area(centre, size) is not { } s || Len(width) <= 0) return;
        RoundedPath(centre, s, radius, rotationDeg, 0);
        StrokePath(Len(width), colour, closed: true);
    }

    public void SoftRoundedRect(Vector2 centre, Vector2 size, float radius, float rotationDeg, float softness, Color colour)
    {
        if (!Shows(colour) || Area(centre, size) is not { } s) return;
        // The fade is never narrower than the usual one-pixel edge, nor wider than half the rectangle.
        float soft = MathF.Min(MathF.Max(Len(softness), Feather), MathF.Min(s.X, s.Y) / 2);
        RoundedPath(centre, s, radius, rotationDeg, -soft);
        FillPath(colour, soft);
    }

    public void Line(Vector2 from, Vector2 to, float width, Color colour)
    {
        width = Len(width);
        if (!Shows(colour) || width <= 0 || !Finite(from) || !Finite(to)) return;
        // A capsule: one convex outline, so a translucent stroke has no darker overlaps.
        var d = to - from;
        float len = d.Length();
        var u = len > 1e-5f ? d / len : Vector2.UnitX;
        float angle = MathF.Atan2(u.Y, u.X) * 180f / MathF.PI;
        float r = width / 2;
        float fr = MathF.Max(r - Feather / 2, Feather / 4);
        var c = width < Feather ? colour.WithAlpha(colour.A * width / Feather) : colour;
        _path.Clear();
        int n = Math.Max(4, Segments(r, 180));
        for (int i = 0; i <= n; i++) _path.Add(to + Dir(angle - 90 + 180f * i / n) * fr);
        for (int i = 0; i <= n; i++) _path.Add(from + Dir(angle + 90 + 180f * i / n) * fr);
        FillPath(c);
    }

    public void Polyline(ReadOnlySpan<Vector2> points, float width, Color colour, bool closed)
    {
        if (points.Length < 2 || !Shows(colour) || Len(width) <= 0 || !AllFinite(points)) return;
        _path.Clear();
        foreach (var p in points) _path.Add(p);
        StrokePath(Len(width), colour, closed);
    }

    public void Polygon(ReadOnlySpan<Vector2> points, Color colour)
    {
        if (points.Length < 3 || !Shows(colour) || !AllFinite(points)) return;
        _path.Clear();
        foreach (var p in points) _path.Add(p);
        // Pull the outline in by half the fringe so the shape keeps its size.
        EnsureCounterClockwise();
        ComputeNormals(closed: true);
        for (int i = 0; i < _path.Count; i++) _path[i] -= _normals[i] * (Feather / 2);
        FillPath(colour);
    }

    private static bool AllFinite(ReadOnlySpan<Vector2> points)
    {
        foreach (var p in points)
            if (!Finite(p)) return false;
        return true;
    }

    /// <summary>A rectangle as drawn: its sides within <see cref="MaxLength"/> of the origin, or null when it is not made of numbers.</summary>
    private static DesignRect? Bounded(DesignRect r)
    {
        if (float.IsNaN(r.Left) || float.IsNaN(r.Right) || float.IsNaN(r.Top) || float.IsNaN(r.Bottom)) return null;
        static float B(float v) => Math.Clamp(v, -MaxLength, MaxLength);
        return new DesignRect(B(r.Left), B(r.Bottom), B(r.Right), B(r.Top));
    }

    public void VerticalGradient(DesignRect rect, Color top, Color bottom)
    {
        if (Bounded(rect) is not { } r || (!Shows(top) && !Shows(bottom))) return;
        rect = r;
        var tl = new Vector2(rect.Left, rect.Top);
        var tr = new Vector2(rect.Right, rect.Top);
        var br = new Vector2(rect.Right, rect.Bottom);
        var bl = new Vector2(rect.Left, rect.Bottom);
        // Several bands so the blend is smooth in linear steps on every backend.
        const int bands = 16;
        for (int i = 0; i < bands; i++)
        {
            float t0 = i / (float)bands, t1 = (i + 1) / (float)bands;
            var c0 = Color.Lerp(top, bottom, t0);
            var c1 = Color.Lerp(top, bottom, t1);
            var l0 = Vector2.Lerp(tl, bl, t0); var r0 = Vector2.Lerp(tr, br, t0);
            var l1 = Vector2.Lerp(tl, bl, t1); var r1 = Vector2.Lerp(tr, br, t1);
            Quad(l0, c0, r0, c0, r1, c1, l1, c1);
        }
        Flush();
    }

    public void HorizontalGradient(DesignRect rect, ReadOnlySpan<GradientStop> stops)
    {
        if (stops.Length == 0 || Bounded(rect) is not { } bounded || !(bounded.Width > 0 && bounded.Height > 0)) return;
        rect = bounded;
        float f = Feather;
        // Inset by half the edge so the strip keeps its height, with the fringe outside it.
        float top = rect.Top - f / 2, bottom = rect.Bottom + f / 2;
        if (top < bottom) top = bottom = (rect.Top + rect.Bottom) / 2;
        float X(float at) => rect.Left + rect.Width * At(at);
        void Column(float x0, Color c0, float x1, Color c1)
        {
            if (x1 <= x0 || (c0.A <= 0 && c1.A <= 0)) return;
            Quad(new(x0, bottom), c0, new(x1, bottom), c1, new(x1, top), c1, new(x0, top), c0);
            Quad(new(x0, top), c0, new(x1, top), c1, new(x1, top + f), c1.WithAlpha(0), new(x0, top + f), c0.WithAlpha(0));
            Quad(new(x0, bottom - f), c0.WithAlpha(0), new(x1, bottom - f), c1.WithAlpha(0), new(x1, bottom), c1, new(x0, bottom), c0);
        }
        // Flat ends before the first stop and after the last.
        Column(rect.Left, stops[0].Colour, X(stops[0].At), stops[0].Colour);
        for (int k = 1; k < stops.Length; k++) Column(X(stops[k - 1].At), stops[k - 1].Colour, X(stops[k].At), stops[k].Colour);
        Column(X(stops[^1].At), stops[^1].Colour, rect.Right, stops[^1].Colour);
        Flush();
    }

    // ---- paths ----

    /// <summary>Fills the convex outline in _path, with a soft fringe outside it (one pixel, or <paramref name="fringe"/> units).</summary>
    private void FillPath(Color colour, float fringe = 0)
    {
        int n = _path.Count;
        if (n < 3) return;
        EnsureCounterClockwise();
        ComputeNormals(closed: true);
        var centre = Vector2.Zero;
        foreach (var p in _path) centre += p;
        centre /= n;
        var clear = colour.WithAlpha(0);
        float f = fringe > 0 ? fringe : Feather;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Tri(centre, colour, _path[i], colour, _path[j], colour);
            Quad(_path[i], colour, _path[j], colour, _path[j] + _normals[j] * f, clear, _path[i] + _normals[i] * f, clear);
        }
        Flush();
    }

    /// <summary>Strokes the outline in _path with mitred joins (the paths here bend gently).</summary>
    private void StrokePath(float width, Color colour, bool closed)
    {
        int n = _path.Count;
        if (n < 2) return;
        float f = Feather;
        var c = width < f ? colour.WithAlpha(colour.A * width / f) : colour;
        float half = MathF.Max(width / 2 - f / 2, 0);
        ComputeNormals(closed);
        var clear = c.WithAlpha(0);
        int segs = closed ? n : n - 1;
        for (int s = 0; s < segs; s++)
        {
            int i = s, j = (s + 1) % n;
            var ni = _normals[i] * half; var nj = _normals[j] * half;
            var fi = _normals[i] * (half + f); var fj = _normals[j] * (half + f);
            Vector2 pi = _path[i], pj = _path[j];
            // A stroke a pixel wide or less is all soft edge: it has no solid middle.
            if (half > 0) Quad(pi - ni, c, pj - nj, c, pj + nj, c, pi + ni, c);
            Quad(pi + ni, c, pj + nj, c, pj + fj, clear, pi + fi, clear);
            Quad(pi - ni, c, pj - nj, c, pj - fj, clear, pi - fi, clear);
        }
        Flush();
    }

    private void ComputeNormals(bool closed)
    {
        int n = _path.Count;
        _normals.Clear();
        for (int i = 0; i < n; i++)
        {
            Vector2 prev = i > 0 ? _path[i - 1] : closed ? _path[n - 1] : _path[i];
            Vector2 next = i < n - 1 ? _path[i + 1] : closed ? _path[0] : _path[i];
            var e0 = Normal(_path[i] - prev);
            var e1 = Normal(next - _path[i]);
            if (e0 == Vector2.Zero) e0 = e1;
            if (e1 == Vector2.Zero) e1 = e0;
            var m = e0 + e1;
            float len = m.Length();
            if (len < 1e-5f) { _normals.Add(e0); continue; }
            m /= len;
            // Mitre length, capped so sharp corners do not spike.
            float cos = Vector2.Dot(m, e0);
            _normals.Add(m / MathF.Max(cos, 0.35f));
        }
    }

    /// <summary>The outward normal of an edge of a counter-clockwise outline (y up).</summary>
    private static Vector2 Normal(Vector2 edge)
    {
        float len = edge.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(edge.Y, -edge.X) / len;
    }

    private void EnsureCounterClockwise()
    {
        float area = 0;
        for (int i = 0; i < _path.Count; i++)
        {
            var a = _path[i]; var b = _path[(i + 1) % _path.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (area < 0) _path.Reverse();
    }

    /// <summary>Outline of a rounded rectangle into _path, grown by <paramref name="grow"/>.</summary>
    /// <remarks>Shrunk past nothing, it is a line or a point; the corners are never rounder than the sides allow.</remarks>
    private void RoundedPath(Vector2 centre, Vector2 size, float radius, float rotationDeg, float grow)
    {
        _path.Clear();
        float hw = MathF.Max(size.X / 2 + grow, 0), hh = MathF.Max(size.Y / 2 + grow, 0);
        float r = MathF.Min(Len(radius + grow), MathF.Min(hw, hh));
        var rot = Matrix3x2.CreateRotation(Turn(rotationDeg) * MathF.PI / 180f);
        int n = Math.Max(2, Segments(r, 90));
        (float cx, float cy, float a0)[] corners = { (hw - r, hh - r, 0), (-hw + r, hh - r, 90), (-hw + r, -hh + r, 180), (hw - r, -hh + r, 270) };
        foreach (var (cx, cy, a0) in corners)
        {
            for (int i = 0; i <= n; i++)
            {
                var p = centre + Vector2.Transform(new Vector2(cx, cy) + Dir(a0 + 90f * i / n) * r, rot);
                // Where a side has no length (a pill's ends) two corners meet in one point: it is kept once, so
                // the outline bends there as anywhere else instead of ending square on both sides of a gap.
                if (_path.Count == 0 || Vector2.DistanceSquared(_path[^1], p) > 1e-8f) _path.Add(p);
            }
        }
        if (_path.Count > 1 && Vector2.DistanceSquared(_path[^1], _path[0]) <= 1e-8f) _path.RemoveAt(_path.Count - 1);
    }

    // ---- triangles ----

    private void Tri(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc)
    {
        _tris.Add(new Vertex(a, ca));
        _tris.Add(new Vertex(b, cb));
        _tris.Add(new Vertex(c, cc));
        if (_tris.Count >= 3 * 1024) Flush();
    }

    private void Quad(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc, Vector2 d, Color cd)
    {
        Tri(a, ca, b, cb, c, cc);
        Tri(a, ca, c, cc, d, cd);
    }

    private void Flush()
    {
        if (_tris.Count == 0) return;
        FillTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_tris));
        _tris.Clear();
    }

    protected static Vector2 Dir(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }
}
