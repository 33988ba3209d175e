using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;

[assembly: InternalsVisibleTo("GravityLanes.Tests")]

namespace GravityLanes.Platform;

/// <summary>
/// Persistent settings and progress: ints and strings by key, kept in one JSON file.
/// Every change is written at once, atomically (temp file, flush to disk, rename), so a
/// crash or a kill leaves either the old file or the new one, never half of one.
/// A file that cannot be read is set aside and the game starts from defaults; nothing
/// here throws at the player.
/// </summary>
public sealed class KeyValueStore
{
    public const string DefaultAppName = "gravity-lanes";
    public const string FileName = "settings.json";

    private const string IntsSection = "ints";
    private const string StringsSection = "strings";
    private const string TempSuffix = ".tmp";
    /// <summary>A temp file this old is a leftover of a crash, not another instance's write in flight.</summary>
    private static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(1);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    /// <summary>Memory holds changes the file does not (the last write failed).</summary>
    private bool _dirty;
    private bool _saveFailing;

    private KeyValueStore() { }

    /// <summary>Opens (or, on the first change, creates) the store kept in <paramref name="filePath"/>.</summary>
    public KeyValueStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        RemoveStaleTempFiles();
        Load();
    }

    /// <summary>A store that lives in memory only and never touches the disk.</summary>
    public static KeyValueStore InMemory() => new();

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Test seam: runs with the temp file's path once it is written and flushed, just before the rename.</summary>
    internal Action<string>? BeforeCommit { get; set; }

    /// <summary>
    /// The per-user settings file: %APPDATA%\gravity-lanes\settings.json on Windows,
    /// $XDG_CONFIG_HOME/gravity-lanes/settings.json elsewhere, ~/.config when that is unset.
    /// </summary>
    public static string DefaultPath(string appName = DefaultAppName) =>
        DefaultPath(appName, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows());

    internal static string DefaultPath(string appName, Func<string, string?> env, bool windows)
    {
        string configRoot;
        if (windows)
        {
            var appData = env("APPDATA");
            configRoot = !string.IsNullOrEmpty(appData)
                ? appData
                : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }
        else
        {
            // A relative XDG_CONFIG_HOME is invalid and must be ignored.
            var xdg = env("XDG_CONFIG_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) configRoot = xdg;
            else
            {
                var home = env("HOME");
                if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                configRoot = Path.Combine(home, ".config");
            }
        }
        return Path.Combine(configRoot, appName, FileName);
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The int under <paramref name="key"/>; the default when missing or stored as a string.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.IsInt ? e.Int : defaultValue;

    /// <summary>The string under <paramref name="key"/>; the default when missing or stored as an int.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && !e.IsInt ? e.Str! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(true, value, null));

    public void SetString(string key, string value) => Put(key, new Entry(false, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key) || _dirty) Persist();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0 && !_dirty) return;
        _values.Clear();
        Persist();
    }

    /// <summary>Writes the store to its file now. Changes are saved as they happen, so this is rarely needed.</summary>
    public void Save() => Persist();

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == entry && !_dirty) return;
        _values[key] = entry;
        Persist();
    }

    private void Persist()
    {
        if (FilePath == null) return;
        _dirty = true;
        var dir = Path.GetDirectoryName(FilePath)!;
        var temp = Path.Combine(dir, $"{Path.GetFileName(FilePath)}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    WriteJson(writer);
                stream.Flush(flushToDisk: true);
            }
            BeforeCommit?.Invoke(temp);
            File.Move(temp, FilePath, overwrite: true);
            _dirty = false;
            if (_saveFailing) Log.Info($"Settings saved to {FilePath} again.");
            _saveFailing = false;
        }
        catch (Exception ex)
        {
            // Keep playing on what is in memory; the next change tries again. One line per run of failures.
            if (!_saveFailing) Log.Warn($"Could not save settings to {FilePath}: {ex.Message}");
            _saveFailing = true;
        }
        finally
        {
            TryDelete(temp);
        }
    }

    private void WriteJson(Utf8JsonWriter w)
    {
        var keys = _values.Keys.Order(StringComparer.Ordinal).ToArray();
        w.WriteStartObject();
        w.WriteStartObject(IntsSection);
        foreach (var k in keys)
            if (_values[k].IsInt) w.WriteNumber(k, _values[k].Int);
        w.WriteEndObject();
        w.WriteStartObject(StringsSection);
        foreach (var k in keys)
            if (!_values[k].IsInt) w.WriteString(k, _values[k].Str);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string? problem;
        try
        {
            var bytes = File.ReadAllBytes(FilePath!);
            problem = Parse(bytes);
        }
        catch (Exception ex)
        {
            problem = ex.Message;
        }
        if (problem == null) return;
        _values.Clear();
        SetAside(problem);
    }

    /// <summary>Fills the store from the file's bytes; returns what is wrong with them, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            foreach (var section in root.EnumerateObject())
            {
                bool ints = section.NameEquals(IntsSection);
                if (!ints && !section.NameEquals(StringsSection)) continue; // written by a later version
                if (section.Value.ValueKind != JsonValueKind.Object) return $"\"{section.Name}\" is not an object";
                foreach (var p in section.Value.EnumerateObject())
                {
                    if (ints)
                    {
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int i))
                            return $"\"{p.Name}\" is not a whole number in range";
                        _values[p.Name] = new Entry(true, i, null);
                    }
                    else
                    {
                        if (p.Value.ValueKind != JsonValueKind.String) return $"\"{p.Name}\" is not a string";
                        _values[p.Name] = new Entry(false, 0, p.Value.GetString()!);
                    }
                }
            }
            return null;
        }
        catch (JsonException ex)
        {
            return ex.Message;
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
            Log.Warn($"Settings file {FilePath} is unreadable ({problem}); moved it to {aside} and started from defaults.");
        }
        catch (Exception ex)
        {
            Log.Warn($"Settings file {FilePath} is unreadable ({problem}) and could not be moved aside ({ex.Message}); started from defaults.");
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
            foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(FilePath) + ".*" + TempSuffix))
                if (File.GetLastWriteTimeUtc(f) < cutoff) TryDelete(f);
        }
        catch (Exception)
        {
            // Leftovers only cost disk space.
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception) { /* best effort */ }
    }

    private readonly record struct Entry(bool IsInt, int Int, string? Str);
}
