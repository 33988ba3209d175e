/*
 * Drives the space maker with text scripts of presses and keys, then checks the snapshot that
 * Play.State() gives: grid, solver sentence, budget, tool, cursor and strip index. Most tests
 * start from MakerOpen, and several lay the same solvable board through LevelThirty, so its cell
 * order and its minimum of three are relied on far from where it is written. A snapshot taken
 * before an action is compared with one taken after it, usually with a settle in between. What the
 * maker hands over for playing is caught through its PlayWanted event. The last test leaves the
 * window out and calls MakerController directly.
 */
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.services;
using GravityLanes.Game.spaces;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Flow;

/// <summary>The space maker played through its window's controls and keys, as a player makes a space.</summary>
public class MakerTests
{
    /// <summary>A game with the menu open at the maker's window (a blank 3 x 3 space to make).</summary>
    private static Play MakerOpen() => Play.At(12).Do("press MenuPopup; settle; press LevelMenuPopup 3; settle");

    /// <summary>The palette's control of a tool.</summary>
    private static string Tool(MakerTool tool) => "press MakerTool " + (int)tool;

    /// <summary>
    /// Level 30 of the table laid cell by cell on a 4 x 4 board: void on 32, rings on 23, 33 and 42,
    /// planets on 22 and 23, a black hole on 21. Its fewest placements are three.
    /// </summary>
    private static readonly string LevelThirty = string.Join(';',
        "press MakerRowsMore", "press MakerColsMore",
        Tool(MakerTool.Void), "press MakerCell 32",
        Tool(MakerTool.Ring), "press MakerCell 23", "press MakerCell 33", "press MakerCell 42",
        Tool(MakerTool.Planet), "press MakerCell 22", "press MakerCell 23",
        Tool(MakerTool.Attract), "press MakerCell 21", "settle");

    /// <summary>
    /// Reads the finished board back as text. A grid row is split at spaces into cells of three
    /// characters: the ground, the piece, then the ring. Cell names give the row and then the
    /// column, so cell 23 is Grid[1], entry 2.
    /// </summary>
    [Fact]
    public void A_space_laid_cell_by_cell_is_solvable_in_three_and_plays_with_the_solvers_own_solution()
    {
        // The blank board is checked first, which shows that the later solver sentence comes from
        // the cells laid and was not there from the start.
        var play = MakerOpen();
        Assert.Equal("There is no ring to cover.", play.State().Maker.Solver);
        play.Do(LevelThirty);
        var maker = play.State().Maker;
        Assert.Equal("Solvable in 3 moves", maker.Solver);
        Assert.Equal(4, maker.Grid.Count);
        Assert.Equal(".A-", maker.Grid[1].Split(' ')[0]);
        // Cell 23 was given a ring and then a planet. Both show, because a piece and a ring take
        // different places in the cell and laying one does not remove the other.
        Assert.Equal(".po", maker.Grid[1].Split(' ')[2]);
        Assert.Equal("v--", maker.Grid[2].Split(' ')[1]);
        // Nothing in the script touches the budget, so it has followed the solver's minimum of
        // three.
        Assert.Equal(3, maker.Budget);

        // The handler must be attached before the press, since the row is passed on only through
        // the event.
        LevelRow? wanted = null;
        play.World.Controllers.Maker.PlayWanted += row => wanted = row;
        play.Do("press MakerPlay");
        Assert.NotNull(wanted);
        // Character 6 of the record is the budget digit. The key test further down raises the
        // budget to 4 and finds '4' in the same place.
        Assert.Equal('3', wanted!.Record[6]);
        // The hints are the solver's own three placements, and they solve the space.
        Assert.Equal(18, wanted.Hints.Length);
        // Rings laid by hand on 23, 33 and 42 must come out equal to those of built-in level 30,
        // which ties the script to the table it copies.
        Assert.Equal(Tables.BuiltIn.Row(30).Rings, wanted.Rings);
        // Hints is one string with six characters to a placement, so 18 characters cut at 0, 6 and
        // 12 give the three steps to replay.
        var steps = Enumerable.Range(0, 3).Select(i => wanted.Hints.Substring(6 * i, 6)).ToList();
        Assert.True(LevelReplay.SolvesExactly(wanted, steps), wanted.Hints);
    }

    /// <summary>
    /// The board is left blank, so it has no ring and no solution. The press must raise no event
    /// and must leave the maker's window, index 3, showing.
    /// </summary>
    [Fact]
    public void Play_is_refused_while_the_space_cannot_be_solved()
    {
        var play = MakerOpen();
        LevelRow? wanted = null;
        play.World.Controllers.Maker.PlayWanted += row => wanted = row;
        play.Do("press MakerPlay; settle");
        Assert.Null(wanted);
        Assert.Equal(3, play.State().Window);
    }

    /// <summary>
    /// Tool numbers are MakerTool values: 1 is void, 4 the worm hole, 11 a planet and 18 the ring.
    /// The scripts lay a ring as well, since a board without one would be answered with the
    /// sentence about rings instead.
    /// </summary>
    [Theory]
    [InlineData("press MakerTool 18; press MakerCell 11; settle", "There is no black or white hole to place.")]
    [InlineData("press MakerTool 1; press MakerCell 22; press MakerTool 11; press MakerCell 22; press MakerTool 18; press MakerCell 11; settle", "The planet on 22 stands on void.")]
    [InlineData("press MakerTool 4; press MakerCell 13; press MakerTool 18; press MakerCell 11; settle", "The worm hole at 13 has no other end.")]
    public void A_space_that_cannot_be_played_says_why_under_the_board(string script, string sentence)
    {
        var play = MakerOpen().Do(script);
        Assert.Equal(sentence, play.State().Maker.Solver);
    }

    /// <summary>
    /// Choosing a tool is not an edit. Two undos after LevelThirty therefore take back the black
    /// hole on 21 and the planet on 23, while the ring laid earlier on 23 stays.
    /// </summary>
    [Fact]
    public void Undo_and_redo_step_through_every_edit_and_a_new_edit_forgets_the_redo()
    {
        var play = MakerOpen().Do(LevelThirty);
        // Copied to an array so that the comparison after the redo uses the rows as they stood
        // here.
        var made = play.State().Maker.Grid.ToArray();
        play.Do("key CtrlZ; key CtrlZ; settle");
        var maker = play.State().Maker;
        Assert.Equal(".--", maker.Grid[1].Split(' ')[0]);
        Assert.Equal(".-o", maker.Grid[1].Split(' ')[2]);
        Assert.True(maker.Redo);
        play.Do("key CtrlY; key CtrlY; settle");
        Assert.Equal(made, play.State().Maker.Grid);
        Assert.Equal("Solvable in 3 moves", play.State().Maker.Solver);
        // Undo leaves the chosen tool alone, so the press on 44 still lays a black hole. That new
        // edit is what empties the redo.
        play.Do("key CtrlZ; press MakerCell 44; settle");
        Assert.False(play.State().Maker.Redo);
        Assert.Equal(".A-", play.State().Maker.Grid[3].Split(' ')[3]);
    }

    /// <summary>
    /// The empty script checks the tool chosen when the window opens. Tab moves one tool on and
    /// wraps from the eraser, the last, to the empty cell, the first. A digit key picks the tool
    /// one below its number: in the cursor test Digit2 gives Void, which is tool 1.
    /// </summary>
    [Theory]
    [InlineData("", "Empty cell")]
    [InlineData("key Tab", "Void")]
    [InlineData("key Tab; key Tab; key Tab; key Tab", "Worm hole")]
    [InlineData("key Digit9", "Sphere: X white hole")]
    [InlineData("press MakerTool 10", "Sphere: O white hole")]
    [InlineData("press MakerTool 12", "Black hole")]
    [InlineData("press MakerTool 16; key Tab", "O white hole")]
    [InlineData("press MakerTool 19", "Eraser")]
    [InlineData("press MakerTool 19; key Tab", "Empty cell")]
    public void The_chosen_tool_is_named_under_the_palette_as_it_changes(string choose, string name)
    {
        var play = MakerOpen().Do(choose).Settle();
        var shown = play.World.Interface.ToolNameText;
        Assert.True(shown.ActiveInHierarchy);
        Assert.Equal(name, shown.Text);
    }

    /// <summary>
    /// Walks the whole enum, so a tool added later is covered without a change here. HashSet.Add
    /// returns false for a name already seen, and that is how two tools sharing a name are caught.
    /// </summary>
    [Fact]
    public void Every_tool_of_the_palette_has_a_name_of_its_own()
    {
        var play = MakerOpen();
        var names = new HashSet<string>();
        foreach (var tool in Enum.GetValues<MakerTool>())
        {
            play.Do(Tool(tool)).Settle();
            Assert.Equal(tool.ToString(), play.State().Maker.Tool);
            Assert.True(names.Add(play.World.Interface.ToolNameText.Text!), $"{tool} is named like another: {play.World.Interface.ToolNameText.Text}");
        }
    }

    /// <summary>
    /// Worm holes pair up in the order they are laid: 11 with 33, 14 with 41, and 24 is left
    /// waiting. A tunnel's object is named from its two ends in that same order, so the names alone
    /// show which cells were joined.
    /// </summary>
    [Fact]
    public void Each_worm_hole_pair_is_joined_by_its_own_tunnel_and_the_end_waiting_for_its_partner_is_drawn_apart()
    {
        var play = MakerOpen().Do("press MakerRowsMore; press MakerColsMore; " + Tool(MakerTool.WormHole)
            + "; press MakerCell 11; press MakerCell 33; press MakerCell 14; press MakerCell 41; press MakerCell 24; settle");
        // The board object is looked up once and used again after the last press, so the maker has
        // to update its children under this same object.
        var board = play.World.Interface.MakerWindow.SelfAndDescendants().First(o => o.Name == "MakerBoard");
        System.Numerics.Vector2 Centre(string name) => board.FindChild(name)!.WorldMatrix.Translation;
        var tunnels = board.SelfAndDescendants().Where(o => o.Name.StartsWith("Tunnel") && o.ActiveInHierarchy).Select(o => o.Name).Order().ToList();
        Assert.Equal(new[] { "Tunnel1133", "Tunnel1441" }, tunnels);
        // A tunnel must be centred within half a unit of the midpoint between its two cells, and a
        // joined end is drawn nearly opaque. The waiting end is told apart by an opacity below 0.6
        // and by the one OpenEnd object.
        foreach (var (a, b) in new[] { ("11", "33"), ("14", "41") })
        {
            var midway = (Centre("MakerCell" + a) + Centre("MakerCell" + b)) / 2;
            Assert.True(System.Numerics.Vector2.Distance(midway, Centre($"Tunnel{a}{b}")) < 0.5f, $"the tunnel of {a}-{b} stands away from its ends");
            Assert.True(board.FindChild("MakerCell" + a)!.Alpha > 0.9f);
        }
        Assert.True(board.FindChild("MakerCell24")!.Alpha < 0.6f, "the open end looks finished");
        Assert.Single(board.SelfAndDescendants(), o => o.Name == "OpenEnd");

        // Its partner laid, the third pair has its tunnel and no end is left waiting.
        play.Do("press MakerCell 42; settle");
        Assert.Contains(board.SelfAndDescendants(), o => o.Name == "Tunnel2442");
        Assert.DoesNotContain(board.SelfAndDescendants(), o => o.Name == "OpenEnd");
        Assert.True(board.FindChild("MakerCell24")!.Alpha > 0.9f);
    }

    /// <summary>
    /// The cursor starts on 11, so Right and Down bring it to 22, where Enter lays the void chosen
    /// with Digit2.
    /// </summary>
    [Fact]
    public void The_keys_move_the_cursor_lay_clear_choose_tools_and_size_the_board()
    {
        var play = MakerOpen().Do("key Digit2; key Right; key Down; key Enter; settle");
        var maker = play.State().Maker;
        Assert.Equal("Void", maker.Tool);
        Assert.Equal("22", maker.Cursor);
        Assert.Equal("v--", maker.Grid[1].Split(' ')[1]);
        // Backspace clears the cell under the cursor and keeps the tool, so Tab steps from Void to
        // DarkMatter. PageDown adds one row (3 to 4) and the two End presses add two columns (3 to
        // 5).
        play.Do("key Backspace; key Tab; key PageDown; key End; key End; settle");
        maker = play.State().Maker;
        Assert.Equal(".--", maker.Grid[1].Split(' ')[1]);
        Assert.Equal("DarkMatter", maker.Tool);
        Assert.Equal(4, maker.Grid.Count);
        Assert.Equal(5, maker.Grid[0].Split(' ').Length);
        // Three PageUps take four rows down to one and the other two change nothing. The cursor on
        // 22 loses its row and is brought up to 12, and Down cannot move it on a board of one row.
        play.Do("key PageUp; key PageUp; key PageUp; key PageUp; key PageUp; key Down; settle");
        maker = play.State().Maker;
        Assert.Single(maker.Grid);
        Assert.Equal("12", maker.Cursor);
    }

    /// <summary>
    /// Follows a strip of spaces by count and index. Ctrl+N appends a space and selects it, giving
    /// 2 spaces at index 1, and the left bracket goes back to index 0, where the solved board is
    /// still kept.
    /// </summary>
    [Fact]
    public void The_keys_reach_the_space_as_a_whole_new_strip_budget_share_open_code_delete_and_play()
    {
        var play = MakerOpen().Do(LevelThirty + "; key CtrlN; settle");
        Assert.Equal((2, 1), (play.State().Maker.Spaces, play.State().Maker.Index));
        play.Do("key BracketLeft; settle");
        var first = play.State().Maker;
        Assert.Equal(0, first.Index);
        Assert.Equal("Solvable in 3 moves", first.Solver);
        // The budget starts at the minimum of three and goes 4, 5, 4. It ends above the minimum on
        // purpose, so the pasted copy can show that the code carries the budget and not just the
        // board.
        play.Do("key Plus; key Plus; key Minus");
        Assert.Equal(4, play.State().Maker.Budget);

        play.Do("key CtrlC");
        var code = play.State().Clipboard;
        Assert.Equal(play.State().Maker.Code, code);
        play.Do("key CtrlV; settle");
        var pasted = play.State().Maker;
        Assert.Equal((3, 2), (pasted.Spaces, pasted.Index));
        Assert.Equal(first.Grid, pasted.Grid);
        Assert.Equal(4, pasted.Budget);

        play.Do("key Delete; settle");
        Assert.True(play.State().Maker.Question);
        // The pasted space is the last of three. Two presses of the right bracket must leave the
        // index at 2, so the strip stops at its end and does not wrap.
        play.Do("press MakerDeleteCancel; settle; key BracketRight; key BracketRight; settle");
        Assert.Equal(2, play.State().Maker.Index);

        LevelRow? wanted = null;
        play.World.Controllers.Maker.PlayWanted += row => wanted = row;
        play.Do("key P");
        Assert.NotNull(wanted);
        Assert.Equal('4', wanted!.Record[6]);
    }

    /// <summary>
    /// Eight presses from 3 would reach 11 and stop at 9. Nine presses back would reach 0 and stop
    /// at 3, the fewest moves the solver found for this board.
    /// </summary>
    [Fact]
    public void The_budget_goes_up_to_nine_and_never_below_the_minimum()
    {
        var play = MakerOpen().Do(LevelThirty);
        for (int i = 0; i < 8; i++) play.Do("press MakerBudgetMore");
        Assert.Equal(9, play.State().Maker.Budget);
        for (int i = 0; i < 9; i++) play.Do("press MakerBudgetFewer");
        Assert.Equal(3, play.State().Maker.Budget);
    }

    /// <summary>
    /// The code travels between two separate games. The second has only its own blank space, so
    /// opening the code makes two, with the new one selected at index 1.
    /// </summary>
    [Fact]
    public void Share_copies_the_code_and_a_good_code_opens_as_a_new_space_in_the_maker()
    {
        var play = MakerOpen().Do(LevelThirty + ";press MakerShare");
        var seen = play.State();
        var code = seen.Maker.Code;
        Assert.Equal(code, seen.Clipboard);
        // Notes are shown with spaced letters, so the expected text goes through the same spacing
        // before it is compared.
        Assert.Equal(TextSpacing.Apply(Texts.CodeCopied, 1), seen.Note);

        var other = MakerOpen().Do("clipboard " + code + "; press MakerOpenCode; settle");
        var maker = other.State().Maker;
        Assert.Equal(2, maker.Spaces);
        Assert.Equal(1, maker.Index);
        Assert.Equal(seen.Maker.Grid, maker.Grid);
        Assert.Equal("Solvable in 3 moves", maker.Solver);
    }

    /// <summary>A code gone wrong the ways a pasted one does: one character changed, cut short, from a newer version, 10 MB long.</summary>
    private static string Spoilt(string how)
    {
        // Starts from a real code so that each case breaks one thing. The tampered case swaps the
        // last character but one for 'A', or for 'B' if it was 'A' already, so the result differs
        // whatever the code holds. Any name without an arm of its own, such as "huge", gets the
        // ten million characters.
        var code = SpaceCode.Encode(Tables.BuiltIn.Row(30));
        return how switch
        {
            "tampered" => code[..^2] + (code[^2] == 'A' ? 'B' : 'A') + code[^1],
            "cut" => code[..^3],
            "newer" => "GL2" + code[3..],
            _ => new string('A', 10_000_000),
        };
    }

    [Theory]
    [InlineData("tampered")]
    [InlineData("cut")]
    [InlineData("newer")]
    [InlineData("huge")]
    public void A_code_gone_wrong_says_one_sentence_and_changes_nothing(string how)
    {
        var bad = Spoilt(how);
        // A void is laid first so that the grid is not blank. A failed opening that replaced the
        // space with an empty one would otherwise go unnoticed.
        var play = MakerOpen().Do("press MakerTool 1; press MakerCell 11; settle");
        var before = play.State().Maker;
        play.Do("clipboard " + bad + "; press MakerOpenCode; settle");
        var seen = play.State();
        Assert.Equal(before.Spaces, seen.Maker.Spaces);
        Assert.Equal(before.Grid, seen.Maker.Grid);
        // Decoding the same text directly gives the expected sentence, so the note is compared
        // with the decoder's own reason and not with wording repeated here.
        Assert.False(SpaceCode.TryDecode(bad, out _, out var error));
        if (how == "newer") Assert.Equal(SpaceCode.NewerVersion, error);
        Assert.Equal(TextSpacing.Apply(error, 1), seen.Note);
        Assert.DoesNotContain('\n', seen.Note);
    }

    /// <summary>
    /// The second space is marked with a void on 11. After the confirmed delete no row holds a 'v',
    /// which proves that the selected space went and the blank first one stayed.
    /// </summary>
    [Fact]
    public void Delete_asks_first_keep_changes_nothing_and_delete_takes_the_space_away()
    {
        var play = MakerOpen().Do("press MakerNew; press MakerTool 1; press MakerCell 11; settle");
        Assert.Equal(2, play.State().Maker.Spaces);
        play.Do("press MakerDelete; settle");
        Assert.True(play.State().Maker.Question);
        play.Do("press MakerDeleteCancel; settle");
        Assert.False(play.State().Maker.Question);
        Assert.Equal(2, play.State().Maker.Spaces);
        play.Do("press MakerDelete; settle; press MakerDeleteConfirm; settle");
        var maker = play.State().Maker;
        Assert.False(maker.Question);
        Assert.Equal(1, maker.Spaces);
        Assert.Equal(0, maker.Index);
        Assert.DoesNotContain(maker.Grid, row => row.Contains('v'));
    }

    /// <summary>
    /// Two spaces are left behind, one finished and one just begun. The selected one must come back
    /// cell for cell, and the other is opened by its index to show that it was kept too.
    /// </summary>
    [Fact]
    public void The_spaces_and_the_draft_survive_the_menu_closing_and_opening()
    {
        var play = MakerOpen().Do(LevelThirty + "; press MakerNew; press MakerTool 1; press MakerCell 22; settle");
        var before = play.State().Maker;
        play.Do("press MenuClose; settle; press MenuPopup; settle; press LevelMenuPopup 3; settle");
        var after = play.State().Maker;
        Assert.Equal(before.Grid, after.Grid);
        Assert.Equal(2, after.Spaces);
        play.Do("press MakerSpace 0; settle");
        Assert.Equal("Solvable in 3 moves", play.State().Maker.Solver);
        Assert.Equal(0, play.State().Maker.Index);
    }

    /// <summary>
    /// Opening the menu at another window, here index 2, must not make the maker appear in the
    /// state or its JSON. Opening window 3 does.
    /// </summary>
    [Fact]
    public void The_state_line_has_no_maker_until_its_window_opens()
    {
        var play = Play.At(12).Do("press MenuPopup; settle; press LevelMenuPopup 2; settle");
        Assert.False(play.State().HasMaker);
        Assert.DoesNotContain("\"maker\"", play.State().Json);
        play.Do("press LevelMenuPopup 3; settle");
        Assert.True(play.State().HasMaker);
        Assert.Equal(3, play.State().Window);
    }

    [Fact]
    public void Coming_back_from_playing_opens_the_menu_at_the_maker_with_the_space_as_it_was()
    {
        var play = MakerOpen().Do(LevelThirty + "; press MakerTool 2; press MakerCell 44; settle; press MenuClose; settle");
        var before = play.State().Maker;
        Assert.False(play.State().Menu);
        // Called directly in place of a return from play. It has to open the menu, choose window 3
        // and keep the draft, the tool and the undo history.
        play.World.Controllers.Maker.ShowAgain();
        play.Settle();
        var seen = play.State();
        Assert.True(seen.Menu);
        Assert.Equal(3, seen.Window);
        Assert.Equal(before.Grid, seen.Maker.Grid);
        Assert.Equal("DarkMatter", seen.Maker.Tool);
        Assert.True(seen.Maker.Undo);
    }

    /// <summary>
    /// The same keys that undo in the maker act on the board when no menu is open. The first four
    /// characters of a solution step are two cells, tapped one after the other to make the move.
    /// </summary>
    [Fact]
    public void Ctrl_z_and_ctrl_y_on_the_board_are_the_games_own_undo_and_redo()
    {
        var play = Play.At(30);
        var start = play.State().Board;
        var step = Play.Steps(30)[0];
        play.Do($"tap {step[..2]}; tap {step.Substring(2, 2)}").Settle();
        var moved = play.State().Board;
        Assert.NotEqual(start, moved);
        play.Do("key CtrlZ").Settle();
        Assert.Equal(start, play.State().Board);
        play.Do("key CtrlY").Settle();
        Assert.Equal(moved, play.State().Board);
    }

    // ---- the controller alone ----

    [Fact]
    public void The_board_stays_between_one_and_six_on_each_side_and_the_cursor_on_it()
    {
        // Built without a window: the spaces are kept in memory and there is no view root, so the
        // limits can be checked on the draft and the cursor themselves.
        using var maker = new MakerController(new Scene(), MadeSpaces.InMemory(), new LiveSolver(), () => new RecordingDesktop(), _ => { },
            new MakerController.MakerViews(null, () => { }));
        maker.Open();
        for (int i = 0; i < 8; i++) maker.Resize(1, 1);
        Assert.Equal((6, 6), (maker.Draft.Rows, maker.Draft.Cols));
        maker.MoveCursor(9, 9);
        Assert.Equal(new Cell(6, 6), maker.Cursor);
        // Rows shrink from 6 and stop at 1 while the columns stay at 6. The cursor on (6, 6)
        // follows the shrinking edge to (1, 6).
        for (int i = 0; i < 8; i++) maker.Resize(-1, 0);
        Assert.Equal((1, 6), (maker.Draft.Rows, maker.Draft.Cols));
        Assert.Equal(new Cell(1, 6), maker.Cursor);
        // Each size the board took is an edit of its own; undoing them all gives back the blank 3 x 3.
        while (maker.CanUndo) maker.Undo();
        Assert.Equal(SpaceDraft.Blank(3, 3), maker.Draft);
        // The stored space is compared as well as the draft, because undo has to reach the strip's
        // own copy.
        Assert.Equal(SpaceDraft.Blank(3, 3).ToRow(1).Record[..2], maker.Spaces.All[0].Record[..2]);
    }
}
