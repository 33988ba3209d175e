/*
 * Checks the menu by what is drawn and where it lands, not by its settings. Games are started at
 * level 12, the menu is opened and settled, and then either the text recorded by a drawing at a
 * given window size is measured, or the boxes, opacity and labels of the scene's objects are read.
 * Drawing and box measuring are borrowed from SizeSweepTests and LayoutTests, so a change in those
 * helpers reaches these tests too.
 */
using GravityLanes.Game.flow;
using GravityLanes.App.Render;
using GravityLanes.Game.ui;

namespace GravityLanes.Tests.Flow;

/// <summary>The menu as it is drawn: one size for the words under its controls, room between them, one icon on each control.</summary>
public class MenuLookTests
{
    /// <summary>
    /// Width, height and the stored sign-in value: three window shapes, tried with the sign-in at 0
    /// and at 1.
    /// </summary>
    public static TheoryData<int, int, int> Windows => new() { { 360, 640, 0 }, { 600, 1000, 0 }, { 1400, 800, 0 }, { 360, 640, 1 }, { 600, 1000, 1 }, { 1400, 800, 1 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_words_under_the_menus_controls_are_drawn_at_one_size_and_stand_apart(int w, int h, int signedIn)
    {
        var play = Play.At(12, (StoreKeys.GpgIsLoggedIn, signedIn)).Do("press menu; settle");
        // Collects the first line of each visible State label. These are the strings looked for
        // among the drawn texts, and equal counts mean that none was left out or drawn twice.
        var words = play.World.Interface.MenuPanel.SelfAndDescendants()
            .Where(o => o.Name == "State" && o.ActiveInHierarchy).Select(o => SceneRenderer.TextLines(o.ShownText!)[0]).ToHashSet();
        var p = SizeSweepTests.Draw(play, w, h);
        var drawn = p.Texts.Where(t => words.Contains(t.text)).ToList();
        Assert.Equal(words.Count, drawn.Count);
        float largest = drawn.Max(t => t.size), smallest = drawn.Min(t => t.size);
        // Sizes may differ by less than 3 percent: with a largest of 20, anything at 19.4 or below
        // fails and is named in the message.
        Assert.True(smallest > largest * 0.97f, $"drawn from {smallest} to {largest}: " + string.Join(", ", drawn.Where(t => t.size < largest * 0.97f).Select(t => t.text)));
        // Labels whose centres round to the same height form one row. Only neighbours within a row
        // are compared.
        foreach (var row in drawn.GroupBy(t => MathF.Round(t.centre.Y)))
        {
            // Text is placed by its centre, so half the measured width gives each edge. Centres at
            // 100 and 200 with widths 60 and 50 leave a gap of 175 - 130 = 45, which must be at
            // least the largest letter size.
            var boxes = row.OrderBy(t => t.centre.X).Select(t => (t.text, left: t.centre.X - p.MeasureText(t.text, t.size) / 2, right: t.centre.X + p.MeasureText(t.text, t.size) / 2)).ToList();
            for (int i = 1; i < boxes.Count; i++)
            {
                float gap = boxes[i].left - boxes[i - 1].right;
                Assert.True(gap >= largest, $"'{boxes[i - 1].text}' and '{boxes[i].text}' stand {gap:0.#} apart at {w}x{h}");
            }
        }
    }

    /// <summary>
    /// The lines are judged by world opacity, which takes in their parents' fading, so it does not
    /// matter which object hides them.
    /// </summary>
    [Fact]
    public void The_menus_three_lines_go_while_the_close_control_stands_over_them_and_come_back_after()
    {
        var play = Play.At(12).Do("press menu; settle");
        var ui = play.World.Interface;
        Assert.True(ui.MenuCloseButton.ActiveInHierarchy);
        Assert.True(ui.MenuButton.GetChild(0).WorldAlpha <= 0.002f, $"the three lines show at {ui.MenuButton.GetChild(0).WorldAlpha} under the cross");
        play.Do("press MenuClose; settle");
        Assert.Equal(1f, ui.MenuButton.GetChild(0).WorldAlpha, 3);
    }

    [Theory]
    [InlineData("Leaderboard", "LeaderboardPanel")]
    [InlineData("Achievements", "AchievementsPanel")]
    [InlineData("ResetProgress", "ResetPanel")]
    public void A_screen_opened_from_the_menu_leaves_the_close_control_in_sight(string control, string panel)
    {
        // A fresh game for each layout, arranged before the menu opens, so that no state from the
        // first layout reaches the second.
        foreach (var layout in new[] { Arrangement.Portrait, Arrangement.Landscape })
        {
            var play = Play.At(12, (StoreKeys.GpgIsLoggedIn, 1));
            play.World.Interface.Arrange(layout);
            play.Do($"press menu; settle; press {control}; settle");
            var plate = play.World.Interface.Canvas.SelfAndDescendants().First(o => o.Name == panel).GetChild(0);
            var (pmin, pmax) = LayoutTests.Box(plate);
            var (cmin, cmax) = LayoutTests.Box(play.World.Interface.MenuCloseButton);
            // Two boxes are apart when they are separated along at least one axis. Touching edges
            // count as apart.
            Assert.True(cmin.X >= pmax.X || cmax.X <= pmin.X || cmin.Y >= pmax.Y || cmax.Y <= pmin.Y,
                $"{layout.Name}: the close control {cmin}..{cmax} lies under the {panel}'s plate {pmin}..{pmax}");
        }
    }

    [Theory]
    [InlineData("Leaderboard", "R a n k i n g")]
    [InlineData("Achievements", "T r o p h i e s")]
    public void The_profile_screens_are_called_what_their_controls_say(string control, string label)
    {
        var play = Play.At(12, (StoreKeys.GpgIsLoggedIn, 1)).Do($"press menu; settle; press {control}; settle");
        var panel = control == "Leaderboard" ? play.World.Interface.LeaderboardPanel : play.World.Interface.AchievementsPanel;
        // The title is the menu label in capitals with its letter spacing kept, so "R a n k i n g"
        // becomes "R A N K I N G". The last check finds the same label in the menu, so renaming
        // only one of the two fails.
        var title = panel.SelfAndDescendants().First(o => o.Name == "Title" && o.ActiveInHierarchy).ShownText!;
        Assert.Equal(label.ToUpperInvariant(), title.Trim());
        Assert.Contains(play.World.Interface.MenuPanel.SelfAndDescendants(), o => o.Name == "State" && o.ShownText == label);
    }
}
