/*
 * Checks where the board, the interface and the menu's windows stand on the canvas in the
 * landscape and portrait arrangements. Wide applies the landscape arrangement, opens a level and
 * waits until the game is at rest, because positions are compared only then. Box turns a shown
 * object into canvas coordinates, whose origin is the canvas centre, and two tests compare such
 * boxes with each other and with the canvas edges. The other tests compare local positions with
 * the arrangement's own values, after a level change and after rearranging under an open board.
 */
using System.Numerics;
using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.flow;
using GravityLanes.Game.ui;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Flow;

/// <summary>A wide window: the board on the left of the canvas, the rest in a column on the right.</summary>
public class LayoutTests
{
    private static ScriptedGame Wide(int level)
    {
        var game = new ScriptedGame(new GameWorld(Tables.BuiltIn));
        game.World.Interface.Arrange(Arrangement.Landscape);
        game.World.OpenLevel(level);
        Assert.True(game.Settle());
        return game;
    }

    /// <summary>The box a shown object's rectangle covers on the canvas.</summary>
    internal static (Vector2 min, Vector2 max) Box(SceneObject o)
    {
        // The rectangle is centred on the object's own origin: a size of 200 by 100 gives corners
        // at ±100 and ±50 before the world matrix moves them. Transforming all four and then
        // taking the extremes keeps the box right for turned or mirrored objects too.
        var m = o.WorldMatrix;
        var corners = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) }
            .Select(c => Vector2.Transform(c * o.Size / 2, m)).ToArray();
        return (corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    [Fact]
    public void The_board_stands_on_the_left_and_the_column_beside_it_without_overlapping_and_within_the_canvas()
    {
        var game = Wide(190);
        var ui = game.World.Interface;
        var board = game.World.Board!;
        var cells = board.CellPanel!.Children.Select(Box).ToList();
        float boardRight = cells.Max(c => c.max.X), boardLeft = cells.Min(c => c.min.X);
        // The canvas runs from -960 to 960 across, so a board ending before 120 leaves at least
        // 840 units for the column.
        Assert.True(boardLeft > -960 && boardRight < 120, $"board from {boardLeft} to {boardRight}");
        foreach (var o in new[] { ui.LevelNumber, ui.Moves, ui.UndoButton, ui.ReplayButton, ui.HintButton, ui.MenuButton })
        {
            var (min, max) = Box(o);
            Assert.True(min.X > boardRight && max.X <= 960 && min.Y >= -540 && max.Y <= 540, $"{o.Name} at {min}..{max}");
        }
    }

    [Fact]
    public void A_level_is_played_and_left_the_same_way_in_the_wide_arrangement()
    {
        var game = Wide(1);
        // Run answers null for a line it accepts, so a refused tap fails here and not later as an
        // unfinished board.
        Assert.Null(game.Run("tap 33"));
        Assert.Null(game.Run("tap 22"));
        Assert.True(game.Settle());
        Assert.True(game.World.Board!.Finished);
        Assert.Null(game.Run("press next"));
        Assert.True(game.Settle());
        Assert.Equal(2, game.World.Level);
        // The new board is built where wide boards stand.
        Assert.Equal(Arrangement.Landscape.Board, game.World.Board!.GameObject.Parent!.LocalPosition);
    }

    [Fact]
    public void Turning_a_window_round_moves_the_board_on_screen_and_the_interface_back_and_forth()
    {
        var game = Wide(5);
        // Held across both changes, so the positions are read from the parent the board already
        // had and not from one fetched again.
        var root = game.World.Board!.GameObject.Parent!;
        game.World.Interface.Arrange(Arrangement.Portrait);
        Assert.Equal(Arrangement.Portrait.Board, root.LocalPosition);
        Assert.Equal(Arrangement.Portrait.Label, game.World.Interface.LevelNumber.LocalPosition);
        game.World.Interface.Arrange(Arrangement.Landscape);
        Assert.Equal(Arrangement.Landscape.Board, root.LocalPosition);
        Assert.Equal(Arrangement.Landscape.Controls, game.World.Interface.Controls.LocalPosition);
    }

    public static TheoryData<string, string> Screens => new()
    {
        // what is opened, the object whose shown controls and texts must all stand on the canvas
        { "press menu; settle", "Plate" },
        { "press menu; settle; press LevelMenuPopup 0; settle", "LevelWindow" },
        { "press menu; settle; press LevelMenuPopup 1; settle", "InstructionWindow" },
        { "press menu; settle; press LevelMenuPopup 2; settle", "CreditWindow" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_menus_windows_and_plate_stand_side_by_side_within_the_wide_canvas(string open, string name)
    {
        foreach (var layout in new[] { Arrangement.Portrait, Arrangement.Landscape })
        {
            // Each arrangement gets a fresh game, because the script leaves the menu open.
            var game = new ScriptedGame(new GameWorld(Tables.BuiltIn));
            game.World.Interface.Arrange(layout);
            game.World.OpenLevel(12);
            Assert.True(game.Settle());
            foreach (var line in open.Split("; ")) Assert.Null(game.Run(line));
            var ui = game.World.Interface;
            var shown = ui.MenuPanel.SelfAndDescendants().First(o => o.Name == name);
            // The canvas is centred on the origin, so its limits are half its size either way; the
            // checks below allow one unit beyond them.
            float hw = layout.Canvas.X / 2, hh = layout.Canvas.Y / 2;
            // Hidden objects, and those with neither an image nor any text, show nothing and may
            // lie anywhere.
            foreach (var o in shown.SelfAndDescendants().Where(o => o.ActiveInHierarchy && (o.Image != null || o.Text is { Length: > 0 })))
            {
                var (min, max) = Box(o);
                Assert.True(min.X >= -hw - 1 && max.X <= hw + 1 && min.Y >= -hh - 1 && max.Y <= hh + 1, $"{layout.Name}: {o.Name} at {min}..{max}");
            }
            if (name == "Plate") continue;
            // The window and the plate do not overlap.
            var (wmin, wmax) = Box(shown);
            var (pmin, pmax) = Box(ui.MenuPanel.SelfAndDescendants().First(o => o.Name == "Plate"));
            // Two boxes are apart as soon as they are separated along one axis, and touching edges
            // count as apart: a window ending at x 100 passes beside a plate beginning at 100.
            Assert.True(wmax.X <= pmin.X || pmax.X <= wmin.X || wmin.Y >= pmax.Y || pmin.Y >= wmax.Y, $"{layout.Name}: {name} {wmin}..{wmax} over the plate {pmin}..{pmax}");
        }
    }
}
