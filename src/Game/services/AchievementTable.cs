namespace GravityLanes.Game.services;

/// <summary>One achievement: its row (the argument of <see cref="GameServices.UnlockAchievement"/>), the level that unlocks it, its identifier and its name.</summary>
public sealed record Achievement(int Row, int Milestone, string Id, string Name);

/// <summary>
/// The 21 achievements, row k unlocked when the player reaches level T(k): 10, 20, 30, 40, 50, then
/// every 50 up to 850. The names are what the achievements window shows.
/// </summary>
public static class AchievementTable
{
    public static readonly IReadOnlyList<Achievement> Rows = new Achievement[]
    {
        new(1, 10, GameServiceIds.Novice, "First Light"),
        new(2, 20, GameServiceIds.Intern, "Moonwalker"),
        new(3, 30, GameServiceIds.Proficient, "Orbit Keeper"),
        new(4, 40, GameServiceIds.Expert, "Comet Rider"),
        new(5, 50, GameServiceIds.Master, "Ringed Giant"),
        new(6, 100, GameServiceIds.Legend, "Event Horizon"),
        new(7, 150, GameServiceIds.Centurion150, "Binary Dancer"),
        new(8, 200, GameServiceIds.Centurion200, "Nebula Drifter"),
        new(9, 250, GameServiceIds.Centurion250, "Pulsar Pilot"),
        new(10, 300, GameServiceIds.Centurion300, "Star Cluster"),
        new(11, 350, GameServiceIds.Centurion350, "Worm Hole Runner"),
        new(12, 400, GameServiceIds.Centurion400, "Dyson Architect"),
        new(13, 450, GameServiceIds.Centurion450, "Antimatter Ace"),
        new(14, 500, GameServiceIds.Centurion500, "Supernova"),
        new(15, 550, GameServiceIds.Centurion550, "Dark Matter Diver"),
        new(16, 600, GameServiceIds.Centurion600, "Galaxy Spinner"),
        new(17, 650, GameServiceIds.Centurion650, "Quasar Beacon"),
        new(18, 700, GameServiceIds.Centurion700, "Cosmic Web"),
        new(19, 750, GameServiceIds.Centurion750, "Magnetar"),
        new(20, 800, GameServiceIds.Centurion800, "Great Attractor"),
        new(21, 850, GameServiceIds.Centurion850, "Master of Spaces"),
    };

    public const int Count = 21;

    /// <summary>Row k (1 to 21), or null.</summary>
    public static Achievement? Row(int k) => k is >= 1 and <= Count ? Rows[k - 1] : null;

    /// <summary>The row whose milestone is exactly this level, or 0: the achievement finishing that level unlocks.</summary>
    public static int RowReachedAt(int level)
    {
        foreach (var a in Rows)
            if (a.Milestone == level) return a.Row;
        return 0;
    }

    /// <summary>The row with this identifier, or 0.</summary>
    public static int RowOf(string id)
    {
        foreach (var a in Rows)
            if (a.Id == id) return a.Row;
        return 0;
    }
}
