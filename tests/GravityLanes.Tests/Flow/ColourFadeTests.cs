/*
 * Checks the colours a chapter gives the game: the fade between two chapters, the values the
 * drawing theme takes over, the stars' alpha and the menu's white veil. The fade test solves the
 * last level of a chapter, goes on, and samples all six colours once a frame, so both the length
 * and the end of the fade can be read from the list. The other tests look at a settled game, call
 * the star pick directly, or paint a small background and compare pixels.
 */
using GravityLanes.App.Render;
using GravityLanes.App.Render.Art;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Flow;

/// <summary>The fade to a new chapter's colours: how long it takes, where it ends, and what the art takes from it.</summary>
public class ColourFadeTests
{
    /// <summary>
    /// Counts from 0, so level 11 belongs to chapter 1 and level 21 to chapter 2.
    /// </summary>
    private static Chapter Chapter(int index) => Tables.BuiltIn.Chapters[index];

    /// <summary>
    /// Gathers the colours in a tuple, so that comparing two samples compares all six at once.
    /// </summary>
    private static (Color top, Color bottom, Color buttons, Color texts, Color magnets, Color stars) Now(GameControllers bg) =>
        (bg.Colours.TopColor, bg.Colours.BottomColor, bg.Colours.MenuButtonsColor, bg.Colours.MenuTextColor, bg.Colours.MagnetsColor, bg.Colours.StarColor);

    [Fact]
    public void Going_on_to_a_new_chapter_fades_every_colour_to_it_in_a_quarter_of_a_second()
    {
        var play = Play.At(10, (StoreKeys.LevelOpened, 10));
        var bg = play.World.Controllers;
        var before = Now(bg);
        play.Solve().Do("press next");
        // The first sample is taken at the press, before any frame, so an index in the list equals
        // the number of frames run since.
        var seen = new List<(Color top, Color bottom, Color buttons, Color texts, Color magnets, Color stars)> { Now(bg) };
        for (int i = 0; i < 30; i++)
        {
            play.Frames(1);
            seen.Add(Now(bg));
        }
        var end = seen[^1];
        Assert.Equal(Chapter(1).SkyTop, end.top);
        Assert.Equal(Chapter(1).SkyBottom, end.bottom);
        Assert.Equal(Chapter(1).Menu?.WithAlpha(1f), end.buttons);
        Assert.Equal(Chapter(1).Magnets, end.texts);
        Assert.Equal(Chapter(1).Magnets, end.magnets);
        var menu = Chapter(1).Menu!.Value;
        // The stars take only red, green and blue from the menu colour; their alpha is picked per
        // chapter within a range.
        Assert.Equal((menu.R, menu.G, menu.B), (end.stars.R, end.stars.G, end.stars.B));
        Assert.InRange(end.stars.A, ChapterColours.StarAlphaLow, ChapterColours.StarAlphaHigh);

        // A quarter of a second at sixty frames: under way for fifteen frames or so, then exactly there.
        int done = seen.FindIndex(c => c == end);
        // 0.25 s at sixty frames is 15 frames; the range leaves a frame or two for the start and
        // the end. As whole tuples are compared, this is the frame at which the slowest colour
        // arrives.
        Assert.InRange(done, 14, 17);
        // Looks at the samples strictly between press and arrival: the sky's top colour must have
        // left the old value by the first frame and not reach the new one early.
        Assert.All(seen.Skip(1).Take(done - 1), c =>
        {
            Assert.NotEqual(end.top, c.top);
            Assert.NotEqual(before.top, c.top);
        });
        // After arrival nothing may drift or overshoot.
        Assert.All(seen.Skip(done), c => Assert.Equal(end, c));
    }

    [Fact]
    public void The_art_takes_the_faded_colours_the_controls_the_menu_colour_the_texts_and_magnets_the_magnets_colour()
    {
        var play = Play.At(21);
        var theme = App.Render.WorldPicture.ThemeOf(play.World);
        var bg = play.World.Controllers;
        Assert.Equal((bg.Colours.TopColor, bg.Colours.BottomColor), (theme.Top, theme.Bottom));
        Assert.Equal(Chapter(2).Menu, theme.Controls);
        Assert.Equal(Chapter(2).Magnets, theme.Text);
        Assert.Equal(Chapter(2).Magnets, theme.Magnet);
        Assert.Equal(bg.Colours.StarColor, theme.Stars);
    }

    [Fact]
    public void The_stars_pick_is_the_same_each_time_a_chapter_comes_and_differs_between_chapters()
    {
        // Levels 1 and 881 lie far apart but must get the same star colour, so the pick cannot
        // depend on the level number or on chance; 31 and 35 share a chapter.
        Assert.Equal(Play.At(1).World.Controllers.Colours.StarColor, Play.At(881).World.Controllers.Colours.StarColor);
        Assert.Equal(Play.At(31).World.Controllers.Colours.StarColor, Play.At(35).World.Controllers.Colours.StarColor);
        var alphas = Enumerable.Range(0, LevelTable.ChapterCount).Select(c => ChapterColours.StarPick(Color.White, c).A).ToList();
        Assert.All(alphas, a => Assert.InRange(a, ChapterColours.StarAlphaLow, ChapterColours.StarAlphaHigh));
        // Some chapters may share an alpha, so only more than half of the picks have to be
        // distinct.
        Assert.True(alphas.Distinct().Count() > LevelTable.ChapterCount / 2, "the picks hardly differ");
        Assert.True(alphas.Max() - alphas.Min() > 0.08f, "the picks keep to one end");
    }

    [Fact]
    public void The_white_veil_of_the_menu_lightens_the_whole_sky()
    {
        // Each call paints on a new painter, so the veiled picture is not laid over the clear one.
        // The centre and a corner are both sampled because a veil over the middle alone would pass
        // at the first.
        Color Centre(float white)
        {
            var p = new RasterPainter(60, 100);
            BackgroundArt.DrawBase(p, ArtTheme.Default(0) with { White = white });
            return p.Pixel(30, 50);
        }
        Color Corner(float white)
        {
            var p = new RasterPainter(60, 100);
            BackgroundArt.DrawBase(p, ArtTheme.Default(0) with { White = white });
            return p.Pixel(2, 2);
        }
        foreach (var at in new Func<float, Color>[] { Centre, Corner })
        {
            var clear = at(0);
            var veiled = at(0.15f);
            // Blending 15% white into a channel c adds 0.15 × (1 - c), so a channel at 0.4 gains
            // 0.09; the margins ask for a visible rise yet stay below the 0.15 a black channel
            // would gain.
            Assert.True(veiled.R > clear.R + 0.08f && veiled.G > clear.G + 0.05f && veiled.B > clear.B + 0.05f, $"{clear} under the veil is {veiled}");
        }
    }
}
