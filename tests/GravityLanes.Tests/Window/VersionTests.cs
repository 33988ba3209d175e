using System.Diagnostics;
using GravityLanes.App;
using GravityLanes.App.Window;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Window;

public class VersionTests
{
    [Theory]
    [InlineData("--version")]
    [InlineData("--level", "3", "--version")]
    [InlineData("--version", "--size", "600x1000")]
    public void Version_prints_one_line_and_exits_0_without_a_window(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        bool opened = false;
        // Even with a display the version never opens a window.
        int code = Launcher.Run(args, Tables.BuiltIn, stdout, stderr, () => null, (_, _) => { opened = true; return 0; });
        Assert.Equal(0, code);
        Assert.False(opened);
        Assert.Equal("", stderr.ToString());
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines).TrimEnd('\r');
        Assert.Matches(@"^gravity-lanes \d+\.\d+\.\d+ \(([0-9a-f]{7,40}|unknown)\)$", line);
    }

    // The build writes in the commit of the checkout it ran in: built in a git checkout, the hash names one of
    // its commits (HEAD's when it was built; a commit made since leaves the build's own as HEAD's parent).
    [Fact]
    public void The_commit_is_one_of_the_checkouts_when_built_in_one()
    {
        var root = RepoRoot();
        if (root == null || Git(root, "rev-parse", "HEAD") == null)
        {
            Assert.Equal(BuildInfo.UnknownCommit, BuildInfo.Commit);
            return;
        }
        Assert.Matches("^[0-9a-f]{7,40}$", BuildInfo.Commit);
        var full = Git(root, "rev-parse", "--verify", "--quiet", BuildInfo.Commit + "^{commit}");
        Assert.True(full != null, $"{BuildInfo.Commit} is no commit of this checkout");
        Assert.StartsWith(BuildInfo.Commit, full, StringComparison.Ordinal);
    }

    private static string? RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "GravityLanes.slnx"))) dir = dir.Parent;
        return dir?.FullName;
    }

    /// <summary>What git prints for these arguments in the folder, or null without git or when it fails.</summary>
    private static string? Git(string folder, params string[] args)
    {
        if (ProgramPath.Find("git") is not { } git) return null;
        var start = new ProcessStartInfo(git, args) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        using var run = Process.Start(start)!;
        var output = run.StandardOutput.ReadToEnd().Trim();
        run.StandardError.ReadToEnd();
        run.WaitForExit();
        return run.ExitCode == 0 && output.Length > 0 ? output : null;
    }
}
