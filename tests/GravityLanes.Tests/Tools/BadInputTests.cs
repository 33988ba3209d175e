/*
 * Runs the program in process through Entry.Run, once for each row of Cases, and checks that the
 * refusal has the same shape whichever verb gives it. A row pairs a command line with a piece of
 * text that the first error line must contain. The test swaps the row's placeholders for paths in
 * a new folder, captures both output streams, and finally looks at what is left in the folder.
 * Several rows use numbers that must stay out of range, such as level 883, chapter 89, depth 13
 * and 1001 rounds, so widening one of those limits means moving its rows.
 */
using GravityLanes.App;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Tools;

/// <summary>
/// Every verb and every option given something wrong, through the program's own start: one line naming what
/// is wrong, the usage, exit 2, no stack trace and nothing written.
/// </summary>
public class BadInputTests
{
    /// <summary>
    /// Must read as a level line, since the solve rows that use it aim at the option or argument
    /// after it, and must hold no space, since the command line is split on spaces.
    /// </summary>
    private const string Level2 = "33211010000|2232||12|31||3132At||||||||";

    /// <summary>
    /// The command line, split on spaces (an argument of '' is the empty string); DIR is a fresh folder,
    /// FILE a file in it, MISSING a name with nothing there. Then what the first line must say.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // the window
        { "--level", "--level needs" },
        { "--level seven", "--level seven" },
        { "--level 0", "--level 0" },
        { "--level 883", "--level 883" },
        { "--size 600", "--size 600" },
        { "--size 100x100", "--size 100x100" },
        { "--screenshot", "--screenshot needs" },
        { "--screenshot DIR/a.png --frames many", "--frames many" },
        { "--frames 3", "--frames is only used with --screenshot" },
        { "--autoplay 5", "--autoplay 5" },
        { "--autoplay 9-3", "--autoplay 9-3" },
        { "--autoplay 1-900", "--autoplay 1-900" },
        { "--screenshots DIR", "--screenshots is only used with --autoplay" },
        { "--fast", "unknown option '--fast'" },
        { "stray", "unexpected argument 'stray'" },
        // simulate
        { "simulate --fast", "simulate: unknown option '--fast'" },
        { "simulate case.txt", "simulate: unexpected argument 'case.txt'" },
        // solve and levels solve
        { "solve", "solve: say what to solve" },
        { $"solve {Level2} --depth", "--depth" },
        { $"solve {Level2} --depth deep", "--depth" },
        { $"solve {Level2} --depth 13", "--depth" },
        { $"solve {Level2} --fast", "unknown option '--fast'" },
        { $"solve {Level2} {Level2}", "unexpected argument" },
        { "solve 1|2|3", "the level line does not read" },
        { "levels solve", "levels solve: say what to solve" },
        { "levels solve five", "'five' is not a level number" },
        { "levels solve 0", "'0' is not a level number" },
        { "levels solve 883", "'883' is not a level number" },
        { "levels solve 5 --depth -1", "--depth" },
        // levels
        { "levels", "levels: say what to do" },
        { "levels frobnicate", "levels: unknown command 'frobnicate'" },
        // levels verify
        { "levels verify --bogus 1", "levels verify: unknown option '--bogus'" },
        { "levels verify --file", "levels verify: --file needs a value" },
        { "levels verify --file ''", "levels verify: --file '': no file name was given" },
        { "levels verify --file MISSING", "there is no file" },
        { "levels verify --file DIR", "is a folder, not a file" },
        { "levels verify --file /dev/null", "not a regular file" },
        { "levels verify --file FILE --file FILE", "--file is given twice" },
        { "levels verify extra", "levels verify: unexpected argument 'extra'" },
        // levels stats
        { "levels stats --file", "levels stats: --file needs a value" },
        { "levels stats --file DIR", "is a folder, not a file" },
        { "levels stats --plot", "levels stats: --plot needs a value" },
        { "levels stats --plot --file FILE", "levels stats: --plot needs a value" },
        { "levels stats --colour red", "levels stats: unknown option '--colour'" },
        { "levels stats extra", "levels stats: unexpected argument 'extra'" },
        // levels render
        { "levels render", "levels render: say which level" },
        { "levels render five --out DIR/a.png", "'five' is not a level number" },
        { "levels render 0 --out DIR/a.png", "'0' is not a level number" },
        { "levels render 883 --out DIR/a.png", "'883' is not a level number" },
        { "levels render 5", "levels render: say where the picture goes" },
        { "levels render 5 --out", "levels render: --out needs a value" },
        { "levels render 5 6 --out DIR/a.png", "levels render: unexpected argument '6'" },
        { "levels render 5 --out DIR/a.png --out DIR/b.png", "--out is given twice" },
        { "levels render 5 --size 3", "levels render: unknown option '--size'" },
        { "levels render 5 --out DIR/a.png --file MISSING", "there is no file" },
        // levels sheet
        { "levels sheet", "levels sheet: say which chapter" },
        { "levels sheet --chapter", "levels sheet: --chapter needs a value" },
        { "levels sheet --chapter five --out DIR/a.png", "--chapter five" },
        { "levels sheet --chapter 0 --out DIR/a.png", "--chapter 0" },
        { "levels sheet --chapter 89 --out DIR/a.png", "--chapter 89" },
        { "levels sheet --chapter -3 --out DIR/a.png", "--chapter -3" },
        { "levels sheet --chapter 5", "levels sheet: say where the picture goes" },
        { "levels sheet --chapter 5 --out DIR/a.png extra", "levels sheet: unexpected argument 'extra'" },
        { "levels sheet --chapter 5 --out DIR/a.png --file DIR", "is a folder, not a file" },
        // levels generate
        { "levels generate --seed", "levels generate: --seed needs a value" },
        { "levels generate --seed x", "--seed x" },
        { "levels generate --seed -1", "--seed -1" },
        { "levels generate --seed 99999999999", "--seed 99999999999" },
        { "levels generate --out", "levels generate: --out needs a value" },
        { "levels generate --colour red", "levels generate: unknown option '--colour'" },
        { "levels generate extra", "levels generate: unexpected argument 'extra'" },
        // levels chapters
        { "levels chapters", "--lines FILE is required" },
        { "levels chapters --lines", "--lines needs a value" },
        { "levels chapters --lines MISSING --out DIR/c.txt", "there is no file" },
        { "levels chapters --lines DIR --out DIR/c.txt", "is a folder, not a file" },
        { "levels chapters --lines FILE --colour red", "unknown option '--colour'" },
        { "levels chapters --lines FILE --out DIR/c.txt extra", "unexpected argument 'extra'" },
        { "levels chapters --lines FILE --out", "--out needs a value" },
        // bench
        { "bench nope", "bench: 'nope' is not a bench" },
        { "bench solver frame", "bench: unexpected argument 'frame'" },
        { "bench --rounds", "bench: --rounds needs a value" },
        { "bench --rounds x", "--rounds x" },
        { "bench --rounds 0", "--rounds 0" },
        { "bench --rounds 1001", "--rounds 1001" },
        { "bench --fast", "bench: unknown option '--fast'" },
        // play-script
        { "play-script --level", "play-script: --level needs a value" },
        { "play-script --level x", "--level x" },
        { "play-script --level 0", "--level 0" },
        { "play-script --level 883", "--level 883" },
        { "play-script --profile", "play-script: --profile needs a value" },
        { "play-script --profile ''", "--profile '': no folder name" },
        { "play-script --profile FILE", "is a file, not a folder" },
        { "play-script --profile FILE/deeper", "is not a folder" },
        { "play-script --profile /dev/null", "not a folder" },
        { "play-script --profile /proc/gl-test-profile", "cannot write in /proc" },
        { "play-script extra", "play-script: unexpected argument 'extra'" },
        { "play-script --fast", "play-script: unknown option '--fast'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_argument_is_one_line_naming_it_then_the_usage_and_exit_2(string commandLine, string said)
    {
        // A new folder for each row keeps one row's files out of another's final check.
        using var dir = new TempDir();
        // Written before the run, so that FILE names something that exists. The text is one no
        // verb accepts, and the file is the only entry the folder may hold at the end.
        File.WriteAllText(dir.File("file.txt"), "not what any verb reads");
        // Placeholders are replaced inside an argument too, so DIR/a.png becomes a path in the
        // folder and FILE/deeper a path below a file. The match is case-sensitive, which leaves
        // the option --file alone. A lone '' becomes an empty argument, which is a different case
        // from a value left out: "levels verify --file ''" passes four arguments, "levels verify
        // --file" three. Two spaces in a row would also pass an empty argument, so rows use single
        // ones.
        var args = commandLine.Split(' ').Select(a => a switch
        {
            "''" => "",
            _ => a.Replace("DIR", dir.Path).Replace("FILE", dir.File("file.txt")).Replace("MISSING", dir.File("missing.txt")),
        }).ToArray();
        // Two separate writers, because the test has to tell which stream the text went to.
        var o = new StringWriter();
        var e = new StringWriter();

        // The empty reader makes a verb that reads its input meet the end at once instead of
        // waiting for the console.
        int code = Entry.Run(args, new StringReader(""), o, e);

        var errors = e.ToString();
        // A plain comparison would show only the two numbers; this form puts the program's own
        // error text in the failure message.
        Assert.True(code == 2, $"exit {code}: {errors}");
        // A verb must therefore refuse before it prints any result: "solve" with a good level and
        // --fast may not give the solution first and complain afterwards.
        Assert.Equal("", o.ToString());
        // Splitting always yields at least one piece, so silence on the error stream gives an
        // empty first line and fails at the next check rather than here.
        var first = errors.Split('\n')[0];
        Assert.StartsWith("gravity-lanes", first);
        // Looked for in the first line alone, because a short text such as "--depth" could also be
        // met in the usage below and would then prove nothing.
        Assert.Contains(said, first);
        Assert.Contains("usage:", errors);
        // Lines of a .NET stack trace begin with three spaces and "at".
        Assert.DoesNotContain("   at ", errors);
        // Catches an exception's type name printed without its trace.
        Assert.DoesNotContain("Exception", errors);
        // Many rows name a picture or text file to write, such as DIR/a.png or DIR/c.txt, and a
        // refused command must not leave even an empty one behind. "levels render 5 --out
        // DIR/a.png --file MISSING" shows why order matters: the output may be created only once
        // the input has been found. The entries come back as full paths, hence GetFileName, and
        // only names are compared, not contents.
        Assert.Equal(new[] { "file.txt" }, Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }
}
