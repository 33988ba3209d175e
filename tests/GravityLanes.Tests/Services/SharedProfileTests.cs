using GravityLanes.Game.services;
using GravityLanes.Platform;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Services;

/// <summary>Two running games signed in to one profile, each unlocking trophies from what it last read of the settings file.</summary>
public sealed class SharedProfileTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 3, 1, 10, 0, 0);
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>One game's profile service on its own store of the shared file, signed in; its answers come with <see cref="RoutineRunner.Advance"/>.</summary>
    private (LocalProfileService profile, RoutineRunner frames) Game(DateTime now)
    {
        var frames = new RoutineRunner(new FrameClock());
        var profile = new LocalProfileService(new KeyValueStore(_dir.File(KeyValueStore.FileName)), new LocalClock(() => now), new ServiceCalls(frames));
        profile.Authenticate(_ => { });
        frames.Advance();
        return (profile, frames);
    }

    private static void Unlock((LocalProfileService profile, RoutineRunner frames) game, params int[] rows)
    {
        foreach (int row in rows) game.profile.ReportProgress(AchievementTable.Row(row)!.Id, 100, _ => { });
        game.frames.Advance();
    }

    [Fact]
    public void Trophies_unlocked_by_two_running_games_are_all_kept_each_with_its_first_moment()
    {
        var first = Game(Now);
        var second = Game(Now.AddHours(1));   // both have read the file before either wrote a trophy
        Unlock(first, 1, 2);
        Unlock(second, 2, 4);                 // its view of the profile has no trophy yet

        var kept = new LocalProfileService(new KeyValueStore(_dir.File(KeyValueStore.FileName)), new LocalClock(() => Now), new ServiceCalls(new RoutineRunner(new FrameClock()))).Read();
        Assert.Equal(new[] { 1, 2, 4 }, kept.UnlockedRows);
        Assert.Equal(Now, kept.Unlocked[2]);  // the first unlock's moment stays
        Assert.Equal(Now.AddHours(1), kept.Unlocked[4]);
        Assert.Equal(new[] { 1, 2, 4 }, second.profile.Read().UnlockedRows);
    }
}
