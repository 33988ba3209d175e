/*
 * Checks how LevelTable.Read turns two texts, one line per level and one per chapter, into typed
 * levels and chapters. Read takes both texts at once, so a test that makes up one of them with
 * Lines passes the embedded file as the other. Other tests go through the shared Tables.BuiltIn
 * and compare it with a fresh reading or with known values.
 */
using System.Numerics;
using GravityLanes.Game.level;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Level;

/// <summary>The table the game plays: read once, its levels typed with their number and chapter, its chapters typed.</summary>
public class LevelTableReadingTests
{
    private static readonly string Chapters = LevelTableFile.ReadEmbedded("chapters.txt");

    /// <summary>
    /// The function gets n counted from 1, so n is the number of the level or chapter whose line it
    /// returns.
    /// </summary>
    private static string Lines(int count, Func<int, string> line) =>
        string.Join("\n", Enumerable.Range(1, count).Select(line)) + "\n";

    private const string Small = "33101010000|22|||33||3322At||||||||";

    [Fact]
    public void The_built_in_table_split_on_trust_gives_the_levels_a_reading_with_every_check_gives()
    {
        var checkedTable = LevelTable.Read(LevelTableFile.ReadEmbedded("levels.txt"), Chapters);
        for (int n = 1; n <= LevelTable.LevelCount; n++)
        {
            // Has is compared before the skip, so a gap must be a gap in both tables; Level throws
            // for a number without content.
            Assert.Equal(checkedTable.Has(n), Tables.BuiltIn.Has(n));
            if (!checkedTable.Has(n)) continue;
            Assert.Equal(checkedTable.Row(n), Tables.BuiltIn.Row(n));
            Assert.Equal(n, Tables.BuiltIn.Level(n).Number);
        }
    }

    [Theory]
    [InlineData(1, 1, "Exploring\nAndromeda")]
    [InlineData(121, 13, "Canes Venatici")]
    [InlineData(880, 88, "Vulpecula")]
    [InlineData(881, 1, "Exploring\nAndromeda")]   // the secret levels take the first chapter again
    [InlineData(882, 1, "Exploring\nAndromeda")]
    public void A_level_knows_its_number_and_the_chapter_it_is_played_in(int number, int chapter, string name)
    {
        var level = Tables.BuiltIn.Level(number);
        Assert.Equal(number, level.Number);
        Assert.Equal(chapter, level.Chapter!.Number);
        // The level must hold the very object ChapterOf returns, not an equal copy.
        Assert.Same(Tables.BuiltIn.ChapterOf(number), level.Chapter);
        Assert.Equal(name, level.Chapter.Name);
    }

    [Fact]
    public void A_level_read_from_a_line_of_its_own_has_no_number_and_no_chapter()
    {
        // The full name is needed because, inside this namespace, the bare name Level means the
        // namespace GravityLanes.Tests.Level.
        var level = GravityLanes.Game.level.Level.Parse(Small);
        Assert.Equal(0, level.Number);
        Assert.Null(level.Chapter);
    }

    [Fact]
    public void Levels_without_content_and_numbers_outside_the_table_are_refused_apart()
    {
        var table = LevelTable.Read(Lines(882, n => n == 2 ? Small : ""), Chapters);
        Assert.True(table.Has(2));
        Assert.Equal(new[] { 2 }, table.LevelsWithContent);
        Assert.False(table.Has(3));
        // Assert.Throws accepts the exact exception type alone, so an empty level (3) and a number
        // off either end (0, 883) must stay distinguishable to callers.
        Assert.Equal(3, Assert.Throws<LevelNotAvailableException>(() => table.Level(3)).Level);
        Assert.Throws<ArgumentOutOfRangeException>(() => table.Level(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.Level(883));
    }

    [Theory]
    [InlineData(5, 4)]      // the nearest level below with content
    [InlineData(4, 4)]
    [InlineData(8, 7)]
    [InlineData(2, 4)]      // none below: the first one above
    [InlineData(-3, 4)]
    [InlineData(881, 9)]    // a stored secret level is kept within the regular levels
    public void A_stored_level_without_content_opens_the_nearest_regular_level_with_content(int stored, int opened)
    {
        // 881 has content here as well, yet a stored 881 must open 9: having content is not enough
        // for a secret level to be opened this way.
        var table = LevelTable.Read(Lines(882, n => n is 4 or 7 or 9 or 881 ? Small : ""), Chapters);
        Assert.Equal(opened, table.RegularLevelWithContent(stored));
    }

    [Fact]
    public void A_chapter_line_reads_into_colours_texts_stars_and_lines()
    {
        var text = Lines(88, n => n == 3 ? "#FF0000|#00FF0080|#0000FF|#123456|Two\\nWords|A bird|10,-20, 30.5,40,7|1.2.2.3.9" : Chapters.Split('\n')[n - 1]);
        var chapter = LevelTable.Read(LevelTableFile.ReadEmbedded("levels.txt"), text).ChapterAt(2);
        Assert.Equal(3, chapter.Number);
        Assert.Equal(new Color(1, 0, 0), chapter.SkyTop);
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), chapter.SkyBottom);
        Assert.Equal(new Color(0, 0, 1), chapter.Magnets);
        Assert.Equal("Two\nWords", chapter.Name);
        Assert.Equal("A bird", chapter.Description);
        // A number without its partner is no star and no line.
        Assert.Equal(new[] { new Vector2(10, -20), new Vector2(30.5f, 40) }, chapter.Stars);
        Assert.Equal(new[] { new StarLine(1, 2), new StarLine(2, 3) }, chapter.Lines);
    }

    [Fact]
    public void A_colour_the_file_does_not_write_as_html_is_no_colour()
    {
        // The first colour lacks the # and the third has five digits, so both read as null without
        // spoiling the valid second one. The two empty fields at the end must give empty lists,
        // since Assert.Empty fails on null.
        var text = Lines(88, n => n == 1 ? "navy|#0C8C84|#00FFF|#00FFF0|A|B||" : Chapters.Split('\n')[n - 1]);
        var chapter = LevelTable.Read(LevelTableFile.ReadEmbedded("levels.txt"), text).ChapterAt(0);
        Assert.Null(chapter.SkyTop);
        Assert.Null(chapter.Magnets);
        Assert.NotNull(chapter.SkyBottom);
        Assert.Empty(chapter.Stars);
        Assert.Empty(chapter.Lines);
    }
}
