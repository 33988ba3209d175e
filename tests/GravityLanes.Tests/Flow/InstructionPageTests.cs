/*
 * Opens the menu's instruction window through the script and checks three things about it: that
 * its controls turn the pages, that each page's board plays the solution its text describes, and
 * that words and controls fit the panel. The expected board texts in InstructionPages are compared
 * both with the Simulator, which runs the rules directly, and with the boards played in the
 * window. The layout test draws each page into a recording painter and compares boxes by way of
 * the geometry helpers Box, OnPlate, Inside and Apart.
 */
using System.Numerics;
using GravityLanes.App.Render;
using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.ui;
using GravityLanes.Platform;
using GravityLanes.Tests.Render;

namespace GravityLanes.Tests.Flow;

/// <summary>The instruction window's pages: turning them with their controls, and the little boards that play on them.</summary>
public class InstructionPageTests
{
    /// <summary>A game with the menu's instruction window open, as a player opens it.</summary>
    private static (Play play, SceneObject window) WithPages()
    {
        // Settles after each press, since the menu has to be open before its entry can be pressed.
        var play = Play.At(5);
        play.Do("press menu").Settle().Do("press LevelMenuPopup 1").Settle();
        return (play, play.World.Interface.InstructionWindow);
    }

    /// <summary>
    /// The pages are the window's first children, by index, and the two controls its last two;
    /// adding a child after them would break these lookups.
    /// </summary>
    private static SceneObject Next(SceneObject window) => window.GetChild(window.ChildCount - 2);
    private static SceneObject Previous(SceneObject window) => window.GetChild(window.ChildCount - 1);

    private static readonly int Last = GameInterface.InstructionPages.Length - 1;

    /// <summary>
    /// Builds one script line, so a count of 2 gives "press X; press X".
    /// </summary>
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
        // Exactly one page may be active, whichever presses led there.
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

    /// <summary>
    /// Keeps the four characters of source and destination and drops the rest, so "2113At" becomes
    /// "2113".
    /// </summary>
    private static List<string> Steps(string line) => LevelFormat.SplitHints(LevelRow.Parse(line).Hints).Select(s => s[..4]).ToList();

    [Theory]
    [MemberData(nameof(Pages))]
    public void What_each_page_says_of_its_board_is_what_the_rules_do_with_it(int page)
    {
        var content = GameInterface.InstructionPages[page];
        var steps = Steps(content.LevelLine);
        // The simulator takes the level line, a tab and the joined steps, and answers with one
        // board description for each step, parted by " | ".
        var settled = Simulator.RunCase(Tables.BuiltIn, content.LevelLine + "\t" + string.Concat(steps), journal: false).Split(" | ");
        Assert.Equal(steps.Count, content.Settled.Count);
        Assert.Equal(content.Settled, settled);
        // The board is there to be solved by its moves, and is not solved before the last.
        Assert.EndsWith(" *", settled[^1]);
        // The star marks a solved board, so it may stand only in the last description.
        Assert.All(settled[..^1], s => Assert.DoesNotContain("*", s));
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void Each_pages_board_plays_its_solution_by_the_rules_and_only_while_its_page_is_shown(int page)
    {
        var (play, _) = WithPages();
        // Turning to a later page shows the ones before it in passing; the last check needs them
        // to have played no move meanwhile.
        for (int i = 0; i < page; i++) play.Do("press InstructionNext");
        var demos = play.World.Interface.InstructionDemos;
        var demo = demos[page];
        int steps = LevelFormat.SplitHints(demo.Row.Hints).Count;
        var seen = new List<string>();
        int frames = 0;
        // Stops when every move is played, the board is at rest and no completion is pending. The
        // limit of 1200 frames keeps a stuck board from hanging the test.
        while (!(demo.MovesPlayed == steps && demo.Board is { AtRest: true, CompletionPending: false }) && frames < 1200)
        {
            play.Frames(1);
            frames++;
            // The board as each move has left it, once everything has come to rest.
            if (demo.MovesPlayed > seen.Count && demo.Board is { AtRest: true, CompletionPending: false } board)
                seen.Add(Simulator.Describe(board));
        }
        // Checked before the descriptions, so that a timeout is reported as such and not as a
        // mismatch.
        Assert.True(frames < 1200, $"page {page}'s board did not play its {steps} moves");
        Assert.Equal(GameInterface.InstructionPages[page].Settled, seen);
        Assert.True(demo.Board!.Finished);
        // The pages not shown have not moved at all.
        Assert.All(demos.Where(d => d != demo), d => Assert.Equal(0, d.MovesPlayed));
    }

    /// <summary>An object's box on the canvas (the menu's windows are only moved and scaled).</summary>
    private static (Vector2 min, Vector2 max) Box(SceneObject o, float inset = 0)
    {
        // The translation is taken as the object's centre, and the inset is scaled with the
        // object, so it is given in the object's own units.
        var centre = new Vector2(o.WorldMatrix.Translation.X, o.WorldMatrix.Translation.Y);
        var half = o.Size * Scale(o) / 2 - new Vector2(inset * Scale(o));
        return (centre - half, centre + half);
    }

    /// <summary>
    /// The length of the matrix's first row is the horizontal scale; it is used for both
    /// directions, so the scaling has to be uniform.
    /// </summary>
    private static float Scale(SceneObject o) => new Vector2(o.WorldMatrix.M11, o.WorldMatrix.M12).Length();

    /// <summary>
    /// Shared edges count as inside.
    /// </summary>
    private static bool Inside((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X >= b.min.X && a.min.Y >= b.min.Y && a.max.X <= b.max.X && a.max.Y <= b.max.Y;

    /// <summary>
    /// A round control, or a box's corners, inside the window's plate: its panel less the glow round it,
    /// with corners rounded as the panel draws them.
    /// </summary>
    private static bool OnPlate(SceneObject window, Vector2 centre, float radius)
    {
        // Takes 18 units of glow off each side before anything is measured.
        var (min, max) = Box(window, 18);
        // The centre must lie on the plate shrunk by the radius, whose corners are rounded by what is left.
        float corner = MathF.Max(MathF.Min(max.X - min.X, max.Y - min.Y) * 0.08f - radius, 0);
        // On a plate of 600 by 1000 the corner radius is 48. A control of radius 40 leaves 8 of
        // it, so its centre is clamped to an area 48 inside the edges and may lie up to 8 from
        // that area. Along a straight edge this lets the control just touch the edge; in a corner
        // it follows the curve.
        var core = Vector2.Clamp(centre, min + new Vector2(radius + corner), max - new Vector2(radius + corner));
        return Vector2.Distance(centre, core) <= corner + 1e-3f;
    }

    /// <summary>
    /// Each corner is tested as a point of radius 0, so a box that reaches into a rounded corner
    /// fails even though it is within the straight edges.
    /// </summary>
    private static bool OnPlate(SceneObject window, (Vector2 min, Vector2 max) box) =>
        new[] { box.min, box.max, new(box.min.X, box.max.Y), new(box.max.X, box.min.Y) }.All(c => OnPlate(window, c, 0));

    /// <summary>
    /// Boxes that only touch count as apart; one axis with no overlap is enough.
    /// </summary>
    private static bool Apart((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.max.X <= b.min.X || b.max.X <= a.min.X || a.max.Y <= b.min.Y || b.max.Y <= a.min.Y;

    /// <summary>Text smaller than this many pixels is hard to read.</summary>
    private const float LegiblePx = 12f;

    /// <summary>
    /// Two tall windows and a wide one, so that both arrangements are covered.
    /// </summary>
    [Theory]
    [InlineData(360, 640)]
    [InlineData(600, 1000)]
    [InlineData(1400, 800)]
    public void Every_pages_words_fit_at_their_own_size_clear_of_its_board_and_controls_which_stay_in_the_panel(int width, int height)
    {
        var (play, window) = WithPages();
        var box = Letterbox.For(width, height);
        // The arrangement has to follow the window's shape before any box is measured, as it moves
        // the objects.
        play.World.Interface.Arrange(box.Wide ? Arrangement.Landscape : Arrangement.Portrait);
        float ppu = box.Scale;
        var fonts = new FontMeasure();
        var renderer = new SceneRenderer();
        // Problems are gathered over all pages, so one failing run lists them all.
        var problems = new List<string>();
        foreach (var control in new[] { Next(window), Previous(window) })
        {
            var (min, max) = Box(control);
            // The controls are round, so half the width serves as the radius.
            if (!OnPlate(window, (min + max) / 2, (max.X - min.X) / 2)) problems.Add($"{control.Name} reaches past the panel's edge");
        }
        for (int i = 0; i < GameInterface.InstructionPages.Length; i++)
        {
            // The page is turned to before it is measured and drawn, so it is the active one.
            if (i > 0) play.Do("press InstructionNext");
            var page = window.GetChild(i);
            var texts = page.Children.Where(o => !string.IsNullOrEmpty(o.Text)).ToList();
            foreach (var obj in texts)
            {
                var room = Box(obj);
                if (!OnPlate(window, room)) problems.Add($"page {i + 1}'s {obj.Name} reaches past the panel's edge");
                // The text must keep clear of its siblings on the page and of both controls, which
                // belong to the window.
                foreach (var other in page.Children.Where(o => o != obj).Concat(new[] { Next(window), Previous(window) }))
                    if (!Apart(room, Box(other))) problems.Add($"page {i + 1}'s {obj.Name} lies over its {other.Name}");
                // A painter of this window's pixels per design unit.
                var p = new RecordingPainter(Letterbox.DesignWidth * ppu, Letterbox.DesignHeight * ppu, (line, size) => fonts.Width(line, size, ppu));
                renderer.DrawObject(p, obj, ArtTheme.Default(0));
                // Without this, a text that drew nothing would pass the checks below unseen.
                Assert.NotEmpty(p.Texts);
                foreach (var (line, at, size, _) in p.Texts)
                {
                    // The renderer may shrink a line to make it fit; half a percent is allowed for
                    // rounding.
                    if (size < obj.FontSize * Scale(obj) * 0.995f) problems.Add($"page {i + 1}'s '{line}' is shrunk to fit its {obj.Name}");
                    // The size is in design units: 20 units at 0.5 pixels a unit are 10 pixels,
                    // which is under the limit of 12.
                    if (size * ppu < LegiblePx) problems.Add($"page {i + 1}'s '{line}' is drawn {size * ppu:0.0} px tall");
                    float w = fonts.Width(line, size, ppu);
                    // The recorded point is the middle of the line, so half its width and height
                    // go to each side.
                    if (!Inside((at - new Vector2(w, size) / 2, at + new Vector2(w, size) / 2), room)) problems.Add($"page {i + 1}'s '{line}' spills out of its {obj.Name}");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Fact]
    public void A_pages_board_starts_again_after_it_is_solved_and_waits_while_the_page_is_away()
    {
        var (play, _) = WithPages();
        var demo = play.World.Interface.InstructionDemos[0];
        int frames = 0;
        // A second build means that the board was solved and started again; the limit ends the
        // wait if that does not happen.
        while (demo.Builds < 2 && frames < 1200) { play.Frames(1); frames++; }
        Assert.Equal(2, demo.Builds);
        Assert.False(demo.Board!.Finished);
        play.Do("press InstructionNext");
        // Read after the page is turned away, so that any change in the next 300 frames would come
        // from a hidden board.
        double time = demo.Time;
        int moves = demo.MovesPlayed;
        play.Frames(300);
        Assert.Equal(time, demo.Time);
        Assert.Equal(moves, demo.MovesPlayed);
        // Coming back must carry on the same demo, and 300 frames are enough for at least one more
        // move.
        play.Do("press InstructionPrev").Frames(300);
        Assert.True(demo.MovesPlayed > moves);
    }
}
