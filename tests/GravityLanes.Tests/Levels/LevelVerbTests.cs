/*
 * Runs the level tool's verbs as a command line would and checks their exit codes, their text and
 * the pictures they write. Run calls a verb with in-memory writers, so no process is started.
 * Tests that need a faulty table change lines of the embedded one, write the result into a
 * temporary folder and pass its path with --file. The drawing tests then read the PNG back from
 * the disk.
 */
using GravityLanes.App.Tools.Levels;
using GravityLanes.Game.level;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Levels;

public class LevelVerbTests
{
    private static readonly string Table = LevelTableFile.ReadEmbedded("levels.txt");

    /// <summary>
    /// Works for any verb that takes arguments and two writers. Verbs that also need a level table
    /// are wrapped in a lambda that supplies it.
    /// </summary>
    private static (int Code, string Out, string Err) Run(Func<string[], TextWriter, TextWriter, int> verb, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = verb(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void Verify_passes_the_committed_table_and_names_the_known_exception()
    {
        // Without --file the verb checks the built-in table. The known exception must be named in
        // the output, yet it doesn't change the exit code.
        var (code, output, _) = Run(LevelToolVerbs.Verify);
        Assert.Equal(0, code);
        Assert.Contains("all 882 levels pass", output);
        Assert.Contains("known exception, kept as given: level 877 (solved in 3, budget 4)", output);
    }

    [Fact]
    public void Verify_fails_a_table_with_a_level_solved_in_fewer_moves_than_its_budget()
    {
        using var dir = new TempDir();
        // The final newline is trimmed before splitting, since it would otherwise give an empty
        // extra line. It is put back when the file is written.
        var lines = Table.TrimEnd('\n').Split('\n');
        // Level 300 with a budget one larger than it needs (and a hint step to match).
        var row = LevelRow.Parse(lines[299]);
        int budget = LevelFormat.IntParseAlph(row.Record[6]);
        // Raises the budget by one and repeats the last six characters of the hints, so steps and
        // budget still agree. What remains wrong is that the level can be solved in the old
        // budget. The sum is written as a decimal number and keeps the record's length only while
        // it is below 10.
        var longer = row with { Record = row.Record[..6] + (budget + 1) + row.Record[7..], Hints = row.Hints + row.Hints[^6..] };
        lines[299] = longer.ToString();
        var file = Path.Combine(dir.Path, "levels.txt");
        File.WriteAllText(file, string.Join("\n", lines) + "\n");
        var (code, output, _) = Run(LevelToolVerbs.Verify, "--file", file);
        Assert.Equal(1, code);
        Assert.Contains($"proof: level 300: it can be solved in {budget} placements", output);
    }

    [Fact]
    public void Verify_reports_a_line_that_does_not_read()
    {
        using var dir = new TempDir();
        var lines = Table.TrimEnd('\n').Split('\n');
        // Index 449 is level 450, the number the finding must give.
        lines[449] = "not a level";
        var file = Path.Combine(dir.Path, "levels.txt");
        File.WriteAllText(file, string.Join("\n", lines) + "\n");
        var (code, output, _) = Run(LevelToolVerbs.Verify, "--file", file);
        Assert.Equal(1, code);
        Assert.Contains("format: level 450", output);
    }

    [Fact]
    public void Verify_reports_a_board_beyond_the_piece_limit_as_a_finding_for_its_level()
    {
        using var dir = new TempDir();
        // The first four levels, and on level 5 (a tutorial level whose hint steps are replayed) a crowded board.
        var lines = Table.TrimEnd('\n').Split('\n').Take(4).Append(Engine.CrowdedBoards.Make(17).ToString());
        // The file has only five lines, so two findings are expected: one for the crowded level
        // and one for the missing lines. The first must not stop the check from reaching the
        // second.
        var file = dir.File("levels.txt");
        File.WriteAllText(file, string.Join("\n", lines) + "\n");
        var (code, output, _) = Run(LevelToolVerbs.Verify, "--file", file);
        Assert.Equal(1, code);
        Assert.Contains("proof: level 5: the board holds 17 pieces, more than the solver's limit of 16\n", output);
        Assert.DoesNotContain("proof: level 4", output);
        Assert.Contains("format: expected 882 lines, found 5", output);
    }

    /// <summary>A PNG file that reads, of a picture: a sky and what is on it, not one flat colour.</summary>
    private static void AssertPng(string file)
    {
        var png = Window.PngImage.Read(file);
        Assert.True(png.Width > 100 && png.Height > 100, $"{png.Width} x {png.Height}");
        var colours = new HashSet<int>();
        // Packs red, green and blue of each four-byte pixel into one number and leaves alpha out.
        // The set then counts distinct colours, so a blank or nearly flat picture fails.
        for (int i = 0; i < png.Rgba.Length; i += 4) colours.Add(png.Rgba[i] | png.Rgba[i + 1] << 8 | png.Rgba[i + 2] << 16);
        Assert.True(colours.Count > 100, $"{colours.Count} colours");
    }

    [Fact]
    public void A_board_is_drawn_as_a_png_file_in_a_folder_made_for_it()
    {
        using var dir = new TempDir();
        // The folder "new" doesn't exist yet, so the verb has to create it before it can write the
        // picture.
        var file = Path.Combine(dir.Path, "new", "level.png");
        var (code, output, err) = Run((a, o, e) => LevelToolVerbs.Render(a, Tables.BuiltIn, o, e), "190", "--out", file);
        Assert.True(code == 0, err);
        Assert.Equal($"level 190: {file}\n", output.ReplaceLineEndings("\n"));
        AssertPng(file);
    }

    /// <summary>Chapters are counted as the player sees them: chapter 1 holds levels 1-10.</summary>
    [Theory]
    [InlineData("1", "chapter 1 (levels 1-10)")]
    [InlineData("61", "chapter 61 (levels 601-610)")]
    [InlineData("88", "chapter 88 (levels 871-880)")]
    [InlineData("secret", "secret levels (levels 881-882)")]
    public void A_sheet_is_named_by_the_chapter_the_player_sees(string chapter, string said)
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "sheet.png");
        // Chapter n holds levels 10n - 9 to 10n, so chapter 61 is 601-610. The two levels after
        // 880 have no chapter number and are asked for by the word "secret".
        var (code, output, err) = Run((a, o, e) => LevelToolVerbs.Sheet(a, Tables.BuiltIn, o, e), "--chapter", chapter, "--out", file);
        Assert.True(code == 0, err);
        Assert.Equal($"{said}: {file}\n", output.ReplaceLineEndings("\n"));
        AssertPng(file);
    }

    [Fact]
    public void Stats_count_chapters_as_the_sheet_does_and_write_a_plot_only_when_told_where()
    {
        using var dir = new TempDir();
        // Every level the first one, so the grading is quick.
        var table = Path.Combine(dir.Path, "levels.txt");
        File.WriteAllLines(table, Enumerable.Repeat(Table.Split('\n')[0], LevelTable.LevelCount));
        // A plot written without being asked for would be looked for here. The file may already
        // exist from elsewhere, so the test compares its presence before and after the run instead
        // of demanding that it is absent.
        var unasked = Path.Combine(Directory.GetCurrentDirectory(), "levels-difficulty.png");
        bool there = File.Exists(unasked);
        var (code, output, err) = Run(LevelToolVerbs.Stats, "--file", table);
        Assert.True(code == 0, err);
        Assert.Equal(there, File.Exists(unasked));
        Assert.DoesNotContain("plot", output);
        // Splits the printed table at its column bars. Index 0 is the text left of the first bar,
        // so the chapter is at index 1 and its levels at index 2. Lines with fewer than four parts
        // are not table rows and are dropped.
        var rows = output.Split('\n').Select(l => l.Split('│', StringSplitOptions.TrimEntries)).Where(c => c.Length > 3).ToList();
        Assert.Contains(rows, c => c[1] == "1" && c[2] == "1-10");
        Assert.Contains(rows, c => c[1] == "61" && c[2] == "601-610");
        Assert.Contains(rows, c => c[1] == "88" && c[2] == "871-880");
        Assert.Contains(rows, c => c[1] == "secret" && c[2] == "881-882");
        // A count starting at zero would show a chapter 0, and one running on past 880 a chapter
        // 89.
        Assert.DoesNotContain(rows, c => c[1] == "0" || c[1] == "89");

        var plot = Path.Combine(dir.Path, "plot.png");
        (code, output, err) = Run(LevelToolVerbs.Stats, "--plot", plot, "--file", table);
        Assert.True(code == 0, err);
        Assert.Contains($"plot of difficulty and budget by level: {plot}", output);
        AssertPng(plot);
    }

    [Fact]
    public void A_table_file_that_does_not_read_is_reported_by_line_and_nothing_is_drawn()
    {
        using var dir = new TempDir();
        var lines = Table.TrimEnd('\n').Split('\n');
        // Index 4 is level 5, the very level that is then asked for.
        lines[4] = "not a level";
        var file = Path.Combine(dir.Path, "levels.txt");
        File.WriteAllText(file, string.Join("\n", lines) + "\n");
        var picture = Path.Combine(dir.Path, "level.png");
        var (code, _, err) = Run((a, o, e) => LevelToolVerbs.Render(a, Tables.BuiltIn, o, e), "5", "--out", picture, "--file", file);
        Assert.Equal(1, code);
        // Only the start is compared, because the reason in brackets goes on after the field
        // count.
        Assert.StartsWith($"gravity-lanes levels render: level 5 of {file} does not read (format: level 5: expected 15 fields", err);
        (code, _, err) = Run(LevelToolVerbs.Stats, "--file", file, "--plot", picture);
        Assert.Equal(1, code);
        Assert.Contains("format: level 5", err);
        // Both verbs were given this same path, so one look at the end covers the two of them.
        Assert.False(File.Exists(picture));
    }
}
