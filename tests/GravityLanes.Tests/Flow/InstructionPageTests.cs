using System.Numerics;
using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.ui;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Flow;

/// <summary>The instruction window's five pages: turning them with their controls, and the little boards that play on them.</summary>
public class InstructionPageTests
{
    /// <summary>A game with the menu's instruction window open, as a player opens it.</summary>
    private static (Play play, SceneObject window) WithPages()
    {
        var play = Play.At(5);
        play.Do("press menu").Settle().Do("press LevelMenuPopup 1").Settle();
        return (play, play.World.Interface.InstructionWindow);
    }

    private static SceneObject Next(SceneObject window) => window.GetChild(window.ChildCount - 2);
    private static SceneObject Previous(SceneObject window) => window.GetChild(window.ChildCount - 1);

    public static TheoryData<string, int, bool, bool> Turns => new()
    {
        // the presses, the page shown, whether "next" and "previous" take presses
        { "", 0, true, false },
        { "press InstructionNext", 1, true, true },
        { "press InstructionNext; press InstructionNext; press InstructionNext", 3, true, true },
        { "press InstructionNext; press InstructionNext; press InstructionNext; press InstructionNext", 4, false, true },
        // a press on the dimmed "next" of the last page is lost
        { "press InstructionNext; press InstructionNext; press InstructionNext; press InstructionNext; press InstructionNext", 4, false, true },
        { "press InstructionNext; press InstructionNext; press InstructionNext; press InstructionNext; press InstructionPrev", 3, true, true },
        // and one on the dimmed "previous" of the first page
        { "press InstructionPrev", 0, true, false },
        { "press InstructionNext; press InstructionPrev", 0, true, false },
        { "press InstructionNext; press InstructionPrev; press InstructionPrev; press InstructionNext", 1, true, true },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_controls_turn_the_pages_and_are_dimmed_and_deaf_at_either_end(string presses, int page, bool next, bool previous)
    {
        var (play, window) = WithPages();
        if (presses.Length > 0) play.Do(presses);
        Assert.Equal(page, play.State().Page);
        Assert.Single(Enumerable.Range(0, 5), i => window.GetChild(i).ActiveSelf);
        foreach (var (control, on) in new[] { (Next(window), next), (Previous(window), previous) })
            Assert.True(on ? control.WorldAlpha == 1f : control.WorldAlpha < 0.5f, $"{control.Name} is {(on ? "dimmed" : "shown whole")}");
    }

    [Fact]
    public void A_closed_window_shows_no_page()
    {
        var (play, window) = WithPages();
        window.ActiveSelf = false;
        Assert.Equal(-1, play.State().Page);
    }

    /// <summary>The settled board the line's solution leaves, played by the simulator.</summary>
    private static string Solved(string line)
    {
        var steps = LevelFormat.SplitHints(LevelRow.Parse(line).hiM).Select(s => s[..4]);
        return Simulator.RunCase(line + "\t" + string.Concat(steps), journal: false).Split(" | ")[^1];
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_pages_board_plays_its_solution_by_the_rules_and_only_while_its_page_is_shown(int page)
    {
        var (play, _) = WithPages();
        for (int i = 0; i < page; i++) play.Do("press InstructionNext");
        var demos = play.World.Interface.InstructionDemos;
        var demo = demos[page];
        int steps = LevelFormat.SplitHints(demo.Row.hiM).Count;
        int frames = 0;
        while (!(demo.MovesPlayed == steps && demo.Board is { AtRest: true, CompletionPending: false }) && frames < 1200)
        {
            play.Frames(1);
            frames++;
        }
        Assert.True(frames < 1200, $"page {page}'s board did not play its {steps} moves");
        var expected = Solved(GameInterface.InstructionPages[page].LevelLine);
        Assert.EndsWith(" *", expected);
        Assert.Equal(expected, Simulator.Describe(demo.Board!));
        Assert.True(demo.Board!.Finished);
        // The pages not shown have not moved at all.
        Assert.All(demos.Where(d => d != demo), d => Assert.Equal(0, d.MovesPlayed));
    }

    [Fact]
    public void A_pages_board_starts_again_after_it_is_solved_and_waits_while_the_page_is_away()
    {
        var (play, _) = WithPages();
        var demo = play.World.Interface.InstructionDemos[0];
        int frames = 0;
        while (demo.Builds < 2 && frames < 1200) { play.Frames(1); frames++; }
        Assert.Equal(2, demo.Builds);
        Assert.False(demo.Board!.Finished);
        play.Do("press InstructionNext");
        double time = demo.Time;
        int moves = demo.MovesPlayed;
        play.Frames(300);
        Assert.Equal(time, demo.Time);
        Assert.Equal(moves, demo.MovesPlayed);
        play.Do("press InstructionPrev").Frames(300);
        Assert.True(demo.MovesPlayed > moves);
    }
}
