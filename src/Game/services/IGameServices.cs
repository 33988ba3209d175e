namespace GravityLanes.Game.services;

/// <summary>The game services as the game asks for them: the profile's sign-in, its leaderboard and achievements.</summary>
public interface IGameServices
{
    bool IsSignedIn();

    /// <summary>Signs in; <paramref name="fromWhere"/> (<see cref="SignInFrom"/>) decides which screen opens after.</summary>
    void SignIn(string fromWhere);

    void SignOut();

    void ShowLeaderboard();

    void ShowAchievements();

    /// <summary>Reports the progress (the number of unlocked levels) to the leaderboard; only while signed in.</summary>
    void AddScoreToLeaderboard(int playerScore);

    /// <summary>Unlocks achievement 1 to 21 (anything else does nothing); only while signed in.</summary>
    void UnlockAchievement(int achievement);

    /// <summary>The level found in the profile at the last sign-in, offered for loading; 0 before.</summary>
    int SavedLevel { get; }
}
