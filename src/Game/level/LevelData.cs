namespace GravityLanes.Game.level;

/// <summary>
/// The level table: fifteen lists with one entry per level (882) and eight with one entry per
/// chapter (88), filled once from the embedded levels.txt and chapters.txt and never changed.
/// </summary>
public static class LevelData
{
    public const int LevelCount = 882;
    public const int ChapterCount = 88;

    public static readonly List<string> leSlis = new();
    public static readonly List<string> riPlis = new();
    public static readonly List<string> emPlis = new();
    public static readonly List<string> blPlis = new();
    public static readonly List<string> atPlis = new();
    public static readonly List<string> rePlis = new();
    public static readonly List<string> hiMlis = new();
    public static readonly List<string> woPlis = new();
    public static readonly List<string> shPlis = new();
    public static readonly List<string> swPlis = new();
    public static readonly List<string> boPlis = new();
    public static readonly List<string> daPlis = new();
    public static readonly List<string> drPlis = new();
    public static readonly List<string> paPlis = new();
    public static readonly List<string> prPlis = new();
    public static readonly List<string> topcolor = new();
    public static readonly List<string> bottomcolor = new();
    public static readonly List<string> menumagnetscolor = new();
    public static readonly List<string> menucolor = new();
    public static readonly List<string> costname = new();
    public static readonly List<string> costdesc = new();
    public static readonly List<string> costpos = new();
    public static readonly List<string> costline = new();

    static LevelData()
    {
        var levels = LevelTableFile.ReadEmbedded("levels.txt");
        var chapters = LevelTableFile.ReadEmbedded("chapters.txt");
        List<string>[] perLevel = { leSlis, riPlis, emPlis, blPlis, atPlis, rePlis, hiMlis, woPlis, shPlis, swPlis, boPlis, daPlis, drPlis, paPlis, prPlis };
        // The table `levels verify` proved carries its mark: it is only split into its fields. Any other
        // text is read with every check, so a line that does not read is named by file, line and field.
        var fields = LevelTableFile.IsProven(levels)
            ? LevelTableFile.SplitLevels(levels, "levels.txt")
            : LevelTableFile.ReadLevels(levels, "levels.txt").Select(row => row?.Fields ?? Empty).ToArray();
        foreach (var f in fields)
            for (int k = 0; k < perLevel.Length; k++) perLevel[k].Add(f[k]);
        List<string>[] perChapter = { topcolor, bottomcolor, menumagnetscolor, menucolor, costname, costdesc, costpos, costline };
        foreach (var ch in LevelTableFile.ReadChapters(chapters, "chapters.txt"))
            for (int k = 0; k < perChapter.Length; k++) perChapter[k].Add(ch[k]);
    }

    private static readonly string[] Empty = Enumerable.Repeat("", LevelRow.FieldCount).ToArray();

    /// <summary>The two table files as read, before they fill the lists.</summary>
    public sealed record Table(LevelRow?[] Levels, string[][] Chapters);

    /// <summary>Reads the texts of levels.txt and chapters.txt; a line that does not read throws a <see cref="LevelTableException"/> naming file, line and field.</summary>
    public static Table Parse(string levelsText, string chaptersText) =>
        new(LevelTableFile.ReadLevels(levelsText, "levels.txt"), LevelTableFile.ReadChapters(chaptersText, "chapters.txt"));

    /// <summary>
    /// Fills the table now, if it is not filled yet: the program does this first at every start, so a table
    /// that does not read is reported once, plainly, before anything else. A failure comes as the
    /// <see cref="TypeInitializationException"/> around the <see cref="LevelTableException"/>.
    /// </summary>
    public static void Load() { }

    /// <summary>Level numbers run from 1 to 882; 881 and 882 are the secret levels.</summary>
    public static bool IsValidLevel(int level) => level >= 1 && level <= LevelCount;

    /// <summary>True when the table holds content for the level (its line is not empty).</summary>
    public static bool HasLevel(int level) => IsValidLevel(level) && leSlis[level - 1].Length > 0;

    public static LevelRow Row(int level)
    {
        if (!IsValidLevel(level)) throw new ArgumentOutOfRangeException(nameof(level), $"There is no level {level}: levels run from 1 to {LevelCount}.");
        if (!HasLevel(level)) throw new LevelNotAvailableException(level);
        int n = level - 1;
        return new LevelRow(leSlis[n], riPlis[n], emPlis[n], blPlis[n], atPlis[n], rePlis[n], hiMlis[n], woPlis[n],
            shPlis[n], swPlis[n], boPlis[n], daPlis[n], drPlis[n], paPlis[n], prPlis[n]);
    }

    /// <summary>The chapter of a level, and its entry in the per-chapter lists.</summary>
    public static int Chapter(int level) => (level - 1) / 10;
    public static int ChapterEntry(int level) => Chapter(level) % ChapterCount;
}

/// <summary>Opening a level the table holds no content for.</summary>
public sealed class LevelNotAvailableException(int level)
    : Exception($"Level {level} is not in this build's level table (its line in levels.txt is empty).")
{
    public int Level { get; } = level;
}
