/*
 * Drives a played game through the back key's quit warning and reads the banner from state
 * snapshots. Each test brings a level to a known banner, sends Escape, then runs 130 frames so
 * that the warning has gone before the last checks.
 */
using GravityLanes.Game.flow;
using GravityLanes.Game.ui;

namespace GravityLanes.Tests.Flow;

/// <summary>The back key's warning over the banner, and what the banner shows when it has gone.</summary>
public class QuitWarningTests
{
    [Theory]
    [InlineData(1, "", "")]                              // the tutorial line, nothing blinking
    [InlineData(21, "", "")]
    [InlineData(2, "tap 31; tap 21", "replay")]          // out of moves: its line, and the replay control blinking
    public void When_the_warning_runs_out_the_line_it_covered_comes_back(int level, string moves, string blinking)
    {
        var play = Play.At(level);
        if (moves.Length > 0) play.Do(moves).Settle();
        var before = play.State();
        // Without a line here, the comparison at the end could pass with nothing to bring back.
        Assert.NotEqual("", before.Banner);
        Assert.Equal(blinking, before.Blinking);
        play.Do("key Escape; wait 2");
        Assert.Equal(Texts.TapAgainToQuit, play.State().Banner);
        // In the level 2 case the replay control was blinking, so the warning has to silence it as
        // well as cover the line.
        Assert.Equal("", play.State().Blinking);
        play.Frames(130).Settle();
        var after = play.State();
        Assert.Equal(before.Banner, after.Banner);
        Assert.Equal(blinking, after.Blinking);
        Assert.False(after.QuitArmed);
    }

    [Fact]
    public void A_space_without_a_line_shows_none_after_the_warning()
    {
        var play = Play.At(3).Do("key Escape");
        play.Frames(130).Settle();
        Assert.Equal("", play.State().Banner);
    }

    [Fact]
    public void A_placement_during_the_warning_takes_it_out_and_the_line_stays_out()
    {
        var play = Play.At(7).Do("key Escape; wait 2");
        Assert.Equal(Texts.TapAgainToQuit, play.State().Banner);
        play.Place("31", "33").Frames(130).Settle();
        Assert.DoesNotContain("T a p   a g a i n", play.State().Banner);
        // The banner holds letter-spaced text, so the tutorial line is spread first; compared raw,
        // it would differ even if it had come back.
        Assert.NotEqual(Texts.Spread(Tutorial.Levels[7].Text!), play.State().Banner);
    }
}
