using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.App.Render.Art;

/// <summary>
/// The pointing hand of the tutorial and the interface: a right hand seen from its back, the index
/// finger out, the other fingers curled into the fist with the thumb along its side, a cuff in the
/// chapter's colour at the wrist. One dark outline round the whole shape keeps it readable on
/// any sky and over the board's glass.
/// </summary>
public static class HandArt
{
    /// <summary>
    /// How far the drawing reaches, in hand lengths, in the hand's own frame (fingertip at the
    /// origin, the finger pointing up): to the thumb's side, to the little finger's side, and back
    /// from the fingertip past the cuff.
    /// </summary>
    public const float ThumbSide = 0.26f, FingerSide = 0.48f, Back = 1.07f;

    private static readonly Color Skin = new(0.99f, 0.96f, 0.93f);
    private static readonly Color Fold = new(0.9f, 0.85f, 0.83f);
    private static readonly Color Ink = new(0.05f, 0.06f, 0.15f);

    /// <summary>
    /// Draws the hand with its fingertip on <paramref name="tip"/>. <paramref name="along"/> runs from
    /// the wrist towards the fingertip and <paramref name="across"/> from the thumb's side to the little
    /// finger's, both one hand length long (shorter when the hand is turned away and foreshortened).
    /// </summary>
    public static void Draw(IPainter p, Vector2 tip, Vector2 along, Vector2 across, Color cuff, float alpha)
    {
        if (alpha <= 0.002f) return;
        float length = (along.Length() + across.Length()) / 2;
        if (length <= 1e-4f) return;
        Vector2 P(float x, float y) => tip + across * x + along * y;
        float rotation = MathF.Atan2(across.Y, across.X) * 180f / MathF.PI;
        float ink = MathF.Max(0.032f * length, 1.4f / p.PixelsPerUnit);
        Color A(Color c, float k = 1f) => c.WithAlpha(c.A * alpha * k);

        void Capsule(Vector2 a, Vector2 b, float width, Color fill)
        {
            p.Line(a, b, width + 2 * ink, A(Ink));
            p.Line(a, b, width, A(fill));
        }

        // A soft shadow under the fist, cast down and to the right whichever way the hand points.
        var drop = new Vector2(0.05f, -0.06f) * length;
        p.SoftRoundedRect(P(0.16f, -0.72f) + drop, new Vector2(0.56f, 0.5f) * length, 0.2f * length, rotation, 0.14f * length, A(new Color(0, 0, 0, 0.3f)));

        // The back of the hand and the cuff, outlined.
        var cuffAt = P(0.18f, -0.97f);
        var cuffSize = new Vector2(0.44f, 0.12f) * length;
        var fistAt = P(0.18f, -0.74f);
        var fistSize = new Vector2(0.52f, 0.36f) * length;
        float fistRound = 0.12f * length;
        p.RoundedRect(cuffAt, cuffSize + new Vector2(2 * ink), 0.04f * length + ink, rotation, A(Ink));
        p.RoundedRect(fistAt, fistSize + new Vector2(2 * ink), fistRound + ink, rotation, A(Ink));
        p.RoundedRect(cuffAt, cuffSize, 0.04f * length, rotation, A(cuff));
        p.RoundedRect(fistAt, fistSize, fistRound, rotation, A(Skin));

        // The curled fingers, stacked beside the index finger from the little finger in, each edged
        // where it lies over the one before; then the thumb along the far side, then the index finger.
        for (int i = 2; i >= 0; i--)
        {
            float x = 0.13f + 0.122f * i;
            Capsule(P(x, -0.7f), P(x, -0.52f - 0.03f * i), 0.125f * length, i == 0 ? Skin : Fold);
        }
        Capsule(P(-0.12f, -0.84f), P(-0.085f, -0.62f), 0.14f * length, Skin);
        Capsule(P(0, -0.6f), P(0, -0.085f), 0.17f * length, Skin);

        // A nail, and the knuckle's fold where the finger leaves the hand.
        p.Line(P(0, -0.1f), P(0, -0.14f), 0.08f * length, A(Fold, 0.9f));
        float crease = MathF.Max(0.018f * length, 1f / p.PixelsPerUnit);
        p.Line(P(-0.04f, -0.5f), P(0.04f, -0.5f), crease, A(Ink, 0.35f));
    }
}
