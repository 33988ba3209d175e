/*
 * Tests where the file of made spaces goes, by the per-user data rules of each system. The table
 * cases hand Locate a made-up host and compare the path it returns; the last test opens MadeSpaces
 * on such a path and checks when folders appear. Paths are written with "~" for the test's own
 * folder, because here, unlike in a purely textual choice, it matters which folders exist.
 */
using GravityLanes.Game.spaces;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Platform;

public sealed class UserDataTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>A host whose folders are named below the test's folder: "~" stands for it.</summary>
    private HostFacts Host(bool windows, string? localAppData, string? xdg, string? home, string? passwordHome, string? knownLocal)
    {
        // Null stays null and so still means a variable that is not set.
        string? Here(string? path) => path?.Replace("~", _dir.Path);
        // APPDATA, like the roaming folder below, is filled in for every case, so code that took
        // the roaming folder for the local one would return a path no row expects.
        var env = new Dictionary<string, string?> { ["LOCALAPPDATA"] = Here(localAppData), ["XDG_DATA_HOME"] = Here(xdg), ["HOME"] = Here(home), ["APPDATA"] = _dir.File("roaming") };
        return new HostFacts(name => env.GetValueOrDefault(name), windows, () => Here(passwordHome), () => _dir.File("roaming"), () => Here(knownLocal));
    }

    /// <summary>
    /// A folder may be missing if its parent exists: "~/xdg" is accepted although nobody made it,
    /// while "~/gone/xdg" is not. That row also shows that an absolute XDG_DATA_HOME that cannot be
    /// used gives no file at all, even with a good HOME; only an empty or relative value falls
    /// through to the next candidate.
    /// </summary>
    public static TheoryData<bool, string?, string?, string?, string?, string?, string?> Cases => new()
    {
        // windows, LOCALAPPDATA, XDG_DATA_HOME, HOME, home in the password database, the system's local app data folder → spaces file (null: none)
        { false, null, "~/xdg", "~/home", "~/pw", null, "~/xdg/gravity-lanes/spaces.txt" },
        { false, null, "~/xdg/", "~/home", "~/pw", null, "~/xdg/gravity-lanes/spaces.txt" },
        { false, null, "relative/data", "~/home", "~/pw", null, "~/home/.local/share/gravity-lanes/spaces.txt" },
        { false, null, "", "~", "~/pw", null, "~/.local/share/gravity-lanes/spaces.txt" },
        { false, null, null, "relative/home", "~", null, "~/.local/share/gravity-lanes/spaces.txt" },
        { false, "~/local", null, null, "~", "~/known", "~/.local/share/gravity-lanes/spaces.txt" }, // LOCALAPPDATA means nothing off Windows
        { false, null, "relative/data", ".", "relative", null, null },
        { false, null, null, "~/gone/home", null, null, null },
        { false, null, "~/gone/xdg", "~", null, null, null },
        { true, "~/local", "~/xdg", "~", "~", "~/known", "~/local/gravity-lanes/spaces.txt" },
        { true, null, "~/xdg", "~", "~", "~/known", "~/known/gravity-lanes/spaces.txt" },
        { true, "local", "~/xdg", "~", "~", "~/known", "~/known/gravity-lanes/spaces.txt" },
        { true, null, "~/xdg", "~", "~", null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_spaces_file_follows_the_per_user_data_rules_and_is_never_relative(bool windows, string? localAppData, string? xdg, string? home, string? passwordHome, string? knownLocal, string? expected)
    {
        // The rows with "~/home" need a home that exists; "~/gone/home" stays missing on purpose.
        Directory.CreateDirectory(_dir.File("home"));
        var where = UserData.Locate(Host(windows, localAppData, xdg, home, passwordHome, knownLocal), "gravity-lanes");
        // The table is written with forward slashes, so they are turned into the separator of the
        // machine running the test.
        Assert.Equal(expected?.Replace("~", _dir.Path).Replace('/', Path.DirectorySeparatorChar), where.File);
        Assert.Equal(expected == null, where.Problem != null);
    }

    [Fact]
    public void A_fresh_home_gets_the_data_folders_with_the_first_space_and_not_before()
    {
        var where = UserData.Locate(Host(false, null, null, "~", null, null), "gravity-lanes");
        // Opening a file that does not exist yet must succeed with no spaces and leave the disk
        // alone; Add is what creates the folders.
        var spaces = MadeSpaces.Open(where.File!);
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path));
        spaces.Add(Tables.BuiltIn.Row(1));
        Assert.Equal(new[] { ".local" }, Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName));
        // Reading through a new instance shows that the row survived being written and parsed.
        Assert.Equal(Tables.BuiltIn.Row(1), Assert.Single(MadeSpaces.Open(where.File!).All));
    }
}
