/*
 * Paints eight medal badges and a full-window night cover, straight onto the painter and afresh on
 * each call. A badge method first calls Medal, which lays down halo, rim and enamel and hands back
 * half the badge's size; the emblem goes on top, and Gloss finishes. Emblem positions are
 * fractions of that half size, put through U so they turn with the badge, while lengths and radii
 * are multiplied by it. Later shapes cover earlier ones, so the order of calls makes the picture.
 * The painter's blend mode is shared state: code that switches it to additive puts it back to
 * alpha before returning.
 */
using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.App.Render.Art;

/// <summary>
/// The milestone badges on the title card: each a medal with a metal rim around an enamel disc of
/// its own colour, and an emblem of the sky on it (a comet, a ringed planet, a nova, a spiral
/// galaxy, an eclipse, a rocket, orbits round a sun, a crown of stars).
/// </summary>
public static class TitleArt
{
    /// <summary>
    /// The cover behind the title card and the story, over the whole window: the chapter's sky made
    /// deep night with its stars, so the card keeps the chapter's colour while the board behind it goes.
    /// </summary>
    public static void Cover(IPainter p, in ArtFrame f)
    {
        var v = p.View;
        float a = f.Tint.A;
        // The theme colour's own alpha is dropped before darkening and the tint's put in its
        // place, so the cover is as opaque as the board asks whatever the theme holds. The bottom
        // colour is darkened by the larger amount.
        var top = Tone.Darken(f.Theme.Top.WithAlpha(1), 0.72f).WithAlpha(a);
        var bottom = Tone.Darken(f.Theme.Bottom.WithAlpha(1), 0.8f).WithAlpha(a);
        // The rectangle reaches 2 units past the view on each side, which keeps its edges out of
        // sight. Y grows upwards here, so the bottom takes the minus and the top the plus.
        p.VerticalGradient(new DesignRect(v.Left - 2, v.Bottom - 2, v.Right + 2, v.Top + 2), f.Fade(top), f.Fade(bottom));
        // The chapter's stars still twinkle on the night the cover makes.
        BackgroundArt.DrawStars(p, f.Theme, f.Alpha * a * 0.8f);
    }

    /// <summary>
    /// The rim metals are parsed once and shared: gold for badges 1, 3, 7 and 8, silver for 2, 4
    /// and 6, copper for 5.
    /// </summary>
    private static readonly Color Gold = Tone.Hex("#F4C65A"), Silver = Tone.Hex("#D6DEE8"), Copper = Tone.Hex("#E0915A");

    /// <summary>Badge-local point: x, y as fractions of half the badge, turned and placed with it.</summary>
    private static Vector2 U(in ArtFrame f, float x, float y) => f.Unit(x, y);

    /// <summary>
    /// Unit vector for an angle in degrees: 0 gives (1, 0) and 90 gives (0, 1), up. It knows
    /// nothing of the badge's turn, so callers add f.RotationDeg themselves, unlike points that go
    /// through U.
    /// </summary>
    private static Vector2 Dir(float deg) => new(MathF.Cos(deg * MathF.PI / 180), MathF.Sin(deg * MathF.PI / 180));

    /// <summary>The medal: a soft halo, the metal rim, the enamel disc. Returns the radius of half the badge in design units.</summary>
    private static float Medal(IPainter p, in ArtFrame f, Color metal, Color enamelTop, Color enamelBottom)
    {
        float k = f.Radius;
        var c = f.Centre;
        p.Blend = Blend.Additive;
        // The halo starts at 0.7, under the rim that is painted next out to 0.8, so no gap can
        // open between them. It has faded to nothing at 1, the badge's half size.
        p.RadialGradient(c, 0.7f * k, 1f * k, f.Fade(Tone.Lighten(enamelTop, 0.3f), 0.4f), f.Fade(enamelTop, 0));
        p.Blend = Blend.Alpha;
        Span<GradientStop> rim = stackalloc GradientStop[]
        {
            new(0, f.Fade(Tone.Lighten(metal, 0.7f))),
            new(0.45f, f.Fade(metal)),
            new(1, f.Fade(Tone.Darken(metal, 0.55f))),
        };
        // The rim is a full disc, not a band; the enamel painted later covers it out to 0.66 and
        // leaves 0.14 of metal showing. The gradient's off-centre point lies up and to the left,
        // and goes through U, so the light turns with the badge.
        p.SphereGradient(c, 0.8f * k, U(f, -0.3f, 0.4f), rim);
        // A line of light round the rim's edge, and the groove inside it.
        p.Ring(c, 0.77f * k, 0.8f * k, f.Fade(Tone.Lighten(metal, 0.5f), 0.6f));
        // The groove's inner edge is the enamel's radius, 0.66. Change one and the other must
        // follow, or metal shows between them.
        p.Ring(c, 0.66f * k, 0.69f * k, f.Fade(Tone.Darken(metal, 0.6f), 0.9f));
        Span<GradientStop> enamel = stackalloc GradientStop[]
        {
            new(0, f.Fade(Tone.Lighten(enamelTop, 0.15f))),
            new(0.6f, f.Fade(enamelTop)),
            new(1, f.Fade(enamelBottom)),
        };
        p.SphereGradient(c, 0.66f * k, U(f, -0.15f, 0.3f), enamel);
        return k;
    }

    /// <summary>The gloss over the whole medal, last.</summary>
    private static void Gloss(IPainter p, in ArtFrame f)
    {
        float k = f.Radius;
        p.Blend = Blend.Additive;
        // The highlight's centre lies about 0.44 from the middle, so with a radius of 0.36 it just
        // reaches the rim's outer edge at 0.8. Moving or enlarging it would spill light past the
        // medal.
        p.RadialGradient(U(f, -0.28f, 0.34f), 0, 0.36f * k, f.Fade(Color.White, 0.16f), f.Fade(Color.White, 0));
        p.Blend = Blend.Alpha;
    }

    /// <summary>A four-pointed sparkle.</summary>
    private static void Sparkle(IPainter p, in ArtFrame f, float x, float y, float size, Color colour)
    {
        float k = f.Radius;
        var at = U(f, x, y);
        // Half the length and half the width of one arm: a size of 0.11 gives tips 0.11 out and
        // sides about 0.024 out. The colour must come in already faded, because it is used here as
        // it stands.
        float l = size * k, w = size * 0.22f * k;
        float turn = f.RotationDeg;
        Span<Vector2> diamond = stackalloc Vector2[4];
        for (int arm = 0; arm < 2; arm++)
        {
            var a = Dir(turn + 90 * arm) * l;
            var b = Dir(turn + 90 * arm + 90) * w;
            // The corners alternate tip, side, tip, side, which walks round the outline; putting
            // the two tips next to each other would make the shape cross itself.
            diamond[0] = at + a;
            diamond[1] = at + b;
            diamond[2] = at - a;
            diamond[3] = at - b;
            p.Polygon(diamond, colour);
        }
        p.Blend = Blend.Additive;
        p.RadialGradient(at, 0, l * 1.1f, colour.WithAlpha(colour.A * 0.45f), colour.WithAlpha(0));
        p.Blend = Blend.Alpha;
    }

    /// <summary>
    /// Each dot's X and Y are its place and Z its radius, all as fractions of half the badge.
    /// </summary>
    private static void Dots(IPainter p, in ArtFrame f, ReadOnlySpan<Vector3> dots)
    {
        foreach (var d in dots) p.Circle(U(f, d.X, d.Y), d.Z * f.Radius, f.Fade(Color.White, 0.8f));
    }

    /// <summary>Badge 1: a comet sweeping down across a blue night.</summary>
    public static void Comet(IPainter p, in ArtFrame f)
    {
        float k = Medal(p, f, Gold, Tone.Hex("#2B3F95"), Tone.Hex("#0A1034"));
        Dots(p, f, stackalloc Vector3[] { new(-0.38f, 0.3f, 0.018f), new(0.34f, -0.34f, 0.014f), new(0.05f, -0.5f, 0.012f), new(-0.5f, -0.05f, 0.012f) });
        var head = new Vector2(0.24f, 0.22f);
        var end = new Vector2(-0.44f, -0.36f);
        p.Blend = Blend.Additive;
        // Fifteen puffs of light run from the tail's end (t = 1) to the head (t = 0). Their drawn
        // radius grows from 0.04 to 0.28 and their strength from about 0.06 to 0.42. Centres are
        // about 0.064 apart, so even the last two, with radii 0.04 and 0.057, overlap and the tail
        // stays unbroken.
        for (int i = 14; i >= 0; i--)
        {
            float t = i / 14f;
            var at = Vector2.Lerp(head, end, t);
            float r = (0.15f * (1 - t) + 0.025f) * k;
            var colour = Tone.Mix(Tone.Hex("#E8F4FF"), Tone.Hex("#4F8BFF"), t);
            p.RadialGradient(U(f, at.X, at.Y), 0, r * 1.6f, f.Fade(colour, 0.42f * (1 - t * 0.85f)), f.Fade(colour, 0));
        }
        p.RadialGradient(U(f, head.X, head.Y), 0, 0.3f * k, f.Fade(Tone.Hex("#CFE6FF"), 0.8f), f.Fade(Tone.Hex("#CFE6FF"), 0));
        p.Blend = Blend.Alpha;
        p.Circle(U(f, head.X, head.Y), 0.085f * k, f.Fade(Color.White));
        Gloss(p, f);
    }

    /// <summary>Badge 2: a ringed planet on violet.</summary>
    public static void Ringed(IPainter p, in ArtFrame f)
    {
        float k = Medal(p, f, Silver, Tone.Hex("#5A2A9C"), Tone.Hex("#170833"));
        Dots(p, f, stackalloc Vector3[] { new(-0.42f, 0.28f, 0.016f), new(0.4f, 0.36f, 0.014f), new(0.3f, -0.46f, 0.012f) });
        var ringColour = f.Fade(Tone.Hex("#F5D9A0"), 0.95f);
        // The ring is split into an upper and a lower half so the planet can be painted between
        // them: it hides the middle of the back half and is crossed by the front one.
        Span<Vector2> back = stackalloc Vector2[25];
        Span<Vector2> front = stackalloc Vector2[25];
        const float tilt = -20f;
        for (int i = 0; i < 25; i++)
        {
            // Dividing by 24 for 25 points includes both 0 and 180 degrees, so the two open halves
            // meet at the ring's ends, (0.56, 0) and (-0.56, 0) before the tilt.
            float a = 180f * i / 24;
            var e = new Vector2(MathF.Cos(a * MathF.PI / 180) * 0.56f, MathF.Sin(a * MathF.PI / 180) * 0.17f);
            var r = Vector2.Transform(e, Matrix3x2.CreateRotation(tilt * MathF.PI / 180));
            back[i] = U(f, r.X, r.Y);
            var rf = Vector2.Transform(new Vector2(e.X, -e.Y), Matrix3x2.CreateRotation(tilt * MathF.PI / 180));
            front[i] = U(f, rf.X, rf.Y);
        }
        // The far half is thinner and weaker than the near one, which gives depth. The colour is
        // already faded, so its own alpha is scaled rather than faded again.
        p.Polyline(back, 0.055f * k, ringColour.WithAlpha(ringColour.A * 0.7f), closed: false);
        Span<GradientStop> planet = stackalloc GradientStop[]
        {
            new(0, f.Fade(Tone.Hex("#FFD7B0"))),
            new(0.5f, f.Fade(Tone.Hex("#F08A5D"))),
            new(1, f.Fade(Tone.Hex("#7A2E3A"))),
        };
        p.SphereGradient(f.Centre, 0.27f * k, U(f, -0.1f, 0.12f), planet);
        p.Polyline(front, 0.06f * k, ringColour, closed: false);
        Gloss(p, f);
    }

    /// <summary>Badge 3: a nova, eight rays of light from a white heart.</summary>
    public static void Nova(IPainter p, in ArtFrame f)
    {
        float k = Medal(p, f, Gold, Tone.Hex("#0E5C63"), Tone.Hex("#021A1E"));
        var c = f.Centre;
        p.Blend = Blend.Additive;
        p.RadialGradient(c, 0, 0.5f * k, f.Fade(Tone.Hex("#FFF3B0"), 0.6f), f.Fade(Tone.Hex("#FFF3B0"), 0));
        p.Blend = Blend.Alpha;
        float turn = f.RotationDeg;
        Span<Vector2> ray = stackalloc Vector2[3];
        for (int i = 0; i < 8; i++)
        {
            float len = (i % 2 == 0 ? 0.56f : 0.34f) * k;
            float w = (i % 2 == 0 ? 0.075f : 0.06f) * k;
            // The extra 90 points the first ray up on an unturned badge. Even rays, up, left, down
            // and right, are long and full strength; odd ones fall on the diagonals, shorter and
            // weaker.
            var d = Dir(turn + 90 + i * 45);
            var side = new Vector2(-d.Y, d.X) * w;
            ray[0] = c + d * len;
            // Each ray's base runs through the centre, at most 0.075 to either side, and the white
            // circle of radius 0.11 painted afterwards hides the bases.
            ray[1] = c + side;
            ray[2] = c - side;
            p.Polygon(ray, f.Fade(Tone.Hex("#FFF6C8"), i % 2 == 0 ? 1f : 0.8f));
        }
        p.Circle(c, 0.11f * k, f.Fade(Color.White));
        Gloss(p, f);
    }

    /// <summary>Badge 4: a spiral galaxy, two arms of stars round a bright core.</summary>
    public static void Spiral(IPainter p, in ArtFrame f)
    {
        float k = Medal(p, f, Silver, Tone.Hex("#123E57"), Tone.Hex("#030C14"));
        p.Blend = Blend.Additive;
        p.RadialGradient(f.Centre, 0, 0.26f * k, f.Fade(Tone.Hex("#FFE9C2"), 0.9f), f.Fade(Tone.Hex("#FFE9C2"), 0));
        // The scale comes first, then the turn: the disc is flattened along its own axis and then
        // tilted. Swapped, the flattening would act on the tilted shape and skew it.
        var squash = Matrix3x2.CreateScale(1, 0.72f) * Matrix3x2.CreateRotation(25 * MathF.PI / 180);
        for (int arm = 0; arm < 2; arm++)
            for (int i = 0; i < 36; i++)
            {
                float t = i / 35f;
                // Each arm winds 3.4 radians, about 195 degrees, while its radius grows from 0.07
                // to 0.57. The second arm starts half a turn on, opposite the first.
                float theta = t * 3.4f + arm * MathF.PI;
                float r = 0.07f + 0.5f * t;
                var at = Vector2.Transform(new Vector2(MathF.Cos(theta) * r, MathF.Sin(theta) * r), squash);
                var colour = Tone.Mix(Tone.Hex("#FFF1D6"), Tone.Hex("#7FD8FF"), t);
                p.RadialGradient(U(f, at.X, at.Y), 0, (0.07f - 0.035f * t) * k, f.Fade(colour, 0.55f * (1 - 0.5f * t)), f.Fade(colour, 0));
            }
        p.Blend = Blend.Alpha;
        p.Circle(f.Centre, 0.06f * k, f.Fade(Color.White));
        Gloss(p, f);
    }

    /// <summary>Badge 5: an eclipse, a black moon in a fiery corona with a diamond of light on its edge.</summary>
    public static void Eclipse(IPainter p, in ArtFrame f)
    {
        float k = Medal(p, f, Copper, Tone.Hex("#5A1A0A"), Tone.Hex("#140402"));
        var c = f.Centre;
        var fire = Tone.Hex("#FFB347");
        p.Blend = Blend.Additive;
        // The corona begins at 0.25, just under the moon's edge at 0.27, so no dark line shows
        // between them.
        p.RadialGradient(c, 0.25f * k, 0.58f * k, f.Fade(fire, 0.85f), f.Fade(fire, 0));
        for (int i = 0; i < 14; i++)
        {
            var d = Dir(f.RotationDeg + i * 360f / 14 + 7);
            // Lengths cycle through 0.44, 0.52 and 0.6. With 14 rays the last is 0.52 and the
            // first 0.44, so no two neighbours match even where the circle closes.
            float len = (0.44f + 0.08f * (i % 3)) * k;
            p.Line(c + d * 0.27f * k, c + d * len, 0.02f * k, f.Fade(Tone.Hex("#FFE0A0"), 0.35f));
        }
        p.Blend = Blend.Alpha;
        // The moon needs alpha blending: added as light, so dark a colour would barely change the
        // corona behind it.
        p.Circle(c, 0.27f * k, f.Fade(Tone.Hex("#07040A")));
        var diamond = c + Dir(f.RotationDeg + 40) * 0.27f * k;
        p.Blend = Blend.Additive;
        p.RadialGradient(diamond, 0, 0.16f * k, f.Fade(Color.White, 0.9f), f.Fade(Color.White, 0));
        p.Blend = Blend.Alpha;
        p.Circle(diamond, 0.035f * k, f.Fade(Color.White));
        Gloss(p, f);
    }

    /// <summary>Badge 6: a rocket climbing on its flame.</summary>
    public static void Rocket(IPainter p, in ArtFrame f)
    {
        float k = Medal(p, f, Silver, Tone.Hex("#1D3F7A"), Tone.Hex("#060C1F"));
        Dots(p, f, stackalloc Vector3[] { new(-0.4f, 0.3f, 0.016f), new(0.38f, 0.12f, 0.013f), new(-0.2f, -0.46f, 0.012f), new(0.44f, -0.3f, 0.012f) });
        var turn = Matrix3x2.CreateRotation(-35 * MathF.PI / 180);
        // Rocket parts are laid out nose up and tipped 35 degrees to the right here; U then adds
        // the badge's own turn. The nose at (0, 0.44) lands near (0.25, 0.36).
        Vector2 R(float x, float y)
        {
            var v = Vector2.Transform(new Vector2(x, y), turn);
            return v;
        }
        var flame = Tone.Hex("#FF9F43");
        float flicker = 0.9f + 0.1f * Tone.Wave(f.Time, 0.35f);
        p.Blend = Blend.Additive;
        // The glow and both flame tips share one flicker, so they stretch together while the
        // flames' roots stay fixed at -0.23.
        var fa = R(0, -0.36f * flicker);
        p.RadialGradient(U(f, fa.X, fa.Y), 0, 0.2f * k, f.Fade(flame, 0.7f), f.Fade(flame, 0));
        p.Blend = Blend.Alpha;
        Polygon(p, f, f.Fade(flame), R(-0.07f, -0.23f), R(0.07f, -0.23f), R(0, -0.48f * flicker));
        Polygon(p, f, f.Fade(Tone.Hex("#FFE08A")), R(-0.035f, -0.23f), R(0.035f, -0.23f), R(0, -0.36f * flicker));
        var fin = f.Fade(Tone.Hex("#E8505B"));
        Polygon(p, f, fin, R(0.1f, -0.02f), R(0.22f, -0.27f), R(0.1f, -0.22f));
        Polygon(p, f, fin, R(-0.1f, -0.02f), R(-0.1f, -0.22f), R(-0.22f, -0.27f));
        // The hull goes over the flames and fins, and the red nose over the hull: its base corners
        // at 0.075 follow the hull's slant, about 0.073 wide at that height.
        Polygon(p, f, f.Fade(Tone.Hex("#EEF2F7")), R(0, 0.44f), R(0.1f, 0.22f), R(0.1f, -0.22f), R(-0.1f, -0.22f), R(-0.1f, 0.22f));
        Polygon(p, f, f.Fade(Tone.Hex("#E8505B")), R(0, 0.44f), R(0.075f, 0.28f), R(-0.075f, 0.28f));
        var window = R(0, 0.1f);
        p.Circle(U(f, window.X, window.Y), 0.065f * k, f.Fade(Tone.Hex("#9AA7B8")));
        p.Circle(U(f, window.X, window.Y), 0.045f * k, f.Fade(Tone.Hex("#5FD3FF")));
        Gloss(p, f);
    }

    /// <summary>Badge 7: three orbits crossing round a small sun, a world on each.</summary>
    public static void Orbits(IPainter p, in ArtFrame f)
    {
        float k = Medal(p, f, Gold, Tone.Hex("#145A3C"), Tone.Hex("#03160E"));
        var sun = Tone.Hex("#FFE28A");
        p.Blend = Blend.Additive;
        p.RadialGradient(f.Centre, 0, 0.24f * k, f.Fade(sun, 0.8f), f.Fade(sun, 0));
        p.Blend = Blend.Alpha;
        Span<Vector2> pts = stackalloc Vector2[40];
        for (int o = 0; o < 3; o++)
        {
            var turn = Matrix3x2.CreateRotation((o * 60 + 15) * MathF.PI / 180);
            for (int i = 0; i < pts.Length; i++)
            {
                // Dividing by the full count leaves out the repeat of the first point, since the
                // closed line joins the last point back to it.
                float a = i * 2 * MathF.PI / pts.Length;
                var e = Vector2.Transform(new Vector2(MathF.Cos(a) * 0.52f, MathF.Sin(a) * 0.18f), turn);
                pts[i] = U(f, e.X, e.Y);
            }
            p.Polyline(pts, 0.024f * k, f.Fade(Tone.Hex("#C9F5DA"), 0.8f), closed: true);
            // Each world moves at its own steady rate, 0.35, 0.47 or 0.59 radians per unit of
            // time, from a start 2.1 radians after the one before. Its ellipse and turn must match
            // those of the line above, or it leaves its orbit.
            float at = f.Time * (0.35f + 0.12f * o) + o * 2.1f;
            var w = Vector2.Transform(new Vector2(MathF.Cos(at) * 0.52f, MathF.Sin(at) * 0.18f), turn);
            p.Circle(U(f, w.X, w.Y), 0.045f * k, f.Fade(o switch { 0 => Tone.Hex("#7FD8FF"), 1 => Tone.Hex("#FF9F7A"), _ => Tone.Hex("#E6B8FF") }));
        }
        p.Circle(f.Centre, 0.1f * k, f.Fade(sun));
        Gloss(p, f);
    }

    /// <summary>Badge 8: a golden crown of stars.</summary>
    public static void Crown(IPainter p, in ArtFrame f)
    {
        float k = Medal(p, f, Gold, Tone.Hex("#4A1F7A"), Tone.Hex("#14062B"));
        var gold = f.Fade(Tone.Hex("#FFD56B"));
        var deep = f.Fade(Tone.Hex("#C88A1E"));
        // The dark band goes down first; the gold strip painted after the spikes covers their feet
        // and the band's top, leaving dark from -0.26 to -0.16. The jewels, centred at -0.18,
        // straddle that seam.
        Polygon(p, f, deep, new(-0.38f, -0.26f), new(0.38f, -0.26f), new(0.38f, -0.1f), new(-0.38f, -0.1f));
        Polygon(p, f, gold, new(-0.38f, -0.1f), new(-0.12f, -0.1f), new(-0.32f, 0.24f));
        Polygon(p, f, gold, new(-0.16f, -0.1f), new(0.16f, -0.1f), new(0, 0.32f));
        Polygon(p, f, gold, new(0.12f, -0.1f), new(0.38f, -0.1f), new(0.32f, 0.24f));
        Polygon(p, f, gold, new(-0.38f, -0.16f), new(0.38f, -0.16f), new(0.38f, -0.08f), new(-0.38f, -0.08f));
        foreach (var (x, c) in new[] { (-0.22f, "#FF5E7A"), (0f, "#5FD3FF"), (0.22f, "#7BE0A0") })
            p.Circle(U(f, x, -0.18f), 0.04f * k, f.Fade(Tone.Hex(c)));
        var star = f.Fade(Tone.Hex("#FFF8DC"));
        Sparkle(p, f, -0.32f, 0.3f, 0.09f, star);
        Sparkle(p, f, 0, 0.42f, 0.11f, star);
        Sparkle(p, f, 0.32f, 0.3f, 0.09f, star);
        Gloss(p, f);
    }

    /// <summary>
    /// Takes corners in badge fractions, in order round the shape, and places them through U. The
    /// colour is used as given, so callers fade it first.
    /// </summary>
    private static void Polygon(IPainter p, in ArtFrame f, Color colour, params Vector2[] points)
    {
        var pts = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) pts[i] = U(f, points[i].X, points[i].Y);
        p.Polygon(pts, colour);
    }
}
