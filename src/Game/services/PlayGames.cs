namespace GravityLanes.Game.services;

/// <summary>
/// The game-services front end. The local profile service (sign-in, the leaderboard of unlocked
/// levels, achievements kept on this machine) is not built yet: for now the front end keeps what the
/// game reported, and nobody is signed in.
/// </summary>
public sealed class PlayGames
{
    private readonly List<int> _scores = new();
    private readonly List<int> _achievements = new();

    public IReadOnlyList<int> Scores => _scores;
    public IReadOnlyList<int> Achievements => _achievements;

    public bool IsSignedIn() => false;

    public void AddScoreToLeaderboard(int playerScore) => _scores.Add(playerScore);

    /// <summary>Achievements run from 1 to 21; anything else does nothing.</summary>
    public void UnlockAchievement(int achievement)
    {
        if (achievement is >= 1 and <= 21) _achievements.Add(achievement);
    }
}
