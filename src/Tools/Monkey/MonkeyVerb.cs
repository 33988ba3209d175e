/*
 * Turns the command line into the options of a monkey run, plays the run and reports it as text
 * and an exit code. Run checks the arguments one after another and leaves through Fail with 2 at
 * the first that will not do, before it creates a folder or prints the seed. With the arguments
 * accepted, MonkeyRun does the playing and Report turns its result into 0 for no failure or 1 for
 * a failure. ReadLevels and TryReadSize read the two options that have a syntax of their own.
 */
using System.Globalization;
using GravityLanes.Game.level;
using GravityLanes.Platform;

namespace GravityLanes.App.Tools.Monkey;

/// <summary>
/// monkey --seed N --events N [--levels LIST] [--profile DIR] [--smallest WxH] [--trace]: random input through play-script's game,
/// the game checked at every rest; the seed first, and on a failure the event and what led there.
/// </summary>
public static class MonkeyVerb
{
    /// <summary>
    /// The 64x64 named here is also a literal in Run, so the two have to change together.
    /// </summary>
    public const string Usage = "usage: gravity-lanes monkey --seed N --events N [--levels LIST] [--profile DIR] [--smallest WxH] [--trace]   (LIST: levels and ranges, for example 1-40,881,882; default every level; WxH: the smallest picture of the window, default 64x64)";

    public static int Run(string[] args, LevelTable table, TextWriter stdout, TextWriter stderr)
    {
        var opts = ToolArgs.Parse(args, new[] { "--seed", "--events", "--levels", "--profile", "--smallest", "--trace" }, out var problem, new[] { "--trace" });
        if (problem != null) return Fail(stderr, problem);
        if (opts.Positional.Count > 0) return Fail(stderr, $"unexpected argument '{ToolArgs.Quoted(opts.Positional[0])}'");
        // The seed is required: a missing one takes the same way out as an unreadable one, quoted
        // as empty text.
        if (opts["--seed"] is not { } seedText || !ToolArgs.TryNumber(seedText, 0, int.MaxValue, out int seed))
            return Fail(stderr, $"--seed {ToolArgs.Quoted(opts["--seed"] ?? "")}: give a number from 0 to {int.MaxValue}");
        if (opts["--events"] is not { } eventsText || !ToolArgs.TryNumber(eventsText, 1, 100_000_000, out int events))
            return Fail(stderr, $"--events {ToolArgs.Quoted(opts["--events"] ?? "")}: give a number of events from 1 to 100000000");
        // Null comes back only for a list that was given and refused, since no list means the
        // table's own levels; that is why the option can be quoted below without a null check.
        var levels = ReadLevels(table, opts["--levels"], out var levelProblem);
        if (levels == null) return Fail(stderr, $"--levels {ToolArgs.Quoted(opts["--levels"]!)}: {levelProblem}");
        (int, int) smallest = (64, 64);
        // Without the option the reader is not called and 64x64 stays; a failed read overwrites it
        // with zeros, but then the run ends here.
        if (opts["--smallest"] is { } size && !TryReadSize(size, out smallest))
            return Fail(stderr, $"--smallest {ToolArgs.Quoted(size)}: give a window size from 64x64 to 4096x4096, for example 360x640");
        var profile = opts["--profile"];
        if (profile != null && SafeFile.CheckFolder(profile) is { } refused)
            return Fail(stderr, $"--profile {ToolArgs.Quoted(profile)}: {refused}");

        // Printed and flushed before the first event, so the seed is known even if the process
        // dies in the middle of the run.
        stdout.WriteLine($"monkey: seed {seed}, {events} events");
        stdout.Flush();
        // The pictures of the window's shapes, and without a profile the settings, go to a folder of the
        // run's own, removed at the end.
        var scratch = Directory.CreateTempSubdirectory("gravity-lanes-monkey-").FullName;
        try
        {
            if (profile != null) Directory.CreateDirectory(profile);
            // The picture goes to the scratch folder even with a profile, so the profile's
            // settings outlast the run and the picture does not. Trace lines share standard output
            // with the report.
            var run = new MonkeyOptions(seed, events, levels, profile ?? scratch, Path.Combine(scratch, "window.png"), opts.Has("--trace") ? stdout : null, smallest);
            return Report(new MonkeyRun(table, run).Run(), seed, opts["--levels"], stdout);
        }
        finally
        {
            // Reached after a failed run and after an exception too; recursive because the folder
            // may hold the settings and the picture.
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static int Report(MonkeyResult r, int seed, string? levels, TextWriter stdout)
    {
        // The invariant culture keeps the seconds written with a point, as in 12.5 s, whatever the
        // machine's language.
        string figures = string.Create(CultureInfo.InvariantCulture,
            $"{r.Events} events, {r.Starts} starts, {r.Levels} levels, {r.Checks} checks at rest, {r.Time.TotalSeconds:0.0} s");
        if (r.Failure == null)
        {
            // The screens met most often come first.
            stdout.WriteLine("monkey: seen at rest: " + string.Join(", ", r.Seen.OrderByDescending(s => s.Value).Select(s => $"{s.Key} {s.Value}")));
            stdout.WriteLine($"monkey: no failure: {figures}");
            return 0;
        }
        stdout.WriteLine($"monkey: failure at event {r.FailedAt} (seed {seed}): {r.Failure}");
        stdout.WriteLine("the events that led there, from the last start:");
        foreach (var line in r.Leading) stdout.WriteLine("  " + line);
        stdout.WriteLine($"again: gravity-lanes monkey --seed {seed} --events {r.FailedAt}{(levels != null ? " --levels " + levels : "")}");
        stdout.WriteLine($"monkey: {figures}");
        return 1;
    }

    /// <summary>Levels and ranges joined by commas ("1-40,881,882"); null, with the reason, when one does not read.</summary>
    public static IReadOnlyList<int>? ReadLevels(LevelTable table, string? text, out string problem)
    {
        problem = "";
        if (text == null) return table.LevelsWithContent.ToList();
        var levels = new List<int>();
        // Parts are added in the order given and repeats are kept: "1-3,2" gives 1, 2, 3, 2, and
        // as a start draws by position in the list, level 2 then has two chances in four.
        foreach (var part in text.Split(','))
        {
            // A single level is a range whose first and last piece are the same: "7" runs from 7
            // to 7. The start is the lower limit for the end, so "9-3" is refused, and so is
            // "1-2-3" with its three pieces.
            var ends = part.Split('-');
            if (ends.Length > 2 || !ToolArgs.TryNumber(ends[0], 1, LevelTable.LevelCount, out int from)
                || !ToolArgs.TryNumber(ends[^1], from, LevelTable.LevelCount, out int to))
            {
                problem = $"'{ToolArgs.Quoted(part)}' is neither a level nor a range of levels from 1 to {LevelTable.LevelCount}, for example 1-40,881,882";
                return null;
            }
            // Numbers the table has no level for are dropped without a word; only a list that
            // leaves nothing at all is refused, below.
            levels.AddRange(Enumerable.Range(from, to - from + 1).Where(table.Has));
        }
        if (levels.Count == 0) problem = "the table holds none of these levels";
        return levels.Count > 0 ? levels : null;
    }

    private static bool TryReadSize(string text, out (int w, int h) size)
    {
        size = (0, 0);
        var parts = text.Split('x');
        // Each side must be from 64 to 4096, with a small x between: "360x640" gives (360, 640).
        if (parts.Length != 2 || !ToolArgs.TryNumber(parts[0], 64, 4096, out int w) || !ToolArgs.TryNumber(parts[1], 64, 4096, out int h)) return false;
        size = (w, h);
        return true;
    }

    private static int Fail(TextWriter stderr, string problem)
    {
        stderr.WriteLine("gravity-lanes: monkey: " + problem);
        stderr.WriteLine(Usage);
        return 2;
    }
}
