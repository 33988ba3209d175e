/*
 * Converts a JSON file of constellation lines into the chapter table, one text line per row. Run
 * works in strict stages: parse the arguments, read the input, build the whole table in memory,
 * check the target folder, then write. Each stage that fails prints to stderr and returns its exit
 * code at once, so a bad argument or bad data leaves an existing table untouched. Notes and the
 * summary reach stdout only after the write has succeeded.
 */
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
        "  --lines FILE  constellations.lines.json of the star-chart data (see src/App/Tools/Constellations/README.md)\n" +
        "  --out FILE    where to write the chapter table (default " + DefaultOut + ")";

    /// <summary>Arguments start after "chapters". Returns 0 on success, 1 when the data fails, 2 on a usage error.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? lines = null, output = null;
        for (int i = 0; i < args.Length; i++)
        {
            // The length guards mean an option given last without its value falls through to
            // default and is reported as unexpected, with code 2. A repeated option keeps its last
            // value, and help returns at once, ignoring whatever follows it.
            switch (args[i])
            {
                case "-h":
                case "--help":
                    stdout.WriteLine(Usage);
                    return 0;
                case "--lines" when i + 1 < args.Length:
                    lines = args[++i];
                    break;
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                default:
                    stderr.WriteLine($"chapters: unexpected argument '{args[i]}'");
                    stderr.WriteLine(Usage);
                    return 2;
            }
        }
        if (lines is null)
        {
            stderr.WriteLine("chapters: --lines FILE is required");
            stderr.WriteLine(Usage);
            return 2;
        }
        output ??= DefaultOut;

        string json;
        try { json = File.ReadAllText(lines); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"chapters: cannot read {lines}: {e.Message}");
            return 1;
        }

        ChapterTable.Result table;
        // LinesFile.Read parses the text and ChapterTable.Build makes the rows; the listed
        // exceptions count as bad data and give code 1, while other types pass up to the caller.
        try { table = ChapterTable.Build(LinesFile.Read(json)); }
        catch (Exception e) when (e is LinesFileException or InvalidOperationException or ArgumentException)
        {
            stderr.WriteLine($"chapters: {lines}: {e.Message}");
            return 1;
        }

        // File.WriteAllText does not create folders, so a missing one is caught here with a hint
        // about the working directory, on which the relative default path depends.
        var directory = Path.GetDirectoryName(Path.GetFullPath(output));
        if (directory is not null && !Directory.Exists(directory))
        {
            stderr.WriteLine($"chapters: folder {directory} does not exist (run from the repository root, or pass --out)");
            return 1;
        }
        // Each row ends in a plain "\n", the last included, so the line endings don't vary with
        // the platform.
        try { File.WriteAllText(output, string.Concat(table.Rows.Select(r => r.ToLine() + "\n"))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"chapters: cannot write {output}: {e.Message}");
            return 1;
        }

        foreach (var note in table.Notes) stdout.WriteLine(note);
        stdout.WriteLine($"chapters: wrote {table.Rows.Length} chapters to {output}");
        return 0;
    }
}
