namespace GravityLanes.Game.level;

/// <summary>A line of a table file that does not read; the message names the file, line and field.</summary>
public sealed class LevelTableException(string message) : Exception(message);

/// <summary>Reads the two table files: levels.txt (line n = level n) and chapters.txt (line c = chapter c, as the player counts them).</summary>
public static class LevelTableFile
{
    public const int ChapterFieldCount = 8;

    public static string ReadEmbedded(string name)
    {
        var asm = typeof(LevelTableFile).Assembly;
        using var stream = asm.GetManifestResourceStream("GravityLanes." + name)
            ?? throw new LevelTableException($"{name}: the table file is missing from the build.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static string[] Lines(string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        // A final newline does not make an extra line.
        return lines.Length > 0 && lines[^1].Length == 0 ? lines[..^1] : lines;
    }

    /// <summary>The name of the mark <c>levels verify --record</c> leaves beside a table it proved.</summary>
    public const string ProvenMarkName = "levels.proven";

    /// <summary>
    /// The mark of a table text: a 64-bit FNV-1a hash of its characters, in hex. It tells one text from
    /// another edited by hand or regenerated; it guards against accidents, not against anyone.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static string Mark(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in text)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The built-in table is the one proved last: its text carries the mark recorded beside it.</summary>
    public static bool IsProven(string levelsText)
    {
        using var stream = typeof(LevelTableFile).Assembly.GetManifestResourceStream("GravityLanes." + ProvenMarkName);
        if (stream == null) return false;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Trim() == Mark(levelsText);
    }

    /// <summary>
    /// A proven table's lines split into their fields, with no check of what is in them: 882 lines of
    /// fifteen fields (an empty line is a level without content, all fields empty).
    /// </summary>
    public static string[][] SplitLevels(string text, string fileName)
    {
        var lines = Lines(text);
        if (lines.Length != LevelTable.LevelCount)
            throw new LevelTableException($"{fileName}: expected {LevelTable.LevelCount} lines (one per level), found {lines.Length}.");
        var fields = new string[lines.Length][];
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) { fields[i] = Enumerable.Repeat("", LevelRow.FieldCount).ToArray(); continue; }
            var f = lines[i].Split('|');
            if (f.Length != LevelRow.FieldCount)
                throw new LevelTableException($"{fileName}:{i + 1} (level {i + 1}): expected {LevelRow.FieldCount} fields separated by '|', found {f.Length}.");
            fields[i] = f;
        }
        return fields;
    }

    /// <summary>Exactly 882 lines; an empty line is a level without content (null).</summary>
    public static LevelRow?[] ReadLevels(string text, string fileName)
    {
        var lines = Lines(text);
        if (lines.Length != LevelTable.LevelCount)
            throw new LevelTableException($"{fileName}: expected {LevelTable.LevelCount} lines (one per level), found {lines.Length}.");
        var rows = new LevelRow?[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            rows[i] = LevelRow.TryParse(lines[i], out var error)
                ?? throw new LevelTableException($"{fileName}:{i + 1} (level {i + 1}): {error}.");
        }
        return rows;
    }

    /// <summary>Exactly 88 lines of eight '|'-separated entries; "\n" written as two characters is a line break.</summary>
    public static string[][] ReadChapters(string text, string fileName)
    {
        var lines = Lines(text);
        if (lines.Length != LevelTable.ChapterCount)
            throw new LevelTableException($"{fileName}: expected {LevelTable.ChapterCount} lines (one per chapter), found {lines.Length}.");
        var chapters = new string[lines.Length][];
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) { chapters[i] = Enumerable.Repeat("", ChapterFieldCount).ToArray(); continue; }
            var f = lines[i].Split('|');
            if (f.Length != ChapterFieldCount)
                throw new LevelTableException($"{fileName}:{i + 1} (chapter {i + 1}): expected {ChapterFieldCount} fields separated by '|', found {f.Length}.");
            for (int k = 0; k < f.Length; k++) f[k] = f[k].Replace("\\n", "\n");
            chapters[i] = f;
        }
        return chapters;
    }
}
