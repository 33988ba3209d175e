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

    /// <summary>Exactly 882 lines; an empty line is a level without content (null).</summary>
    public static LevelRow?[] ReadLevels(string text, string fileName)
    {
        var lines = Lines(text);
        if (lines.Length != LevelData.LevelCount)
            throw new LevelTableException($"{fileName}: expected {LevelData.LevelCount} lines (one per level), found {lines.Length}.");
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
        if (lines.Length != LevelData.ChapterCount)
            throw new LevelTableException($"{fileName}: expected {LevelData.ChapterCount} lines (one per chapter), found {lines.Length}.");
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
