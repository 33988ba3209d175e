/*
 * Checks when a press on the hint control gives a hint at once and when it opens a panel that is
 * either "waiting" with a countdown or "ready". Play.Clocked starts a level on a controllable
 * clock with a last free hint of a given age, and the tests then move time by frames or by a clock
 * command. The outcome is read from the panel state, the stored HintTimer text, the scheduled
 * notifications and the container name, whose suffix goes from _0 to _1 when the level is rebuilt.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using GravityLanes.Game.flow;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Flow;

/// <summary>The hint control: free on the early levels, elsewhere the free hint every 22 hours and the countdown to it.</summary>
public class HintTimerTests
{
    /// <summary>
    /// The countdown is compared as whole text, so the spacing between the letters counts.
    /// </summary>
    private const string Prefix = "F R E E   H I N T   i n   ";

    /// <summary>The seconds a countdown text stands for ("F R E E   H I N T   i n   00 : 59 : 59" is 3599).</summary>
    private static int SecondsIn(string countdown)
    {
        // The hours may have more than two digits; minutes and seconds have exactly two.
        var m = Regex.Match(countdown, @"^F R E E   H I N T   i n   (\d\d+) : (\d\d) : (\d\d)$");
        Assert.True(m.Success, $"'{countdown}' is no countdown");
        return int.Parse(m.Groups[1].Value) * 3600 + int.Parse(m.Groups[2].Value) * 60 + int.Parse(m.Groups[3].Value);
    }

    public static TheoryData<int, double, bool> FreeLevels => new()
    {
        // level, hours since the last free hint (not due, due, stored in the future), and whether start-up
        // offers the free hint (above level 5, when it is due), which the player puts off first
        { 40, 1, false }, { 40, 30, true }, { 60, 1, false }, { 60, 30, true }, { 1, -5, false }, { 5, 30, false }, { 70, 1, false }, { 51, 1, false },
    };

    [Theory]
    [MemberData(nameof(FreeLevels))]
    public void On_a_free_level_the_hint_replays_the_level_in_hint_mode_at_once_whatever_the_timer(int level, double hoursAgo, bool offered)
    {
        var play = Play.Clocked(level, TimeSpan.FromHours(hoursAgo));
        // Read before the press, to show afterwards that a hint on a free level leaves the timer
        // as it was.
        var stored = play.State().StoredText(StoreKeys.HintTimer);
        Assert.Equal(offered ? "ready" : "", play.State().HintPanel);
        // The start-up offer is already open in these cases and has to be put off before the hint
        // control is pressed.
        if (offered) play.Do("press decline");
        play.Do("press hint");
        Assert.Equal("", play.State().HintPanel);
        play.Settle();
        var s = play.State();
        Assert.True(s.HintMode);
        Assert.Equal($"NewLevel{level}_1", s.Container);
        Assert.Equal(stored, s.StoredText(StoreKeys.HintTimer));
        // 40001 is the reminder that taking the timed free hint schedules; a free level's hint
        // must not schedule it.
        Assert.DoesNotContain(s.Notifications, n => n.id == 40001);
    }

    [Theory]
    [InlineData(41)]
    [InlineData(50)]
    [InlineData(71)]
    [InlineData(880)]
    public void Elsewhere_the_hint_waits_for_the_free_hint(int level)
    {
        var play = Play.Clocked(level, TimeSpan.FromHours(1)).Do("press hint");
        var s = play.State();
        Assert.Equal("waiting", s.HintPanel);
        Assert.False(s.HintMode);
        play.Settle();
        // The suffix is still _0 after settling, so the press did not rebuild the level.
        Assert.Equal($"NewLevel{level}_0", play.State().Container);
    }

    [Fact]
    public void Level_45_21_hours_after_the_last_free_hint_counts_down_from_one_hour_every_second()
    {
        var play = Play.Clocked(45, TimeSpan.FromHours(21)).LastFreeHintAgo(TimeSpan.FromHours(21)).Do("press hint");
        var s = play.State();
        Assert.Equal("waiting", s.HintPanel);
        // 22 hours less 21 leaves one hour, and the first tick may or may not have passed by the
        // time the text is read.
        Assert.Contains(s.Countdown, new[] { Prefix + "00 : 59 : 59", Prefix + "01 : 00 : 00" });
        int start = SecondsIn(s.Countdown);
        // Sixty frames make a second; the one extra frame carries the clock past the tick, and the
        // next sixty reach the following one.
        play.Frames(61);
        Assert.Equal(start - 1, SecondsIn(play.State().Countdown));
        play.Frames(60);
        Assert.Equal(start - 2, SecondsIn(play.State().Countdown));
        // The panel's other state is hidden, and the hint is not given.
        Assert.False(play.State().HintMode);
    }

    [Fact]
    public void A_last_free_hint_stored_in_the_future_counts_as_now_so_the_wait_is_never_longer_than_22_hours()
    {
        // A last free hint stored in the future (the clock was set back): it counts as now.
        var play = Play.Clocked(45, TimeSpan.FromDays(-300)).Do("press hint");
        // Without the limit, a moment 300 days ahead would give a wait of thousands of hours;
        // counted as now, it gives the full 22.
        Assert.Contains(play.State().Countdown, new[] { Prefix + "21 : 59 : 59", Prefix + "22 : 00 : 00" });
    }

    /// <summary>
    /// Among these are a date in another layout, a day that February does not have, and an hour of
    /// 22 that does not fit a twelve-hour clock with PM.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a moment")]
    [InlineData("2025-03-01 10:00:00")]
    [InlineData("31-02-2025 10:00:00 AM")]
    [InlineData("01-03-2025 22:00:00 PM")]
    public void An_unreadable_last_free_hint_counts_as_long_ago_and_the_free_hint_is_ready(string stored)
    {
        // One hour ago would mean waiting, so the "ready" below can only come from the text
        // written over it.
        var play = Play.Clocked(45, TimeSpan.FromHours(1));
        play.Store.SetString(StoreKeys.HintTimer, stored);
        play.Do("press hint");
        Assert.Equal("ready", play.State().HintPanel);
        // Taking it stores a moment that reads.
        play.Do("press onRewardedCallback true").Settle();
        Assert.Matches(@"^\d\d-\d\d-\d{4} \d\d:\d\d:\d\d (AM|PM)$", play.State().StoredText(StoreKeys.HintTimer));
        Assert.True(play.State().HintMode);
    }

    [Fact]
    public void At_23_hours_the_free_hint_is_ready_and_taking_it_stores_now_schedules_the_reminder_and_replays_in_hint_mode()
    {
        // The last free hint is set to now and the clock then moved 27 hours on, which is past the
        // 22-hour wait.
        var play = Play.Clocked(45, TimeSpan.Zero).Do("clock +27h; press hint");
        Assert.Equal("ready", play.State().HintPanel);
        Assert.Equal("", play.State().Countdown);
        // Taken before the press, so that the expected texts are built from the moment the game
        // should store.
        var taken = play.ClockNow;
        play.Do("press onRewardedCallback true");
        var s = play.State();
        Assert.Equal("", s.HintPanel);
        // The "hh" pattern is the twelve-hour form, so the half of the day has to be added; the
        // reminder below uses the 24-hour form.
        Assert.Equal(taken.ToString("dd-MM-yyyy hh:mm:ss", CultureInfo.InvariantCulture) + " PM", s.StoredText(StoreKeys.HintTimer));
        Assert.Contains((40001, taken.AddHours(22).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)), s.Notifications);
        play.Settle();
        s = play.State();
        Assert.True(s.HintMode);
        Assert.Equal("NewLevel45_1", s.Container);
        // The next hint waits the full 22 hours again.
        play.Do("press hint");
        Assert.Equal("waiting", play.State().HintPanel);
        // The 30 seconds of slack allow for the time that settling takes after the hint was given.
        Assert.InRange(SecondsIn(play.State().Countdown), 22 * 3600 - 30, 22 * 3600);
    }

    [Fact]
    public void A_countdown_that_reaches_zero_with_the_panel_open_turns_it_ready_and_with_it_closed_only_readies_it()
    {
        var open = Play.Clocked(45, TimeSpan.Zero);
        // Three seconds short of 22 hours, so the countdown runs out within the test.
        open.LastFreeHintAgo(TimeSpan.FromHours(22) - TimeSpan.FromSeconds(3)).Do("press hint");
        Assert.Equal("waiting", open.State().HintPanel);
        Assert.InRange(SecondsIn(open.State().Countdown), 2, 3);
        // 250 frames are a little over four seconds, enough to pass zero from three.
        open.Frames(3 * 60 + 70);
        Assert.Equal("ready", open.State().HintPanel);
        open.Do("press onRewardedCallback true").Settle();
        Assert.True(open.State().HintMode);

        var closed = Play.Clocked(45, TimeSpan.Zero);
        // Declining closes the panel while about three seconds remain; the five seconds of frames
        // that follow must not open it again by themselves.
        closed.LastFreeHintAgo(TimeSpan.FromHours(22) - TimeSpan.FromSeconds(3)).Do("press hint; press decline");
        closed.Frames(5 * 60);
        Assert.Equal("", closed.State().HintPanel);
        closed.Do("press hint");
        Assert.Equal("ready", closed.State().HintPanel);
    }

    [Fact]
    public void A_free_hint_due_at_start_up_above_level_5_shows_the_ready_panel()
    {
        // The hint is due in both games, so only the level decides: 45 is offered it at start-up,
        // 5 is not.
        var play = Play.Clocked(45, TimeSpan.FromHours(23));
        Assert.Equal("ready", play.State().HintPanel);
        var early = Play.Clocked(5, TimeSpan.FromHours(23));
        Assert.Equal("", early.State().HintPanel);
    }
}
