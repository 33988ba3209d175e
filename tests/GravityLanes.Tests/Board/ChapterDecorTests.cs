using System.Globalization;
using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Platform;
using GravityLanes.Tests.Flow;

namespace GravityLanes.Tests.Board;

/// <summary>The title card's figure, name and description, and the milestone badge, as the levels a player opens leave them.</summary>
public class ChapterDecorTests
{
    /// <summary>The figure on the card: its stars' places and sizes, and its lines' ends, in the order they stand.</summary>
    private static (SceneObject[] stars, SceneObject[] lines) Figure(Play play)
    {
        var container = play.World.Interface.TitleText.GetChild(0);
        var kids = container.Children.Where(o => !o.Destroyed).ToArray();
        return (kids.Where(o => o.Image?.Sprite == Sprites.Star).ToArray(), kids.Where(o => o.Image?.Sprite == Sprites.ConstellationLine).ToArray());
    }

    /// <summary>A chapter's line of chapters.txt as written, so the figure is checked against the file, not against its reading.</summary>
    private static string[] Raw(int chapter) => LevelTableFile.ReadChapters(LevelTableFile.ReadEmbedded("chapters.txt"), "chapters.txt")[chapter];

    private static Vector2[] Positions(int chapter)
    {
        var n = Raw(chapter)[6].Split(',').Select(t => float.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        return Enumerable.Range(0, n.Length / 2).Select(i => new Vector2(n[2 * i], n[2 * i + 1])).ToArray();
    }

    private static (int a, int b)[] Lines(int chapter)
    {
        var n = Raw(chapter)[7].Split('.').Select(int.Parse).ToArray();
        return Enumerable.Range(0, n.Length / 2).Select(i => (n[2 * i], n[2 * i + 1])).ToArray();
    }

    /// <summary>The card shows exactly this chapter's figure: every star in its place (the first one twice the size), every line between its two stars, over them.</summary>
    private static void ShowsFigureOf(Play play, int chapter)
    {
        var (stars, lines) = Figure(play);
        var expected = Positions(chapter);
        Assert.Equal(expected, stars.Select(s => new Vector2(s.LocalPosition.X, s.LocalPosition.Y)));
        Assert.Equal(new Vector3(2, 2, 1), stars[0].LocalScale);
        Assert.All(stars.Skip(1), s => Assert.Equal(Vector3.One, s.LocalScale));
        var ends = Lines(chapter);
        Assert.Equal(ends.Length, lines.Length);
        for (int i = 0; i < ends.Length; i++)
        {
            var a = expected[ends[i].a - 1];
            var b = expected[ends[i].b - 1];
            var line = lines[i];
            Assert.Equal((a + b) / 2, new Vector2(line.LocalPosition.X, line.LocalPosition.Y));
            Assert.Equal(Vector2.Distance(a, b), line.Size.X, 0.01f);
            Assert.Equal(10, line.Size.Y);
        }
        // Lines are drawn over the stars.
        if (lines.Length > 0) Assert.True(lines.Min(l => l.SiblingIndex) > stars.Max(s => s.SiblingIndex));
    }

    [Theory]
    [InlineData(121, 12)]   // Canes Venatici: two stars, one line
    [InlineData(881, 0)]    // the secret levels make chapter 88, which is chapter 0 again
    [InlineData(882, 0)]
    [InlineData(5, 0)]      // the first build of a run rebuilds, whatever the level
    [InlineData(37, 3)]
    public void The_first_level_built_shows_its_chapters_figure(int level, int chapter)
    {
        var play = Play.At(level);
        ShowsFigureOf(play, chapter);
        var title = play.World.Interface.TitleText;
        Assert.Equal(ChapterDecor.TitleText(Raw(chapter)[4]), title.GetChild(1).Text);
        Assert.Equal(ChapterDecor.SubtitleText(Raw(chapter)[5]), title.GetChild(2).Text);
    }

    [Fact]
    public void Chapter_12_has_two_stars_and_one_line_from_the_first_to_the_second()
    {
        var (stars, lines) = Figure(Play.At(121));
        Assert.Equal(2, stars.Length);
        var line = Assert.Single(lines);
        var a = stars[0].LocalPosition;
        var b = stars[1].LocalPosition;
        Assert.Equal((a + b) / 2, line.LocalPosition);
    }

    /// <summary>Going on inside a chapter leaves the figure as it is; going on to the first level of the next one rebuilds it, once.</summary>
    [Theory]
    [InlineData(5, 6, 0)]     // inside chapter 0
    [InlineData(10, 11, 1)]   // the first level of chapter 1
    [InlineData(20, 21, 2)]
    public void Going_on_rebuilds_the_figure_only_on_a_chapters_first_level(int from, int to, int chapter)
    {
        var play = Play.At(from, (Game.flow.StoreKeys.LevelOpened, from));
        var before = Figure(play).stars;
        play.Solve().Do("press next; settle");
        Assert.Equal(to, play.State().Level);
        ShowsFigureOf(play, chapter);
        var after = Figure(play).stars;
        bool rebuilt = (to - 1) % 10 == 0;
        if (rebuilt) Assert.Empty(after.Intersect(before));
        else Assert.Equal(before, after);
    }

    [Fact]
    public void A_level_chosen_in_the_middle_of_another_chapter_keeps_the_old_figure()
    {
        var play = Play.At(15);
        var before = Figure(play).stars;
        play.World.Controllers.Levels.Jump(37);
        play.Settle();
        Assert.Equal(before, Figure(play).stars);
        ShowsFigureOf(play, 1);
        Assert.Equal(4, play.State().Chapter);   // the colours and the level are chapter 4's
    }

    [Theory]
    [InlineData(0, "E X P L O R I N G \n A N D R O M E D A", "P r i n c e s s   o f   E t h i o p i a\nC o n s t e l l a t i o n")]
    [InlineData(1, "A N T L I A", "A i r   p u m p\nC o n s t e l l a t i o n")]
    [InlineData(12, "C A N E S   V E N A T I C I", "H u n t i n g   d o g s\nC o n s t e l l a t i o n")]
    public void The_name_is_upper_case_and_spread_and_the_description_keeps_its_case_over_the_word_constellation(int chapter, string name, string description)
    {
        var play = Play.At(chapter * 10 + 1);
        var title = play.World.Interface.TitleText;
        Assert.Equal(name, title.GetChild(1).Text);
        Assert.Equal(description, title.GetChild(2).Text);
    }

    [Theory]
    [InlineData(1, -1)]
    [InlineData(50, -1)]
    [InlineData(51, 0)]
    [InlineData(52, -1)]
    [InlineData(101, 1)]
    [InlineData(401, 7)]
    [InlineData(451, 0)]      // eight images, then round again
    [InlineData(851, 0)]
    public void The_milestone_badge_shows_on_every_fiftieth_level_with_the_images_in_turn(int level, int image)
    {
        var badge = Play.At(level).World.Interface.Milestone;
        Assert.Equal(image >= 0, badge.ActiveSelf);
        if (image >= 0) Assert.Equal(Sprites.Milestones[image], badge.Image!.Sprite);
    }

    [Fact]
    public void The_badge_goes_on_the_level_after_a_milestone()
    {
        var play = Play.At(51, (Game.flow.StoreKeys.LevelOpened, 51));
        Assert.True(play.World.Interface.Milestone.ActiveSelf);
        play.Solve().Do("press next; settle");
        Assert.False(play.World.Interface.Milestone.ActiveSelf);
    }

    [Fact]
    public void Every_badge_image_is_a_picture_of_its_own()
    {
        Assert.True(Sprites.Milestones.Length >= 6, "at least six badges");
        var scene = new Scene();
        var badge = scene.Create("Milestone");
        badge.Size = new Vector2(230, 230);
        badge.Image = new SceneImage();
        var pictures = new List<byte[]>();
        foreach (var id in Sprites.Milestones)
        {
            badge.Image.Sprite = id;
            var p = new App.Render.RasterPainter(96, 96, new App.Render.DesignRect(-120, -120, 120, 120));
            new App.Render.SceneRenderer().DrawObject(p, badge, App.Render.ArtTheme.Default(0));
            var rgba = p.ToRgba();
            Assert.True(rgba.Where((_, i) => i % 4 == 3).Count(a => a > 200) > 96 * 96 / 3, $"{id} is hardly drawn");
            Assert.DoesNotContain(pictures, other => Differing(other, rgba) < 96 * 96 / 20);
            pictures.Add(rgba);
        }
    }

    /// <summary>Pixels that differ clearly between two pictures of the same size.</summary>
    private static int Differing(byte[] a, byte[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 60) n++;
        return n;
    }
}
