/*
 * Checks which settings store the launcher hands to the window when autoplay is asked for. Launch
 * replaces the window with a callback that records the store, so no display is needed. A store
 * left null therefore means the launcher stopped before it reached the window.
 */
using GravityLanes.App.Window;
using GravityLanes.Platform;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Window;

/// <summary>Autoplay plays on settings of its own, never on the player's.</summary>
public class AutoplayProfileTests
{
    private static (int code, string stderr, KeyValueStore? store) Launch(params string[] args)
    {
        var stderr = new StringWriter();
        KeyValueStore? store = null;
        // The callback's 0 becomes the exit code, so a successful launch reads as 0.
        int code = Launcher.Run(args, Tables.BuiltIn, new StringWriter(), stderr, () => null, (_, s) => { store = s; return 0; });
        return (code, stderr.ToString(), store);
    }

    [Fact]
    public void Autoplay_without_a_profile_plays_on_settings_kept_in_memory()
    {
        var (code, _, store) = Launch("--autoplay", "1-3");
        Assert.Equal(0, code);
        Assert.NotNull(store);
        // A store without a file path lives in memory only.
        Assert.Null(store!.FilePath);
    }

    [Fact]
    public void Autoplay_with_a_profile_plays_on_the_settings_in_that_folder()
    {
        using var dir = new TempDir();
        var (code, _, store) = Launch("--autoplay", "1-3", "--profile", dir.Path);
        Assert.Equal(0, code);
        Assert.Equal(Path.GetFullPath(dir.File(KeyValueStore.FileName)), store!.FilePath);
    }

    /// <summary>
    /// The rows are a folder without autoplay, an option without its value, and a path that is a
    /// file. DIR and FILE are swapped for real paths in the test, because attributes can hold only
    /// constants.
    /// </summary>
    [Theory]
    [InlineData("--profile", "DIR")]
    [InlineData("--autoplay", "1-3", "--profile")]
    [InlineData("--autoplay", "1-3", "--profile", "FILE")]
    public void A_profile_without_autoplay_or_that_is_no_folder_is_refused_before_the_window(params string[] args)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("f"), "x");
        args = args.Select(a => a == "DIR" ? dir.Path : a == "FILE" ? dir.File("f") : a).ToArray();
        var (code, stderr, store) = Launch(args);
        Assert.Equal(Launcher.ExitUsage, code);
        Assert.Null(store);
        Assert.StartsWith("gravity-lanes: --profile", stderr);
    }
}
