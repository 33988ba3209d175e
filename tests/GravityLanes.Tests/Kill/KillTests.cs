using GravityLanes.Tests.Platform;
using GravityLanes.Tests.Window;
using Xunit.Abstractions;

namespace GravityLanes.Tests.Kill;

/// <summary>
/// The short form of the kill harness: the headless game killed at random moments, alone and in three
/// copies on one profile; seeded, and the seed printed, so a failure reproduces
/// (<c>dotnet GravityLanes.Tests.dll kill-harness headless --copies N --kills N --seed S</c>).
/// </summary>
public sealed class HeadlessKillTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1, 25, false)]
    [InlineData(3, 15, false)]
    [InlineData(1, 12, true)]
    public void Copies_killed_at_random_moments_lose_nothing_they_showed(int copies, int kills, bool stalls)
    {
        int seed = Random.Shared.Next();
        using var dir = new TempDir();
        // With stalls the lock is now and then held past a save's wait, as by a copy stopped in its save. Resets
        // among several copies are left to the long run (kill-harness headless --copies 3 --resets).
        var figures = new HeadlessKillHarness(dir.Path, copies, seed, resets: copies == 1, stalls: stalls).Run(kills);
        output.WriteLine($"seed {seed}: {figures}");
        Assert.True(figures.Failures.Count == 0, $"seed {seed}: {string.Join("\n", figures.Failures)}");
        Assert.True(figures.Kills >= kills);
    }
}

/// <summary>The short form of the kill harness for the real window under a virtual display.</summary>
public sealed class WindowKillTests(ITestOutputHelper output)
{
    [NeedsXdotoolTheory]
    [InlineData(1, 6)]
    [InlineData(2, 6)]
    public void Windows_killed_at_random_moments_lose_no_level_or_screen_setting_they_showed(int copies, int kills)
    {
        int seed = Random.Shared.Next();
        using var dir = new TempDir();
        var figures = new WindowKillHarness(dir.Path, copies, seed, null).Run(kills);
        output.WriteLine($"seed {seed}: {figures}");
        Assert.True(figures.Failures.Count == 0, $"seed {seed}: {string.Join("\n", figures.Failures)}");
        Assert.True(figures.Restarts > 0, $"seed {seed}: no restart showed its window");
    }
}
