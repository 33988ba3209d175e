/*
 * Drives whole games through scripted presses and checks when the info banner changes and when the
 * interface gate and the board gate open and close. Most gate tests press something with Do, which
 * returns with the press's effect visible, then let Watch record both gates frame by frame until
 * the game is at rest. The first entry is then the moment of the press and the last is the settled
 * state. The banner tests step a fixed number of frames instead, since the order of messages
 * within a few frames is what matters there.
 */
using GravityLanes.Game.board;
using GravityLanes.Game.flow;

namespace GravityLanes.Tests.Flow;

/// <summary>The info banner and the two input gates, watched frame by frame while a player plays.</summary>
public class BannerAndGateTests
{
    private const string TapAgain = "T a p   a g a i n   t o   q u i t   g a m e !";

    /// <summary>The gates (interface, board) in every frame until the game is at rest, the frame of the press first.</summary>
    private static List<(bool ui, bool board)> Watch(Play play, int atLeast = 0)
    {
        // Each entry is read before its frame is run, so index 0 shows the gates as the press left
        // them, and one more entry after the loop shows the state at rest.
        var seen = new List<(bool, bool)>();
        var bg = play.World.Controllers;
        for (int i = 0; i < ScriptedGameLimit && (i < atLeast || play.World.Busy); i++)
        {
            seen.Add((bg.Gates.Interface.Open, bg.Gates.Board.Open));
            play.Frames(1);
        }
        seen.Add((bg.Gates.Interface.Open, bg.Gates.Board.Open));
        return seen;
    }

    /// <summary>
    /// Ends the watch of a game that never comes to rest, so that such a test finishes instead of
    /// looping for ever.
    /// </summary>
    private const int ScriptedGameLimit = 1200;

    [Fact]
    public void A_second_message_takes_the_first_out_and_comes_in_two_frames_later()
    {
        var play = Play.At(7);   // the tutorial text is in
        var info = play.World.Interface.Info.Animator;
        Assert.StartsWith(" \n \n T h i s", play.State().Banner);
        play.Do("key Escape");
        Assert.Equal(Triggers.InfoOut, info.Latest);
        Assert.Equal("", play.State().Banner);
        // The old text is gone at the press, the banner is still empty after one frame, and the
        // new text arrives with the second.
        play.Frames(1);
        Assert.Equal("", play.State().Banner);
        play.Frames(1);
        Assert.Equal(TapAgain, play.State().Banner);
        Assert.Equal(Triggers.InfoIn, info.Latest);
    }

    [Fact]
    public void A_timed_message_shown_just_before_a_lasting_one_does_not_take_the_later_one_out()
    {
        // Level 64 fades its tunnel in after the controls open, then shows its tutorial text for good.
        var play = Play.At(63);
        play.Solve().Do("press next");
        var bg = play.World.Controllers;
        var tunnels = play.World.Board!.WormHoleLine!;
        // Waits for the short stretch in which the back key is accepted and the tunnel is almost,
        // but not fully, faded in. The guard stops the wait after 200 frames, and the assertion
        // after it fails if the fade had already ended, as the two messages would then no longer
        // come in the order under test.
        int guard = 0;
        while (!(bg.Gates.Interface.Open && tunnels.Alpha > 0.9f) && guard++ < 200) play.Frames(1);
        Assert.True(tunnels.Alpha < 1f, "the tunnel fade was over before the back key could be pressed");
        play.Do("key Escape");   // "tap again to quit", two seconds
        play.Frames(6);
        string tutorial = play.State().Banner;
        Assert.StartsWith(" \n \n W o r m", tutorial);
        // At sixty frames a second this is 2.5 s, past the two seconds of the timed message, so
        // its removal has come due and must have left the tutorial text alone.
        play.Frames(150);
        Assert.Equal(tutorial, play.State().Banner);
    }

    [Fact]
    public void A_glide_closes_both_gates_the_magnets_arrival_opens_the_board_and_the_check_the_interface()
    {
        var play = Play.At(30);   // 21 to 43 pulls the planet on 23 down to 33 once the black hole is there
        play.Do("tap 21; tap 43");
        var frames = Watch(play);
        Assert.Equal((false, false), frames[0]);
        int boardOpens = frames.FindIndex(f => f.board);
        int uiOpens = frames.FindIndex(f => f.ui);
        // FindIndex gives -1 when the board never opens and 0 when the press did not close it, so
        // this one check rules out both.
        Assert.True(boardOpens > 0);
        Assert.True(uiOpens > boardOpens + 5, $"board opened on frame {boardOpens}, interface on {uiOpens}: the planet still glides between");
        Assert.All(frames.Skip(boardOpens), f => Assert.True(f.board));
        Assert.Equal((true, true), frames[^1]);
    }

    [Fact]
    public void The_last_moves_glide_leaves_the_board_closed_while_the_pulled_planet_still_moves()
    {
        var play = Play.At(30);
        // Level 30 has three moves; these two placements spend two and bring the magnet to 14, so
        // the next one is the last.
        play.Place("21", "11").Place("11", "14");
        Assert.True(play.State().LastMove);
        play.Do("tap 14; tap 43");
        var frames = Watch(play);
        // Unlike a glide with moves to spare, the magnet's arrival must not open the board here,
        // not even for one frame.
        Assert.All(frames, f => Assert.False(f.board));
        Assert.True(frames[^1].ui);
        // Shows that the pull took place, so the watched frames did include the planet's glide.
        Assert.Equal("Black1", play.State().On("33"));
    }

    [Fact]
    public void Undo_closes_the_interface_until_the_pieces_are_back()
    {
        var play = Play.At(7);
        play.Place("31", "33").Do("press undo");
        var frames = Watch(play);
        Assert.Equal((false, false), frames[0]);
        Assert.Equal((true, true), frames[^1]);
        Assert.True(frames.Count > 10);
    }

    [Theory]
    [InlineData("press replay")]
    [InlineData("key R")]
    [InlineData("press hint")]
    public void A_rebuild_closes_the_gates_through_the_exit_and_the_entrance_and_opens_them_at_its_end(string press)
    {
        var play = Play.At(30);
        // Spends one of the three moves, so that the full row of dots at the end proves the level
        // was built afresh, for the hint as well as for a replay.
        play.Place("21", "11");
        play.Do(press);
        var frames = Watch(play);
        Assert.False(frames[0].ui);
        // The search starts at index 1 because entry 0 is the press itself, where only the
        // interface is required to be shut.
        int open = frames.FindIndex(1, f => f.ui);
        Assert.True(open > 15, $"open after {open} frames");   // an exit and an entrance of a quarter second each
        // Covers entries 1 to open - 1: neither gate may open for a moment between the exit and
        // the entrance.
        Assert.All(frames.Skip(1).Take(open - 1), f => Assert.Equal((false, false), f));
        Assert.Equal((true, true), frames[open]);
        Assert.Equal("● ● ●", play.State().Moves);
    }

    [Fact]
    public void Going_on_closes_the_interface_at_once()
    {
        var play = Play.At(1);
        play.Place("33", "22").Do("press next");
        var frames = Watch(play);
        Assert.False(frames[0].ui);
        Assert.Equal((true, true), frames[^1]);
    }

    [Fact]
    public void The_menu_shrinks_the_board_shut_and_the_restore_opens_it_again()
    {
        var play = Play.At(7);
        play.Do("key M").Settle();
        var open = play.State();
        Assert.True(open.Menu);
        Assert.False(open.BoardGate);
        // The menu is open and the board gate shut, so the tap must select nothing.
        play.Do("tap 31");
        Assert.Equal("", play.State().Selected);
        play.Do("key M");
        var frames = Watch(play);
        Assert.False(frames[0].board);
        Assert.True(frames[^1].board);
        Assert.False(play.State().Menu);
    }

    [Fact]
    public void With_no_moves_left_the_restore_after_the_menu_leaves_the_board_closed()
    {
        var play = Play.At(2);
        play.Place("31", "21");   // budget 1, nothing solved
        Assert.Equal(0, play.State().MovesLeft);
        // The first M opens the menu and the second restores the board, each left to finish before
        // the state is read.
        play.Do("key M").Settle().Do("key M").Settle();
        var s = play.State();
        Assert.False(s.Menu);
        Assert.False(s.BoardGate);
        // The interface has to open even so, since undo and replay are the ways on from a board
        // without moves.
        Assert.True(s.UiGate);
        Assert.Equal(0, play.World.Controllers.Moves.Left);
    }

    [Fact]
    public void Undo_pressed_while_out_of_moves_takes_the_message_out_and_stops_the_blinking()
    {
        var play = Play.At(2);
        play.Place("31", "21");
        Assert.Equal("replay", play.State().Blinking);
        play.Do("press undo");
        // Read before any frame is run: the text and the blinking must go with the press itself,
        // while the returned move and the open board are checked only once the pieces are back.
        var pressed = play.State();
        Assert.Equal("", pressed.Banner);
        Assert.Equal("", pressed.Blinking);
        Assert.Equal(Triggers.InfoOut, play.World.Interface.Info.Animator.Latest);
        play.Settle();
        Assert.Equal(1, play.State().MovesLeft);
        Assert.True(play.State().BoardGate);
    }
}
