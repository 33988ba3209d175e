using System.Numerics;
using GravityLanes.Game.services;

namespace GravityLanes.Tests.Flow;

/// <summary>When a placement solves the level and when it does not, and the finish line of a solved one.</summary>
public class CompletionTests
{
    [Fact]
    public void A_placement_that_leaves_a_ring_empty_costs_a_move_and_gives_the_controls_back()
    {
        var play = Play.At(7);   // rings 21 and 22; the first step covers one of them
        var step = Play.Steps(7)[0];
        play.Place(step[..2], step.Substring(2, 2));
        var s = play.State();
        Assert.False(s.Finished);
        Assert.Equal(1, s.MovesLeft);
        Assert.True(s.UiGate);
        Assert.True(s.BoardGate);
        Assert.False(s.WayOn);
        Assert.DoesNotContain(Sound.Solved, s.Sounds);
    }

    [Fact]
    public void A_black_hole_dropped_on_the_last_ring_solves_the_level()
    {
        var play = Play.At(1);   // nothing but a black hole on 33 and a ring on 22
        play.Place("33", "22");
        var s = play.State();
        Assert.Equal("Attract0At", s.On("22"));
        Assert.True(s.Finished);
        Assert.Contains(Sound.Solved, s.Sounds);
        Assert.False(s.UiGate);
        Assert.False(s.BoardGate);
        Assert.True(s.WayOn);
    }

    [Theory]
    [InlineData(10)]   // rings 24, 34, 32: joined in that order, not by place
    [InlineData(60)]   // four rings, three segments
    public void A_solved_level_joins_its_rings_in_their_order_and_fades_the_grid(int level)
    {
        var play = Play.At(level);
        play.Solve();
        Assert.True(play.State().Finished);
        var board = play.World.Board!;
        var line = board.FinishLine!;
        Assert.True(line.ActiveSelf);
        Assert.Equal(board.RingCodes.Count - 1, line.ChildCount);
        for (int k = 0; k + 1 < board.RingCodes.Count; k++)
        {
            var a = board.CellPosition(board.RingCodes[k]);
            var b = board.CellPosition(board.RingCodes[k + 1]);
            var segment = line.GetChild(k);
            Assert.Equal((a + b) / 2, segment.LocalPosition);
            Assert.Equal(Vector3.Distance(a, b), segment.Size.X, 3);
            Assert.Equal(15f, segment.Size.Y);
        }
        Assert.Equal(1f, line.Alpha);
        Assert.Equal(0f, board.CellPanel!.Alpha);
    }

    [Fact]
    public void A_solved_board_keeps_turning_slowly()
    {
        var play = Play.At(1);
        play.Place("33", "22");
        var root = play.World.Board!.GameObject.Parent!;
        float before = root.RotationZ;
        play.Frames(60);
        Assert.Equal(before - 1f, root.RotationZ, 1);
    }
}
