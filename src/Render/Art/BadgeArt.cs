/*
 * Registers two drawing functions per achievement row in a table keyed by sprite id, one lit and
 * one locked, and both lead to Draw. Draw paints the coin in layers from back to front, works out
 * the finished colours and stroke width as an Inks value, and hands over to the row's motif. The
 * motifs place their shapes in badge units through small helpers, so they follow the frame's
 * centre and size. No mutable state is shared. What does carry over is the painter's blend mode:
 * code here that switches to additive puts alpha back before the next shape.
 */
using System.Numerics;
using GravityLanes.Game.services;
using GravityLanes.Platform;
using S = GravityLanes.Game.board.Sprites;

namespace GravityLanes.App.Render.Art;

/// <summary>
/// The 21 achievements' badges: a disc of deep space in a metal rim (bronze for the first six, silver
/// to the 13th, gold after), a motif of its own on it. Unlocked, the rim shines, the motif is lit and
/// the badge glows; locked, it is a dim grey coin with its motif in shadow and a small padlock.
/// </summary>
public static class BadgeArt
{
    /// <summary>
    /// A delegate of its own, because the standard Action types can't express the in parameters
    /// that the motif methods take.
    /// </summary>
    private delegate void Motif(IPainter p, in ArtFrame f, in Inks ink);

    /// <summary>The colours a motif draws with: its light, its accent, and the disc behind it (to cut shapes out of).</summary>
    private readonly record struct Inks(Color Light, Color Accent, Color Disc, float Width, bool Lit);

    /// <summary>
    /// The order is the row order: row 1 is the first entry, and Draw looks up row - 1. Metal
    /// changes colour by the same row numbers, so EventHorizon (row 6) is the last bronze and
    /// AntimatterAce (row 13) the last silver. Moving an entry changes both the badge that shows
    /// the motif and the metal around it. A row beyond the end of this array draws nothing.
    /// </summary>
    private static readonly Motif[] Motifs =
    {
        FirstLight, Moonwalker, OrbitKeeper, CometRider, RingedGiant, EventHorizon, BinaryDancer,
        NebulaDrifter, PulsarPilot, StarCluster, WormHoleRunner, DysonArchitect, AntimatterAce, Supernova,
        DarkMatterDiver, GalaxySpinner, QuasarBeacon, CosmicWeb, Magnetar, GreatAttractor, MasterOfSpaces,
    };

    /// <summary>Adds the art of every badge, locked and unlocked, to a table of art by sprite id.</summary>
    public static Dictionary<string, ArtFunction?> AddTo(Dictionary<string, ArtFunction?> art)
    {
        for (int row = 1; row <= AchievementTable.Count; row++)
        {
            // The lambdas capture this copy because a for loop has one variable for all its
            // passes. Capturing row itself would leave every badge asking for the value after the
            // loop, Count + 1.
            int k = row;
            // Assigning through the indexer replaces an entry that already has this id, where Add
            // would throw.
            art[S.Badge(k, unlocked: true)] = (IPainter p, in ArtFrame f) => Draw(p, f, k, lit: true);
            art[S.Badge(k, unlocked: false)] = (IPainter p, in ArtFrame f) => Draw(p, f, k, lit: false);
        }
        // The same dictionary that came in, changed in place, so calls can be chained.
        return art;
    }

    /// <summary>The rim's metal for a row: bronze, silver or gold.</summary>
    public static Color Metal(int row) =>
        row <= 6 ? new Color(0.85f, 0.56f, 0.33f) : row <= 13 ? new Color(0.8f, 0.85f, 0.92f) : new Color(0.98f, 0.78f, 0.3f);

    /// <summary>Badge <paramref name="row"/>, lit or locked.</summary>
    public static void Draw(IPainter p, in ArtFrame f, int row, bool lit)
    {
        // A row without a motif leaves the output untouched: not even an empty coin is drawn.
        if (row < 1 || row > Motifs.Length) return;
        var c = f.Centre;
        float r = f.Radius;
        // Every locked badge gets the same grey, so its row's metal shows only once it is
        // unlocked.
        var metal = lit ? Metal(row) : new Color(0.33f, 0.35f, 0.41f);
        var disc = lit ? new Color(0.05f, 0.07f, 0.18f) : new Color(0.09f, 0.1f, 0.13f);
        if (lit)
        {
            // The halo reaches 1.12 of the radius, past the rim's outer edge at 0.98. It goes
            // first so that the disc and rim cover its inner part and only the fringe outside them
            // stays visible.
            p.Blend = Blend.Additive;
            p.RadialGradient(c, r * 0.8f, r * 1.12f, f.Fade(metal, 0.35f), f.Fade(metal, 0));
            p.Blend = Blend.Alpha;
        }
        // The bright spot of the disc sits up and to the left, at about 130 degrees. The glint on
        // the rim spans 105 to 150 degrees to match, so move both together if the light is to come
        // from elsewhere.
        var focus = f.Unit(-0.25f, 0.3f);
        Span<GradientStop> stops = stackalloc GradientStop[]
        {
            new(0, f.Fade(Tone.Lighten(disc, lit ? 0.18f : 0.06f))),
            new(1, f.Fade(Tone.Darken(disc, 0.4f))),
        };
        // The disc runs to 0.86 and the rim starts at 0.84; the small overlap keeps the background
        // from showing through between them.
        p.SphereGradient(c, r * 0.86f, focus, stops);
        p.Ring(c, r * 0.84f, r * 0.98f, f.Fade(Tone.Darken(metal, 0.15f)));
        p.Ring(c, r * 0.9f, r * 0.94f, f.Fade(Tone.Lighten(metal, lit ? 0.35f : 0.1f), lit ? 0.8f : 0.5f));
        if (lit)
        {
            // A glint on the rim, where the light falls.
            p.Ring(c, r * 0.86f, r * 0.96f, f.Fade(Color.White, 0.45f), 105, 150);
        }
        // Strokes are 6% of the radius but at least 1.2 output pixels, so small badges keep
        // readable lines. The floor takes over below a radius of 20 pixels, since 20 × 0.06 = 1.2.
        float w = MathF.Max(r * 0.06f, 1.2f / p.PixelsPerUnit);
        var light = lit ? Tone.Mix(Color.White, metal, 0.2f) : new Color(0.4f, 0.43f, 0.5f);
        var accent = lit ? metal : new Color(0.3f, 0.32f, 0.38f);
        // The frame's fade is already in these colours. A motif that wants a weaker tone must
        // therefore scale the alpha it was given, as in WithAlpha(ink.Light.A * 0.6f); a plain
        // WithAlpha(0.6f) would discard the fade and the dimming of locked badges.
        var inks = new Inks(f.Fade(light, lit ? 1f : 0.6f), f.Fade(accent, lit ? 1f : 0.6f), f.Fade(Tone.Lighten(disc, 0.08f)), w, lit);
        Motifs[row - 1](p, f, inks);
        // Last, so that it lies over both the motif and the rim.
        if (!lit) Padlock(p, f, metal);
    }

    /// <summary>A small padlock at the foot of a locked badge.</summary>
    private static void Padlock(IPainter p, in ArtFrame f, Color metal)
    {
        float r = f.Radius;
        float w = MathF.Max(r * 0.05f, 1.2f / p.PixelsPerUnit);
        var body = f.Unit(0.56f, -0.6f);
        var ink = f.Fade(Tone.Lighten(metal, 0.35f));
        // The shackle is the upper half of a ring, drawn before the body so that the body covers
        // its ends.
        p.Ring(f.Unit(0.56f, -0.5f), r * 0.1f - w / 2, r * 0.1f + w / 2, ink, 0, 180);
        p.RoundedRect(body, new Vector2(r * 0.34f, r * 0.26f), r * 0.05f, f.RotationDeg, ink);
        // The keyhole has the colour of a locked disc, so it looks like a hole through the lock.
        // Change it along with the disc colour in Draw.
        p.Circle(body, r * 0.035f, f.Fade(new Color(0.09f, 0.1f, 0.13f)));
    }

    // ---- drawing helpers, in the badge's units (-1 to 1 across it) ----

    private static Vector2 U(in ArtFrame f, float x, float y) => f.Unit(x, y);

    /// <summary>Points along an ellipse centred at (cx, cy), turned by <paramref name="turnDeg"/>, from one angle to another.</summary>
    private static void Ellipse(Span<Vector2> pts, in ArtFrame f, float cx, float cy, float rx, float ry, float turnDeg, float fromDeg = 0, float toDeg = 360)
    {
        // The direction of the turn serves as its cosine and sine, used below to rotate each point
        // before the centre is added.
        var turn = CellArt.Dir(turnDeg);
        for (int i = 0; i < pts.Length; i++)
        {
            // Dividing by Length - 1 puts the first and last points exactly on the two end angles,
            // so the span needs at least two points; a single one would give 0/0. The angle is the
            // ellipse's parameter, not the angle seen from its centre: with radii 0.56 and 0.2, 45
            // degrees gives (0.40, 0.14), which is seen at about 20 degrees.
            var d = CellArt.Dir(fromDeg + (toDeg - fromDeg) * i / (pts.Length - 1));
            float x = d.X * rx, y = d.Y * ry;
            pts[i] = U(f, cx + x * turn.X - y * turn.Y, cy + x * turn.Y + y * turn.X);
        }
    }

    private static void EllipseLine(IPainter p, in ArtFrame f, float cx, float cy, float rx, float ry, float turnDeg, float width, Color colour, float fromDeg = 0, float toDeg = 360)
    {
        Span<Vector2> pts = stackalloc Vector2[40];
        Ellipse(pts, f, cx, cy, rx, ry, turnDeg, fromDeg, toDeg);
        // Left open so that a partial arc gets no chord across its ends. A full turn closes by
        // itself, as its first and last points coincide.
        p.Polyline(pts, width, colour, closed: false);
    }

    /// <summary>A star of <paramref name="points"/> points, each point a kite from the centre (the painter fills convex shapes).</summary>
    private static void Star(IPainter p, in ArtFrame f, float cx, float cy, float outer, float inner, int points, Color colour, float turnDeg = 90)
    {
        var c = U(f, cx, cy);
        Span<Vector2> kite = stackalloc Vector2[4];
        float step = 360f / points;
        for (int i = 0; i < points; i++)
        {
            // Each kite runs from the tip to the inner corner half a step on, the centre, and the
            // inner corner half a step back. With 4 points the step is 90, so the tip at 90
            // degrees has its corners at 135 and 45. Neighbouring kites share an edge instead of
            // overlapping, so translucent ink is not laid twice.
            float deg = turnDeg + i * step;
            kite[0] = U(f, cx + outer * CellArt.Dir(deg).X, cy + outer * CellArt.Dir(deg).Y);
            kite[1] = U(f, cx + inner * CellArt.Dir(deg + step / 2).X, cy + inner * CellArt.Dir(deg + step / 2).Y);
            kite[2] = c;
            kite[3] = U(f, cx + inner * CellArt.Dir(deg - step / 2).X, cy + inner * CellArt.Dir(deg - step / 2).Y);
            p.Polygon(kite, colour);
        }
    }

    private static void Dot(IPainter p, in ArtFrame f, float x, float y, float radius, Color colour) =>
        p.Circle(U(f, x, y), f.Radius * radius, colour);

    private static void Glow(IPainter p, in ArtFrame f, in Inks ink, float x, float y, float radius, float strength = 0.5f)
    {
        // Locked badges get no glow, so a motif can call this without checking, but must not rely
        // on it for a shape that has to show when locked.
        if (!ink.Lit) return;
        p.Blend = Blend.Additive;
        p.RadialGradient(U(f, x, y), 0, f.Radius * radius, ink.Accent.WithAlpha(ink.Accent.A * strength), ink.Accent.WithAlpha(0));
        p.Blend = Blend.Alpha;
    }

    /// <summary>
    /// The radius is a fraction of the badge's, while the width is already in the painter's units,
    /// as ink.Width is. The stroke straddles the radius: on a badge of radius 100, 0.27 with width
    /// 3.6 fills 25.2 to 28.8. The inner edge stops at 0 when the stroke is wider than the circle.
    /// </summary>
    private static void Circle(IPainter p, in ArtFrame f, float x, float y, float radius, float width, Color colour, float from = 0, float to = 360) =>
        p.Ring(U(f, x, y), MathF.Max(f.Radius * radius - width / 2, 0), f.Radius * radius + width / 2, colour, from, to);

    // ---- the motifs ----

    /// <summary>Space 10: the first star, a four-pointed sparkle.</summary>
    private static void FirstLight(IPainter p, in ArtFrame f, in Inks ink)
    {
        Glow(p, f, ink, 0, 0, 0.55f, 0.6f);
        Star(p, f, 0, 0, 0.5f, 0.1f, 4, ink.Light);
        Star(p, f, 0.3f, 0.3f, 0.12f, 0.03f, 4, ink.Accent);
    }

    /// <summary>Space 20: a full moon with its craters.</summary>
    private static void Moonwalker(IPainter p, in ArtFrame f, in Inks ink)
    {
        Glow(p, f, ink, 0, 0, 0.6f, 0.35f);
        Dot(p, f, 0, 0, 0.42f, ink.Light);
        var crater = Tone.Mix(ink.Light, ink.Disc, 0.35f);
        Dot(p, f, -0.14f, 0.12f, 0.11f, crater);
        Dot(p, f, 0.16f, -0.14f, 0.08f, crater);
        Dot(p, f, 0.12f, 0.2f, 0.05f, crater);
        Dot(p, f, -0.1f, -0.22f, 0.05f, crater);
    }

    /// <summary>Space 30: a planet with a moon on its orbit.</summary>
    private static void OrbitKeeper(IPainter p, in ArtFrame f, in Inks ink)
    {
        EllipseLine(p, f, 0, 0, 0.56f, 0.2f, 20, ink.Width * 0.7f, ink.Light.WithAlpha(ink.Light.A * 0.7f));
        Dot(p, f, 0, 0, 0.24f, ink.Accent);
        Dot(p, f, -0.06f, 0.06f, 0.12f, Tone.Lighten(ink.Accent, 0.3f));
        var moon = CellArt.Dir(20);
        // Comes to about (0.47, 0.20), slightly inside the right-hand end of the orbit, where the
        // moon's radius of 0.08 still covers the line. The offsets are set by hand, so a change to
        // the ellipse above does not move the moon.
        Dot(p, f, 0.56f * moon.X * 0.7f + 0.1f, 0.36f * moon.Y + 0.08f, 0.08f, ink.Light);
    }

    /// <summary>Space 40: a comet and its tail.</summary>
    private static void CometRider(IPainter p, in ArtFrame f, in Inks ink)
    {
        // The tail goes first because the head, drawn last, hides its blunt end: both corners
        // there lie about 0.1 from the head's centre, within its radius of 0.14.
        Span<Vector2> tail = stackalloc Vector2[] { U(f, 0.34f, 0.2f), U(f, 0.2f, 0.34f), U(f, -0.5f, -0.5f) };
        p.Polygon(tail, ink.Accent.WithAlpha(ink.Accent.A * 0.55f));
        p.Line(U(f, 0.22f, 0.22f), U(f, -0.44f, -0.2f), ink.Width * 0.6f, ink.Light.WithAlpha(ink.Light.A * 0.6f));
        p.Line(U(f, 0.22f, 0.22f), U(f, -0.2f, -0.44f), ink.Width * 0.6f, ink.Light.WithAlpha(ink.Light.A * 0.6f));
        Glow(p, f, ink, 0.28f, 0.28f, 0.3f, 0.8f);
        Dot(p, f, 0.28f, 0.28f, 0.14f, ink.Light);
    }

    /// <summary>Space 50: a ringed giant, its ring passing behind and in front.</summary>
    private static void RingedGiant(IPainter p, in ArtFrame f, in Inks ink)
    {
        // The far half of the ring comes before the planet and the near half after it; that order
        // alone makes the ring pass behind and in front.
        EllipseLine(p, f, 0, 0, 0.58f, 0.16f, 15, ink.Width * 1.3f, ink.Light, 0, 180);
        Dot(p, f, 0, 0, 0.3f, ink.Accent);
        Circle(p, f, 0, 0, 0.3f, ink.Width * 0.5f, Tone.Lighten(ink.Accent, 0.35f), 60, 200);
        EllipseLine(p, f, 0, 0, 0.58f, 0.16f, 15, ink.Width * 1.3f, ink.Light, 180, 360);
    }

    /// <summary>Space 100: a black hole in its accretion disc.</summary>
    private static void EventHorizon(IPainter p, in ArtFrame f, in Inks ink)
    {
        Glow(p, f, ink, 0, 0, 0.6f, 0.6f);
        EllipseLine(p, f, 0, 0, 0.56f, 0.2f, -12, ink.Width * 1.6f, ink.Accent);
        // Black takes the alpha of the light ink, so the hole fades with the rest of the badge.
        Dot(p, f, 0, 0, 0.26f, new Color(0, 0, 0, ink.Light.A));
        Circle(p, f, 0, 0, 0.27f, ink.Width * 0.6f, ink.Light);
        // The hole has just covered the middle of the accretion disc, so the near half is laid
        // over it again.
        EllipseLine(p, f, 0, 0, 0.56f, 0.2f, -12, ink.Width * 1.6f, ink.Accent, 180, 360);
    }

    /// <summary>Space 150: two stars round each other.</summary>
    private static void BinaryDancer(IPainter p, in ArtFrame f, in Inks ink)
    {
        EllipseLine(p, f, 0, 0, 0.46f, 0.3f, 30, ink.Width * 0.6f, ink.Light.WithAlpha(ink.Light.A * 0.55f));
        Glow(p, f, ink, -0.34f, -0.12f, 0.32f, 0.7f);
        Dot(p, f, -0.34f, -0.12f, 0.16f, ink.Light);
        Dot(p, f, 0.36f, 0.16f, 0.11f, ink.Accent);
    }

    /// <summary>Space 200: a drifting nebula with stars in it.</summary>
    private static void NebulaDrifter(IPainter p, in ArtFrame f, in Inks ink)
    {
        float r = f.Radius;
        p.Blend = Blend.Additive;
        // The clouds are painted directly and not through Glow, which would skip them on a locked
        // badge and leave only the stars.
        foreach (var (x, y, size, a) in new[] { (-0.16f, 0.1f, 0.42f, 0.55f), (0.2f, -0.08f, 0.36f, 0.45f), (0.04f, 0.26f, 0.26f, 0.4f) })
            p.RadialGradient(U(f, x, y), 0, r * size, ink.Accent.WithAlpha(ink.Accent.A * a), ink.Accent.WithAlpha(0));
        p.Blend = Blend.Alpha;
        Star(p, f, -0.2f, 0.16f, 0.14f, 0.035f, 4, ink.Light);
        Dot(p, f, 0.24f, -0.1f, 0.05f, ink.Light);
        Dot(p, f, 0.1f, 0.36f, 0.035f, ink.Light);
    }

    /// <summary>Space 250: a pulsar and its two beams.</summary>
    private static void PulsarPilot(IPainter p, in ArtFrame f, in Inks ink)
    {
        // One buffer, allocated before the loop, since stack memory taken inside it would not be
        // released until the method returns. Multiplying both coordinates by side mirrors the
        // second beam through the centre.
        Span<Vector2> beam = stackalloc Vector2[3];
        foreach (float side in new[] { 1f, -1f })
        {
            beam[0] = U(f, 0, 0);
            beam[1] = U(f, side * 0.2f, side * 0.62f);
            beam[2] = U(f, side * 0.38f, side * 0.52f);
            p.Polygon(beam, ink.Accent.WithAlpha(ink.Accent.A * 0.7f));
        }
        Circle(p, f, 0, 0, 0.22f, ink.Width * 0.5f, ink.Light.WithAlpha(ink.Light.A * 0.6f));
        Glow(p, f, ink, 0, 0, 0.3f, 0.9f);
        Dot(p, f, 0, 0, 0.12f, ink.Light);
    }

    /// <summary>Space 300: a cluster of stars.</summary>
    private static void StarCluster(IPainter p, in ArtFrame f, in Inks ink)
    {
        Glow(p, f, ink, 0, 0, 0.55f, 0.4f);
        // Only sizes above 0.07 take the light ink, which picks out the two largest stars, 0.1 and
        // 0.08; the rest are in the accent.
        foreach (var (x, y, size) in new[]
        {
            (0f, 0f, 0.1f), (-0.22f, 0.12f, 0.07f), (0.2f, 0.18f, 0.08f), (0.1f, -0.24f, 0.07f), (-0.16f, -0.2f, 0.06f),
            (0.34f, -0.04f, 0.05f), (-0.36f, -0.04f, 0.05f), (0.02f, 0.36f, 0.05f), (-0.02f, -0.42f, 0.04f), (0.3f, 0.36f, 0.04f),
        })
            Dot(p, f, x, y, size, size > 0.07f ? ink.Light : ink.Accent);
    }

    /// <summary>Space 350: the spiral of a worm hole.</summary>
    private static void WormHoleRunner(IPainter p, in ArtFrame f, in Inks ink)
    {
        Span<Vector2> pts = stackalloc Vector2[60];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i / (float)(pts.Length - 1);
            // 900 degrees make two and a half turns, from just above the centre to the bottom at
            // radius 0.54, with 0.2 between one turn and the next.
            var d = CellArt.Dir(90 + 900 * t);
            float radius = 0.04f + 0.5f * t;
            pts[i] = U(f, radius * d.X, radius * d.Y);
        }
        p.Polyline(pts, ink.Width, ink.Accent, closed: false);
        Dot(p, f, 0, 0, 0.06f, ink.Light);
    }

    /// <summary>Space 400: a Dyson sphere's lattice.</summary>
    private static void DysonArchitect(IPainter p, in ArtFrame f, in Inks ink)
    {
        Glow(p, f, ink, 0, 0, 0.3f, 0.8f);
        Dot(p, f, 0, 0, 0.14f, ink.Accent);
        Circle(p, f, 0, 0, 0.44f, ink.Width, ink.Light);
        // Both ellipses share the 0.44 of the outer circle on their long axis, so the lattice
        // touches the outline at the top, bottom and sides. Resize the three together.
        EllipseLine(p, f, 0, 0, 0.2f, 0.44f, 0, ink.Width * 0.7f, ink.Light);
        EllipseLine(p, f, 0, 0, 0.44f, 0.16f, 0, ink.Width * 0.7f, ink.Light);
        p.Line(U(f, 0, -0.44f), U(f, 0, 0.44f), ink.Width * 0.7f, ink.Light);
    }

    /// <summary>Space 450: antimatter's hexagonal shield.</summary>
    private static void AntimatterAce(IPainter p, in ArtFrame f, in Inks ink)
    {
        Span<Vector2> hex = stackalloc Vector2[6];
        foreach (var (size, colour, width) in new[] { (0.46f, ink.Light, 1f), (0.26f, ink.Accent, 0.8f) })
        {
            for (int i = 0; i < 6; i++)
            {
                var d = CellArt.Dir(90 + 60 * i);
                hex[i] = U(f, size * d.X, size * d.Y);
            }
            // Closed, unlike the ellipses: the corners run from 90 to 390 degrees and the first is
            // not repeated.
            p.Polyline(hex, ink.Width * width, colour, closed: true);
        }
        Dot(p, f, 0, 0, 0.08f, ink.Light);
    }

    /// <summary>Space 500: a supernova's burst.</summary>
    private static void Supernova(IPainter p, in ArtFrame f, in Inks ink)
    {
        Glow(p, f, ink, 0, 0, 0.62f, 0.7f);
        for (int i = 0; i < 12; i++)
        {
            // Starting at 15 degrees keeps the twelve rays off the axes. Even ones are longer,
            // thicker and light, odd ones shorter and in the accent.
            var d = CellArt.Dir(15 + 30 * i);
            float reach = i % 2 == 0 ? 0.56f : 0.4f;
            p.Line(U(f, 0.18f * d.X, 0.18f * d.Y), U(f, reach * d.X, reach * d.Y), ink.Width * (i % 2 == 0 ? 0.9f : 0.6f), i % 2 == 0 ? ink.Light : ink.Accent);
        }
        Dot(p, f, 0, 0, 0.16f, ink.Light);
    }

    /// <summary>Space 550: the swirl of dark matter.</summary>
    private static void DarkMatterDiver(IPainter p, in ArtFrame f, in Inks ink)
    {
        for (int i = 0; i < 3; i++)
        {
            float size = 0.2f + 0.14f * i;
            // Each arc covers 240 degrees and starts 70 further round than the one before: 40 to
            // 280, 110 to 350, 180 to 420. The shifted centres and thinning strokes add to the
            // swirl.
            Circle(p, f, 0.04f * i, -0.03f * i, size, ink.Width * (1 - 0.2f * i), i == 1 ? ink.Accent : ink.Light, 40 + 70 * i, 280 + 70 * i);
        }
        Dot(p, f, 0, 0, 0.07f, ink.Accent);
    }

    /// <summary>Space 600: a spiral galaxy of two arms.</summary>
    private static void GalaxySpinner(IPainter p, in ArtFrame f, in Inks ink)
    {
        Glow(p, f, ink, 0, 0, 0.4f, 0.8f);
        Span<Vector2> arm = stackalloc Vector2[30];
        foreach (float start in new[] { 0f, 180f })
        {
            for (int i = 0; i < arm.Length; i++)
            {
                float t = i / (float)(arm.Length - 1);
                var d = CellArt.Dir(start + 260 * t);
                float radius = 0.08f + 0.46f * t;
                // Flattening the height by 0.75 tilts the spiral. The second arm starts 180
                // degrees round, so it is the first one turned half a circle.
                arm[i] = U(f, radius * d.X, radius * d.Y * 0.75f);
            }
            p.Polyline(arm, ink.Width * 0.9f, ink.Accent, closed: false);
        }
        Dot(p, f, 0, 0, 0.12f, ink.Light);
    }

    /// <summary>Space 650: a quasar with its jets.</summary>
    private static void QuasarBeacon(IPainter p, in ArtFrame f, in Inks ink)
    {
        p.Line(U(f, 0, -0.6f), U(f, 0, 0.6f), ink.Width * 0.8f, ink.Light);
        Span<Vector2> jet = stackalloc Vector2[3];
        foreach (float side in new[] { 1f, -1f })
        {
            // The jets begin at 0.12, just clear of the disc's half-height of 0.11, and widen
            // outwards.
            jet[0] = U(f, 0, side * 0.12f);
            jet[1] = U(f, 0.1f, side * 0.5f);
            jet[2] = U(f, -0.1f, side * 0.5f);
            p.Polygon(jet, ink.Accent.WithAlpha(ink.Accent.A * 0.6f));
        }
        EllipseLine(p, f, 0, 0, 0.36f, 0.11f, 0, ink.Width * 1.2f, ink.Accent);
        Glow(p, f, ink, 0, 0, 0.26f, 0.9f);
        Dot(p, f, 0, 0, 0.11f, ink.Light);
    }

    /// <summary>Space 700: the cosmic web, nodes joined by threads.</summary>
    private static void CosmicWeb(IPainter p, in ArtFrame f, in Inks ink)
    {
        var nodes = new (float x, float y)[] { (0, 0), (-0.38f, 0.2f), (0.34f, 0.3f), (0.4f, -0.22f), (-0.3f, -0.34f), (0.04f, 0.46f), (0.02f, -0.46f) };
        // Pairs of indexes into nodes, so inserting or reordering nodes means renumbering these.
        // The threads are drawn first and the dots then cover their ends.
        var links = new (int a, int b)[] { (0, 1), (0, 2), (0, 3), (0, 4), (1, 5), (2, 5), (3, 6), (4, 6), (1, 4), (2, 3) };
        foreach (var (a, b) in links)
            p.Line(U(f, nodes[a].x, nodes[a].y), U(f, nodes[b].x, nodes[b].y), ink.Width * 0.5f, ink.Accent.WithAlpha(ink.Accent.A * 0.75f));
        for (int i = 0; i < nodes.Length; i++) Dot(p, f, nodes[i].x, nodes[i].y, i == 0 ? 0.1f : 0.06f, ink.Light);
    }

    /// <summary>Space 750: a magnetar in the loops of its field.</summary>
    private static void Magnetar(IPainter p, in ArtFrame f, in Inks ink)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            // Each loop's centre is as far from the middle as its half-width, so loops on both
            // sides meet in the star at the centre.
            EllipseLine(p, f, side * 0.26f, 0, 0.26f, 0.36f, 0, ink.Width * 0.7f, ink.Accent);
            EllipseLine(p, f, side * 0.16f, 0, 0.16f, 0.2f, 0, ink.Width * 0.6f, ink.Light.WithAlpha(ink.Light.A * 0.6f));
        }
        Glow(p, f, ink, 0, 0, 0.24f, 0.9f);
        Dot(p, f, 0, 0, 0.1f, ink.Light);
    }

    /// <summary>Space 800: rings drawn in to one point.</summary>
    private static void GreatAttractor(IPainter p, in ArtFrame f, in Inks ink)
    {
        for (int i = 0; i < 3; i++) Circle(p, f, 0, 0, 0.18f + 0.14f * i, ink.Width * 0.5f, ink.Light.WithAlpha(ink.Light.A * (0.9f - 0.25f * i)));
        Span<Vector2> head = stackalloc Vector2[3];
        for (int i = 0; i < 4; i++)
        {
            var d = CellArt.Dir(45 + 90 * i);
            // The direction turned by 90 degrees, used to spread the arrowhead's base to either
            // side. The tip is at 0.26 and the base at 0.42, so the arrows point inwards, with the
            // shaft behind them out to 0.6.
            var n = new Vector2(-d.Y, d.X);
            head[0] = U(f, 0.26f * d.X, 0.26f * d.Y);
            head[1] = U(f, 0.42f * d.X + 0.09f * n.X, 0.42f * d.Y + 0.09f * n.Y);
            head[2] = U(f, 0.42f * d.X - 0.09f * n.X, 0.42f * d.Y - 0.09f * n.Y);
            p.Polygon(head, ink.Accent);
            p.Line(U(f, 0.42f * d.X, 0.42f * d.Y), U(f, 0.6f * d.X, 0.6f * d.Y), ink.Width * 0.7f, ink.Accent);
        }
        Dot(p, f, 0, 0, 0.08f, ink.Light);
    }

    /// <summary>Space 850: the master's star in a ring, two small stars beside it.</summary>
    private static void MasterOfSpaces(IPainter p, in ArtFrame f, in Inks ink)
    {
        Glow(p, f, ink, 0, 0.02f, 0.6f, 0.6f);
        Circle(p, f, 0, 0, 0.56f, ink.Width * 0.6f, ink.Accent.WithAlpha(ink.Accent.A * 0.8f));
        Star(p, f, 0, 0.02f, 0.44f, 0.18f, 5, ink.Light);
        // The small stars lie about 0.556 from the centre, practically on the ring of 0.56, and
        // cover it because they are drawn later.
        Star(p, f, -0.44f, 0.34f, 0.1f, 0.03f, 4, ink.Accent);
        Star(p, f, 0.44f, 0.34f, 0.1f, 0.03f, 4, ink.Accent);
    }
}
