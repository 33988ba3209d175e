using GravityLanes.App.Window;
using GravityLanes.Game.flow;
using GravityLanes.Game.services;
using GravityLanes.Tests.Flow;

namespace GravityLanes.Tests.Services;

/// <summary>
/// What the game would play on a vibrator, at each stored intensity: the pulse of a pick, the refusal of
/// an empty undo and of a spent budget. A desktop has no vibrator; the lengths are still worked out and
/// shown in the state line, and the optional screen shake follows them.
/// </summary>
public class VibrationTests
{
    public static TheoryData<int, int[], int[]> Intensities => new()
    {
        // the stored "vibrate", a pulse, the refusal pattern (wait, buzz, wait, buzz, wait, buzz)
        { 0, new int[0], new int[0] },
        { 1, new[] { 30 }, new[] { 0, 30, 80, 30, 50, 30 } },
        { 2, new[] { 60 }, new[] { 0, 60, 80, 60, 50, 60 } },
        { 3, new[] { 90 }, new[] { 0, 90, 80, 90, 50, 90 } },
    };

    [Theory]
    [MemberData(nameof(Intensities))]
    public void A_pick_pulses_and_an_empty_undo_and_a_spent_budget_refuse_at_the_stored_intensity(int intensity, int[] pulse, int[] nope)
    {
        var play = Play.At(30, (StoreKeys.Vibrate, intensity));
        play.State();
        play.Do("tap 21");
        Assert.Equal(intensity == 0 ? Array.Empty<string>() : new[] { Shown("pulse", pulse) }, Seen(play));

        play.Do("tap 21");   // picked again: put back, nothing played
        play.State();
        play.Do("press undo").Settle();   // nothing to undo
        Assert.Equal(intensity == 0 ? Array.Empty<string>() : new[] { Shown("nope", nope) }, Refusals(play));

        // Budget 3: three placements that solve nothing; the third spends it.
        play.Place("21", "11").Place("11", "14");
        play.State();
        play.Place("14", "11");
        Assert.Equal(intensity == 0 ? Array.Empty<string>() : new[] { Shown("nope", nope) }, Refusals(play));
    }

    private static string Shown(string kind, int[] pattern) => kind + " " + string.Join(",", pattern);

    private static string[] Seen(Play play) => play.State().Vibrations.Select(v => Shown(v.kind, v.pattern)).ToArray();

    private static string[] Refusals(Play play) => Seen(play).Where(v => v.StartsWith("nope", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void The_shake_trembles_only_while_a_pulse_lasts_and_by_more_for_a_stronger_setting()
    {
        var shake = new ScreenShake();
        shake.Add(new VibrationRequest("nope", 3, new[] { 0, 90, 80, 90, 50, 90 }), 10.0);
        // The three buzzes: 10.00-10.09, 10.17-10.26, 10.31-10.40; still in the pauses and after.
        foreach (double t in new[] { 10.001, 10.05, 10.2, 10.35 })
            Assert.NotEqual(System.Numerics.Vector2.Zero, shake.Offset(t + 0.0003));
        foreach (double t in new[] { 10.12, 10.28, 10.45 })
            Assert.Equal(System.Numerics.Vector2.Zero, shake.Offset(t));
        Assert.True(shake.Active(10.3));
        Assert.False(shake.Active(10.41));

        static float Most(int intensity)
        {
            var pulse = new ScreenShake();
            pulse.Add(new VibrationRequest("pulse", intensity, new[] { 30 }), 0);
            return Enumerable.Range(0, 30).Max(i => pulse.Offset(i / 1000.0).Length());
        }
        // The softest setting trembles by a pixel or so, never a jump; the strongest shakes clearly more.
        Assert.InRange(Most(1), 0.5f, 4f);
        Assert.True(Most(3) > 1.5f * Most(1), $"a strong shake ({Most(3):0.0} px) is hardly more than a soft one ({Most(1):0.0} px)");
    }
}
