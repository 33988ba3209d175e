using GravityLanes.Game.flow;
using GravityLanes.Game.ui;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Flow;

/// <summary>The title card at a start and at a chapter change, the tap that hurries it, and the first start's story before it.</summary>
public class TitleAndStoryTests
{
    /// <summary>The title card's phases frame by frame from now until it has gone: how many frames each took, in order.</summary>
    private static List<(string phase, int frames)> Phases(Play play, Action<Play, string, int>? onFrame = null, int limit = 3000)
    {
        var phases = new List<(string, int)>();
        for (int i = 0; i < limit; i++)
        {
            var phase = play.State().Title;
            if (phase == "" && phases.Count > 0) break;
            if (phase != "")
            {
                if (phases.Count == 0 || phases[^1].Item1 != phase) phases.Add((phase, 0));
                phases[^1] = (phase, phases[^1].Item2 + 1);
                onFrame?.Invoke(play, phase, phases[^1].Item2);
            }
            play.Frames(1);
        }
        return phases;
    }

    /// <summary>A game at the end of level 10, the way on pressed: the card of chapter 2 comes in.</summary>
    private static Play ChapterChange()
    {
        var play = Play.At(10, (StoreKeys.LevelOpened, 10));
        play.Solve().Do("press next");
        return play;
    }

    [Fact]
    public void At_a_chapter_change_the_card_fades_in_zooms_for_five_seconds_and_goes_in_a_quarter_of_a_second()
    {
        var phases = Phases(ChapterChange());
        Assert.Equal(new[] { "fade", "zoom", "exit" }, phases.Select(p => p.phase));
        Assert.InRange(phases[0].frames, 15, 17);
        Assert.InRange(phases[1].frames, 299, 302);
        Assert.InRange(phases[2].frames, 15, 17);
    }

    [Fact]
    public void A_tap_makes_the_rest_of_the_zoom_ten_times_faster_and_leaves_the_exit_as_it_was()
    {
        var calm = Phases(ChapterChange());
        // A tap 60 frames into the zoom: 240 frames' worth are left, a tenth of that after the tap.
        var hurried = Phases(ChapterChange(), (play, phase, n) => { if (phase == "zoom" && n == 60) play.Do("tap 11"); });
        Assert.Equal(calm.Select(p => p.phase), hurried.Select(p => p.phase));
        Assert.InRange(hurried[1].frames - 60, 23, 26);
        Assert.Equal(calm[2].frames, hurried[2].frames);
        // The next card starts at its own pace again.
        var play = Play.At(20, (StoreKeys.LevelOpened, 20));
        play.Solve().Do("press next");
        Assert.InRange(Phases(play)[1].frames, 299, 302);
    }

    [Fact]
    public void Enter_hurries_the_card_on_as_a_tap_does()
    {
        var hurried = Phases(ChapterChange(), (play, phase, n) => { if (phase == "zoom" && n == 60) play.Do("key Enter"); });
        Assert.InRange(hurried[1].frames - 60, 23, 26);
    }

    [Fact]
    public void At_a_start_the_level_window_is_shown_while_the_card_zooms_and_at_a_chapter_change_it_is_left_alone()
    {
        SceneObject? window = null;
        var play = Play.Starting(1, w => window = w.Interface.LevelWindow);
        var shown = new List<(string phase, bool open)>();
        Phases(play, (_, phase, _) => shown.Add((phase, window!.ActiveSelf)));
        Assert.Equal(new[] { "zoom", "exit" }, shown.Select(s => s.phase).Distinct());
        Assert.All(shown.Where(s => s.phase == "zoom"), s => Assert.True(s.open));
        Assert.All(shown.Where(s => s.phase == "exit"), s => Assert.False(s.open));
        Assert.False(window!.ActiveSelf);

        // A chapter change: the window stays as it is, closed or open.
        foreach (bool open in new[] { false, true })
        {
            var change = Play.At(10, (StoreKeys.LevelOpened, 10));
            var w = change.World.Interface.LevelWindow;
            w.ActiveSelf = open;
            change.Solve().Do("press next");
            var seen = new List<bool>();
            var phases = Phases(change, (_, _, _) => seen.Add(w.ActiveSelf));
            Assert.Contains(phases, p => p.phase == "zoom");
            Assert.All(seen, o => Assert.Equal(open, o));
            Assert.Equal(open, w.ActiveSelf);
        }
    }

    [Fact]
    public void A_start_without_a_level_window_plays_the_card_all_the_same()
    {
        var play = Play.Starting(1, null);
        Assert.Equal(new[] { "zoom", "exit" }, Phases(play).Select(p => p.phase));
    }

    // ---- the story ----

    /// <summary>Frames from the start until the story has gone, tapping on the frames asked for.</summary>
    private static (int frames, Play play) StoryFrames(Func<int, bool>? tapOn = null, params (string key, int value)[] stored)
    {
        var play = Play.Starting(1, null, stored.Append((StoreKeys.RateUs, 0)).ToArray());
        int frames = 0;
        while (play.State().Story && frames < 3000)
        {
            if (tapOn?.Invoke(frames) == true) play.Do("tap 22");
            play.Frames(1);
            frames++;
        }
        return (frames, play);
    }

    [Fact]
    public void The_very_first_start_tells_the_story_and_then_shows_the_title_card_as_at_any_start()
    {
        var play = Play.Starting(1, null, (StoreKeys.RateUs, 0));
        var first = play.State();
        Assert.True(first.Story);
        Assert.Equal("", first.Title);
        Assert.Equal("TitleCard", first.Offer);
        var (frames, after) = StoryFrames();
        // Twelve to twenty seconds at sixty frames a second.
        Assert.InRange(frames, 12 * 60, 20 * 60);
        var s = after.State();
        Assert.False(s.Story);
        Assert.Equal("zoom", s.Title);
        Assert.False(after.World.Interface.Story.ActiveSelf);
        Assert.Equal(new[] { "zoom", "exit" }, Phases(after).Select(p => p.phase));
        Assert.Equal(1, after.State().Stored(StoreKeys.RateUs));
    }

    [Fact]
    public void A_returning_player_gets_no_story()
    {
        var play = Play.Starting(1, null);
        Assert.False(play.State().Story);
        Assert.Equal("zoom", play.State().Title);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Each_tap_adds_one_and_a_half_to_the_storys_speed(int taps)
    {
        int calm = StoryFrames().frames;
        int hurried = StoryFrames(f => f < taps).frames;
        // The taps come on the first frames: nearly all the story runs at 0.6 + 1.5 per tap.
        float expected = calm * TitleCard.StorySpeed / (TitleCard.StorySpeed + TitleCard.StoryTapSpeedUp * taps);
        Assert.InRange(hurried, expected - 3, expected + 3);
    }

    [Fact]
    public void A_tap_during_the_story_does_not_hurry_the_title_card_after_it()
    {
        var (_, play) = StoryFrames(f => f == 5);
        Assert.InRange(Phases(play)[0].frames, 298, 302);
    }

    [Theory]
    [InlineData("story")]
    [InlineData("zoom")]
    public void Less_motion_shortens_the_story_and_the_zoom(string what)
    {
        int Length(bool reduced)
        {
            var stored = reduced ? new[] { (StoreKeys.ReducedMotion, 1) } : Array.Empty<(string, int)>();
            var (frames, play) = StoryFrames(null, stored);
            return what == "story" ? frames : Phases(play)[0].frames;
        }
        int normal = Length(false), reduced = Length(true);
        Assert.InRange(reduced, 1, normal * 0.6);
        Assert.True(what != "zoom" || reduced <= 90, $"the zoom takes {reduced} frames with less motion");
    }
}
