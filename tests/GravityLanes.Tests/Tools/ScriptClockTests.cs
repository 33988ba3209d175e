/*
 * Covers scripted time from the text of a jump to the two ends of the calendar the game accepts.
 * ScriptClock is tested directly for parsing and for adding frame time to jumps. The end cases run
 * whole scripts through Entry.Run, where a bad start ends the run with exit 2 but a refused jump
 * only prints an error line and play goes on. LocalClock.Add behaves differently again: it holds a
 * result at the nearest end instead of refusing it.
 */
using GravityLanes.App.Tools.Harness;

namespace GravityLanes.Tests.Tools;

/// <summary>The scripted clock: the jumps a script may write, and time moving with the frames.</summary>
public class ScriptClockTests
{
    /// <summary>
    /// Seconds of -1 mark text that must be refused. A unit may appear once and only after larger
    /// ones, so +1m2h and +1h1h both fail, and a total of zero fails too. As a worked case,
    /// +1d2h3m4s is 86400 + 7200 + 180 + 4 = 93784 seconds.
    /// </summary>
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
        // The lambda captures the variable, not its value, so the later change to 2.5 reaches the
        // clock.
        clock.FollowFrames(() => played);
        played = 2.5;
        clock.Jump(TimeSpan.FromHours(23));
        // 09:00 plus 23 hours is 08:00 the next day, and the 2.5 seconds played come on top.
        Assert.Equal(new DateTime(2026, 12, 25, 8, 0, 2, 500), clock.Local.Now);
    }
}

/// <summary>The far ends of the clock: what the game cannot count is refused or held, never a crash.</summary>
public class ClockEndTests
{
    /// <summary>
    /// Scripts are written on one line here; each "; " becomes a line break, and the last command
    /// gets one too.
    /// </summary>
    private static (int Code, string Out, string Err) PlayScript(string now, string script)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = GravityLanes.App.Entry.Run(["play-script", "--now", now], new StringReader(script.Replace("; ", "\n") + "\n"), o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Theory]
    [InlineData("9999-12-31 00:00:00")]
    [InlineData("9999-06-01 12:00:00")]
    [InlineData("0001-01-01 00:00:00")]
    [InlineData("1899-12-31 23:59:59")]
    public void A_start_beyond_what_the_game_counts_is_a_usage_error(string now)
    {
        var (code, o, e) = PlayScript(now, "state");
        Assert.Equal(2, code);
        // Empty output shows that the state command never ran.
        Assert.Equal("", o);
        Assert.StartsWith($"gravity-lanes: play-script: --now {now}: give a moment", e);
        Assert.Contains("9998-12-31 23:59:59", e.Split('\n')[0]);
    }

    /// <summary>
    /// Each script tries three jumps: the given one, +5d and +1d. At the last second all three are
    /// refused. From 30 December, +3653d and +5d are refused but the last +1d still fits, giving 2;
    /// if the first jump is +1d it succeeds, and the other two are refused.
    /// </summary>
    [Theory]
    [InlineData("9998-12-31 23:59:59", "clock +1s", 3)]
    [InlineData("9998-12-30 00:00:00", "clock +3653d", 2)]
    [InlineData("9998-12-30 00:00:00", "clock +1d", 2)]
    [InlineData("1900-01-01 00:00:00", "clock +1s", 0)]
    public void Near_the_end_the_clock_refuses_a_jump_past_it_and_the_hint_timer_and_reminders_still_run(string now, string jump, int refused)
    {
        var (code, o, e) = PlayScript(now, $"{jump}; pause; clock +5d; resume; press Hint; settle; wait 120; clock +1d; press Hint; state");

        Assert.True(code == 0, $"exit {code}: {e}");
        Assert.DoesNotContain("un-representable", o + e);
        var errors = o.Split('\n').Where(l => l.StartsWith("error:")).ToList();
        Assert.All(errors, l => Assert.Contains("the clock stops at 9998-12-31 23:59:59", l));
        Assert.Equal(refused, errors.Count);
        // The last line is the answer to state, so reading a level from it proves the script ran
        // to its end.
        Assert.Equal(1, ScriptState.Read(o.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]).Level);
    }

    /// <summary>
    /// 23:00 plus 22 hours would be 21:00 the next day, so it is held at 23:59:59. A start already
    /// outside the range is brought back to the nearer end. The rows at the limits of DateTime
    /// would overflow with plain addition, which throws.
    /// </summary>
    [Theory]
    [InlineData("9998-12-31 23:00:00", 22 * 3600, "9998-12-31 23:59:59")]
    [InlineData("9999-12-31 23:59:59", 1, "9998-12-31 23:59:59")]
    [InlineData("9998-06-01 00:00:00", -3600, "9998-05-31 23:00:00")]
    [InlineData("1900-01-01 01:00:00", -44 * 3600, "1900-01-01 00:00:00")]
    [InlineData("0001-01-01 00:00:00", -1, "1900-01-01 00:00:00")]
    public void A_wait_added_near_an_end_is_held_there(string at, long seconds, string expected)
    {
        var from = DateTime.ParseExact(at, ScriptClock.Pattern, System.Globalization.CultureInfo.InvariantCulture);
        var moved = GravityLanes.Platform.LocalClock.Add(from, TimeSpan.FromSeconds(seconds));
        Assert.Equal(expected, moved.ToString(ScriptClock.Pattern, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(GravityLanes.Platform.LocalClock.Latest, new GravityLanes.Platform.LocalClock(() => DateTime.MaxValue).Now);
    }
}
