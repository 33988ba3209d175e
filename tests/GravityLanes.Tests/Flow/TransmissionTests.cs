/*
 * Plays the rewarded hint on level 45 by script commands and checks the state snapshots that Play
 * returns. A "transmission ..." command sets how the service will behave and has to come before
 * the press that starts the watching. The outcome is reported on a later frame, so tests run a
 * frame before reading the message or panel, and settle before reading the board. The number at
 * the end of the container's name counts hints taken: NewLevel45_0 becomes NewLevel45_1. The last
 * test goes through the command-line verb instead and reads its printed lines.
 */
using GravityLanes.App.Tools;
using GravityLanes.Game.flow;
using GravityLanes.Game.services;

namespace GravityLanes.Tests.Flow;

/// <summary>The rewarded hint: a transmission watched to the end, skipped, failed or not there, and the setting that turns it off.</summary>
public class TransmissionTests
{
    // The messages as the line under the hint panel shows them.
    private const string Sorry = "S o r r y !   P r o b l e m   W i t h   A d s\nP l e a s e   T U R N   O N   I n t e r n e t   o r\nT r y   L a t e r";
    private const string OffAir = "T r a n s m i s s i o n s   a r e   O F F   A I R\nT u r n   t h e m   O N   i n   t h e   M E N U :\nt h e   O f f   a i r   c o n t r o l";
    private const string WatchFull = "P l e a s e   W A T C H   F u l l   A D\nW i t h o u t   S k i p p i n g";

    /// <summary>Level 45 an hour after the last free hint, its hint panel waiting, a transmission ready.</summary>
    private static Play Waiting()
    {
        // One hour is well short of the 22 the free hint takes, so a transmission is the only way
        // to the hint here. The two checks keep a test from going on without its starting point.
        var play = Play.Clocked(45, TimeSpan.FromHours(1)).Do("press hint");
        Assert.Equal("waiting", play.State().HintPanel);
        Assert.True(play.State().AdLoaded);
        return play;
    }

    [Fact]
    public void A_transmission_completed_gives_exactly_one_hint_on_the_frame_after_the_report_and_leaves_the_timer_alone()
    {
        var play = Waiting();
        var before = play.State();
        // The end is scripted before the press, so the single frame waited is enough for the
        // report to arrive.
        play.Do("transmission complete; press watchAdsForHint; wait 1");
        var reported = play.State();
        Assert.Equal("hintadpanel", reported.Offer);
        // The next one is asked for at once.
        Assert.Equal("loading", reported.Transmission);
        Assert.False(reported.AdLoaded);
        // The report and the hint are one frame apart: the offer is still open above and the panel
        // is closed after this frame.
        play.Frames(1);
        Assert.Equal("", play.State().HintPanel);
        play.Settle();
        var s = play.State();
        Assert.True(s.HintMode);
        // From _0 to _1 is one hint, and the same name two seconds later shows that no second one
        // follows.
        Assert.Equal("NewLevel45_1", s.Container);
        // A watched hint must not restart the wait for the free one, so the stored time and the
        // notifications are those from before the press.
        Assert.Equal(before.StoredText(StoreKeys.HintTimer), s.StoredText(StoreKeys.HintTimer));
        Assert.Equal(before.Notifications, s.Notifications);
        Assert.True(s.AdLoaded);
        // Once the replacement is ready, the state goes back to naming how the last transmission
        // ended.
        Assert.Equal("completed", s.Transmission);
        Assert.Equal("", s.AdText);
        play.Frames(120);
        Assert.Equal("NewLevel45_1", play.State().Container);
    }

    [Fact]
    public void Watched_for_its_15_seconds_the_transmission_plays_over_everything_and_then_gives_the_hint()
    {
        // No ending is scripted, so it runs its full length.
        var play = Waiting().Do("press watchAdsForHint");
        Assert.Equal("showing", play.State().Transmission);
        Assert.True(play.World.Interface.TransmissionShowing);
        // Nothing under it answers: the board, the controls, the keys.
        var board = play.State().Board;
        // These would select and move a piece, replay, open the menu and take a hint; the
        // comparison further down shows that none of them got through.
        play.Do("tap 11; tap 12; key R; key M; key H");
        Assert.StartsWith("error:", play.Answer("press SkipTransmission"));
        // 14 * 60 + 50 is 890 frames, ten short of the full 15 seconds, so it must still be
        // showing.
        play.Frames(14 * 60 + 50);
        var s = play.State();
        Assert.Equal("showing", s.Transmission);
        Assert.Equal((board, "NewLevel45_0", false, false), (s.Board, s.Container, s.HintMode, s.Menu));
        play.Settle();
        s = play.State();
        Assert.Equal("completed", s.Transmission);
        Assert.True(s.HintMode);
        Assert.Equal("NewLevel45_1", s.Container);
        Assert.False(play.World.Interface.TransmissionShowing);
    }

    public static TheoryData<string> Skips => new() { "press SkipTransmission", "key Escape", "key Enter" };

    [Theory]
    [MemberData(nameof(Skips))]
    public void The_skip_comes_after_5_seconds_and_a_skipped_transmission_says_watch_it_full_and_gives_no_hint(string skip)
    {
        // 290 frames are just under the 300 that make five seconds.
        var play = Waiting().Do("press watchAdsForHint; wait 290");
        // Before 5 seconds Escape does nothing at all: no skip, no quit armed.
        play.Do("key Escape; key Enter");
        Assert.StartsWith("error:", play.Answer("press SkipTransmission"));
        Assert.Equal("showing", play.State().Transmission);
        Assert.False(play.State().QuitArmed);
        // Together 305 frames, just past the five seconds, so the skip is now there.
        play.Do("wait 15").Do(skip);
        // The picture goes with the press itself; the message and the request for another need the
        // frame after.
        Assert.False(play.World.Interface.TransmissionShowing);
        play.Frames(1);
        var s = play.State();
        Assert.Equal("loading", s.Transmission);
        Assert.Equal(WatchFull, s.AdText);
        Assert.Equal("waiting", s.HintPanel);
        // Time enough for the replacement to load and for a hint given late to show up.
        play.Settle().Frames(30);
        s = play.State();
        Assert.False(s.HintMode);
        Assert.Equal("NewLevel45_0", s.Container);
        Assert.True(s.AdLoaded);
        Assert.Equal("skipped", s.Transmission);
        // Escape used as the skip must not count as the first press of quitting too.
        Assert.False(s.QuitArmed);
    }

    [Fact]
    public void A_skip_scripted_ends_the_next_transmission_skipped_on_its_first_frame()
    {
        // The scripted skip needs neither the control nor the five seconds.
        var play = Waiting().Do("transmission skip; press watchAdsForHint; wait 1");
        Assert.Equal(WatchFull, play.State().AdText);
        play.Settle();
        Assert.False(play.State().HintMode);
    }

    [Fact]
    public void A_failed_transmission_says_sorry_for_two_seconds_and_asks_for_another()
    {
        var play = Waiting().Do("transmission fail; press watchAdsForHint; wait 1");
        var s = play.State();
        Assert.Equal(Sorry, s.AdText);
        Assert.False(s.AdLoaded);
        Assert.Equal("loading", s.Transmission);
        Assert.False(play.World.Interface.TransmissionShowing);
        // 111 frames after the press the message is still inside its two seconds; the 12 after
        // that make 123, past the 120.
        play.Frames(110);
        Assert.Equal(Sorry, play.State().AdText);
        play.Frames(12);
        s = play.State();
        Assert.Equal("", s.AdText);
        Assert.True(s.AdLoaded);
        Assert.False(s.HintMode);
        // The panel stays open, so the player can try again with the transmission that has loaded
        // meanwhile.
        Assert.Equal("waiting", s.HintPanel);
    }

    [Fact]
    public void Watch_before_a_transmission_is_ready_says_sorry_and_asks_for_one_and_then_it_plays()
    {
        // A failed one is replaced at once; the new one takes a moment to be made ready.
        var play = Waiting().Do("transmission fail; press watchAdsForHint; wait 1");
        Assert.False(play.State().AdLoaded);
        play.Do("press watchAdsForHint");
        var s = play.State();
        Assert.Equal(Sorry, s.AdText);
        Assert.Equal("loading", s.Transmission);
        Assert.False(play.World.Interface.TransmissionShowing);
        // Half a second is enough to make one ready. The earlier press only asked for it and does
        // not start it by itself, so watch is pressed again.
        play.Do("wait 30");
        Assert.True(play.State().AdLoaded);
        play.Do("press watchAdsForHint");
        Assert.Equal("showing", play.State().Transmission);
    }

    [Fact]
    public void Overlapping_messages_each_start_their_own_timer_and_the_first_to_end_hides_the_line()
    {
        // With the service down, the first watch fails on the next frame and the second says sorry at once.
        var play = Waiting().Do("transmission unavailable; press watchAdsForHint; wait 60; press watchAdsForHint");
        Assert.Equal(Sorry, play.State().AdText);
        // Now 110 frames after the first press, and the first message ends near frame 121. The
        // second began at 60 and would last to about 180 on its own.
        play.Frames(50);
        Assert.Equal(Sorry, play.State().AdText);
        // The first message's two seconds are up; the second has most of a second to go, but the line is hidden.
        play.Frames(15);
        Assert.Equal("", play.State().AdText);
    }

    [Fact]
    public void A_load_failure_shows_the_error_and_leaves_no_transmission_ready_until_watch_asks_again()
    {
        // Two settings for two events: the skip ends the transmission that is ready, and the
        // missing fill hits the loading of its replacement.
        var play = Waiting().Do("transmission nofill; transmission skip; press watchAdsForHint; wait 1");
        Assert.Equal(WatchFull, play.State().AdText);
        // The load error takes the place of the watch-it-full message before that one's two
        // seconds are over.
        play.Frames(30);
        var s = play.State();
        Assert.Equal("NoFill: -- No transmission is on the air right now.", s.AdText);
        Assert.False(s.AdLoaded);
        // Five seconds without a new attempt: a failed load is not repeated until the player
        // presses watch.
        play.Frames(300);
        s = play.State();
        Assert.False(s.AdLoaded);
        Assert.Equal("skipped", s.Transmission);
        play.Do("press watchAdsForHint");
        Assert.Equal(Sorry, play.State().AdText);
        Assert.Equal("loading", play.State().Transmission);
        // The missing fill held for one load only, so this one succeeds.
        play.Frames(30);
        Assert.True(play.State().AdLoaded);
    }

    [Fact]
    public void With_the_service_down_watch_says_sorry_and_the_next_watch_starts_it_again()
    {
        var play = Waiting().Do("transmission unavailable; press watchAdsForHint; wait 1");
        var s = play.State();
        Assert.Equal(Sorry, s.AdText);
        Assert.False(s.AdLoaded);
        // A service that is down is asked for nothing.
        Assert.Equal("failed", s.Transmission);
        play.Frames(60);
        Assert.Equal("failed", play.State().Transmission);
        // This press still says sorry, as nothing is ready yet, but it also starts the service,
        // which then loads.
        play.Do("press watchAdsForHint");
        Assert.Equal(Sorry, play.State().AdText);
        Assert.Equal("loading", play.State().Transmission);
        play.Frames(60);
        Assert.True(play.State().AdLoaded);
        play.Do("transmission complete; press watchAdsForHint").Settle();
        Assert.True(play.State().HintMode);
    }

    [Fact]
    public void Off_air_in_the_settings_watch_says_where_to_turn_them_on_and_on_air_again_a_transmission_is_made_ready()
    {
        var play = Play.Clocked(45, TimeSpan.FromHours(1)).Do("press menu").Settle().Do("press TransmissionsButton");
        // The fallback 1 differs from the expected 0, so a setting that was not stored would fail.
        // The check for 1 further down uses -1 for the same reason.
        Assert.Equal(0, play.Store.GetInt(StoreKeys.Transmissions, 1));
        play.Do("press MenuClose").Settle().Do("press hint; press watchAdsForHint; wait 1");
        var s = play.State();
        Assert.Equal(OffAir, s.AdText);
        Assert.False(play.World.Interface.TransmissionShowing);
        // 130 frames outlast the two seconds of the first message, so the text seen next comes
        // from the second press.
        play.Do("wait 130; press watchAdsForHint; wait 1");
        Assert.Equal(OffAir, play.State().AdText);
        Assert.False(play.State().AdLoaded);
        // The hint panel is declined before the menu is opened. Turning the setting on makes a
        // transmission ready without a press on watch.
        play.Settle().Do("press decline; press menu").Settle().Do("press TransmissionsButton; wait 30");
        Assert.Equal(1, play.Store.GetInt(StoreKeys.Transmissions, -1));
        Assert.True(play.State().AdLoaded);
        play.Do("press MenuClose").Settle().Do("press hint; press watchAdsForHint");
        Assert.Equal("showing", play.State().Transmission);
    }

    [Fact]
    public void Off_air_from_the_start_nothing_is_made_ready()
    {
        var play = Play.Clocked(45, TimeSpan.FromHours(1), null, (StoreKeys.Transmissions, 0));
        Assert.False(play.State().AdLoaded);
        // Empty rather than loading or failed: with the setting off from the start, nothing has
        // been asked for.
        Assert.Equal("", play.State().Transmission);
        play.Do("press hint; press watchAdsForHint");
        Assert.Equal(OffAir, play.State().AdText);
    }

    /// <summary>Music on or off, as the game last asked for it.</summary>
    private sealed class MusicOut : ISoundOut
    {
        /// <summary>
        /// Requests in the order they came; the last one tells whether music should be playing now.
        /// </summary>
        public readonly List<bool> Asked = new();
        public void PlayEffect(Sound effect) { }
        public void SetMusic(bool playing) => Asked.Add(playing);
    }

    [Fact]
    public void The_music_rests_while_a_transmission_plays_and_comes_back_as_the_setting_says()
    {
        var music = new MusicOut();
        var play = Play.Clocked(45, TimeSpan.FromHours(1), music).Do("press hint");
        Assert.True(music.Asked[^1]);
        play.Do("press watchAdsForHint; wait 30");
        Assert.False(music.Asked[^1]);
        // With the 30 before, 340 frames have passed: beyond the five seconds of the skip and well
        // before the 15-second end.
        play.Do("wait 310; press SkipTransmission; wait 1");
        Assert.True(music.Asked[^1]);
    }

    [Fact]
    public void Through_play_script_a_first_start_waits_22_hours_for_the_free_hint_and_the_transmission_command_steers_the_service()
    {
        // Four state commands and one refused command give five printed lines. The clock is moved
        // 22 hours at once, and the 61 frames after it let the game notice.
        const string script = "settle\npress Hint\nstate\nclock +22h\nwait 61\nstate\npress onRewardedCallback true\nsettle\nstate\n"
            + "press Hint\ntransmission sideways\ntransmission complete\npress watchAdsForHint\nsettle\nstate\n";
        var stdout = new StringWriter();
        int code = PlayScriptVerb.Run(new[] { "--level", "45", "--now", "2025-03-01 21:00:00" }, Tables.BuiltIn, new StringReader(script), stdout, new StringWriter());
        // A refused command prints an error line but neither stops the script nor changes the exit
        // code.
        Assert.Equal(0, code);
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(5, lines.Length);
        var waiting = new Seen(lines[0]);
        Assert.Equal("waiting", waiting.HintPanel);
        // The first start's story and title card take their half a minute of the 22 hours.
        Assert.StartsWith("F R E E   H I N T   i n   21 : 59 : ", waiting.Countdown);
        // A first start stores its own time as the start of the wait.
        Assert.Equal("01-03-2025 09:00:00 PM", waiting.StoredText(StoreKeys.HintTimer));
        var ready = new Seen(lines[1]);
        Assert.Equal("ready", ready.HintPanel);
        Assert.Equal("", ready.Countdown);
        var taken = new Seen(lines[2]);
        Assert.True(taken.HintMode);
        // 21:00 plus 22 hours is 7 in the evening of the next day: taking the free hint restarts
        // the wait from then.
        Assert.StartsWith("02-03-2025 07:00:", taken.StoredText(StoreKeys.HintTimer));
        Assert.StartsWith("error: transmission takes", lines[3]);
        var watched = new Seen(lines[4]);
        Assert.Equal("completed", watched.Transmission);
        // The free hint was the first and the watched one the second; the stored time below is
        // still that of the free one.
        Assert.Equal("NewLevel45_2", watched.Container);
        Assert.StartsWith("02-03-2025 07:00:", watched.StoredText(StoreKeys.HintTimer));
    }
}
