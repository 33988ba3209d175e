using GravityLanes.Game.flow;
using GravityLanes.Platform;

namespace GravityLanes.Game.services;

/// <summary>Where a sign-in was asked from: it decides which screen, if any, opens once it is done.</summary>
public static class SignInFrom
{
    /// <summary>The game's start (while signed in) and the sign-in offer's confirm.</summary>
    public const string Start = "start";
    /// <summary>The menu's profile control.</summary>
    public const string Settings = "gpg";
    public const string Leaderboard = "leaderboard";
    public const string Achievements = "achievements";
}

/// <summary>
/// The game-services front end: signing in and out, the leaderboard of unlocked levels, the 21
/// achievements, the saved progress offered at sign-in, and the message line that says how a sign-in
/// or sign-out went. The services client behind it is reached only through
/// <see cref="IGameServicesClient"/>, and every result it hands back arrives on the frame loop.
/// </summary>
public sealed class PlayGames : Component, IGameServicesFront
{
    public const string UnableToLogin = "U N A B L E   t o   L O G I N";
    public const string TurnOnInternet = "P l e a s e   T U R N   O N   I n t e r n e t   o r   T r y   L a t e r";
    public const string LoginSuccessful = "L O G I N   S u c c e s s f u l !";
    public const string ProgressSaved = "Y o u r   G a m e   P r o g r e s s   i s   S A V E D";
    public const string LoggedOut = "L o g g e d   O u t";
    public const string FromPlayGames = "f r o m   G o o g l e   P l a y   G a m e s";
    public const string UnableToLogout = "U n a b l e   t o   L O G O U T";
    /// <summary>What the saved-progress panel's level text starts with; the level follows in decimal.</summary>
    public const string SavedLevelPrefix = "       L E V E L   ";
    /// <summary>How long a message stays, in seconds of real time.</summary>
    public const float MessageSeconds = 3f;

    // ---- configuration ----

    /// <summary>The leaderboard of unlocked levels at the service.</summary>
    private const string LeaderboardId = GPGSIds.leaderboard_spaces_completed;

    /// <summary>The achievements' identifiers, row 1 first.</summary>
    private static readonly string[] AchievementIDs =
    [
        GPGSIds.achievement_novice, GPGSIds.achievement_intern, GPGSIds.achievement_proficient, GPGSIds.achievement_expert,
        GPGSIds.achievement_master, GPGSIds.achievement_legend, GPGSIds.achievement_centurion__150, GPGSIds.achievement_centurion__200,
        GPGSIds.achievement_centurion__250, GPGSIds.achievement_centurion__300, GPGSIds.achievement_centurion__350,
        GPGSIds.achievement_centurion__400, GPGSIds.achievement_centurion__450, GPGSIds.achievement_centurion__500,
        GPGSIds.achievement_centurion__550, GPGSIds.achievement_centurion__600, GPGSIds.achievement_centurion__650,
        GPGSIds.achievement_centurion__700, GPGSIds.achievement_centurion__750, GPGSIds.achievement_centurion__800,
        GPGSIds.achievement_centurion__850,
    ];

    // ---- the client and the scene ----

    /// <summary>The services client, set once when the component wakes (or given before it).</summary>
    public IGameServicesClient? Client { get; private set; }

    /// <summary>The services client to use from now on (a test's own, set before the component wakes).</summary>
    public void UseClient(IGameServicesClient client) => Client = client;
    /// <summary>The message line for sign-in and sign-out results.</summary>
    private SceneObject? _messageLine;
    /// <summary>On the saved-progress panel: the level found in the profile.</summary>
    private SceneObject? _savedLevel;

    /// <summary>Where the front end shows things: the message line for sign-in and sign-out results, and the saved-progress panel's level.</summary>
    public void ShowOn(SceneObject messageLine, SceneObject savedLevel)
    {
        _messageLine = messageLine;
        _savedLevel = savedLevel;
    }
    /// <summary>The message timer running, if any.</summary>
    private Routine? _messageTimer;
    /// <summary>The level found in the profile, offered for loading.</summary>
    public int LevelToLoad { get; private set; }

    private readonly KeyValueStore _store;
    private readonly Func<bool> _lineCovered;

    /// <param name="store">Where the sign-in state and the progress the profile brings are kept.</param>
    /// <param name="lineCovered">Something else stands where the message line would (the title card, the story, the menu).</param>
    public PlayGames(KeyValueStore store, Func<bool> lineCovered)
    {
        _store = store;
        _lineCovered = lineCovered;
    }

    /// <summary>The client starts once: a client already set (kept from before) stays.</summary>
    public void Wake(Func<IGameServicesClient> build)
    {
        if (Client != null) return;
        Client = build();
        Log.Info($"game services: {Client.GetType().Name}");
    }

    /// <summary>The profile is further on than this computer: the level it holds (<see cref="LevelToLoad"/>) is offered.</summary>
    public event Action? SavedProgressFound;

    /// <summary>The sign-in state changed: true signed in, false signed out.</summary>
    public event Action<bool>? SignedInChanged;

    public bool IsSignedIn() => Client?.IsAuthenticated == true;

    // ---- signing in ----

    /// <summary>Signs in; <paramref name="fromWhere"/> (<see cref="SignInFrom"/>) decides which screen opens after.</summary>
    public void SignIn(string fromWhere)
    {
        if (Client == null) return;
        Client.Authenticate(success =>
        {
            if (success) LoadProgress(fromWhere);
            else ShowMessage(UnableToLogin, TurnOnInternet);
        });
    }

    private void LoadProgress(string fromWhere) =>
        Client?.LoadPlayerScore(LeaderboardId, score => ProgressLoaded(score, fromWhere));

    /// <summary>
    /// The profile's score has come: the saved progress is offered when the profile is ahead; otherwise the
    /// local progress is reported and the achievements it has earned are caught up. A profile without a
    /// score yet counts as level 0, so a first sign-in reports the local progress.
    /// </summary>
    private void ProgressLoaded(long? score, string fromWhere)
    {
        // A score beyond the last regular level would offer a level that does not exist.
        int level = (int)Math.Clamp(score ?? 0, 0, Game.level.LevelRange.LastRegular);
        _store.SetInt(StoreKeys.GpgIsLoggedIn, 1);
        if (level > _store.GetInt(StoreKeys.LevelOpened, 1)) OfferSavedProgress(level);
        else ReportProgress();
        if (fromWhere == SignInFrom.Leaderboard) Client?.ShowLeaderboardUI();
        else if (fromWhere == SignInFrom.Achievements) Client?.ShowAchievementsUI();
    }

    private void OfferSavedProgress(int level)
    {
        _store.SetInt(StoreKeys.LevelOpened, level);
        if (_savedLevel != null) _savedLevel.Text = SavedLevelPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        LevelToLoad = level;
        SavedProgressFound?.Invoke();
    }

    private void ReportProgress()
    {
        SignedInChanged?.Invoke(true);
        int s = _store.GetInt(StoreKeys.LevelOpened, 0);
        AddScoreToLeaderboard(s);
        foreach (var a in AchievementTable.Rows)
            if (a.Milestone < s) UnlockAchievement(a.Row);
        ShowMessage(LoginSuccessful, ProgressSaved);
    }

    // ---- signing out ----

    public void SignOut()
    {
        if (IsSignedIn())
        {
            Client!.SignOut();
            _store.SetInt(StoreKeys.GpgIsLoggedIn, 0);
            SignedInChanged?.Invoke(false);
            ShowMessage(LoggedOut, FromPlayGames);
        }
        else
        {
            ShowMessage(UnableToLogout, TurnOnInternet);
        }
    }

    // ---- the leaderboard and the achievements ----

    /// <summary>Reports the progress (the number of unlocked levels), then reads the profile's score back.</summary>
    public void AddScoreToLeaderboard(int playerScore)
    {
        if (!IsSignedIn()) return;
        Client!.ReportScore(LeaderboardId, playerScore, _ =>
            Client.LoadPlayerScore(LeaderboardId, score => Log.Info($"game services: the leaderboard holds {score?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "no score"}")));
    }

    public void ShowLeaderboard()
    {
        if (IsSignedIn()) Client!.ShowLeaderboardUI();
        else SignIn(SignInFrom.Leaderboard);
    }

    public void ShowAchievements()
    {
        if (IsSignedIn()) Client!.ShowAchievementsUI();
        else SignIn(SignInFrom.Achievements);
    }

    /// <summary>Unlocks achievement 1 to 21 (anything else does nothing); only while signed in.</summary>
    public void UnlockAchievement(int achievement)
    {
        if (!IsSignedIn() || AchievementTable.Row(achievement) == null) return;
        Client!.ReportProgress(AchievementIDs[achievement - 1], 100, _ => { });
    }

    // ---- the message line ----

    /// <summary>Shows a two-line message for its full time, in place of the one on screen.</summary>
    private void ShowMessage(string first, string second)
    {
        StopCoroutine(_messageTimer);
        _messageTimer = StartCoroutine(DeactivateText(first + "\n" + second));
    }

    /// <summary>
    /// Shows a message on the message line for three seconds of real time. The line stands above the board:
    /// while the title card, the story or the menu (with its windows) covers that place, the message waits
    /// and comes for its full time once they have gone.
    /// </summary>
    public IEnumerator<Wait?> DeactivateText(string textgpg)
    {
        if (_messageLine == null) yield break;
        _messageLine.ActiveSelf = false;
        while (LineCovered) yield return null;
        _messageLine.Text = textgpg;
        _messageLine.ActiveSelf = true;
        yield return Wait.ForRealSeconds(MessageSeconds);
        _messageLine.ActiveSelf = false;
    }

    /// <summary>Something else stands where the message line would: the title card, the story, the menu.</summary>
    private bool LineCovered => _lineCovered();

    /// <summary>The message on the message line, or "" when none is shown.</summary>
    public string Message => _messageLine is { ActiveSelf: true } t ? t.Text ?? "" : "";
}
