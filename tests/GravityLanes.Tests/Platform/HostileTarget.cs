using System.Diagnostics;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Platform;

/// <summary>
/// An output path that no writer may use, laid out in a fresh folder beside a victim file, so a test can
/// hand the path to a writer and then see that nothing was written through it, replaced or left behind.
/// </summary>
public sealed class HostileTarget : IDisposable
{
    public const string Victim = "keep me";

    /// <summary>Every kind, for a theory's data.</summary>
    public static readonly string[] Kinds =
    {
        "link-at-target", "link-to-a-file-elsewhere", "device", "folder", "under-a-file", "overlong", "unwritable", "empty",
    };

    public static TheoryData<string> All()
    {
        var data = new TheoryData<string>();
        foreach (var k in Kinds) data.Add(k);
        return data;
    }

    private readonly TempDir _dir = new();
    private readonly string[] _planted;

    public HostileTarget(string kind, string name = "out.png")
    {
        Kind = kind;
        Directory.CreateDirectory(_dir.File("elsewhere"));
        VictimPath = _dir.File(System.IO.Path.Combine("elsewhere", "victim.txt"));
        File.WriteAllText(VictimPath, Victim);
        Path = kind switch
        {
            // A link where the file should go, pointing where nothing is yet: writing through it would make that file.
            "link-at-target" => File.CreateSymbolicLink(_dir.File(name), _dir.File(System.IO.Path.Combine("elsewhere", "made-through-a-link"))).FullName,
            "link-to-a-file-elsewhere" => File.CreateSymbolicLink(_dir.File(name), VictimPath).FullName,
            "device" => DeviceNode(_dir.File(name)),
            "folder" => Directory.CreateDirectory(_dir.File(name)).FullName,
            "under-a-file" => System.IO.Path.Combine(VictimPath, name),
            "overlong" => _dir.File(new string('n', 300) + System.IO.Path.GetExtension(name)),
            // Nobody, not even root, makes files in /proc.
            "unwritable" => $"/proc/gl-test-{Guid.NewGuid():N}{System.IO.Path.GetExtension(name)}",
            "empty" => "",
            _ => throw new ArgumentException($"no hostile target '{kind}'"),
        };
        _planted = Listing();
    }

    public string Kind { get; }
    public string Path { get; }
    public string VictimPath { get; }
    /// <summary>The folder the target was laid out in.</summary>
    public string Folder => _dir.Path;

    /// <summary>Nothing written through, nothing replaced, nothing left beside it.</summary>
    public void AssertUntouched()
    {
        Assert.Equal(Victim, File.ReadAllText(VictimPath));
        Assert.False(File.Exists(_dir.File(System.IO.Path.Combine("elsewhere", "made-through-a-link"))), "a file was made through the link");
        switch (Kind)
        {
            case "link-at-target" or "link-to-a-file-elsewhere":
                Assert.Equal(PathKind.SymbolicLink, SafeFile.KindOf(Path));
                break;
            case "device":
                Assert.Equal(PathKind.Other, SafeFile.KindOf(Path));
                break;
            case "folder":
                Assert.Empty(Directory.GetFileSystemEntries(Path));
                break;
            case "unwritable":
                Assert.False(File.Exists(Path));
                break;
        }
        Assert.Equal(_planted, Listing());
    }

    private string[] Listing() =>
        Directory.GetFileSystemEntries(_dir.Path, "*", SearchOption.AllDirectories)
            .Select(p => System.IO.Path.GetRelativePath(_dir.Path, p)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// A character device of our own where we may make one (root): the same kind of node as /dev/full, so
    /// a writer that replaced it would do no harm to the machine. Elsewhere the system's own, which only
    /// root could replace.
    /// </summary>
    private static string DeviceNode(string path)
    {
        if (Environment.UserName == "root" && Xmknod(path)) return path;
        return File.Exists("/dev/full") ? "/dev/full" : "/dev/null";
    }

    private static bool Xmknod(string path)
    {
        try
        {
            var start = new ProcessStartInfo("mknod") { RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { path, "c", "1", "7" }) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 && SafeFile.KindOf(path) == PathKind.Other;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose() => _dir.Dispose();
}
