using System.Globalization;
using System.Text;
using GravityLanes.Platform;

namespace GravityLanes.Game.services;

/// <summary>What the local profile knows: its leaderboard score (null before the first one) and when each achievement was unlocked.</summary>
public sealed record ProfileRecord(long? Score, IReadOnlyDictionary<int, DateTime> Unlocked)
{
    /// <summary>The unlocked rows, in increasing order.</summary>
    public IEnumerable<int> UnlockedRows => Unlocked.Keys.Order();
}

/// <summary>
/// The desktop's profile service: no network, the profile kept in the settings store beside the
/// progress. Signing in always works and lasts as long as the process; the leaderboard is the player's
/// own best score (the number of unlocked levels), under <see cref="ScoreKey"/>; achievements are kept
/// with the moment each was unlocked, under <see cref="AchievementsKey"/>. Its two screens are the
/// game's own panels, shown through <see cref="ShowScreen"/>. Results come back through
/// <see cref="ServiceCalls"/>, and the profile changes when a result is handed back, as a remote
/// service's would when its answer arrives.
/// </summary>
public sealed class LocalProfileService : IGameServicesClient
{
    /// <summary>The leaderboard score: an int, the best one reported.</summary>
    public const string ScoreKey = "profile.score";
    /// <summary>The unlocked achievements: "row=moment" entries joined by ';', rows ascending, moments as <see cref="MomentPattern"/>.</summary>
    public const string AchievementsKey = "profile.achievements";
    public const string MomentPattern = "yyyy-MM-dd HH:mm:ss";

    private readonly KeyValueStore _store;
    private readonly LocalClock _clock;
    private readonly ServiceCalls _calls;
    private readonly string _leaderboardId;
    /// <summary>The stored texts already said to be unreadable, so each is said once.</summary>
    private readonly HashSet<string> _complained = new(StringComparer.Ordinal);

    public LocalProfileService(KeyValueStore store, LocalClock clock, ServiceCalls calls, string leaderboardId = GameServiceIds.SpacesCompleted)
    {
        _store = store;
        _clock = clock;
        _calls = calls;
        _leaderboardId = leaderboardId;
        // A best score only goes up: when two running games write it, the higher one stays.
        store.KeepHighest(new[] { ScoreKey });
        // Two running games may unlock trophies from what each last read: the file keeps all of them.
        store.MergeText(AchievementsKey, KeepBoth);
    }

    /// <summary>Opens the game's panel for one of the two screens.</summary>
    public Action<ProfileScreen>? ShowScreen { get; set; }

    /// <summary>Raised when the profile has changed (a new best score, an achievement unlocked).</summary>
    public event Action? Changed;

    public bool IsAuthenticated { get; private set; }

    public void Authenticate(Action<bool> done) => _calls.Answer(() =>
    {
        IsAuthenticated = true;
        done(true);
    });

    public void SignOut() => IsAuthenticated = false;

    public void ReportScore(string leaderboardId, long score, Action<bool> done) =>
        _calls.Answer(() => done(TakeScore(leaderboardId, score)));

    public void LoadPlayerScore(string leaderboardId, Action<long?> done) =>
        _calls.Answer(() => done(leaderboardId == _leaderboardId && IsAuthenticated ? Read().Score : null));

    public void ReportProgress(string achievementId, double percent, Action<bool> done) =>
        _calls.Answer(() => done(TakeProgress(achievementId, percent)));

    public void ShowLeaderboardUI() => Show(ProfileScreen.Leaderboard);

    public void ShowAchievementsUI() => Show(ProfileScreen.Achievements);

    private void Show(ProfileScreen screen)
    {
        if (!IsAuthenticated)
        {
            Log.Info($"profile: the {screen.ToString().ToLowerInvariant()} screen needs a signed-in profile");
            return;
        }
        ShowScreen?.Invoke(screen);
    }

    // ---- the profile ----

    /// <summary>The profile as stored; a value that does not read counts as none, said once in the log.</summary>
    public ProfileRecord Read() => new(ReadScore(), ReadUnlocked());

    private bool TakeScore(string leaderboardId, long score)
    {
        if (!IsAuthenticated) return false;
        if (leaderboardId != _leaderboardId)
        {
            Log.Warn($"profile: no leaderboard '{leaderboardId}'; the score {score} was not kept");
            return false;
        }
        if (score is < 0 or > int.MaxValue)
        {
            Log.Warn($"profile: the score {score} is no number of levels; it was not kept");
            return false;
        }
        // A leaderboard keeps the best score; a lower one is taken and changes nothing.
        if (ReadScore() is { } best && best >= score) return true;
        _store.SetInt(ScoreKey, (int)score);
        Changed?.Invoke();
        return true;
    }

    private bool TakeProgress(string achievementId, double percent)
    {
        if (!IsAuthenticated) return false;
        int row = AchievementTable.RowOf(achievementId);
        if (row == 0)
        {
            Log.Warn($"profile: no achievement '{achievementId}'");
            return false;
        }
        // Achievements here are all or nothing: only a full report unlocks one, and the first unlock's moment stays.
        if (percent < 100) return true;
        var unlocked = new SortedDictionary<int, DateTime>(ReadUnlocked().ToDictionary());
        if (unlocked.ContainsKey(row)) return true;
        unlocked[row] = _clock.Now;
        _store.SetString(AchievementsKey, Format(unlocked));
        Changed?.Invoke();
        return true;
    }

    private long? ReadScore()
    {
        if (!_store.HasKey(ScoreKey)) return null;
        if (_store.GetString(ScoreKey, "\0") is var text && text != "\0")
        {
            Complain(ScoreKey, text, "is not a number");
            return null;
        }
        int score = _store.GetInt(ScoreKey);
        if (score < 0)
        {
            Complain(ScoreKey, score.ToString(CultureInfo.InvariantCulture), "is below zero");
            return null;
        }
        return score;
    }

    private IReadOnlyDictionary<int, DateTime> ReadUnlocked()
    {
        var unlocked = new SortedDictionary<int, DateTime>();
        if (!_store.HasKey(AchievementsKey)) return unlocked;
        if (_store.GetString(AchievementsKey, "\0") is var text && text == "\0")
        {
            Complain(AchievementsKey, _store.GetInt(AchievementsKey).ToString(CultureInfo.InvariantCulture), "is not a list of achievements");
            return unlocked;
        }
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = entry.IndexOf('=');
            if (eq > 0 && int.TryParse(entry.AsSpan(0, eq), NumberStyles.None, CultureInfo.InvariantCulture, out int row)
                && AchievementTable.Row(row) != null && !unlocked.ContainsKey(row)
                && _clock.TryParseExact(entry[(eq + 1)..], MomentPattern, out var moment))
                unlocked[row] = moment;
            else
                Complain(AchievementsKey, entry, "is no achievement and its moment");
        }
        return unlocked;
    }

    /// <summary>The trophies of both texts, each with the earlier of its moments; an entry that does not read is kept from the text it is in.</summary>
    private string KeepBoth(string file, string mine)
    {
        var entries = new SortedDictionary<int, string>();
        var unread = new List<string>();
        foreach (var entry in (file + ";" + mine).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = entry.IndexOf('=');
            if (eq <= 0 || !int.TryParse(entry.AsSpan(0, eq), NumberStyles.None, CultureInfo.InvariantCulture, out int row)
                || !_clock.TryParseExact(entry[(eq + 1)..], MomentPattern, out var moment))
            {
                if (!unread.Contains(entry)) unread.Add(entry);
                continue;
            }
            if (!entries.TryGetValue(row, out var kept) || (_clock.TryParseExact(kept[(kept.IndexOf('=') + 1)..], MomentPattern, out var was) && moment < was))
                entries[row] = entry;
        }
        return string.Join(';', entries.Values.Concat(unread));
    }

    private string Format(IReadOnlyDictionary<int, DateTime> unlocked)
    {
        var sb = new StringBuilder();
        foreach (var (row, moment) in unlocked.OrderBy(e => e.Key))
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(row.ToString(CultureInfo.InvariantCulture)).Append('=').Append(_clock.Format(moment, MomentPattern));
        }
        return sb.ToString();
    }

    private void Complain(string key, string value, string why)
    {
        if (_complained.Add(key + "\0" + value)) Log.Warn($"profile: the stored {key} value '{value}' {why}; it counts as none");
    }
}
