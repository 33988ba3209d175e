using System.Numerics;
using PColor = GravityLanes.Platform.Color;

namespace GravityLanes.App.Render;

/// <summary>
/// A painter that draws nothing and keeps what was asked of it: a fingerprint of every shape and text (so an
/// object drawn the same way twice gives the same fingerprint, whatever made it so) and the box they cover, in
/// design units. It stands where the window's painter stands, so the art sizes its detail alike.
/// </summary>
public sealed class ArtProbe(IPainter window) : MeshPainter
{
    private HashCode _hash;
    private Vector2 _min, _max;

    public override DesignRect View => window.View;
    public override float PixelsPerUnit => window.PixelsPerUnit;
    public override Blend Blend { get; set; }

    /// <summary>Starts a new object.</summary>
    public void Begin()
    {
        _hash = new HashCode();
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
    }

    /// <summary>The object's fingerprint, and the box it covers (empty when it drew nothing).</summary>
    public (int Hash, DesignRect Box, bool Drew) End() =>
        (_hash.ToHashCode(), new DesignRect(_min.X, _min.Y, _max.X, _max.Y), _min.X <= _max.X);

    protected override void FillTriangles(ReadOnlySpan<Vertex> vertices)
    {
        _hash.Add((int)Blend);
        foreach (var v in vertices)
        {
            _hash.Add(v.Position);
            _hash.Add(v.Colour);
            _min = Vector2.Min(_min, v.Position);
            _max = Vector2.Max(_max, v.Position);
        }
    }

    public override void Text(string text, Vector2 centre, float size, PColor colour)
    {
        _hash.Add(text);
        _hash.Add(centre);
        _hash.Add(size);
        _hash.Add(colour);
        var half = new Vector2(window.MeasureText(text, size) / 2 + size, size);
        _min = Vector2.Min(_min, centre - half);
        _max = Vector2.Max(_max, centre + half);
    }

    public override float MeasureText(string text, float size) => window.MeasureText(text, size);
}
