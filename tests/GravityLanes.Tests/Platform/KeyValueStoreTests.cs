using System.Text.Json;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Platform;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    private string SettingsPath => _dir.File("settings.json");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_survive_into_a_second_instance_without_an_explicit_save()
    {
        var first = new KeyValueStore(SettingsPath);
        first.SetInt("levelopened", 37);
        first.SetInt("vibrate", 0);
        first.SetString("hinttimer", "05-03-2024 01:07:09 PM");
        first.SetString("empty", "");
        first.SetInt("negative", int.MinValue);

        var second = new KeyValueStore(SettingsPath);
        Assert.Equal(37, second.GetInt("levelopened"));
        Assert.Equal(0, second.GetInt("vibrate", 2));
        Assert.Equal("05-03-2024 01:07:09 PM", second.GetString("hinttimer"));
        Assert.True(second.HasKey("empty"));
        Assert.Equal("", second.GetString("empty", "x"));
        Assert.Equal(int.MinValue, second.GetInt("negative"));
    }

    [Fact]
    public void Deletions_survive_into_a_second_instance()
    {
        var first = new KeyValueStore(SettingsPath);
        first.SetInt("a", 1);
        first.SetInt("b", 2);
        first.SetString("c", "three");
        first.DeleteKey("a");

        var second = new KeyValueStore(SettingsPath);
        Assert.False(second.HasKey("a"));
        Assert.Equal(2, second.GetInt("b"));

        second.DeleteAll();
        var third = new KeyValueStore(SettingsPath);
        Assert.False(third.HasKey("b"));
        Assert.False(third.HasKey("c"));
    }

    public static TheoryData<string> StoreForms => new() { "memory", "file" };

    private KeyValueStore Make(string form) => form == "memory" ? KeyValueStore.InMemory() : new KeyValueStore(SettingsPath);

    [Theory]
    [MemberData(nameof(StoreForms))]
    public void A_key_read_as_the_other_type_gives_the_default(string form)
    {
        var store = Make(form);
        store.SetInt("number", 5);
        store.SetString("text", "7");

        Assert.Equal("fallback", store.GetString("number", "fallback"));
        Assert.Equal(-1, store.GetInt("text", -1));
        Assert.Equal(5, store.GetInt("number", -1));
        Assert.Equal("7", store.GetString("text", "fallback"));
    }

    [Theory]
    [MemberData(nameof(StoreForms))]
    public void Setting_the_other_type_replaces_the_value(string form)
    {
        var store = Make(form);
        store.SetInt("k", 5);
        store.SetString("k", "now text");
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("now text", store.GetString("k"));

        store.SetInt("k", 9);
        Assert.Equal("d", store.GetString("k", "d"));
        Assert.Equal(9, store.GetInt("k"));
    }

    [Theory]
    [MemberData(nameof(StoreForms))]
    public void Missing_and_deleted_keys_give_the_default(string form)
    {
        var store = Make(form);
        Assert.Equal(2, store.GetInt("vibrate", 2));
        Assert.Equal("none", store.GetString("hinttimer", "none"));
        store.SetInt("vibrate", 3);
        store.DeleteKey("vibrate");
        Assert.False(store.HasKey("vibrate"));
        Assert.Equal(2, store.GetInt("vibrate", 2));
    }

    [Fact]
    public void Type_survives_a_reload()
    {
        var first = new KeyValueStore(SettingsPath);
        first.SetString("digits", "12");
        first.SetInt("count", 12);

        var second = new KeyValueStore(SettingsPath);
        Assert.Equal(0, second.GetInt("digits"));
        Assert.Equal("12", second.GetString("digits"));
        Assert.Equal("", second.GetString("count"));
    }

    [Fact]
    public void Writes_leave_only_the_settings_file_and_it_is_plain_json()
    {
        var store = new KeyValueStore(SettingsPath);
        for (int i = 0; i < 5; i++) store.SetInt("k" + i, i);
        store.SetString("s", "x");
        store.Save();

        Assert.Equal(new[] { "settings.json" }, _dir.FileNames());
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        Assert.Equal(4, doc.RootElement.GetProperty("ints").GetProperty("k4").GetInt32());
        Assert.Equal("x", doc.RootElement.GetProperty("strings").GetProperty("s").GetString());
    }

    [Fact]
    public void The_directory_is_created_on_the_first_write()
    {
        var path = Path.Combine(_dir.Path, "config", "gravity-lanes", "settings.json");
        var store = new KeyValueStore(path);
        Assert.False(File.Exists(path));
        store.SetInt("a", 1);
        Assert.Equal(1, new KeyValueStore(path).GetInt("a"));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_leaves_no_temp_and_is_retried_by_the_next_change()
    {
        var store = new KeyValueStore(SettingsPath);
        store.SetInt("levelopened", 10);
        var before = File.ReadAllBytes(SettingsPath);

        string? tempSeen = null;
        store.BeforeCommit = temp => { tempSeen = temp; throw new IOException("disk gone"); };
        using (var log = Log.Capture())
        {
            store.SetInt("levelopened", 11);   // must not throw
            store.SetString("hinttimer", "x");  // still failing: no second line for the same outage
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warn);
        }

        Assert.NotNull(tempSeen);
        Assert.False(File.Exists(tempSeen));
        Assert.Equal(new[] { "settings.json" }, _dir.FileNames());
        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        Assert.Equal(10, new KeyValueStore(SettingsPath).GetInt("levelopened"));
        Assert.Equal(11, store.GetInt("levelopened"));

        // The disk is back: the next change writes everything memory holds, the unsaved change included.
        store.BeforeCommit = null;
        store.SetInt("vibrate", 1);
        var reread = new KeyValueStore(SettingsPath);
        Assert.Equal(11, reread.GetInt("levelopened"));
        Assert.Equal("x", reread.GetString("hinttimer"));
        Assert.Equal(1, reread.GetInt("vibrate"));
    }

    [Fact]
    public void A_change_equal_to_the_stored_value_is_still_written_after_a_failed_write()
    {
        var store = new KeyValueStore(SettingsPath);
        store.SetInt("a", 1);
        store.BeforeCommit = _ => throw new IOException("full");
        store.SetInt("a", 2);
        store.BeforeCommit = null;
        store.SetInt("a", 2); // same value as memory, but the file still says 1
        Assert.Equal(2, new KeyValueStore(SettingsPath).GetInt("a"));
    }

    [Fact]
    public void The_temp_file_is_complete_and_beside_the_target_before_the_rename()
    {
        var store = new KeyValueStore(SettingsPath);
        string? content = null, dir = null;
        store.BeforeCommit = temp => { content = File.ReadAllText(temp); dir = Path.GetDirectoryName(temp); };
        store.SetString("hinttimer", "05-03-2024 01:07:09 PM");

        Assert.Equal(_dir.Path, dir);
        Assert.Equal(File.ReadAllText(SettingsPath), content);
    }

    [Fact]
    public void An_unwritable_location_is_logged_not_thrown()
    {
        File.WriteAllText(_dir.File("blocker"), "a file where a directory should be");
        var store = new KeyValueStore(Path.Combine(_dir.Path, "blocker", "settings.json"));
        using var log = Log.Capture();
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, store.GetInt("a"));
        Assert.Single(log.Lines);
    }

    public static TheoryData<string> CorruptContents => new()
    {
        "{ \"ints\": { \"a\": 1 ",                       // cut off mid-write by some other tool
        "",
        "not json at all",
        "[1, 2, 3]",
        "{ \"ints\": [1] }",
        "{ \"ints\": { \"a\": \"1\" } }",
        "{ \"ints\": { \"a\": 1.5 } }",
        "{ \"ints\": { \"a\": 99999999999 } }",
        "{ \"strings\": { \"s\": 3 } }",
        "{ \"strings\": { \"s\": null } }",
    };

    [Theory]
    [MemberData(nameof(CorruptContents))]
    public void A_corrupt_file_is_set_aside_with_one_log_line_and_defaults_are_used(string content)
    {
        File.WriteAllText(SettingsPath, content);

        KeyValueStore store;
        using (var log = Log.Capture())
        {
            store = new KeyValueStore(SettingsPath);
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Warn, line.Level);
            Assert.Contains("settings.json.corrupt-", line.Message);
        }

        Assert.False(store.HasKey("a"));
        Assert.False(store.HasKey("s"));
        Assert.Equal(1, store.GetInt("levelopened", 1));
        var aside = Assert.Single(_dir.FileNames());
        Assert.StartsWith("settings.json.corrupt-", aside);
        Assert.Equal(content, File.ReadAllText(_dir.File(aside)));

        // The store goes on working and the next start reads what was written since.
        store.SetInt("levelopened", 4);
        Assert.Equal(4, new KeyValueStore(SettingsPath).GetInt("levelopened"));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_one_set_aside()
    {
        File.WriteAllText(SettingsPath, "first");
        _ = new KeyValueStore(SettingsPath);
        File.WriteAllText(SettingsPath, "second");
        _ = new KeyValueStore(SettingsPath);

        var aside = _dir.FileNames();
        Assert.Equal(2, aside.Length);
        Assert.Equal(new[] { "first", "second" }, aside.Select(f => File.ReadAllText(_dir.File(f))).Order());
    }

    [Fact]
    public void Sections_it_does_not_know_are_ignored()
    {
        File.WriteAllText(SettingsPath, "{ \"version\": 3, \"extra\": {\"x\": true}, \"ints\": { \"a\": 7 }, \"strings\": {} }");
        using var log = Log.Capture();
        var store = new KeyValueStore(SettingsPath);
        Assert.Equal(7, store.GetInt("a"));
        Assert.Empty(log.Lines);
        Assert.Equal(new[] { "settings.json" }, _dir.FileNames());
    }

    [Fact]
    public void A_temp_file_left_by_a_crash_is_removed_on_open_but_a_fresh_one_is_left_alone()
    {
        var stale = _dir.File("settings.json.0123456789abcdef0123456789abcdef.tmp");
        var fresh = _dir.File("settings.json.fedcba9876543210fedcba9876543210.tmp");
        File.WriteAllText(stale, "{ \"ints\": {");
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        File.WriteAllText(fresh, "{}");

        _ = new KeyValueStore(SettingsPath);

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh));
    }

    public static TheoryData<bool, string?, string?, string?, string> DefaultPathCases => new()
    {
        // windows, APPDATA, XDG_CONFIG_HOME, HOME, expected directory
        { false, null, "/xdg", "/home/p", "/xdg" },
        { false, null, null, "/home/p", "/home/p/.config" },
        { false, null, "", "/home/p", "/home/p/.config" },
        { false, null, "relative/cfg", "/home/p", "/home/p/.config" },
        { true, "/appdata/roaming", "/xdg", "/home/p", "/appdata/roaming" },
    };

    [Theory]
    [MemberData(nameof(DefaultPathCases))]
    public void The_default_path_follows_the_per_user_config_directory(bool windows, string? appData, string? xdg, string? home, string expectedDir)
    {
        var env = new Dictionary<string, string?> { ["APPDATA"] = appData, ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        var path = KeyValueStore.DefaultPath("gravity-lanes", name => env.GetValueOrDefault(name), windows);
        Assert.Equal(Path.Combine(expectedDir, "gravity-lanes", "settings.json"), path);
    }
}
