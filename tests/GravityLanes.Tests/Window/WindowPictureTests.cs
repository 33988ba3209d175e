/*
 * Runs the built game in a child process on a virtual display and judges it from outside, by exit
 * code, output and the files left on disk. Settings go in one temporary directory and pictures in
 * another, so a folder listing shows picture files alone. Obstacles are planted before a run, then
 * checked afterwards to show that nothing was written through them.
 */
using GravityLanes.App.Window;
using GravityLanes.Platform;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Window;

/// <summary>The window's pictures written for real, under a virtual display, where someone has planted things in the way.</summary>
public class WindowPictureTests
{
    [NeedsXvfbFact]
    public void A_screenshot_replaces_the_old_picture_and_writes_through_no_link_planted_beside_it()
    {
        using var config = new TempDir();
        using var dir = new TempDir();
        var shot = dir.File("shot.png");
        File.WriteAllText(shot, "an old picture");
        var victim = dir.File("victim.txt");
        File.WriteAllText(victim, "keep me");
        // The name a picture used to be staged under before it was moved into place.
        File.CreateSymbolicLink(shot + ".part.png", victim);

        var (code, output) = Xvfb.RunGame(config.Path, "--level", "1", "--screenshot", shot, "--frames", "5");

        Assert.True(code == 0, $"exit code {code}: {output}");
        // The planted text is no PNG, so a readable 600x1000 picture proves the file was replaced.
        Assert.Equal((600, 1000), (PngImage.Read(shot).Width, PngImage.Read(shot).Height));
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(PathKind.SymbolicLink, SafeFile.KindOf(shot + ".part.png"));
        // The full listing also catches a staging file left behind under some other name.
        Assert.Equal(new[] { "shot.png", "shot.png.part.png", "victim.txt" }, dir.FileNames());
    }

    [NeedsXvfbTheory]
    [InlineData("link-to-a-file-elsewhere")]
    [InlineData("device")]
    [InlineData("folder")]
    public void A_hostile_screenshot_target_is_refused_with_exit_2_before_a_frame_is_drawn(string kind)
    {
        using var config = new TempDir();
        using var target = new HostileTarget(kind, "shot.png");

        var (code, output) = Xvfb.RunGame(config.Path, "--level", "1", "--screenshot", target.Path);

        Assert.True(code == 2, $"exit code {code}: {output}");
        Assert.StartsWith("gravity-lanes: --screenshot", output);
        // A .NET stack trace line starts this way, so a refusal that is really an unhandled
        // exception fails here.
        Assert.DoesNotContain("   at ", output);
        Assert.DoesNotContain("level 1 opened", output);
        target.AssertUntouched();
    }

    [NeedsXvfbFact]
    public void Autoplay_writes_its_pictures_into_a_folder_it_makes_and_refuses_one_with_a_link_in_the_way()
    {
        using var config = new TempDir();
        using var dir = new TempDir();
        var shots = Path.Combine(dir.Path, "new", "shots");

        // Neither "new" nor "shots" exists yet, so the game has to make both levels.
        var (code, output) = Xvfb.RunGame(config.Path, "--autoplay", "1-1", "--screenshots", shots);

        Assert.True(code == 0, $"exit code {code}: {output}");
        // The level at its start, mid-glide and solved, named so a folder lists them level by level.
        var written = new[] { "level-001-glide.png", "level-001-solved.png", "level-001-start.png" };
        // GetFiles promises no order, hence the ordinal sort: glide, solved, start.
        Assert.Equal(written, Directory.GetFiles(shots).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var name in written) Assert.Equal(600, PngImage.Read(Path.Combine(shots, name)).Width);

        var victim = dir.File("victim.txt");
        File.WriteAllText(victim, "keep me");
        var glide = Path.Combine(shots, "level-001-glide.png");
        // The old picture must go first, as a link cannot be created over an existing file. The
        // other two pictures stay, so the second run meets ordinary old files as well as the link.
        File.Delete(glide);
        File.CreateSymbolicLink(glide, victim);

        (code, output) = Xvfb.RunGame(config.Path, "--autoplay", "1-1", "--screenshots", shots);

        Assert.True(code == 2, $"exit code {code}: {output}");
        Assert.Contains($"{glide} is a symbolic link", output);
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(PathKind.SymbolicLink, SafeFile.KindOf(glide));
    }
}
