/*
 * Checks that several KeyValueStore objects on one settings file, standing for copies of the game
 * that run at once, neither lose nor bring back each other's changes. A test opens stores through
 * Open, interleaves their changes and then opens one more store to see what reached the disk. The
 * order of calls is what is tested: a store learns of the others' changes when it merges for a
 * change of its own, so moving a line alters what it knows. Three tests also hold the lock file to
 * keep writes out, and two drive whole games through Flow.Play.
 */
using GravityLanes.Game.flow;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Platform;

/// <summary>Two running games on one settings file.</summary>
public sealed class KeyValueStoreSharingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new object of this class for each test, so the stores of one test share this
    /// folder and no other test sees it.
    /// </summary>
    private readonly TempDir _dir = new();
    private string SettingsPath => _dir.File(KeyValueStore.FileName);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The keep-the-highest rule belongs to the store object, not to the file, so it is set on each
    /// store before its first change. A store made without it treats progress as a plain value, as
    /// one test below relies on.
    /// </summary>
    private KeyValueStore Open()
    {
        var store = new KeyValueStore(SettingsPath);
        store.KeepHighest(StoreKeys.Progress);
        return store;
    }

    [Fact]
    public void Two_stores_interleaving_changes_lose_none_of_them()
    {
        var a = Open();
        var b = Open();

        a.SetInt(StoreKeys.LevelOpened, 5);
        b.SetInt(StoreKeys.LevelOpened, 3);        // b opened before a got further: progress keeps the higher
        // The merge reaches b's memory as well as the file: b has just set 3 and already answers
        // 5.
        Assert.Equal(5, b.GetInt(StoreKeys.LevelOpened));
        b.SetInt(StoreKeys.MusicSound, 2);
        b.SetInt(StoreKeys.SecretLevel, 1);
        // The later 0 does not win, as the reread below gives 1: SecretLevel is kept at its
        // highest like LevelOpened, while Vibrate, a plain setting, takes the later value.
        a.SetInt(StoreKeys.SecretLevel, 0);
        a.SetInt(StoreKeys.Vibrate, 1);
        b.SetInt(StoreKeys.Vibrate, 3);            // both changed it: the later change wins
        a.SetString(StoreKeys.HintTimer, "05-03-2024 01:07:09 PM");
        b.SetInt(StoreKeys.RateUs, 1);
        b.DeleteKey(StoreKeys.HintTimer);          // b saw a's hint timer in its last merge
        a.SetInt(StoreKeys.GpgIsLoggedIn, -1);     // a never touched the timer since: b's deletion stands

        var c = Open();
        Assert.Equal(5, c.GetInt(StoreKeys.LevelOpened));
        Assert.Equal(1, c.GetInt(StoreKeys.SecretLevel));
        Assert.Equal(2, c.GetInt(StoreKeys.MusicSound));
        Assert.Equal(3, c.GetInt(StoreKeys.Vibrate));
        Assert.Equal(1, c.GetInt(StoreKeys.RateUs));
        Assert.Equal(-1, c.GetInt(StoreKeys.GpgIsLoggedIn));
        Assert.False(c.HasKey(StoreKeys.HintTimer));
        // The last writer sees what it wrote.
        Assert.Equal(3, a.GetInt(StoreKeys.Vibrate));
        // Though a wrote the timer itself, its last change merged b's deletion into its memory
        // too.
        Assert.False(a.HasKey(StoreKeys.HintTimer));
    }

    [Fact]
    public void A_text_kept_as_a_set_takes_both_stores_entries_and_a_deletion_stands()
    {
        // File "1" and own "2" give "1,2". Distinct keeps a repeated merge from growing the text,
        // and the ordinal order makes the result the same whichever store merges.
        static string Union(string file, string mine) => string.Join(',', (file + "," + mine).Split(',').Distinct().Order(StringComparer.Ordinal));
        KeyValueStore Sets()
        {
            var store = Open();
            store.MergeText("set", Union);
            return store;
        }
        var a = Sets();
        var b = Sets();
        a.SetString("set", "1");
        b.SetString("set", "2");                  // b had not seen a's entry
        Assert.Equal("1,2", Open().GetString("set"));
        Assert.Equal("1,2", b.GetString("set"));
        // A change to an unrelated key makes a merge first, so it deletes the set after taking in
        // b's entry.
        a.SetString("other", "x");
        a.DeleteKey("set");
        Assert.False(Open().HasKey("set"));
        b.SetString("set", "3");                  // b's own change after a's deletion: only b's text
        // Union with an empty side would give ",3", so the plain "3" shows that the deleted text
        // took no part.
        Assert.Equal("3", Open().GetString("set"));
        a.SetString("set", "4");
        Assert.Equal("3,4", Open().GetString("set"));
        // The file holds "3,4" while b last wrote "3": deleting everything also removes the entry
        // that b had not merged yet.
        b.DeleteAll();
        Assert.False(Open().HasKey("set"));
    }

    [Fact]
    public void Progress_is_removed_only_by_the_store_that_deletes_it()
    {
        var a = Open();
        a.SetInt(StoreKeys.LevelOpened, 9);
        // Opened after a saved 9, so b holds the level in memory and can put it back once the
        // other store has deleted it from the file.
        var b = Open();
        var other = new KeyValueStore(SettingsPath);   // a tool that knows nothing of progress
        other.DeleteKey(StoreKeys.LevelOpened);
        b.SetInt(StoreKeys.Vibrate, 1);
        Assert.Equal(9, Open().GetInt(StoreKeys.LevelOpened));

        // A plain deletion binds only the store that makes it. The game's own ResetProgress,
        // tested further down, also holds against a copy that still remembers the level.
        b.DeleteAll();
        a.SetInt(StoreKeys.MusicSound, 1);  // a still holds level 9 and keeps it
        Assert.Equal(9, Open().GetInt(StoreKeys.LevelOpened));
        a.DeleteKey(StoreKeys.LevelOpened);
        Assert.False(Open().HasKey(StoreKeys.LevelOpened));
    }

    [Fact]
    public void A_store_that_cannot_get_the_lock_keeps_its_changes_and_saves_them_with_the_next_change()
    {
        var store = Open();
        store.SetInt(StoreKeys.LevelOpened, 2);
        // With no wait the store gives up on a held lock at once. It is set after the first save,
        // which also creates the lock file that FileMode.Open below needs.
        store.LockWait = TimeSpan.Zero;
        var before = File.ReadAllBytes(SettingsPath);

        using (var log = Log.Capture())
        {
            using (new FileStream(SettingsPath + KeyValueStore.LockSuffix, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
                store.SetInt(StoreKeys.LevelOpened, 3);
                store.SetString(StoreKeys.HintTimer, "t");
                Assert.False(store.AllSaved);
                Assert.Equal(before, File.ReadAllBytes(SettingsPath));
                Assert.Contains("locked", Assert.Single(log.Lines).Message);
            }
            // The lock is free again, so this one change also carries level 3 and the timer to the
            // file.
            store.SetInt(StoreKeys.Vibrate, 0);
            Assert.True(store.AllSaved);
            Assert.Equal(2, log.Lines.Count);
        }

        var reread = Open();
        Assert.Equal(3, reread.GetInt(StoreKeys.LevelOpened));
        Assert.Equal("t", reread.GetString(StoreKeys.HintTimer));
        // The default 2 differs from the stored 0, so a lost value would show.
        Assert.Equal(0, reread.GetInt(StoreKeys.Vibrate, 2));
    }

    /// <summary>
    /// OpenOrCreate lets a test take the lock before a store has written anything, as the play
    /// script test does.
    /// </summary>
    private FileStream HoldLock() => new(SettingsPath + KeyValueStore.LockSuffix, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

    [Fact]
    public void A_change_made_while_the_lock_is_held_is_written_in_the_background_once_it_is_free_with_no_next_change()
    {
        var store = Open();
        store.SetInt(StoreKeys.LevelOpened, 2);
        store.LockWait = TimeSpan.Zero;
        store.RetryEvery = TimeSpan.FromMilliseconds(20);
        using (HoldLock())
        {
            store.SetInt(StoreKeys.LevelOpened, 3);
            Thread.Sleep(100);   // several retries meet the held lock
            // Reading does not wait for the lock: a new store opens while it is held and finds the
            // old level.
            Assert.Equal(2, Open().GetInt(StoreKeys.LevelOpened));
        }
        // Nothing else is changed: the background writes it.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!store.AllSaved && DateTime.UtcNow < deadline) Thread.Sleep(10);
        // The loop above gives up after ten seconds, so a store that never saves fails here
        // instead of hanging the run.
        Assert.True(store.AllSaved);
        Assert.Equal(3, Open().GetInt(StoreKeys.LevelOpened));
    }

    [Fact]
    public void A_play_script_run_writes_at_its_end_the_progress_the_lock_kept_out()
    {
        var lockPath = SettingsPath + KeyValueStore.LockSuffix;
        // There is no using here because the script reader takes over the lock and disposes it at
        // the end of input.
        var held = HoldLock();
        // The lock is held for the whole script and let go only as standard input ends.
        var script = new ScriptThenRelease("settle\n" + string.Concat(Flow.Play.Steps(1).Select(s => $"tap {s[..2]}\ntap {s.Substring(2, 2)}\nsettle\n")) + "state\n", held);
        using var log = Log.Capture();
        int code = GravityLanes.App.Tools.PlayScriptVerb.Run(["--profile", _dir.Path, "--now", "2026-12-24 09:00:00"], Tables.BuiltIn, script, new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        Assert.True(script.Released);
        Assert.Contains(log.Lines, l => l.Message.Contains("locked"));
        // Solving level 1 opens level 2. The lock was held until the input ended, so this value
        // can only have been written after the last command.
        Assert.Equal(2, Open().GetInt(StoreKeys.LevelOpened));
    }

    /// <summary>Standard input that lets go of <paramref name="held"/> when it reaches its end.</summary>
    private sealed class ScriptThenRelease(string text, IDisposable held) : TextReader
    {
        private readonly StringReader _lines = new(text);
        public bool Released { get; private set; }

        /// <summary>
        /// Only ReadLine is overridden, so the lock is let go only for a caller that reads line by
        /// line until null. Released keeps further reads at the end from disposing it again.
        /// </summary>
        public override string? ReadLine()
        {
            var line = _lines.ReadLine();
            if (line == null && !Released)
            {
                held.Dispose();
                Released = true;
            }
            return line;
        }
    }

    [Fact]
    public void A_reset_in_one_copy_stands_when_another_copy_saves_and_both_progress_again_with_the_higher_winning()
    {
        var a = Flow.Play.FirstStart(new DateTime(2026, 12, 24, 9, 0, 0), Open(), level: 1).Solve();
        var b = Flow.Play.FirstStart(new DateTime(2026, 12, 24, 9, 0, 0), Open(), level: 1);
        Assert.Equal(2, Open().GetInt(StoreKeys.LevelOpened));
        b.Do("press MenuPopup; settle; press ResetProgress; press ResetProgressConfirm; settle");
        Assert.False(Open().HasKey(StoreKeys.LevelOpened));

        // The first copy still holds level 2 in memory; a setting it saves must not bring it back.
        a.Store.SetInt(StoreKeys.Vibrate, 1);
        Assert.False(Open().HasKey(StoreKeys.LevelOpened));
        // The reset has reached a's memory too: with no stored level left, it opens level 1.
        Assert.Equal(1, a.World.Controllers.Levels.StoredLevelToOpen());

        // From here both progress as before: the higher level wins.
        b.Solve();
        a.Store.SetInt(StoreKeys.LevelOpened, 1);
        Assert.Equal(2, Open().GetInt(StoreKeys.LevelOpened));
    }

    [Fact]
    public void A_file_spoiled_by_someone_else_while_the_game_runs_is_set_aside_and_rewritten_from_memory()
    {
        var store = Open();
        store.SetInt(StoreKeys.LevelOpened, 4);
        store.SetInt(StoreKeys.MusicSound, 2);
        // The text breaks off inside a key, so it does not parse, and levels and sound can only
        // come back from the store's memory.
        File.WriteAllText(SettingsPath, "{ \"ints\": { \"levelop");
        using (var log = Log.Capture())
        {
            store.SetInt(StoreKeys.Vibrate, 1);
            Assert.Contains(".corrupt-", Assert.Single(log.Lines).Message);
        }
        var reread = Open();
        Assert.Equal(4, reread.GetInt(StoreKeys.LevelOpened));
        Assert.Equal(1, reread.GetInt(StoreKeys.Vibrate));
        Assert.Equal(2, reread.GetInt(StoreKeys.MusicSound));
        Assert.Single(_dir.FileNames(), f => f.Contains(".corrupt-"));
    }
}
