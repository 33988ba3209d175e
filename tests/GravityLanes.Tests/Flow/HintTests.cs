/*
 * Plays the hint walk through scripted taps and reads HintSource and HintDest, the two ringed
 * cells, after each step. Hinted brings a level into hint mode first; the tests then follow the
 * solution, leave it, or undo it. A solution step is text whose first two characters are the
 * source cell and the next two the destination, so "2113At" leads from 21 to 13. An empty ring
 * code means that no ring is shown.
 */
using GravityLanes.Game.flow;

namespace GravityLanes.Tests.Flow;

/// <summary>The hint walk: the control rebuilds the level and the rings lead through its solution.</summary>
public class HintTests
{
    /// <summary>A hint on a free level at once; elsewhere the way a player without a free hint gets one, by a transmission.</summary>
    private static Play Hinted(int level) =>
        HintEconomy.IsFreeHintLevel(level) ? Play.At(level).Do("press hint").Settle()
        : Play.At(level).Do("press hint; transmission complete; press watchAdsForHint").Settle();

    /// <summary>
    /// Picking the magnet up clears only the source ring; the destination ring stays until the
    /// drop.
    /// </summary>
    [Fact]
    public void Level_one_hint_rings_the_black_hole_and_the_cell_then_the_drop_solves()
    {
        var play = Hinted(1);
        var s = play.State();
        Assert.True(s.HintMode);
        Assert.Equal("NewLevel1_1", s.Container);   // a rebuilt board
        Assert.Equal("33", s.HintSource);
        Assert.Equal("22", s.HintDest);
        play.Do("tap 33");
        var picked = play.State();
        Assert.Equal("", picked.HintSource);
        Assert.Equal("22", picked.HintDest);
        play.Do("tap 22").Settle();
        var solved = play.State();
        Assert.True(solved.Finished);
        Assert.Equal("", solved.HintSource);
        Assert.Equal("", solved.HintDest);
    }

    [Fact]
    public void Level_67_follows_the_sphere_switch_into_the_second_step()
    {
        var play = Hinted(67);   // "1211Dr" then "1113At": the sphere on 11 makes the X white hole a black hole
        Assert.Equal(("12", "11"), (play.State().HintSource, play.State().HintDest));
        // The first step's destination, 11, is also the second step's source, so the walk must
        // read the board again after the switch.
        play.Place("12", "11");
        var s = play.State();
        Assert.StartsWith("Attract", s.On("11"));
        Assert.True(s.HintMode);
        Assert.Equal("11", s.HintSource);
        Assert.Equal("13", s.HintDest);
        play.Place("11", "13");
        Assert.True(play.State().Finished);
    }

    [Fact]
    public void Picking_a_magnet_of_another_kind_shows_the_source_ring_again_and_dropping_it_ends_the_walk()
    {
        var play = Hinted(41);   // first step "2113At"; a white hole stands on 22
        play.Do("tap 21");
        Assert.Equal("", play.State().HintSource);
        // Switching the pick from 21 to the white hole on 22 brings the ring on 21 back, because
        // the hinted magnet is no longer the one in hand.
        play.Do("tap 22");
        Assert.Equal("21", play.State().HintSource);
        // The cell is the hinted one but the magnet is not, and that alone is enough to end the
        // walk.
        play.Do("tap 13").Settle();
        var s = play.State();
        Assert.Equal("Repel0Re", s.On("13"));
        Assert.False(s.HintMode);
        Assert.Equal(("", ""), (s.HintSource, s.HintDest));
    }

    [Fact]
    public void Dropping_the_hinted_magnet_elsewhere_ends_the_walk()
    {
        var play = Hinted(41);
        play.Place("21", "11");
        var s = play.State();
        Assert.False(s.HintMode);
        Assert.Equal(("", ""), (s.HintSource, s.HintDest));
        // After the undo the right first step is played, to show that an ended walk does not take
        // itself up again.
        play.Do("press undo").Settle().Place("21", "13");
        Assert.Equal(("", ""), (play.State().HintSource, play.State().HintDest));
    }

    [Fact]
    public void Undo_ends_the_walk_and_the_next_placement_shows_no_rings()
    {
        var play = Hinted(7);
        var step = Play.Steps(7);
        play.Place(step[0][..2], step[0].Substring(2, 2));
        // A correct first placement moves the source ring on to the second step, which proves the
        // walk was alive before the undo.
        Assert.Equal(step[1][..2], play.State().HintSource);
        play.Do("press undo").Settle();
        var s = play.State();
        Assert.False(s.HintMode);
        Assert.Equal(("", ""), (s.HintSource, s.HintDest));
        // Repeats the placement that advanced the walk before; now it must leave both rings empty.
        play.Place(step[0][..2], step[0].Substring(2, 2));
        Assert.Equal(("", ""), (play.State().HintSource, play.State().HintDest));
        Assert.False(play.State().HintMode);
    }
}
