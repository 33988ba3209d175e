/*
 * Takes a space through the maker, the game and the profile, and checks that it stays the same at
 * each stage. LevelThirty is the shared script that lays the board with the maker's controls; its
 * settles matter, because each window must be in before its controls are pressed. The tests then
 * play the space from the maker, return to it, or hand it to another game through its code or a
 * profile directory. Those other games run through PlayScriptVerb, and their state is read back
 * from its output.
 */
using GravityLanes.App.Tools;
using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.flow;
using GravityLanes.Game.spaces;
using GravityLanes.Platform;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Flow;

/// <summary>
/// A space made in the maker from its first cell to its code: laid with the controls, searched, played
/// through the game, solved, back in the maker as it was, and opened from its code by a game that never saw it.
/// </summary>
public class MadeSpaceJourneyTests
{
    /// <summary>Level 30's board laid cell by cell on a 4 x 4 board: its fewest placements are three.</summary>
    private static readonly string LevelThirty = string.Join(';',
        "press MenuPopup", "settle", "press LevelMenuPopup 3", "settle",
        "press MakerRowsMore", "press MakerColsMore",
        "press MakerTool " + (int)MakerTool.Void, "press MakerCell 32",
        "press MakerTool " + (int)MakerTool.Ring, "press MakerCell 23", "press MakerCell 33", "press MakerCell 42",
        "press MakerTool " + (int)MakerTool.Planet, "press MakerCell 22", "press MakerCell 23",
        "press MakerTool " + (int)MakerTool.Attract, "press MakerCell 21", "settle");

    [Fact]
    public void A_space_made_cell_by_cell_plays_is_solved_comes_back_to_the_maker_and_its_code_opens_it_in_a_fresh_profile()
    {
        var play = Play.At(12).Do(LevelThirty);
        var made = play.State();
        Assert.Equal("Solvable in 3 moves", made.State.Maker!.Solver);
        // Read before the space is played, so the comparison after solving shows that a made space
        // leaves the level progress alone.
        int levelOpened = play.World.Store.GetInt(StoreKeys.LevelOpened, 0);

        play.Do("press MakerShare; press MakerPlay; settle");
        var playing = play.State();
        string code = playing.Clipboard;
        Assert.Equal(-1, playing.Window);
        Assert.False(playing.State.Menu);
        Assert.Equal("made", playing.State.Space!.Origin);
        Assert.Equal(code, playing.State.Space.Code);
        Assert.Equal(3, playing.MovesLeft);

        // The hint steps the space plays with are the solver's own: tapped as a player would, they solve it.
        var hints = playing.State.Space.Row.Split('|')[6];
        // The hints are the seventh field of the row, in steps of six characters: source cell,
        // target cell and two more that are not needed here. Three steps would be 18 characters,
        // read at 0, 6 and 12.
        for (int i = 0; i < hints.Length; i += 6) play.Place(hints.Substring(i, 2), hints.Substring(i + 2, 2));
        var solved = play.State();
        Assert.True(solved.Finished);
        Assert.Equal(levelOpened, play.World.Store.GetInt(StoreKeys.LevelOpened, 0));

        play.Do("press SpaceBack; settle");
        var back = play.State();
        Assert.Equal(3, back.Window);
        // Compared with the state taken before playing, so a placement made in the game must not
        // have found its way into the maker's grid.
        Assert.Equal(made.State.Maker.Grid, back.State.Maker!.Grid);
        Assert.Equal("Solvable in 3 moves", back.State.Maker.Solver);
        Assert.Null(back.State.Space);
        Assert.False(back.State.BoardGate, "the board under the maker's window takes no placement");

        // An empty profile directory leaves the code as the only way the space can reach the
        // second game.
        using var fresh = new TempDir();
        var stdout = new StringWriter();
        Assert.Equal(0, PlayScriptVerb.Run(["--space", code, "--profile", fresh.Path], Tables.BuiltIn, new StringReader("settle\nstate\n"), stdout, new StringWriter()));
        // The state is the last output line that starts with a brace; the other lines are skipped.
        var opened = ScriptState.Read(stdout.ToString().Split('\n').Last(l => l.StartsWith('{')));
        Assert.Equal(playing.State.Board, opened.Board);
        Assert.Equal(playing.State.Space.Row, opened.Space!.Row);
        // The row is equal but the origin differs: "made" when played from the maker, "code" when
        // opened from its text.
        Assert.Equal("code", opened.Space.Origin);
    }

    [Theory]
    [InlineData("press SpaceBack")]
    [InlineData("press next")]
    public void Back_from_a_made_space_solved_or_not_opens_the_maker_over_a_board_that_takes_no_placement(string back)
    {
        var play = Play.At(12).Do(LevelThirty + "; press MakerPlay; settle");
        // Pressing next needs a finished board, so this case solves the space first, while
        // SpaceBack leaves it unsolved.
        if (back == "press next")
        {
            var hints = play.State().State.Space!.Row.Split('|')[6];
            for (int i = 0; i < hints.Length; i += 6) play.Place(hints.Substring(i, 2), hints.Substring(i + 2, 2));
        }
        play.Do(back + "; settle");
        var seen = play.State();
        Assert.True(seen.State.Menu);
        Assert.Equal(3, seen.Window);
        // The two gates must differ here: the interface takes input while the board beneath it
        // does not.
        Assert.False(seen.State.BoardGate);
        Assert.True(seen.UiGate);
    }

    [Fact]
    public void Made_spaces_are_in_the_profile_at_once_and_a_later_game_lists_them_as_they_were()
    {
        using var profile = new TempDir();
        var first = new StringWriter();
        // The script reader takes one command per line, so the semicolons of the shared script
        // become line breaks.
        Assert.Equal(0, PlayScriptVerb.Run(["--profile", profile.Path], Tables.BuiltIn, new StringReader("settle\n" + LevelThirty.Replace(';', '\n') + "\nstate\n"), first, new StringWriter()));
        var made = ScriptState.Read(first.ToString().Split('\n').Last(l => l.StartsWith('{'))).Maker!;
        // Written with the solver's minimum and hints as soon as the answer came: a kill now loses nothing.
        var kept = File.ReadAllLines(profile.File(UserData.SpacesFileName));
        Assert.Equal(made.Spaces, kept.Length);
        // The file has one line per space, and Index picks the one just made. The seventh
        // character of that line is its fewest moves, the same 3 that the solver's text gives.
        Assert.Equal('3', kept[made.Index][6]);

        var later = new StringWriter();
        // A second run on the same directory shares nothing else with the first, so the equal grid
        // and count must have come from the profile.
        Assert.Equal(0, PlayScriptVerb.Run(["--profile", profile.Path], Tables.BuiltIn,
            new StringReader($"settle\npress MenuPopup\nsettle\npress LevelMenuPopup 3\nsettle\npress MakerSpace {made.Index}\nsettle\nstate\n"), later, new StringWriter()));
        var again = ScriptState.Read(later.ToString().Split('\n').Last(l => l.StartsWith('{'))).Maker!;
        Assert.Equal(made.Spaces, again.Spaces);
        Assert.Equal(made.Grid, again.Grid);
        Assert.Equal("Solvable in 3 moves", again.Solver);
    }
}
