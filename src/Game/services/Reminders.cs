using System.Text.Json;
using GravityLanes.Platform;

namespace GravityLanes.Game.services;

/// <summary>A reminder the game scheduled: identifier, channel, texts, the tag it brings back, when it comes.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, string ChannelName, string Title, string Text, string IntentData, DateTime Due)
{
    /// <summary>Hours from the moment it was scheduled to the moment it comes.</summary>
    public int Hours { get; init; }
}

/// <summary>A channel reminders are sent on: identifier, name, importance and the line that describes it.</summary>
public sealed record NotificationChannel(string Id, string Name, int Importance, string Description);

/// <summary>
/// Reminders. The schedule is kept in the settings store, so a reminder set in one run comes in a later
/// one. A desktop game only runs while it is open: reminders whose time has come are delivered to the
/// in-game tray when the game starts or comes back, and stay there until the
/// game next comes back or the player opens one. Opening one is the game "opened from that
/// notification": <see cref="Foreground"/> takes it from there, as it does for the command line's
/// --notification.
/// </summary>
public sealed class Reminders : IReminders
{
    /// <summary>The settings key that holds the schedule and the tray.</summary>
    public const string ScheduleKey = "notifications";
    public const string DuePattern = "yyyy-MM-dd HH:mm:ss";
    public const string AppName = "Gravity Lanes";
    public const int DefaultImportance = 3;
    public const string SmallIcon = "smallicon", LargeIcon = "largeicon";

    public const int FreeHintId = 40001, SecretLevel1Id = 40002, SecretLevel2Id = 40003, MissYouId = 40004;

    private readonly KeyValueStore _store;
    private readonly LocalClock _clock;
    private readonly level.LevelTable _levels;
    private readonly Dictionary<int, ScheduledNotification> _pending = new();
    private readonly List<ScheduledNotification> _tray = new();
    private readonly Dictionary<string, NotificationChannel> _channels = new();
    private readonly List<ScheduledNotification> _sent = new();

    /// <param name="reloadGame">What the game does to open a secret level: the game scene is built again from its start.</param>
    public Reminders(KeyValueStore store, LocalClock clock, level.LevelTable levels, Action? reloadGame = null)
    {
        _store = store;
        _clock = clock;
        _levels = levels;
        _reloadGame = reloadGame;
        Load();
    }

    private readonly Action? _reloadGame;

    /// <summary>A secret level (881 or 882) just opened from its reminder, which start-up opens instead of the stored one; else 0.</summary>
    public int SecretLevel { get; private set; }

    /// <summary>Reminders still to come, by identifier (a new one replaces a pending one with its identifier).</summary>
    public IReadOnlyDictionary<int, ScheduledNotification> Pending => _pending;

    /// <summary>Reminders whose time has come, in the order they came: what the tray shows.</summary>
    public IReadOnlyList<ScheduledNotification> Tray => _tray;

    public IReadOnlyDictionary<string, NotificationChannel> Channels => _channels;

    /// <summary>Every reminder scheduled in this run, oldest first.</summary>
    public IReadOnlyList<ScheduledNotification> Sent => _sent;

    /// <summary>Whether a reminder with this identifier is still to come.</summary>
    public bool IsScheduled(int id) => _pending.ContainsKey(id);

    /// <summary>Schedules one reminder <paramref name="duration"/> hours from now, replacing a pending one with its identifier.</summary>
    public void Schedule(int id, string channelId, string channelName, string title, string text, string intentData, int duration)
    {
        if (IsScheduled(id)) _pending.Remove(id);
        _channels[channelId] = new NotificationChannel(channelId, channelName, DefaultImportance, AppName + " Notification");
        var note = new ScheduledNotification(id, channelId, channelName, title, text, intentData, Truncate(LocalClock.Add(_clock.Now, TimeSpan.FromHours(duration))))
        { Hours = duration };
        _pending[id] = note;
        _sent.Add(note);
        Save();
    }

    /// <summary>Takes every delivered reminder off the tray.</summary>
    public void CancelAllDisplayed()
    {
        if (_tray.Count == 0) return;
        _tray.Clear();
        Save();
    }

    /// <summary>
    /// Whether the game can be opened from reminder <paramref name="id"/>: it has come (it is in the tray,
    /// or its time has passed). Null when it can, else the reason in one line.
    /// </summary>
    public string? CannotOpen(int id)
    {
        if (_tray.Any(n => n.Id == id)) return null;
        if (_pending.TryGetValue(id, out var n))
            return n.Due <= _clock.Now ? null : $"reminder {id} has not come yet (it comes {_clock.Format(n.Due, DuePattern)})";
        return $"there is no reminder {id} to open";
    }

    /// <summary>
    /// The game back in the foreground: what came while it was away goes to the tray (what was there
    /// before goes), the "miss you" reminder moves to 120 hours from now, a secret level opens when the
    /// game was opened from its reminder, and the next secret-level reminder is set.
    /// </summary>
    /// <returns>The reminders that came: what the tray shows now.</returns>
    public IReadOnlyList<ScheduledNotification> Foreground(int? openedFrom = null)
    {
        // One write of the schedule for all the changes below, not one for each.
        _holding++;
        try
        {
            var arrived = TakeDue();
            CancelAllDisplayed();
            foreach (var n in arrived) _tray.Add(n);
            if (arrived.Count > 0) Save();
            ScheduleMissYou();
            if (openedFrom is { } id) OpenedFrom(id);
            ScheduleNextSecret();
            return arrived;
        }
        finally
        {
            if (--_holding == 0 && _unsaved) Save();
        }
    }

    private int _holding;
    private bool _unsaved;

    /// <summary>
    /// The player opened reminder <paramref name="id"/> from the tray: the game comes to the front from
    /// it, which clears the tray and runs the foreground logic with it.
    /// </summary>
    public IReadOnlyList<ScheduledNotification> Open(int id)
    {
        CancelAllDisplayed();
        return Foreground(id);
    }

    private List<ScheduledNotification> TakeDue()
    {
        var now = _clock.Now;
        var due = _pending.Values.Where(n => n.Due <= now).OrderBy(n => n.Due).ThenBy(n => n.Id).ToList();
        foreach (var n in due) _pending.Remove(n.Id);
        return due;
    }

    private void ScheduleMissYou()
    {
        // The space the game will open, not a stored number beyond the table.
        int levels = _levels.RegularLevelWithContent(_store.GetInt(flow.StoreKeys.LevelOpened, 1));
        Schedule(MissYouId, "miss_you_id", "miss_you_channel", "Miss You!", "Level " + levels + " is awaiting for you. Play Now", "miss_you", 120);
    }

    private void OpenedFrom(int id)
    {
        int stage = _store.GetInt(flow.StoreKeys.SecretLevel, 0);
        if (id == SecretLevel1Id && stage == 0) OpenSecret(1);
        else if (id == SecretLevel2Id && stage == 1) OpenSecret(2);
    }

    private void OpenSecret(int n)
    {
        _store.SetInt(flow.StoreKeys.SecretLevel, n);
        SecretLevel = level.LevelTable.LastRegularLevel + n;
        _reloadGame?.Invoke();
    }

    private void ScheduleNextSecret()
    {
        switch (_store.GetInt(flow.StoreKeys.SecretLevel, 0))
        {
            case 0:
                Schedule(SecretLevel1Id, "secret_level1_id", "secret_level1_channel", "You missed a SECRET level", "Play the hidden level now", "secret_level1", 48);
                break;
            case 1:
                Schedule(SecretLevel2Id, "secret_level2_id", "secret_level2_channel", "There is a SECRET Level in the game", "Tap to Play", "secret_level2", 72);
                break;
        }
    }

    private static DateTime Truncate(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, t.Kind);

    // ---- the stored schedule ----
    // A JSON array of objects, one a reminder: the tray's with "shown": true.

    /// <summary>
    /// The stored schedule. A list that does not read is set again from now on; an entry that does not read
    /// (a field missing or of the wrong kind, a moment that is none) is dropped alone. Each is said once.
    /// </summary>
    private void Load()
    {
        var text = _store.GetString(ScheduleKey, "");
        if (text.Length == 0) return;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            Log.Warn($"the stored reminders cannot be read ({e.Message.TrimEnd('.')}); they are set again from now on");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                Log.Warn("the stored reminders cannot be read (they are not a list); they are set again from now on");
                return;
            }
            int at = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                at++;
                if (ReadOne(e, out var why) is { } n) Take(n, e);
                else Log.Warn($"the stored reminder {at} of {doc.RootElement.GetArrayLength()} cannot be read ({why}); it is dropped and the rest are kept");
            }
        }
    }

    /// <summary>One stored reminder, or null with the reason it does not read.</summary>
    private ScheduledNotification? ReadOne(JsonElement e, out string why)
    {
        why = "";
        if (e.ValueKind != JsonValueKind.Object) { why = "it is not an object"; return null; }
        if (!Whole(e, "id", out int id, ref why) || !Whole(e, "hours", out int hours, ref why)) return null;
        if (!Text(e, "channel", out var channel, ref why) || !Text(e, "channelName", out var channelName, ref why)
            || !Text(e, "title", out var title, ref why) || !Text(e, "text", out var body, ref why)
            || !Text(e, "intent", out var intent, ref why) || !Text(e, "due", out var dueText, ref why)) return null;
        if (!_clock.TryParseExact(dueText, DuePattern, out var due)) { why = $"\"due\" is not {DuePattern}"; return null; }
        if (e.TryGetProperty("shown", out var shown) && shown.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            why = "\"shown\" is not true or false";
            return null;
        }
        return new ScheduledNotification(id, channel, channelName, title, body, intent, due) { Hours = hours };
    }

    private void Take(ScheduledNotification n, JsonElement e)
    {
        if (e.TryGetProperty("shown", out var shown) && shown.GetBoolean()) { _tray.RemoveAll(t => t.Id == n.Id); _tray.Add(n); }
        else _pending[n.Id] = n;
    }

    private static bool Whole(JsonElement e, string name, out int value, ref string why)
    {
        value = 0;
        if (e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value)) return true;
        why = v.ValueKind == JsonValueKind.Undefined ? $"\"{name}\" is missing" : $"\"{name}\" is not a whole number";
        return false;
    }

    private static bool Text(JsonElement e, string name, out string value, ref string why)
    {
        value = "";
        if (e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String)
        {
            try { value = v.GetString()!; return true; }
            catch (InvalidOperationException) { why = $"\"{name}\" is not valid text"; return false; }
        }
        why = v.ValueKind == JsonValueKind.Undefined ? $"\"{name}\" is missing" : $"\"{name}\" is not a string";
        return false;
    }

    private void Save()
    {
        _unsaved = _holding > 0;
        if (_unsaved) return;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var n in _pending.Values.OrderBy(n => n.Id)) Write(w, n, false);
            foreach (var n in _tray) Write(w, n, true);
            w.WriteEndArray();
        }
        _store.SetString(ScheduleKey, System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }

    private void Write(Utf8JsonWriter w, ScheduledNotification n, bool shown)
    {
        w.WriteStartObject();
        w.WriteNumber("id", n.Id);
        w.WriteString("channel", n.ChannelId);
        w.WriteString("channelName", n.ChannelName);
        w.WriteString("title", n.Title);
        w.WriteString("text", n.Text);
        w.WriteString("intent", n.IntentData);
        w.WriteString("due", _clock.Format(n.Due, DuePattern));
        w.WriteNumber("hours", n.Hours);
        if (shown) w.WriteBoolean("shown", true);
        w.WriteEndObject();
    }
}
