using GravityLanes.Game.ui;
using GravityLanes.Game.flow;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Flow;

/// <summary>
/// The panels that come by themselves (the reminders' tray, the rating, sign-in and free-hint offers):
/// one at a time, after the title card, the tray before the offers, each after the board has come in.
/// </summary>
public class PanelOrderTests
{
    private static readonly DateTime Start = new(2026, 12, 24, 9, 0, 0);

    /// <summary>The panels open on this frame, by name.</summary>
    private static List<string> Open(Play play)
    {
        var ui = play.World.Interface;
        return new[] { ui.TrayPanel, ui.RateUsPanel, ui.GPGLoginPanel, ui.HintPanel, ui.LeaderboardPanel, ui.AchievementsPanel, ui.ResetPanel }
            .Where(p => p.ActiveInHierarchy).Select(p => p.Name).ToList();
    }

    /// <summary>Runs frames until the game is at rest, checking on each that no panel stands over a board that is not in, or over the title card, or over another panel; the panels in the order they opened.</summary>
    private static List<string> Watch(Play play, int atLeast = 0)
    {
        var opened = new List<string>();
        var before = Open(play);
        for (int i = 0; i < 1500 && (i < atLeast || play.World.Busy); i++)
        {
            play.Frames(1);
            var open = Open(play);
            Assert.True(open.Count <= 1, $"frame {i}: {string.Join(" and ", open)} open at once");
            if (open.Count == 1)
            {
                var anim = play.World.Board!.GameObject.GetComponent<Animations>()!;
                Assert.False(play.World.Controllers.Title.Showing, $"frame {i}: {open[0]} over the title card");
                Assert.True(anim.Started && !anim.InTransition && play.World.Board.GameObject.WorldAlpha >= 0.99f, $"frame {i}: {open[0]} over a board that has not come in");
            }
            opened.AddRange(open.Except(before));
            before = open;
        }
        return opened;
    }

    [Theory]
    [InlineData(3, "hintadpanel")]       // Space 4: the free hint
    [InlineData(1, "GPGLoginPanel")]     // Space 2: sign-in
    [InlineData(23, "RateUsPanel")]      // Space 24: the rating
    public void Going_on_the_offer_waits_for_the_next_board_to_come_in(int solved, string offer)
    {
        var play = Play.At(solved).Solve().Do("press next");
        Assert.Equal(new[] { offer }, Watch(play));
        Assert.Equal(offer, play.State().Offer);
    }

    [Fact]
    public void A_secret_space_opened_from_its_reminder_comes_in_before_the_free_hint_is_offered_over_it()
    {
        var play = Play.FirstStart(Start);
        play.Do("clock +49h; pause; resume");
        Assert.Equal("TrayPanel", play.State().Offer);
        play.Do("press OpenNotification 40002");
        var opened = Watch(play);
        Assert.Equal(881, play.State().Level);
        Assert.Equal(new[] { "hintadpanel" }, opened);   // the free hint is due: offered once the space is in
    }

    [Fact]
    public void Coming_back_to_an_open_hint_panel_the_tray_waits_until_it_is_closed()
    {
        var play = Play.Clocked(45, TimeSpan.FromHours(1)).Do("press hint").Settle();
        Assert.Equal("waiting", play.State().HintPanel);
        play.Do("pause; clock +3d; resume");
        Assert.Empty(Watch(play, 60));
        Assert.Equal("hintadpanel", play.State().Offer);
        play.Do("press decline");
        Assert.Equal(new[] { "TrayPanel" }, Watch(play, 2));
        Assert.NotEmpty(play.State().Tray);
    }

    [Fact]
    public void At_a_start_after_time_away_the_title_card_then_the_tray_then_the_free_hint()
    {
        var store = KeyValueStore.InMemory();
        Play.FirstStart(Start, store);
        var play = Play.FirstStart(Start.AddDays(3), store, level: 12);
        // FirstStart settles: the title card has gone and the tray is up, the offer behind it.
        Assert.Equal("TrayPanel", play.State().Offer);
        Assert.Equal("", play.State().HintPanel);
        play.Do("press TrayClose");
        Assert.Equal(new[] { "hintadpanel" }, Watch(play, 2));
        Assert.Equal("ready", play.State().HintPanel);
    }
}
