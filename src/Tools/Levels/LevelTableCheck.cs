/*
 * Checks a level table in three stages. Read turns the text into one slot per level, with null
 * where no row could be read; Table applies the rules that need no solver search; Prove takes a
 * single level to the solver. Problems come back as Finding values instead of exceptions, so one
 * run can report many of them, and the later checks pass over null rows because Read has already
 * accounted for them. A row's index is its level number minus one throughout. The class keeps no
 * mutable state of its own, and the verify verb relies on that when it runs Prove on many levels
 * at once.
 */
using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Game.solver;
using GravityLanes.Game.spaces;

namespace GravityLanes.App.Tools.Levels;

/// <summary>One problem found in the table; level 0 means the table as a whole.</summary>
public sealed record Finding(string Check, int Level, string Problem)
{
    /// <summary>
    /// Level 0 drops the level part, so a table-wide problem prints as "format: expected ..." and
    /// one on level 7 as "format: level 7: ...".
    /// </summary>
    public override string ToString() => Level > 0 ? $"{Check}: level {Level}: {Problem}" : $"{Check}: {Problem}";
}

/// <summary>
/// The outcome of proving one level: its hints solve it in its budget and nothing shorter does.
/// <paramref name="Problem"/>: why there is no proof at all (the board cannot be searched, or the search gave up).
/// </summary>
public sealed record Proof(int Level, int Budget, bool HintsSolve, int Shorter, long States, double Milliseconds, string? Problem = null)
{
    /// <summary>
    /// Shorter is -1 when the search found nothing shorter and 0 when the board is solved before
    /// any move, so the test is for a negative number, not for zero. A Problem means nothing was
    /// proved, whatever the other values say.
    /// </summary>
    public bool Holds => Problem == null && HintsSolve && Shorter < 0;
}

/// <summary>
/// Everything the level table must satisfy: the shapes and invariants of every row, the given rows, where
/// features first appear, what the tutorial levels show, how often each optional list is used, and the
/// solver's proof that each level needs exactly its budget.
/// </summary>
public static class LevelTableCheck
{
    /// <summary>
    /// These names are also keys: the verify summary groups findings by comparing Finding.Check
    /// with them.
    /// </summary>
    public const string Format = "format", Invariants = "invariants", Telling = "given rows", Firsts = "features first",
        Tutorial = "tutorial", Usage = "list usage", SizesCheck = "board sizes", Repeats = "repeats", Secrets = "secret levels", Proofs = "proof";

    /// <summary>
    /// The verify summary prints one row per entry, in this order. A finding whose check name is
    /// missing here would still be listed and fail the run, but no row would count it.
    /// </summary>
    public static readonly string[] Checks = { Format, Invariants, Telling, Firsts, Tutorial, Usage, SizesCheck, Repeats, Secrets, Proofs };

    /// <summary>
    /// Positions one proof (or grade) may store: the largest proof of the committed table stores 563 and
    /// the largest grade about 198,500. The proofs run side by side on every core, so each keeps to about
    /// 80 MB (a grade's search, which stores more with each position, to about 250 MB).
    /// </summary>
    public const long ProofBudget = 1_000_000;

    /// <summary>Given rows that do not stand the proof; they are kept as given.</summary>
    public static readonly IReadOnlySet<int> KnownExceptions = new HashSet<int> { 877 };

    /// <summary>Reads a table text into rows; a line that does not read is a format finding and a null row.</summary>
    public static LevelRow?[] Read(string text, List<Finding> findings)
    {
        // Windows line ends are reduced first; otherwise each line would keep a trailing carriage
        // return and reach the row parser with it.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        // A text that ends in a newline splits into one extra empty string, which is not a level.
        // Just one is dropped, so a further blank line at the end still counts as a line.
        if (lines.Length > 0 && lines[^1].Length == 0) lines = lines[..^1];
        if (lines.Length != LevelTable.LevelCount)
            findings.Add(new Finding(Format, 0, $"expected {LevelTable.LevelCount} lines, found {lines.Length}"));
        // The array has the full level count whatever the text holds, so later checks can index a
        // fixed level such as rows[881]. Levels beyond a short text stay null under the single
        // line-count finding, and surplus lines are not parsed.
        var rows = new LevelRow?[LevelTable.LevelCount];
        for (int i = 0; i < Math.Min(lines.Length, rows.Length); i++)
        {
            if (lines[i].Length == 0) { findings.Add(new Finding(Format, i + 1, "the line is empty")); continue; }
            rows[i] = LevelRow.TryParse(lines[i], out var error);
            if (rows[i] == null) findings.Add(new Finding(Format, i + 1, error));
        }
        return rows;
    }

    /// <summary>All checks but the proof.</summary>
    public static List<Finding> Table(IReadOnlyList<LevelRow?> rows)
    {
        var f = new List<Finding>();
        for (int i = 0; i < rows.Count; i++)
            if (rows[i] != null) f.AddRange(Row(rows[i]!, i + 1));
        // Compares the row's text form with the expected line, character for character. A null row
        // gives null here, which differs from the line, so an unreadable given row is reported
        // under this check as well as by Read.
        foreach (var (level, line) in TellingRows.Lines)
            if (rows[level - 1]?.ToString() != line)
                f.Add(new Finding(Telling, level, $"expected \"{line}\", found \"{rows[level - 1]}\""));
        f.AddRange(FeatureFirsts(rows));
        f.AddRange(TutorialLevels(rows));
        f.AddRange(UsageAndSizes(rows));
        f.AddRange(Repeated(rows));
        f.AddRange(SecretLevels(rows));
        return f;
    }

    private static List<string> C(string list) => LevelFormat.SplitCodes(list);

    /// <summary>The invariants of one row.</summary>
    public static IEnumerable<Finding> Row(LevelRow row, int level)
    {
        // Row is an iterator: nothing below runs until the caller enumerates it, as AddRange does
        // in Table.
        Finding Bad(string problem) => new(Invariants, level, problem);
        var shape = LevelFormat.Check(row);
        // The checks below index fixed positions of the record and split lists into cell codes, so
        // a row of the wrong shape stops here with one format finding.
        if (shape != null) { yield return new Finding(Format, level, shape); yield break; }
        var rec = row.Record;
        // Board sides are single decimal digits, unlike the counts after them, which go through
        // IntParseAlph.
        int rows = rec[0] - '0', cols = rec[1] - '0';
        int rings = LevelFormat.IntParseAlph(rec[2]), planets = LevelFormat.IntParseAlph(rec[3]);
        int budget = LevelFormat.IntParseAlph(rec[6]);
        // The six magnet counts sit on both sides of position 6, which holds the budget; that is
        // why 6 is left out of the sum.
        int magnets = new[] { 4, 5, 7, 8, 9, 10 }.Sum(p => LevelFormat.IntParseAlph(rec[p]));
        if (!LevelPlanner.Sizes.Contains((rows, cols))) yield return Bad($"a {rows}x{cols} board is not one of the 31 sizes");
        if (budget is < 1 or > 5) yield return Bad($"budget {budget} is outside 1-5");
        if (LevelFormat.SplitHints(row.Hints).Count != budget) yield return Bad($"{LevelFormat.SplitHints(row.Hints).Count} hint steps for a budget of {budget}");
        // Each planet and each magnet needs a ring of its own: 3 planets and 2 magnets call for
        // exactly 5 rings.
        if (rings != planets + magnets) yield return Bad($"{rings} rings for {planets} planets and {magnets} magnets");
        if (rings is < 1 or > 10) yield return Bad($"{rings} rings is outside 1-10");
        if (planets is < 0 or > 8) yield return Bad($"{planets} planets is outside 0-8");
        if (magnets is < 1 or > 4) yield return Bad($"{magnets} magnets is outside 1-4");
        var worms = C(row.WormHoles);
        // Worm hole cells are listed in pairs, two to a tunnel, so 8 codes make 4 tunnels, the
        // most allowed.
        if (worms.Count / 2 > 4) yield return Bad($"{worms.Count / 2} tunnels, at most 4");
        var sw = C(row.Spheres);
        // The sphere list alternates a cell code with a second entry, so the cells are at the even
        // positions. Taking the whole list would treat the second entries as cells in the overlap
        // checks below.
        var sphereCells = sw.Where((_, i) => i % 2 == 0).ToList();
        if (sphereCells.Count > 2) yield return Bad($"{sphereCells.Count} spheres, at most 2");

        var pieces = new[] { row.Planets, row.Attracts, row.Repels, row.DiagAttracts, row.DiagRepels, row.PowerAttracts, row.PowerRepels }.SelectMany(C).ToList();
        // Planets and all six magnet lists are pooled, so a clash is found across kinds too.
        // Grouping gives one finding per cell, even when three pieces share it.
        foreach (var g in pieces.GroupBy(c => c).Where(g => g.Count() > 1)) yield return Bad($"two pieces start on {g.Key}");
        var ringCells = C(row.Rings);
        foreach (var g in ringCells.GroupBy(c => c).Where(g => g.Count() > 1)) yield return Bad($"two rings on {g.Key}");
        var special = new (string Name, List<string> Cells)[]
            { ("worm hole", worms), ("antimatter", C(row.Antimatter)), ("sphere", sphereCells) };
        for (int a = 0; a < special.Length; a++)
        {
            foreach (var g in special[a].Cells.GroupBy(c => c).Where(g => g.Count() > 1)) yield return Bad($"two {special[a].Name} cells on {g.Key}");
            // Starting at a + 1 compares each pair of lists once: worm hole with antimatter, worm
            // hole with sphere, antimatter with sphere. A piece or ring on one of these cells is
            // not reported here.
            for (int b = a + 1; b < special.Length; b++)
                foreach (var code in special[a].Cells.Intersect(special[b].Cells)) yield return Bad($"{code} is both {special[a].Name} and {special[b].Name}");
        }
        var voids = C(row.Voids);
        var darks = C(row.DarkMatter);
        // Void and dark matter cells must be empty of everything, so all other occupants go into
        // one set. The two lists themselves stay out of it, or each cell would clash with itself.
        var others = pieces.Concat(ringCells).Concat(special.SelectMany(s => s.Cells)).ToHashSet();
        // Each list is tested against the other as well, so a cell in both gives two findings, one
        // under each name.
        foreach (var (name, cells, other) in new[] { ("void", voids, darks), ("dark matter", darks, voids) })
        {
            foreach (var g in cells.GroupBy(c => c).Where(g => g.Count() > 1)) yield return Bad($"{g.Key} is listed twice as {name}");
            foreach (var code in cells.Where(c => others.Contains(c) || other.Contains(c))) yield return Bad($"the {name} cell {code} holds something else");
        }
        // Planets are left out: a planet may start on a sphere, a magnet may not.
        var magnetCells = new[] { row.Attracts, row.Repels, row.DiagAttracts, row.DiagRepels, row.PowerAttracts, row.PowerRepels }.SelectMany(C);
        foreach (var code in magnetCells.Where(sphereCells.Contains)) yield return Bad($"a magnet starts on the sphere at {code}");
    }

    private static IEnumerable<Finding> FeatureFirsts(IReadOnlyList<LevelRow?> rows)
    {
        // Two rules per feature: its list must be empty on each level before the first one, and
        // filled on that level itself. For a feature that starts on level 23, levels 1 to 22 are
        // searched and then level 23 is tested. Later levels are free to use it or not.
        foreach (var (feature, field, first) in TellingRows.FeatureFirsts)
        {
            for (int level = 1; level < first; level++)
                if (rows[level - 1] is { } row && row.Fields[field].Length > 0)
                    yield return new Finding(Firsts, level, $"has {feature}, which first appears on level {first}");
            if (rows[first - 1] is { } at && at.Fields[field].Length == 0)
                yield return new Finding(Firsts, first, $"should introduce {feature}");
        }
    }

    /// <summary>What each tutorial level's banner promises, as a test on its hint steps.</summary>
    public static readonly IReadOnlyDictionary<int, Teach> Teaches = new Dictionary<int, Teach>
    {
        [5] = Teach.MovesTwo,
        [15] = Teach.MovesTwo,
        [23] = Teach.ThroughVoid,
        [26] = Teach.DarkBlocks,
        [34] = Teach.MovesTwo,
        [38] = Teach.MovesTwo,
        [43] = Teach.HoleMovesHole,
        [52] = Teach.PowerThroughVoid,
        [53] = Teach.PowerThroughDark,
        [55] = Teach.PowerTwoInLane,
        [57] = Teach.PowerThroughVoid,
        [58] = Teach.PowerThroughDark,
        [60] = Teach.PowerTwoInLane,
        [68] = Teach.SphereSwitchesOther,
        [70] = Teach.StartsOnSphere,
    };

    /// <summary>Kinds a tutorial level must use: level 34 the X black hole, 52 the O black hole and so on.</summary>
    private static readonly IReadOnlyDictionary<int, PieceKind[]> TutorialKinds = new Dictionary<int, PieceKind[]>
    {
        [15] = new[] { PieceKind.Repel },
        [34] = new[] { PieceKind.DiagAt },
        [38] = new[] { PieceKind.DiagRe },
        [41] = new[] { PieceKind.Attract, PieceKind.Repel },
        [52] = new[] { PieceKind.PowerAt },
        [53] = new[] { PieceKind.PowerAt },
        [55] = new[] { PieceKind.PowerAt },
        [57] = new[] { PieceKind.PowerRe },
        [58] = new[] { PieceKind.PowerRe },
        [60] = new[] { PieceKind.PowerRe },
    };

    private static IEnumerable<Finding> TutorialLevels(IReadOnlyList<LevelRow?> rows)
    {
        Finding Bad(int level, string problem) => new(Tutorial, level, problem);
        // A hand is two cell codes of two characters each, from and to. Only the first four
        // characters of a hint step are compared, so anything after them does not matter.
        foreach (var (level, hand) in TellingRows.FirstHands)
        {
            if (rows[level - 1] is not { } row) continue;
            var steps = LevelFormat.SplitHints(row.Hints);
            if (steps.Count == 0 || steps[0][..4] != hand) yield return Bad(level, $"the first hint step should be the hand {hand[..2]} to {hand[2..]}");
        }
        // Index 6 is level 7; its budget must be 2 for the banner to be true.
        if (rows[6] is { } seven && LevelFormat.IntParseAlph(seven.Record[6]) != 2) yield return Bad(7, "the banner promises a level of 2 moves");
        foreach (var (level, hand) in TellingRows.SecondHands)
        {
            if (rows[level - 1] is not { } row) continue;
            var steps = LevelFormat.SplitHints(row.Hints);
            if (steps.Count < 1) continue;
            // Replays a two-move solution: the opening move of the hints, then the hand the banner
            // shows. It is judged by whether it solves the level, so the hand may differ from the
            // second hint step.
            if (!LevelReplay.SolvesExactly(row, new[] { steps[0][..4], hand }))
                yield return Bad(level, $"the second hand {hand[..2]} to {hand[2..]} does not finish the level after the first hint step");
        }
        // The "is var" pattern always matches and serves to name the split hints inside the
        // condition. The count is tested first, so a level with fewer than two steps is reported
        // instead of indexed out of range.
        if (rows[16] is { } seventeen && (LevelFormat.SplitHints(seventeen.Hints) is var s17) && (s17.Count < 2 || s17[1][..4] != "1231"))
            yield return Bad(17, "the second hint step should be 12 to 31");
        foreach (var (level, kinds) in TutorialKinds)
        {
            if (rows[level - 1] is not { } row) continue;
            // Run gives null when the hints cannot be replayed; that counts as showing nothing, so
            // each required kind gets a finding.
            var traces = LevelReplay.Run(row, LevelFormat.SplitHints(row.Hints));
            foreach (var k in kinds)
                if (traces == null || !traces.Any(t => t.Kind == k)) yield return Bad(level, $"the hint steps never place a {k}");
        }
        if (rows[40] is { } fortyOne && (fortyOne.Attracts.Length == 0 || fortyOne.Repels.Length == 0))
            yield return Bad(41, "should hold both a black hole and a white hole");
        if (rows[67] is { } sixtyEight)
        {
            var traces = LevelReplay.Run(sixtyEight, LevelFormat.SplitHints(sixtyEight.Hints));
            // Looks for a move in which a piece was a magnet before and is another kind after.
            // Passing over a sphere of its own kind changes nothing and does not count.
            if (traces == null || !traces.Any(t => t.Moves.Any(m => m.Before.IsMagnet() && m.After != m.Before)))
                yield return Bad(68, "no magnet reaches a sphere of another kind");
        }
        foreach (var (level, teach) in Teaches)
        {
            if (rows[level - 1] is not { } row) continue;
            var traces = LevelReplay.Run(row, LevelFormat.SplitHints(row.Hints));
            if (traces == null || !LevelGenerator.Teaches(teach, row, traces))
                yield return Bad(level, $"the hint steps do not show what the banner teaches ({teach})");
        }
    }

    /// <summary>Levels using each optional list, next to the reference counts (within 15 %).</summary>
    public static List<(string Name, int Count, int Target, bool Ok)> UsageCounts(IReadOnlyList<LevelRow?> rows) =>
        TellingRows.UsageTargets.Select(t =>
        {
            // The margin is taken from the reference count, not from the count found. With a
            // target of 200 it is 30, so 180 levels pass and 160 do not.
            int n = rows.Count(r => r != null && r.Fields[t.Field].Length > 0);
            return (t.Name, n, t.Target, Math.Abs(n - t.Target) <= 0.15 * t.Target);
        }).ToList();

    private static IEnumerable<Finding> UsageAndSizes(IReadOnlyList<LevelRow?> rows)
    {
        foreach (var (name, count, target, ok) in UsageCounts(rows))
            if (!ok) yield return new Finding(Usage, 0, $"{count} levels use {name}, the reference table {target} (15 % is {0.15 * target:F0})");
        int noPlanets = rows.Count(r => r != null && r.Planets.Length == 0);
        // The "and" binds before the "or": the finding comes either when level 1 has planets or
        // when more than one level has none.
        if (rows[0] is { } one && one.Planets.Length != 0 || noPlanets > 1)
            yield return new Finding(Usage, 0, $"{noPlanets} levels have no planet; only level 1 should");
        var used = rows.Where(r => r != null).Select(r => (r!.Record[0] - '0', r.Record[1] - '0')).ToHashSet();
        foreach (var size in LevelPlanner.Sizes.Where(s => !used.Contains(s)))
            yield return new Finding(SizesCheck, 0, $"no level on a {size.Rows}x{size.Cols} board");
    }

    /// <summary>No board appears twice, not even as a mirror image of another.</summary>
    private static IEnumerable<Finding> Repeated(IReadOnlyList<LevelRow?> rows)
    {
        // Maps each board's canonical key to the first level that has it. The entry is never
        // replaced, so a third copy is reported against the first level, not the second.
        var first = new Dictionary<string, int>();
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] == null) continue;
            var key = Canonical.Of(rows[i]!);
            if (first.TryGetValue(key, out int earlier)) yield return new Finding(Repeats, i + 1, $"the same board as level {earlier}, up to a mirror");
            else first[key] = i + 1;
        }
    }

    /// <summary>The secret levels: every kind of special cell between them, the largest budget.</summary>
    private static IEnumerable<Finding> SecretLevels(IReadOnlyList<LevelRow?> rows)
    {
        // Indexes 880 and 881 are levels 881 and 882. If either did not read, the comparison is
        // dropped, as Read has reported that level already.
        var secrets = new[] { rows[880], rows[881] };
        if (secrets.Any(s => s == null)) yield break;
        // The numbers are positions in LevelRow.Fields. One of the two levels having the feature
        // is enough; the finding comes when both lists are empty.
        foreach (var (name, field) in new[] { ("void", 2), ("dark matter", 10), ("antimatter", 8), ("worm holes", 7), ("spheres", 9) })
            if (secrets.All(s => s!.Fields[field].Length == 0)) yield return new Finding(Secrets, 0, $"neither secret level has {name}");
        for (int i = 0; i < 2; i++)
            if (LevelFormat.IntParseAlph(secrets[i]!.Record[6]) != 5) yield return new Finding(Secrets, 881 + i, "a secret level should take the full five moves");
    }

    /// <summary>Replays the hints and proves, with the solver, that no shorter solution exists.</summary>
    public static Proof Prove(LevelRow row, int level, long positions = ProofBudget)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        int budget = LevelFormat.IntParseAlph(row.Record[6]);
        // A refused board is never replayed or searched, so HintsSolve is false only for want of a
        // test; readers must look at Problem first.
        if (CompactBoard.Refusal(row) is { } refused) return new Proof(level, budget, false, -1, 0, watch.Elapsed.TotalMilliseconds, refused);
        var steps = LevelFormat.SplitHints(row.Hints);
        // The step count is compared as well, so hints that solve the level in fewer or more moves
        // than its budget do not pass.
        bool hints = steps.Count == budget && LevelReplay.SolvesExactly(row, steps);
        // The search stops one placement below the budget: for a budget of 4 it looks for
        // solutions of up to 3. With a budget of 1 only "no move at all" is shorter, which the
        // next line tests, so no search is run.
        var shorter = budget > 1 ? Solver.Solve(row, budget - 1, positions) : new SolveResult(-1, Array.Empty<Placement>(), 1, 0);
        // A board that is solved as it starts needs 0 placements, and this overrides whatever the
        // search returned.
        if (budget >= 1 && new CompactBoard(row) is var b && b.Solved(CompactBoard.StartKey(row, b))) shorter = shorter with { Moves = 0 };
        // Giving up only matters while the question is open; a board solved at the start is
        // answered already. If the search finished depth 2, the message says nothing shorter than
        // 3 was found.
        string? gaveUp = shorter.GaveUp && shorter.Moves != 0
            ? $"the proof gave up after {shorter.States:N0} positions (its budget), with nothing shorter than {shorter.DepthSearched + 1} placements found"
            : null;
        return new Proof(level, budget, hints, shorter.Moves, shorter.States, watch.Elapsed.TotalMilliseconds, gaveUp);
    }
}
