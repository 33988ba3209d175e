namespace GravityLanes.Game.services;

/// <summary>The two screens a services client shows of its own.</summary>
public enum ProfileScreen { Leaderboard, Achievements }

/// <summary>
/// The game-services client the front end (<see cref="GameServices"/>) talks to. Every result comes back
/// through its callback on the frame loop, a frame or more after it was asked for, never within the call.
/// </summary>
public interface IGameServicesClient
{
    /// <summary>Signs the local user in; the callback gets whether it worked.</summary>
    void Authenticate(Action<bool> done);

    /// <summary>Whether the local user is signed in now.</summary>
    bool IsAuthenticated { get; }

    void SignOut();

    /// <summary>Reports a score to a leaderboard; the callback gets whether the report was taken.</summary>
    void ReportScore(string leaderboardId, long score, Action<bool> done);

    /// <summary>
    /// Loads one row of the leaderboard, starting at the player, from the public collection over all time;
    /// the callback gets the player's own score, or null when the player has none there.
    /// </summary>
    void LoadPlayerScore(string leaderboardId, Action<long?> done);

    /// <summary>Reports progress on an achievement, in percent (100 unlocks it); the callback gets whether it was taken.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool> done);

    /// <summary>Shows the client's own leaderboard screen.</summary>
    void ShowLeaderboardUI();

    /// <summary>Shows the client's own achievements screen.</summary>
    void ShowAchievementsUI();
}
