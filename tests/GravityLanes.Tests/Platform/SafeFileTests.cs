using GravityLanes.Platform;

namespace GravityLanes.Tests.Platform;

public sealed class SafeFileTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_new_file_and_a_replaced_one_hold_exactly_what_was_written_and_nothing_is_left_beside_them()
    {
        var target = Path.Combine(_dir.Path, "out", "deeper", "a.txt");
        SafeFile.WriteAllText(target, "first");
        SafeFile.WriteAllText(target, "second");
        Assert.Equal("second", File.ReadAllText(target));
        Assert.Equal(new[] { "a.txt" }, Directory.GetFiles(Path.GetDirectoryName(target)!).Select(Path.GetFileName));
    }

    public static TheoryData<string, string> Hostile => new()
    {
        { "folder", "is a folder" },
        { "link-to-file", "symbolic link" },
        { "link-to-nowhere", "symbolic link" },
        { "under-a-file", "is not a folder" },
        { "empty", "no file name" },
        { "overlong", "too long" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_target_that_is_not_a_plain_file_is_refused_before_anything_is_written(string what, string said)
    {
        var victim = _dir.File("victim.txt");
        File.WriteAllText(victim, "keep me");
        string target = what switch
        {
            "folder" => Directory.CreateDirectory(_dir.File("a-folder")).FullName,
            "link-to-file" => File.CreateSymbolicLink(_dir.File("link"), victim).FullName,
            "link-to-nowhere" => File.CreateSymbolicLink(_dir.File("dangling"), _dir.File("nowhere")).FullName,
            "under-a-file" => Path.Combine(victim, "x.png"),
            "empty" => "",
            "overlong" => _dir.File(new string('n', 300) + ".png"),
            _ => throw new ArgumentException(what),
        };
        var problem = SafeFile.CheckOutput(target);
        Assert.NotNull(problem);
        Assert.Contains(said, problem);
        var e = Assert.Throws<IOException>(() => SafeFile.WriteAllText(target, "written through"));
        Assert.Contains(said, e.Message);
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.False(File.Exists(_dir.File("nowhere")));
    }

    [Fact]
    public void A_device_is_refused()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(PathKind.Other, SafeFile.KindOf("/dev/null"));
        Assert.Contains("not a regular file", SafeFile.CheckOutput("/dev/null"));
    }

    [Fact]
    public void A_folder_that_takes_no_new_files_is_found_out_by_the_check()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Nobody, not even root, makes files in /proc.
        Assert.Contains("cannot write in /proc", SafeFile.CheckOutput("/proc/gravity-lanes-test.png"));
        Assert.Throws<IOException>(() => SafeFile.WriteAllText("/proc/gravity-lanes-test.png", "x"));
    }
}
