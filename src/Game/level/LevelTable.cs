namespace GravityLanes.Game.level;

/// <summary>
/// The game's levels and chapters, read once from levels.txt (line n is level n, 882 lines) and
/// chapters.txt (line c is chapter c, 88 lines) and never changed. A level is read into its
/// <see cref="Level"/> the first time it is asked for.
/// </summary>
public sealed class LevelTable
{
    public const int LevelCount = 882;
    public const int ChapterCount = 88;
    public const int LevelsPerChapter = 10;
    /// <summary>The last level of the last chapter; the two after it are the secret levels.</summary>
    public const int LastRegularLevel = ChapterCount * LevelsPerChapter;

    // Each level's fields, null for a level without content, and the levels and chapters read so far.
    // Levels and chapters never change, so two readers that race build equal ones and either may stay.
    private readonly string[]?[] _fields;
    private readonly Level?[] _levels = new Level?[LevelCount];
    private readonly string[][] _chapterFields;
    private readonly Chapter?[] _chapters = new Chapter?[ChapterCount];

    private LevelTable(string[]?[] fields, string[][] chapters)
    {
        _fields = fields;
        _chapterFields = chapters;
    }

    /// <summary>
    /// The table built into the game. The table <c>levels verify</c> proved carries its mark and is only
    /// split into its fields; any other text is read with every check. A line that does not read throws a
    /// <see cref="LevelTableException"/> naming file, line and field.
    /// </summary>
    public static LevelTable ReadBuiltIn()
    {
        var levels = LevelTableFile.ReadEmbedded("levels.txt");
        var chapters = LevelTableFile.ReadEmbedded("chapters.txt");
        var fields = LevelTableFile.IsProven(levels)
            ? LevelTableFile.SplitLevels(levels, "levels.txt").Select(f => f[0].Length == 0 ? null : f).ToArray()
            : FieldsOf(LevelTableFile.ReadLevels(levels, "levels.txt"));
        return new LevelTable(fields, LevelTableFile.ReadChapters(chapters, "chapters.txt"));
    }

    /// <summary>Reads the texts of levels.txt and chapters.txt with every check; a line that does not read throws a <see cref="LevelTableException"/> naming file, line and field.</summary>
    public static LevelTable Read(string levelsText, string chaptersText) =>
        new(FieldsOf(LevelTableFile.ReadLevels(levelsText, "levels.txt")), LevelTableFile.ReadChapters(chaptersText, "chapters.txt"));

    private static string[]?[] FieldsOf(LevelRow?[] rows) => rows.Select(r => r?.Fields).ToArray();

    /// <summary>Level numbers run from 1 to 882; 881 and 882 are the secret levels.</summary>
    public static bool IsValidLevel(int level) => level >= 1 && level <= LevelCount;

    /// <summary>True when the table holds content for the level (its line is not empty).</summary>
    public bool Has(int level) => IsValidLevel(level) && _fields[level - 1] != null;

    /// <summary>The levels the table holds content for, in order.</summary>
    public IEnumerable<int> LevelsWithContent => Enumerable.Range(1, LevelCount).Where(Has);

    /// <summary>The level numbered <paramref name="level"/>; one the table holds no content for throws a <see cref="LevelNotAvailableException"/>.</summary>
    public Level Level(int level)
    {
        if (IsValidLevel(level) && _levels[level - 1] is { } read) return read;
        var row = Row(level);
        return _levels[level - 1] = GravityLanes.Game.level.Level.From(row, level, ChapterOf(level));
    }

    /// <summary>The line of a level, as the tools read and write it (and the board is built from), without typing the level.</summary>
    public LevelRow Row(int level)
    {
        if (!IsValidLevel(level)) throw new ArgumentOutOfRangeException(nameof(level), $"There is no level {level}: levels run from 1 to {LevelCount}.");
        return LevelRow.FromFields(_fields[level - 1] ?? throw new LevelNotAvailableException(level));
    }

    /// <summary>
    /// A regular level to open in place of a stored number: kept within 1 to 880, and if the table has no
    /// content for it, the nearest one below with content (progress never jumps ahead), else the first one.
    /// </summary>
    public int RegularLevelWithContent(int level)
    {
        level = Math.Clamp(level, 1, LastRegularLevel);
        for (int l = level; l >= 1; l--)
            if (Has(l)) return l;
        for (int l = level + 1; l <= LevelCount; l++)
            if (Has(l)) return l;
        return 1;
    }

    /// <summary>The chapters in order, as the player counts them from 1.</summary>
    public IReadOnlyList<Chapter> Chapters => Enumerable.Range(0, ChapterCount).Select(ChapterAt).ToArray();

    /// <summary>The chapter on line <paramref name="index"/> + 1 of chapters.txt (0 to 87).</summary>
    public Chapter ChapterAt(int index) => _chapters[index] ??= Chapter.From(index + 1, _chapterFields[index]);

    /// <summary>The chapter a level is played in: ten levels a chapter; the secret levels take the first chapter's.</summary>
    public Chapter ChapterOf(int level) => ChapterAt(ChapterEntry(level));

    /// <summary>The place of a level's chapter counting from 0 (the secret levels count 88, after the last).</summary>
    public static int ChapterIndex(int level) => (level - 1) / LevelsPerChapter;

    /// <summary>The line of chapters.txt a level takes its chapter from, counting from 0.</summary>
    public static int ChapterEntry(int level) => ChapterIndex(level) % ChapterCount;
}

/// <summary>Opening a level the table holds no content for.</summary>
public sealed class LevelNotAvailableException(int level)
    : Exception($"Level {level} is not in this build's level table (its line in levels.txt is empty).")
{
    public int Level { get; } = level;
}
