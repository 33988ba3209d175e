/*
 * Runs the game's entry point in the test process with awkward argument values and checks how it
 * ends. A row of the table is a command line whose capital words stand for values; LayOut fills a
 * new folder with a file, links and a pipe, and Value turns the words into real arguments that
 * point there. Entry.Run then works on in-memory readers and writers, under a time limit, and the
 * exit code, the first error line and the state of the folder are compared with the row. LayOut
 * has to come before the run, since the closing checks read back what it made. A separate test
 * follows one accepted value, a profile under missing folders, through to the saved progress.
 */
using GravityLanes.App;
using GravityLanes.Platform;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Tools;

/// <summary>
/// Every verb and flag given a hostile value: empty, huge, negative, non-ASCII, very long, a device, a link,
/// a folder, a pipe. Each is one clear line and exit 2, or works; nothing hangs and nothing kept is touched.
/// </summary>
public class HostileArgumentTests
{
    private const string Level2 = "33211010000|2232||12|31||3132At||||||||";

    /// <summary>
    /// The command line, split on spaces; the stand-ins are laid out fresh for each case (see <see cref="Value"/>).
    /// Then the exit code and, for a refusal, what its first line must say.
    /// </summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        // the window (a case that works asks for --help, so no window opens)
        { "--level EMPTY", 2, "--level '': levels run" },
        { "--level HUGE", 2, "--level 99999999999999999999" },
        { "--level -5", 2, "--level -5" },
        { "--level ARABIC3", 2, "--level ٣" },
        { "--level LONG", 2, "--level aaaa" },
        { "--size EMPTY", 2, "--size" },
        { "--size HUGExHUGE", 2, "--size 9999" },
        { "--size -600x1000", 2, "--size -600x1000" },
        { "--size ６００x１０００", 2, "--size ６００x１０００" },
        { "--size 600x1000x5", 2, "--size 600x1000x5" },
        { "--size LONG", 2, "--size aaaa" },
        { "--size 16384x16384 --help", 0, "" },
        { "--size 2147483647x2147483647 --help", 0, "" },
        { "--screenshot DIR/a.png --frames HUGE", 2, "--frames 9999" },
        { "--screenshot DIR/a.png --frames -1", 2, "--frames -1" },
        { "--screenshot DIR/a.png --frames EMPTY", 2, "--frames ''" },
        { "--notification EMPTY", 2, "--notification ''" },
        { "--notification HUGE", 2, "--notification 9999" },
        { "--notification -1", 2, "--notification -1" },
        { "--notification ARABIC3", 2, "--notification ٣" },
        { "--screenshot EMPTY", 2, "--screenshot needs a file name" },
        { "--screenshot DEVNULL", 2, "not a regular file" },
        { "--screenshot DEVZERO", 2, "not a regular file" },
        { "--screenshot FIFO", 2, "not a regular file" },
        { "--screenshot DIR", 2, "is a folder, not a file" },
        { "--screenshot LINK", 2, "is a symbolic link" },
        { "--screenshot DANGLING", 2, "is a symbolic link" },
        { "--screenshot DIR/LONGNAME.png", 2, "is too long" },
        { "--screenshot DIR/LONGPATH/a.png", 2, "too long" },
        { "--screenshot DIR/ünï.png --help", 0, "" },
        { "--screenshot DIR/a.png --script PICTURE_FIFO", 2, "--script 'picture " },
        { "--screenshot DIR/a.png --script PICTURE_NOTHING", 2, "--script 'picture': picture needs a file name" },
        { "--autoplay EMPTY", 2, "--autoplay ''" },
        { "--autoplay HUGE-HUGE", 2, "--autoplay 9999" },
        { "--autoplay -5-3", 2, "--autoplay -5-3" },
        { "--autoplay ٣-٤", 2, "--autoplay ٣-٤" },
        { "--autoplay 1-2 --screenshots FIFO", 2, "--screenshots" },
        { "--autoplay 1-2 --screenshots FILE", 2, "--screenshots" },
        { "--autoplay 1-2 --screenshots DEVNULL", 2, "--screenshots" },
        { "--autoplay 1-2 --screenshots DANGLING", 2, "--screenshots" },
        { "LONG", 2, "unexpected argument 'aaaa" },
        { "--LONG", 2, "unknown option '--aaaa" },
        { "ünï", 2, "unexpected argument 'ünï'" },
        // solve
        { "solve EMPTY", 2, "solve" },
        { "solve LONG", 2, "solve" },
        { "solve ARABIC3", 2, "solve" },
        { $"solve {Level2} --depth HUGE", 2, "--depth" },
        { $"solve {Level2} --depth -5", 2, "--depth" },
        { $"solve {Level2} --depth EMPTY", 2, "--depth" },
        { $"solve {Level2} --budget HUGE", 2, "--budget" },
        { $"solve {Level2} --budget -5", 2, "--budget" },
        { $"solve {Level2} --budget ARABIC3", 2, "--budget" },
        { "levels solve HUGE", 2, "is not a level number" },
        { "levels solve -5", 2, "is not a level number" },
        { "levels solve EMPTY", 2, "is not a level number" },
        // levels verify, stats, render, sheet, generate, chapters
        { "levels verify --file FIFO", 2, "not a regular file" },
        { "levels verify --file DEVZERO", 2, "not a regular file" },
        { "levels verify --file DANGLING", 2, "--file" },
        { "levels verify --file LONG", 2, "--file" },
        { "levels stats --file FIFO", 2, "not a regular file" },
        { "levels stats --plot FIFO", 2, "--plot" },
        { "levels stats --plot DEVZERO", 2, "--plot" },
        { "levels stats --plot EMPTY", 2, "--plot" },
        { "levels render 5 --out FIFO", 2, "--out" },
        { "levels render 5 --out LINK", 2, "--out" },
        { "levels render 5 --out DIR/LONGNAME.png", 2, "--out" },
        { "levels render HUGE --out DIR/a.png", 2, "is not a level number" },
        { "levels render 5 --out DIR/a.png --file DEVZERO", 2, "--file" },
        { "levels sheet --chapter HUGE --out DIR/a.png", 2, "--chapter 9999" },
        { "levels sheet --chapter ARABIC3 --out DIR/a.png", 2, "--chapter ٣" },
        { "levels sheet --chapter EMPTY --out DIR/a.png", 2, "--chapter ''" },
        { "levels sheet --chapter 5 --out FIFO", 2, "--out" },
        { "levels generate --seed EMPTY", 2, "--seed" },
        { "levels generate --seed ARABIC3", 2, "--seed" },
        { "levels generate --out FIFO", 2, "--out" },
        { "levels generate --out DEVNULL", 2, "--out" },
        { "levels generate --out LINK", 2, "--out" },
        { "levels chapters --lines FIFO --out DIR/c.txt", 2, "--lines" },
        { "levels chapters --lines DEVZERO --out DIR/c.txt", 2, "--lines" },
        { "levels chapters --lines LONG --out DIR/c.txt", 2, "--lines" },
        { "levels chapters --lines FILE --out FIFO", 2, "--out" },
        // bench
        { "bench --rounds HUGE", 2, "--rounds" },
        { "bench --rounds -5", 2, "--rounds" },
        { "bench --rounds ARABIC3", 2, "--rounds" },
        { "bench LONG", 2, "is not a bench" },
        // play-script
        { "play-script --level EMPTY", 2, "--level" },
        { "play-script --level HUGE", 2, "--level" },
        { "play-script --level -5", 2, "--level" },
        { "play-script --level ARABIC3", 2, "--level" },
        { "play-script --notification HUGE", 2, "--notification" },
        { "play-script --notification -1", 2, "--notification" },
        { "play-script --now EMPTY", 2, "--now" },
        { "play-script --now LONG", 2, "--now" },
        { "play-script --now ٢٠٢٦-١٢-٢٤", 2, "--now" },
        { "play-script --profile FIFO", 2, "--profile" },
        { "play-script --profile DEVZERO", 2, "--profile" },
        { "play-script --profile DANGLING", 2, "--profile" },
        { "play-script --profile LONG", 2, "--profile" },
        { "play-script --profile DIR/LONGNAME", 2, "--profile" },
        { "play-script --profile DIR/x/a/b", 0, "" },
        { "play-script --profile LINKDIR", 0, "" },
        { "play-script --profile DIR/ünï", 0, "" },
        // an empty argument where a word should be
        { "EMPTY", 2, "unexpected argument ''" },
        { "levels EMPTY", 2, "levels: unknown command ''" },
        { "bench EMPTY", 2, "bench: '' is not a bench" },
        { "paths EMPTY", 2, "paths: unexpected argument ''" },
        { "play-script EMPTY", 2, "play-script: unexpected argument ''" },
        { "levels render 5 --out DIR/a.png EMPTY", 2, "unexpected argument ''" },
        // more of the files the verbs read
        { "levels stats --file DEVZERO", 2, "not a regular file" },
        { "levels sheet --chapter 5 --out DIR/a.png --file FIFO", 2, "not a regular file" },
        { "levels render 5 --out DIR/a.png --file FIFO", 2, "not a regular file" },
        { "levels chapters --lines DANGLING --out DIR/c.txt", 2, "--lines" },
        { "bench --rounds EMPTY", 2, "--rounds" },
        // the rest
        { "paths LONG", 2, "paths: unexpected argument" },
        { "simulate LONG", 2, "simulate: unexpected argument" },
        { "LONG LONG", 2, "unexpected argument" },
    };

    /// <summary>
    /// The content of kept.txt, which both FILE and LINK lead to. It is compared after the run, so
    /// a command that writes to the file, directly or through the link, shows up as a changed text.
    /// </summary>
    private const string Kept = "a file that must be kept";

    /// <summary>The stand-in's value in a fresh folder <paramref name="dir"/>.</summary>
    private static string Value(string token, TempDir dir) => token switch
    {
        "EMPTY" => "",
        "HUGE" => "99999999999999999999",
        "ARABIC3" => "٣",
        "LONG" => new string('a', 100_000),
        "DEVNULL" => "/dev/null",
        "DEVZERO" => "/dev/zero",
        "FILE" => dir.File("kept.txt"),
        "LINK" => dir.File("link.png"),
        "LINKDIR" => dir.File("linkdir"),
        "DANGLING" => dir.File("dangling"),
        "FIFO" => dir.File("fifo"),
        "MISSING" => dir.File("missing"),
        "PICTURE_FIFO" => "settle; picture " + dir.File("fifo"),
        "PICTURE_NOTHING" => "settle; picture",
        _ => token.Replace("DIR", dir.Path).Replace("LONGNAME", new string('n', 300)).Replace("LONGPATH", string.Join('/', Enumerable.Repeat(new string('p', 200), 30)))
                  .Replace("LONG", new string('a', 100_000)).Replace("HUGE", "99999999999999999999"),
    };

    private static void LayOut(TempDir dir)
    {
        // Written with a known text before the run, so that reading it back afterwards can tell
        // whether it was touched.
        File.WriteAllText(dir.File("kept.txt"), Kept);
        // A write that follows this link lands in kept.txt and changes its text; a write that
        // replaces the link leaves the text alone, which is why the test checks the kind of the
        // link as well.
        File.CreateSymbolicLink(dir.File("link.png"), dir.File("kept.txt"));
        Directory.CreateDirectory(dir.File("elsewhere"));
        // A link to a folder that exists. The row that uses it as a profile expects exit 0, unlike
        // the rows that give a link as an output file.
        Directory.CreateSymbolicLink(dir.File("linkdir"), dir.File("elsewhere"));
        // Creating a file through this link would make "nothing-there" appear, and that is how
        // such a write is noticed.
        File.CreateSymbolicLink(dir.File("dangling"), dir.File("nothing-there"));
        // Opening a pipe for reading blocks until something opens it for writing, and here nothing
        // does. A command that opens it without looking at its kind first would therefore hang and
        // run into the time limit.
        MakeFifo(dir.File("fifo"));
    }

    /// <summary>
    /// The .NET file classes have no call that makes a named pipe at a path, so the system's mkfifo
    /// is run. The path must not exist yet, or mkfifo fails.
    /// </summary>
    private static void MakeFifo(string path)
    {
        var p = System.Diagnostics.Process.Start("/usr/bin/mkfifo", [path]);
        // ExitCode can be read only once the process has ended, and the pipe must be there before
        // the command under test starts.
        p.WaitForExit();
        // Stops the case here if the pipe was not made; otherwise the FIFO rows would be tried on
        // a path with nothing at it.
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// The rows depend on /dev/null, /dev/zero, /usr/bin/mkfifo and symbolic links. For a row that
    /// expects exit 0 the text in "said" is empty and is not looked at.
    /// </summary>
    [Window.LinuxTheory]
    [MemberData(nameof(Cases))]
    public void A_hostile_value_is_one_line_and_exit_2_or_works_and_nothing_hangs_or_is_touched(string commandLine, int exit, string said)
    {
        // A new folder for each case, so that what one command writes cannot change the outcome of
        // another.
        using var dir = new TempDir();
        LayOut(dir);
        var args = commandLine.Split(' ').Select(a => Value(a, dir)).ToArray();
        var o = new StringWriter();
        var e = new StringWriter();
        var env = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");

        // Run on another thread so that a command that hangs fails this case instead of holding up
        // the whole test run. The three lines of input are there for the play-script rows that are
        // accepted.
        var run = Task.Run(() => Entry.Run(args, new StringReader("tap 33\ntap 22\nsettle\n"), o, e));
        // Wait gives false when the minute is over. If Entry.Run throws, Wait throws too, so an
        // exception that escapes also fails the case.
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), $"'{commandLine}' did not end");
        int code = run.Result;

        var errors = e.ToString();
        Assert.True(code == exit, $"exit {code}: {errors}");
        // A line of a .NET stack trace begins this way, so an exception printed to the user is
        // caught even when the exit code is right.
        Assert.DoesNotContain("   at ", errors);
        Assert.DoesNotContain("unforeseen", errors);
        if (exit == 2)
        {
            // The reason has to be in the first line; the usage may follow it. Looking only here
            // keeps a flag named in the usage text from passing for the reason.
            var first = errors.Split('\n')[0];
            Assert.StartsWith("gravity-lanes", first);
            Assert.Contains(said, first);
            // LONG is 100,000 characters, so a message that quotes the whole value fails here. The
            // expected texts, such as "--level aaaa", still ask for the start of the value, so it
            // has to be quoted but cut short.
            Assert.True(first.Length < 400, $"a first line of {first.Length} characters");
            Assert.Contains("usage:", errors);
        }
        // These last checks run for accepted values too, not just for refusals.
        Assert.Equal(Kept, File.ReadAllText(dir.File("kept.txt")));
        // KindOf reports the link itself and not the file behind it, so a link that was replaced
        // by a regular file is found even though kept.txt is intact.
        Assert.Equal(PathKind.SymbolicLink, SafeFile.KindOf(dir.File("link.png")));
        // A pipe counts as Other; a command that deleted it and wrote a regular file in its place
        // would change the kind.
        Assert.Equal(PathKind.Other, SafeFile.KindOf(dir.File("fifo")));
        Assert.False(File.Exists(dir.File("nothing-there")));
    }

    /// <summary>
    /// Goes further than the DIR/x/a/b row of the table, which looks only at the exit code: here
    /// the settings are read back from the new folder.
    /// </summary>
    [Fact]
    public void A_profile_under_missing_folders_is_made_and_the_progress_saved_there()
    {
        using var dir = new TempDir();
        var profile = Path.Combine(dir.Path, "x", "a", "b");
        var o = new StringWriter();
        var e = new StringWriter();

        // No --level is given, so play begins at the game's own starting level, and the two taps
        // have to solve it for the next level to open.
        int code = Entry.Run(["play-script", "--profile", profile], new StringReader("settle\ntap 33\ntap 22\nsettle\n"), o, e);

        Assert.True(code == 0, $"exit {code}: {e}");
        // The exit code is not taken as proof of the save: the message is looked for, and then the
        // file itself is read.
        Assert.DoesNotContain("Could not save", e.ToString());
        var saved = new KeyValueStore(Path.Combine(profile, KeyValueStore.FileName));
        // The default of 0 makes an absent file or key fail the test, since only a saved value can
        // give 2.
        Assert.Equal(2, saved.GetInt(Game.flow.StoreKeys.LevelOpened, 0));
    }
}
