using GravityLanes.Game.level;
using GravityLanes.Platform;

namespace GravityLanes.App.Window;

/// <summary>Which level the window opens when the command line names none.</summary>
public static class StoredLevel
{
    public const string Key = "levelopened";

    public static int Resolve(int? requested, KeyValueStore? store)
    {
        if (requested is { } r) return r;
        int stored = store?.GetInt(Key, 1) ?? 1;
        return WithContent(stored);
    }

    /// <summary>The last regular level: the two after it open only from their notifications.</summary>
    public const int LastRegularLevel = 880;

    /// <summary>
    /// The stored level kept within the regular levels; if the table has no content for it, the nearest
    /// one below with content (progress never jumps ahead), else the first level with content.
    /// </summary>
    public static int WithContent(int level)
    {
        level = Math.Clamp(level, 1, LastRegularLevel);
        for (int l = level; l >= 1; l--)
            if (LevelData.HasLevel(l)) return l;
        for (int l = level + 1; l <= LevelData.LevelCount; l++)
            if (LevelData.HasLevel(l)) return l;
        return 1;
    }
}
