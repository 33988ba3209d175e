/*
 * Checks the committed level table, the checker that guards it and the mark that lets it be read
 * without a new check. Each test parses the embedded text into rows and hands them, whole or one
 * at a time, to the table checks, the solver proof, the replay or the simulator. The fault tests
 * go the other way: they break one thing in a freshly parsed table and expect a finding from the
 * matching check. The mark tests work on the text itself, since the mark belongs to its exact
 * characters.
 */
using GravityLanes.App.Tools.Harness;
using GravityLanes.App.Tools.Levels;
using GravityLanes.Game.level;
using GravityLanes.Game.solver;
using GravityLanes.Game.spaces;
using GravityLanes.Game.turn;

namespace GravityLanes.Tests.Levels;

/// <summary>The committed level table against everything it must satisfy, and the checks against broken tables.</summary>
public class LevelTableTests
{
    /// <summary>
    /// Read once and shared, which is fine because a string can't change. The rows are parsed anew
    /// for each caller instead.
    /// </summary>
    private static readonly string Text = LevelTableFile.ReadEmbedded("levels.txt");

    /// <summary>
    /// Parses the shared text on every call, so a test may overwrite entries without spoiling
    /// another test. The array is zero-based while levels start at 1, hence the level - 1 at its
    /// callers. A line that doesn't parse fails here, before any later assertion can mislead.
    /// </summary>
    private static LevelRow?[] Rows()
    {
        var findings = new List<Finding>();
        var rows = LevelTableCheck.Read(Text, findings);
        Assert.Empty(findings);
        return rows;
    }

    /// <summary>
    /// Covers all rows but leaves out the costly solver proof, which the sample below runs on
    /// selected levels. At most twenty findings go into the failure message, to keep it readable.
    /// </summary>
    [Fact]
    public void The_committed_table_passes_every_check_but_the_proof()
    {
        var findings = LevelTableCheck.Table(Rows());
        Assert.True(findings.Count == 0, string.Join("\n", findings.Take(20)));
    }

    /// <summary>
    /// Yields 88 multiples of ten plus four picked levels, 92 in all. The known exception 877 is
    /// not among them; it would fail the test, because it can be solved below its budget.
    /// </summary>
    public static TheoryData<int> Sample()
    {
        var data = new TheoryData<int>();
        for (int level = 10; level <= 880; level += 10) data.Add(level);
        data.Add(7); data.Add(17); data.Add(881); data.Add(882);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sample))]
    public void A_sample_of_levels_needs_exactly_its_budget(int level)
    {
        // The proof has two halves: the stored hint steps must solve the level within its budget,
        // and the search must find nothing shorter. Shorter is negative when nothing was found,
        // otherwise it is the smaller number of placements.
        var proof = LevelTableCheck.Prove(Rows()[level - 1]!, level);
        Assert.True(proof.HintsSolve, $"level {level}: the hint steps do not solve it in its budget");
        Assert.True(proof.Shorter < 0, $"level {level}: solved in {proof.Shorter}, below its budget");
    }

    [Theory]
    [InlineData(100)]
    [InlineData(433)]
    [InlineData(757)]
    [InlineData(881)]
    [InlineData(882)]
    public void Hint_steps_played_on_the_real_board_finish_the_level_on_the_last_step_only(int level)
    {
        var row = Rows()[level - 1]!;
        // A hint step is six characters long, and the simulator takes only the first four of each,
        // joined without separators. A step "3332Re" is passed on as "3332".
        var tokens = string.Concat(LevelFormat.SplitHints(row.Hints).Select(s => s[..4]));
        var steps = Simulator.RunCase(Tables.BuiltIn, row + "\t" + tokens, false).Split(" | ");
        // The simulator's answer has one part per placement, so the number of parts must equal the
        // budget held in character 6 of the record. A part ending in " *" reports a finished
        // level, which only the last may do.
        Assert.Equal(LevelFormat.IntParseAlph(row.Record[6]), steps.Length);
        Assert.EndsWith(" *", steps[^1]);
        Assert.All(steps[..^1], s => Assert.False(s.EndsWith(" *"), $"level {level} is finished before its last hint step: {s}"));
    }

    [Fact]
    public void The_given_row_877_is_a_known_exception_because_it_needs_only_three_moves()
    {
        // The row comes from the given rows, not from the committed text, so the exception is
        // shown to hold for the given data itself. The proof reports 3 because a three-placement
        // solution exists below the budget.
        var proof = LevelTableCheck.Prove(TellingRows.Row(877), 877);
        Assert.True(proof.HintsSolve);
        Assert.Equal(3, proof.Shorter);
        Assert.Contains(877, LevelTableCheck.KnownExceptions);
    }

    [Fact]
    public void A_proof_that_reaches_its_budget_is_no_proof()
    {
        // Level 190 takes five placements; the proof searches four, one position short of what it stores.
        long stored = Solver.Solve(TellingRows.Row(190), 4).States;
        // The limit is one less than the number of positions a complete search stores, so the
        // search has to stop just before its end. An unfinished search can't rule out a shorter
        // solution, so Holds must be false although the hint steps still solve the level. The last
        // assertion repeats the proof with the default limit to show that only the limit made it
        // fail.
        var proof = LevelTableCheck.Prove(TellingRows.Row(190), 190, positions: stored - 1);
        Assert.False(proof.Holds);
        Assert.True(proof.HintsSolve);
        Assert.Equal($"the proof gave up after {stored - 1:N0} positions (its budget), with nothing shorter than 4 placements found", proof.Problem);
        Assert.True(LevelTableCheck.Prove(TellingRows.Row(190), 190).Holds);
    }

    [Fact]
    public void A_hint_that_ends_off_the_rings_fails_the_proof()
    {
        var row = Rows()[99]!;
        var steps = LevelFormat.SplitHints(row.Hints);
        // Undo the last step's effect by sending the magnet somewhere else: the level is then left unsolved.
        var last = steps[^1];
        // Characters 2 and 3 of a step are its destination. Of the 36 cell codes this takes the
        // first that lies on this board, differs from the old destination and makes the replay
        // fail. The replay test matters because another cell might solve the level as well.
        var other = Enumerable.Range(0, 36).Select(LevelReplay.Code)
            .First(c => LevelFormat.IsCodeOn(c, row.Record[0] - '0', row.Record[1] - '0') && c != last[2..4]
                && !LevelReplay.SolvesExactly(row, steps.Take(steps.Count - 1).Append(last[..2] + c + last[4..]).ToList()));
        // The number of steps stays the same, so the proof has to notice the wrong destination and
        // not a missing step.
        var broken = row with { Hints = string.Concat(steps.Take(steps.Count - 1)) + last[..2] + other + last[4..] };
        Assert.False(LevelTableCheck.Prove(broken, 100).Holds);
    }

    /// <summary>Breaks one thing in the committed table and names the check that must catch it.</summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "planet on void", LevelTableCheck.Invariants },
        { "hint steps short of the budget", LevelTableCheck.Invariants },
        { "rings not matching pieces", LevelTableCheck.Format },
        { "repel before level 11", LevelTableCheck.Firsts },
        { "given row changed", LevelTableCheck.Telling },
        { "tutorial hand not the first step", LevelTableCheck.Tutorial },
        { "too few levels with void", LevelTableCheck.Usage },
        { "a board size unused", LevelTableCheck.SizesCheck },
        { "magnet on a sphere", LevelTableCheck.Invariants },
        { "secret level without full budget", LevelTableCheck.Secrets },
        { "a level repeated as its mirror image", LevelTableCheck.Repeats },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_kind_of_fault_is_caught_by_its_check(string fault, string check)
    {
        // A private copy for this case, which the two helpers below read and write by level
        // number. Breaking it leaves the other cases untouched.
        var rows = Rows();
        LevelRow Get(int level) => rows[level - 1]!;
        void Set(int level, LevelRow row) => rows[level - 1] = row;
        switch (fault)
        {
            case "planet on void":
                {
                    // Adds the cell of the level's first planet to its voids, so that one cell is
                    // in both lists.
                    var r = Get(300);
                    var planet = LevelFormat.SplitCodes(r.Planets)[0];
                    Set(300, r with { Voids = r.Voids + planet });
                    break;
                }
            case "hint steps short of the budget":
                // Six characters are exactly one hint step, so the first step goes while the
                // budget stays as it was.
                Set(400, Get(400) with { Hints = Get(400).Hints[6..] });
                break;
            case "rings not matching pieces":
                // Two characters are one cell code, so the level loses exactly one ring.
                Set(500, Get(500) with { Rings = Get(500).Rings[2..] });
                break;
            case "repel before level 11":
                // A small 3x3 level whose field 5, the repels, holds cell 33. Placed at level 8,
                // it brings in a repel magnet before level 11.
                Set(8, LevelRow.Parse("33210110000|1232||22||33|3332Re||||||||"));
                break;
            case "given row changed":
                Set(21, Get(21) with { Voids = "" });
                break;
            case "tutorial hand not the first step":
                {
                    var steps = LevelFormat.SplitHints(Get(7).Hints);
                    // Puts the second step in front, so the level no longer opens with the step it
                    // opened with before.
                    Set(7, Get(7) with { Hints = steps[1] + steps[0] });
                    break;
                }
            case "too few levels with void":
                // Clears the voids of up to 120 levels; n counts only the levels really changed.
                // Given rows are skipped, so the fault stays one of usage and doesn't also alter
                // them.
                for (int level = 71, n = 0; level <= 880 && n < 120; level++)
                    if (!TellingRows.IsTelling(level) && Get(level).Voids.Length > 0) { Set(level, Get(level) with { Voids = "" }); n++; }
                break;
            case "a board size unused":
                {
                    // The first two characters of the record are the board size. Sizes used by a
                    // given row are left out, and the rarest of the rest is taken so that few
                    // levels need replacing.
                    var once = rows.GroupBy(r => r!.Record[..2]).Where(g => !g.Any(r => TellingRows.Lines.Values.Any(l => l.StartsWith(r!.Record[..2]))))
                        .OrderBy(g => g.Count()).First();
                    // The filter reads the rows while the loop overwrites them. That works because
                    // each level is tested just before its own replacement.
                    foreach (var level in Enumerable.Range(1, 882).Where(l => rows[l - 1]!.Record[..2] == once.Key))
                        Set(level, LevelRow.Parse("33210110000|1232||22||33|3332Re||||||||"));
                    break;
                }
            case "magnet on a sphere":
                {
                    // Searches levels 71 to 870 for one that has spheres and isn't a given row.
                    int level = Enumerable.Range(71, 800).First(l => Get(l).Spheres.Length > 0 && !TellingRows.IsTelling(l));
                    var r = Get(level);
                    var sphere = r.Spheres[..2];
                    var magnets = new[] { r.Attracts, r.Repels, r.DiagAttracts, r.DiagRepels, r.PowerAttracts, r.PowerRepels };
                    int kind = Array.FindIndex(magnets, m => m.Length > 0);
                    var moved = sphere + magnets[kind][2..];
                    var fields = r.Fields;
                    // Gives the field number for each entry of the magnets array above, in the
                    // same order. The two must stay aligned, or the moved magnet would be written
                    // into another kind's field.
                    int[] index = { 4, 5, 11, 12, 13, 14 };
                    var blocked = LevelFormat.SplitCodes(r.Planets).Contains(sphere);
                    fields[index[kind]] = moved;
                    // If a planet already stands on the sphere, it takes the magnet's old cell.
                    // Otherwise two pieces would share a cell, which is a different fault from the
                    // one meant here.
                    if (blocked) fields[3] = string.Concat(LevelFormat.SplitCodes(r.Planets).Select(c => c == sphere ? magnets[kind][..2] : c));
                    Set(level, LevelRow.FromFields(fields));
                    break;
                }
            case "a level repeated as its mirror image":
                {
                    // Level 400 flipped top to bottom stands in for level 401.
                    var r = Get(400);
                    int height = r.Record[0] - '0';
                    // The first digit of a code is the row and is mirrored, the second is kept. On
                    // a board of height 3, "12" becomes "32", because 3 + 1 - 1 = 3.
                    string Flip(string list) => string.Concat(LevelFormat.SplitCodes(list).Select(c => $"{height + 1 - (c[0] - '0')}{c[1]}"));
                    var f = r.Fields;
                    // Field 0 is the record, not a list of cells. Field 6 holds the hint steps,
                    // which aren't plain cell codes, and field 9 is handled separately below.
                    for (int k = 1; k < LevelRow.FieldCount; k++)
                        if (k is not 6 and not 9) f[k] = Flip(f[k]);
                    var sw = LevelFormat.SplitCodes(r.Spheres);
                    // In the spheres only the entries at even positions are cells to mirror; those
                    // at odd positions are copied unchanged.
                    f[9] = string.Concat(sw.Select((c, i) => i % 2 == 0 ? Flip(c) : c));
                    Set(401, LevelRow.FromFields(f));
                    break;
                }
            case "secret level without full budget":
                {
                    var r = Get(881);
                    // The budget and the hint steps go down together by one step, so the fault
                    // lies in the lowered budget and not in a mismatch between the two.
                    var record = r.Record[..6] + "4" + r.Record[7..];
                    Set(881, r with { Record = record, Hints = r.Hints[6..] });
                    break;
                }
        }
        // One fault may set off several checks, so the test asks only that the named check is
        // among the findings.
        var findings = LevelTableCheck.Table(rows);
        Assert.Contains(findings, f => f.Check == check);
    }
}

public class ProvenMarkTests
{
    [Fact]
    public void The_built_in_table_carries_the_mark_of_its_proof_so_starts_read_it_without_checking_it_again()
    {
        var text = LevelTableFile.ReadEmbedded("levels.txt");
        Assert.True(LevelTableFile.IsProven(text),
            "levels.txt changed since it was last proven: run `levels verify --record` to mark it (starts check an unmarked table in full)");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40_000)]
    public void Any_change_to_the_text_loses_the_mark(int at)
    {
        var text = LevelTableFile.ReadEmbedded("levels.txt");
        // Replaces one character and keeps the length. A '1' becomes '2' and anything else becomes
        // '1', so the text really differs whatever stands at that position.
        var changed = text[..at] + (text[at] == '1' ? '2' : '1') + text[(at + 1)..];
        Assert.False(LevelTableFile.IsProven(changed));
        Assert.NotEqual(LevelTableFile.Mark(text), LevelTableFile.Mark(changed));
    }

    [Fact]
    public void A_proven_table_split_into_fields_fills_the_same_lists_as_the_checked_reading()
    {
        var text = LevelTableFile.ReadEmbedded("levels.txt");
        var split = LevelTableFile.SplitLevels(text, "levels.txt");
        var checkedRows = LevelTableFile.ReadLevels(text, "levels.txt");
        // The checked reading may leave a row null; the split gives such a level 15 empty fields,
        // so that is what is expected in its place.
        for (int i = 0; i < split.Length; i++)
            Assert.Equal(checkedRows[i]?.Fields ?? Enumerable.Repeat("", LevelRow.FieldCount).ToArray(), split[i]);
        // Doubling each bar turns the 14 separators of a line into 28, which makes 29 fields. The
        // split must still count fields, and it stops at the first line.
        var e = Assert.Throws<LevelTableException>(() => LevelTableFile.SplitLevels(text.Replace("|", "||"), "levels.txt"));
        Assert.StartsWith("levels.txt:1 (level 1): expected 15 fields", e.Message);
    }
}
