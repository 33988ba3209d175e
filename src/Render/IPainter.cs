using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.App.Render;

/// <summary>How a shape mixes with what is below it.</summary>
public enum Blend { Alpha, Additive }

/// <summary>A colour at a fraction of the way from a gradient's focus to its rim.</summary>
public readonly record struct GradientStop(float At, Color Colour);

/// <summary>A rectangle in design space (y up).</summary>
public readonly record struct DesignRect(float Left, float Bottom, float Right, float Top)
{
    public float Width => Right - Left;
    public float Height => Top - Bottom;
    public Vector2 Centre => new((Left + Right) / 2, (Bottom + Top) / 2);
}

/// <summary>
/// Everything the art draws with, in design units (the 1080 x 1920 canvas, y up, origin at the
/// centre). The art never talks to a graphics library; a backend maps these calls to pixels.
/// </summary>
public interface IPainter
{
    /// <summary>The part of design space the output covers (wider than the canvas when letterboxed).</summary>
    DesignRect View { get; }
    /// <summary>Output pixels per design unit, so the art can size hairlines and detail.</summary>
    float PixelsPerUnit { get; }
    Blend Blend { get; set; }

    void Circle(Vector2 centre, float radius, Color colour);
    /// <summary>An annulus, or an arc of one between two angles (degrees, counter-clockwise from +x).</summary>
    void Ring(Vector2 centre, float inner, float outer, Color colour, float startDeg = 0, float endDeg = 360);
    /// <summary>A soft disc or annulus whose colour runs from <paramref name="inside"/> at the inner radius to <paramref name="outside"/> at the outer.</summary>
    void RadialGradient(Vector2 centre, float inner, float outer, Color inside, Color outside);
    /// <summary>
    /// A disc shaded along the rays from <paramref name="focus"/> (inside the disc) to its rim: the
    /// light on a sphere. Stops run from 0 at the focus to 1 at the rim.
    /// </summary>
    void SphereGradient(Vector2 centre, float radius, Vector2 focus, ReadOnlySpan<GradientStop> stops);
    /// <summary>A rounded rectangle centred on a point, turned by <paramref name="rotationDeg"/>.</summary>
    void RoundedRect(Vector2 centre, Vector2 size, float radius, float rotationDeg, Color colour);
    void RoundedRectOutline(Vector2 centre, Vector2 size, float radius, float rotationDeg, float width, Color colour);
    /// <summary>
    /// A rounded rectangle with a soft rim: solid inside, fading evenly to nothing over the last
    /// <paramref name="softness"/> units, so it ends at the size asked with no edge to see.
    /// </summary>
    void SoftRoundedRect(Vector2 centre, Vector2 size, float radius, float rotationDeg, float softness, Color colour);
    /// <summary>A straight stroke with round caps.</summary>
    void Line(Vector2 from, Vector2 to, float width, Color colour);
    /// <summary>A stroke through points, with round joins.</summary>
    void Polyline(ReadOnlySpan<Vector2> points, float width, Color colour, bool closed);
    /// <summary>A convex polygon.</summary>
    void Polygon(ReadOnlySpan<Vector2> points, Color colour);
    /// <summary>An axis-aligned rectangle shading from top to bottom.</summary>
    void VerticalGradient(DesignRect rect, Color top, Color bottom);
    /// <summary>
    /// An axis-aligned strip shading from left to right through the stops (0 at the left edge, 1 at
    /// the right), blended smoothly between them; its top and bottom edges are crisp.
    /// </summary>
    void HorizontalGradient(DesignRect rect, ReadOnlySpan<GradientStop> stops);
    /// <summary>One line of text centred on a point; <paramref name="size"/> is the font's em height.</summary>
    void Text(string text, Vector2 centre, float size, Color colour);
    /// <summary>The width of a line of text at the given size.</summary>
    float MeasureText(string text, float size);
}
