/*
 * Covers the way from the command line to the level that opens. WindowOptionsTests feeds argument
 * lists to the parser and checks the values or the error text. LauncherTests runs the launcher
 * with a made-up display check and a window opener that only records its options, so exit codes
 * and output can be tested without a window. StoredLevelTests starts game worlds with and without
 * a saved level to see which one is chosen.
 */
using GravityLanes.Game.flow;
using GravityLanes.App.Window;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Window;

public class WindowOptionsTests
{
    // Without --frames a screenshot is taken after 30 frames, as the usage says.
    [Theory]
    [InlineData(new string[0], null, null, 30, null, null)]
    [InlineData(new[] { "--level", "21" }, 21, null, 30, null, null)]
    [InlineData(new[] { "--level=877", "--size", "1600x900" }, 877, null, 30, 1600, 900)]
    [InlineData(new[] { "--screenshot", "out/a.png", "--frames", "5" }, null, "out/a.png", 5, null, null)]
    [InlineData(new[] { "--frames=7", "--screenshot=b.png", "--size=360X640" }, null, "b.png", 7, 360, 640)]
    [InlineData(new[] { "--level", "3", "--level", "5" }, 5, null, WindowOptions.DefaultFrames, null, null)]
    [InlineData(new[] { "--screenshot=--odd.png" }, null, "--odd.png", WindowOptions.DefaultFrames, null, null)]
    public void Good_command_lines_parse(string[] args, int? level, string? shot, int frames, int? w, int? h)
    {
        // The parser's error is passed as the assertion message, so a refused line shows why.
        // Among the cases, a repeated option takes its last value (--level 3 --level 5 gives 5),
        // and the size accepts a capital X.
        Assert.True(WindowOptions.TryParse(args, Tables.BuiltIn, out var o, out var error), error);
        Assert.Equal(level, o.Level);
        Assert.Equal(shot, o.ScreenshotPath);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(w, o.Width);
        Assert.Equal(h, o.Height);
    }

    /// <summary>
    /// Each case pairs a command line with text its error must contain, mostly the option together
    /// with the bad value. An option is not taken as the file name after a bare --screenshot,
    /// though --screenshot=--odd.png is accepted above. --frames and --script are refused without a
    /// screenshot. A height of 639 is refused, while 640 passes above.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--lvel", "3" }, "--lvel")]
    [InlineData(new[] { "level" }, "level")]
    [InlineData(new[] { "--level" }, "--level")]
    [InlineData(new[] { "--level", "0" }, "--level 0")]
    [InlineData(new[] { "--level", "883" }, "--level 883")]
    [InlineData(new[] { "--level", "-4" }, "--level -4")]
    [InlineData(new[] { "--screenshot" }, "--screenshot")]
    [InlineData(new[] { "--screenshot", "--frames", "3" }, "--screenshot")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "0" }, "--frames 0")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "ten" }, "--frames ten")]
    [InlineData(new[] { "--frames", "3" }, "--frames")]
    [InlineData(new[] { "--script", "settle" }, "--script")]
    [InlineData(new[] { "--screenshot", "a.png", "--script", " " }, "--script")]
    [InlineData(new[] { "--size", "600" }, "--size 600")]
    [InlineData(new[] { "--size", "300x1000" }, "--size 300x1000")]
    [InlineData(new[] { "--size", "600x639" }, "--size 600x639")]
    [InlineData(new[] { "-x" }, "unknown option '-x'")]
    [InlineData(new[] { "--lvel=3" }, "unknown option '--lvel=3'")]
    [InlineData(new[] { "--level=" }, "--level '': levels run from 1")]
    [InlineData(new[] { "--screenshot", "" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--screenshot=" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--level", "3", "--notification" }, "--notification needs a reminder's number")]
    public void A_wrong_argument_is_named_in_the_error(string[] args, string named)
    {
        Assert.False(WindowOptions.TryParse(args, Tables.BuiltIn, out _, out var error));
        Assert.Contains(named, error);
        // The error must stay on one line, as the launcher prints it as a single line ahead of the
        // usage.
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// Help is recognised after other options too, not only as the first argument.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--level", "3", "-h")]
    public void Help_is_asked_by_either_spelling(params string[] args)
    {
        Assert.True(WindowOptions.TryParse(args, Tables.BuiltIn, out var o, out var error), error);
        Assert.True(o.Help);
    }

    [Fact]
    public void Every_level_the_table_has_content_for_is_accepted()
    {
        // The bounds come from the level table, so the test follows it when levels are added.
        for (int level = 1; level <= Game.level.LevelTable.LevelCount; level++)
        {
            bool ok = WindowOptions.TryParse(new[] { "--level", level.ToString() }, Tables.BuiltIn, out var o, out _);
            // This checks both directions: a level with content must be accepted, and a number
            // without content must be refused.
            Assert.Equal(Tables.BuiltIn.Has(level), ok);
            if (ok) Assert.Equal(level, o.Level);
        }
    }
}

public class LauncherTests
{
    /// <summary>
    /// Runs the launcher with captured output and returns everything a test may want to check. The
    /// opened options stay null unless the launcher reaches the point of opening a window.
    /// </summary>
    private static (int code, string stdout, string stderr, WindowOptions? opened) Launch(bool display, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        WindowOptions? opened = null;
        // The display check answers null when there is a display and a message when there is none.
        // The opener's 0 stands for a window that closed normally.
        int code = Launcher.Run(args, Tables.BuiltIn, stdout, stderr, () => display ? null : DisplayCheck.NoDisplayMessage, (o, _) => { opened = o; return 0; });
        return (code, stdout.ToString(), stderr.ToString(), opened);
    }

    [Fact]
    public void Without_a_display_it_says_so_and_exits_3_without_opening_a_window()
    {
        var (code, _, stderr, opened) = Launch(false, "--level", "1");
        Assert.Equal(3, code);
        Assert.Null(opened);
        // The message goes to the error stream, trimmed here because a line end follows it.
        Assert.Equal(DisplayCheck.NoDisplayMessage, stderr.Trim());
    }

    [Fact]
    public void A_bad_argument_exits_2_with_one_error_line_and_the_usage_before_the_display_is_asked()
    {
        // There is no display here either, so exit code 2 rather than 3 shows that the arguments
        // are checked first.
        var (code, stdout, stderr, opened) = Launch(false, "--sise", "600x1000");
        Assert.Equal(2, code);
        Assert.Null(opened);
        Assert.Equal("", stdout);
        var lines = stderr.Split('\n');
        // Splitting at \n can leave a \r at the end on Windows, which TrimEnd removes.
        Assert.Equal("gravity-lanes: unknown option '--sise'", lines[0].TrimEnd());
        Assert.Contains("usage: gravity-lanes", stderr);
    }

    [Fact]
    public void Help_prints_the_usage_to_stdout_and_exits_0()
    {
        // Help works without a display, and its text goes to stdout, where a bad argument sends
        // the usage to stderr.
        var (code, stdout, stderr, opened) = Launch(false, "--help");
        Assert.Equal(0, code);
        Assert.Null(opened);
        Assert.Contains("--screenshot FILE", stdout);
        Assert.Equal("", stderr);
    }

    [Fact]
    public void With_a_display_the_window_gets_the_parsed_options()
    {
        var (code, _, _, opened) = Launch(true, "--level", "64", "--screenshot", "x.png", "--frames", "3");
        Assert.Equal(0, code);
        Assert.Equal(64, opened!.Level);
        Assert.Equal(3, opened.Frames);
    }
}

public class StoredLevelTests
{
    /// <summary>
    /// The expected value is the stored one held within 1 to 880: 5000 comes down to 880 and -3
    /// goes up to 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]          // first start
    [InlineData(21, 21)]           // content: itself
    [InlineData(880, 880)]
    [InlineData(881, 880)]         // the secret levels open only from their notifications
    [InlineData(5000, 880)]        // out of range is clamped
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void The_stored_level_is_clamped_to_one_with_content(int? stored, int expected)
    {
        var store = KeyValueStore.InMemory();
        // Null leaves the key out of the store altogether, which is a different case from a stored
        // 0.
        if (stored is { } s) store.SetInt(StoreKeys.LevelOpened, s);
        var world = new GameWorld(Tables.BuiltIn, store);
        // Without an argument, Start takes its level from the store.
        world.Start();
        Assert.Equal(expected, world.Level);
    }

    [Fact]
    public void A_level_on_the_command_line_wins_over_the_store_and_no_store_means_level_1()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(StoreKeys.LevelOpened, 21);
        var asked = new GameWorld(Tables.BuiltIn, store);
        // The store still holds 21, so reaching 64 shows that the argument takes precedence.
        asked.Start(64);
        Assert.Equal(64, asked.Level);
        var fresh = new GameWorld(Tables.BuiltIn);
        fresh.Start();
        Assert.Equal(1, fresh.Level);
    }
}
