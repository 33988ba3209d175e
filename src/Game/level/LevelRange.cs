namespace GravityLanes.Game.level;

/// <summary>The regular levels and the levels the table holds content for.</summary>
public static class LevelRange
{
    /// <summary>The last regular level; the two after it are the secret levels.</summary>
    public const int LastRegular = 880;

    /// <summary>
    /// A level kept within the regular levels; if the table has no content for it, the nearest one below
    /// with content (progress never jumps ahead), else the first level with content.
    /// </summary>
    public static int WithContent(int level)
    {
        level = Math.Clamp(level, 1, LastRegular);
        for (int l = level; l >= 1; l--)
            if (LevelData.HasLevel(l)) return l;
        for (int l = level + 1; l <= LevelData.LevelCount; l++)
            if (LevelData.HasLevel(l)) return l;
        return 1;
    }
}
