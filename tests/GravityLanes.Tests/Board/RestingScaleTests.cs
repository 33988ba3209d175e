/*
 * Checks that the level creator reports the scale belonging to the board's size straight after the
 * build, and that the board object itself stands at that scale after 30 frames, half a second of
 * play.
 */
using System.Numerics;
using GravityLanes.Game.board;

namespace GravityLanes.Tests.Board;

public class RestingScaleTests
{
    [Theory]
    [InlineData(877, 0.88f)]   // 3 x 6
    [InlineData(190, 0.88f)]   // 4 x 6
    [InlineData(5, 1.15f)]     // 4 x 3
    [InlineData(4, 1.15f)]     // 1 x 4
    [InlineData(51, 1.01f)]    // 2 x 5
    public void A_board_rests_at_the_scale_of_its_size(int level, float scale)
    {
        var b = new BuiltBoard(level);
        Assert.Equal(new Vector3(scale, scale, 1), b.World.LevelCreator.BoardScale);
        // The entrance ends at the resting scale.
        for (int i = 0; i < 30; i++) b.World.Frame(1 / 60f);
        Assert.Equal(new Vector3(scale, scale, 1), b.Board.GameObject.LocalScale);
    }
}
