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
public sealed class GameServices : Component, IGameServices
{
    public const string UnableToLogin = "UNABLE to LOGIN";
    public const string TurnOnInternet = "Please TURN ON Internet or Try Later";
    public const string LoginSuccessful = "LOGIN Successful!";
    public const string ProgressSaved = "Your Game Progress is SAVED";
    public const string LoggedOut = "Logged Out";
    public const string FromPlayGames = "from Google Play Games";
    public const string UnableToLogout = "Unable to LOGOUT";
    /// <summary>What the saved-progress panel's level text starts with; the level follows in decimal.</summary>
    public const string SavedLevelPrefix = "       L E V E L   ";
    /// <summary>How long a message stays, in seconds of real time.</summary>
    public const float MessageSeconds = 3f;

    private readonly KeyValueStore _store;
    private readonly Func<bool> _lineCovered;
    private Routine? _messageTimer;

    /// <param name="store">Where the sign-in state and the progress the profile brings are kept.</param>
    /// <param name="lineCovered">Something else stands where the message line would (the title card, the story, the menu).</param>
    public GameServices(KeyValueStore store, Func<bool> lineCovered)
    {
        _store = store;
        _lineCovered = lineCovered;
    }

    /// <summary>The services client, set once when the game wakes.</summary>
    public IGameServicesClient? Client { get; private set; }

    /// <summary>The profile is further on than this computer: the level it holds (<see cref="SavedLevel"/>) is offered.</summary>
    public event Action? SavedProgressFound;

    /// <summary>The sign-in state changed: true signed in, false signed out.</summary>
    public event Action<bool>? SignedInChanged;

    /// <summary>The message line for sign-in and sign-out results.</summary>
    public SceneObject? MessageLine { get; private set; }

    /// <summary>On the saved-progress panel: the level found in the profile.</summary>
    public SceneObject? SavedLevelText { get; private set; }

    /// <summary>The level found in the profile, offered for loading.</summary>
    public int SavedLevel { get; private set; }

    /// <summary>Where the results are shown: the message line and the saved-progress panel's level.</summary>
    public void ShowOn(SceneObject messageLine, SceneObject savedLevelText)
    {
        MessageLine = messageLine;
        SavedLevelText = savedLevelText;
    }

    /// <summary>The client starts once: a client already set (kept from before) stays.</summary>
    public void Wake(Func<IGameServicesClient> build)
    {
        if (Client != null) return;
        Client = build();
        Log.Info($"game services: {Client.GetType().Name}");
    }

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
        Client?.LoadPlayerScore(GameServiceIds.SpacesCompleted, score => ProgressLoaded(score, fromWhere));

    /// <summary>
    /// The profile's score has come: the saved progress is offered when the profile is ahead; otherwise the
    /// local progress is reported and the achievements it has earned are caught up. A profile without a
    /// score yet counts as level 0, so a first sign-in reports the local progress.
    /// </summary>
    private void ProgressLoaded(long? score, string fromWhere)
    {
        // A score beyond the last regular level would offer a level that does not exist.
        int level = (int)Math.Clamp(score ?? 0, 0, Game.level.LevelTable.LastRegularLevel);
        _store.SetInt(StoreKeys.GpgIsLoggedIn, 1);
        if (level > _store.GetInt(StoreKeys.LevelOpened, 1)) OfferSavedProgress(level);
        else ReportProgress();
        if (fromWhere == SignInFrom.Leaderboard) Client?.ShowLeaderboardUI();
        else if (fromWhere == SignInFrom.Achievements) Client?.ShowAchievementsUI();
    }

    private void OfferSavedProgress(int level)
    {
        _store.SetInt(StoreKeys.LevelOpened, level);
        if (SavedLevelText != null) SavedLevelText.Text = SavedLevelPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SavedLevel = level;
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
        Client!.ReportScore(GameServiceIds.SpacesCompleted, playerScore, _ =>
            Client.LoadPlayerScore(GameServiceIds.SpacesCompleted, score => Log.Info($"game services: the leaderboard holds {score?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "no score"}")));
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
        if (!IsSignedIn() || AchievementTable.Row(achievement) is not { } row) return;
        Client!.ReportProgress(row.Id, 100, _ => { });
    }

    // ---- the message line ----

    /// <summary>Shows a two-line message for its full time, in place of the one on screen.</summary>
    private void ShowMessage(string first, string second)
    {
        StopCoroutine(_messageTimer);
        _messageTimer = StartCoroutine(MessageLife(first + "\n" + second));
    }

    /// <summary>
    /// Shows a message on the message line for three seconds of real time. The line stands above the board:
    /// while the title card, the story or the menu (with its windows) covers that place, the message waits
    /// and comes for its full time once they have gone.
    /// </summary>
    private IEnumerator<Wait?> MessageLife(string message)
    {
        if (MessageLine == null) yield break;
        MessageLine.ActiveSelf = false;
        while (LineCovered) yield return null;
        MessageLine.Text = message;
        MessageLine.ActiveSelf = true;
        yield return Wait.ForRealSeconds(MessageSeconds);
        MessageLine.ActiveSelf = false;
    }

    /// <summary>Something else stands where the message line would: the title card, the story, the menu.</summary>
    private bool LineCovered => _lineCovered();

    /// <summary>The message on the message line as it is shown, or "" when none is.</summary>
    public string Message => MessageLine is { ActiveSelf: true } t ? t.ShownText ?? "" : "";
}
