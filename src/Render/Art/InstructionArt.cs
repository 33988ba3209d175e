using System.Numerics;
using GravityLanes.Game.ui;
using GravityLanes.Platform;

namespace GravityLanes.App.Render.Art;

/// <summary>The instruction pages: the little live board in its window, and the page controls' arrows.</summary>
public static class InstructionArt
{
    /// <summary>Draws the demos' boards; they have no cache of pictures, being small and always moving.</summary>
    private static readonly SceneRenderer Inner = new();

    /// <summary>
    /// A page's little board: a window of deep glass edged in the chapter's colour, and in it the demo's
    /// board as its own scene has it now, fitted to the window and faded with the page.
    /// </summary>
    public static void DemoBoard(IPainter p, in ArtFrame f)
    {
        var size = f.Size;
        float r = MathF.Min(size.X, size.Y) * 0.08f;
        var magnet = f.Theme.Magnet;
        p.RoundedRect(f.Centre, size, r, f.RotationDeg, f.Fade(Tone.Mix(new Color(0.01f, 0.02f, 0.06f, 0.55f), f.Theme.Top.WithAlpha(0.55f), 0.35f)));
        float w = MathF.Max(2f * f.Scale, 1.2f / p.PixelsPerUnit);
        p.RoundedRectOutline(f.Centre, size - new Vector2(w, w), r, f.RotationDeg, w, f.Fade(magnet, 0.35f));
        var demo = f.Object.GetComponent<InstructionDemo>();
        if (demo?.BoardRoot is not { } root) return;
        var place = Matrix3x2.CreateScale(demo.Fit) * f.World;
        Inner.DrawSubtree(p, root, f.Theme with { Time = demo.Time }, place, f.Alpha);
    }

    /// <summary>An arrow head pointing to the next page (right) or the one before (left).</summary>
    public static void Chevron(IPainter p, in ArtFrame f, bool next)
    {
        float h = f.Radius;
        float w = MathF.Max(0.22f * h, 1.2f / p.PixelsPerUnit);
        var colour = HudArt.IconColour(f);
        float s = next ? 1 : -1;
        Span<Vector2> pts = stackalloc Vector2[] { f.Unit(-0.28f * s, 0.58f), f.Unit(0.3f * s, 0), f.Unit(-0.28f * s, -0.58f) };
        p.Polyline(pts, w, colour, closed: false);
    }
}
