/*
 * Checks the scene renderer's output as geometry and text instead of pixels. Most tests build a
 * small scene or a whole board, draw it into a RecordingPainter, and then ask the recorder for
 * bounds, opacity, colours or texts. Animated art is a function of time: a trigger is fired on the
 * scene's clock, and the theme's Time is then set to that clock's RealTime plus an offset, so no
 * test has to wait or step frames to reach a moment. A few tests skip the drawing and check
 * helpers directly, such as planet hues, the level label and the splitting of text into font runs.
 */
using System.Numerics;
using System.Reflection;
using GravityLanes.Game.flow;
using GravityLanes.App.Render;
using GravityLanes.App.Render.Art;
using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Platform;
using GravityLanes.Tests.Board;

namespace GravityLanes.Tests.Render;

/// <summary>
/// What counts as drawn depends on the alpha limit a test passes. The recorder's default of 0.01
/// ignores near-invisible vertices, 0.0001 is used where even a faint remainder must fail, and 0.02
/// where a glow must be clearly on or off.
/// </summary>
public class SceneRendererTests
{
    /// <summary>
    /// Shared by the tests, which vary it only through "with"; that makes a copy, so a Time set in
    /// one test does not reach another.
    /// </summary>
    private static readonly ArtTheme Theme = ArtTheme.Default(0);

    /// <summary>
    /// Reflection picks the public string constants of Sprites, so a newly added constant is tested
    /// without touching this list. Badge ids come from a method instead of constants and are added
    /// by hand: both variants for each number from 1 to the achievement count.
    /// </summary>
    public static IEnumerable<object[]> SpriteIds() =>
        typeof(Sprites).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Concat(Enumerable.Range(1, Game.services.AchievementTable.Count).SelectMany(k => new[] { Sprites.Badge(k, true), Sprites.Badge(k, false) }))
            .Select(id => new object[] { id });

    /// <summary>
    /// Looks only for an entry in the art table; whether that art draws sensibly is the job of the
    /// placement test below, which runs over the same ids.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpriteIds))]
    public void Every_sprite_the_game_names_has_art(string sprite) =>
        Assert.True(SceneRenderer.Art.ContainsKey(sprite), $"no art for '{sprite}'");

    /// <summary>
    /// An object with the sprite, under a parent that moves, turns and scales it, posed the way the
    /// game shows it (lines laid out, triggers fired just now).
    /// </summary>
    private static (Scene scene, SceneObject obj, Vector2 at, float halfExtent) Posed(string sprite)
    {
        // The parent's name matters for planets and glows, because planet art reads its index from
        // a name such as "Black4". Other sprites get a neutral parent.
        var scene = new Scene();
        var parent = scene.Create(sprite.StartsWith("planet") || sprite == Sprites.Glow ? "Black4" : "Parent");
        parent.LocalPosition = new Vector3(300, -200, 0);
        parent.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var obj = scene.Create("Thing", parent);
        obj.LocalPosition = new Vector3(80, 40, 0);
        obj.Size = new Vector2(160, 160);
        obj.Image = new SceneImage { Sprite = sprite, Color = Color.White };
        // Lines are long and thin, so their half extent comes from the width: 300 / 2 * 0.5 = 75,
        // against 160 / 2 * 0.5 = 40 for the rest.
        if (sprite.StartsWith("line.")) obj.Size = new Vector2(300, 40);
        // These sprites show only after their trigger, so it is fired here, and the caller must
        // draw at a time slightly after the scene clock's RealTime to see them.
        if (sprite == Sprites.Glow) obj.Animator.SetTrigger("glow");
        if (sprite == Sprites.Click) obj.Animator.SetTrigger("ClickAnim");
        if (sprite == Sprites.Burst) obj.Animator.SetTrigger(Game.flow.PlayerFeedback.BurstTrigger);
        // The expected world position, worked out by hand: the child's offset (80, 40) is halved
        // by the parent's scale and added to (300, -200), giving (340, -180).
        var at = new Vector2(300 + 40, -200 + 20);
        float half = MathF.Max(obj.Size.X, obj.Size.Y) / 2 * 0.5f;
        return (scene, obj, at, half);
    }

    [Theory]
    [MemberData(nameof(SpriteIds))]
    public void Each_sprite_is_drawn_where_its_object_stands_and_about_its_size(string sprite)
    {
        var (scene, obj, at, half) = Posed(sprite);
        var p = new RecordingPainter();
        // 0.2 past the trigger puts the glow, click and burst in mid-play; at the very moment of
        // its trigger a glow is still invisible.
        new SceneRenderer().DrawObject(p, obj, Theme with { Time = scene.Clock.RealTime + 0.2 });
        if (sprite == Sprites.VoidCell)
        {
            Assert.False(p.DrewAnything());
            return;
        }
        // Has to come before Bounds, which returns its inverted starting values when no vertex is
        // visible.
        Assert.True(p.DrewAnything(), "nothing drawn");
        var (min, max) = p.Bounds();
        var centre = (min + max) / 2;
        // A veil, the title card's cover and the transmission's screen cover the whole output, whatever the object's size.
        if (sprite is Sprites.Veil or Sprites.TitleCover or Sprites.TransmissionScreen)
        {
            Assert.True(min.X <= p.View.Left && max.X >= p.View.Right && min.Y <= p.View.Bottom && max.Y >= p.View.Top);
            return;
        }
        // A hand's fingertip is its position; everything else is centred on it.
        if (sprite is Sprites.Hand or Sprites.Pointer) Assert.True(at.X >= min.X && at.X <= max.X && at.Y >= min.Y && at.Y <= max.Y);
        else Assert.InRange(Vector2.Distance(centre, at), 0, half * 0.2f);
        // The limits are loose because art may fill its box only partly or spill over it. With a
        // half extent of 40, the drawn half size may lie between 12 and 64, and the centre may be
        // off by up to 8.
        float extent = MathF.Max(max.X - min.X, max.Y - min.Y) / 2;
        Assert.InRange(extent, half * 0.3f, half * 1.6f);
    }

    [Fact]
    public void Objects_at_no_opacity_draw_nothing_and_opacity_fades_what_is_drawn()
    {
        // The alpha is set on the parent, not on the object, so this also proves that opacity is
        // inherited. The recorder is not cleared between the two draws, so the final check covers
        // the vertices of both; the extra 1e-4 allows for float rounding.
        var (scene, obj, _, _) = Posed(Sprites.Planet);
        var renderer = new SceneRenderer();
        var p = new RecordingPainter();
        obj.Parent!.Alpha = 0;
        renderer.DrawObject(p, obj, Theme);
        Assert.False(p.DrewAnything(0.0001f));
        obj.Parent.Alpha = 0.5f;
        renderer.DrawObject(p, obj, Theme);
        Assert.True(p.DrewAnything());
        Assert.All(p.Vertices, v => Assert.InRange(v.Colour.A, 0, 0.5f + 1e-4f));
    }

    /// <summary>
    /// Each row gives the trigger, the time since it fired and whether the glow must be visible. An
    /// empty trigger stands for a glow that was never lit.
    /// </summary>
    [Theory]
    [InlineData("", 0.5, false)]
    [InlineData("glow", 0.0, false)]     // fades in from nothing
    [InlineData("glow", 0.5, true)]
    [InlineData("glow", 30.0, true)]     // keeps pulsing
    [InlineData("noglow", 0.05, true)]   // fading out
    [InlineData("noglow", 1.0, false)]
    public void A_glow_layer_shines_after_glow_and_goes_out_after_noglow(string trigger, double since, bool shines)
    {
        var scene = new Scene();
        var planet = scene.Create("Black2");
        var body = scene.Create("Body", planet);
        body.Image = new SceneImage { Sprite = Sprites.Planet };
        var obj = scene.Create("Glow", body);
        obj.Image = new SceneImage { Sprite = Sprites.Glow };
        obj.Size = new Vector2(150, 150);
        // Moves the clock off zero before the trigger fires, so the glow has to be timed from its
        // trigger and not from the start of the scene.
        scene.Clock.Advance(10);
        if (trigger.Length > 0) obj.Animator.SetTrigger(trigger);
        else obj.Animator.Play("Idle");
        var p = new RecordingPainter();
        new SceneRenderer().DrawObject(p, obj, Theme with { Time = scene.Clock.RealTime + since });
        Assert.Equal(shines, p.DrewAnything(0.02f));
    }

    [Fact]
    public void The_click_ripple_plays_once_after_ClickAnim()
    {
        // Posed has already fired ClickAnim. Both draws use the same object and differ only in
        // Time, each with its own recorder so the early ripple cannot count for the late one.
        var (scene, obj, _, _) = Posed(Sprites.Click);
        var renderer = new SceneRenderer();
        var now = new RecordingPainter();
        renderer.DrawObject(now, obj, Theme with { Time = scene.Clock.RealTime + 0.1 });
        var later = new RecordingPainter();
        renderer.DrawObject(later, obj, Theme with { Time = scene.Clock.RealTime + 2 });
        Assert.True(now.DrewAnything());
        Assert.False(later.DrewAnything(0.0001f));
    }

    /// <summary>
    /// The number may have several digits, and a name without one, or no name at all, falls back to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("Black0", 0)]
    [InlineData("Black7", 7)]
    [InlineData("Black12", 12)]
    [InlineData("Body", 0)]
    [InlineData(null, 0)]
    public void The_planet_index_is_read_from_the_name(string? name, int index) =>
        Assert.Equal(index, PieceArt.PlanetIndex(name));

    [Fact]
    public void Neighbouring_planet_indices_get_different_hues()
    {
        // The last round compares the final hue with index Length, which wraps to the first, so
        // the two ends of the list must differ as well.
        for (int i = 0; i < PieceArt.PlanetHues.Length; i++)
            Assert.NotEqual(PieceArt.PlanetHue(i), PieceArt.PlanetHue(i + 1));
        Assert.Equal(PieceArt.PlanetHue(0), PieceArt.PlanetHue(PieceArt.PlanetHues.Length));
    }

    [Fact]
    public void The_planet_body_takes_its_hue_from_the_planet_it_belongs_to()
    {
        var b = BuiltBoard.Started(190);   // eight planets
        Color Drawn(string planet)
        {
            // The body is the planet's first child and carries no number of its own, so its hue
            // has to come from the parent's name.
            var body = b.Piece(planet).GetChild(0);
            var p = new RecordingPainter();
            new SceneRenderer().DrawObject(p, body, Theme);
            // The sphere's mid-tone: the most common opaque colour drawn.
            return p.Vertices.Where(v => v.Colour.A > 0.99f).GroupBy(v => v.Colour).OrderByDescending(g => g.Count()).First().Key;
        }
        Assert.NotEqual(Drawn("Black0"), Drawn("Black1"));
        Assert.NotEqual(Drawn("Black1"), Drawn("Black2"));
    }

    [Fact]
    public void Text_is_drawn_centred_on_its_object_at_its_world_size()
    {
        var b = BuiltBoard.Started(21);   // the "V o i d" indicator on cell 12
        var label = b.Board.Indicator!.GetChild(0);
        var p = new RecordingPainter();
        new SceneRenderer().DrawObject(p, label, Theme);
        var (text, centre, size, _) = Assert.Single(p.Texts);
        Assert.Equal("V o i d", text);
        // The object's own origin taken through its world matrix is where the text must be
        // centred.
        var at = Vector2.Transform(Vector2.Zero, label.WorldMatrix);
        Assert.Equal(at.X, centre.X, 2);
        Assert.Equal(at.Y, centre.Y, 2);
        // The label stands above its cell, clear of the board.
        var cell = Vector2.Transform(new Vector2(b.Board.CellPosition("12").X, b.Board.CellPosition("12").Y), b.Panel.WorldMatrix);
        // CellPosition is in the panel's space, so it was taken to world space first, and the 90
        // units of clearance are scaled by the panel too. Y grows upwards.
        Assert.True(centre.Y > cell.Y + 90 * b.Panel.LocalScale.Y);
        Assert.Equal(label.FontSize * b.Panel.LocalScale.X, size, 3);
    }

    /// <summary>
    /// Levels without a row in the built-in table are left out, since no board could be built for
    /// them.
    /// </summary>
    public static IEnumerable<object[]> LevelsWithContent() =>
        Enumerable.Range(1, LevelTable.LevelCount).Where(Tables.BuiltIn.Has).Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(LevelsWithContent))]
    public void Every_board_draws_whole_with_no_unknown_sprites_and_no_stray_geometry(int level)
    {
        var b = new BuiltBoard(level);
        b.World.Frame(1 / 60f);
        // The resting scale passes through a static that boards built by other tests overwrite: pin this board's own.
        float s = LevelCreator.RestingScales[Tables.BuiltIn.Row(level).Record[..2]];
        b.Scene.Tags.First("Player")!.LocalScale = new Vector3(s, s, 1);
        // A wide output makes the view wider than the portrait canvas, so geometry straying
        // sideways could really be seen. The limits below are that canvas, 1080 by 1920, centred
        // on the origin.
        var p = new RecordingPainter(1600, 900);
        var renderer = new SceneRenderer();
        // Captures what is logged while drawing; a single line, such as a complaint about a
        // sprite, fails the level.
        using var log = Log.Capture();
        foreach (var obj in b.Scene.DrawOrder()) renderer.DrawObject(p, obj, Theme with { Time = 3.7 });
        Assert.Empty(log.Lines);
        Assert.True(p.DrewAnything());
        // The board, glows included, stays on the portrait canvas even when the window is wide.
        Assert.All(p.Vertices.Where(v => v.Colour.A > 0.01f), v =>
        {
            Assert.True(float.IsFinite(v.Position.X) && float.IsFinite(v.Position.Y));
            Assert.InRange(v.Position.X, -540, 540);
            Assert.InRange(v.Position.Y, -960, 960);
        });
    }

    [Fact]
    public void Void_cells_are_empty_space()
    {
        var b = BuiltBoard.Started(21);
        var renderer = new SceneRenderer();
        foreach (var cell in b.Board.CellPanel!.Children)
        {
            // A fresh recorder per cell, so that each answer concerns that cell alone. The
            // comparison works both ways: void cells must draw nothing and the others must draw
            // something.
            var p = new RecordingPainter();
            renderer.DrawObject(p, cell, Theme);
            Assert.Equal(cell.Image!.Sprite != Sprites.VoidCell, p.DrewAnything());
        }
    }

    /// <summary>
    /// One space goes between every two characters, digits included, so the space already in "SPACE
    /// 21" becomes a gap of three.
    /// </summary>
    [Theory]
    [InlineData(1, "S P A C E   1")]
    [InlineData(21, "S P A C E   2 1")]
    [InlineData(877, "S P A C E   8 7 7")]
    public void The_level_label_is_letter_spaced(int level, string label) =>
        Assert.Equal(label, Flow.Play.At(level).World.Interface.LevelNumber.ShownText);

    /// <summary>
    /// Joined together, the runs give back the text, and spaces belong to the letter face.
    /// Neighbouring symbols share a run, but a space between two symbols splits them into three
    /// runs.
    /// </summary>
    [Theory]
    [InlineData("S P A C E", new[] { "S P A C E" }, new[] { false })]
    [InlineData("●●○", new[] { "●●○" }, new[] { true })]
    [InlineData("Moves ● ○", new[] { "Moves ", "●", " ", "○" }, new[] { false, true, false, true })]
    [InlineData("→ Next", new[] { "→", " Next" }, new[] { true, false })]
    public void Text_is_split_between_the_letter_face_and_the_symbol_face(string text, string[] runs, bool[] symbol)
    {
        var got = FontCache.Runs(text).ToList();
        Assert.Equal(runs, got.Select(r => r.run));
        Assert.Equal(symbol, got.Select(r => r.symbol));
    }

    [Fact]
    public void A_cover_at_full_opacity_hides_the_sky_and_all_drawn_before_it_and_only_then()
    {
        // Creation order is expected to be draw order here: the cover comes after "beneath" and
        // before "above".
        var scene = new Scene();
        var under = scene.Create("Under");
        under.Text = "beneath";
        under.Size = new Vector2(400, 100);
        var cover = scene.Create("Cover");
        cover.Image = new SceneImage { Sprite = Sprites.Veil, Color = Color.White };
        cover.Size = new Vector2(8000, 8000);
        cover.Covers = true;
        var over = scene.Create("Over");
        over.Text = "above";
        over.Size = new Vector2(400, 100);
        var renderer = new SceneRenderer();
        // One renderer serves all three opacities, from opaque to clear, so hiding must be decided
        // anew on each draw. At 0.6 the cover is still see-through, and the text beneath must be
        // drawn.
        foreach (var (alpha, hidden) in new[] { (1f, true), (0.6f, false), (0f, false) })
        {
            cover.Alpha = alpha;
            var p = new RecordingPainter();
            renderer.Draw(p, scene, Theme);
            var texts = p.Texts.Select(t => t.text).ToList();
            Assert.Contains("above", texts);
            Assert.Equal(!hidden, texts.Contains("beneath"));
            Assert.Equal(hidden, SceneRenderer.Covered(scene.DrawOrder().ToList()));
        }
    }
}
