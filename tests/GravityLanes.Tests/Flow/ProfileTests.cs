/*
 * Starts whole games over an in-memory store prepared with a progress, a stored sign-in flag and a
 * profile, then drives the sign-in through presses and checks both the player's view and what was
 * stored. Game does the preparing, and must do it before the world starts, because a stored flag
 * of 1 makes the start itself sign in. Sign-in results arrive over several frames, so the tests
 * settle or step frames before reading them. The message line stays hidden under the title card
 * and the menu, so AfterTheMenu closes the menu before reading it. Network wraps the local profile
 * to play a failed sign-in or a lost session.
 */
using System.Numerics;
using GravityLanes.Game.flow;
using GravityLanes.Game.services;
using GravityLanes.Game.ui;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Flow;

/// <summary>
/// The profile service played through the game: signing in at the start, from the offer and from the
/// menu, the saved progress, the leaderboard and the achievements, the message line, signing out,
/// a profile value that does not read, and a client that cannot sign in.
/// </summary>
public class ProfileTests
{
    // The messages as the message line shows them.
    private const string Success = "L O G I N   S u c c e s s f u l !\nY o u r   G a m e   P r o g r e s s   i s   S A V E D";
    /// <summary>
    /// These texts are compared exactly, spaces and line break included.
    /// </summary>
    private const string Unable = "U N A B L E   t o   L O G I N\nP l e a s e   T U R N   O N   I n t e r n e t   o r   T r y   L a t e r";
    private const string LoggedOut = "L o g g e d   O u t\nf r o m   G o o g l e   P l a y   G a m e s";
    private const string UnableToLogout = "U n a b l e   t o   L O G O U T\nP l e a s e   T U R N   O N   I n t e r n e t   o r   T r y   L a t e r";

    /// <summary>A game on <paramref name="level"/> with this progress, sign-in state and profile, settled unless told not to.</summary>
    private static Play Game(int level, int progress, int gpg = 0, int? profileScore = null, string? unlocked = null, Action<GameWorld>? prepare = null, bool settle = true)
    {
        // Starting writes the stored values, then runs this callback, and only then starts the
        // game, so the sign-in at the start already finds the profile in place.
        var play = Play.Starting(level, world =>
        {
            // With no score given the key is left out altogether, which makes a profile that has
            // never had one; storing 0 would be another case.
            if (profileScore is { } s) world.Store.SetInt(LocalProfileService.ScoreKey, s);
            if (unlocked != null) world.Store.SetString(LocalProfileService.AchievementsKey, unlocked);
            // Runs last, so a test can put a value of another kind under the score or achievements
            // key.
            prepare?.Invoke(world);
        }, (StoreKeys.LevelOpened, progress), (StoreKeys.GpgIsLoggedIn, gpg));
        // Unsettled, the game is still on its first frame, with the title card up and the sign-in
        // not yet answered.
        return settle ? play.Settle() : play;
    }

    /// <summary>The rows whose milestone lies below a progress: what a sign-in with it catches up.</summary>
    private static int[] RowsBelow(int progress) => AchievementTable.Rows.Where(a => a.Milestone < progress).Select(a => a.Row).ToArray();

    // ---- signing in and the saved progress ----

    [Theory]
    [InlineData(5, 40)]     // the profile is ahead
    [InlineData(1, 880)]
    public void A_profile_ahead_of_this_computer_raises_the_progress_and_offers_its_level_in_the_credit_window_reporting_nothing(int progress, int profile)
    {
        // The board and the stored progress start on the lower number, so a raised value below can
        // only have come from the profile.
        var play = Game(progress, progress, gpg: 1, profileScore: profile);
        var s = play.State();
        Assert.Equal(profile, s.Stored(StoreKeys.LevelOpened));
        Assert.True(s.Menu);
        Assert.Equal(2, s.Window);
        Assert.Equal(profile, s.SavedLevel);
        Assert.Equal(GameServices.SavedLevelPrefix + profile, play.World.Interface.GPGLoadPanel.GetChild(2).Text);
        // The level wheel has to reach the raised level as well, or the player could not choose it
        // from the menu.
        Assert.Contains(profile.ToString(System.Globalization.CultureInfo.InvariantCulture), s.ScrollerLabels);
        // Nothing is reported at that moment: no achievements, the score as it was, no success message.
        Assert.Empty(s.Achievements);
        // The score still equals the profile's own number, so the lower local progress has not
        // overwritten it.
        Assert.Equal(profile, s.Score);
        Assert.Equal("", s.GpgText);
        Assert.True(s.SignedIn);
        Assert.Equal(1, s.Stored(StoreKeys.GpgIsLoggedIn));
        // Signed in, whatever the menu showed before.
        Assert.Equal("false", play.Game.Control("GPGButton", null, out _)!.BoundArg);
        // The panel stands in for the credits: the links it covers cannot be reached.
        Assert.Null(play.Game.Control("Share", null, out _));

        // Accepting opens the saved level, closes the menu and withdraws the offer, which then
        // reads as 0.
        play.Do("press LoadSavedLevel").Settle();
        s = play.State();
        Assert.Equal((profile, false, 0), (s.Level, s.Menu, s.SavedLevel));
    }

    [Fact]
    public void The_saved_progress_declined_by_closing_the_menu_leaves_the_raised_progress_and_the_credits_as_they_were()
    {
        // The player stays on board 5 while the stored progress remains at 40: declining refuses
        // the jump to the level, not the progress.
        var play = Game(5, 5, gpg: 1, profileScore: 40).Do("press MenuClose; settle");
        var s = play.State();
        Assert.Equal((5, 40, false), (s.Level, s.Stored(StoreKeys.LevelOpened), s.Menu));
        // Window 2 is the same credit window that carried the offer, now opened by hand, so its
        // own links must be back.
        play.Do("press MenuPopup; settle; press LevelMenuPopup 2; settle");
        s = play.State();
        Assert.Equal((2, 0), (s.Window, s.SavedLevel));
        Assert.NotNull(play.Game.Control("Share", null, out _));
    }

    [Theory]
    [InlineData(40, 40)]    // equal
    [InlineData(60, 40)]    // this computer is ahead
    [InlineData(25, null)]  // a first sign-in: the profile has no score yet and takes this computer's
    public void A_profile_level_with_or_behind_this_computer_takes_its_progress_catches_up_achievements_and_says_so(int progress, int? profile)
    {
        // The message waits for the title card to go, then shows.
        var play = Game(progress, progress, gpg: 1, profileScore: profile, settle: false).Frames(2);
        // Two frames in, the title card still stands, so the line has to be empty even if an
        // answer has come.
        Assert.Equal("", play.State().GpgText);
        play.Settle();
        var s = play.State();
        // Settle comes to rest while the message is still up, so it can be read straight away.
        Assert.Equal(Success, s.GpgText);
        // In the 60 against 40 case the profile rises to 60; with no score it takes 25.
        Assert.Equal(progress, s.Score);
        // Progress 25 catches up rows 1 and 2 (10 and 20); progress 60 catches up rows 1 to 5,
        // whose milestones end at 50.
        Assert.Equal(RowsBelow(progress), s.Achievements);
        Assert.Equal(progress, s.Stored(StoreKeys.LevelOpened));
        Assert.Equal((0, false, true), (s.SavedLevel, s.Menu, s.SignedIn));
    }

    [Theory]
    [InlineData(10, new int[0])]                // level 10 not finished yet
    [InlineData(11, new[] { 1 })]
    [InlineData(21, new[] { 1, 2 })]
    [InlineData(101, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(851, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21 })]
    public void Signing_in_unlocks_every_achievement_whose_milestone_lies_below_the_progress(int progress, int[] rows)
    {
        // The board is level 12 in all the cases; only the stored progress decides what is
        // unlocked. The flag is 0, so nothing signs in until the button is pressed.
        var play = Game(12, progress).Do("press MenuPopup; settle; press GPGButton true; settle");
        var s = play.State();
        // Progress is the level reached, not the last one finished, so the comparison is strict:
        // 10 unlocks nothing and 11 unlocks row 1. At 101 the milestones 10 to 50 and 100 give six
        // rows, and 851 passes the last, 850.
        Assert.Equal(rows, s.Achievements);
        Assert.Equal(progress, s.Score);
        Assert.Equal(1, s.Stored(StoreKeys.GpgIsLoggedIn));
        // The button's argument is what the next press will ask for: "false" means it now signs
        // out.
        Assert.Equal("false", play.Game.Control("GPGButton", null, out _)!.BoundArg);
        Assert.Equal(Success, AfterTheMenu(play).GpgText);
    }

    [Fact]
    public void Every_result_of_a_sign_in_comes_on_a_later_frame_never_within_the_press()
    {
        // There is no settle after the button press, because the steps below must be seen one
        // frame at a time.
        var play = Game(12, 30).Do("press MenuPopup; settle; press GPGButton true");
        var s = play.State();
        Assert.False(s.SignedIn);
        Assert.Equal(0, s.Stored(StoreKeys.GpgIsLoggedIn));
        // The first frame delivers the sign-in itself. The stored flag stays 0 until the profile's
        // score has been answered too.
        play.Frames(1);
        // Signed in; the profile's score is on its way.
        s = play.State();
        Assert.True(s.SignedIn);
        Assert.Equal(0, s.Stored(StoreKeys.GpgIsLoggedIn));
        // The second frame brings the answer to the score request: there is none, so the flag is
        // stored and the local progress is sent off.
        play.Frames(1);
        s = play.State();
        Assert.Equal(1, s.Stored(StoreKeys.GpgIsLoggedIn));
        Assert.Null(s.Score);   // reported, not yet taken
        // The third frame lets the profile take the reports: score 30, and rows 1 and 2, since
        // milestone 30 is not yet below the progress.
        play.Frames(1);
        s = play.State();
        Assert.Equal(30, s.Score);
        Assert.Equal(new[] { 1, 2 }, s.Achievements);
    }

    [Fact]
    public void The_sign_in_offer_signs_in_and_reports_the_progress_the_level_just_gave()
    {
        var play = Play.At(1);
        play.Solve().Do("press next").Settle();
        Assert.Equal("GPGLoginPanel", play.State().Offer);
        play.Do("press GPGLogin").Settle();
        var s = play.State();
        // Solving level 1 raised the progress to 2, and that is the score the new sign-in reports.
        Assert.Equal(("", true, 2, Success), (s.Offer, s.SignedIn, s.Score, s.GpgText));
    }

    [Fact]
    public void Finishing_levels_while_signed_in_raises_the_score_and_unlocks_the_milestone_and_signed_out_reports_nothing()
    {
        var signedIn = Game(10, 10, gpg: 1);
        // Progress 10 has not passed milestone 10, so the start's catch-up leaves the list empty
        // and the solve below is what unlocks row 1.
        Assert.Equal((10, 0), (signedIn.State().Score, signedIn.State().Achievements.Length));
        signedIn.Solve();
        var s = signedIn.State();
        Assert.Equal(11, s.Score);
        Assert.Equal(new[] { 1 }, s.Achievements);

        // The same level without a sign-in: the local progress still rises to 11, but the profile
        // receives neither score nor achievement.
        var signedOut = Game(10, 10);
        signedOut.Solve();
        s = signedOut.State();
        Assert.Equal(11, s.Stored(StoreKeys.LevelOpened));
        Assert.Null(s.Score);
        Assert.Empty(s.Achievements);
    }

    // ---- the screens ----

    [Theory]
    [InlineData("Leaderboard", "LeaderboardPanel", "key Escape")]
    [InlineData("Achievements", "AchievementsPanel", "key Enter")]
    [InlineData("Leaderboard", "LeaderboardPanel", "press ProfileScreenClose")]
    public void A_screen_asked_for_while_signed_out_signs_in_first_then_opens_and_closes_back_to_the_menu(string control, string panel, string close)
    {
        // Row 1 is already won, while progress 31 is also past milestones 20 and 30, so the
        // sign-in made for the screen has rows 2 and 3 to add.
        var play = Game(12, 31, unlocked: "1=2025-02-01 09:30:00").Do("press MenuPopup; settle");
        Assert.False(play.State().SignedIn);
        play.Do($"press {control}");
        Assert.Equal("", play.State().Offer);   // not before the sign-in is done
        play.Settle();
        var s = play.State();
        Assert.Equal(panel, s.Offer);
        Assert.True(s.SignedIn);
        // The catch-up happens on this route too, not just after a press of the sign-in button.
        Assert.Equal(new[] { 1, 2, 3 }, s.Achievements);
        play.Do(close);
        s = play.State();
        Assert.Equal("", s.Offer);
        // The key or button closes the screen alone; the menu under it stays open.
        Assert.True(s.Menu);
    }

    [Fact]
    public void The_screens_show_what_the_profile_holds_and_follow_it_as_it_changes()
    {
        var play = Game(12, 41, gpg: 1, unlocked: "1=2025-02-01 09:30:00").Do("press MenuPopup; settle; press Leaderboard");
        var ui = play.World.Interface;
        // Looks a text up by name on the plate, the panel's first child; a missing name throws,
        // which fails the test at that point.
        string Part(SceneObject panel, string name) => panel.GetChild(0).Children.First(c => c.Name == name).Text!;
        // Signed in at the start, so the screen opens at once.
        Assert.Equal("LeaderboardPanel", play.State().Offer);
        Assert.Equal("41", Part(ui.LeaderboardPanel, "Score"));
        // Progress 41 has passed 10, 20, 30 and 40, which makes four rows, and leaves the
        // milestone at 50 as the next.
        Assert.Equal("Achievements: 4 of 21", Part(ui.LeaderboardPanel, "Achievements"));
        Assert.Equal("Next: Ringed Giant at Space 50", Part(ui.LeaderboardPanel, "Next"));
        // The catch-up at the start unlocked rows 2 to 4 now; row 1 keeps its first moment.
        Assert.Equal("Latest: Comet Rider, 1 Mar 2025", Part(ui.LeaderboardPanel, "Latest"));

        play.Do("key Escape; press Achievements");
        // On this plate child 1 is the count and child 1 + row is that row's entry, holding the
        // badge, the name and the milestone as its children 0, 1 and 2.
        var plate = ui.AchievementsPanel.GetChild(0);
        Assert.Equal("4 of 21 unlocked", plate.GetChild(1).Text);
        // A row counts as lit when its image is the lit badge of that very row, so a wrong picture
        // fails as well as an unlit one.
        var lit = AchievementTable.Rows.Where(a => plate.GetChild(1 + a.Row).GetChild(0).Image!.Sprite == GravityLanes.Game.board.Sprites.Badge(a.Row, true)).Select(a => a.Row);
        Assert.Equal(new[] { 1, 2, 3, 4 }, lit);
        Assert.Equal("Moonwalker", plate.GetChild(1 + 2).GetChild(1).Text);
        // Row 21, the last, is read at child 22, which also checks that the entries run on in row
        // order to the end.
        Assert.Equal("Space 850", plate.GetChild(1 + 21).GetChild(2).Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_profile_screens_fit_the_canvas_with_nothing_on_them_meeting(bool wide)
    {
        foreach (var screen in new[] { "Leaderboard", "Achievements" })
        {
            // Each screen gets a game of its own, so the first one is not left open under the
            // second. Progress 851 unlocks all 21 rows, the fullest state of both screens.
            var play = Game(12, 851, gpg: 1);
            var ui = play.World.Interface;
            // The arrangement is set before the screen opens, so the boxes are measured in the
            // shape under test.
            ui.Arrange(wide ? Arrangement.Landscape : Arrangement.Portrait);
            play.Do($"press MenuPopup; settle; press {screen}");
            AssertFits(ui, (screen == "Leaderboard" ? ui.LeaderboardPanel : ui.AchievementsPanel).GetChild(0));
        }
    }

    private static void AssertFits(GameInterface ui, SceneObject plate)
    {
        // Half the canvas, because positions are measured from its centre: a canvas 200 wide would
        // run from -100 to 100.
        var canvas = ui.Layout.Canvas / 2;
        var (pmin, pmax) = Box(plate);
        Assert.True(pmin.X >= -canvas.X && pmin.Y >= -canvas.Y && pmax.X <= canvas.X && pmax.Y <= canvas.Y, $"plate {pmin}..{pmax} on {canvas * 2}");
        // A child that has children is replaced by them, one level down, so an entry's badge and
        // texts are compared with each other and not with the entry that holds them. Hidden parts
        // and those no wider than 1 are left out.
        var boxes = plate.Children.SelectMany(c => c.ChildCount > 0 ? c.Children : new[] { c }).Where(c => c.ActiveSelf && c.Size.X > 1).Select(c => (c.Name, box: Box(c))).ToList();
        foreach (var (name, (min, max)) in boxes)
            Assert.True(min.X >= pmin.X && min.Y >= pmin.Y && max.X <= pmax.X && max.Y <= pmax.Y, $"{name} {min}..{max} outside the plate");
        // Starting j at i + 1 compares each pair once and no box with itself.
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i].box, boxes[j].box);
                // Two boxes meet only if they overlap on both axes. The comparisons are strict, so
                // edges that touch are allowed: 0 to 10 and 10 to 20 do not meet.
                bool meet = a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;
                Assert.False(meet, $"{boxes[i].Name} {a.min}..{a.max} meets {boxes[j].Name} {b.min}..{b.max}");
            }
    }

    /// <summary>
    /// Uses the layout tests' own measure, so both sets of tests agree on what an object's box is.
    /// </summary>
    private static (Vector2 min, Vector2 max) Box(SceneObject o) => LayoutTests.Box(o);

    // ---- the message line and signing out ----

    /// <summary>The menu closed and come to rest, and a frame for the message line: what the player sees back on the game screen.</summary>
    private static Seen AfterTheMenu(Play play) => play.Do("press MenuClose").Settle().Frames(1).State();

    [Theory]
    [InlineData(12, false)]
    [InlineData(12, true)]
    [InlineData(860, false)]   // six rows: the board reaches highest
    [InlineData(860, true)]
    public void The_message_line_stands_clear_of_the_label_the_dots_the_board_the_banner_and_the_controls(int level, bool wide)
    {
        // Starts signed out, so that the message comes from the press below, after the arrangement
        // has been chosen.
        var play = Game(level, level);
        play.World.Interface.Arrange(wide ? Arrangement.Landscape : Arrangement.Portrait);
        Assert.Equal(Success, AfterTheMenu(play.Do("press MenuPopup; settle; press GPGButton true; settle")).GpgText);
        var ui = play.World.Interface;
        var line = LayoutTests.Box(ui.GPGText);
        // Single throws unless exactly one board is in the scene, so a board left over from a
        // transition would fail here.
        var board = play.World.Scene.Containers.SelectMany(c => c.RootObjects).Single(r => r.Tag == GravityLanes.Game.board.BoardContent.BoardTag);
        var cells = board.SelfAndDescendants().Where(o => o.Name.StartsWith("Button", StringComparison.Ordinal)).ToArray();
        // Without any cells the loop below would pass without having compared the line with the
        // board.
        Assert.NotEmpty(cells);
        ui.Info.LocalPosition = ui.Layout.Banner;   // where the banner stands when it shows a line
        var others = new[] { ui.LevelNumber, ui.Moves, ui.Info, ui.Controls, ui.MenuButton }.Select(o => (o.Name, box: LayoutTests.Box(o)))
            .Concat(cells.Select(c => (c.Name, box: LayoutTests.Box(c))));
        foreach (var (name, box) in others)
        {
            // Being separated along one axis is enough, and edges that touch count as apart.
            bool apart = line.max.X <= box.min.X || box.max.X <= line.min.X || line.max.Y <= box.min.Y || box.max.Y <= line.min.Y;
            Assert.True(apart, $"the sign-in line {line} overlaps {name} {box}");
        }
        var canvas = ui.Layout.Canvas / 2;
        Assert.True(line.min.X >= -canvas.X && line.max.X <= canvas.X && line.min.Y >= -canvas.Y && line.max.Y <= canvas.Y, $"the sign-in line {line} leaves the canvas");
    }

    [Fact]
    public void The_message_line_waits_while_the_title_card_or_the_menu_stands_in_its_place_then_shows_its_full_time()
    {
        var play = Game(12, 30, gpg: 1, settle: false);
        for (int i = 0; play.World.Controllers.Title.Showing; i++)
        {
            // The bound of 1200 frames, twenty seconds, turns a title card that never leaves into
            // a failure instead of an endless loop.
            Assert.True(i < 1200, "the title card did not go");
            Assert.Equal("", play.State().GpgText);
            play.Frames(1);
        }
        // The line needs one more frame after the card has gone before it shows.
        play.Frames(1);
        Assert.Equal(Success, play.State().GpgText);

        // The 200 frames outlast the first message's three seconds, 180 frames, so what is seen
        // later can only be the sign-out message.
        play.Frames(200).Do("press MenuPopup; settle; press LevelMenuPopup 2; settle; press GPGButton false");
        // 300 frames is longer than a message lasts. If its time ran while the menu hid it,
        // nothing would be left to show afterwards.
        for (int i = 0; i < 300; i++)
        {
            play.Frames(1);
            Assert.Equal("", play.State().GpgText);   // over the credits: never
        }
        Assert.Equal(LoggedOut, AfterTheMenu(play).GpgText);
        // 170 frames is just short of the 180 a message stands, so it must still be there.
        play.Frames(170);
        Assert.NotEqual("", play.State().GpgText);
    }

    [Fact]
    public void A_second_message_replaces_the_first_and_stays_its_own_three_seconds()
    {
        var play = Game(12, 30).Do("press MenuPopup; settle; press GPGButton true; settle");
        Assert.Equal(Success, AfterTheMenu(play).GpgText);
        // 60 frames leave the first message with time to run when the second one is asked for.
        play.Frames(60).Do("press MenuPopup; settle; press GPGButton false");
        Assert.Equal("", play.State().GpgText);   // the first has gone; the second waits for the menu
        const string loggedOut = LoggedOut;
        Assert.Equal(loggedOut, AfterTheMenu(play).GpgText);
        // Past the first message's three seconds, the second one stays.
        play.Frames(170);
        Assert.Equal(loggedOut, play.State().GpgText);
        // 170 and 15 make 185 frames, just past the 180 of three seconds, so the two reads close
        // in on the moment the message goes.
        play.Frames(15);
        Assert.Equal("", play.State().GpgText);
    }

    [Fact]
    public void Signing_out_forgets_the_sign_in_and_shows_the_sign_in_control_again()
    {
        // Read without a settle: signing out takes effect within the press, where signing in needs
        // later frames.
        var play = Game(12, 30, gpg: 1).Do("press MenuPopup; settle; press GPGButton false");
        var s = play.State();
        Assert.False(s.SignedIn);
        Assert.Equal(0, s.Stored(StoreKeys.GpgIsLoggedIn));
        // The argument is back to "true", so the next press signs in.
        Assert.Equal("true", play.Game.Control("GPGButton", null, out _)!.BoundArg);
        Assert.Equal(LoggedOut, AfterTheMenu(play).GpgText);
    }

    [Fact]
    public void Signing_out_when_the_session_is_already_gone_says_it_could_not_and_changes_nothing()
    {
        Network? network = null;
        // Wake is handed a function that makes the client; keeping the instance in a local lets
        // the test cut the connection later, once the start has signed in through it.
        var play = Game(12, 30, gpg: 1, prepare: w => w.GameServices.Wake(() => network = new Network(w.Profile, w.ServiceCalls)));
        play.Do("press MenuPopup; settle");
        Assert.Equal("false", play.Game.Control("GPGButton", null, out _)!.BoundArg);
        network!.Down = true;   // the session lapses while the menu shows it signed in
        play.Do("press GPGButton false");
        // Taken before the menu is closed, so the stored flag checked below is the one the failed
        // sign-out left behind.
        var s = play.State();
        Assert.Equal(UnableToLogout, AfterTheMenu(play).GpgText);
        // The flag stays 1, so the link to the profile is kept although the session has gone.
        Assert.Equal(1, s.Stored(StoreKeys.GpgIsLoggedIn));
    }

    /// <summary>
    /// The network is down from the moment the client is made, so even the sign-in at the start
    /// fails.
    /// </summary>
    private static Action<GameWorld> Offline => w => w.GameServices.Wake(() => new Network(w.Profile, w.ServiceCalls) { Down = true });

    [Theory]
    [InlineData("press GPGButton true")]
    [InlineData("press Leaderboard")]
    [InlineData("press Achievements")]
    public void A_sign_in_that_fails_says_so_and_changes_nothing_nor_opens_a_screen(string press)
    {
        var play = Game(12, 30, prepare: Offline).Do($"press MenuPopup; settle; {press}; settle");
        var s = play.State();
        // The offer is empty because a screen opens only after a successful sign-in, and here the
        // two screen buttons get none.
        Assert.Equal((0, false, (int?)null, ""), (s.Stored(StoreKeys.GpgIsLoggedIn), s.SignedIn, s.Score, s.Offer));
        Assert.Empty(s.Achievements);
        Assert.Equal("true", play.Game.Control("GPGButton", null, out _)!.BoundArg);
        Assert.Equal(Unable, AfterTheMenu(play).GpgText);
    }

    [Fact]
    public void The_sign_in_at_the_start_that_fails_says_so_and_keeps_the_player_signed_in_for_the_next_start()
    {
        var play = Game(12, 30, gpg: 1, prepare: Offline, settle: false);
        play.Settle();
        var s = play.State();
        Assert.Equal(Unable, s.GpgText);
        // The stored flag and the live session part here: 1 remembers the wish to be signed in,
        // while SignedIn tells of this run and is false.
        Assert.Equal((1, false, (int?)null, 0), (s.Stored(StoreKeys.GpgIsLoggedIn), s.SignedIn, s.Score, s.SavedLevel));
    }

    // ---- what the profile keeps ----

    [Fact]
    public void A_profile_value_that_does_not_read_counts_as_none_is_said_once_and_is_written_anew()
    {
        using var log = Log.Capture();
        // One list with each kind of entry: a moment that does not read, a good one, a row that
        // does not exist, a second entry for row 2, and a piece with no equals sign.
        var play = Game(12, 25, unlocked: "1=yesterday;2=2025-01-05 08:00:00;99=2025-01-05 08:00:00;2=2025-01-06 08:00:00;x",
            prepare: w => w.Store.SetString(LocalProfileService.ScoreKey, "lots"));
        // Even before a sign-in the readable part counts: row 2 stands and the score is none.
        var s = play.State();
        Assert.Null(s.Score);
        Assert.Equal(new[] { 2 }, s.Achievements);
        play.Do("press MenuPopup; settle; press GPGButton true; settle");
        s = play.State();
        Assert.Equal(25, s.Score);
        // Progress 25 is past milestones 10 and 20, so row 1, lost with its bad moment, is won
        // again.
        Assert.Equal(new[] { 1, 2 }, s.Achievements);
        // Row 2 keeps the moment it was first won; row 1 is won now; the moments in the invariant culture.
        Assert.Equal("1=2025-03-01 10:00:00;2=2025-01-05 08:00:00", play.Store.GetString(LocalProfileService.AchievementsKey));
        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warn).Select(l => l.Message).ToList();
        // Single asks for exactly one match, although the values have been read more than once by
        // now.
        Assert.Single(warnings, m => m.Contains("'lots'", StringComparison.Ordinal));
        Assert.Single(warnings, m => m.Contains("'1=yesterday'", StringComparison.Ordinal));
        Assert.Single(warnings, m => m.Contains("'99=", StringComparison.Ordinal));
        Assert.Single(warnings, m => m.Contains("'x'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(-3)]
    [InlineData(int.MinValue)]
    public void A_score_below_zero_counts_as_none(int stored)
    {
        // Taken at its word, a negative score would just be behind the progress; the sign-in
        // replaces it with 25 either way, and no saved level may be offered.
        var play = Game(12, 25, gpg: 1, profileScore: stored);
        Assert.Equal(25, play.State().Score);
        Assert.Equal(0, play.State().SavedLevel);
    }

    [Fact]
    public void A_list_of_achievements_stored_as_a_number_counts_as_none()
    {
        // The key normally holds text. The number is passed over, and the sign-in unlocks rows 1
        // and 2 for progress 25.
        var play = Game(12, 25, gpg: 1, prepare: w => w.Store.SetInt(LocalProfileService.AchievementsKey, 7));
        Assert.Equal(new[] { 1, 2 }, play.State().Achievements);
    }

    [Fact]
    public void Resetting_the_progress_takes_the_profiles_record_of_it_so_the_next_sign_in_does_not_bring_it_back()
    {
        // The catch-up at the start has already given rows 1 to 3, since 30 is the last milestone
        // below 40; the reset comes after that.
        var play = Game(12, 40, gpg: 1).Do("press MenuPopup; settle; press ResetProgress; press ResetProgressConfirm; settle");
        Assert.Equal((1, (int?)null), (play.State().Level, play.State().Score));
        // Signing out and in again asks the profile for its score afresh; an old 40 left there
        // would raise the progress again and offer level 40.
        play.Do("press MenuPopup; settle; press GPGButton false; press GPGButton true; settle");
        var s = play.State();
        Assert.Equal(0, s.SavedLevel);
        // Null means that the key itself is gone, and the new sign-in has not put it back.
        Assert.Null(s.Stored(StoreKeys.LevelOpened));
        // The trophies stay: they were won.
        Assert.Equal(new[] { 1, 2, 3 }, s.Achievements);
    }

    [Fact]
    public void Play_script_signs_in_from_the_offer_keeps_the_profile_in_the_settings_file_and_the_next_run_signs_in_again()
    {
        // The directory carries the profile between the two runs and is removed at the end.
        using var dir = new GravityLanes.Tests.Platform.TempDir();
        string[] Run(string script)
        {
            var o = new StringWriter();
            // Runs the tool's own entry point with a fixed clock; its error output goes to a
            // writer that is not read, so a failure shows through the exit code.
            int code = GravityLanes.App.Tools.PlayScriptVerb.Run(new[] { "--profile", dir.Path, "--now", "2025-03-01 10:00:00" }, Tables.BuiltIn, new StringReader(script), o, new StringWriter());
            Assert.Equal(0, code);
            return o.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
        var first = Run("settle\ntap 33\ntap 22\nsettle\npress next\nsettle\npress GPGLogin\nsettle\nstate\n");
        // The script asks for the state once, so exactly one line of output is expected.
        var state = new Seen(Assert.Single(first));
        Assert.True(state.SignedIn);
        Assert.Equal(2, state.Score);
        Assert.Empty(state.Achievements);
        Assert.Equal(0, state.SavedLevel);

        // Opens the settings file in a store of its own, which proves that the values were written
        // to disk and not just held by the first run.
        var file = new KeyValueStore(dir.File(KeyValueStore.FileName));
        Assert.Equal((2, 1), (file.GetInt(LocalProfileService.ScoreKey), file.GetInt(StoreKeys.GpgIsLoggedIn)));
        // A new run is a new process, whose start signs in again: the profile is linked.
        state = new Seen(Assert.Single(Run("settle\nstate\n")));
        Assert.True(state.SignedIn);
        Assert.Equal(2, state.Score);
    }

    [Fact]
    public void The_identifiers_are_eighteen_characters_each_and_no_two_alike()
    {
        // The leaderboard's identifier joins the 21 achievements', so a clash between the two
        // kinds is caught as well.
        var ids = AchievementTable.Rows.Select(a => a.Id).Append(GameServiceIds.SpacesCompleted).ToList();
        Assert.All(ids, id => Assert.Equal(18, id.Length));
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // The milestones go 10 to 50 in tens, then 100 to 850 in fifties (50 times 2 to 17): 5 and
        // 16 make the 21 rows.
        Assert.Equal(new[] { 10, 20, 30, 40, 50 }.Concat(Enumerable.Range(2, 16).Select(k => 50 * k)), AchievementTable.Rows.Select(a => a.Milestone));
        Assert.Equal(Enumerable.Range(1, 21), AchievementTable.Rows.Select(a => a.Row));
    }

    /// <summary>The profile behind a network that can be down: then nothing signs in and a session is gone.</summary>
    private sealed class Network(LocalProfileService profile, ServiceCalls calls) : IGameServicesClient
    {
        /// <summary>
        /// Can be changed during a game, so a session that began well can be lost later.
        /// </summary>
        public bool Down { get; set; }
        /// <summary>
        /// The profile underneath keeps its own session; being down only hides it, so setting Down
        /// back to false would show it again.
        /// </summary>
        public bool IsAuthenticated => !Down && profile.IsAuthenticated;

        public void Authenticate(Action<bool> done)
        {
            // The refusal goes through the world's service calls instead of calling done directly,
            // so the game gets it by the same route as other service answers.
            if (Down) calls.Answer(() => done(false));
            else profile.Authenticate(done);
        }

        /// <summary>
        /// From here on the calls reach the profile whatever Down says; a test of reports failing
        /// on a dead network would need them to look at it.
        /// </summary>
        public void SignOut() => profile.SignOut();
        public void ReportScore(string leaderboardId, long score, Action<bool> done) => profile.ReportScore(leaderboardId, score, done);
        public void LoadPlayerScore(string leaderboardId, Action<long?> done) => profile.LoadPlayerScore(leaderboardId, done);
        public void ReportProgress(string achievementId, double percent, Action<bool> done) => profile.ReportProgress(achievementId, percent, done);
        public void ShowLeaderboardUI() => profile.ShowLeaderboardUI();
        public void ShowAchievementsUI() => profile.ShowAchievementsUI();
    }
}
