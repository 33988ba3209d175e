using System.Globalization;
using GravityLanes.Game.flow;
using GravityLanes.Game.services;
using GravityLanes.Game.ui;

namespace GravityLanes.Tests.Flow;

/// <summary>The level window's wheel, played through the menu: its pool of buttons, where it settles, what it plays.</summary>
public class LevelScrollerTests
{
    /// <summary>A game on level 12 with <paramref name="unlocked"/> levels open, the level window shown and at rest.</summary>
    private static Play LevelWindow(int unlocked, params (string key, int value)[] more)
    {
        var play = Play.At(12, more.Prepend((StoreKeys.LevelOpened, unlocked)).ToArray());
        play.Do("press MenuPopup").Settle().Do("press LevelMenuPopup 0").Settle();
        Assert.Equal(0, play.State().Window);
        return play;
    }

    private static int[] Labels(Seen s) => s.ScrollerLabels.Select(int.Parse).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(500)]
    [InlineData(880)]
    public void The_wheel_opens_on_the_last_unlocked_level_with_at_most_twelve_buttons_about_it(int unlocked)
    {
        var play = LevelWindow(unlocked);
        var s = play.State();
        Assert.Equal(unlocked, s.Scroller);
        // Every level has its own button up to twelve; beyond that the twelve nearest the centre.
        int first = Math.Max(1, unlocked - 11);
        Assert.Equal(Enumerable.Range(first, unlocked - first + 1), Labels(s).Order());
        Assert.Equal(unlocked.ToString(CultureInfo.InvariantCulture), play.World.Interface.Scroller.LevelText.Text);
        Assert.Equal(unlocked == 1 ? 50f : 300f / 1.3f, play.World.Interface.Scroller.DistanceToFade, 3);
    }

    [Fact]
    public void The_centred_level_is_there_at_once_and_the_play_control_opens_it()
    {
        var play = Play.At(12, (StoreKeys.LevelOpened, 500));
        play.Do("press MenuPopup").Settle().Do("press LevelMenuPopup 0");
        // No wheel turning into place: the level is chosen before the window is in.
        Assert.Equal(500, play.State().Scroller);
        play.Settle().Do("press PlayLevel").Settle();
        var s = play.State();
        Assert.Equal(500, s.Level);
        Assert.False(s.Menu);
        Assert.Equal(-1, s.Window);
        Assert.Equal(Texts.LevelLabel(500), play.World.Interface.LevelNumber.Text);
    }

    [Fact]
    public void Solving_the_last_unlocked_level_adds_it_to_the_wheel()
    {
        var play = Play.At(1, (StoreKeys.GpgIsLoggedIn, -1));   // no sign-in offer on level 2
        play.Solve().Do("press next").Settle();
        play.Do("press MenuPopup").Settle().Do("press LevelMenuPopup 0").Settle();
        var s = play.State();
        Assert.Equal(2, s.Scroller);
        Assert.Equal(new[] { 1, 2 }, Labels(s));
    }

    public static TheoryData<int, int> Journeys => new()
    {
        // unlocked levels, levels per drag: down to level 1 and back
        { 100, 3 },
        { 30, 1 },
        { 12, 11 },
        { 40, 13 },
    };

    [Theory]
    [MemberData(nameof(Journeys))]
    public void Dragging_all_the_way_up_and_back_keeps_twelve_buttons_relabelled_about_the_centre(int unlocked, int step)
    {
        var play = LevelWindow(unlocked);
        int level = unlocked;
        void Check()
        {
            var s = play.State();
            Assert.Equal(level, s.Scroller);
            var labels = Labels(s);
            Assert.Equal(Math.Min(unlocked, 12), labels.Length);
            Assert.Equal(labels.Length, labels.Distinct().Count());
            Assert.All(labels, l => Assert.InRange(l, 1, unlocked));
            // Twelve neighbours in a row, the centred one among them, none more than a screen away.
            Assert.Equal(labels.Length - 1, labels.Max() - labels.Min());
            Assert.Contains(level, labels);
            Assert.All(labels, l => Assert.InRange(Math.Abs(l - level), 0, 11));
        }
        while (level > 1)
        {
            int by = Math.Min(step, level - 1);
            play.Do($"scroll {-300 * by}").Settle();
            level -= by;
            Check();
        }
        Assert.Equal(Enumerable.Range(1, Math.Min(unlocked, 12)), Labels(play.State()).Order());
        while (level < unlocked)
        {
            int by = Math.Min(step, unlocked - level);
            play.Do($"scroll {300 * by}").Settle();
            level += by;
            Check();
        }
    }

    [Theory]
    [InlineData(5, -3000)]
    [InlineData(5, 3000)]
    [InlineData(11, 900)]
    public void Dragged_past_either_end_the_wheel_springs_back_and_no_button_is_relabelled(int unlocked, float drag)
    {
        var play = LevelWindow(unlocked);
        play.Do($"scroll {drag}").Settle();
        var s = play.State();
        Assert.Equal(drag < 0 ? 1 : unlocked, s.Scroller);
        Assert.Equal(Enumerable.Range(1, unlocked), Labels(s));
    }

    public static TheoryData<int, float, int> HalfWays => new()
    {
        // from, drag, where it settles: halfway between two buttons the one later in the pool wins
        { 39, -150, 39 },   // 38 is button 1, 39 button 2
        { 38, 150, 39 },
        { 37, -150, 36 },   // 36 is button 11, 37 button 0: the pool's last wins over its first
        { 36, 150, 36 },
    };

    [Theory]
    [MemberData(nameof(HalfWays))]
    public void Let_go_halfway_between_two_levels_the_wheel_goes_to_the_one_later_in_the_pool(int from, float drag, int settles)
    {
        var play = LevelWindow(40);
        play.Do($"scroll {-300 * (40 - from)}").Settle();
        Assert.Equal(from, play.State().Scroller);
        play.Do($"scroll {drag}").Settle();
        Assert.Equal(settles, play.State().Scroller);
    }

    [Theory]
    [InlineData(450f, 0f)]      // 0.5 goes to 0
    [InlineData(150f, 2f)]      // 1.5 goes to 2
    [InlineData(-150f, 2f)]     // 2.5 goes to 2
    [InlineData(-450f, 4f)]     // 3.5 goes to 4
    [InlineData(-750f, 4f)]     // 4.5 goes to 4
    [InlineData(-600f, 4f)]
    [InlineData(-200f, 3f)]
    public void A_button_moved_to_a_half_takes_the_even_level(float y, float level) =>
        Assert.Equal(level, LevelScroller.LevelAt(y));

    [Fact]
    public void The_wheel_ticks_while_the_player_turns_it_and_is_silent_after_the_menu_closes_until_turned_again()
    {
        var play = LevelWindow(40);
        play.Do("scroll -300").Settle();
        Assert.Contains(Sound.Tick, play.State().Sounds);
        // Let go halfway: the wheel is still snapping when the menu closes.
        play.Do("scroll -150; press MenuClose").Settle();
        play.State();
        play.Do("press MenuPopup").Settle().Do("press LevelMenuPopup 0").Settle();
        Assert.DoesNotContain(Sound.Tick, play.State().Sounds);
        play.Do("wheel 1").Settle();
        var s = play.State();
        Assert.Contains(Sound.Tick, s.Sounds);
        Assert.Equal(38, s.Scroller);
    }

    [Fact]
    public void A_fresh_pool_is_silent_and_does_not_snap_until_the_player_drags()
    {
        var play = LevelWindow(40);
        Assert.DoesNotContain(Sound.Tick, play.State().Sounds);
        Assert.True(play.World.Interface.Scroller.Dragging);
    }

    [Fact]
    public void Arrows_turn_the_wheel_a_level_at_a_time_the_wheel_by_notches_and_Enter_plays()
    {
        var play = LevelWindow(40);
        play.Do("key Down").Settle();
        Assert.Equal(40, play.State().Scroller);   // the last unlocked level is the end
        play.Do("key Up; key Up; key Up").Settle();
        Assert.Equal(37, play.State().Scroller);
        play.Do("wheel 2").Settle();
        Assert.Equal(35, play.State().Scroller);
        play.Do("wheel -1").Settle();
        Assert.Equal(36, play.State().Scroller);
        play.Do("key Enter").Settle();
        Assert.Equal(36, play.State().Level);
        Assert.False(play.State().Menu);
    }

    [Fact]
    public void The_wheel_cannot_be_turned_while_it_is_not_on_screen()
    {
        var play = Play.At(12, (StoreKeys.LevelOpened, 40));
        Assert.StartsWith("error:", play.Answer("scroll 300"));
        play.Do("press MenuPopup").Settle();
        Assert.StartsWith("error:", play.Answer("wheel 1"));
        play.Do("press LevelMenuPopup 2").Settle();
        Assert.StartsWith("error:", play.Answer("scroll 300"));
    }
}
