using System.Numerics;
using GravityLanes.App.Render;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Render;

/// <summary>A painter that keeps every triangle and text it is given instead of drawing them.</summary>
internal sealed class RecordingPainter : MeshPainter
{
    private readonly Letterbox _box;
    private readonly Func<string, float, float>? _measure;

    /// <param name="measure">Measures a line at a size in design units; without it every character is half an em wide.</param>
    public RecordingPainter(float outputWidth = 1080, float outputHeight = 1920, Func<string, float, float>? measure = null)
        : this(new Letterbox(outputWidth, outputHeight), measure)
    {
    }

    /// <summary>A recorder for the output a letterbox shows (the tall canvas or the wide one).</summary>
    public RecordingPainter(Letterbox box, Func<string, float, float>? measure = null)
    {
        _box = box;
        _measure = measure;
    }

    public List<Vertex> Vertices { get; } = new();
    public List<(string text, Vector2 centre, float size, Color colour)> Texts { get; } = new();

    public override DesignRect View => _box.View;
    public override float PixelsPerUnit => _box.Scale;
    public override Blend Blend { get; set; }

    protected override void FillTriangles(ReadOnlySpan<Vertex> vertices)
    {
        foreach (var v in vertices) Vertices.Add(v);
    }

    public override void Text(string text, Vector2 centre, float size, Color colour) => Texts.Add((text, centre, size, colour));

    public override float MeasureText(string text, float size) => _measure?.Invoke(text, size) ?? text.Length * size * 0.5f;

    public void Clear()
    {
        Vertices.Clear();
        Texts.Clear();
    }

    /// <summary>The box around every visible vertex drawn so far.</summary>
    public (Vector2 min, Vector2 max) Bounds(float minAlpha = 0.01f)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in Vertices)
        {
            if (v.Colour.A < minAlpha) continue;
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }
        return (min, max);
    }

    public bool DrewAnything(float minAlpha = 0.01f) => Vertices.Any(v => v.Colour.A >= minAlpha);

    /// <summary>
    /// How opaque the drawing is at a point: every triangle over it, its colour interpolated there,
    /// stacked one over another. Only colours at least <paramref name="minLuma"/> bright count, so
    /// a test can ask where light marks are without counting dark glass.
    /// </summary>
    public float AlphaAt(Vector2 point, float minLuma = 0f)
    {
        float clear = 1f;
        for (int i = 0; i + 2 < Vertices.Count; i += 3)
        {
            var (a, b, c) = (Vertices[i], Vertices[i + 1], Vertices[i + 2]);
            var (pa, pb, pc) = (a.Position, b.Position, c.Position);
            float det = (pb.Y - pc.Y) * (pa.X - pc.X) + (pc.X - pb.X) * (pa.Y - pc.Y);
            if (MathF.Abs(det) < 1e-9f) continue;
            float wa = ((pb.Y - pc.Y) * (point.X - pc.X) + (pc.X - pb.X) * (point.Y - pc.Y)) / det;
            float wb = ((pc.Y - pa.Y) * (point.X - pc.X) + (pa.X - pc.X) * (point.Y - pc.Y)) / det;
            float wc = 1 - wa - wb;
            if (wa < 0 || wb < 0 || wc < 0) continue;
            float r = wa * a.Colour.R + wb * b.Colour.R + wc * c.Colour.R;
            float g = wa * a.Colour.G + wb * b.Colour.G + wc * c.Colour.G;
            float bl = wa * a.Colour.B + wb * b.Colour.B + wc * c.Colour.B;
            if (0.2126f * r + 0.7152f * g + 0.0722f * bl < minLuma) continue;
            clear *= 1 - Math.Clamp(wa * a.Colour.A + wb * b.Colour.A + wc * c.Colour.A, 0f, 1f);
        }
        return 1 - clear;
    }

    /// <summary>
    /// The share of directions from <paramref name="centre"/> in which something at least
    /// <paramref name="minAlpha"/> opaque (and <paramref name="minLuma"/> bright) is drawn somewhere
    /// between the two radii.
    /// </summary>
    public float Coverage(Vector2 centre, float inner, float outer, float minAlpha, float minLuma = 0f, int directions = 120)
    {
        int hit = 0;
        for (int d = 0; d < directions; d++)
        {
            float angle = d * 2 * MathF.PI / directions;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            for (float r = inner; r <= outer; r += 0.75f)
                if (AlphaAt(centre + dir * r, minLuma) >= minAlpha) { hit++; break; }
        }
        return hit / (float)directions;
    }
}
