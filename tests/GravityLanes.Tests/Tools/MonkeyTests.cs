/*
 * Tests the random-play tool from three sides. Seeded runs of MonkeyRun over the built-in levels
 * must end without a failure; MonkeyChecks is given games that were put wrong by hand and must
 * name the fault; and the monkey verb is run through ToolVerbs to test its arguments and output.
 * The tests of the checks first ask for a clean result and only then break something, so that a
 * message found afterwards comes from the breakage. Break holds the ways to spoil a board, and its
 * names must match the rows of Breakages.
 */
using System.Numerics;
using GravityLanes.App.Tools;
using GravityLanes.App.Tools.Harness;
using GravityLanes.App.Tools.Monkey;
using GravityLanes.Game.flow;
using GravityLanes.Platform;
using GravityLanes.Tests.Flow;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Tools;

/// <summary>The monkey: random input through the scripted game, and the checks it makes whenever the game is at rest.</summary>
public class MonkeyTests
{
    /// <summary>
    /// Five thousand events in all, five seeds side by side, over every level the table holds, the window's
    /// shapes from the smallest the window takes.
    /// </summary>
    [Fact]
    public void Five_thousand_seeded_events_over_random_levels_break_nothing_the_checks_watch()
    {
        // Fixed seeds, so a failure can be played again from the seed and event number in the
        // message.
        int[] seeds = { 11, 12, 13, 15, 17 };
        var levels = MonkeyVerb.ReadLevels(Tables.BuiltIn, null, out _)!;
        var results = new MonkeyResult[seeds.Length];
        Parallel.For(0, seeds.Length, i =>
        {
            // Each run has its own folder and writes only its own slot of results, so the parallel
            // runs need no lock.
            using var dir = new TempDir();
            results[i] = new MonkeyRun(Tables.BuiltIn, new MonkeyOptions(seeds[i], 1000, levels, dir.Path, dir.File("window.png"), Smallest: (360, 640))).Run();
        });
        // Checked after the parallel loop is done, in the order of the seeds, so a failure is
        // reported with its seed and the events that led to it.
        for (int i = 0; i < seeds.Length; i++)
        {
            var r = results[i];
            Assert.True(r.Failure == null, $"seed {seeds[i]}, event {r.FailedAt}: {r.Failure}\n  {string.Join("\n  ", r.Leading)}");
            Assert.Equal(1000, r.Events);
        }
        // The run went somewhere: several starts, levels reached by playing on, and checks made at rest.
        Assert.True(results.Sum(r => r.Levels) > results.Sum(r => r.Starts), "no level was solved and played on from");
        // With 5,000 events in all, this asks for more than one check for every two events; a run
        // that seldom came to rest would pass the test above while checking little.
        Assert.True(results.Sum(r => r.Checks) > 2500, $"only {results.Sum(r => r.Checks)} checks at rest");
    }

    // ---- the checks find what is broken ----

    public static TheoryData<string, int, string> Breakages => new()
    {
        { "onto another piece", 21, "both stand on" },
        { "onto void", 21, "which is void" },
        { "onto dark matter", 25, "which is dark matter" },
        { "off the board", 21, "not a cell of the 3x3 board" },
        { "moved with no record", 21, "nothing is left to undo on level 21" },
        { "a dot more", 21, "the row of dots has 2 dots" },
        { "a dot emptied", 22, "the row of dots shows 1 moves left" },
        { "board gate shut", 21, "the board gate should be open" },
        { "interface gate shut", 21, "the interface gate should be open" },
        { "board gate open on a solved board", 21, "both gates should be closed" },
        { "two panels reachable", 21, "2 panels take presses at once" },
        { "the cursor on dark matter", 21, "the keyboard's cursor is drawn on 31, which is dark matter" },
    };

    /// <summary>
    /// The level in a row belongs to its breakage, because Break uses fixed cells that mean
    /// something only on that level's board.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_check_at_rest_names_what_was_broken(string breakage, int level, string named)
    {
        var play = Play.At(level);
        var checks = new MonkeyChecks(Tables.BuiltIn);
        // The untouched game must pass, or the message below could come from something other than
        // the breakage.
        Assert.Null(checks.Check(play.Game, withStore: false));
        Break(play, breakage);
        // A null result becomes "(nothing found)", so a check that misses the fault fails with a
        // readable text.
        Assert.Contains(named, checks.Check(play.Game, withStore: false) ?? "(nothing found)");
    }

    /// <summary>
    /// Changes the state directly, past the rules of play, to reach positions that a move would not
    /// give. A name with no case changes nothing, and the test then fails because no fault is
    /// found.
    /// </summary>
    private static void Break(Play play, string breakage)
    {
        var board = play.World.Board!;
        var bg = play.World.Controllers;
        var ui = play.World.Interface;
        // Level 21: planets on 11 and 33, a black hole on 32, void on 12; level 25: dark matter on 12.
        var magnet = board.Pieces.FirstOrDefault(p => p.Tag == "32");
        // On a level with no piece on 32 the lookup above gives null, so the cases that use it
        // need level 21.
        switch (breakage)
        {
            // The black hole goes from 32 to 33, where a planet already stands.
            case "onto another piece": magnet!.Tag = "33"; break;
            // Both names put a piece on 12, which is void on level 21 and dark matter on level 25,
            // so the row's level decides which message is due.
            case "onto void" or "onto dark matter": board.Pieces[0].Tag = "12"; break;
            // Rows and columns of this board go up to 3, so 44 lies outside in both directions.
            case "off the board": magnet!.Tag = "44"; break;
            // 21 is a free cell, so the position is allowed in itself; what is wrong is that no
            // move was recorded that could be undone.
            case "moved with no record": magnet!.Tag = "21"; break;
            case "a dot more": bg.Moves.Start(bg.Moves.Left + 1); break;
            // Only the first dot is swapped for the unfilled sign, so the row keeps its length
            // while the number of moves it shows drops by one.
            case "a dot emptied": ui.Moves.Text = MovesBudget.Unfilled + ui.Moves.Text![1..]; break;
            case "board gate shut": bg.Gates.Board.Open = false; break;
            case "interface gate shut": bg.Gates.Interface.Open = false; break;
            // The board is solved first because an open gate is wrong only then; on an unsolved
            // board the same gate should be open.
            case "board gate open on a solved board": play.Solve(); bg.Gates.Board.Open = true; break;
            case "the cursor on dark matter":
                play.Do("key Right; key Left");   // shown on the black hole, then one cell to the left
                // Added after the cursor has reached 31, so the keys were handled while that cell
                // was still an ordinary one.
                board.DarkMatterCodes.Add("31");
                break;
            case "two panels reachable":
                // The upper panel's veil no longer covers the lower one: both panels' controls take presses.
                ui.RateUsPanel.ActiveSelf = true;
                ui.GPGLoginPanel.ActiveSelf = true;
                ui.GPGLoginPanel.Size = Vector2.Zero;
                ui.GPGLoginPanel.GetChild(0).LocalPosition += new Vector3(0, 700, 0);
                break;
        }
    }

    [Theory]
    [InlineData("not json", "does not parse")]
    [InlineData("other progress", "the settings file holds levelopened = 99")]
    public void The_store_check_reads_the_settings_file_back(string breakage, string named)
    {
        // This check needs a real settings file, so the game is built on a store in a folder of
        // its own, where the tests above pass withStore: false.
        using var dir = new TempDir();
        var path = dir.File(KeyValueStore.FileName);
        var clock = new ScriptClock(Play.Now);
        var game = new ScriptedGame(new GameWorld(Tables.BuiltIn, new KeyValueStore(path), clock.Local), clock);
        game.Start(5);
        game.Settle();
        var checks = new MonkeyChecks(Tables.BuiltIn);
        // The game must have saved by now, and the file must agree with it, before the file is
        // spoiled.
        Assert.True(File.Exists(path));
        Assert.Null(checks.Check(game, withStore: true));
        // One text is JSON cut off in the middle; the other parses but holds 99 as the opened
        // level, which differs from what the running game has in memory.
        File.WriteAllText(path, breakage == "not json"
            ? "{\"version\": 1, \"ints\": {"
            : "{\"version\": 1, \"ints\": {\"levelopened\": 99}, \"strings\": {}}");
        using (Log.Capture())
            Assert.Contains(named, checks.Check(game, withStore: true) ?? "(nothing found)");
    }

    // ---- the verb ----

    [Theory]
    [InlineData("--events 5", "--seed '': give a number")]
    [InlineData("--seed 1", "--events '': give a number of events")]
    [InlineData("--seed -1 --events 5", "--seed -1: give a number")]
    [InlineData("--seed 1 --events 0", "--events 0: give a number of events")]
    [InlineData("--seed 1 --events 5 --levels 0-3", "'0-3' is neither a level nor a range")]
    [InlineData("--seed 1 --events 5 --levels 40,883", "'883' is neither")]
    [InlineData("--seed 1 --events 5 --levels 9-2", "'9-2' is neither")]
    [InlineData("--seed 1 --events 5 extra", "unexpected argument 'extra'")]
    [InlineData("--seed 1 --events 5 --smallest 63x640", "--smallest 63x640: give a window size from 64x64")]
    public void Bad_arguments_give_one_line_and_the_usage(string args, string said)
    {
        // A flag that is left out is reported like an empty value, as --seed '' in the first row.
        // One bad entry refuses a whole list: in 40,883 only 883 is named.
        var (code, output, errors) = Run(args.Split(' '));
        Assert.Equal(2, code);
        // A run prints its seed line to the output first, so an empty output shows that the
        // refusal came before any play.
        Assert.Equal("", output);
        Assert.StartsWith("gravity-lanes: monkey: ", errors);
        Assert.Contains(said, errors.Split('\n')[0]);
        Assert.Contains(MonkeyVerb.Usage, errors);
    }

    [Fact]
    public void A_run_says_its_seed_first_and_plays_the_secret_levels_when_asked()
    {
        using var profile = new TempDir();
        var (code, output, _) = Run("--seed", "7", "--events", "60", "--levels", "881,882", "--profile", profile.Path, "--trace");
        // The last line break is trimmed off, since it would leave an empty final line, on which
        // l[0] below would throw.
        var lines = output.TrimEnd('\n').Split('\n');
        Assert.Equal(0, code);
        Assert.Equal("monkey: seed 7, 60 events", lines[0]);
        Assert.StartsWith("monkey: no failure: 60 events", lines[^1]);
        // With --trace an event gives one line that begins with its number, while the tool's other
        // lines begin with "monkey:", so counting first digits counts events.
        Assert.Equal(60, lines.Count(l => char.IsAsciiDigit(l[0])));
        // Level 1 is accepted beside the two levels asked for.
        Assert.All(lines.Where(l => char.IsAsciiDigit(l[0])), l => Assert.Matches(@"\] => level (881|882|1): .* gates (open|shut)/(open|shut)", l));
        Assert.True(File.Exists(profile.File(KeyValueStore.FileName)));
        // Only the profile's own files: its settings, and the made spaces if the monkey kept one.
        Assert.DoesNotContain(Directory.GetFiles(profile.Path).Select(Path.GetFileName),
            n => n is not (KeyValueStore.FileName or UserData.SpacesFileName) && !n!.EndsWith(".lock", StringComparison.Ordinal));
    }

    /// <summary>
    /// Goes through ToolVerbs and not straight to the monkey's own class, so the choice of the verb
    /// by its name is tested too. The input is empty, and output and errors are kept apart so that
    /// a test can ask for silence on one of them.
    /// </summary>
    private static (int code, string output, string errors) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = ToolVerbs.Run(new[] { "monkey" }.Concat(args).ToArray(), Tables.BuiltIn, TextReader.Null, o, e);
        return (code, o.ToString(), e.ToString());
    }
}
