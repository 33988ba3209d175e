using System.Numerics;
using GravityLanes.App.Render;
using GravityLanes.App.Render.Art;
using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Platform;
using GravityLanes.Tests.Board;

namespace GravityLanes.Tests.Render;

/// <summary>How the board reads to a player: targets, covered rings, worm holes under pieces, the glass over the stars.</summary>
public class BoardArtTests
{
    private static readonly ArtTheme Theme = ArtTheme.Default(0);
    private static readonly float CellHalf = BoardContent.CellSize / 2;

    /// <summary>A table level after its first frame, pinned at its own resting scale (boards built by other tests overwrite the shared one).</summary>
    private static BuiltBoard AtRest(int level)
    {
        var b = BuiltBoard.Started(level);
        float s = LevelCreator.screenpos[Tables.BuiltIn.Row(level).Record[..2]];
        b.Scene.Tags.First("Player")!.LocalScale = new Vector3(s, s, 1);
        return b;
    }

    private static (Vector2 centre, float scale) Placed(SceneObject obj) =>
        (Vector2.Transform(Vector2.Zero, obj.WorldMatrix), new Vector2(obj.WorldMatrix.M11, obj.WorldMatrix.M12).Length());

    private static RecordingPainter Draw(SceneObject obj, double time = 0)
    {
        var p = new RecordingPainter();
        new SceneRenderer().DrawObject(p, obj, Theme with { Time = time });
        return p;
    }

    /// <summary>A lone ring on a cell-sized spot at the origin, at scale 1.</summary>
    private static SceneObject LoneRing(float size, Color colour)
    {
        var ring = new Scene().Create("Ring");
        ring.Size = new Vector2(size, size);
        ring.Image = new SceneImage { Sprite = Sprites.Ring, Color = colour };
        return ring;
    }

    private static readonly Color Magnet = Theme.Magnet;

    /// <summary>The looks the board gives a ring: empty, covered by each kind of piece, and half way through a glide.</summary>
    public static TheoryData<string, float, Color> RingLooks => new()
    {
        { "empty", 200, Magnet.WithAlpha(0.3f) },
        { "under a planet", 155, Color.White },
        { "under a black hole", 155, Magnet },
        { "under a white hole", 160, Magnet },
        { "half way", 177.5f, Color.Lerp(Magnet.WithAlpha(0.3f), Magnet, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(RingLooks))]
    public void Every_ring_on_a_full_board_stays_inside_its_own_cell(string look, float size, Color colour)
    {
        var b = AtRest(609);   // six by six, at its smallest resting scale
        foreach (var code in b.Board.finishMoves)
        {
            var ring = b.Ring(code);
            ring.Size = new Vector2(size, size);
            ring.Image!.Color = colour;
            var (centre, scale) = Placed(b.Cell(code));
            var p = Draw(ring, 1.3);
            Assert.True(p.DrewAnything(), $"{look} ring on {code} drew nothing");
            float half = b.Cell(code).Size.X / 2 * scale;
            Assert.All(p.Vertices.Where(v => v.Colour.a > 0.01f), v =>
                Assert.True(Vector2.Distance(v.Position, centre) <= half, $"{look} ring on {code} reaches {Vector2.Distance(v.Position, centre):0.0} from the centre of a cell {half:0.0} across"));
        }
    }

    [Theory]
    [InlineData(200f, false)]
    [InlineData(155f, true)]
    [InlineData(160f, true)]
    public void An_empty_ring_is_a_dashed_target_and_a_covered_one_a_whole_ring_even_in_the_same_colour(float size, bool covered)
    {
        // One colour for every look: only the shape can tell them apart.
        var p = Draw(LoneRing(size, Color.White));
        float outline = p.Coverage(Vector2.Zero, CellHalf * 0.5f, CellHalf, minAlpha: 0.5f);
        float heart = p.AlphaAt(Vector2.Zero);
        if (covered)
        {
            Assert.True(outline > 0.97f, $"a covered ring is broken: drawn in {outline:P0} of directions");
            Assert.True(heart < 0.1f, "a covered ring still marks its centre");
        }
        else
        {
            Assert.InRange(outline, 0.3f, 0.75f);
            Assert.True(heart > 0.5f, "an empty ring has no mark at its centre");
        }
    }

    [Fact]
    public void A_ring_draws_in_and_closes_up_smoothly_while_a_piece_glides_onto_it()
    {
        var off = Magnet.WithAlpha(0.3f);
        float lastRadius = float.MaxValue, lastOutline = 0, firstRadius = 0;
        for (float t = 0; t <= 1.0001f; t += 1 / 30f)
        {
            var p = Draw(LoneRing(200 - 45 * t, Color.Lerp(off, Color.White, t)));
            float radius = p.Vertices.Where(v => v.Colour.a >= 0.5f).Max(v => v.Position.Length());
            float outline = p.Coverage(Vector2.Zero, CellHalf * 0.5f, CellHalf, minAlpha: 0.5f, directions: 90);
            if (t == 0) firstRadius = radius;
            else
            {
                Assert.InRange(radius, lastRadius - 1f, lastRadius + 0.01f);
                Assert.True(outline >= lastOutline - 1.5f / 90, $"the outline opened up again at {t:0.00}");
            }
            lastRadius = radius;
            lastOutline = outline;
        }
        Assert.True(lastRadius < firstRadius - 3, "a covered ring is no smaller than an empty one");
    }

    [Theory]
    [InlineData("12", 0.0, true)]    // worm-hole ends, each with a planet in it
    [InlineData("32", 0.0, true)]
    [InlineData("12", 2.9, true)]    // the spiral has turned
    [InlineData("11", 0.0, false)]   // a plain cell with a planet on it draws nothing there
    public void A_worm_hole_end_still_shows_around_a_piece_sitting_in_it(string code, double time, bool shows)
    {
        var b = AtRest(190);
        var cell = b.Cell(code);
        Assert.Contains(b.On(code), o => o.Name.StartsWith("Black"));
        var (centre, scale) = Placed(cell);
        var p = Draw(cell, time);
        // Light marks between the largest piece body and the cell's edge.
        float around = p.Coverage(centre, (BoardContent.PieceSize / 2 + 1) * scale, (CellHalf - 2) * scale, minAlpha: 0.4f, minLuma: 0.4f);
        if (shows) Assert.True(around > 0.3f, $"the worm hole shows in only {around:P0} of directions around the piece");
        else Assert.Equal(0f, around);
    }

    [Theory]
    [InlineData(Sprites.Cell)]
    [InlineData(Sprites.WormCell)]
    [InlineData(Sprites.SwitchCell)]
    [InlineData(Sprites.ShieldCell)]
    [InlineData(Sprites.DarkCell)]
    public void Cells_are_glass_dark_enough_to_keep_the_stars_behind_the_board(string sprite)
    {
        var cell = new Scene().Create("Cell");
        cell.Size = new Vector2(BoardContent.CellSize, BoardContent.CellSize);
        cell.Image = new SceneImage { Sprite = sprite };
        var p = Draw(cell);
        foreach (var (u, v) in new[] { (0f, 0f), (0.6f, 0.6f), (-0.7f, 0.1f), (0.2f, -0.85f), (0.9f, 0f) })
        {
            float a = p.AlphaAt(new Vector2(u, v) * CellHalf);
            Assert.True(a >= 0.9f, $"{sprite} lets {1 - a:P0} of a star through at ({u}, {v})");
        }
    }

    [Fact]
    public void A_lit_piece_glows_about_its_own_cell_and_not_over_its_neighbours()
    {
        var b = AtRest(43);   // a black hole starts on a ring
        var piece = b.Piece("Attract0At");
        var glow = piece.GetChild(0).GetChild(0);
        var (centre, scale) = Placed(piece);
        var p = Draw(glow, 1.0);
        Assert.True(p.DrewAnything(0.05f), "the glow is out");
        // Past half a pitch from the piece lies the next cell.
        float reach = CellGeometry.Pitch / 2 * scale;
        Assert.Equal(0f, p.Coverage(centre, reach + 0.5f, reach + 12 * scale, minAlpha: 0.02f));
    }
}
