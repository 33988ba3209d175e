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
        var game = new ScriptedGame(new GameWorld());
        game.World.Interface.Arrange(Arrangement.Landscape);
        game.World.OpenLevel(level);
        Assert.True(game.Settle());
        return game;
    }

    /// <summary>The box a shown object's rectangle covers on the canvas.</summary>
    private static (Vector2 min, Vector2 max) Box(SceneObject o)
    {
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
        var cells = board.buttonPanel!.Children.Select(Box).ToList();
        float boardRight = cells.Max(c => c.max.X), boardLeft = cells.Min(c => c.min.X);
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
        var root = game.World.Board!.GameObject.Parent!;
        game.World.Interface.Arrange(Arrangement.Portrait);
        Assert.Equal(Arrangement.Portrait.Board, root.LocalPosition);
        Assert.Equal(Arrangement.Portrait.Label, game.World.Interface.LevelNumber.LocalPosition);
        game.World.Interface.Arrange(Arrangement.Landscape);
        Assert.Equal(Arrangement.Landscape.Board, root.LocalPosition);
        Assert.Equal(Arrangement.Landscape.Controls, game.World.Interface.Controls.LocalPosition);
    }
}
