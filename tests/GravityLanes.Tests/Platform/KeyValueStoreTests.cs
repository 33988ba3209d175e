/*
 * Checks one KeyValueStore at a time: that values keep their type and reach the disk with each
 * change, and how the store copes with failing writes, damaged files and entries it must leave
 * alone. A second store opened on the same path shows what the file holds, while the first shows
 * what memory holds, and many tests rest on the two differing. Log.Capture is opened around the
 * calls under test so that the lines can be counted, since a lasting trouble is to be reported
 * once and not with each change. BeforeCommit lets a test look at or break a write just before the
 * rename.
 */
using System.Runtime.Versioning;
using System.Text.Json;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Platform;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// A new folder for each test and each theory row, as xUnit builds the class anew for each, so
    /// exact file listings can be compared.
    /// </summary>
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
        // The default 2 differs from the stored 0, so a value lost on the way would show.
        Assert.Equal(0, second.GetInt("vibrate", 2));
        Assert.Equal("05-03-2024 01:07:09 PM", second.GetString("hinttimer"));
        // An empty text is a stored value and not a missing key: the key is there and the default
        // "x" is not used.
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

        // The second store deletes keys it only read from the file and never set itself.
        second.DeleteAll();
        var third = new KeyValueStore(SettingsPath);
        Assert.False(third.HasKey("b"));
        Assert.False(third.HasKey("c"));
    }

    public static TheoryData<string> StoreForms => new() { "memory", "file" };

    /// <summary>
    /// Runs the same checks on a store with no file and on one with a file, so the two cannot drift
    /// apart in how they treat types and defaults.
    /// </summary>
    private KeyValueStore Make(string form) => form == "memory" ? KeyValueStore.InMemory() : new KeyValueStore(SettingsPath);

    [Theory]
    [MemberData(nameof(StoreForms))]
    public void A_key_read_as_the_other_type_gives_the_default(string form)
    {
        var store = Make(form);
        store.SetInt("number", 5);
        store.SetString("text", "7");

        // Nothing is converted between the types: 5 is not read as "5", nor "7" as 7. The last two
        // checks show that the failed reads did not disturb the values.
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
        // A key holds one value of one type, so setting a text removes the number. If both were
        // kept, the old 5 would still be found here.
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
        // After the deletion the caller's default comes back, not the 3 that was set last.
        Assert.Equal(2, store.GetInt("vibrate", 2));
    }

    [Fact]
    public void Type_survives_a_reload()
    {
        var first = new KeyValueStore(SettingsPath);
        first.SetString("digits", "12");
        first.SetInt("count", 12);

        var second = new KeyValueStore(SettingsPath);
        // The file keeps numbers and texts in separate sections, so "12" stays a text after a
        // reload. With no default given, a key of the other type reads as 0 or as an empty text.
        Assert.Equal(0, second.GetInt("digits"));
        Assert.Equal("12", second.GetString("digits"));
        Assert.Equal("", second.GetString("count"));
    }

    [Fact]
    public void Writes_leave_the_settings_file_and_its_lock_and_the_file_is_plain_json_with_its_format_version()
    {
        var store = new KeyValueStore(SettingsPath);
        for (int i = 0; i < 5; i++) store.SetInt("k" + i, i);
        store.SetString("s", "x");
        store.Save();

        // Six changes and a Save leave no temp file behind. The lock file stays after the writes,
        // so its presence does not mean that the lock is held.
        Assert.Equal(new[] { "settings.json", "settings.json.lock" }, _dir.FileNames());
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(4, doc.RootElement.GetProperty("ints").GetProperty("k4").GetInt32());
        Assert.Equal("x", doc.RootElement.GetProperty("strings").GetProperty("s").GetString());
        Assert.True(store.AllSaved);
    }

    public static TheoryData<string, string?, bool> FolderCases => new()
    {
        // the file under the test folder, the folder allowed to hold new folders (null: only the file's own), saved
        { "own/settings.json", null, true },
        { "config/gravity-lanes/settings.json", null, false },
        { "config/gravity-lanes/settings.json", ".", true },
        { "home/.config/gravity-lanes/settings.json", "home", false },
    };

    /// <summary>
    /// The third case needs two new folders, config and gravity-lanes, and gets both because the
    /// test folder they go below exists. Without that permission only the file's own folder may be
    /// made, so the second case fails on the missing config. In the last case the permitted folder,
    /// home, is itself missing, so nothing is made.
    /// </summary>
    [Theory]
    [MemberData(nameof(FolderCases))]
    public void Only_the_folders_below_the_one_given_are_made(string file, string? createBelow, bool saved)
    {
        var path = Path.Combine(_dir.Path, file);
        var store = new KeyValueStore(path, createBelow == null ? null : Path.Combine(_dir.Path, createBelow));
        // Opening a store makes no folder; that waits for the first change.
        Assert.Empty(Directory.GetDirectories(_dir.Path));
        using var log = Log.Capture();
        store.SetInt("a", 1);

        Assert.Equal(saved, File.Exists(path));
        Assert.Equal(saved, store.AllSaved);
        Assert.Equal(1, store.GetInt("a"));
        if (saved) Assert.Equal(1, new KeyValueStore(path).GetInt("a"));
        else
        {
            // A refused path leaves no part of itself behind: the missing folders are not made
            // halfway.
            Assert.Empty(Directory.GetDirectories(_dir.Path));
            Assert.Contains("does not exist", Assert.Single(log.Lines).Message);
        }
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_leaves_no_temp_and_is_retried_by_the_next_change()
    {
        var store = new KeyValueStore(SettingsPath);
        store.SetInt("levelopened", 10);
        var before = File.ReadAllBytes(SettingsPath);

        string? tempSeen = null;
        // The hook is given the temp file's path once that file is written and before it takes the
        // target's place, so throwing here acts as a disk that fails at the last step.
        store.BeforeCommit = temp => { tempSeen = temp; throw new IOException("disk gone"); };
        using (var log = Log.Capture())
        {
            store.SetInt("levelopened", 11);   // must not throw
            store.SetString("hinttimer", "x");  // still failing: no second line for the same outage
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warn);
        }

        // Proves that the hook ran; otherwise the check that the temp file is gone would say
        // nothing.
        Assert.NotNull(tempSeen);
        Assert.False(File.Exists(tempSeen));
        Assert.Equal(new[] { "settings.json", "settings.json.lock" }, _dir.FileNames());
        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        // The file still says 10 while memory says 11: a failed write costs the player nothing as
        // long as the game runs.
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

    /// <summary>
    /// A store may skip a change that equals its memory only when the file is up to date. Here
    /// memory holds 2 and the file 1, so skipping the last SetInt would leave the old value on
    /// disk.
    /// </summary>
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

        // The temp file must share the target's folder because a rename replaces a file in one
        // step only within one file system.
        Assert.Equal(_dir.Path, dir);
        // The bytes seen before the rename are already the final ones, so a crash at that point
        // cannot leave a half-written settings file.
        Assert.Equal(File.ReadAllText(SettingsPath), content);
    }

    [Fact]
    public void An_unwritable_location_is_logged_not_thrown()
    {
        // A path below a regular file cannot be created by any user, so the write fails even when
        // the tests run as root, where permissions would not stop it.
        File.WriteAllText(_dir.File("blocker"), "a file where a directory should be");
        var store = new KeyValueStore(Path.Combine(_dir.Path, "blocker", "settings.json"));
        using var log = Log.Capture();
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, store.GetInt("a"));
        // The change and the Save both fail, but the outage is reported once.
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// Files that are of no use as a whole. The last two are valid JSON, but their root is not an
    /// object, which counts as corrupt just like text that does not parse.
    /// </summary>
    public static TheoryData<string> CorruptContents => new()
    {
        "{ \"ints\": { \"a\": 1 ",                       // cut off mid-write by some other tool
        "",
        "not json at all",
        "[1, 2, 3]",
        "null",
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

        // Nothing is salvaged from a file that does not parse, even where "a": 1 can be made out
        // in the first case.
        Assert.False(store.HasKey("a"));
        Assert.False(store.HasKey("s"));
        Assert.Equal(1, store.GetInt("levelopened", 1));
        // Leaving out the lock, the file set aside is the only one left, which also shows that
        // settings.json was moved and not copied.
        var aside = Assert.Single(_dir.FileNames(), f => f != "settings.json.lock");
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

        var aside = _dir.FileNames().Where(f => f.Contains(".corrupt-")).ToArray();
        Assert.Equal(2, aside.Length);
        // Sorted by content, because the names given to files set aside are not relied on to tell
        // which came first.
        Assert.Equal(new[] { "first", "second" }, aside.Select(f => File.ReadAllText(_dir.File(f))).Order());
    }

    /// <summary>
    /// Here the root is an object, so the file stays in use and only the bad parts go. 1.5 is not
    /// whole, 99999999999 is above the int limit of 2147483647, and the text "2" is not turned into
    /// a number. In the last case the whole section has the wrong shape and is reported under its
    /// own name.
    /// </summary>
    public static TheoryData<string, string[], string[]> BadValues => new()
    {
        // the file, the values it keeps (key=value), the keys dropped
        { """{ "ints": { "levelopened": 12, "vibrate": "2" }, "strings": { "hinttimer": "t" } }""", ["levelopened=12", "hinttimer=t"], ["vibrate"] },
        { """{ "ints": { "levelopened": 12, "a": 1.5, "b": 99999999999, "c": null }, "strings": {} }""", ["levelopened=12"], ["a", "b", "c"] },
        { """{ "ints": { "levelopened": 3 }, "strings": { "number": 3, "nothing": null, "list": ["x"], "hinttimer": "t" } }""", ["levelopened=3", "hinttimer=t"], ["number", "nothing", "list"] },
        { """{ "ints": [1], "strings": { "hinttimer": "t" } }""", ["hinttimer=t"], ["ints"] },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_is_dropped_with_its_key_logged_and_the_rest_is_kept(string content, string[] kept, string[] dropped)
    {
        File.WriteAllText(SettingsPath, content);
        KeyValueStore store;
        using (var log = Log.Capture())
        {
            store = new KeyValueStore(SettingsPath);
            Assert.Equal(dropped.Length, log.Lines.Count);
            // The key is looked for with its quotes, so a short one such as "a" does not match a
            // letter elsewhere in the message.
            foreach (var key in dropped) Assert.Single(log.Lines, l => l.Message.Contains($"\"{key}\"") && l.Message.Contains("settings.json"));
        }
        // Opening alone writes nothing: the file is not set aside and not even a lock file
        // appears.
        Assert.Equal(new[] { "settings.json" }, _dir.FileNames());
        foreach (var key in dropped) Assert.False(store.HasKey(key));
        AssertHolds(store, kept);

        // The next write keeps the good values and leaves the bad ones out.
        store.SetInt("rateus", 1);
        var reread = new KeyValueStore(SettingsPath);
        AssertHolds(reread, kept);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        // Only the names inside the two sections are gathered. In the last case "ints" is a
        // dropped name, yet the rewritten file rightly has a section called that.
        var written = doc.RootElement.GetProperty("ints").EnumerateObject().Concat(doc.RootElement.GetProperty("strings").EnumerateObject()).Select(p => p.Name);
        Assert.Empty(written.Intersect(dropped));
    }

    /// <summary>Each key=value is in the store, as an int when the value is digits, else as a string.</summary>
    private static void AssertHolds(KeyValueStore store, string[] values)
    {
        // The defaults -1 and "?" are not among the values listed, so a missing key fails the
        // comparison. A value must not contain '=', as only the part up to the next one would be
        // compared.
        foreach (var kv in values)
        {
            var (key, value) = (kv.Split('=')[0], kv.Split('=')[1]);
            if (int.TryParse(value, out int i)) Assert.Equal(i, store.GetInt(key, -1));
            else Assert.Equal(value, store.GetString(key, "?"));
        }
    }

    [Fact]
    public void A_file_without_a_version_is_read_and_members_it_does_not_know_survive_a_rewrite()
    {
        File.WriteAllText(SettingsPath, """{ "extra": {"x": [true, 2]}, "ints": { "a": 7 }, "strings": {}, "note": "hand-written" }""");
        using var log = Log.Capture();
        var store = new KeyValueStore(SettingsPath);
        Assert.Equal(7, store.GetInt("a"));
        // A missing version is accepted without a word, unlike an unknown one, which is logged and
        // stops all writing.
        Assert.Empty(log.Lines);

        store.SetInt("b", 8);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        var root = doc.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        using var extra = JsonDocument.Parse("""{"x": [true, 2]}""");
        // Compares the JSON values and not the text, so the rewrite is free to change the spacing.
        Assert.True(JsonElement.DeepEquals(extra.RootElement, root.GetProperty("extra")));
        Assert.Equal("hand-written", root.GetProperty("note").GetString());
        Assert.Equal(8, root.GetProperty("ints").GetProperty("b").GetInt32());
    }

    /// <summary>
    /// None of these is the whole number 1. The values that would be dropped in a known version,
    /// 99999999999 and {}, are there to show that they add no log lines of their own.
    /// </summary>
    public static TheoryData<string> UnknownVersions => new()
    {
        """{ "version": 2, "ints": { "levelopened": 30, "big": 99999999999 }, "strings": { "hinttimer": "t" }, "cloud": { "id": 5 } }""",
        """{ "version": "2.0", "ints": { "levelopened": 30 }, "strings": { "hinttimer": "t" } }""",
        """{ "version": 1.5, "ints": { "levelopened": 30 }, "strings": { "hinttimer": "t", "x": {} } }""",
    };

    [Theory]
    [MemberData(nameof(UnknownVersions))]
    public void A_file_of_a_version_it_does_not_know_is_read_for_the_keys_it_knows_and_never_written(string content)
    {
        File.WriteAllText(SettingsPath, content);
        var before = File.ReadAllBytes(SettingsPath);
        KeyValueStore store;
        using (var log = Log.Capture())
        {
            store = new KeyValueStore(SettingsPath);
            store.SetInt("levelopened", 31);
            store.SetString("hinttimer", "u");
            store.Save();
            Assert.Contains("version", Assert.Single(log.Lines).Message);
        }
        Assert.Equal(31, store.GetInt("levelopened"));
        // The changes live in memory only and count as unsaved even after Save, so a newer game's
        // file is not cut down to what this one understands.
        Assert.False(store.AllSaved);
        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        // No lock file and nothing set aside: the store does not even begin a write.
        Assert.Equal(new[] { "settings.json" }, _dir.FileNames());
        Assert.Equal(30, new KeyValueStore(SettingsPath).GetInt("levelopened"));
    }

    public static TheoryData<string, string> TempLeftovers => new()
    {
        // left by a crash of this build, and by a crash of an earlier one
        { ".settings.json.0123456789abcdef0123456789abcdef.tmp", ".settings.json.fedcba9876543210fedcba9876543210.tmp" },
        { "settings.json.0123456789abcdef0123456789abcdef.tmp", "settings.json.fedcba9876543210fedcba9876543210.tmp" },
    };

    [Theory]
    [MemberData(nameof(TempLeftovers))]
    public void A_temp_file_left_by_a_crash_is_removed_on_open_but_a_fresh_one_is_left_alone(string staleName, string freshName)
    {
        var stale = _dir.File(staleName);
        var fresh = _dir.File(freshName);
        File.WriteAllText(stale, "{ \"ints\": {");
        // Age is what tells the two apart: the names have the same form, and a fresh temp file may
        // belong to another copy that is writing right now.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        File.WriteAllText(fresh, "{}");

        // The clean-up is part of opening and does not depend on a settings file being there.
        _ = new KeyValueStore(SettingsPath);

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh));
    }

    /// <summary>
    /// 7 is the level in the file; 1 is the default the test passes in, so it stands for nothing
    /// having been read. Links to a file are read through but not written through.
    /// </summary>
    public static TheoryData<string, int, string> EntriesLeftAlone => new()
    {
        // what stands at settings.json, the progress read from it, what the log line says
        { "read-only file", 7, "read-only" },
        { "read-only file that is not JSON", 1, "read-only" },
        { "folder", 1, "folder" },
        { "link to a file", 7, "symbolic link" },
        { "link to nowhere", 1, "symbolic link" },
    };

    [Theory]
    [MemberData(nameof(EntriesLeftAlone))]
    public void An_entry_it_must_not_replace_is_reported_once_left_as_it_is_and_the_game_plays_on_memory(string what, int progress, string said)
    {
        const string content = """{ "version": 1, "ints": { "levelopened": 7 }, "strings": {} }""";
        var elsewhere = Path.Combine(_dir.Path, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        var target = Path.Combine(elsewhere, "real.json");
        switch (what)
        {
            case "read-only file":
            case "read-only file that is not JSON":
                // The first 20 characters end in the middle of "ints", so the text does not parse.
                // Being read-only outweighs being corrupt: such a file is not set aside.
                File.WriteAllText(SettingsPath, what.EndsWith("JSON") ? content[..20] : content);
                File.SetAttributes(SettingsPath, FileAttributes.ReadOnly);
                break;
            case "folder":
                Directory.CreateDirectory(SettingsPath);
                // The file inside makes the folder's content part of the snapshot, so emptying or
                // replacing the folder would show.
                File.WriteAllText(Path.Combine(SettingsPath, "inside"), content);
                break;
            case "link to a file":
                File.WriteAllText(target, content);
                File.CreateSymbolicLink(SettingsPath, target);
                break;
            case "link to nowhere":
                // The target does not exist, so a write through the link would create real.json
                // and change the snapshot.
                File.CreateSymbolicLink(SettingsPath, target);
                break;
        }
        // Taken before the store is opened, so a lock, a temp file, a file set aside or a mere
        // change of time would make the later snapshot differ.
        var before = Snapshot(_dir.Path);

        KeyValueStore store;
        using (var log = Log.Capture())
        {
            store = new KeyValueStore(SettingsPath);
            Assert.Equal(progress, store.GetInt("levelopened", 1));
            store.SetInt("levelopened", 8);
            store.SetString("hinttimer", "t");
            store.Save();
            var line = Assert.Single(log.Lines);
            Assert.Contains(said, line.Message);
            Assert.Contains(SettingsPath, line.Message);
        }

        Assert.Equal(8, store.GetInt("levelopened"));
        Assert.Equal("t", store.GetString("hinttimer"));
        Assert.False(store.AllSaved);
        Assert.Equal(before, Snapshot(_dir.Path));
    }

    [Fact]
    public void A_file_made_read_only_while_the_game_runs_is_left_as_it_is_from_then_on()
    {
        var store = new KeyValueStore(SettingsPath);
        store.SetInt("levelopened", 3);
        // Set between two changes, so the store has to look before each write and not only when it
        // opens. The system would not stop it everywhere: on Unix a rename over a read-only file
        // depends on the folder's permissions, not the file's.
        File.SetAttributes(SettingsPath, FileAttributes.ReadOnly);
        var before = Snapshot(_dir.Path);
        using (var log = Log.Capture())
        {
            store.SetInt("levelopened", 4);
            store.SetInt("vibrate", 1);
            Assert.Contains("read-only", Assert.Single(log.Lines).Message);
        }
        Assert.Equal(before, Snapshot(_dir.Path));
        Assert.Equal(4, store.GetInt("levelopened"));
        // A read-only file can still be read, so the next start gets the last level that was
        // saved.
        Assert.Equal(3, new KeyValueStore(SettingsPath).GetInt("levelopened"));
    }

    /// <summary>
    /// Root can read a file whatever its mode, and Windows has no such mode, so the test only means
    /// something for an ordinary Unix user.
    /// </summary>
    [UnixNotRootFact]
    [UnsupportedOSPlatform("windows")]
    public void A_file_that_cannot_be_read_is_reported_once_left_as_it_is_and_the_game_plays_on_memory()
    {
        File.WriteAllText(SettingsPath, """{ "ints": { "levelopened": 7 }, "strings": {} }""");
        File.SetUnixFileMode(SettingsPath, UnixFileMode.None);
        var before = Snapshot(_dir.Path);
        KeyValueStore store;
        using (var log = Log.Capture())
        {
            store = new KeyValueStore(SettingsPath);
            store.SetInt("levelopened", 2);
            Assert.Contains("cannot be read", Assert.Single(log.Lines).Message);
        }
        Assert.Equal(2, store.GetInt("levelopened"));
        Assert.Equal(before, Snapshot(_dir.Path));
        // With no read permission the snapshot leaves out the file's bytes, so the mode is checked
        // here by itself: the store must not grant itself access.
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(SettingsPath));
    }

    /// <summary>Every entry under <paramref name="dir"/>: its name, kind, attributes, time and bytes (or link target).</summary>
    private static string[] Snapshot(string dir) =>
        new DirectoryInfo(dir).EnumerateFileSystemInfos("*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .Select(e => $"{Path.GetRelativePath(dir, e.FullName)} {e.Attributes} {e.LastWriteTimeUtc:O} " +
                (e.LinkTarget ?? (e is FileInfo f && e.UnixFileMode.HasFlag(UnixFileMode.UserRead) ? Convert.ToHexString(File.ReadAllBytes(f.FullName)) : "")))
            .Order(StringComparer.Ordinal).ToArray();
}
