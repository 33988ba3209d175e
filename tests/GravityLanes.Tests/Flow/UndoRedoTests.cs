/*
 * Places pieces through Play, undoes and redoes them by button or by the keys Z and Y, and
 * compares state snapshots from before and after. Undo and redo run as animations, so a settle has
 * to come between one press and the next and before the board is read. Undone placements are kept
 * for redo, last undone first, until a new placement drops them.
 */
using GravityLanes.Game.services;

namespace GravityLanes.Tests.Flow;

/// <summary>Undo and redo pressed as a player presses them.</summary>
public class UndoRedoTests
{
    private const string MakeAMove = "M a k e   a   M o v e !";

    [Fact]
    public void Undo_on_an_untouched_level_asks_for_a_move_for_two_seconds_and_changes_nothing()
    {
        var play = Play.At(7);
        var before = play.State();
        play.Do("press undo");
        var pressed = play.State();
        Assert.True(pressed.UiGate);   // nothing to wait for
        Assert.Contains(Sound.Refusal, pressed.Sounds);
        play.Frames(2);
        Assert.Equal(MakeAMove, play.State().Banner);
        // 117 frames after the press, just inside the two seconds; the ten that follow go past
        // 120.
        play.Frames(115);
        Assert.Equal(MakeAMove, play.State().Banner);
        play.Frames(10);
        var after = play.State();
        Assert.Equal("", after.Banner);
        Assert.Equal(before.Board, after.Board);
        Assert.Equal(before.Moves, after.Moves);
        Assert.Equal(before.MovesLeft, after.MovesLeft);
    }

    [Fact]
    public void Two_undos_take_back_two_placements_in_reverse_and_the_next_gets_a_new_number()
    {
        var play = Play.At(30);   // budget 3, black hole on 21
        var start = play.State();
        play.Place("21", "11").Place("11", "14");
        play.Do("press undo").Settle();
        // The later move, 11 to 14, is taken back first, so the piece stands on 11 again with two
        // of three moves left.
        Assert.Equal("Attract0At", play.State().On("11"));
        Assert.Equal(2, play.State().MovesLeft);
        play.Do("press undo").Settle();
        var back = play.State();
        Assert.Equal(start.Board, back.Board);
        Assert.Equal("● ● ●", back.Moves);
        play.Place("21", "13");
        // Numbers are not reused: the undone placements were 1 and 2, so this one is 3 although
        // the board was back at its start.
        var top = play.World.Board!.Journal.First();
        Assert.StartsWith("3ID13", top);
        Assert.Equal(2, play.State().MovesLeft);
    }

    [Fact]
    public void Undo_puts_displaced_pieces_back_too()
    {
        var play = Play.At(7);   // 31 to 33 pulls the planet on 13 down to 23
        var start = play.State();
        play.Place("31", "33");
        Assert.Equal("Black0", play.State().On("23"));
        play.Do("press undo").Settle();
        var s = play.State();
        Assert.Equal(start.Board, s.Board);
        var board = play.World.Board!;
        // Checks where the pieces stand on screen as well, since the board's text could be right
        // with a piece left in the wrong place.
        Assert.All(board.Pieces, p => Assert.Equal(board.CellPosition(p.Tag), p.LocalPosition));
        Assert.True(s.UiGate);
        Assert.True(s.BoardGate);
    }

    [Fact]
    public void Redo_plays_the_undone_placement_again_through_the_rules_and_costs_its_move()
    {
        var play = Play.At(7);
        play.Place("31", "33");
        var placed = play.State();
        play.Do("press undo; settle; key Y").Settle();
        var redone = play.State();
        Assert.Equal(placed.Board, redone.Board);
        Assert.Equal(placed.Moves, redone.Moves);
        // Level 7 has two moves, so the redone one leaves one.
        Assert.Equal(1, redone.MovesLeft);
        // And it can itself be undone.
        play.Do("key Z").Settle();
        Assert.Equal(2, play.State().MovesLeft);
        Assert.Equal("Attract0At", play.State().On("31"));
    }

    [Fact]
    public void Redo_goes_back_through_several_undone_placements_newest_first()
    {
        var play = Play.At(30);
        play.Place("21", "11").Place("11", "14");
        // The undos end with 21 to 11, so that is what the first redo plays, and the second plays
        // 11 to 14. Both cost a move: 3 - 2 leaves 1.
        play.Do("key Z; settle; key Z; settle; key Y").Settle();
        Assert.Equal("Attract0At", play.State().On("11"));
        play.Do("key Y").Settle();
        Assert.Equal("Attract0At", play.State().On("14"));
        Assert.Equal(1, play.State().MovesLeft);
    }

    [Fact]
    public void A_new_placement_forgets_what_could_be_redone()
    {
        var play = Play.At(30);
        play.Place("21", "11").Do("press undo").Settle();
        play.Place("21", "14");
        var placed = play.State();
        // The undone move to 11 was dropped by the placement on 14, so this redo has nothing to
        // play and costs no move.
        play.Do("key Y").Settle();
        var s = play.State();
        Assert.Equal(placed.Board, s.Board);
        Assert.Equal(placed.MovesLeft, s.MovesLeft);
    }
}
