using System.Numerics;
using GravityLanes.Game.flow;
using GravityLanes.App.Render;
using GravityLanes.App.Render.Art;
using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Platform;
using GravityLanes.Tests.Board;
using GravityLanes.Tests.Flow;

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
        float s = LevelCreator.RestingScales[Tables.BuiltIn.Row(level).Record[..2]];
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

    /// <summary>
    /// Every look the game gives a ring in play, and where it was seen: the rings of a few boards as they
    /// start (empty, under a planet, a black hole or a white hole), then frame by frame while each board's
    /// stored solution is played out.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<(string Where, Vector2 Size, Color Colour)>> Looks = new(LooksInPlay);

    private static IReadOnlyList<(string, Vector2, Color)> LooksInPlay()
    {
        var looks = new Dictionary<(Vector2, Color), string>();
        foreach (int level in new[] { 1, 5, 43, 45 })   // a ring to cover; and one under a planet, a black hole, a white hole
        {
            var play = Play.At(level);
            void See(string when)
            {
                var board = play.World.Board!;
                for (int i = 0; i < board.RingCodes.Count; i++)
                {
                    var ring = board.RingsRoot!.GetChild(i);
                    looks.TryAdd((ring.Size, ring.Image!.Color), $"level {level}, ring {board.RingCodes[i]} {when}");
                }
            }
            See("at rest");
            foreach (var step in Play.Steps(level))
            {
                play.Do($"tap {step[..2]}; tap {step.Substring(2, 2)}");
                for (int f = 0; f < 600 && (f == 0 || play.World.Busy); f++)
                {
                    play.Frames(1);
                    See($"{f + 1} frames into {step[..4]}");
                }
            }
        }
        return looks.Select(l => (l.Value, l.Key.Item1, l.Key.Item2)).ToList();
    }

    [Fact]
    public void Every_ring_on_a_full_board_stays_inside_its_own_cell()
    {
        var looks = Looks.Value;
        Assert.True(looks.Select(l => l.Size).Distinct().Count() > 3, "play showed the rings in hardly any sizes");
        var b = AtRest(609);   // six by six, at its smallest resting scale
        foreach (var code in b.Board.RingCodes)
        {
            var ring = b.Ring(code);
            var (centre, scale) = Placed(b.Cell(code));
            float half = b.Cell(code).Size.X / 2 * scale;
            foreach (var (look, size, colour) in looks)
            {
                ring.Size = size;
                ring.Image!.Color = colour;
                var p = Draw(ring, 1.3);
                Assert.True(p.DrewAnything(), $"the look of {look} drew nothing on {code}");
                Assert.All(p.Vertices.Where(v => v.Colour.A > 0.01f), v =>
                    Assert.True(Vector2.Distance(v.Position, centre) <= half, $"the look of {look} on {code} reaches {Vector2.Distance(v.Position, centre):0.0} from the centre of a cell {half:0.0} across"));
            }
        }
    }

    [Theory]
    [InlineData(5)]    // a planet starts on a ring
    [InlineData(43)]   // a black hole
    [InlineData(45)]   // a white hole
    public void An_empty_ring_is_a_dashed_target_and_a_covered_one_a_whole_ring_even_in_the_same_colour(int level)
    {
        var b = AtRest(level);
        var covered = b.Board.RingCodes.Where(code => b.Board.Pieces.Any(piece => piece.Tag == code)).ToList();
        Assert.NotEmpty(covered);
        Assert.NotEqual(covered.Count, b.Board.RingCodes.Count);
        foreach (var code in b.Board.RingCodes)
        {
            // One colour for every look: only the shape can tell them apart.
            var p = Draw(LoneRing(b.Ring(code).Size.X, Color.White));
            float outline = p.Coverage(Vector2.Zero, CellHalf * 0.5f, CellHalf, minAlpha: 0.5f);
            float heart = p.AlphaAt(Vector2.Zero);
            if (covered.Contains(code))
            {
                Assert.True(outline > 0.97f, $"the covered ring on {code} is broken: drawn in {outline:P0} of directions");
                Assert.True(heart < 0.1f, $"the covered ring on {code} still marks its centre");
            }
            else
            {
                Assert.InRange(outline, 0.3f, 0.75f);
                Assert.True(heart > 0.5f, $"the empty ring on {code} has no mark at its centre");
            }
        }
    }

    [Fact]
    public void A_ring_draws_in_and_closes_up_smoothly_while_a_piece_glides_onto_it()
    {
        var play = Play.At(1);   // the black hole on 33 goes onto the ring on 22
        var ring = play.World.Board!.RingsRoot!.GetChild(0);
        var radii = new List<float>();
        var outlines = new List<float>();
        void See()
        {
            var p = Draw(LoneRing(ring.Size.X, ring.Image!.Color));
            radii.Add(p.Vertices.Where(v => v.Colour.A >= 0.5f).Max(v => v.Position.Length()));
            outlines.Add(p.Coverage(Vector2.Zero, CellHalf * 0.5f, CellHalf, minAlpha: 0.5f, directions: 90));
        }
        See();
        play.Do("tap 33; tap 22");
        for (int f = 0; f < 600 && (f == 0 || play.World.Busy); f++)
        {
            play.Frames(1);
            See();
        }
        float shrink = radii[0] - radii[^1];
        Assert.True(shrink > 3, "a covered ring is no smaller than an empty one");
        Assert.True(outlines[^1] > 0.97f, "the ring did not close up");
        for (int i = 1; i < radii.Count; i++)
        {
            Assert.InRange(radii[i], radii[i - 1] - shrink / 3, radii[i - 1] + 0.01f);
            Assert.True(outlines[i] >= outlines[i - 1] - 1.5f / 90, $"the outline opened up again {i} frames in");
        }
        Assert.True(radii.Distinct().Count() >= 5, "the ring jumped to its covered look instead of drawing in");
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
