using GravityLanes.Game.flow;
using GravityLanes.Tests.Flow;

namespace GravityLanes.Tests.Kill;

/// <summary>
/// What the copies of the game reported (their state lines) before they were killed: the least a restart must
/// show. Progress keys may only have gone up; a setting is as its owner last reported it (copies on one
/// profile each change settings of their own, so that "as last reported" has one meaning); trophies stay;
/// a reminder still to come is still to come, or in the tray.
/// </summary>
internal sealed class KillRecord
{
    /// <summary>The seven stored values and the desktop settings a player changes, by key.</summary>
    public static readonly string[] StoredSettings = { StoreKeys.RateUs, StoreKeys.HintTimer, StoreKeys.GpgIsLoggedIn, StoreKeys.MusicSound, StoreKeys.Vibrate };
    public static readonly string[] DesktopSettings = { StoreKeys.ReducedMotion, StoreKeys.ScreenShake, StoreKeys.Fullscreen, StoreKeys.Transmissions };
    /// <summary>What a block of commands that may take a reminder away touches.</summary>
    public const string Reminders = "reminders";
    /// <summary>What a reset touches: progress may go down.</summary>
    public const string Reset = "reset";
    /// <summary>What a block in the space maker touches: the made spaces' file.</summary>
    public const string Spaces = "spaces";

    private readonly bool _shared;
    private readonly Dictionary<string, int> _floor = new(StringComparer.Ordinal);
    private readonly Dictionary<(int copy, string key), string> _settings = new();
    private readonly HashSet<int> _trophies = new();
    private readonly Dictionary<int, int[]> _pending = new();

    /// <param name="shared">Several copies run at once: progress is the highest any reported, and reminders are theirs to move.</param>
    public KillRecord(bool shared) => _shared = shared;

    /// <summary>Takes a state line of copy <paramref name="copy"/>, which changes <paramref name="owned"/> of the settings.</summary>
    public void Take(int copy, Seen s, IReadOnlyCollection<string> owned)
    {
        foreach (var key in StoreKeys.Progress)
        {
            // One copy: only its reset lowers progress (or removes it), and what it reports is what it holds.
            if (s.Stored(key) is { } v) _floor[key] = _shared ? Math.Max(v, _floor.GetValueOrDefault(key, int.MinValue)) : v;
            if (key == StoreKeys.LevelOpened && s.Stored(key) is { } opened) HighestLevel = Math.Max(HighestLevel, opened);
            else if (!_shared) _floor.Remove(key);
        }
        foreach (var key in owned)
        {
            var value = Setting(s, key);
            if (_settings.TryGetValue((copy, key), out var was) && was != value) SettingChanges++;
            _settings[(copy, key)] = value;
        }
        _trophies.UnionWith(s.Achievements);
        if (!_shared) _pending[copy] = s.Notifications.Select(n => n.id).ToArray();
    }

    /// <summary>A setting as a state line shows it: the stored value's JSON, or the desktop setting as the menu shows it.</summary>
    public static string Setting(Seen s, string key) =>
        DesktopSettings.Contains(key) ? s.DesktopSetting(key).ToString() : s.StoredRaw(key);

    /// <summary>
    /// What the first state of copy <paramref name="copy"/>'s restart lost of what was reported, one line each;
    /// <paramref name="touched"/> names what the block of commands cut short by the kill may have changed.
    /// </summary>
    public List<string> Lost(int copy, Seen restart, IReadOnlyCollection<string> owned, IReadOnlySet<string> touched)
    {
        var lost = new List<string>();
        foreach (var (key, floor) in _floor)
        {
            if (key == StoreKeys.LevelOpened && touched.Contains(Reset)) continue;
            // A progress key not stored is its default: Space 1 open, no secret space.
            int now = restart.Stored(key) ?? (key == StoreKeys.LevelOpened ? 1 : 0);
            if (now < floor) lost.Add($"\"{key}\" is {now}, but {floor} was reported");
        }
        foreach (var key in owned)
        {
            if (touched.Contains(key) || !_settings.TryGetValue((copy, key), out var was)) continue;
            var now = Setting(restart, key);
            if (now != was) lost.Add($"the setting \"{key}\" is {now}, but {was} was reported");
        }
        var missing = _trophies.Except(restart.Achievements).Order().ToArray();
        if (missing.Length > 0) lost.Add($"trophies {string.Join(", ", missing)} were reported and are gone");
        if (!_shared && !touched.Contains(Reminders) && _pending.TryGetValue(copy, out var pending))
        {
            var kept = restart.Notifications.Select(n => n.id).Concat(restart.Tray).ToHashSet();
            var gone = pending.Where(id => !kept.Contains(id)).ToArray();
            if (gone.Length > 0) lost.Add($"reminders {string.Join(", ", gone)} were to come and are neither to come nor in the tray");
        }
        return lost;
    }

    /// <summary>A reset shown and kept: from now on progress is held to what came after it.</summary>
    public void ResetTo(int level) => _floor[StoreKeys.LevelOpened] = level;

    /// <summary>The highest level reported open at any time.</summary>
    public int HighestLevel { get; private set; }

    public int Trophies => _trophies.Count;

    /// <summary>How many times a state line showed a setting changed.</summary>
    public int SettingChanges { get; private set; }
}
