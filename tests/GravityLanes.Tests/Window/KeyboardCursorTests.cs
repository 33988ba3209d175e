using GravityLanes.Game.ui;
using GravityLanes.Platform;
using GravityLanes.Tests.Board;

namespace GravityLanes.Tests.Window;

public class KeyboardCursorTests
{
    private const float Frame = 1 / 60f;

    private static BuiltBoard Started(int level) => BuiltBoard.Started(level);

    [Fact]
    public void The_first_key_shows_the_cursor_on_the_first_magnet_and_arrows_then_move_it_within_the_board()
    {
        var b = Started(1);   // 3 x 3, black hole on 33
        var cursor = new KeyboardCursor();
        Assert.Null(cursor.Placement(b.Board));
        cursor.Move(b.Board, 0, 1);
        Assert.True(cursor.Visible);
        Assert.Equal("33", cursor.Code);
        cursor.Move(b.Board, 0, 1);   // the edge holds it
        Assert.Equal("33", cursor.Code);
        cursor.Move(b.Board, -1, 0);
        cursor.Move(b.Board, 0, -1);
        Assert.Equal("22", cursor.Code);
    }

    [Fact]
    public void Arrows_step_over_void_cells()
    {
        var b = Started(21);   // cell 12 is void
        var cursor = new KeyboardCursor();
        cursor.Move(b.Board, 0, 0);
        while (cursor.Code != "11") { cursor.Move(b.Board, -1, 0); cursor.Move(b.Board, 0, -1); }
        cursor.Move(b.Board, 0, 1);
        Assert.Equal("13", cursor.Code);
    }

    [Fact]
    public void Enter_on_a_magnet_picks_it_and_enter_on_an_empty_cell_drops_it_there()
    {
        var b = Started(1);
        var cursor = new KeyboardCursor();
        cursor.Move(b.Board, 0, 0);
        Assert.True(cursor.Activate(b.Board));
        Assert.True(b.Board.MagnetSelected);
        Assert.Same(b.Piece("Attract0At"), b.Board.SelectedMagnet);
        cursor.Move(b.Board, -1, 0);   // 23: empty
        Assert.True(cursor.Activate(b.Board));
        Assert.Equal("23", b.Piece("Attract0At").Tag);
    }

    [Fact]
    public void Nothing_happens_while_the_cell_input_gate_is_shut()
    {
        var b = Started(1);
        var cursor = new KeyboardCursor();
        cursor.Move(b.Board, 0, 0);
        var magnet = b.Piece("Attract0At");
        magnet.Gate = new InputGate("test") { Open = false };
        Assert.False(cursor.Activate(b.Board));
        Assert.False(b.Board.MagnetSelected);
    }

    [Fact]
    public void The_cursor_is_drawn_on_its_cell_in_design_space_and_resets_on_a_new_board()
    {
        var b = Started(1);
        var cursor = new KeyboardCursor();
        cursor.Move(b.Board, 0, 0);
        var place = cursor.Placement(b.Board)!.Value;
        var magnet = b.Piece("Attract0At");
        var expected = System.Numerics.Vector2.Transform(System.Numerics.Vector2.Zero, magnet.WorldMatrix);
        Assert.Equal(expected.X, place.centre.X, 3);
        Assert.Equal(expected.Y, place.centre.Y, 3);
        Assert.Equal(b.Panel.LocalScale.X, place.scale, 4);

        b.World.OpenLevel(21);
        b.World.Frame(Frame);
        Assert.Null(cursor.Placement(b.World.Board!));
        cursor.Move(b.World.Board!, 1, 0);
        Assert.Equal("32", cursor.Code);   // level 21's black hole; the old cursor place is forgotten
    }
}

/// <summary>The cursor on a board coming in while the one before it is still on its way out.</summary>
public class KeyboardCursorOverTwoBoardsTests
{
    /// <summary>
    /// Level 506 (five by four) has a cell on 13; level 507 (three by five) has void there. Pressed up from 23
    /// while 506 flies off, the cursor must stay off the void of 507, as it does once 506 has gone.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(200)]
    public void Arrows_step_over_the_new_boards_void_while_the_old_board_is_still_there(int framesIn)
    {
        var play = Flow.Play.At(506).Solve().Do("press next").Frames(framesIn);
        play.Do("key Right; key Right");   // shown on the first black hole, 22, then on to 23
        Assert.Equal("23", play.World.Keys.Cursor.Code);
        play.Do("key Up");
        play.Settle();
        Assert.Equal(507, play.World.Level);
        Assert.Equal("23", play.World.Keys.Cursor.Code);
        Assert.NotNull(play.World.Keys.Cursor.Placement(play.World.Board!));
    }
}
