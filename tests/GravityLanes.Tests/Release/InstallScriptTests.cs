using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;

namespace GravityLanes.Tests.Release;

/// <summary>
/// An unpacked archive in a temporary folder: a stand-in game (a shell script), raylib, fonts, two icons,
/// the real desktop entry and the real install.sh, and a home whose name needs every kind of quoting.
/// The script runs with a PATH of its own: the few programs it uses, a fake <c>id</c> saying who runs it,
/// and fakes of the desktop's cache tools that write down how they were called.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class FakeRelease : IDisposable
{
    /// <summary>
    /// The script finds no other programs besides id and the cache tools, so one that it newly
    /// needs must be added here or its run fails.
    /// </summary>
    private static readonly string[] Tools = ["cat", "sed", "cp", "mv", "rm", "mkdir", "find", "chmod", "grep", "basename", "dirname", "rmdir"];

    public FakeRelease()
    {
        Root = Path.Combine(Path.GetTempPath(), "gl-install-" + Guid.NewGuid().ToString("N"));
        Archive = Path.Combine(Root, "unpacked", "gravity-lanes-9.9.9");
        // Space, single quote, dollar, percent and backslash each mean something to the shell, to
        // sed or to a desktop entry's Exec line.
        Home = Path.Combine(Root, "pl ay'er $x %u \\b");
        Bin = Path.Combine(Root, "bin");
        Desktop = Path.Combine(Root, "desktop-tools");
        foreach (var dir in new[] { Archive, Home, Bin, Desktop }) Directory.CreateDirectory(dir);

        // The game prints its arguments, so a test can tell that the launcher reached it and what
        // it was given.
        Script(Path.Combine(Archive, "gravity-lanes"), "echo \"fake game:$*\"");
        Put("libraylib.so", "raylib");
        Put("Assets/fonts/Quicksand-Bold.ttf", "font");
        Put("Assets/fonts/OFL.txt", "licence");
        Put("icons/hicolor/16x16/apps/gravity-lanes.png", "png 16");
        Put("icons/hicolor/256x256/apps/gravity-lanes.png", "png 256");
        var build = Path.Combine(Chapters.ChapterFile.RepoRoot(), "build", "linux");
        File.Copy(Path.Combine(build, "install.sh"), Path.Combine(Archive, "install.sh"));
        File.Copy(Path.Combine(build, "gravity-lanes.desktop"), Path.Combine(Archive, "gravity-lanes.desktop"));

        foreach (var tool in Tools)
        {
            // First throws if a tool is in neither folder, so a machine without it fails here and
            // not inside the script.
            var real = new[] { "/usr/bin", "/bin" }.Select(d => Path.Combine(d, tool)).First(File.Exists);
            // Links to single programs keep the rest of /usr/bin, with any real desktop tools, off
            // the script's PATH.
            File.CreateSymbolicLink(Path.Combine(Bin, tool), real);
        }
        SetUser(1000);
        // The arguments are filled in when the fake runs, but the log's path is written into it
        // now. Lines are appended, so the log keeps the order of the calls and does not exist
        // before the first one.
        foreach (var tool in new[] { "update-desktop-database", "gtk-update-icon-cache" })
            Script(Path.Combine(Desktop, tool), $"printf '%s\\n' \"{tool} $*\" >>\"{Calls}\"");
    }

    public string Root { get; }
    public string Archive { get; }
    public string Home { get; }
    /// <summary>The programs install.sh may use, and the fake id.</summary>
    public string Bin { get; }
    /// <summary>Fakes of the desktop's cache tools.</summary>
    public string Desktop { get; }
    /// <summary>Where the fake cache tools write down each call.</summary>
    public string Calls => Path.Combine(Root, "calls.txt");
    public string Data => Path.Combine(Home, ".local", "share");
    public string Settings => Path.Combine(Home, ".config", "gravity-lanes", "settings.json");

    /// <summary>The user id the fake id says.</summary>
    public void SetUser(int uid) => Script(Path.Combine(Bin, "id"), $"echo {uid}");

    /// <summary>
    /// Creates missing folders and overwrites an existing file, so a test can also use it to change
    /// the archive between two installs.
    /// </summary>
    public void Put(string relative, string text)
    {
        var path = Path.Combine(Archive, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public static void Script(string path, string body)
    {
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        // Mode 755: the owner may read, write and run it, others read and run. Without the run
        // bits the shell would not start it from PATH.
        File.SetUnixFileMode(path, (UnixFileMode)0b111_101_101);
    }

    /// <summary>Runs a script with nothing of this process's environment but what is given.</summary>
    public (int Code, string Out, string Err) Run(string script, IEnumerable<string> args, string? path = null, IReadOnlyDictionary<string, string>? env = null)
    {
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(script);
        foreach (var a in args) start.ArgumentList.Add(a);
        // The inherited variables go first, so an XDG_DATA_HOME of the person running the tests
        // cannot steer the script. The env values are set last and may replace HOME or PATH.
        start.Environment.Clear();
        start.Environment["HOME"] = Home;
        start.Environment["PATH"] = path ?? $"{Bin}:{Desktop}";
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        // Both streams are read while the script runs; if it filled one pipe that nobody emptied,
        // it would block and never exit.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            // The whole tree is killed, since a program started by the script could otherwise live
            // on and keep the pipes open.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{script} did not end in time");
        }
        p.WaitForExit();
        return (p.ExitCode, o.Result, e.Result);
    }

    public (int Code, string Out, string Err) Install(params string[] args) => Run(Path.Combine(Archive, "install.sh"), args);

    /// <summary>Every file under the home, relative to it.</summary>
    public string[] HomeFiles() =>
        Directory.GetFiles(Home, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Home, f)).Order().ToArray();

    /// <summary>Every file a run of the script could have written: all of the temporary folder but the archive and the tools.</summary>
    public string[] Written() =>
        Directory.GetFiles(Root, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(Archive + "/") && !f.StartsWith(Bin + "/") && !f.StartsWith(Desktop + "/") && f != Calls)
            .Select(f => Path.GetRelativePath(Root, f)).Order().ToArray();

    /// <summary>
    /// Links in the tool folder are removed as links; the system's programs they point at stay.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}

/// <summary>
/// Each test builds its own FakeRelease and disposes of it, so installs never see one another.
/// </summary>
[UnsupportedOSPlatform("windows")]
public class InstallScriptTests
{
    /// <summary>
    /// These must arrive in the installed folder byte for byte. install.sh is among them because
    /// uninstalling runs the installed copy; the icons and the desktop entry go elsewhere and are
    /// compared separately.
    /// </summary>
    private static readonly string[] GameFiles = ["gravity-lanes", "libraylib.so", "Assets/fonts/Quicksand-Bold.ttf", "Assets/fonts/OFL.txt", "install.sh"];

    /// <summary>The command a desktop entry's Exec line runs, unescaped as the desktop-entry rules say (one quoted argument).</summary>
    private static string ExecPath(string value)
    {
        // Two layers are undone in turn, first the escapes of a desktop-entry string, then those
        // of a quoted argument. A dollar sign in the path is \$ inside the quotes and \\$ in the
        // file: the first pass gives \$ and the second $. One backslash in the path takes four in
        // the file.
        var unescaped = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length)
            {
                char next = value[++i];
                unescaped.Append(next switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => next });
            }
            else unescaped.Append(value[i]);
        }
        var quoted = unescaped.ToString();
        // The quotes are looked for after the first pass, because they belong to the inner layer.
        Assert.True(quoted.Length >= 2 && quoted[0] == '"' && quoted[^1] == '"', $"Exec is not one quoted argument: {value}");
        var argument = new StringBuilder();
        for (int i = 1; i < quoted.Length - 1; i++)
        {
            char c = quoted[i];
            if (c == '\\')
            {
                char next = quoted[++i];
                // Inside the quotes a backslash may stand only before these four characters.
                Assert.Contains(next, "\"`$\\");
                argument.Append(next);
            }
            else
            {
                Assert.False(c is '"' or '`' or '$', $"'{c}' unescaped inside the quotes: {value}");
                if (c == '%')
                {
                    // A single % would start a field code, so a literal one must be doubled; the
                    // pair is read as one and appended once below.
                    Assert.Equal('%', quoted[++i]);
                }
                argument.Append(c);
            }
        }
        return argument.ToString();
    }

    /// <summary>
    /// Null leaves the variable unset, "custom data" becomes an absolute folder with a space in its
    /// name, and "relative" stands for a value that is not absolute.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("custom data")]
    [InlineData("relative")]
    public void InstallsWhereTheXdgRulesSayAndUninstallTakesOutExactlyThat(string? dataHome)
    {
        using var release = new FakeRelease();
        // A relative XDG_DATA_HOME is ignored, as the rules say.
        var env = new Dictionary<string, string>();
        // Where the files are expected. The relative case sets the variable but leaves this at the
        // default below the home.
        string data = release.Data;
        if (dataHome == "relative") env["XDG_DATA_HOME"] = "share";
        else if (dataHome != null) env["XDG_DATA_HOME"] = data = Path.Combine(release.Root, dataHome);
        Directory.CreateDirectory(Path.GetDirectoryName(release.Settings)!);
        File.WriteAllText(release.Settings, "{\"version\": 1}");
        // Files of other programs in folders the installer also writes to; removing those folders
        // whole would take these along.
        var neighbours = new[] { Path.Combine(data, "applications", "other.desktop"), Path.Combine(release.Home, ".local", "bin", "other") };
        foreach (var file in neighbours)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "not the game's");
        }
        // Taken after the settings and the neighbours exist, so the comparison after uninstalling
        // demands that they are still there.
        var before = release.Written();

        var installed = release.Run(Path.Combine(release.Archive, "install.sh"), [], env: env);
        Assert.True(installed.Code == 0, installed.Err);
        var app = Path.Combine(data, "gravity-lanes");
        foreach (var file in GameFiles)
            Assert.Equal(File.ReadAllBytes(Path.Combine(release.Archive, file)), File.ReadAllBytes(Path.Combine(app, file)));
        foreach (var side in new[] { "16x16", "256x256" })
            Assert.Equal(File.ReadAllText(Path.Combine(release.Archive, "icons", "hicolor", side, "apps", "gravity-lanes.png")),
                File.ReadAllText(Path.Combine(data, "icons", "hicolor", side, "apps", "gravity-lanes.png")));

        var entry = File.ReadAllLines(Path.Combine(data, "applications", "gravity-lanes.desktop"));
        var original = File.ReadAllLines(Path.Combine(release.Archive, "gravity-lanes.desktop"));
        // Exec is the one line the installer may change.
        Assert.Equal(original.Where(l => !l.StartsWith("Exec=")), entry.Where(l => !l.StartsWith("Exec=")));
        Assert.Equal(Path.Combine(app, "gravity-lanes"), ExecPath(Assert.Single(entry, l => l.StartsWith("Exec="))["Exec=".Length..]));

        // The command on PATH starts the installed game with the arguments as given.
        var launcher = Path.Combine(release.Home, ".local", "bin", "gravity-lanes");
        // The launcher runs without env, so in the custom case it must know the installed folder
        // by itself and cannot look up XDG_DATA_HOME. The dollar sign must come through
        // unexpanded.
        var started = release.Run(launcher, ["one two", "$x"]);
        Assert.Equal("fake game:one two $x\n", started.Out);
        Assert.Contains($"update-desktop-database -q {Path.Combine(data, "applications")}", File.ReadAllText(release.Calls));
        Assert.Contains(release.Settings, installed.Out);

        // The installed copy removes the folder it lies in, and it gets the same XDG_DATA_HOME so
        // that it looks in the same place.
        var removed = release.Run(Path.Combine(app, "install.sh"), ["--uninstall"], env: env);
        Assert.True(removed.Code == 0, removed.Err);
        Assert.False(Directory.Exists(app), "the game's folder is still there");
        // The lists name files, so an empty folder left behind would not show here; the game's own
        // folder is checked just above.
        Assert.Equal(before, release.Written());
        Assert.Equal("{\"version\": 1}", File.ReadAllText(release.Settings));
        Assert.Contains(release.Settings, removed.Out);
    }

    [Fact]
    public void RootIsRefusedUnlessAskedForAndNothingIsWritten()
    {
        using var release = new FakeRelease();
        release.SetUser(0);
        var refused = release.Install();
        Assert.Equal(1, refused.Code);
        Assert.Contains("root", refused.Err);
        // The refusal must come before the first write, not after a partial install.
        Assert.Empty(release.HomeFiles());

        // The fake id still says 0, so the option alone makes the difference.
        var asked = release.Install("--allow-root");
        Assert.True(asked.Code == 0, asked.Err);
        Assert.True(File.Exists(Path.Combine(release.Data, "gravity-lanes", "gravity-lanes")));
    }

    [Fact]
    public void TheCacheToolsComeFromAbsoluteFoldersOnPathNeverFromTheArchive()
    {
        using var release = new FakeRelease();
        // Decoys in the archive's folder, named on PATH both as it is and as the current folder.
        foreach (var tool in new[] { "update-desktop-database", "gtk-update-icon-cache" })
            FakeRelease.Script(Path.Combine(release.Archive, tool), $"echo decoy >>\"{release.Calls}\"");
        var icons = Path.Combine(release.Data, "icons", "hicolor");
        Directory.CreateDirectory(icons);
        File.WriteAllText(Path.Combine(icons, "icon-theme.cache"), "");

        // The archive stands before the real tool folders, so a plain search of PATH would pick
        // the decoys.
        var path = $".:{release.Archive}:{release.Bin}:{release.Desktop}";
        var installed = release.Run(Path.Combine(release.Archive, "install.sh"), [], path);
        Assert.True(installed.Code == 0, installed.Err);
        var calls = File.ReadAllLines(release.Calls);
        Assert.DoesNotContain("decoy", calls);
        // The whole log is compared: each tool is called once, in this order, with absolute
        // folders.
        Assert.Equal(new[] { $"update-desktop-database -q {Path.Combine(release.Data, "applications")}", $"gtk-update-icon-cache -q -t -f {icons}" }, calls);
    }

    [Fact]
    public void AnUpgradeLeavesNoFileOfTheVersionBefore()
    {
        using var release = new FakeRelease();
        Assert.Equal(0, release.Install().Code);
        // One file goes and another comes, so copying the new version over the old one would leave
        // OFL.txt behind and fail.
        File.Delete(Path.Combine(release.Archive, "Assets", "fonts", "OFL.txt"));
        release.Put("Assets/fonts/NEW.txt", "new");
        // The second run finds the launcher of the first and must know it as the game's own,
        // unlike the stranger's command in the test below.
        var again = release.Install();
        Assert.True(again.Code == 0, again.Err);
        var fonts = Path.Combine(release.Data, "gravity-lanes", "Assets", "fonts");
        Assert.Equal(new[] { "NEW.txt", "Quicksand-Bold.ttf" }, Directory.GetFiles(fonts).Select(Path.GetFileName).Order());

        // Nothing else was put into this home, so after uninstalling no file at all may remain.
        Assert.Equal(0, release.Run(Path.Combine(release.Data, "gravity-lanes", "install.sh"), ["--uninstall"]).Code);
        Assert.Empty(release.HomeFiles());
    }

    [Fact]
    public void ACommandOfTheSameNameThatIsNotTheGamesIsLeftAlone()
    {
        using var release = new FakeRelease();
        var stranger = Path.Combine(release.Home, ".local", "bin", "gravity-lanes");
        Directory.CreateDirectory(Path.GetDirectoryName(stranger)!);
        // The text has nothing of the game's launcher in it, so the installer has to take the file
        // for somebody else's.
        File.WriteAllText(stranger, "someone else's");
        var refused = release.Install();
        Assert.Equal(1, refused.Code);
        Assert.Contains(stranger, refused.Err);
        // The stranger's file is the only one in the home, so the check came before anything was
        // copied.
        Assert.Equal(new[] { Path.Combine(".local", "bin", "gravity-lanes") }, release.HomeFiles());
        Assert.Equal("someone else's", File.ReadAllText(stranger));
    }

    [Theory]
    [InlineData("--help", 0)]
    [InlineData("--frobnicate", 2)]
    public void HelpAndAWrongOptionWriteNothing(string option, int code)
    {
        using var release = new FakeRelease();
        var run = release.Install(option);
        Assert.Equal(code, run.Code);
        // Both streams are joined because help and an error may print the usage text to different
        // ones; naming --uninstall shows that it was printed.
        Assert.Contains("--uninstall", run.Out + run.Err);
        Assert.Empty(release.HomeFiles());
    }
}
