/*
 * Plays the game from the keyboard and through the play-script verb. The first tests send "key"
 * commands to a Play and read its state, which covers undo, restart, hint, menu, quitting, the
 * cursor and closed gates. The later ones run PlayScriptVerb with in-memory text streams and check
 * its exit code, its output lines and what it stores. Seen parses the line that a "state" command
 * prints. A game can be given a profile folder to keep progress in; the tests use a temporary one.
 */
using GravityLanes.App.Tools;
using GravityLanes.Game.flow;
using GravityLanes.Platform;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Flow;

/// <summary>The keyboard map played on the real game, and the play-script verb itself.</summary>
public class KeyboardAndScriptTests
{
    [Fact]
    public void Z_takes_the_last_placement_back_and_R_rebuilds_the_level()
    {
        var play = Play.At(30);
        var start = play.State();
        // The undo must restore both the board and the move, so the count is back at 3.
        play.Place("21", "11").Do("key Z").Settle();
        Assert.Equal(start.Board, play.State().Board);
        Assert.Equal(3, play.State().MovesLeft);
        // The same placement again, this time answered by a rebuild: the container's suffix rises
        // to _1 where the undo kept the container.
        play.Place("21", "11").Do("key R").Settle();
        var s = play.State();
        Assert.Equal("NewLevel30_1", s.Container);
        Assert.Equal(start.Board, s.Board);
    }

    [Fact]
    public void H_starts_the_hint_walk()
    {
        var play = Play.At(1).Do("key H").Settle();
        var s = play.State();
        Assert.True(s.HintMode);
        Assert.Equal(("33", "22"), (s.HintSource, s.HintDest));
    }

    [Fact]
    public void The_M_key_opens_the_menu_and_closes_it_again()
    {
        var play = Play.At(7).Do("key M").Settle();
        Assert.True(play.State().Menu);
        play.Do("key M").Settle();
        Assert.False(play.State().Menu);
        // A placement after closing shows that the board takes input again.
        play.Place("31", "33");
        Assert.Equal("Attract0At", play.State().On("33"));
    }

    [Fact]
    public void Escape_twice_within_two_seconds_quits_and_once_only_warns()
    {
        var play = Play.At(7).Do("key Escape; wait 2");
        Assert.Equal("T a p   a g a i n   t o   q u i t   g a m e !", play.State().Banner);
        Assert.False(play.World.Controllers.Menu.QuitRequested);
        // 130 frames are just over two seconds, so the first press has run out and no longer
        // counts.
        play.Frames(130);
        Assert.Equal(Texts.Spread(Game.ui.Tutorial.Levels[7].Text!), play.State().Banner);   // the space's line is back
        // This press therefore counts as a first one and only arms quitting; the next, 30 frames
        // later, falls within its two seconds.
        play.Do("key Escape");
        Assert.False(play.World.Controllers.Menu.QuitRequested);   // the first press had run out
        play.Do("wait 30; key Escape");
        Assert.True(play.World.Controllers.Menu.QuitRequested);
    }

    [Fact]
    public void Escape_with_the_menu_open_closes_the_menu()
    {
        // With the menu open Escape is spent on closing it, so no quit is requested.
        var play = Play.At(7).Do("key M").Settle().Do("key Escape").Settle();
        Assert.False(play.State().Menu);
        Assert.False(play.World.Controllers.Menu.QuitRequested);
    }

    [Fact]
    public void Enter_on_the_way_on_goes_to_the_next_level()
    {
        var play = Play.At(1);
        play.Place("33", "22");
        Assert.True(play.State().WayOn);
        // The way on is shown as soon as the level is solved, and Enter then acts as its control.
        play.Do("key Enter").Settle();
        Assert.Equal(2, play.State().Level);
        Assert.False(play.State().WayOn);
    }

    [Fact]
    public void Arrows_and_Enter_pick_a_magnet_and_drop_it()
    {
        var play = Play.At(1);   // the cursor starts on the black hole at 33
        // Up and Down cancel out, leaving the cursor on 33, where Enter picks the magnet up; Up
        // and Left then lead to 22, where Enter drops it.
        play.Do("key Up; key Down; key Enter");
        Assert.Equal("33", play.State().Selected);
        play.Do("key Up; key Left; key Enter").Settle();
        var s = play.State();
        Assert.Equal("Attract0At", s.On("22"));
        Assert.True(s.Finished);
    }

    [Fact]
    public void Keys_do_nothing_through_a_closed_gate()
    {
        var play = Play.At(2);
        play.Place("31", "21");   // out of moves: the board is closed
        play.Do("key Up; key Enter; key Down; key Enter").Settle();
        Assert.Equal("", play.State().Selected);
        Assert.Equal("Attract0At", play.State().On("21"));
        // The taps are lost like the keys. Had they moved the magnet to 31, Z would have taken
        // that move back and not the first placement.
        play.Do("tap 21; tap 31; key Z");   // undo goes through: the interface is open
        play.Settle();
        Assert.Equal("Attract0At", play.State().On("31"));
    }

    // ---- the verb ----

    private static (int code, string[] lines, string errors) PlayScript(string script, params string[] args)
    {
        // Runs the verb wholly in memory. Empty lines are removed from the output, so the tests
        // can count the answers.
        var o = new StringWriter();
        var e = new StringWriter();
        int code = PlayScriptVerb.Run(args, Tables.BuiltIn, new StringReader(script), o, e);
        return (code, o.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), e.ToString());
    }

    [Fact]
    public void A_malformed_command_answers_an_error_line_and_the_script_goes_on()
    {
        // Five commands are malformed and answer with one error each. The comment, the blank line
        // and the valid taps print nothing, and "state" adds the sixth line.
        var (code, lines, _) = PlayScript("settle\ntap 3\nfly 33\nkey Q\nwait many\npress sideways\n# a comment\n\ntap 33\ntap 22\nsettle\nstate\n", "--level", "1");
        Assert.Equal(0, code);
        Assert.Equal(6, lines.Length);
        Assert.All(lines.Take(5), l => Assert.StartsWith("error:", l));
        Assert.True(new Seen(lines[5]).Finished);
    }

    [Fact]
    public void Pressing_a_control_that_is_not_on_screen_is_an_error_line_too()
    {
        // Both names are known controls that are not on screen at this point, and "state" still
        // answers after them.
        var (_, lines, _) = PlayScript("settle\npress next\npress decline\nstate\n", "--level", "7");
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("error:", lines[0]);
        Assert.StartsWith("error:", lines[1]);
        Assert.Equal(7, new Seen(lines[2]).Level);
    }

    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--level", "x")]
    [InlineData("--profile", "")]
    [InlineData("--frobnicate")]
    public void Bad_arguments_fail_with_usage(params string[] args)
    {
        // The arguments are checked before the script is run, so the "state" command prints
        // nothing and the exit code is 2.
        var (code, lines, errors) = PlayScript("state\n", args);
        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.Contains("usage:", errors);
    }

    [Fact]
    public void A_profile_keeps_the_progress_and_the_next_run_opens_the_stored_level()
    {
        using var dir = new TempDir();
        // Solving level 1 is enough to store 2 as the opened level, without pressing on to it.
        PlayScript("settle\ntap 33\ntap 22\nsettle\n", "--level", "1", "--profile", dir.Path);
        var file = dir.File(KeyValueStore.FileName);
        Assert.True(File.Exists(file));
        Assert.Equal(2, new KeyValueStore(file).GetInt(StoreKeys.LevelOpened));
        // No level is given here, so the one stored in the profile decides.
        var (_, lines, _) = PlayScript("settle\nstate\n", "--profile", dir.Path);
        Assert.Equal(2, new Seen(lines[0]).Level);
    }

    [Fact]
    public void Without_a_profile_nothing_is_written()
    {
        var settings = UserConfig.Locate().File ?? "";
        // Null stands for a settings file that does not exist, so the comparison below also
        // catches one being created.
        var before = File.Exists(settings) ? File.ReadAllText(settings) : null;
        var (_, lines, _) = PlayScript("settle\ntap 33\ntap 22\nsettle\nstate\n", "--level", "1");
        // The progress is kept within the run, in memory; the second run starts at level 1 again
        // because nothing was saved.
        Assert.Equal(2, new Seen(lines[0]).Stored(StoreKeys.LevelOpened));
        Assert.Equal(before, File.Exists(settings) ? File.ReadAllText(settings) : null);
        var (_, again, _) = PlayScript("settle\nstate\n");
        Assert.Equal(1, new Seen(again[0]).Level);
    }

    [Fact]
    public void A_game_that_quit_can_still_be_looked_at_by_the_script()
    {
        // The three states are taken before any Escape, after the first, which arms quitting, and
        // after the second, which quits. The script goes on reading after that and ends with code
        // 0.
        var (code, lines, _) = PlayScript("settle\nstate\nkey Escape\nstate\nkey Escape\nstate\n", "--level", "1");
        Assert.Equal(0, code);
        Assert.Equal(3, lines.Length);
        var (armed, quit) = (new Seen(lines[1]), new Seen(lines[2]));
        Assert.False(new Seen(lines[0]).Quit);
        Assert.True(armed.QuitArmed);
        Assert.False(armed.Quit);
        Assert.True(quit.Quit);
    }
}
