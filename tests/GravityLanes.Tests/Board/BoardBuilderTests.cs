/*
 * Builds whole boards in a headless game and checks the names, tags, places, sizes and colours of
 * the objects that result. Each test makes its own BuiltBoard, from a table level number or from a
 * level line given as text, so no board passes from one test to another. The fixture opens the
 * level in its constructor, and the tests then look objects up by tag or name and read them at
 * once. The chapter colour test alone runs frames first, because those colours arrive by a fade.
 */
using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Board;

public class BoardBuilderTests
{
    [Fact]
    public void Level_1_has_one_ring_one_black_hole_and_no_finish_segments()
    {
        var b = new BuiltBoard(1);
        Assert.Equal(new[] { "22" }, b.Board.RingCodes);
        var magnet = Assert.Single(b.Board.Pieces);
        Assert.Equal("Attract0At", magnet.Name);
        Assert.Equal("33", magnet.Tag);
        Assert.Equal(new Vector3(180, -180, 0), magnet.LocalPosition);
        Assert.Equal("FinishLine", b.Board.FinishLine!.Name);
        Assert.Equal(0, b.Board.FinishLine.ChildCount);
        Assert.Equal("Button11", b.Board.Button11!.Name);
        // The move count is read from the world's controllers, not from the board, so this also
        // shows that opening the level set them up.
        Assert.Equal(1, b.World.Controllers.Moves.Left);
        Assert.Same(b.Panel, b.Scene.Tags.First("Player")!.GetChild(0));
    }

    [Fact]
    public void The_game_panel_children_stand_in_drawing_order()
    {
        var b = new BuiltBoard(877);
        var names = b.Panel.Children.Select(c => c.Name).ToList();
        var expected = new List<string> { "GridPanel", "FinishLine", "WormHoleLine", "PowerLine", "Rings", "ClickAnimation",
            "PlayerClickPull", "PlayerClickPush", "HintRings" };
        // Range(0, 7) gives Black0 to Black6, which must stand after the fixed layers and before
        // the magnets. The whole list is compared in order, so a child added anywhere in the panel
        // breaks this test.
        expected.AddRange(Enumerable.Range(0, 7).Select(i => "Black" + i));
        expected.AddRange(new[] { "Attract0At", "DiagRe0Dr", "PowerAt0Pa", "Hand" });
        Assert.Equal(expected, names);
        Assert.Equal(9, b.Board.FinishLine!.ChildCount);
        Assert.Equal(8, b.Board.PowerLine!.ChildCount);
        Assert.All(b.Board.PowerLine.Children, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void Level_21_shows_the_void_indicator_first_on_its_void_cell()
    {
        var b = new BuiltBoard(21);
        var indicator = b.Panel.GetChild(0);
        Assert.Same(b.Board.Indicator, indicator);
        Assert.Equal("V o i d", indicator.GetChild(0).Text);
        Assert.Equal(CellGeometry.Position("12", 3, 3), indicator.LocalPosition);
        Assert.Contains("InfoBlink", indicator.Animator.History);
        // No object carries the void cell's tag, so a lookup of 12 finds nothing; the indicator is
        // recognised by its position instead.
        Assert.Empty(b.On("12"));
    }

    [Fact]
    public void Level_67_starts_with_a_sphere_on_11_so_the_first_plain_cell_is_12()
    {
        var b = new BuiltBoard(67);
        var sphere = b.Cell("11");
        Assert.Equal("ButtonSwitch11", sphere.Name);
        var symbol = sphere.GetChild(0).GetChild(0).Image!;
        Assert.Equal(Sprites.NormalSymbol, symbol.Sprite);
        Assert.Equal(Color.Black, symbol.Color);
        // Button11 holds the first plain cell, which need not be cell 11: here the sphere takes 11
        // and the property points at 12.
        Assert.Equal("Button12", b.Board.Button11!.Name);
        foreach (var code in new[] { "21", "31", "32" }) Assert.Empty(b.On(code));
        Assert.Equal(new Sphere(new Cell(1, 1), PieceKind.Attract), Assert.Single(b.Board.Level.Spheres));
    }

    [Fact]
    public void Special_cells_answer_tag_lookups_by_their_kind()
    {
        var b = new BuiltBoard(190);
        Assert.Empty(b.On("21"));                                   // dark matter
        Assert.Equal("ButtonShield41", Assert.Single(b.On("41")).Name);  // empty antimatter
        Assert.Null(b.Cell("41").OnClick);
        Assert.Equal("ButtonWorm12", b.Cell("12").Name);
        // Both objects answer to tag 12. Cell("12") still finds exactly one, because it keeps only
        // names containing "Button" and throws on none or several.
        Assert.Equal(2, b.On("12").Length);                         // a worm hole with a planet on it
        Assert.Equal("ButtonSwitch45", b.Cell("45").Name);
        Assert.Equal("1232", Assert.Single(b.Board.WormHoleLine!.Children).Name);
        Assert.Equal(new[] { "21" }, b.Board.DarkMatterCodes);
    }

    [Fact]
    public void Every_cell_object_stands_where_the_geometry_puts_its_code()
    {
        var b = new BuiltBoard(877);
        // Untagged children have no cell code to turn into a position, so they are left out.
        foreach (var cell in b.Board.CellPanel!.Children.Where(c => c.Tag != SceneObject.Untagged))
            Assert.Equal(CellGeometry.Position(cell.Tag, 3, 6), cell.LocalPosition);
    }

    [Fact]
    public void A_piece_starting_on_a_ring_starts_it_lit_in_its_own_look()
    {
        // planet on ring 22, white hole on ring 23, black hole on ring 32; ring 33 empty
        var b = new BuiltBoard("33411110000|22233233||22|32|23|||||||||");
        // A lit ring is smaller than a dark one: 155 under the planet and the black hole, 160
        // under the white hole, against 200 for the empty ring 33.
        Assert.Equal(new Vector2(155, 155), b.Ring("22").Size);
        Assert.Equal(Color.White, b.Ring("22").Image!.Color);
        Assert.Equal(new Vector2(160, 160), b.Ring("23").Size);
        Assert.Equal(b.Board.RingLitColour, b.Ring("23").Image!.Color);
        Assert.Equal(new Vector2(155, 155), b.Ring("32").Size);
        Assert.Equal(new Vector2(200, 200), b.Ring("33").Size);
        Assert.Equal(b.Board.RingDarkColour, b.Ring("33").Image!.Color);
        Assert.Equal(0.3f, b.Board.RingDarkColour.A, 3);
        foreach (var name in new[] { "Black0", "Attract0At", "Repel0Re" })
            Assert.Contains("glow", b.Piece(name).GetChild(0).GetChild(0).Animator.History);
    }

    [Fact]
    public void A_planet_on_a_sphere_lights_it_and_keeps_its_name_a_magnet_takes_its_kind()
    {
        // The level number is left at the fixture's default of 0, since the line itself describes
        // the board.
        var b = new BuiltBoard("33210000010|1112||11||||||11Re12Pa||||12|");
        Assert.Equal("Black0", b.Piece("Black0").Name);
        Assert.Contains("SwitchEnabled", b.Cell("11").Animator.History);
        Assert.Contains("SwitchEnabled", b.Cell("12").Animator.History);
        // Tag 12 belongs to the sphere's cell as well as the magnet, so the name prefix picks out
        // the magnet.
        var magnet = Assert.Single(b.On("12"), o => o.Name.StartsWith("Power"));
        Assert.Equal("PowerAtPa", magnet.Name);
        var overlay = magnet.GetChild(0).GetChild(1);
        Assert.True(overlay.ActiveSelf);
        Assert.Equal(Sprites.PowerSymbol, overlay.Image!.Sprite);
        Assert.Equal(new Vector2(60, 60), overlay.Size);
    }

    [Fact]
    public void Chapter_colours_reach_the_controller_and_the_rings()
    {
        // Level 11 is the first of chapter 1. Twenty frames last a third of a second, which
        // outlasts the fade.
        var b = new BuiltBoard(11);
        // The sky fades to the chapter's colours over a quarter of a second.
        for (int i = 0; i < 20; i++) b.World.Frame(1 / 60f);
        Assert.Equal(Tables.BuiltIn.Chapters[1].SkyTop, b.World.Controllers.Colours.TopColor);
        var blue = Tables.BuiltIn.Chapters[1].Magnets!.Value;
        Assert.Equal(blue, b.Board.RingLitColour);
        Assert.Equal(blue.WithAlpha(0.3f), b.Board.RingDarkColour);
    }

    [Fact]
    public void Cells_carry_the_press_handlers_and_magnets_the_drag_handlers()
    {
        var b = new BuiltBoard(64);
        Assert.NotNull(b.Cell("11").OnClick);        // worm hole
        Assert.NotNull(b.Cell("23").OnPointerEnter);
        var magnet = b.Piece("DiagAt0Da");
        Assert.NotNull(magnet.OnPointerDown);
        Assert.NotNull(magnet.OnEndDrag);
        Assert.Null(b.Piece("Black0").OnPointerDown);
        Assert.Equal(2, b.World.LevelCreator.WormHoleEnds.Count);
        // Assert.Same asks for one shared list, so an equal copy given to the animations would
        // fail.
        Assert.Same(b.World.LevelCreator.WormHoleEnds, b.Panel.GetComponent<Game.ui.Animations>()!.TunnelEnds);
    }
}
