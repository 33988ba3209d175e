using GravityLanes.App.Tools.Harness;

namespace GravityLanes.Tests.Tools;

/// <summary>The scripted clock: the jumps a script may write, and time moving with the frames.</summary>
public class ScriptClockTests
{
    [Theory]
    [InlineData("+23h", 23 * 3600)]
    [InlineData("+1h30m", 5400)]
    [InlineData("+2d", 2 * 86400)]
    [InlineData("+90s", 90)]
    [InlineData("+1d2h3m4s", 86400 + 7200 + 180 + 4)]
    [InlineData("+3653d", 3653 * 86400)]
    [InlineData("23h", -1)]
    [InlineData("+", -1)]
    [InlineData("+h", -1)]
    [InlineData("+5", -1)]
    [InlineData("+0h", -1)]
    [InlineData("+1m2h", -1)]
    [InlineData("+1h1h", -1)]
    [InlineData("+3654d", -1)]
    [InlineData("+999999999d", -1)]
    [InlineData("-1h", -1)]
    [InlineData("+1w", -1)]
    public void A_jump_is_a_plus_and_units_largest_first_up_to_ten_years(string text, int seconds)
    {
        bool ok = ScriptClock.TryParseJump(text, out var by);
        Assert.Equal(seconds >= 0, ok);
        if (ok) Assert.Equal(TimeSpan.FromSeconds(seconds), by);
    }

    [Fact]
    public void The_clock_moves_with_the_frames_and_the_jumps()
    {
        double played = 0;
        var clock = new ScriptClock(new DateTime(2026, 12, 24, 9, 0, 0));
        clock.FollowFrames(() => played);
        played = 2.5;
        clock.Jump(TimeSpan.FromHours(23));
        Assert.Equal(new DateTime(2026, 12, 25, 8, 0, 2, 500), clock.Local.Now);
    }
}
