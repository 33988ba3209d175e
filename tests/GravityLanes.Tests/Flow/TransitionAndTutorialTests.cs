/*
 * Drives whole levels through Play, which presses, taps and runs frames, then reads the live World
 * to check how boards fade in, when tunnels appear and where the tutorial hands point. Timing is
 * counted in frames, with 60 to the second. A press only starts a change of board, so tests note
 * the old container's name first and run frames until the name differs. Board objects belong to
 * one board and must be looked up again after a replay, while the hands of World.Interface stay
 * the same objects across boards.
 */
using System.Numerics;
using GravityLanes.Game.ui;
using GravityLanes.Game.flow;
using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Flow;

/// <summary>Boards coming in and going, the tunnels drawn once a board has settled, and the tutorial's text and hand.</summary>
public class TransitionAndTutorialTests
{
    /// <summary>Runs frames until the board on screen is a new one in the middle of its entrance; the fade's gain per second then.</summary>
    private static float EntranceSpeed(Play play, string oldContainer)
    {
        // Frames showing the old container are skipped, as are those where the new panel is still
        // at 0 or already at 1, because only a partly faded panel has a gain to measure. A second
        // without such a frame fails the test.
        for (int i = 0; i < 60; i++)
        {
            play.Frames(1);
            if (play.World.LevelContainer?.Name == oldContainer) continue;
            var panel = play.World.Board!.GameObject;
            if (panel.Alpha <= 0f || panel.Alpha >= 1f) continue;
            // Two readings one frame apart, times 60, give the gain per second: at speed 4 a frame
            // adds about 0.067. The second reading must stay below 1, or the end of the fade would
            // cut the gain short and give too low a speed.
            float a = panel.Alpha;
            play.Frames(1);
            Assert.True(panel.Alpha < 1f);
            return (panel.Alpha - a) * 60f;
        }
        throw new Xunit.Sdk.XunitException("no entrance seen");
    }

    [Fact]
    public void A_replayed_board_comes_in_slower_and_the_next_one_at_the_usual_speed()
    {
        var play = Play.At(7);
        string old = play.State().Container;
        play.Do("press replay");
        // A replay gains 3.2 / 60, about 0.053 a frame, so it comes in over about 19 frames; the
        // next board below, at 4, needs about 15.
        Assert.Equal(3.2f, EntranceSpeed(play, old), 2);
        play.Settle().Solve();
        old = play.State().Container;
        play.Do("press next");
        Assert.Equal(4f, EntranceSpeed(play, old), 2);
    }

    [Theory]
    [InlineData("press replay")]
    [InlineData("press hint")]
    [InlineData("press next")]
    public void A_new_board_is_out_of_sight_until_its_entrance_brings_it_in(string press)
    {
        var play = Play.At(7);
        // Only the next board needs a solved level first; replay and hint are pressed on the
        // untouched one.
        if (press == "press next") play.Solve();
        string old = play.State().Container;
        play.Do(press);
        // What a frame leaves is what the window draws: the first frame with the new board shows none of it yet.
        int frames = 0;
        // Runs at least one frame and at most ten, stopping on the very first frame that shows the
        // new container. Stopping later would let the entrance raise the alpha and spoil the
        // check.
        do play.Frames(1);
        while (play.World.LevelContainer?.Name == old && ++frames < 10);
        // The limit leaves room for one frame of fading (4 / 60 is about 0.067) but not for two
        // (about 0.133).
        Assert.True(play.World.Board!.GameObject.WorldAlpha < 0.1f, $"the new board stood there whole before its entrance ({press})");
        // Fails if the ten frames ran out with the old board still there, so the alpha check
        // cannot pass on the wrong board.
        Assert.NotEqual(old, play.State().Container);
    }

    [Fact]
    public void The_tunnel_is_drawn_when_the_board_has_come_in_and_fades_in_after()
    {
        var play = Play.At(64);   // a worm hole joins 11 and 22
        string old = play.State().Container;
        play.Do("press replay");
        var bg = play.World.Controllers;
        int guard = 0;
        // Waits for two things, the new container and the interface gate opening, since the gate
        // may still be open from the old board just after the press. The guard ends the wait after
        // 200 frames.
        while ((play.World.LevelContainer?.Name == old || !bg.Gates.Interface.Open) && guard++ < 200)
        {
            // While the new board is fading in, its tunnel line must stay fully hidden.
            if (play.World.Board!.GameObject.Alpha > 0f && play.World.LevelContainer?.Name != old) Assert.Equal(0f, play.World.Board.WormHoleLine!.Alpha);
            play.Frames(1);
        }
        var board = play.World.Board!;
        var tunnels = board.WormHoleLine!;
        // The tunnel's name is its two cell tags joined: 11 and 22 give 1122.
        var tunnel = tunnels.FindChild("1122")!;
        Vector3 a = board.CellPosition("11"), b = board.CellPosition("22");
        Assert.True(tunnels.ActiveSelf);
        Assert.Equal((a + b) / 2, tunnel.LocalPosition);
        // The tunnel lies centred between the two cells and is 86 shorter than the distance
        // between their centres.
        Assert.Equal(Vector3.Distance(a, b) - 86f, tunnel.Size.X, 2);
        Assert.Equal(20f, tunnel.Size.Y);
        // At 0.053 a frame this allows the tunnels up to three frames of fading (0.16) by the time
        // the gate opens.
        Assert.True(tunnels.Alpha < 0.2f);
        float last = tunnels.Alpha;
        int frames = 0;
        while (tunnels.Alpha < 1f && frames < 60)
        {
            play.Frames(1);
            frames++;
            Assert.True(tunnels.Alpha > last);
            last = tunnels.Alpha;
        }
        // A fade from 0 takes 60 / 3.2 = 18.75, so 19 frames; one that had already reached nearly
        // 0.2 needs about 15 more.
        Assert.InRange(frames, 15, 20);   // a second phase at the replay's speed 3.2
    }

    [Fact]
    public void A_board_without_worm_holes_shows_its_tutorial_as_soon_as_it_has_come_in()
    {
        var play = Play.At(1);
        string old = play.State().Container;
        play.Do("press replay");
        var bg = play.World.Controllers;
        int guard = 0;
        while ((play.World.LevelContainer?.Name == old || !bg.Gates.Interface.Open) && guard++ < 200) play.Frames(1);
        // Read on the frame the gate opens, with no more frames run, so a tutorial held back for a
        // tunnel phase would fail here.
        Assert.True(bg.Banner.Pending);
    }

    [Fact]
    public void After_the_first_drop_on_level_7_the_row_of_dots_is_pointed_at_then_the_second_move()
    {
        var play = Play.At(7);
        var board = play.World.Board!;
        var hand = board.GameObject.GetComponent<Animations>()!.HandInstruction!;
        Assert.True(hand.ActiveSelf);
        play.Do("tap 31; tap 33");
        var moves = play.World.Interface.HandInstructionMoves;
        Assert.True(moves.ActiveSelf);
        Assert.Equal(Triggers.Hand5, moves.Animator.Latest);
        // The hand shows at once after the drop, but the text is read only after two frames.
        play.Frames(2);
        Assert.Equal(" \n \n \n I n d i c a t e   t h e   M o v e   C o u n t ", play.State().Banner);
        // One hand at a time: the board's waits while the row of dots is pointed at.
        int frames = 2;
        // The count starts at 2 because two frames have already run since the drop, so it measures
        // the hand's whole stay.
        for (; moves.ActiveSelf && frames < 400; frames++)
        {
            Assert.False(hand.ActiveSelf, $"two hands at frame {frames}");
            play.Frames(1);
        }
        // Five seconds are 300 frames, give or take two.
        Assert.InRange(frames, 5 * 60 - 2, 5 * 60 + 2);
        Assert.StartsWith(" \n \n \n I n d i c a t e", play.State().Banner);
        bool reached = false;
        // The board's hand must be back from the first frame on and travel to 21, the piece to
        // move next. It is compared with a small tolerance because it moves in steps from frame to
        // frame.
        for (int i = 0; i < 200 && !reached; i++)
        {
            play.Frames(1);
            Assert.True(hand.ActiveSelf);
            Assert.False(moves.ActiveSelf);
            reached = Vector3.Distance(hand.LocalPosition, board.CellPosition("21")) < 0.01f;
        }
        Assert.True(reached, "the hand never got to 21");
        play.Frames(30);
        Assert.Equal("", play.State().Banner);   // the move-count text goes after its five seconds
        play.Do("tap 33; tap 21").Settle();
        Assert.True(play.State().Finished);
        Assert.False(hand.ActiveSelf);
        // The trigger was fired once in the whole level: the second drop, which solves it, does
        // not point at the dots again.
        Assert.Single(moves.Animator.History, t => t == Triggers.Hand5);
    }

    /// <summary>
    /// The second number is the frames between the two moves. On level 7, 0 plays on at once, 60
    /// falls inside the five seconds of the move-count hand, and 400 comes after them.
    /// </summary>
    [Theory]
    [InlineData(7, 0)]
    [InlineData(7, 60)]
    [InlineData(7, 400)]
    [InlineData(17, 0)]
    [InlineData(17, 400)]
    public void A_solved_screen_shows_no_tutorial_hand_and_no_frame_shows_two(int level, int wait)
    {
        var play = Play.At(level);
        var steps = Play.Steps(level);
        var ui = play.World.Interface;
        var board = play.World.Board!.GameObject.GetComponent<Animations>()!.HandInstruction!;
        int shown = 0;
        // Runs at least the given frames and goes on while the world is busy, so a wait of 0 still
        // sees a running move to its end. The count left in shown is that of the last frame, which
        // the test reads after the final look.
        void Look(int frames)
        {
            for (int i = 0; i < frames || play.World.Busy; i++)
            {
                play.Frames(1);
                shown = new[] { board, ui.HandInstructionMoves, ui.HandInstruction }.Count(h => h.ActiveInHierarchy);
                Assert.True(shown <= 1, $"{shown} hands on screen");
            }
        }
        // A step begins with the source and target tags, two characters each: 3133 becomes a tap
        // on 31 and a tap on 33.
        play.Do($"tap {steps[0][..2]}; tap {steps[0].Substring(2, 2)}");
        Look(wait);
        play.Do($"tap {steps[1][..2]}; tap {steps[1].Substring(2, 2)}");
        Look(400);
        Assert.True(play.State().Finished);
        Assert.Equal(0, shown);
    }

    [Fact]
    public void The_hand_at_the_hint_control_goes_when_a_replayed_board_shows_its_own()
    {
        var play = Play.At(2);
        var ui = play.World.Interface;
        // Three losses with a replay before the second and third. No replay follows the last one,
        // so the hint control's hand is still up afterwards.
        for (int i = 0; i < 3; i++)
        {
            if (i > 0) play.Do("press replay").Settle();
            play.Place("31", "21");   // a wrong drop: out of moves
        }
        Assert.True(ui.HandInstruction.ActiveSelf);   // the third time: the hint control is pointed at
        // Not settled on purpose: the frames in which the boards change are the ones where both
        // hands could show.
        play.Do("press replay");
        for (int i = 0; i < 120; i++)
        {
            play.Frames(1);
            // Looked up anew in each frame because the replay puts another board in place during
            // the loop.
            var board = play.World.Board!.GameObject.GetComponent<Animations>()!.HandInstruction!;
            Assert.False(board.ActiveInHierarchy && ui.HandInstruction.ActiveInHierarchy, $"two hands at frame {i}");
        }
        Assert.True(play.World.Board!.GameObject.GetComponent<Animations>()!.HandInstruction!.ActiveSelf);
    }

    [Fact]
    public void A_replayed_level_7_points_at_the_row_of_dots_again_after_its_first_drop()
    {
        var play = Play.At(7);
        // The interface outlives the replay, so this one animator's history holds the triggers of
        // both plays.
        var moves = play.World.Interface.HandInstructionMoves.Animator;
        play.Place("31", "33").Do("press replay").Settle().Place("31", "33");
        Assert.Equal(2, moves.History.Count(t => t == Triggers.Hand5));
        Assert.True(play.World.Interface.HandInstructionMoves.ActiveSelf);
        // Five seconds and five spare frames, after which the board's own hand takes over again.
        play.Frames(5 * 60 + 5);
        Assert.True(play.World.Board!.GameObject.GetComponent<Animations>()!.HandInstruction!.ActiveSelf);
    }

    [Fact]
    public void On_level_2_a_drop_hides_the_hand_for_good()
    {
        var play = Play.At(2);
        var hand = play.World.Board!.GameObject.GetComponent<Animations>()!.HandInstruction!;
        Assert.True(hand.ActiveSelf);
        // No frames are run before the next check, so the drop itself must hide the hand.
        play.Do("tap 31; tap 21");
        Assert.False(hand.ActiveSelf);
        // Two more seconds show that nothing brings the hand back later.
        play.Settle().Frames(120);
        Assert.False(hand.ActiveSelf);
        Assert.False(play.World.Interface.HandInstructionMoves.ActiveSelf);
    }

    /// <summary>Level 1's hand goes from 33 to 22; these boards of its own make one of the two a void cell.</summary>
    [Theory]
    [InlineData("33101010000|11|33||31||3111At||||||||", true)]
    [InlineData("33101010000|11|22||33||3311At||||||||", false)]
    public void A_hand_on_a_cell_without_a_cell_object_starts_or_ends_at_one_one(string line, bool voidStart)
    {
        var play = Play.At(1);
        // Opens the custom row under level number 1, so that level's hand plays on it. The two
        // rows differ in which cell is void: 33 in the first, 22 in the second.
        play.World.Open(LevelRow.Parse(line), 1);
        play.Settle();
        var board = play.World.Board!;
        var hand = board.GameObject.GetComponent<Animations>()!.HandInstruction!;
        Assert.True(hand.ActiveSelf);
        var one = new Vector3(1, 1, 0);
        Vector3 start = voidStart ? one : board.CellPosition("33");
        Vector3 end = voidStart ? board.CellPosition("22") : one;
        // Compared without tolerance, so the hand must still be at its start when the board has
        // settled.
        Assert.Equal(start, hand.LocalPosition);
        bool reached = false;
        for (int i = 0; i < 200 && !reached; i++)
        {
            play.Frames(1);
            reached = Vector3.Distance(hand.LocalPosition, end) < 0.01f;
        }
        Assert.True(reached);
    }
}
