/*
 * Plays placements on built-in levels at sixty frames a second and checks the board's decided
 * state apart from what the pieces show. A click on a magnet followed by a click on a cell changes
 * the cell tags at once, while the pieces' positions catch up only as frames are run. Each test
 * therefore reads tags straight after the press and positions after enough frames for the glides
 * to end. The same split is used for undo, for charging moves and for ignoring a press during a
 * glide.
 */
using GravityLanes.App.Tools.Harness;
using System.Numerics;
using GravityLanes.Game.services;
using GravityLanes.Game.turn;
using GravityLanes.Tests.Board;

namespace GravityLanes.Tests.Engine;

/// <summary>A turn played frame by frame at 60 frames a second, as the window plays it.</summary>
public class TurnTests
{
    private const float Frame = 1 / 60f;

    private static void Run(BuiltBoard b, int frames)
    {
        for (int i = 0; i < frames; i++) b.World.Frame(Frame);
    }

    private static BuiltBoard Started(int level) => BuiltBoard.Started(level);

    [Fact]
    public void A_placement_glides_over_a_third_of_a_second_then_the_pulled_planet_follows_and_a_move_is_charged()
    {
        var b = Started(2);
        var magnet = b.Piece("Attract0At");
        var planet = b.Piece("Black0");
        b.Board.PlayerClick(magnet);
        Assert.True(b.Board.PlayerClickPull!.ActiveSelf);
        b.Board.OnButtonClick(b.Cell("32"));
        Assert.Equal("32", magnet.Tag);
        Assert.Equal("22", planet.Tag);       // decided at once
        Assert.True(b.Board.PiecesGliding);
        // Eight frames are about 0.13 s, inside the magnet's third of a second, so it has left its
        // cell while the planet has not yet started.
        Run(b, 8);
        Assert.NotEqual(b.Board.CellPosition("31"), magnet.LocalPosition);
        Assert.Equal(b.Board.CellPosition("12"), planet.LocalPosition);   // waits for the magnet
        // With these the run is 48 frames, or 0.8 s, which leaves room for both glides one after
        // the other.
        Run(b, 40);
        Assert.True(b.Board.AtRest);
        Assert.Equal(b.Board.CellPosition("32"), magnet.LocalPosition);
        Assert.Equal(b.Board.CellPosition("22"), planet.LocalPosition);
        Assert.True(b.Board.Finished);
        Assert.Equal(new Vector2(155, 155), b.Ring("22").Size);
        Assert.Equal(new Vector2(155, 155), b.Ring("32").Size);
        Assert.True(b.Board.FinishLine!.ActiveSelf);
    }

    [Fact]
    public void A_press_while_a_piece_still_glides_is_ignored()
    {
        var b = Started(5);
        b.Board.PlayerClick(b.Piece("Attract0At"));
        b.Board.OnButtonClick(b.Cell("42"));
        // Picking the magnet up again and choosing 43 must both fall flat: the tag stays 42 and
        // one move is counted.
        b.Board.PlayerClick(b.Piece("Attract0At"));
        Assert.True(b.Board.PiecesGliding);
        b.Board.OnButtonClick(b.Cell("43"));
        Assert.Equal("42", b.Piece("Attract0At").Tag);
        Assert.Equal(1, b.Board.MovesMade);
    }

    [Fact]
    public void Undo_on_a_fresh_board_refuses_with_a_banner_and_changes_nothing()
    {
        var b = Started(2);
        // Takes out the sounds played so far, so the refusal found below comes from the undo.
        b.World.Audio.TakePlayed();
        b.Board.Undo();
        Run(b, 2);
        Assert.Equal("M a k e   a   M o v e !", b.World.Controllers.Banner.Text);
        Assert.Contains(Sound.Refusal, b.World.Audio.TakePlayed());
        Assert.Equal(1, b.World.Controllers.Moves.Left);
    }

    [Fact]
    public void Undo_glides_every_piece_back_gives_the_move_back_and_numbers_go_on()
    {
        var b = Started(877);
        int budget = b.World.Controllers.Moves.Left;
        Assert.True(Simulator.Place(b.World, b.Board, "33", "12"));
        Run(b, 60);
        Assert.Equal(budget - 1, b.World.Controllers.Moves.Left);
        // The snapshot is taken after the first placement, because one undo goes back to that
        // board and not to the start.
        var before = b.Board.Pieces.Select(p => p.Tag).ToList();
        Assert.True(Simulator.Place(b.World, b.Board, "31", "16"));
        Run(b, 60);
        b.Board.Undo();
        // No frame has run since the undo, so this checks the cells alone; the positions are
        // checked after the glide.
        Assert.All(b.Board.Pieces.Zip(before), pair => Assert.Equal(pair.Second, pair.First.Tag));
        Run(b, 60);
        Assert.All(b.Board.Pieces, p => Assert.Equal(b.Board.CellPosition(p.Tag), p.LocalPosition));
        Assert.Equal(budget - 1, b.World.Controllers.Moves.Left);
        Assert.True(Simulator.Place(b.World, b.Board, "31", "16"));
        // Undo does not lower MovesMade: two placements and the repeated one make 3. UndoCount
        // does go down and up again, 2 to 1 to 2.
        Assert.Equal(3, b.Board.MovesMade);
        Assert.Equal(2, b.Board.UndoCount);
    }

    [Fact]
    public void The_ninth_beam_reuses_the_first_line()
    {
        var b = Started(190);
        // No frame runs between the starts, so the line index has to advance as each coroutine
        // begins. Eight starts bring it round to 0 and the ninth leaves it at 1.
        for (int i = 0; i < 9; i++) Game_StartBeam(b);
        Assert.Equal(1, b.Board.NextBeamLine);
    }

    private static void Game_StartBeam(BuiltBoard b) => b.Board.StartCoroutine(b.Board.PowerLineAnim(b.Piece("Black0")));
}
