/*
 * Checks the script's answer to single lines, where null means taken and a refusal is text
 * starting with "error:", and the log lines written when a world is built. Refused lines must also
 * leave the board, the selection and the quit warning untouched.
 */
using GravityLanes.Game.flow;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Flow;

/// <summary>What play-script refuses, and what a world that is never played leaves in the log.</summary>
public class ScriptCommandTests
{
    /// <summary>
    /// Cells are two digits counted from 1, so 03 is off the board as much as 41 and 14. Key names
    /// must match exactly, case included; numbers and comma lists, which .NET enum parsing accepts,
    /// are refused.
    /// </summary>
    [Theory]
    [InlineData(1, "tap 99")]   // level 1 is 3x3
    [InlineData(1, "tap 41")]
    [InlineData(1, "tap 14")]
    [InlineData(1, "tap 03")]
    [InlineData(1, "drag 40 22")]
    [InlineData(30, "tap 55")]
    [InlineData(1, "key 0")]
    [InlineData(1, "key 3")]
    [InlineData(1, "key Escape,Z")]
    [InlineData(1, "key Enter, Space")]
    [InlineData(1, "key escape")]
    public void A_cell_off_the_board_or_a_key_not_in_the_list_is_an_error_line_and_nothing_happens(int level, string line)
    {
        var play = Play.At(level);
        string before = play.State().Json;
        Assert.StartsWith("error:", play.Answer(line));
        // Time passes before the second look, so an effect that comes late would show too.
        play.Frames(150).Settle();
        var after = play.State();
        Assert.False(after.QuitArmed);
        Assert.Equal(new Seen(before).Board, after.Board);
        Assert.Equal("", after.Selected);
    }

    [Theory]
    [InlineData("tap 22")]
    [InlineData("key Escape")]
    [InlineData("key Z")]
    public void A_cell_on_the_board_and_a_listed_key_are_taken(string line) =>
        Assert.Null(Play.At(1).Answer(line));

    [Fact]
    public void Only_a_game_that_is_played_wakes_the_game_services()
    {
        // Each half has its own capture, closed before the next opens, so the lines of one world
        // are not read as the other's.
        using (var log = Log.Capture())
        {
            // What the tools (simulate, pictures of levels) build boards in.
            var world = new GameWorld(Tables.BuiltIn);
            world.OpenLevel(5);
            for (int i = 0; i < 30; i++) world.Frame(1f / 60f);
            Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("game services", StringComparison.Ordinal) || l.Message.StartsWith("transmission service", StringComparison.Ordinal));
        }
        using (var log = Log.Capture())
        {
            // Starting the game is enough to write both lines; no move is made.
            Play.At(1);
            Assert.Contains(log.Lines, l => l.Message.StartsWith("game services", StringComparison.Ordinal));
            Assert.Contains(log.Lines, l => l.Message.StartsWith("transmission service starting", StringComparison.Ordinal));
        }
    }
}
