/*
 * Measures motion by stepping frames and reading the scene: the rotation of the board's parent
 * after a solve, and the alpha of the tutorial hand. The wish is an integer in the store, given at
 * the start or changed during play.
 */
using GravityLanes.Game.flow;
using GravityLanes.Game.ui;

namespace GravityLanes.Tests.Flow;

/// <summary>The wish for less motion: the solved board stands still and the tutorial hand's round is shorter.</summary>
public class ReducedMotionTests
{
    /// <summary>
    /// Without the wish the key is left out rather than stored as 0.
    /// </summary>
    private static (string, int)[] Wish(bool reduced) => reduced ? new[] { (StoreKeys.ReducedMotion, 1) } : Array.Empty<(string, int)>();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_solved_board_turns_slowly_unless_the_player_wants_less_motion(bool reduced)
    {
        var play = Play.At(1, Wish(reduced));
        play.Solve().Frames(600);
        var root = play.World.Board!.GameObject.Parent!;
        Assert.True(play.State().WayOn);
        if (reduced) Assert.Equal(0f, root.RotationZ);
        else Assert.InRange(root.RotationZ, -12f, -5f);   // about a degree a second
    }

    [Fact]
    public void The_turn_stops_where_it_is_when_the_wish_comes_and_goes_on_when_it_goes()
    {
        var play = Play.At(1);
        play.Solve().Frames(300);
        var root = play.World.Board!.GameObject.Parent!;
        float turned = root.RotationZ;
        Assert.True(turned < -2f);
        play.Store.SetInt(StoreKeys.ReducedMotion, 1);
        play.Frames(300);
        // The angle falls as the board turns, so the stopped angle is the upper bound. At about a
        // degree a second, 300 more frames of turning would go far past the 0.05 allowed.
        Assert.InRange(root.RotationZ, turned - 0.05f, turned);
        play.Store.SetInt(StoreKeys.ReducedMotion, 0);
        play.Frames(300);
        Assert.True(root.RotationZ < turned - 2f);
    }

    /// <summary>Frames between the starts of two rounds of level 1's tutorial hand (its picture fades in at the start of each).</summary>
    private static int HandRound(bool reduced)
    {
        var play = Play.At(1, Wish(reduced));
        var hand = play.World.Board!.GameObject.GetComponent<Animations>()!.HandInstruction!.GetChild(0);
        var starts = new List<int>();
        float last = hand.Alpha;
        for (int frame = 0; frame < 1200 && starts.Count < 3; frame++)
        {
            play.Frames(1);
            // A round starts on the frame where alpha rises from zero; a hand already visible at
            // the beginning is not counted until it has faded out.
            if (hand.Alpha > 0 && last <= 0) starts.Add(frame);
            last = hand.Alpha;
        }
        Assert.Equal(3, starts.Count);
        // The two gaps may differ by one frame: starts at 10, 210 and 411 give 200 and 201, which
        // passes.
        Assert.InRange(starts[2] - starts[1], starts[1] - starts[0] - 1, starts[1] - starts[0] + 1);
        return starts[2] - starts[1];
    }

    [Fact]
    public void Less_motion_shortens_the_tutorial_hands_round()
    {
        int normal = HandRound(false), reduced = HandRound(true);
        Assert.InRange(normal, 180, 260);
        // A normal round of 200 frames allows at most 120 here.
        Assert.InRange(reduced, 40, normal * 0.6);
    }
}
