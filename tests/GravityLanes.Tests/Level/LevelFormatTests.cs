/*
 * Checks how level and chapter text becomes data, in two groups. The first calls the small string
 * splitters and looks up known rows of the built-in tables. The second builds whole tables in
 * memory, mostly of empty lines, and passes them to the file reader, so that one chosen line or
 * the line count decides the result.
 */
using System.Numerics;
using GravityLanes.Game.level;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Level;

public class LevelFormatTests
{
    [Theory]
    [InlineData("0", 0)]
    [InlineData("7", 7)]
    [InlineData("a", 10)]
    [InlineData("b", 11)]
    [InlineData("z", 35)]
    public void Count_characters_read_letters_from_ten(string text, int expected) =>
        Assert.Equal(expected, LevelFormat.IntParseAlph(text));

    /// <summary>
    /// Pairs are cut by position alone, so "At" comes out like a cell code, and "123" yields only
    /// "12".
    /// </summary>
    [Theory]
    [InlineData("223242", new[] { "22", "32", "42" })]
    [InlineData("45At", new[] { "45", "At" })]
    [InlineData("123", new[] { "12" })]
    [InlineData("", new string[0])]
    public void Code_lists_split_into_pairs_and_drop_a_lone_trailing_character(string entry, string[] expected) =>
        Assert.Equal(expected, LevelFormat.SplitCodes(entry));

    /// <summary>
    /// The input has 14 characters: two whole steps, and a trailing "12" that is dropped.
    /// </summary>
    [Fact]
    public void Hint_steps_split_every_six_characters() =>
        Assert.Equal(new[] { "1211Dr", "1113At" }, LevelFormat.SplitHints("1211Dr1113At12"));

    /// <summary>
    /// Character 2 of the record is the ring count; one character can pass nine only as a letter,
    /// so 'a' must agree with ten listed rings.
    /// </summary>
    [Fact]
    public void Level_877_counts_ten_rings_from_its_letter()
    {
        var level = Tables.BuiltIn.Level(877);
        Assert.Equal('a', level.Row.Record[2]);
        Assert.Equal(10, level.Rings.Count);
    }

    [Fact]
    public void Level_1_has_empty_lists_not_lists_holding_an_empty_string()
    {
        var row = Tables.BuiltIn.Row(1);
        Assert.Equal("33101010000", row.Record);
        Assert.Empty(LevelFormat.SplitCodes(row.Planets));
        Assert.Empty(LevelFormat.SplitCodes(row.Voids));
        Assert.Empty(LevelFormat.SplitCodes(row.Spheres));
        Assert.Equal(new[] { "33" }, LevelFormat.SplitCodes(row.Attracts));
    }


    /// <summary>
    /// Ten levels share an entry, (level - 1) / 10, so 880 gives 87; 881 would give 88, past the
    /// last of the 88 entries, and starts again at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(880, 87)]
    [InlineData(881, 0)]
    [InlineData(882, 0)]
    public void Chapter_entries_wrap_for_the_secret_levels(int level, int entry) =>
        Assert.Equal(entry, LevelTable.ChapterEntry(level));

    [Fact]
    public void Chapter_0_is_andromeda_with_a_line_break_in_its_title()
    {
        var andromeda = Tables.BuiltIn.Chapters[0];
        Assert.Equal("Exploring\nAndromeda", andromeda.Name);
        Assert.Equal(new Color(7 / 255f, 5 / 255f, 0x59 / 255f), andromeda.SkyTop);
        Assert.Equal(new Vector2(310, -180), andromeda.Stars[0]);
        Assert.Equal(new StarLine(1, 2), andromeda.Lines[0]);
    }
}

public class LevelTableFileTests
{
    /// <summary>
    /// Numbers lines from 1, as levels are; the closing line break must not count as a further row.
    /// </summary>
    private static string Lines(int count, Func<int, string> line) =>
        string.Join("\n", Enumerable.Range(1, count).Select(line)) + "\n";

    /// <summary>
    /// Each case breaks one rule: 14 fields, a record of 10 characters instead of 11, a ring count
    /// that differs from its list, column 4 on a 3x3 board, and a hint step of five characters. The
    /// last case pins only the file, line and level, not the field.
    /// </summary>
    [Theory]
    [InlineData("33101010000|22|||33||3322At|||||||", "levels.txt:3 (level 3): expected 15 fields")]
    [InlineData("3310101000|22|||33||3322At||||||||", "levels.txt:3 (level 3): field leSlis")]
    [InlineData("33201010000|22|||33||3322At||||||||", "levels.txt:3 (level 3): field riPlis: the record counts 2 ring cells, the list has 1")]
    [InlineData("33101010000|22|||34||3322At||||||||", "levels.txt:3 (level 3): field atPlis: \"34\" is not a cell of a 3x3 board")]
    [InlineData("33101010000|22|||33||3322A||||||||", "levels.txt:3 (level 3): field hiMlis")]
    [InlineData("33101010000|22|||33||3322At||||11Ax||||||", "levels.txt:3 (level 3)")]
    public void A_malformed_line_names_the_file_line_and_field(string bad, string expected)
    {
        var text = Lines(882, n => n == 3 ? bad : "");
        var e = Assert.Throws<LevelTableException>(() => LevelTableFile.ReadLevels(text, "levels.txt"));
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void A_table_of_the_wrong_length_is_refused_with_its_count()
    {
        var e = Assert.Throws<LevelTableException>(() => LevelTableFile.ReadLevels(Lines(881, _ => ""), "levels.txt"));
        Assert.Contains("found 881", e.Message);
    }

    [Fact]
    public void Chapter_names_turn_the_two_characters_backslash_n_into_a_line_break()
    {
        // The escaped backslash puts two characters, a backslash and an n, into the text, as a
        // file would hold them.
        var text = Lines(88, n => n == 1 ? "#000000|#111111|#222222|#333333|A\\nB|d|1,2|1.1" : "");
        var chapters = LevelTableFile.ReadChapters(text, "chapters.txt");
        Assert.Equal("A\nB", chapters[0][4]);
        Assert.All(chapters[5], Assert.Empty);
    }

    [Fact]
    public void An_empty_line_is_a_level_without_content_not_an_error()
    {
        // Rows are indexed from 0, so level 1 is rows[0], and the empty line of level 2 is null at
        // rows[1].
        var rows = LevelTableFile.ReadLevels(Lines(882, n => n == 1 ? "33101010000|22|||33||3322At||||||||" : ""), "levels.txt");
        Assert.Equal("22", rows[0]!.Rings);
        Assert.Null(rows[1]);
    }

    /// <summary>
    /// These are the nearest numbers outside the valid range, 1 to 882.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(883)]
    public void Level_numbers_outside_the_table_are_refused(int level) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Tables.BuiltIn.Row(level));
}
