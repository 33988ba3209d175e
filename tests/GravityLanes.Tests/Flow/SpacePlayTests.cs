/*
 * Plays spaces outside the level table by sending scripted presses to a real game and reading the
 * outcome from its state line, controllers and interface. Most tests start with Returning, which
 * gives the game a fresh in-memory store, then open a space through the menu or directly through
 * the Spaces controller. SolveSpace replays the hints of the row in play, so it needs a space
 * already open, and SpaceOf fails the test when the state line has none. Presses that open or
 * close something are generally followed by settle, so that the next press or check meets the
 * finished screen. The tests of codes run the script verb and the window launcher instead, with
 * string readers and writers for their input and output.
 */
using GravityLanes.App.Tools;
using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.solver;
using GravityLanes.Game.spaces;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Flow;

/// <summary>
/// Spaces outside the table played through the real game: the daily space and its streak, the endless
/// spaces, a shared code, and the progress of the table's levels left as it was.
/// </summary>
public class SpacePlayTests
{
    /// <summary>
    /// Dates in the streak test count from this day: one day and then two more on the clock give
    /// the stored 2026-12-27.
    /// </summary>
    private static readonly DateTime Christmas = new(2026, 12, 24, 9, 0, 0);

    /// <summary>A returning player's game on a clock the script moves, on level <paramref name="level"/> (stored as the highest unlocked).</summary>
    private static Play Returning(DateTime now, int level = 5)
    {
        var store = KeyValueStore.InMemory();
        // With RateUs at 1 the game counts as started before; at 0 the first start's story would
        // play ahead of the title card.
        store.SetInt(StoreKeys.RateUs, 1);
        store.SetInt(StoreKeys.LevelOpened, level);
        // The timer is stored as text in the store's own pattern and from the same moment the game
        // starts on, so the two clocks agree.
        store.SetString(StoreKeys.HintTimer, new LocalClock().Format(now, StoreKeys.HintTimerPattern));
        return Play.FirstStart(now, store);
    }

    /// <summary>The space in play solved from its own hint steps, placement by placement.</summary>
    private static void SolveSpace(Play play)
    {
        // Hints is a string of six-character groups: two for the magnet's place, two for where it
        // goes, and two this loop passes over. Twelve characters give i = 0 and i = 6, so two
        // placements; a tail shorter than six is ignored. The row is taken once, before the first
        // placement.
        var row = play.World.Controllers.Spaces.Row!;
        for (int i = 0; i + 6 <= row.Hints.Length; i += 6) play.Place(row.Hints.Substring(i, 2), row.Hints.Substring(i + 2, 2));
    }

    /// <summary>
    /// Throwing here gives a readable failure in place of a null reference further on.
    /// </summary>
    private static ScriptSpace SpaceOf(Play play) => play.State().State.Space ?? throw new Xunit.Sdk.XunitException("no space in the state line");

    /// <summary>
    /// Notes are compared without their spaces, so both the expected and the shown text have to
    /// pass through here.
    /// </summary>
    private static string Unspaced(string text) => text.Replace(" ", "", StringComparison.Ordinal);

    /// <summary>
    /// The first two numbers are one less than the board's sides: 3, 3, 2 reads back as the request
    /// 4x4/2 in the test of a code. The seed is fixed at 7, and Generate can return null, which
    /// these arguments are taken not to do.
    /// </summary>
    private static LevelRow SomeSpace() => SpaceMaker.Generate(new SpaceRequest(3, 3, 2), 7)!;

    [Fact]
    public void The_daily_space_of_a_date_is_the_same_in_two_runs_and_is_solved_within_its_budget()
    {
        var codes = new List<string>();
        foreach (var _ in new[] { 1, 2 })
        {
            // Each run has its own game and store, so equal codes can only come from the date and
            // not from something the first run saved.
            var play = Returning(Christmas).Do("press menu; settle; press LevelMenuPopup 0; settle; press DailySpace; settle");
            var space = SpaceOf(play);
            Assert.Equal("daily", space.Origin);
            Assert.False(play.State().Menu, "the menu stays over the daily space");
            codes.Add(space.Code);
            // The budget is read before solving, so the later check shows both that moves were
            // spent and that they did not run out.
            int budget = play.State().MovesLeft;
            SolveSpace(play);
            var solved = play.State();
            Assert.True(solved.Finished, "the daily space is not solved by its own steps");
            Assert.True(solved.MovesLeft >= 0 && solved.MovesLeft < budget);
            Assert.Equal(1, SpaceOf(play).Streak);
        }
        Assert.Equal(codes[0], codes[1]);
        // Two equal runs could still both be wrong, so the code is also compared with the daily
        // space made directly from the date.
        Assert.Equal(SpaceCode.Encode(SpaceMaker.Daily(DateOnly.FromDateTime(Christmas))), codes[0]);
    }

    [Fact]
    public void The_streak_counts_days_in_a_row_and_starts_again_after_a_missed_day()
    {
        var play = Returning(Christmas);
        int SolveToday()
        {
            play.Do("press menu; settle; press LevelMenuPopup 0; settle; press DailySpace; settle");
            SolveSpace(play);
            // The streak has to be read before next is pressed, since SpaceOf throws once the
            // space has left the state line.
            int streak = SpaceOf(play).Streak;
            play.Do("press next; settle");
            return streak;
        }
        Assert.Equal(1, SolveToday());
        // Solving the same day a second time leaves the streak at 1.
        Assert.Equal(1, SolveToday());
        play.Do("clock +1d");
        Assert.Equal(2, SolveToday());
        // The clock goes from the 25th to the 27th, so the 26th is missed. The streak must already
        // read 0 in the menu, before anything is solved, and the next solve makes it 1.
        play.Do("clock +2d; press menu; settle; press LevelMenuPopup 0; settle");
        Assert.Equal(0, play.World.Controllers.Spaces.StreakToday);
        Assert.Equal("0 days", play.World.Interface.DailyStreakText.Text);
        // SolveToday begins by pressing menu, so the menu opened for the check is closed first.
        play.Do("press MenuClose; settle");
        Assert.Equal(1, SolveToday());
        Assert.Equal("2026-12-27", play.Store.GetString(StoreKeys.DailyDate));
    }

    /// <summary>The streak's rule on its own: the stored last day and streak, the day solved, the streak after.</summary>
    [Theory]
    [InlineData(null, 0, "2026-03-02", 1)]
    [InlineData("2026-03-01", 4, "2026-03-02", 5)]
    [InlineData("2026-03-02", 4, "2026-03-02", 4)]
    [InlineData("2026-02-27", 4, "2026-03-02", 1)]
    [InlineData("2026-03-05", 4, "2026-03-02", 1)]
    [InlineData("not a day", 9, "2026-03-02", 1)]
    public void A_solved_day_moves_the_streak(string? last, int streak, string day, int expected)
    {
        var store = KeyValueStore.InMemory();
        // A null last day leaves the key out of the store altogether, as for a player who has
        // solved no daily space.
        if (last != null) store.SetString(StoreKeys.DailyDate, last);
        store.SetInt(StoreKeys.DailyStreak, streak);
        var streaks = new DailyStreak(store);
        var solved = DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture);
        streaks.Solved(solved);
        // A streak holds through the day after the last solve, because that day can still be
        // solved, and reads 0 from the second day. With 4 stored for 2026-03-01, solving
        // 2026-03-02 gives 5 on the 2nd and the 3rd, then 0 on the 4th. A stored day that is
        // unreadable or later than the solved one starts again at 1.
        Assert.Equal(expected, streaks.On(solved));
        Assert.Equal(expected, streaks.On(solved.AddDays(1)));
        Assert.Equal(0, streaks.On(solved.AddDays(2)));
    }

    [Fact]
    public void Another_endless_space_is_a_proven_one_of_the_chosen_size_and_the_way_on_brings_a_new_one()
    {
        var play = Returning(Christmas).Do("press menu; settle; press LevelMenuPopup 0; settle; press EndlessSpaces; settle");
        Assert.True(SpaceOf(play).Choosing);
        // From 4x4 at 2 placements to 3x5 at 3.
        play.Do("press EndlessRows -1; press EndlessColumns +1; press EndlessMoves +1; press AnotherSpace; settle");
        var space = SpaceOf(play);
        Assert.Equal("endless", space.Origin);
        Assert.Equal("3x5/3", space.Request);
        var row = play.World.Controllers.Spaces.Row!;
        // The request is only a label, so the size is also read from the row and from the board on
        // screen, and the solver must need exactly the 3 placements asked for.
        var level = Game.level.Level.From(row);
        Assert.Equal((3, 5), (level.Rows, level.Cols));
        Assert.Equal(3, Solver.Solve(row, 5).Moves);
        Assert.Equal((3, 5), (play.World.Board!.Rows, play.World.Board.Cols));

        SolveSpace(play);
        Assert.True(play.State().Finished);
        // After a solved endless space, next stays in endless play: the new space has another code
        // and is not yet finished.
        play.Do("press next; settle");
        var next = SpaceOf(play);
        Assert.Equal("endless", next.Origin);
        Assert.NotEqual(space.Code, next.Code);
        Assert.False(play.State().Finished);
    }

    [Fact]
    public void The_next_endless_space_made_ahead_is_dropped_when_the_request_changes()
    {
        var play = Returning(Christmas).Do("press menu; settle; press LevelMenuPopup 0; settle; press EndlessSpaces; settle; press AnotherSpace; settle");
        Assert.Equal("4x4/2", SpaceOf(play).Request);
        // The next 4x4 space is being made while this one plays; the player asks for 2x6 at one move instead.
        play.Do("press menu; settle; press LevelMenuPopup 0; settle; press EndlessSpaces; settle");
        // The presses start from the last request, 4x4 at 2: rows 4 - 2 = 2, columns 4 + 2 = 6,
        // placements 2 - 1 = 1.
        play.Do("press EndlessRows -1; press EndlessRows -1; press EndlessColumns +1; press EndlessColumns +1; press EndlessMoves -1; press AnotherSpace; settle");
        var space = SpaceOf(play);
        Assert.Equal("2x6/1", space.Request);
        // Checking the row as well as the label catches a leftover 4x4 space played under the new
        // request.
        var row = play.World.Controllers.Spaces.Row!;
        var level = Game.level.Level.From(row);
        Assert.Equal((2, 6), (level.Rows, level.Cols));
        Assert.Equal(1, Solver.Solve(row, 5).Moves);
    }

    [Theory]
    [InlineData("press DailySpace", "daily")]
    [InlineData("press EndlessSpaces; press AnotherSpace", "endless")]
    [InlineData("press EndlessSpaces; press EndlessRows -1; press EndlessRows -1; press EndlessRows -1; press EndlessColumns -1; press EndlessColumns -1; press EndlessColumns -1; press AnotherSpace", null)]
    public void A_note_says_a_space_is_being_found_until_it_comes(string ask, string? origin)
    {
        var play = Returning(Christmas, level: 12).Do("press menu; settle; press LevelMenuPopup 0; settle");
        var spaces = play.World.Controllers.Spaces;
        var ui = play.World.Interface;
        // Both events write to one list, with the note's text as it stood at that moment, so the
        // list fixes their order as well as the wording. The handlers must be attached before the
        // space is asked for, or the first entry would be lost.
        var seen = new List<string>();
        spaces.Finding += finding => seen.Add($"{finding}:{Unspaced(ui.NoteText)}");
        spaces.Started += _ => seen.Add("started:" + Unspaced(ui.NoteText));
        play.Do(ask).Settle();
        var finding = Unspaced(Texts.FindingSpace);
        if (origin == null)
        {
            // Nothing fits a 1 x 1 board: the note says so in place of the one that was waiting.
            Assert.Equal(new[] { "True:" + finding, "False:" }, seen);
            Assert.Equal(Unspaced(Texts.NoSpaceFound), Unspaced(play.State().State.Note));
            return;
        }
        // The waiting note is already gone when Finding reports false, and only then does the
        // space start.
        Assert.Equal(new[] { "True:" + finding, "False:", "started:" }, seen);
        Assert.Equal(origin, SpaceOf(play).Origin);
        Assert.Equal("", play.State().State.Note);
    }

    [Fact]
    public void An_endless_request_no_space_fits_says_so_and_plays_nothing()
    {
        var play = Returning(Christmas, level: 12).Do("press menu; settle; press LevelMenuPopup 0; settle; press EndlessSpaces");
        // Three rounds already bring 4x4 down to 1x1; the other two keep pressing past it while
        // the placements asked for go up.
        for (int i = 0; i < 5; i++) play.Do("press EndlessRows -1; press EndlessColumns -1; press EndlessMoves +1");
        play.Do("press AnotherSpace; settle");
        var seen = play.State();
        Assert.Equal(Unspaced(Texts.NoSpaceFound), Unspaced(seen.State.Note));
        // The player's table level is still the one in play after the failed request.
        Assert.Equal(12, seen.Level);
        Assert.False(play.World.Controllers.Spaces.Playing);
    }

    [Fact]
    public void A_kept_space_joins_the_made_spaces_once_and_share_copies_its_code()
    {
        var play = Returning(Christmas).Do("press menu; settle; press LevelMenuPopup 0; settle; press EndlessSpaces; press AnotherSpace; settle");
        var spaces = play.World.Controllers.Spaces;
        // The second press must neither add the space again nor change the note.
        play.Do("press SpaceKeep; press SpaceKeep; settle");
        Assert.Equal(new[] { spaces.Row! }, play.World.MadeSpaces.All);
        Assert.Equal(Unspaced(Texts.SpaceKept), Unspaced(play.State().State.Note));
        play.Do("press SpaceShare");
        var seen = play.State().State;
        Assert.Equal(spaces.Code, seen.Clipboard);
        Assert.Equal(Unspaced(Texts.CodeCopied), Unspaced(seen.Note));
        // The copied text has to decode to the very space in play, not merely match the
        // controller's code.
        Assert.True(SpaceCode.TryDecode(seen.Clipboard!, out var back, out _) && back == spaces.Row);
    }

    [Fact]
    public void Play_script_on_a_code_opens_the_board_of_the_codes_row()
    {
        var row = SomeSpace();
        var code = SpaceCode.Encode(row);
        var stdout = new StringWriter();
        int exit = PlayScriptVerb.Run(["--space", code], Tables.BuiltIn, new StringReader("settle\nstate\n"), stdout, new StringWriter());
        Assert.Equal(0, exit);
        // The script's output may hold other lines, so the state is taken from the last one that
        // opens with a brace.
        var seen = ScriptState.Read(stdout.ToString().Split('\n').Last(l => l.StartsWith('{')));
        // Features is copied from the state under test, so this comparison says nothing about it;
        // the other values are checked.
        Assert.Equal(new ScriptSpace("code", code, row.ToString(), 0, false, "4x4/2", seen.Space!.Features), seen.Space);

        // A second game opens the same row directly, giving the board that the code's board must
        // equal.
        var built = Play.At(3);
        built.World.Open(row, 0);
        built.Settle();
        Assert.Equal(built.State().State.Board, seen.Board);
    }

    public static TheoryData<string> RefusedCodes()
    {
        var code = SpaceCode.Encode(SomeSpace());
        // The last character is swapped for one that surely differs: a 2 becomes 3, anything else
        // becomes 2. The other cases are a code cut in half and plain text that was never a code.
        char last = code[^1];
        return new TheoryData<string> { code[..^1] + (last == '2' ? '3' : '2'), code[..(code.Length / 2)], "hello" };
    }

    [Theory]
    [MemberData(nameof(RefusedCodes))]
    public void A_code_that_does_not_read_is_refused_with_one_line_and_nothing_starts(string code)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(1, PlayScriptVerb.Run(["--space", code], Tables.BuiltIn, new StringReader("state\n"), stdout, stderr));
        // The script asks for a state line, so empty output shows that it was not run.
        Assert.Equal("", stdout.ToString());
        Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));

        bool opened = false;
        var windowErr = new StringWriter();
        // The last argument stands in for opening the window and only notes that it was called.
        int exit = App.Window.Launcher.Run(["--space", code], Tables.BuiltIn, new StringWriter(), windowErr, () => null, (_, _) => { opened = true; return 0; });
        Assert.Equal(1, exit);
        Assert.False(opened, "a window opened on a refused code");
        Assert.Single(windowErr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_window_on_a_code_opens_with_the_codes_space()
    {
        var row = SomeSpace();
        // The callback keeps the options it is handed, so the test can see the space without a
        // real window.
        App.Window.WindowOptions? given = null;
        int exit = App.Window.Launcher.Run(["--space", SpaceCode.Encode(row)], Tables.BuiltIn, new StringWriter(), new StringWriter(), () => null,
            (options, _) => { given = options; return 0; });
        Assert.Equal(0, exit);
        Assert.Equal(row, given?.Space);
    }

    /// <summary>Everything the table's levels keep, as the state line shows it.</summary>
    private static string Kept(Play play)
    {
        // Joins the stored keys, achievements, score, notifications and the level to open into one
        // text, so two snapshots differ if any of these changed.
        var s = play.State().State;
        return string.Join("|", s.Store.Select(kv => $"{kv.Key}={kv.Value}")) + $"|{string.Join(",", s.Achievements)}|{s.Score}|"
            + string.Join(",", s.Notifications.Select(n => n.Id + "@" + n.Due)) + "|" + play.World.Controllers.Levels.StoredLevelToOpen();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void A_solved_space_changes_no_progress(int opened)
    {
        var play = opened == 0 ? Play.FirstStart(Christmas) : Returning(Christmas, opened);
        // For the case of 0 the key is removed, so there is no stored level at all. This comes
        // before the snapshot, or the removal itself would show as a change.
        if (opened == 0) play.Store.DeleteKey(StoreKeys.LevelOpened);
        string before = Kept(play);
        var row = SomeSpace();
        var solved = new List<(SpaceOrigin, LevelRow)>();
        play.World.Controllers.Spaces.Solved += (origin, r) => solved.Add((origin, r));
        play.World.Controllers.Spaces.Play(row, SpaceOrigin.Code);
        play.Settle();
        SolveSpace(play);
        Assert.True(play.State().Finished);
        Assert.Equal(new[] { (SpaceOrigin.Code, row) }, solved);
        Assert.Equal(before, Kept(play));
        Assert.Equal(Texts.Spread(Texts.SpaceSolved), play.State().Banner);
        play.Do("press next; settle");
        // Compared a second time because leaving the space is another moment at which progress
        // could be written.
        Assert.Equal(before, Kept(play));
        Assert.False(play.World.Controllers.Spaces.Playing);
    }

    [Theory]
    [InlineData("press SpaceBack")]
    [InlineData("key Escape")]
    public void Back_leaves_the_space_for_the_stored_table_level(string back)
    {
        var play = Returning(Christmas, level: 9);
        play.Do("press menu; settle; press LevelMenuPopup 0; settle; scroll 600; settle; press PlayLevel; settle");
        // Level reads 0 while a space is in play, so the later check that this is not 0 shows a
        // table level was open beforehand. Going back is measured against the stored level 9, not
        // against this one.
        int from = play.State().Level;
        var left = new List<SpaceOrigin>();
        play.World.Controllers.Spaces.Left += left.Add;
        play.World.Controllers.Spaces.Play(SomeSpace(), SpaceOrigin.Made);
        play.Settle();
        Assert.Equal(Texts.MadeLabel, play.World.Interface.LevelNumber.Text);
        Assert.Equal(0, play.State().Level);
        play.Do(back + "; settle");
        var seen = play.State();
        Assert.Equal(9, seen.Level);
        Assert.Equal(Texts.LevelLabel(9), play.World.Interface.LevelNumber.Text);
        Assert.Equal(new[] { SpaceOrigin.Made }, left);
        Assert.Null(seen.State.Space);
        Assert.NotEqual(0, from);
    }

    [Fact]
    public void A_hint_on_a_space_rebuilds_the_same_space_and_walks_its_steps()
    {
        var play = Returning(Christmas).Do("clock +23h");
        var row = SomeSpace();
        play.World.Controllers.Spaces.Play(row, SpaceOrigin.Code);
        play.Settle();
        // The hint is granted by answering the reward callback with true, after which the board is
        // built again. Level 0 and the unchanged row show that the space was rebuilt and not a
        // table level.
        play.Do("press hint; settle; press onRewardedCallback true; settle");
        var seen = play.State();
        Assert.True(seen.HintMode, "the hint did not walk the space's steps");
        Assert.Equal(0, seen.Level);
        Assert.Equal(row, play.World.Controllers.Spaces.Row);
        // The first four characters of the hints are the source and destination of the first
        // placement.
        Assert.Equal(row.Hints[..4], seen.HintSource + seen.HintDest);
    }
}
