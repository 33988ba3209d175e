/*
 * Runs the program's entry point with each way of starting it and a level table that fails to
 * read. Two broken tables are made by damaging one line of the embedded texts, and Start passes
 * them in as a delegate, so that the reading and its failure both happen inside Entry.Run. A
 * failure must give exit 1, one line on the error writer and nothing on the output. The last two
 * cases cover a table that reads and a failure of an unexpected kind.
 */
using GravityLanes.App;
using GravityLanes.Game.level;
using GravityLanes.Platform;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Tools;

/// <summary>Every start reads the level table first: a broken one is one plain line and exit 1, whatever was asked.</summary>
public class StartTests
{
    /// <summary>
    /// Static fields are set in the order they are written, so this and Chapters must stay above
    /// the broken texts made from them.
    /// </summary>
    private static readonly string Levels = LevelTableFile.ReadEmbedded("levels.txt");
    private static readonly string Chapters = LevelTableFile.ReadEmbedded("chapters.txt");

    /// <summary>
    /// The line number counts from 1, as in the error messages, so 450 changes index 449 and must
    /// be reported as levels.txt:450.
    /// </summary>
    private static string Replace(string text, int line, Func<string, string> change)
    {
        var lines = text.Split('\n');
        lines[line - 1] = change(lines[line - 1]);
        return string.Join('\n', lines);
    }

    /// <summary>Level 450 with a ring list one cell short of what its record counts.</summary>
    private static readonly string BrokenLevels = Replace(Levels, 450, l => { var f = l.Split('|'); f[1] = f[1][..^2]; return string.Join('|', f); });
    /// <summary>Chapter 5 with one field too few.</summary>
    private static readonly string BrokenChapters = Replace(Chapters, 5, l => l[..l.LastIndexOf('|')]);

    /// <summary>The window's starts and every verb, each as it would be used; DIR is a fresh folder.</summary>
    public static TheoryData<string> EveryStart => new()
    {
        "",
        "--level 3",
        "--screenshot DIR/shot.png",
        "--autoplay 1-2 --screenshots DIR/shots",
        "simulate",
        "solve 33211010000|2232||12|31||3132At||||||||",
        "levels solve 3",
        "levels verify",
        "levels stats --plot DIR/plot.png",
        "levels render 5 --out DIR/render.png",
        "levels sheet --chapter 2 --out DIR/sheet.png",
        "levels generate --out DIR/levels.txt",
        "levels chapters --lines DIR/lines.json --out DIR/chapters.txt",
        "bench solver",
        "play-script",
    };

    private static (int Code, string Out, string Err) Start(string[] args, Func<LevelTable> readTable)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Entry.Run(args, new StringReader("tap 33\nstate\n"), o, e, readTable);
        return (code, o.ToString(), e.ToString());
    }

    [Theory]
    [MemberData(nameof(EveryStart))]
    public void A_broken_level_table_stops_every_start_with_one_line_naming_file_line_and_field(string start)
    {
        using var dir = new TempDir();
        // DIR is replaced after the split, so a folder path with a space stays one argument. The
        // empty start becomes no arguments at all.
        var args = start.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => a.Replace("DIR", dir.Path)).ToArray();
        // One text is broken at a time, so the message must name the right one of the two.
        foreach (var (levels, chapters, said) in new[]
        {
            (BrokenLevels, Chapters, "gravity-lanes: levels.txt:450 (level 450): field riPlis: the record counts"),
            (Levels, BrokenChapters, "gravity-lanes: chapters.txt:5 (chapter 5): expected 8 fields"),
        })
        {
            var (code, output, errors) = Start(args, () => LevelTable.Read(levels, chapters));
            Assert.Equal(1, code);
            Assert.Equal("", output);
            var line = Assert.Single(errors.TrimEnd('\n').Split('\n'));
            Assert.StartsWith(said, line);
            // Several starts name an output under this folder, and an empty folder shows that the
            // table was refused before anything was created there.
            Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
        }
    }

    [Fact]
    public void The_embedded_table_reads_at_a_start()
    {
        var (code, output, errors) = Start(new[] { "--help" }, LevelTable.ReadBuiltIn);
        Assert.True(code == 0, errors);
        Assert.Contains("usage: gravity-lanes", output);
    }

    [Fact]
    public void An_unforeseen_failure_is_one_line_with_its_kind_only_in_the_log()
    {
        // Capturing has to begin before the start, or the entry looked for below would be missed.
        using var log = Log.Capture();
        var (code, output, errors) = Start(new[] { "levels", "verify" }, () => throw new InvalidOperationException("the sky fell\n   at somewhere"));
        Assert.Equal(1, code);
        Assert.Equal("", output);
        // Only the first line of the exception's message reaches the user; the second line is cut
        // and the exception's type goes to the log. Line endings are evened out because they
        // differ between platforms.
        Assert.Equal("gravity-lanes: stopped by an unforeseen problem: the sky fell\n", errors.ReplaceLineEndings("\n"));
        Assert.Contains(log.Lines, l => l.Message.Contains(nameof(InvalidOperationException)));
    }
}
