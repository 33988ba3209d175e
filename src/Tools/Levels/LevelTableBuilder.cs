using GravityLanes.Game.spaces;
using System.Collections.Concurrent;
using GravityLanes.Game.level;

namespace GravityLanes.App.Tools.Levels;

/// <summary>
/// A generated table, or one chapter of it: the line of each level made, and findings for the levels that
/// could not be made, saying why.
/// </summary>
public sealed record GeneratedLevels(IReadOnlyDictionary<int, string> Lines, IReadOnlyList<Finding> Findings);

/// <summary>
/// Assembles the level table from the plans: every planned level is searched for (in parallel, each from
/// its own seed), then chapters are put together in order, skipping levels that repeat an earlier board
/// up to a mirror, and each generated chapter is ordered from easier to harder. A plan that gives no level
/// is a finding for that level, not the end of the run.
/// </summary>
public static class LevelTableBuilder
{
    public const int SecretChapter = 88;
    /// <summary>The check name of the generator's findings.</summary>
    public const string Check = "generate";
    private const int MaxStreams = 8;

    public static int ChapterOf(int level) => level > 880 ? SecretChapter : (level - 1) / 10;

    public static IEnumerable<int> LevelsOf(int chapter) =>
        chapter == SecretChapter ? new[] { 881, 882 } : Enumerable.Range(chapter * 10 + 1, 10);

    /// <summary>The seed of one planned level: chapter, then its place in the chapter's plan.</summary>
    public static int SlotSeed(int seed, int level) => SeedMix.Of(SeedMix.Of(seed, ChapterOf(level)), level);

    /// <summary>The whole table.</summary>
    public static GeneratedLevels Generate(int seed, GenerationProgress? progress = null)
    {
        var plans = LevelPlanner.Plan(seed);
        var todo = Enumerable.Range(1, LevelTable.LevelCount).Where(l => plans[l - 1] != null)
            // The slowest plans first, so that no core waits on one long search at the end.
            .OrderByDescending(l => plans[l - 1]!.Showpiece).ThenByDescending(l => plans[l - 1]!.Budget * plans[l - 1]!.Area).ToArray();
        var first = FirstTries(seed, plans, todo, progress);

        var lines = new Dictionary<int, string>();
        var findings = new List<Finding>();
        var seen = new HashSet<string>(TellingRows.Lines.Keys.Select(l => Canonical.Of(TellingRows.Row(l))));
        for (int chapter = 0; chapter <= SecretChapter; chapter++)
            foreach (var (level, line) in Chapter(seed, chapter, plans, seen, first, findings, progress)) lines[level] = line;
        return new GeneratedLevels(lines, findings);
    }

    /// <summary>
    /// One chapter, given the lines of every chapter before it (as in the committed table): the same lines
    /// the whole-table generation writes for it. <paramref name="plans"/> replaces the seed's plans.
    /// </summary>
    public static GeneratedLevels RegenerateChapter(int seed, int chapter, IReadOnlyList<string> table, SlotPlan?[]? plans = null, GenerationProgress? progress = null)
    {
        plans ??= LevelPlanner.Plan(seed);
        var seen = new HashSet<string>(TellingRows.Lines.Keys.Select(l => Canonical.Of(TellingRows.Row(l))));
        for (int c = 0; c < chapter; c++)
            foreach (int level in LevelsOf(c))
                seen.Add(Canonical.Of(LevelRow.Parse(table[level - 1])));
        var first = FirstTries(seed, plans, LevelsOf(chapter).Where(l => plans[l - 1] != null).ToArray(), progress);
        var findings = new List<Finding>();
        var lines = Chapter(seed, chapter, plans, seen, first, findings, progress).ToDictionary(x => x.Level, x => x.Line);
        return new GeneratedLevels(lines, findings);
    }

    /// <summary>What the first try of a level's plan gave: a level, or why its boards cannot be searched.</summary>
    private sealed record FirstTry(Candidate? Candidate, string? Refused);

    private static ConcurrentDictionary<int, FirstTry> FirstTries(int seed, SlotPlan?[] plans, int[] levels, GenerationProgress? progress)
    {
        var first = new ConcurrentDictionary<int, FirstTry>();
        progress?.Planned(levels.Length);
        Parallel.ForEach(levels, level =>
        {
            progress?.Started(level);
            var c = LevelGenerator.Slot(plans[level - 1]!, SlotSeed(seed, level), 0, out var refused, progress?.Tally);
            first[level] = new FirstTry(c, refused);
            progress?.Finished(level);
        });
        return first;
    }

    private static SlotPlan Relaxed(SlotPlan p, int step) => new()
    {
        Level = p.Level,
        Rows = p.Rows,
        Cols = p.Cols,
        Budget = Math.Max(1, p.Budget - (step + 1) / 2),
        Planets = Math.Max(1, p.Planets - step % 2),
        Magnets = p.Magnets,
        Void = p.Void,
        Dark = p.Dark,
        Shield = p.Shield,
        Worm = p.Worm,
        Spheres = p.Spheres,
        Showpiece = p.Showpiece,
    };

    private static List<(int Level, string Line)> Chapter(int seed, int chapter, SlotPlan?[] plans, HashSet<string> seen,
        IReadOnlyDictionary<int, FirstTry> first, List<Finding> findings, GenerationProgress? progress)
    {
        var levels = LevelsOf(chapter).ToList();
        var chosen = new Dictionary<int, Candidate>();
        foreach (int level in levels)
        {
            var plan = plans[level - 1];
            if (plan == null) continue;
            progress?.Chapter(chapter, level, 0);
            var tried = first.GetValueOrDefault(level);
            Candidate? c = tried?.Candidate;
            // Why the plan gives no level: its boards cannot be searched, or every try failed or repeated a board.
            string? problem = tried?.Refused;
            for (int stream = 1; problem == null && (c == null || seen.Contains(Canonical.Of(c.Row))); stream++)
            {
                if (stream > 2 * MaxStreams)
                {
                    problem = $"no level found for its plan after {2 * MaxStreams} tries";
                    break;
                }
                progress?.Chapter(chapter, level, stream);
                // A plan that will not give a new level gets a smaller budget for its later tries.
                var next = stream <= MaxStreams || plan.Tutorial ? plan : Relaxed(plan, stream - MaxStreams);
                c = LevelGenerator.Slot(next, SlotSeed(seed, level), stream, out problem, progress?.Tally);
            }
            if (problem != null || c == null)
            {
                findings.Add(new Finding(Check, level, problem ?? "no level found for its plan"));
                continue;
            }
            seen.Add(Canonical.Of(c.Row));
            chosen[level] = c;
        }

        var result = new List<(int, string)>();
        foreach (int level in levels.Where(TellingRows.IsTelling)) result.Add((level, TellingRows.Lines[level]));
        var generated = levels.Where(chosen.ContainsKey).ToList();
        bool designed = generated.Any(l => plans[l - 1]!.Tutorial);
        // Hand-made chapters keep their order; generated ones go from easier to harder around any given row.
        var order = designed ? generated.Select(l => chosen[l]).ToList()
            : generated.Select(l => chosen[l]).OrderBy(c => c.Grade.Budget).ThenBy(c => c.Grade.Difficulty).ToList();
        for (int i = 0; i < generated.Count; i++) result.Add((generated[i], order[i].Row.ToString()));
        return result.OrderBy(x => x.Item1).ToList();
    }
}

/// <summary>A level's board written the same way for every mirror image, to spot repeats.</summary>
public static class Canonical
{
    public static string Of(LevelRow row)
    {
        int rows = row.Record[0] - '0', cols = row.Record[1] - '0';
        var fields = row.Fields;
        string best = "";
        int transforms = rows == cols ? 8 : 4;
        for (int t = 0; t < transforms; t++)
        {
            var parts = new List<string> { rows == cols ? $"{rows}{cols}" : row.Record[..2] };
            for (int k = 1; k < LevelRow.FieldCount; k++)
            {
                if (k == 6) continue; // hints are not part of the board
                var codes = LevelFormat.SplitCodes(fields[k]);
                if (k == 9)
                {
                    var spheres = new List<string>();
                    for (int i = 0; i + 1 < codes.Count; i += 2) spheres.Add(Map(codes[i], t, rows, cols) + codes[i + 1]);
                    spheres.Sort(StringComparer.Ordinal);
                    parts.Add(string.Concat(spheres));
                }
                else if (k == 7)
                {
                    var pairs = new List<string>();
                    for (int i = 0; i + 1 < codes.Count; i += 2)
                    {
                        var a = Map(codes[i], t, rows, cols);
                        var b = Map(codes[i + 1], t, rows, cols);
                        pairs.Add(string.CompareOrdinal(a, b) < 0 ? a + b : b + a);
                    }
                    pairs.Sort(StringComparer.Ordinal);
                    parts.Add(string.Concat(pairs));
                }
                else
                {
                    var mapped = codes.Select(c => Map(c, t, rows, cols)).ToList();
                    mapped.Sort(StringComparer.Ordinal);
                    parts.Add(string.Concat(mapped));
                }
            }
            var s = string.Join('|', parts);
            if (best.Length == 0 || string.CompareOrdinal(s, best) < 0) best = s;
        }
        return best;
    }

    private static string Map(string code, int t, int rows, int cols)
    {
        int r = code[0] - '0', c = code[1] - '0';
        if ((t & 1) != 0) c = cols + 1 - c;
        if ((t & 2) != 0) r = rows + 1 - r;
        if ((t & 4) != 0) (r, c) = (c, r);
        return $"{r}{c}";
    }
}
