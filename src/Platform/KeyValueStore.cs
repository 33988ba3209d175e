using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;

[assembly: InternalsVisibleTo("GravityLanes.Tests")]

namespace GravityLanes.Platform;

/// <summary>
/// Persistent settings and progress: ints and strings by key, kept in one JSON file.
/// Every change is written at once, safely (<see cref="SafeFile"/>: a temp file beside it, flushed,
/// renamed, the folder synced), so a crash or a kill leaves either the old file or the new one.
/// Two copies of the game may share the file: each write takes a lock beside it, reads the file again
/// and merges, so neither loses the other's changes; the file counts progress resets, so a reset in one
/// copy is not raised back by the other. A save that fails (the lock held by another copy past
/// <see cref="LockWait"/>, say) is tried again in the background until it is written, and once more as
/// the game closes (<see cref="Flush"/>, also on SIGINT and SIGTERM).
/// A file that is not JSON is set aside; a bad value in it (of the wrong kind, or text that is not
/// text) is dropped on its own; a file this game must not replace (read-only, unreadable, over 1 MB,
/// from a newer version) is left as it is and the game plays on in memory. Nothing here throws at the player.
/// </summary>
public sealed class KeyValueStore
{
    public const string DefaultAppName = "gravity-lanes";
    public const string FileName = "settings.json";
    /// <summary>The file's format. A file of a higher one is read for what this version knows and never written.</summary>
    public const int FormatVersion = 1;
    /// <summary>The lock file sits beside the settings, under the same name with this ending.</summary>
    public const string LockSuffix = ".lock";

    private const string VersionMember = "version";
    /// <summary>How many times progress was reset in this file: a copy of the game that saw fewer takes the file's progress.</summary>
    private const string ResetsMember = "resets";
    private const string IntsSection = "ints";
    private const string StringsSection = "strings";
    /// <summary>Temp files of earlier builds were not hidden: settings.json.GUID.tmp.</summary>
    private const string OldTempSuffix = ".tmp";
    /// <summary>A temp file this old is a leftover of a crash, not another instance's write in flight.</summary>
    private static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(1);
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];
    /// <summary>A settings file holds a few kilobytes; one past this is no settings file and is not read.</summary>
    internal const long MaxFileBytes = 1 << 20;

    private Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    /// <summary>This store's changes since it last read the file: the new entry, or null for a deletion.</summary>
    private readonly Dictionary<string, Entry?> _changes = new(StringComparer.Ordinal);
    /// <summary>Everything was deleted since the file was last read (then the file's keys do not come back in a merge).</summary>
    private bool _clearedAll;
    private readonly HashSet<string> _highestWins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string, string, string>> _textMerges = new(StringComparer.Ordinal);
    private readonly string? _createBelow;
    /// <summary>Why changes are no longer saved (the file is read-only, unreadable, newer); null while they are.</summary>
    private string? _notSaving;
    private bool _saveFailing;
    private readonly HashSet<string> _saidDropped = new(StringComparer.Ordinal);
    /// <summary>Held by every call and by the background retry: the game's thread and the retry never meet inside.</summary>
    private readonly object _gate = new();
    /// <summary>The background retry of a failed save; null while nothing waits to be written.</summary>
    private Timer? _retry;
    private string? _lastFailure;
    /// <summary>The file's count of resets when this store last read or wrote it.</summary>
    private int _resets;
    /// <summary>This store reset progress since it last wrote the file.</summary>
    private bool _resetPending;

    private KeyValueStore() { }

    /// <summary>Opens (or, on the first change, creates) the store kept in <paramref name="filePath"/>; its folder may be made, not the one above.</summary>
    public KeyValueStore(string filePath) : this(filePath, createBelow: null) { }

    /// <summary>The same, with the folders between <paramref name="createBelow"/> (which must exist) and the file allowed to be made.</summary>
    internal KeyValueStore(string filePath, string? createBelow)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _createBelow = createBelow == null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(createBelow));
        RemoveStaleTempFiles();
        Load();
    }

    /// <summary>A store that lives in memory only and never touches the disk.</summary>
    public static KeyValueStore InMemory() => new();

    /// <summary>The player's own store, at <see cref="UserConfig.Locate"/>; in memory, said in one log line, when the user has no such folder.</summary>
    public static KeyValueStore OpenForUser(string appName = DefaultAppName) => Open(UserConfig.Locate(appName));

    internal static KeyValueStore Open(SettingsLocation where)
    {
        if (where.File != null) return new KeyValueStore(where.File, where.CreateBelow);
        Log.Warn($"No settings folder for this user ({where.Problem}); settings and progress are kept in memory and not saved.");
        return InMemory();
    }

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True when every change is in the file; never for a store in memory or one that stopped saving.</summary>
    public bool AllSaved
    {
        get { lock (_gate) return FilePath != null && _notSaving == null && !HasPending; }
    }

    /// <summary>Test seam: runs with the temp file's path once it is written and flushed, just before the rename.</summary>
    internal Action<string>? BeforeCommit { get; set; }

    /// <summary>How long a write waits for another copy of the game to finish its own.</summary>
    internal TimeSpan LockWait { get; set; } = TimeSpan.FromMilliseconds(500);

    private string LockPath => FilePath + LockSuffix;

    private bool HasPending => _changes.Count > 0 || _clearedAll || _resetPending;

    /// <summary>
    /// How long a failed save waits before it is tried again in the background: soon enough that a change
    /// kept out by another copy's lock is written within a moment of that lock's release (a try that finds
    /// the lock taken costs one failed open).
    /// </summary>
    internal TimeSpan RetryEvery { get; set; } = TimeSpan.FromMilliseconds(200);

    /// <summary>How long the last save, as the game closes, waits for another copy's lock.</summary>
    internal static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Marks keys that hold progress: when this store's value and the file's meet in a merge the higher one
    /// wins, and only this store's own deletion removes the key, unless the file was reset since this store
    /// last read it (<see cref="Reset"/>): then the file's progress stands.
    /// </summary>
    public void KeepHighest(IEnumerable<string> keys)
    {
        lock (_gate) _highestWins.UnionWith(keys);
    }

    /// <summary>
    /// Marks a text key that holds a set of entries: when this store's change and another text in the file
    /// meet in a merge, <paramref name="merge"/> (the file's text, this store's) gives the text written.
    /// </summary>
    public void MergeText(string key, Func<string, string, string> merge)
    {
        lock (_gate) _textMerges[key] = merge;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>The int under <paramref name="key"/>; the default when missing or stored as a string.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var e) && e.IsInt ? e.Int : defaultValue;
    }

    /// <summary>The string under <paramref name="key"/>; the default when missing or stored as an int.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var e) && !e.IsInt ? e.Str! : defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, new Entry(true, value, null));

    public void SetString(string key, string value) => Put(key, new Entry(false, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key)) _changes[key] = null;
            else if (!HasPending) return;
            Persist();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0 && !HasPending) return;
            _values.Clear();
            _changes.Clear();
            _clearedAll = true;
            Persist();
        }
    }

    /// <summary>
    /// Deletes progress <paramref name="keys"/> as the player's reset, in one write. The file counts its resets
    /// (<c>"resets"</c>): another running copy that last read a lower count takes the file's progress when it
    /// next saves, so the reset stands instead of being raised back by that copy's higher values.
    /// </summary>
    public void Reset(IEnumerable<string> keys)
    {
        lock (_gate)
        {
            foreach (var key in keys)
            {
                _values.Remove(key);
                _changes[key] = null;
            }
            _resetPending = true;
            Persist();
        }
    }

    /// <summary>Writes the store to its file now. Changes are saved as they happen, so this is rarely needed.</summary>
    public void Save()
    {
        lock (_gate) Persist();
    }

    /// <summary>
    /// The game is closing: writes what is still unsaved (waiting up to <paramref name="wait"/> for another
    /// copy's lock) and stops trying in the background. Says so in one line when changes are lost.
    /// </summary>
    public void Flush(TimeSpan? wait = null)
    {
        lock (_gate)
        {
            if (FilePath == null || _notSaving != null || !HasPending)
            {
                StopRetrying();
                return;
            }
            Persist(wait ?? ExitWait);
            StopRetrying();
            if (HasPending && _notSaving == null)
                Log.Warn($"Could not save the last changes to {FilePath} before closing ({_lastFailure}); they are lost.");
        }
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == entry)
            {
                if (HasPending) Persist();
                return;
            }
            _values[key] = entry;
            _changes[key] = entry;
            Persist();
        }
    }

    /// <summary>
    /// Reads the file, merges and writes it under the lock. A change made while a retry is waiting does not
    /// wait for the lock again: the retry writes it.
    /// </summary>
    private void Persist() => Persist(_retry != null ? TimeSpan.Zero : LockWait);

    private void Persist(TimeSpan lockWait)
    {
        if (FilePath == null || _notSaving != null) return;
        try
        {
            EnsureFolder();
            using var held = TryLock(lockWait);
            if (held == null)
            {
                Failing($"{LockPath} stayed locked by another copy of the game");
                return;
            }
            var disk = Read();
            if ((disk.Unusable ?? disk.Refusal) is { } refusal)
            {
                StopSaving(refusal + " now", "changes from now on are kept in memory and not saved");
                StopRetrying();
                return;
            }
            if (disk.NotSettings != null) SetAside(disk.NotSettings);
            LogDropped(disk);
            var (merged, resets) = Merge(disk);
            SafeFile.WriteInExistingFolder(FilePath, s => WriteJson(s, merged, resets, disk.Unknown), BeforeCommit);
            _values = merged;
            _resets = resets;
            _changes.Clear();
            _clearedAll = false;
            _resetPending = false;
            if (_saveFailing) Log.Info($"Settings saved to {FilePath} again.");
            _saveFailing = false;
            StopRetrying();
        }
        catch (Exception ex)
        {
            Failing(ex.Message.TrimEnd('.'));
        }
    }

    /// <summary>Keeps playing on what is in memory and tries again in the background. One line per run of failures.</summary>
    private void Failing(string why)
    {
        if (!_saveFailing) Log.Warn($"Could not save settings to {FilePath}: {why}; changes are kept in memory and tried again until they are written.");
        _saveFailing = true;
        _lastFailure = why;
        if (_retry == null && HasPending)
        {
            _retry = new Timer(_ => RetryNow(), null, RetryEvery, Timeout.InfiniteTimeSpan);
            ExitFlush.Add(this);
        }
    }

    /// <summary>The background's try: never waits for the lock, so the game's own calls are not held up.</summary>
    private void RetryNow()
    {
        lock (_gate)
        {
            if (_retry == null) return;
            _retry.Dispose();
            _retry = null;
            if (HasPending) Persist(TimeSpan.Zero);
            if (_retry == null) ExitFlush.Remove(this);
        }
    }

    private void StopRetrying()
    {
        if (_retry == null) return;
        _retry.Dispose();
        _retry = null;
        ExitFlush.Remove(this);
    }

    private void StopSaving(string reason, string consequence)
    {
        _notSaving = reason;
        Log.Warn($"Settings file {FilePath} {reason}; left it as it is, and {consequence}.");
    }

    /// <summary>
    /// The file's values, with this store's changes over them: a key this store set or deleted goes its way,
    /// any other key is as the file has it, and a progress key keeps the higher of the two values, unless the
    /// file was reset since this store read it (then the file's progress stands) or this store resets it.
    /// A file that was no settings file has nothing to say: then memory is written as it is.
    /// </summary>
    private (Dictionary<string, Entry> Values, int Resets) Merge(FileRead disk)
    {
        var merged = new Dictionary<string, Entry>(_clearedAll ? [] : disk.NotSettings != null ? _values : disk.Values, StringComparer.Ordinal);
        foreach (var (key, change) in _changes)
        {
            if (change is { } e) merged[key] = e;
            else merged.Remove(key);
        }
        int fileResets = disk.NotSettings != null ? _resets : disk.Resets;
        bool resetElsewhere = !_resetPending && !_clearedAll && fileResets > _resets;
        foreach (var (key, merge) in _textMerges)
        {
            if (_clearedAll || !_changes.TryGetValue(key, out var change) || change is not { IsInt: false } mine) continue;
            if (disk.NotSettings == null && disk.Values.TryGetValue(key, out var d) && !d.IsInt && d.Str != mine.Str)
                merged[key] = new Entry(false, 0, merge(d.Str!, mine.Str!));
        }
        foreach (var key in _highestWins)
        {
            if (resetElsewhere)
            {
                if (disk.Values.TryGetValue(key, out var kept)) merged[key] = kept;
                else merged.Remove(key);
                continue;
            }
            if (_changes.TryGetValue(key, out var change) ? change == null : _clearedAll) continue;
            int? best = null;
            if (!_clearedAll && disk.Values.TryGetValue(key, out var d) && d.IsInt) best = d.Int;
            if (_values.TryGetValue(key, out var m) && m.IsInt) best = Math.Max(best ?? int.MinValue, m.Int);
            if (best is { } v) merged[key] = new Entry(true, v, null);
        }
        int resets = Math.Max(fileResets, _resets);
        return (merged, _resetPending && resets < int.MaxValue ? resets + 1 : resets);
    }

    private static void WriteJson(Stream stream, Dictionary<string, Entry> values, int resets, Dictionary<string, JsonElement> unknown)
    {
        var keys = values.Keys.Order(StringComparer.Ordinal).ToArray();
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber(VersionMember, FormatVersion);
        if (resets > 0) w.WriteNumber(ResetsMember, resets);
        w.WriteStartObject(IntsSection);
        foreach (var k in keys)
            if (values[k].IsInt) w.WriteNumber(k, values[k].Int);
        w.WriteEndObject();
        w.WriteStartObject(StringsSection);
        foreach (var k in keys)
            if (!values[k].IsInt) w.WriteString(k, values[k].Str);
        w.WriteEndObject();
        foreach (var (name, value) in unknown)
        {
            w.WritePropertyName(name);
            value.WriteTo(w);
        }
        w.WriteEndObject();
    }

    private void Load()
    {
        var read = Read();
        if (read.NotSettings != null && read.Refusal == null)
        {
            // Set aside under the lock, after a second look: another copy may have just written it whole.
            FileStream? held = null;
            try { held = TryLock(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            using (held)
            {
                if (held != null) read = Read();
                if (read.NotSettings != null && read.Refusal == null)
                {
                    if (held != null) SetAside(read.NotSettings);
                    else Log.Warn($"Settings file {FilePath} is not a settings file ({read.NotSettings}); started from defaults, and it is set aside with the first change saved ({LockPath} could not be had now).");
                    return;
                }
            }
        }
        if (read.Unusable != null)
        {
            StopSaving(read.Unusable, "started from defaults; changes will not be saved");
            return;
        }
        _values = new Dictionary<string, Entry>(read.Values, StringComparer.Ordinal);
        _resets = read.Resets;
        LogDropped(read);
        if (read.Refusal != null)
        {
            var what = read.NotSettings != null ? $"is not a settings file ({read.NotSettings}) and " : "";
            StopSaving(what + read.Refusal, read.NotSettings != null ? "started from defaults; changes will not be saved" : "changes will not be saved");
        }
    }

    /// <summary>Each value dropped is said once, though the file is read again at every save until it is rewritten.</summary>
    private void LogDropped(FileRead read)
    {
        foreach (var (what, why) in read.Dropped)
            if (_saidDropped.Add(what + "\0" + why)) Log.Warn($"Settings file {FilePath}: dropped {what} ({why}); kept the rest.");
    }

    /// <summary>What the file holds now, and whether this store may replace it.</summary>
    private FileRead Read()
    {
        var read = new FileRead();
        var path = FilePath!;
        switch (SafeFile.KindOf(path))
        {
            case PathKind.Missing:
                return read;
            case PathKind.Directory:
                read.Unusable = "is a folder, not a file";
                return read;
            case PathKind.Other:
                read.Unusable = "is not a regular file (a device or a pipe, say)";
                return read;
            case PathKind.SymbolicLink:
                string? target = null;
                try { target = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName; }
                catch (IOException) { }
                if (target == null || SafeFile.KindOf(target) != PathKind.RegularFile)
                {
                    read.Unusable = "is a symbolic link to no regular file";
                    return read;
                }
                read.Refusal = "is a symbolic link, which this game reads but does not replace";
                break;
            default:
                try
                {
                    if ((File.GetAttributes(path) & FileAttributes.ReadOnly) != 0) read.Refusal = "is read-only";
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                break;
        }
        byte[]? bytes;
        try
        {
            bytes = ReadAtMost(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gone between the look and the read: another copy renamed it in place of an older one. Read again.
            if (e is FileNotFoundException) return Read();
            read.Refusal = null;
            read.Unusable = $"cannot be read ({e.Message.TrimEnd('.')})";
            return read;
        }
        if (bytes == null)
        {
            read.Refusal = null;
            read.Unusable = $"is too large to be a settings file (over {MaxFileBytes:N0} bytes)";
            return read;
        }
        Parse(bytes, read);
        return read;
    }

    /// <summary>Fills <paramref name="read"/> from the file's bytes: the values kept, the ones dropped, or what makes it no settings file.</summary>
    private static void Parse(byte[] bytes, FileRead read)
    {
        // A byte-order mark some editors put first is no part of the JSON.
        int skip = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes.AsMemory(skip)); }
        catch (JsonException ex)
        {
            read.NotSettings = ex.Message.TrimEnd('.');
            return;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                read.NotSettings = "the top level is not an object";
                return;
            }
            bool newer = ReadVersion(root, read);
            foreach (var member in root.EnumerateObject())
            {
                if (!TryName(member, out var name))
                {
                    if (!newer) read.Dropped.Add(("a member whose name is not text", "it has a lone surrogate or bytes that are not UTF-8"));
                    continue;
                }
                switch (name)
                {
                    case VersionMember:
                        break;
                    case ResetsMember:
                        ReadResets(member.Value, read, newer);
                        break;
                    case IntsSection or StringsSection:
                        ReadSection(name, member.Value, read, newer);
                        break;
                    default:
                        if (IsText(member.Value)) read.Unknown[name] = member.Value.Clone();
                        else if (!newer) read.Dropped.Add(($"the value of \"{name}\"", "it holds text with a lone surrogate or bytes that are not UTF-8"));
                        break;
                }
            }
        }
    }

    /// <summary>Notes a format this game does not know as a refusal; true when the file is of one.</summary>
    private static bool ReadVersion(JsonElement root, FileRead read)
    {
        foreach (var member in root.EnumerateObject())
        {
            if (!TryName(member, out var name) || name != VersionMember) continue;
            var version = member.Value;
            if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v) || v < 0)
            {
                read.Refusal ??= $"has a format version ({Raw(version)}) this game does not know";
                return true;
            }
            if (v > FormatVersion)
            {
                read.Refusal ??= $"was written by a newer version of the game (format {v}; this one knows {FormatVersion})";
                return true;
            }
        }
        return false;
    }

    private static void ReadResets(JsonElement value, FileRead read, bool newer)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && n >= 0) read.Resets = n;
        else if (!newer) read.Dropped.Add(($"the value of \"{ResetsMember}\"", $"{Raw(value)} is not a count"));
    }

    private static void ReadSection(string section, JsonElement value, FileRead read, bool newer)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            if (!newer) read.Dropped.Add(($"the value of \"{section}\"", "the section is not an object"));
            return;
        }
        bool ints = section == IntsSection;
        foreach (var p in value.EnumerateObject())
        {
            if (!TryName(p, out var key))
            {
                if (!newer) read.Dropped.Add(($"a key of \"{section}\" that is not text", "it has a lone surrogate or bytes that are not UTF-8"));
                continue;
            }
            if (ints && p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i))
                read.Values[key] = new Entry(true, i, null);
            else if (!ints && p.Value.ValueKind == JsonValueKind.String && TryText(p.Value, out var text))
                read.Values[key] = new Entry(false, 0, text);
            else if (!newer)
                read.Dropped.Add(($"the value of \"{key}\"", ints ? $"{Raw(p.Value)} is not a whole number in range"
                    : p.Value.ValueKind == JsonValueKind.String ? "the text has a lone surrogate or bytes that are not UTF-8" : $"{Raw(p.Value)} is not a string"));
        }
    }

    private static bool TryName(JsonProperty p, out string name)
    {
        try { name = p.Name; return true; }
        catch (InvalidOperationException) { name = ""; return false; }
    }

    private static bool TryText(JsonElement e, out string text)
    {
        try { text = e.GetString()!; return true; }
        catch (InvalidOperationException) { text = ""; return false; }
    }

    /// <summary>Whether every name and string in <paramref name="e"/> is text (a member kept as it is must be written back as it is).</summary>
    private static bool IsText(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => TryText(e, out _),
        JsonValueKind.Array => e.EnumerateArray().All(IsText),
        JsonValueKind.Object => e.EnumerateObject().All(p => TryName(p, out _) && IsText(p.Value)),
        _ => true,
    };

    /// <summary>The value as written in the file, shortened; a description when it is not text.</summary>
    private static string Raw(JsonElement e)
    {
        string raw;
        try { raw = e.GetRawText(); }
        catch (InvalidOperationException) { return "a value that is not text"; }
        raw = raw.ReplaceLineEndings(" ");
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    /// <summary>The file's bytes; null when it holds more than <paramref name="max"/> (it is not read through then).</summary>
    private static byte[]? ReadAtMost(string path, long max)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (stream.Length > max) return null;
        using var bytes = new MemoryStream((int)stream.Length);
        var buffer = new byte[1 << 14];
        // Read to the end, never past the limit: the file may grow while it is read.
        for (int n; (n = stream.Read(buffer)) > 0;)
        {
            bytes.Write(buffer, 0, n);
            if (bytes.Length > max) return null;
        }
        return bytes.ToArray();
    }

    /// <summary>Makes the settings folder and those above it, up to the one that must exist already.</summary>
    private void EnsureFolder()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        if (Directory.Exists(dir)) return;
        var anchor = _createBelow ?? Path.GetDirectoryName(dir);
        var missing = new List<string>();
        for (var d = dir; !Directory.Exists(d); d = Path.GetDirectoryName(d)!)
        {
            if (anchor == null || !IsBelow(d, anchor)) throw new IOException($"the folder {d} does not exist");
            missing.Add(d);
        }
        for (int i = missing.Count - 1; i >= 0; i--)
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(missing[i]);
            else Directory.CreateDirectory(missing[i], UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static bool IsBelow(string path, string folder)
    {
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (path.Length <= folder.Length || !path.StartsWith(folder, comparison)) return false;
        return Path.EndsInDirectorySeparator(folder) || path[folder.Length] == Path.DirectorySeparatorChar || path[folder.Length] == Path.AltDirectorySeparatorChar;
    }

    /// <summary>The lock beside the settings, held while the file is read and replaced; null when another copy kept it past <see cref="LockWait"/>.</summary>
    private FileStream? TryLock() => TryLock(LockWait);

    private FileStream? TryLock(TimeSpan wait)
    {
        if (SafeFile.KindOf(LockPath) is not (PathKind.Missing or PathKind.RegularFile))
            throw new IOException($"{LockPath} is in the way and is not a plain file");
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (e.GetType() == typeof(IOException))
            {
                // Held by another copy (a sharing violation is a plain IOException; a missing folder is not).
                if (waited.Elapsed >= wait) return null;
                Thread.Sleep(Random.Shared.Next(1, 8));
            }
        }
    }

    private void SetAside(string problem)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(FilePath!, aside);
            Log.Warn($"Settings file {FilePath} is not a settings file ({problem}); moved it to {aside} and started from defaults.");
        }
        catch (Exception ex)
        {
            Log.Warn($"Settings file {FilePath} is not a settings file ({problem}) and could not be moved aside ({ex.Message.TrimEnd('.')}); started from defaults.");
        }
    }

    /// <summary>A crash between creating a temp file and renaming it leaves the temp file behind.</summary>
    private void RemoveStaleTempFiles()
    {
        try
        {
            var dir = Path.GetDirectoryName(FilePath)!;
            if (!Directory.Exists(dir)) return;
            var cutoff = DateTime.UtcNow - StaleTempAge;
            foreach (var pattern in new[] { SafeFile.TempPattern(FilePath!), Path.GetFileName(FilePath) + ".*" + OldTempSuffix })
                foreach (var f in Directory.EnumerateFiles(dir, pattern))
                    if (SafeFile.KindOf(f) == PathKind.RegularFile && File.GetLastWriteTimeUtc(f) < cutoff) TryDelete(f);
        }
        catch (Exception)
        {
            // Leftovers only cost disk space.
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception) { /* best effort */ }
    }

    /// <summary>
    /// The stores with changes still waiting to be written: written before the process ends, whether it
    /// returns, is asked to stop (SIGTERM) or is interrupted (Ctrl+C).
    /// </summary>
    private static class ExitFlush
    {
        private static readonly HashSet<KeyValueStore> Waiting = new();
        private static readonly List<IDisposable> Hooks = new();
        private static bool _hooked;

        public static void Add(KeyValueStore store)
        {
            lock (Waiting)
            {
                Waiting.Add(store);
                if (_hooked) return;
                _hooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushAll();
                foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGQUIT })
                {
                    // The signal's own handling goes on afterwards: the game still ends as it was asked to.
                    try { Hooks.Add(PosixSignalRegistration.Create(signal, _ => FlushAll())); }
                    catch (PlatformNotSupportedException) { }
                }
            }
        }

        public static void Remove(KeyValueStore store)
        {
            lock (Waiting) Waiting.Remove(store);
        }

        private static void FlushAll()
        {
            KeyValueStore[] stores;
            lock (Waiting) stores = Waiting.ToArray();
            foreach (var store in stores) store.Flush();
        }
    }

    private readonly record struct Entry(bool IsInt, int Int, string? Str);

    /// <summary>One look at the file.</summary>
    private sealed class FileRead
    {
        public readonly Dictionary<string, Entry> Values = new(StringComparer.Ordinal);
        public readonly Dictionary<string, JsonElement> Unknown = new(StringComparer.Ordinal);
        /// <summary>What was dropped ("the value of \"key\"") and why.</summary>
        public readonly List<(string What, string Why)> Dropped = new();
        /// <summary>The file's count of progress resets (0 when it has none).</summary>
        public int Resets { get; set; }
        /// <summary>It cannot be read at all (a folder, a pipe, no permission); then nothing else is set.</summary>
        public string? Unusable { get; set; }
        /// <summary>It is JSON of no settings (cut off, a list): set aside unless <see cref="Refusal"/> says to leave it.</summary>
        public string? NotSettings { get; set; }
        /// <summary>Why this store must not replace it (read-only, a link, a newer format), though it was read.</summary>
        public string? Refusal { get; set; }
    }
}
