using System.Numerics;
using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.ui;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Flow;

/// <summary>The instruction window's pages: turning them with their controls, and the little boards that play on them.</summary>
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

    private static readonly int Last = GameInterface.InstructionPages.Length - 1;

    private static string Presses(string name, int count) => string.Join("; ", Enumerable.Repeat("press " + name, count));

    public static TheoryData<string, int, bool, bool> Turns => new()
    {
        // the presses, the page shown, whether "next" and "previous" take presses
        { "", 0, true, false },
        { "press InstructionNext", 1, true, true },
        { Presses("InstructionNext", 3), 3, true, true },
        { Presses("InstructionNext", Last), Last, false, true },
        // a press on the dimmed "next" of the last page is lost
        { Presses("InstructionNext", Last + 1), Last, false, true },
        { Presses("InstructionNext", Last) + "; press InstructionPrev", Last - 1, true, true },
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
        Assert.Single(Enumerable.Range(0, Last + 1), i => window.GetChild(i).ActiveSelf);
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

    public static TheoryData<int> Pages => new(Enumerable.Range(0, GameInterface.InstructionPages.Length));

    private static List<string> Steps(string line) => LevelFormat.SplitHints(LevelRow.Parse(line).hiM).Select(s => s[..4]).ToList();

    [Theory]
    [MemberData(nameof(Pages))]
    public void What_each_page_says_of_its_board_is_what_the_rules_do_with_it(int page)
    {
        var content = GameInterface.InstructionPages[page];
        var steps = Steps(content.LevelLine);
        var settled = Simulator.RunCase(content.LevelLine + "\t" + string.Concat(steps), journal: false).Split(" | ");
        Assert.Equal(steps.Count, content.Settled.Count);
        Assert.Equal(content.Settled, settled);
        // The board is there to be solved by its moves, and is not solved before the last.
        Assert.EndsWith(" *", settled[^1]);
        Assert.All(settled[..^1], s => Assert.DoesNotContain("*", s));
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void Each_pages_board_plays_its_solution_by_the_rules_and_only_while_its_page_is_shown(int page)
    {
        var (play, _) = WithPages();
        for (int i = 0; i < page; i++) play.Do("press InstructionNext");
        var demos = play.World.Interface.InstructionDemos;
        var demo = demos[page];
        int steps = LevelFormat.SplitHints(demo.Row.hiM).Count;
        var seen = new List<string>();
        int frames = 0;
        while (!(demo.MovesPlayed == steps && demo.Board is { AtRest: true, CompletionPending: false }) && frames < 1200)
        {
            play.Frames(1);
            frames++;
            // The board as each move has left it, once everything has come to rest.
            if (demo.MovesPlayed > seen.Count && demo.Board is { AtRest: true, CompletionPending: false } board)
                seen.Add(Simulator.Describe(board));
        }
        Assert.True(frames < 1200, $"page {page}'s board did not play its {steps} moves");
        Assert.Equal(GameInterface.InstructionPages[page].Settled, seen);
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
