/*
 * Checks which program file a name on PATH leads to, and what the desktop shell does with it.
 * Script plants small shell scripts under the looked-up names, each of which appends its arguments
 * to a marker file. A marker's content, or its absence, then tells which copy ran and with what.
 * The last test puts such scripts in front of the real game's PATH under a virtual display.
 */
using GravityLanes.App.Window;
using GravityLanes.Platform;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Window;

/// <summary>The programs the game starts: found on PATH by absolute path, never a file that lies in a folder it happens to be in.</summary>
public class ProgramStartTests
{
    /// <summary>A shell script called <paramref name="name"/> in <paramref name="folder"/> that notes its argument in <paramref name="marker"/> and prints <paramref name="says"/>.</summary>
    private static void Script(string folder, string name, string marker, string says = "")
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, name);
        // The marker is appended to, so several runs build up in order, and it doesn't exist until
        // a script has run.
        File.WriteAllText(file, $"#!/bin/sh\necho \"$@\" >> '{marker}'\necho '{says}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>The same folder as a relative PATH entry, as "." or "bin" would be, reached from the current folder.</summary>
    private static string Relative(string folder) => Path.GetRelativePath(Environment.CurrentDirectory, folder);

    [LinuxFact]
    public void Only_an_executable_file_in_an_absolute_folder_of_PATH_that_is_not_ruled_out_is_found()
    {
        using var dir = new TempDir();
        string planted = dir.File("planted"), noExec = dir.File("noexec"), folder = dir.File("folder"), never = dir.File("app"), good = dir.File("good");
        foreach (var f in new[] { planted, never, good }) Script(f, "tool", dir.File("ran"));
        Directory.CreateDirectory(noExec);
        File.WriteAllText(Path.Combine(noExec, "tool"), "#!/bin/sh\n");
        Directory.CreateDirectory(Path.Combine(folder, "tool"));
        // The good folder comes last, so the search has to refuse each entry before it: an empty
        // one, ".", a relative one, a file without execute permission, a directory named like the
        // tool, and a ruled-out folder.
        var path = string.Join(':', "", ".", Relative(planted), noExec, folder, never, good);

        // The ruled-out folder is given with a trailing slash that its PATH entry lacks; the two
        // must still match.
        Assert.Equal(Path.Combine(good, "tool"), ProgramPath.Find("tool", path, [never + "/"]));
        Assert.Null(ProgramPath.Find("tool", string.Join(':', Relative(planted), never), [never]));
        // A name with a path in it is refused, although joined to one of these folders it would
        // reach a real script.
        Assert.Null(ProgramPath.Find("../good/tool", path, []));
    }

    [LinuxFact]
    public void The_desktops_opener_and_its_helper_are_the_ones_on_PATH_not_ones_planted_in_a_relative_folder()
    {
        using var dir = new TempDir();
        string planted = dir.File("downloads"), system = dir.File("usr-bin");
        string plantedRan = dir.File("planted-ran"), systemRan = dir.File("system-ran");
        foreach (var name in new[] { "xdg-open", "xdg-mime" })
        {
            Script(planted, name, plantedRan, "planted.desktop");
            Script(system, name, systemRan, "game.desktop");
        }
        // The planted folder comes first, so a search that took relative entries would run its
        // scripts.
        var path = Relative(planted) + ":" + system;
        var shell = new DesktopShell(name => ProgramPath.Find(name, path, []));

        Assert.True(shell.HasHandler("fb://page/1"));
        Assert.Null(shell.Open("https://gravitylanes.example/news"));
        // The opener may still be running when Open returns, so its note is awaited for up to 200
        // × 50 ms, ten seconds. The file can already be read because the xdg-mime query has
        // written to it.
        for (int i = 0; i < 200 && !File.ReadAllText(systemRan).Contains("https://"); i++) Thread.Sleep(50);

        Assert.Equal("query default x-scheme-handler/fb\nhttps://gravitylanes.example/news\n", File.ReadAllText(systemRan));
        Assert.False(File.Exists(plantedRan));
        // Nothing on PATH: nothing started, and said so.
        var bare = new DesktopShell(_ => null);
        Assert.False(bare.HasHandler("fb://page/1"));
        // Open returns null on success and otherwise a message, here naming the program that was
        // not found.
        Assert.Contains("xdg-open", bare.Open("https://gravitylanes.example/news"));
    }

    [NeedsXvfbFact]
    public void A_screenshot_run_opens_no_link()
    {
        using var dir = new TempDir();
        string bin = dir.File("bin"), ran = dir.File("ran");
        foreach (var name in new[] { "xdg-open", "xdg-mime" }) Script(bin, name, ran, "game.desktop");
        // The fakes go in front of the inherited PATH, so they are found before any installed
        // opener.
        var env = new Dictionary<string, string> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") };
        var (code, output) = Xvfb.RunGame(dir.File("config"), env, "--level", "12", "--screenshot", dir.File("shot.png"), "--frames", "2",
            "--script", "settle; press menu; settle; press LevelMenuPopup 2; settle; press Rating; press Fbpage; wait 120");

        Assert.True(code == 0, $"exit {code}: {output}");
        // No marker means neither fake ran; if there is one, its content becomes the failure
        // message.
        Assert.False(File.Exists(ran), File.Exists(ran) ? File.ReadAllText(ran) : "");
    }
}
