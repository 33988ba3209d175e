using GravityLanes.Game.services;

namespace GravityLanes.Tests.Flow;

/// <summary>Picking a magnet and dropping it, by taps and by drags, and the presses that are not drops.</summary>
public class SelectionTests
{
    [Fact]
    public void A_drag_from_the_magnet_to_a_cell_drops_it_there()
    {
        var play = Play.At(1);
        play.Do("drag 33 22").Settle();
        var s = play.State();
        Assert.Equal("Attract0At", s.On("22"));
        Assert.True(s.Finished);
    }

    [Fact]
    public void A_drag_let_go_off_the_board_keeps_the_magnet_picked_with_its_marker()
    {
        var play = Play.At(1);
        play.Do("drag 33 55").Settle();   // 3 x 3: nothing stands where 55 would be
        var s = play.State();
        Assert.Equal("Attract0At", s.On("33"));
        Assert.Equal("33", s.Selected);
        Assert.True(play.World.Board!.PlayerClickPull!.ActiveSelf);
        play.Do("tap 22").Settle();
        Assert.True(play.State().Finished);
    }

    [Theory]
    [InlineData("tap 31; tap 31")]   // its own cell
    [InlineData("tap 31; tap 13")]   // the planet's cell
    [InlineData("tap 22")]           // nothing picked
    [InlineData("drag 31 13")]
    public void Presses_that_are_not_drops_change_nothing(string presses)
    {
        var play = Play.At(7);
        var before = play.State();
        play.Do(presses).Settle();
        var s = play.State();
        Assert.Equal(before.Board, s.Board);
        Assert.Equal(before.MovesLeft, s.MovesLeft);
        Assert.DoesNotContain(Sound.Drop, s.Sounds);
    }

    [Fact]
    public void Picking_another_magnet_replaces_the_selection()
    {
        var play = Play.At(41);   // a black hole on 21, a white hole on 22
        play.Do("tap 21; tap 22");
        Assert.Equal("22", play.State().Selected);
        var board = play.World.Board!;
        Assert.True(board.PlayerClickPush!.ActiveSelf);
        Assert.False(board.PlayerClickPull!.ActiveSelf);
        play.Do("tap 11").Settle();
        Assert.Equal("Repel0Re", play.State().On("11"));
    }
}
