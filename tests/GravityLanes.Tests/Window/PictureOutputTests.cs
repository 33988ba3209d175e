/*
 * Checks where screenshots may be written, at two points. WindowOptions.TryParse judges the
 * autoplay folder before a window opens and must change nothing on disk, while PictureFile.Save
 * writes one picture and gives back null or a one-line problem. Both are tried with links, folders
 * and files in the way, and the tests then look at the disk to see that nothing else was touched.
 */
using GravityLanes.App.Render;
using GravityLanes.App.Window;
using GravityLanes.Platform;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Window;

/// <summary>Where the window's pictures go, checked without a display: the options and the writer.</summary>
public sealed class PictureOutputTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance of the class for each case, so cases do not share this
    /// folder.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Too short to be a real picture, which does not matter, since the writer is expected to store
    /// the bytes as given.
    /// </summary>
    private static readonly byte[] Png = { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(HostileTarget.All), MemberType = typeof(HostileTarget))]
    public void The_writer_refuses_a_hostile_target_and_leaves_it_as_it_was(string kind)
    {
        using var target = new HostileTarget(kind, "shot.png");
        var problem = PictureFile.Save(target.Path, Png);
        Assert.False(string.IsNullOrWhiteSpace(problem));
        Assert.DoesNotContain('\n', problem);
        // A returned problem is not enough: the target must also be unchanged after the refusal.
        target.AssertUntouched();
    }

    [Fact]
    public void The_writer_replaces_an_old_picture_and_writes_through_no_name_planted_beside_it()
    {
        var shot = _dir.File("shot.png");
        File.WriteAllText(shot, "an old picture");
        // The victim is the file that the planted link leads to. If the writer opened the link's
        // name for writing, this text would be lost.
        var victim = _dir.File("victim.txt");
        File.WriteAllText(victim, "keep me");
        // Where a picture used to be staged before it was moved into place.
        File.CreateSymbolicLink(shot + ".part.png", victim);

        Assert.Null(PictureFile.Save(shot, Png));

        Assert.Equal(Png, File.ReadAllBytes(shot));
        Assert.Equal("keep me", File.ReadAllText(victim));
        // The link must still be a link, neither replaced nor removed.
        Assert.Equal(PathKind.SymbolicLink, SafeFile.KindOf(shot + ".part.png"));
        // The full list of names also shows that no temporary file was left behind.
        Assert.Equal(new[] { "shot.png", "shot.png.part.png", "victim.txt" }, _dir.FileNames());
    }

    /// <summary>
    /// Each row pairs a kind of target with words the error must contain. The kinds are only names
    /// here, because the real paths depend on the test's own folder.
    /// </summary>
    public static TheoryData<string, string> HostileFolders => new()
    {
        { "a-file", "is a file, not a folder" },
        { "link-to-nothing", "symbolic link to no folder" },
        { "device", "not a folder" },
        { "under-a-file", "is not a folder" },
        { "overlong", "too long" },
        { "unwritable", "cannot write in /proc" },
        { "link-at-a-picture", "level-002-glide.png is a symbolic link" },
        { "folder-at-a-picture", "level-003-solved.png is a folder" },
    };

    [Theory]
    [MemberData(nameof(HostileFolders))]
    public void Autoplay_refuses_a_folder_it_cannot_fill_before_the_window_opens(string what, string said)
    {
        var victim = _dir.File("victim.txt");
        File.WriteAllText(victim, "keep me");
        var shots = _dir.File("shots");
        // The two planted names belong to levels 2 and 3, inside the range 1-3 played below, so
        // the check has to look at the single pictures as well as the folder. The overlong name
        // has 300 characters, beyond the 255 bytes that common Linux file systems allow.
        string dir = what switch
        {
            "a-file" => victim,
            "link-to-nothing" => File.CreateSymbolicLink(shots, _dir.File("nowhere")).FullName,
            "device" => "/dev/null",
            "under-a-file" => Path.Combine(victim, "shots"),
            "overlong" => Path.Combine(shots, new string('n', 300)),
            "unwritable" => "/proc/gl-test-shots",
            "link-at-a-picture" => Planted(shots, d => File.CreateSymbolicLink(Path.Combine(d, "level-002-glide.png"), victim)),
            "folder-at-a-picture" => Planted(shots, d => Directory.CreateDirectory(Path.Combine(d, "level-003-solved.png"))),
            _ => throw new ArgumentException(what),
        };

        Assert.False(WindowOptions.TryParse(new[] { "--autoplay", "1-3", "--screenshots", dir }, Tables.BuiltIn, out _, out var error));

        Assert.StartsWith("--screenshots", error);
        Assert.Contains(said, error);
        Assert.DoesNotContain('\n', error);
        Assert.Equal("keep me", File.ReadAllText(victim));
        // Creating the folder through the dangling link would have made this one appear.
        Assert.False(Directory.Exists(_dir.File("nowhere")));
    }

    /// <summary>
    /// Gives back the folder's path so that a switch arm can build the folder and name it in one
    /// expression.
    /// </summary>
    private static string Planted(string dir, Action<string> plant)
    {
        Directory.CreateDirectory(dir);
        plant(dir);
        return dir;
    }

    [Fact]
    public void Autoplay_takes_a_folder_still_to_be_made_or_one_holding_old_pictures_and_the_check_writes_nothing()
    {
        // Neither the folder nor its parent exists yet, and both must still be missing after the
        // options are accepted.
        var fresh = Path.Combine(_dir.File("new"), "shots");
        Assert.True(WindowOptions.TryParse(new[] { "--autoplay", "1-3", "--screenshots", fresh }, Tables.BuiltIn, out var o, out var error), error);
        Assert.Equal(fresh, o.ScreenshotsDir);
        Assert.False(Directory.Exists(_dir.File("new")));

        var old = Directory.CreateDirectory(_dir.File("old")).FullName;
        File.WriteAllText(Path.Combine(old, "level-002-glide.png"), "last run's picture");
        // An ordinary file under a picture's name is accepted, unlike the link and the folder
        // refused above, since a new run may replace it.
        Assert.True(WindowOptions.TryParse(new[] { "--autoplay", "1-3", "--screenshots", old }, Tables.BuiltIn, out _, out error), error);
        Assert.Equal(new[] { "level-002-glide.png" }, Directory.GetFileSystemEntries(old).Select(Path.GetFileName));
    }
}
