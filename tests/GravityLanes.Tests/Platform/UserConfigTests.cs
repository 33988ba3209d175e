/*
 * Tests how the settings folder is chosen from facts about the host and what the store then does
 * with the answer. Host builds those facts from plain values, so Windows and Unix rules both run
 * on any machine and the real environment is not consulted. ConfigRoot is checked by table for the
 * choice alone, while the Locate tests go on to open a KeyValueStore on a temporary home. The last
 * test compares the native password lookup with the text of /etc/passwd and is skipped where there
 * is no line to compare.
 */
using GravityLanes.Platform;

namespace GravityLanes.Tests.Platform;

public sealed class UserConfigTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so no two cases share this folder.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private static HostFacts Host(bool windows = false, string? appData = null, string? xdg = null, string? home = null, string? passwordHome = null, string? knownAppData = null)
    {
        var env = new Dictionary<string, string?> { ["APPDATA"] = appData, ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        // A variable that is not in the dictionary reads as null, the same as one that is not set.
        return new HostFacts(name => env.GetValueOrDefault(name), windows, () => passwordHome, () => knownAppData);
    }

    /// <summary>
    /// A candidate that is null, empty or relative is passed over for the next: off Windows
    /// XDG_CONFIG_HOME, then HOME, then the password database. With HOME "." and "/pw/p" in the
    /// database the answer is /pw/p/.config; with "relative" there as well nothing is left and the
    /// result is null. On Windows the order is APPDATA, then the system's folder, and the Unix
    /// values are ignored.
    /// </summary>
    public static TheoryData<bool, string?, string?, string?, string?, string?, string?> Cases => new()
    {
        // windows, APPDATA, XDG_CONFIG_HOME, HOME, home in the password database, the system's app data folder → config folder (null: none)
        { false, null, "/xdg", "/home/p", "/pw/p", null, "/xdg" },
        { false, null, "/xdg/", "/home/p", "/pw/p", null, "/xdg" },
        { false, null, "/xdg", null, null, null, "/xdg" },
        { false, null, null, "/home/p", "/pw/p", null, "/home/p/.config" },
        { false, null, "", "/home/p", "/pw/p", null, "/home/p/.config" },
        { false, null, "relative/cfg", "/home/p", "/pw/p", null, "/home/p/.config" },
        { false, null, null, null, "/pw/p", null, "/pw/p/.config" },
        { false, null, null, "", "/pw/p", null, "/pw/p/.config" },
        { false, null, null, ".", "/pw/p", null, "/pw/p/.config" },
        { false, null, null, "relative/home", "/pw/p", null, "/pw/p/.config" },
        { false, null, "relative/cfg", null, null, null, null },
        { false, null, null, null, "", null, null },
        { false, null, null, ".", "relative", null, null },
        { false, "/appdata/roaming", null, "/home/p", "/pw/p", "/known", "/home/p/.config" }, // APPDATA means nothing off Windows
        { true, "/appdata/roaming", "/xdg", "/home/p", "/pw/p", "/known", "/appdata/roaming" },
        { true, null, "/xdg", "/home/p", "/pw/p", "/known", "/known" },
        { true, "roaming", "/xdg", "/home/p", "/pw/p", "/known", "/known" },
        { true, null, "/xdg", "/home/p", "/pw/p", null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_config_folder_follows_the_per_user_rules_and_is_never_relative(bool windows, string? appData, string? xdg, string? home, string? passwordHome, string? knownAppData, string? expected)
    {
        var host = Host(windows, appData, xdg, home, passwordHome, knownAppData);
        var root = UserConfig.ConfigRoot(host, out var problem);
        Assert.Equal(expected, root);
        // A folder and a problem exclude each other, so a caller can test either one.
        Assert.Equal(expected == null, problem != null);
    }

    [Fact]
    public void A_home_that_does_not_exist_gives_a_store_in_memory_said_once_and_nothing_is_made()
    {
        // Two levels are missing, so creating just the last folder could not make this home work.
        var home = Path.Combine(_dir.Path, "gone", "p");
        var where = UserConfig.Locate(Host(home: home), KeyValueStore.DefaultAppName);
        Assert.Null(where.File);
        Assert.Contains(Path.Combine(_dir.Path, "gone"), where.Problem);

        // The capture must start before Open, which is what reports the fallback.
        using var log = Log.Capture();
        var store = KeyValueStore.Open(where);
        store.SetInt("levelopened", 3);
        Assert.Null(store.FilePath);
        Assert.Equal(3, store.GetInt("levelopened"));
        // Single fails on a second message as well as on none, and the write above must not add
        // one.
        Assert.Contains("in memory", Assert.Single(log.Lines).Message);
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path));
    }

    [Fact]
    public void A_fresh_home_gets_its_config_folder_and_the_games_folder_and_nothing_else()
    {
        var where = UserConfig.Locate(Host(home: _dir.Path), KeyValueStore.DefaultAppName);
        Assert.Equal(Path.Combine(_dir.Path, ".config", "gravity-lanes", "settings.json"), where.File);

        var store = KeyValueStore.Open(where);
        store.SetInt("levelopened", 3);
        Assert.True(store.AllSaved);
        Assert.Equal(new[] { ".config" }, Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(_dir.Path, ".config")));
        // A second store has none of the first one's memory, so the 3 can only come from the file.
        Assert.Equal(3, KeyValueStore.Open(where).GetInt("levelopened"));
    }

    [PasswordEntryFact]
    public void The_home_from_the_password_database_is_the_one_the_passwd_file_records()
    {
        Assert.Equal(PasswordEntryFactAttribute.HomeInPasswdFile(), PasswordDatabase.Home());
    }
}

/// <summary>Needs Linux and the current user's line in /etc/passwd (not an entry from a directory service).</summary>
public sealed class PasswordEntryFactAttribute : FactAttribute
{
    public PasswordEntryFactAttribute()
    {
        // Linux is tested first because the other check reads /proc, which other systems may lack.
        if (!OperatingSystem.IsLinux()) Skip = "the password database is read through its C interface on Linux only";
        else if (HomeInPasswdFile() == null) Skip = "this user has no line in /etc/passwd to compare with";
    }

    /// <summary>The sixth field of the /etc/passwd line of the real user id.</summary>
    public static string? HomeInPasswdFile()
    {
        try
        {
            // The line reads "Uid:", then the real, effective, saved and file system ids,
            // separated by tabs. Index 0 is the label, so index 1 is the real id, for example
            // 1000.
            var uid = File.ReadLines("/proc/self/status").First(l => l.StartsWith("Uid:")).Split('\t', StringSplitOptions.RemoveEmptyEntries)[1];
            // The id is the third field and the home the sixth; asking for seven fields keeps the
            // index in range on a malformed line. No match gives null, which skips the test.
            return File.ReadLines("/etc/passwd").Select(l => l.Split(':')).FirstOrDefault(f => f.Length >= 7 && f[2] == uid)?[5];
        }
        catch (IOException)
        {
            return null;
        }
    }
}
