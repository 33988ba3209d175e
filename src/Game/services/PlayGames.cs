using GravityLanes.Game.flow;

namespace GravityLanes.Game.services;

/// <summary>
/// The game-services front end. The local profile service (sign-in, the leaderboard of unlocked
/// levels, achievements kept on this machine) is not built yet: for now the front end keeps what the
/// game reported, nobody is signed in, and asking for a sign-in or one of the profile's screens opens
/// a panel that says they are still to come.
/// </summary>
public sealed class PlayGames
{
    private readonly List<int> _scores = new();
    private readonly List<int> _achievements = new();
    private readonly List<string> _signIns = new();

    /// <summary>The scene controller, which shows the profile's panel.</summary>
    public Background? backgroundclass;

    public IReadOnlyList<int> Scores => _scores;
    public IReadOnlyList<int> Achievements => _achievements;
    /// <summary>Where each sign-in was asked from ("start", "gpg", "leaderboard", "achievements"), oldest first.</summary>
    public IReadOnlyList<string> SignIns => _signIns;

    public bool IsSignedIn() => false;

    /// <summary>Asks for a sign-in; until the local profile service comes, its panel says it is on its way.</summary>
    public void SignIn(string fromWhere)
    {
        _signIns.Add(fromWhere);
        backgroundclass?.ShowProfilePanel(fromWhere switch
        {
            "leaderboard" => "L e a d e r b o a r d",
            "achievements" => "A c h i e v e m e n t s",
            _ => "P r o f i l e",
        });
    }

    /// <summary>Signs out; nobody can be signed in yet, so there is nothing to undo.</summary>
    public void SignOut() { }

    /// <summary>The leaderboard screen: shown at once when signed in, else after a sign-in.</summary>
    public void ShowLeaderboard()
    {
        if (!IsSignedIn()) SignIn("leaderboard");
    }

    /// <summary>The achievements screen: shown at once when signed in, else after a sign-in.</summary>
    public void ShowAchievements()
    {
        if (!IsSignedIn()) SignIn("achievements");
    }

    public void AddScoreToLeaderboard(int playerScore) => _scores.Add(playerScore);

    /// <summary>Achievements run from 1 to 21; anything else does nothing.</summary>
    public void UnlockAchievement(int achievement)
    {
        if (achievement is >= 1 and <= 21) _achievements.Add(achievement);
    }
}
