using System.Numerics;
using GravityLanes.App.Render;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Render;

/// <summary>A painter that keeps every triangle and text it is given instead of drawing them.</summary>
internal sealed class RecordingPainter : MeshPainter
{
    private readonly Letterbox _box;

    public RecordingPainter(float outputWidth = 1080, float outputHeight = 1920) => _box = new Letterbox(outputWidth, outputHeight);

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

    public override float MeasureText(string text, float size) => text.Length * size * 0.5f;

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
            if (v.Colour.a < minAlpha) continue;
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }
        return (min, max);
    }

    public bool DrewAnything(float minAlpha = 0.01f) => Vertices.Any(v => v.Colour.a >= minAlpha);
}
