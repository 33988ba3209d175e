namespace GravityLanes.Game.services;

/// <summary>What the game's flow asks of the game services' front end: signing in and out, its screens, the progress it found.</summary>
public interface IGameServicesFront
{
    bool IsSignedIn();

    /// <summary>Signs in; <paramref name="fromWhere"/> (<see cref="SignInFrom"/>) decides which screen opens after.</summary>
    void SignIn(string fromWhere);

    void SignOut();

    void ShowLeaderboard();

    void ShowAchievements();

    /// <summary>The level found in the profile, offered for loading (0 while none was found).</summary>
    int LevelToLoad { get; }
}
