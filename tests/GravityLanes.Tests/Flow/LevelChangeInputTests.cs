/*
 * Sends placement input in the frame where a level is being left or rebuilt, and checks that no
 * board takes it. There is deliberately no settle between the press and the input, since settling
 * would carry the game past that frame.
 */
namespace GravityLanes.Tests.Flow;

/// <summary>Input while a level changes: a board that is leaving or not yet built takes no placement.</summary>
public class LevelChangeInputTests
{
    [Theory]
    [InlineData(3, "tap 13; tap 14")]
    [InlineData(3, "drag 13 14")]
    [InlineData(7, "key Enter; key Right; key Enter")]
    public void A_placement_in_the_frame_the_level_changes_reaches_no_board(int level, string input)
    {
        var play = Play.At(level).Solve();
        string before = play.State().Board;
        play.Do("press next");
        var answers = input.Split(';').Select(l => play.Answer(l.Trim())).ToList();
        play.Settle();
        var s = play.State();
        Assert.Equal(level + 1, s.Level);
        Assert.Equal("", s.Selected);
        Assert.Equal(Play.At(level + 1).State().Board, s.Board);
        Assert.NotEqual(before, s.Board);
        // Each answer must be null or a refusal starting with "error:".
        Assert.DoesNotContain(answers, a => a != null && !a.StartsWith("error:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("press replay")]
    [InlineData("press hint")]
    public void A_board_about_to_be_rebuilt_takes_no_placement_in_its_last_frame(string press)
    {
        var play = Play.At(1);
        string start = play.State().Board;
        play.Do(press).Do("tap 33");
        Assert.Equal("", play.State().Selected);
        play.Do("tap 22");
        Assert.Equal(start, play.State().Board);
        play.Settle();
        Assert.Equal("NewLevel1_1", play.State().Container);
        // Taps on 33 and 22 would otherwise solve level 1 and store progress, so an absent value
        // shows that they did nothing.
        Assert.Null(play.State().Stored(Game.flow.StoreKeys.LevelOpened));
    }
}
