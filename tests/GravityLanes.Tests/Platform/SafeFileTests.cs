/*
 * Checks SafeFile against real files, links and devices, with a temporary folder per test that is
 * disposed afterwards. The check methods return null for a usable path and a message for a refused
 * one, while reading and writing throw an IOException. Refusal tests match part of the message,
 * and tests on both sides look at the disk to see that nothing was changed or left behind. Several
 * cases rely on Unix paths such as /dev/null and /proc.
 */
using GravityLanes.Platform;

namespace GravityLanes.Tests.Platform;

public sealed class SafeFileTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_new_file_and_a_replaced_one_hold_exactly_what_was_written_and_nothing_is_left_beside_them()
    {
        // Neither "out" nor "deeper" exists yet, so the first write has to make both. The listing
        // at the end would show any helper file left over from writing or replacing.
        var target = Path.Combine(_dir.Path, "out", "deeper", "a.txt");
        SafeFile.WriteAllText(target, "first");
        SafeFile.WriteAllText(target, "second");
        Assert.Equal("second", File.ReadAllText(target));
        Assert.Equal(new[] { "a.txt" }, Directory.GetFiles(Path.GetDirectoryName(target)!).Select(Path.GetFileName));
    }

    [Theory]
    [MemberData(nameof(HostileTarget.All), MemberType = typeof(HostileTarget))]
    public void A_target_that_is_not_a_plain_file_is_refused_before_anything_is_written(string kind)
    {
        using var target = new HostileTarget(kind);
        // The check and the write must agree: what CheckOutput refuses, WriteAllText refuses too,
        // with a message that fits on one line.
        Assert.NotNull(SafeFile.CheckOutput(target.Path));
        var e = Assert.Throws<IOException>(() => SafeFile.WriteAllText(target.Path, "written through"));
        Assert.DoesNotContain('\n', e.Message);
        target.AssertUntouched();
    }

    [Theory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("link-to-nothing", "symbolic link to no folder")]
    [InlineData("device", "not a folder")]
    [InlineData("under-a-file", "is not a folder")]
    [InlineData("overlong", "too long")]
    [InlineData("unwritable", "cannot write in /proc")]
    [InlineData("empty", "no folder name")]
    public void A_folder_for_new_files_must_be_one_or_be_makeable(string what, string said)
    {
        File.WriteAllText(_dir.File("victim.txt"), "keep me");
        // Links are made only in the arm that needs them. The overlong case puts a 300 character
        // name below "shots", which does not exist, so a check that made folders on its way down
        // would leave "shots" behind.
        string folder = what switch
        {
            "file" => _dir.File("victim.txt"),
            "link-to-nothing" => File.CreateSymbolicLink(_dir.File("dangling"), _dir.File("nowhere")).FullName,
            "device" => "/dev/null",
            "under-a-file" => Path.Combine(_dir.File("victim.txt"), "shots"),
            "overlong" => Path.Combine(_dir.File("shots"), new string('n', 300), "deeper"),
            "unwritable" => "/proc/gl-test-shots",
            "empty" => " ",
            _ => throw new ArgumentException(what),
        };
        Assert.Contains(said, SafeFile.CheckFolder(folder));
        Assert.Equal("keep me", File.ReadAllText(_dir.File("victim.txt")));
        // Creating a folder through the dangling link would make its target "nowhere" appear.
        Assert.False(Directory.Exists(_dir.File("nowhere")));
        Assert.False(Directory.Exists(_dir.File("shots")));
    }

    [Fact]
    public void A_folder_that_is_missing_or_linked_to_takes_new_files_and_the_check_leaves_nothing_behind()
    {
        Directory.CreateDirectory(_dir.File("real"));
        File.CreateSymbolicLink(_dir.File("linked"), _dir.File("real"));
        Assert.Null(SafeFile.CheckFolder(_dir.File("real")));
        // The trailing slash must not stop the link from being followed to its folder.
        Assert.Null(SafeFile.CheckFolder(_dir.File("linked") + "/"));
        Assert.Null(SafeFile.CheckFolder(Path.Combine(_dir.File("new"), "deeper")));
        Assert.Empty(Directory.GetFileSystemEntries(_dir.File("real")));
        // The absence of "new" shows that checking a path that could be made leaves no folder
        // there. Names are sorted because the listing order is not guaranteed.
        Assert.Equal(new[] { "linked", "real" }, Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData("missing", "there is no file")]
    [InlineData("folder", "is a folder")]
    [InlineData("link-to-nothing", "symbolic link to no file")]
    [InlineData("device", "not a regular file")]
    [InlineData("under-a-file", "there is no file")]
    [InlineData("overlong", "too long")]
    [InlineData("too-large", "too large")]
    [InlineData("empty", "no file name")]
    public void A_file_to_read_must_be_a_readable_file_of_sensible_size(string what, string said)
    {
        // 2000 ASCII characters take 2000 bytes, twice the limit of 1000 used below.
        File.WriteAllText(_dir.File("big.txt"), new string('x', 2000));
        // The device case needs a test of the kind of file, not only its size: /dev/zero has no
        // end, so reading until it stops would not finish.
        string file = what switch
        {
            "missing" => _dir.File("absent.txt"),
            "folder" => _dir.Path,
            "link-to-nothing" => File.CreateSymbolicLink(_dir.File("dangling"), _dir.File("nowhere")).FullName,
            "device" => "/dev/zero",
            "under-a-file" => Path.Combine(_dir.File("big.txt"), "x.txt"),
            "overlong" => _dir.File(new string('n', 300)),
            "too-large" => _dir.File("big.txt"),
            "empty" => "",
            _ => throw new ArgumentException(what),
        };
        Assert.Contains(said, SafeFile.CheckInput(file, maxBytes: 1000));
        // Reading must refuse for the same reason as the check, so both are matched against the
        // same words.
        var e = Assert.Throws<IOException>(() => SafeFile.ReadAllText(file, maxBytes: 1000));
        Assert.Contains(said, e.Message);
    }

    [Fact]
    public void A_file_read_through_a_link_gives_its_text_without_a_byte_order_mark()
    {
        // Passing true makes the encoding write a byte order mark. If it were kept, the text read
        // back would start with an extra character and the comparison would fail.
        File.WriteAllText(_dir.File("table.txt"), "line one\nline two\n", new System.Text.UTF8Encoding(true));
        File.CreateSymbolicLink(_dir.File("link.txt"), _dir.File("table.txt"));
        Assert.Equal("line one\nline two\n", SafeFile.ReadAllText(_dir.File("link.txt")));
    }

    [Fact]
    public void A_folder_that_takes_no_new_files_is_found_out_by_the_check()
    {
        // On other systems there is no such /proc to test against, so the test passes without
        // asserting anything.
        if (!OperatingSystem.IsLinux()) return;
        // Nobody, not even root, makes files in /proc.
        Assert.Contains("cannot write in /proc", SafeFile.CheckOutput("/proc/gravity-lanes-test.png"));
        Assert.Throws<IOException>(() => SafeFile.WriteAllText("/proc/gravity-lanes-test.png", "x"));
    }
}
