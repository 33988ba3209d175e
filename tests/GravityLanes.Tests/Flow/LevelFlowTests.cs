/*
 * Follows the game from one level to the next and checks what is shown, stored and offered on the
 * way. Most tests open a level through Play.At with chosen stored values, solve it, press next and
 * compare the state once the game has settled. The two start-up tests build the game themselves,
 * with a store they hold and a clock fixed at Play.Now, because they examine what Start reads and
 * writes. Progress is the stored LevelOpened value, and several tests check when it must move and
 * when it must stay.
 */
using GravityLanes.Game.flow;

namespace GravityLanes.Tests.Flow;

/// <summary>Going from level to level: containers, congratulations, progress, the last and the secret levels, the offers.</summary>
public class LevelFlowTests
{
    [Fact]
    public void Every_level_gets_a_new_container_going_on_and_replaying()
    {
        var play = Play.At(7);
        Assert.Equal("NewLevel7_0", play.State().Container);
        play.Solve().Do("press next").Settle();
        var next = play.State();
        Assert.Equal(8, next.Level);
        // The number after the underscore counts boards built, not replays of one level: 7_0 is
        // followed by 8_1, and replaying 8 gives 8_2.
        Assert.Equal("NewLevel8_1", next.Container);
        Assert.Equal("S P A C E   8", play.World.Interface.LevelNumber.ShownText);
        play.Do("press replay").Settle();
        var replayed = play.State();
        Assert.Equal(8, replayed.Level);
        Assert.Equal("NewLevel8_2", replayed.Container);
        Assert.Equal("S P A C E   8", play.World.Interface.LevelNumber.ShownText);
        // Only the newest container may remain; one left behind would keep an old board in the
        // scene.
        Assert.Single(play.World.Scene.Containers, c => c.Name.StartsWith("NewLevel", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1, " \n \n G R E A T   J O B ! \n S p a c e   C o m p l e t e d \n \n P r e s s   A n y w h e r e   t o   C o n t i n u e ")]
    [InlineData(31, " O U T - O F - T H I S - W O R L D ! ")]
    [InlineData(60, " S P A C E   S T A R ! ")]
    public void A_solved_level_shows_its_congratulation_spread_out_and_opens_the_next(int level, string banner)
    {
        // The stored level equals the one being solved, which makes it the furthest one opened.
        // That is the case in which solving moves progress on, for example from 31 to 32.
        var play = Play.At(level, (StoreKeys.LevelOpened, level));
        play.Solve();
        var s = play.State();
        Assert.True(s.Finished);
        Assert.Equal(banner, s.Banner);
        Assert.True(s.WayOn);
        Assert.Equal(level + 1, s.Stored(StoreKeys.LevelOpened));
        Assert.Contains(play.World.Reminders.Pending.Values, n => n.Id == 40004 && n.Text == $"Level {level + 1} is awaiting for you. Play Now");
    }

    [Fact]
    public void Replaying_an_old_level_shows_the_banner_but_changes_no_progress()
    {
        var play = Play.At(3, (StoreKeys.LevelOpened, 20));
        play.Solve();
        var s = play.State();
        Assert.Equal(" C O S M I C   A C H I E V E M E N T ! ", s.Banner);
        Assert.Equal(20, s.Stored(StoreKeys.LevelOpened));
        // The reminder the start set still names level 20: finishing level 3 sent none.
        Assert.Equal("Level 20 is awaiting for you. Play Now", play.World.Reminders.Pending[40004].Text);
        // Sent keeps what was sent, while Pending is looked up by id, so a second reminder under
        // the same id would show up here.
        Assert.Single(play.World.Reminders.Sent, n => n.Id == 40004);
    }

    [Fact]
    public void The_last_level_shows_the_completed_panel_keeps_progress_and_goes_on_to_level_one()
    {
        var play = Play.At(880, (StoreKeys.LevelOpened, 880));
        play.Solve();
        var s = play.State();
        Assert.True(s.Finished);
        Assert.True(s.CompletedPanel);
        // Progress stays at 880 and does not become 881, which is a secret level, and pressing
        // next below wraps round to level 1.
        Assert.Equal(880, s.Stored(StoreKeys.LevelOpened));
        play.Do("key Enter").Settle();   // the panel's own control closes it
        Assert.False(play.State().CompletedPanel);
        play.Do("press next").Settle();
        var next = play.State();
        Assert.Equal(1, next.Level);
        Assert.Equal(880, next.Stored(StoreKeys.LevelOpened));
    }

    [Theory]
    [InlineData(881)]
    [InlineData(882)]
    public void A_secret_level_changes_no_progress_and_goes_on_to_the_stored_level(int secret)
    {
        var play = Play.At(secret, (StoreKeys.LevelOpened, 12));
        play.Solve();
        var s = play.State();
        Assert.True(s.Finished);
        Assert.False(s.CompletedPanel);
        Assert.Equal(12, s.Stored(StoreKeys.LevelOpened));
        play.Do("press next").Settle();
        // A secret level does not lead to its own number plus one: from 881 with 12 stored, next
        // opens 12.
        Assert.Equal(12, play.State().Level);
    }

    [Fact]
    public void The_first_start_counts_as_a_free_hint_and_schedules_the_next_one()
    {
        // The store is created here and left empty, so Start meets a profile without an earlier
        // run.
        var store = GravityLanes.Platform.KeyValueStore.InMemory();
        var game = new GravityLanes.App.Tools.Harness.ScriptedGame(new GameWorld(Tables.BuiltIn, store, new GravityLanes.Platform.LocalClock(() => Play.Now)));
        game.Start(9);
        game.Settle();
        Assert.Equal(1, store.GetInt(StoreKeys.RateUs));
        Assert.Equal("01-03-2025 10:00:00 AM", store.GetString(StoreKeys.HintTimer));
        var reminder = game.World.Reminders.Pending[40001];
        // The 22 hours agree with the later start below, where the offer is absent 21 hours after
        // the stored time and present after 23.
        Assert.Equal(("free_hint", 22), (reminder.IntentData, reminder.Hours));
        Assert.False(game.World.Interface.HintPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(5, 23, false)]   // the start-up offer needs a level above 5
    [InlineData(6, 23, true)]
    [InlineData(6, 21, false)]   // not yet due
    public void A_later_start_offers_the_free_hint_once_it_is_due(int level, int hoursAgo, bool offered)
    {
        var store = GravityLanes.Platform.KeyValueStore.InMemory();
        // The first start leaves 1 under this key, so setting it makes the coming start a later
        // one.
        store.SetInt(StoreKeys.RateUs, 1);
        // The time must be written in the pattern the game uses for this key, and in the invariant
        // culture, or the machine's own regional settings could change the text.
        store.SetString(StoreKeys.HintTimer, Play.Now.AddHours(-hoursAgo).ToString(StoreKeys.HintTimerPattern, System.Globalization.CultureInfo.InvariantCulture));
        var game = new GravityLanes.App.Tools.Harness.ScriptedGame(new GameWorld(Tables.BuiltIn, store, new GravityLanes.Platform.LocalClock(() => Play.Now)));
        game.Start(level);
        game.Settle();
        // With no offer open the name is null, which is compared as an empty string.
        Assert.Equal(offered ? "hintadpanel" : "", game.OpenOffer()?.Name ?? "");
    }

    // ---- offers after going on ----

    public static TheoryData<int, (string, int)[], string> Offers => new()
    {
        { 10, [], "TitleCard" },                                                   // 11 starts a chapter
        { 23, [], "RateUsPanel" },                                                 // 24: a multiple of 12
        { 23, [(StoreKeys.RateUs, -1)], "" },                                      // declined once, never again
        { 17, [], "GPGLoginPanel" },                                               // 18: a multiple of 9, not signed in
        { 17, [(StoreKeys.GpgIsLoggedIn, 1)], "" },
        { 17, [(StoreKeys.GpgIsLoggedIn, -1)], "" },
        { 35, [], "RateUsPanel" },                                                 // 36: rating wins over sign-in
        { 35, [(StoreKeys.RateUs, -1)], "GPGLoginPanel" },
        { 3, [], "hintadpanel" },                                                  // 4: the hint panel, ready
        { 1, [], "GPGLoginPanel" },                                                // 2: sign-in
        { 8, [], "GPGLoginPanel" },                                                // 9
        { 4, [], "" },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void Going_on_shows_the_first_offer_that_applies(int solved, (string, int)[] stored, string offer)
    {
        // The stored answers are in place before the level opens, and the offer depends on the
        // level reached, solved + 1. Solving 35 leads to 36, a multiple of both 12 and 9, so the
        // rows for it show which offer comes first and what a stored -1 changes.
        var play = Play.At(solved, stored);
        // The title card comes at once; an offer once the next board has come in.
        play.Solve().Do("press next; wait 1");
        if (offer != "TitleCard") play.Settle();
        var s = play.State();
        Assert.Equal(solved + 1, s.Level);
        Assert.Equal(offer, s.Offer);
    }

    [Fact]
    public void The_hint_panel_on_level_four_is_in_its_ready_state()
    {
        var play = Play.At(3);
        play.Solve().Do("press next").Settle();
        var states = play.World.Interface.HintPanel.GetChild(0);
        // The panel's first child holds the state objects. Ready means that, of its first four
        // children, those at index 1 and 3 are active and the other two are not.
        Assert.Equal(new[] { false, true, false, true }, Enumerable.Range(0, 4).Select(i => states.GetChild(i).ActiveSelf));
    }

    [Theory]
    [InlineData(23, StoreKeys.RateUs, -1)]
    [InlineData(17, StoreKeys.GpgIsLoggedIn, -1)]
    public void Declining_an_offer_stores_the_answer_and_frees_the_board(int solved, string key, int value)
    {
        var play = Play.At(solved);
        play.Solve().Do("press next; settle; press decline").Settle();
        var s = play.State();
        Assert.Equal("", s.Offer);
        Assert.Equal(value, s.Stored(key));
        // A step is text with the source cell in its first two characters and the target cell in
        // the next two, so "3322" would go from 33 to 22. Something standing on the target
        // afterwards proves that the board takes placements again.
        var step = Play.Steps(s.Level)[0];
        play.Place(step[..2], step.Substring(2, 2));
        Assert.NotEqual("", play.State().On(step.Substring(2, 2)));
    }

    [Fact]
    public void Closing_the_hint_panel_stores_nothing()
    {
        var play = Play.At(3);
        play.Solve().Do("press next; settle");
        // Taken while the panel is still open, so that whatever solving and going on stored is
        // already included and only closing the panel can make a difference.
        var before = play.State();
        play.Do("press decline").Settle();
        var after = play.State();
        Assert.Equal("hintadpanel", before.Offer);
        Assert.Equal("", after.Offer);
        foreach (var key in StoreKeys.All) Assert.Equal(before.Stored(key), after.Stored(key));
    }
}
