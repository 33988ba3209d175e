/*
 * Plays levels with small budgets through the Play harness and checks the state read back after
 * the placements. SpendLevel30 brings a game to a known point of its budget, and each test then
 * carries on from there or opens a level of its own. Place settles the game after its two taps, so
 * a read after it sees the finished turn; the test that must act in the middle of a turn sends the
 * taps itself and steps single frames. Reading the state also forgets the sounds recorded so far,
 * so a sound has to be looked for in the first state read after the placement that made it.
 */
using GravityLanes.Game.board;
using GravityLanes.Game.services;

namespace GravityLanes.Tests.Flow;

/// <summary>The moves budget as a player spends it: the row of dots, the last move, running out, and undo after it.</summary>
public class MovesBudgetTests
{
    /// <summary>
    /// The banner is compared character by character: letters stand one space apart, words three,
    /// and the leading line break counts too.
    /// </summary>
    private const string OutOfMoves = "\nO u t   o f   M o v e s !\nT r y   a g a i n   o r   U n d o";
    private const string NeedHelp = "\n\nN e e d   H e l p ?   G e t   a   H i n t !";

    /// <summary>Level 30 has a budget of 3; its black hole on 21 moves to 11, 14 and back to 11 without solving anything.</summary>
    private static Play SpendLevel30(int placements)
    {
        var play = Play.At(30);
        // Four cells give three placements, the whole budget; asking for a fourth would read past
        // the end of the array.
        string[] cells = { "21", "11", "14", "11" };
        for (int i = 0; i < placements; i++) play.Place(cells[i], cells[i + 1]);
        return play;
    }

    [Fact]
    public void Each_unsolving_placement_empties_the_last_filled_dot_and_one_left_is_the_last_move()
    {
        var play = SpendLevel30(0);
        var fresh = play.State();
        Assert.Equal("● ● ●", fresh.Moves);
        Assert.Equal(3, fresh.MovesLeft);
        Assert.False(fresh.LastMove);
        play.Place("21", "11");
        Assert.Equal("● ● ○", play.State().Moves);
        Assert.False(play.State().LastMove);
        play.Place("11", "14");
        var two = play.State();
        Assert.Equal("● ○ ○", two.Moves);
        Assert.Equal(1, two.MovesLeft);
        Assert.True(two.LastMove);
        Assert.False(two.UndoPanel);
    }

    [Fact]
    public void The_third_unsolving_placement_on_a_budget_of_three_closes_the_board_and_says_so()
    {
        var play = SpendLevel30(2);
        play.State();   // forget the sounds so far
        play.Place("14", "11");
        var s = play.State();
        Assert.Equal("○ ○ ○", s.Moves);
        Assert.Equal(0, s.MovesLeft);
        Assert.False(s.BoardGate);
        Assert.True(s.UiGate);
        Assert.Contains(Sound.Refusal, s.Sounds);
        Assert.True(s.UndoPanel);
        Assert.Equal("replay", s.Blinking);
        Assert.Equal(OutOfMoves, s.Banner);
        Assert.False(s.Finished);
        // The closed board takes no more placements.
        play.Place("11", "13");
        // The magnet is still on 11, where the third placement left it, so the taps on 11 and 13
        // moved nothing.
        Assert.Equal("Attract0At", play.State().On("11"));
    }

    [Fact]
    public void Undo_pressed_as_soon_as_the_controls_reopen_stops_the_out_of_moves_message_on_its_way_in()
    {
        var play = SpendLevel30(2);
        // The taps are sent without Place, because its Settle would run on past the frame on which
        // the controls reopen.
        play.Do("tap 14; tap 11");
        // Stops on the first frame that has the controls open; the limit of 120 frames, two
        // seconds, keeps a gate that stays shut from hanging the test.
        for (int i = 0; i < 120 && !play.State().UiGate; i++) play.Frames(1);
        Assert.True(play.State().UiGate);
        // The message is two frames from coming in; the player is quicker.
        play.Do("press undo").Settle();
        var s = play.State();
        Assert.Equal("", s.Banner);
        Assert.Equal("", s.Blinking);
        Assert.Equal(1, s.MovesLeft);
        Assert.True(s.BoardGate);
    }

    [Fact]
    public void Undo_after_running_out_refills_the_first_hollow_dot_and_reopens_the_board()
    {
        var play = SpendLevel30(3);
        play.Do("press undo").Settle();
        var s = play.State();
        Assert.Equal("● ○ ○", s.Moves);
        Assert.Equal(1, s.MovesLeft);
        Assert.True(s.LastMove);
        Assert.True(s.BoardGate);
        Assert.True(s.UiGate);
        Assert.False(s.UndoPanel);
        Assert.Equal("", s.Banner);
        Assert.Equal("", s.Blinking);
        // The undone placement was 14 to 11, so the magnet is back on 14.
        Assert.Equal("Attract0At", s.On("14"));
        // The move given back can be played.
        play.Place("14", "13");
        Assert.Equal("Attract0At", play.State().On("13"));
        Assert.Equal(0, play.State().MovesLeft);
    }

    /// <summary>Levels 70 and 71 have a budget of 2; these two placements spend it without solving.</summary>
    [Theory]
    [InlineData(70, "11", "21", NeedHelp, true)]
    [InlineData(71, "13", "12", OutOfMoves, false)]
    public void The_third_time_out_of_moves_points_at_the_hint(int level, string from, string to, string banner, bool hand)
    {
        var play = Play.At(level);
        for (int time = 1; time <= 3; time++)
        {
            // There and back is two placements, which spends the budget of 2 and leaves the magnet
            // on its first cell.
            play.Place(from, to).Place(to, from);
            var s = play.State();
            Assert.Equal(0, s.MovesLeft);
            Assert.True(s.UndoPanel);
            if (time < 3)
            {
                Assert.Equal("replay", s.Blinking);
                Assert.Equal(OutOfMoves, s.Banner);
                Assert.False(play.World.Interface.HandInstruction.ActiveSelf);
                play.Do("press replay").Settle();
                // Replay refills the budget but leaves the count of times run out alone, which is
                // how the third pass gets the hint instead.
                Assert.Equal(2, play.State().MovesLeft);
                Assert.False(play.State().UndoPanel);
            }
            else
            {
                Assert.Equal("hint", s.Blinking);
                Assert.Equal(banner, s.Banner);
                var pointer = play.World.Interface.HandInstruction;
                Assert.Equal(hand, pointer.ActiveSelf);
                // The history shows that the pointer was given its trigger, which its being active
                // would not prove.
                Assert.Equal(hand, pointer.Animator.History.Contains(Triggers.Hand5));
            }
        }
    }

    [Fact]
    public void Out_of_moves_counts_again_on_a_level_opened_afresh()
    {
        var play = Play.At(70);
        for (int time = 1; time <= 2; time++) play.Place("11", "21").Place("21", "11").Do("press replay").Settle();
        play.Solve().Do("press next").Settle();   // solving 70 resets the count; on to 71
        play.Place("13", "12").Place("12", "13");
        // This is the third time out in the same game; had the count of two survived solving level
        // 70, the hint would blink here instead of replay.
        Assert.Equal("replay", play.State().Blinking);
    }

    [Fact]
    public void The_placement_that_solves_with_the_last_move_costs_nothing()
    {
        var play = Play.At(7);
        var step = Play.Steps(7);
        // A stored step is six characters long: the first two are the magnet's cell, the next two
        // its destination.
        play.Place(step[0][..2], step[0].Substring(2, 2));
        Assert.Equal("● ○", play.State().Moves);
        play.Place(step[1][..2], step[1].Substring(2, 2));
        var s = play.State();
        Assert.True(s.Finished);
        Assert.Equal("● ○", s.Moves);
        // The first placement took the budget from 2 to 1, and the solving one leaves it at 1.
        Assert.Equal(1, s.MovesLeft);
        Assert.False(s.UndoPanel);
        Assert.DoesNotContain(Sound.Refusal, s.Sounds);
    }
}
