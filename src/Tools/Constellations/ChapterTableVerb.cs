/*
 * Runs one command from arguments to exit code: check the options, read the JSON, let
 * LinesFile.Read and ChapterTable.Build turn it into rows, write the rows, then report. Usage
 * problems end in Refuse before the table is built, and nothing is written until the whole table
 * has been built and checked.
 */
using GravityLanes.Platform;

namespace GravityLanes.App.Tools.Constellations;

/// <summary>
/// gravity-lanes levels chapters --lines FILE [--out FILE]: rebuilds chapters.txt (colours and
/// constellation figures of the 88 chapters) from the star chart's constellation lines.
/// </summary>
public static class ChapterTableVerb
{
    public const string DefaultOut = "src/Game/content/chapters.txt";

    public const string Usage =
        "usage: gravity-lanes levels chapters --lines FILE [--out FILE]\n" +
        "  --lines FILE  constellations.lines.json of the star-chart data (see src/Tools/Constellations/README.md)\n" +
        "  --out FILE    where to write the chapter table (default: " + DefaultOut + " of this checkout)";

    /// <summary>Arguments start after "chapters". Returns 0 on success, 1 when the data fails or the table cannot be written, 2 on a usage error.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Help is recognised only as the sole argument; beside other arguments, -h goes through
        // the option parser.
        if (args is ["-h"] or ["--help"])
        {
            stdout.WriteLine(Usage);
            return 0;
        }
        var opts = ToolArgs.Parse(args, new[] { "--lines", "--out" }, out var problem);
        // From here the first problem found wins, because each later check runs only while problem
        // is still null.
        if (problem == null && opts.Positional.Count > 0) problem = $"unexpected argument {ToolArgs.Named(opts.Positional[0])}";
        if (problem == null && opts["--lines"] == null) problem = "--lines FILE is required";
        var root = Levels.LevelToolVerbs.RepoRoot();
        var output = opts["--out"] ?? (root == null ? null : Path.Combine(root, DefaultOut));
        if (problem == null && output == null) problem = "not inside a checkout; say --out FILE";
        // This may be null despite the "!", but then problem is already set and Refuse returns
        // before the value is used.
        var lines = opts["--lines"]!;
        if (problem == null && SafeFile.CheckInput(lines) is { } unread) problem = $"--lines {ToolArgs.Quoted(lines)}: {unread}";
        if (problem == null) problem = ToolArgs.OutputProblem("--out", output!);
        if (problem != null) return Refuse(stderr, problem);

        var json = ToolArgs.ReadInput("--lines", lines, out var readProblem);
        if (json == null) return Refuse(stderr, readProblem);

        ChapterTable.Result table;
        // Build throws for missing figures, an unreadable accent or a figure with all its stars at
        // one point; these are data failures, so they give 1 without the usage text.
        try { table = ChapterTable.Build(LinesFile.Read(json)); }
        catch (Exception e) when (e is LinesFileException or InvalidOperationException or ArgumentException)
        {
            stderr.WriteLine($"gravity-lanes: levels chapters: {lines}: {e.Message}");
            return 1;
        }

        // Line order is the chapter number: row 0, the first line, is chapter 1.
        try { SafeFile.WriteAllText(output!, string.Concat(table.Rows.Select(r => r.ToLine() + "\n"))); }
        catch (IOException e)
        {
            stderr.WriteLine($"gravity-lanes: levels chapters: {e.Message}");
            return 1;
        }

        // Notes come after the write, so a caught write failure prints none of them.
        foreach (var note in table.Notes) stdout.WriteLine(note);
        stdout.WriteLine($"chapters: wrote {table.Rows.Length} chapters to {output}");
        return 0;
    }

    private static int Refuse(TextWriter stderr, string problem)
    {
        stderr.WriteLine($"gravity-lanes: levels chapters: {problem}");
        stderr.WriteLine(Usage);
        return 2;
    }
}
