/*
 * Checks the synthesized music buffer as a signal: its length, repeatability, loudness against the
 * sound effects, and smoothness both inside and across the point where it repeats. The tests share
 * one lazily made buffer and only read it, so their order does not matter. Most limits are
 * relative, taken from the declared peak or from the loop's own samples, and loudness is measured
 * with the Rms helper of the effects' tests.
 */
using GravityLanes.App.Audio;

namespace GravityLanes.Tests.Audio;

/// <summary>The music loop, made once for the class: it takes a moment.</summary>
public class MusicTests
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test; a test that wrote to
    /// this array would disturb the others.
    /// </summary>
    private static readonly Lazy<float[]> Loop = new(SoundSynth.Music);
    private static float[] M => Loop.Value;
    private const int Rate = SoundSynth.MusicRate;

    [Fact]
    public void The_loop_lasts_as_long_as_it_says_between_half_a_minute_and_a_minute()
    {
        double seconds = M.Length / (double)Rate;
        Assert.Equal(SoundSynth.MusicSeconds, seconds, 1e-9);
        Assert.InRange(seconds, 30, 60);
    }

    /// <summary>
    /// Compares the shared buffer with a freshly made one, sample for sample and without tolerance.
    /// </summary>
    [Fact]
    public void The_loop_is_the_same_every_time() => Assert.Equal(M, SoundSynth.Music());

    [Fact]
    public void The_loop_reaches_its_peak_and_never_passes_it_and_stays_under_the_effects()
    {
        // Comes first because Max passes over NaN, so a broken sample could go unseen in the peak.
        Assert.All(M, v => Assert.True(float.IsFinite(v)));
        float peak = M.Max(MathF.Abs);
        // Up to 1% below the declared peak is accepted, but only 0.01% above it, for rounding.
        Assert.InRange(peak, SoundSynth.MusicPeak * 0.99f, SoundSynth.MusicPeak * 1.0001f);
        Assert.True(peak <= 0.25f, "the music peaks well below full scale");
        double music = SoundSynthTests.Rms(M);
        foreach (var i in SoundSynth.Effects)
        {
            var effect = SoundSynth.Effect(i);
            Assert.True(peak < effect.Max(MathF.Abs), $"the music peaks above effect {i}");
            Assert.True(music < SoundSynthTests.Rms(effect), $"the music is louder than effect {i}");
        }
    }

    [Fact]
    public void The_end_runs_into_the_start_without_a_jump_a_kink_or_a_change_of_level()
    {
        var m = M;
        // A twentieth of a second, the stretch at each end that sets what counts as normal
        // movement.
        int near = Rate / 20;
        // Steps and bends (second differences) just inside either end of the buffer.
        float step = 0, bend = 0;
        for (int i = 1; i < near; i++)
        {
            step = MathF.Max(step, MathF.Max(MathF.Abs(m[i] - m[i - 1]), MathF.Abs(m[^i] - m[^(i + 1)])));
            bend = MathF.Max(bend, MathF.Max(MathF.Abs(m[i + 1] - 2 * m[i] + m[i - 1]), MathF.Abs(m[^i] - 2 * m[^(i + 1)] + m[^(i + 2)])));
        }
        // On repeat, m[0] follows m[^1], so that step may be no larger than the largest one found
        // near the ends.
        Assert.True(MathF.Abs(m[0] - m[^1]) <= step, $"step across the loop point {MathF.Abs(m[0] - m[^1])}, inside {step}");
        // The same second difference taken across the seam, centred on the last sample here and on
        // the first one below.
        Assert.True(MathF.Abs(m[0] - 2 * m[^1] + m[^2]) <= bend, "the wave bends at the loop point");
        Assert.True(MathF.Abs(m[1] - 2 * m[0] + m[^1]) <= bend, "the wave bends just after the loop point");
        // Compares the last second with the first; the range allows a change of about one and a
        // half times either way.
        double before = SoundSynthTests.Rms(m[^Rate..]), after = SoundSynthTests.Rms(m[..Rate]);
        Assert.InRange(after / before, 0.67, 1.5);
    }

    [Fact]
    public void The_loop_has_no_gaps_no_loud_patches_and_no_clicks()
    {
        var m = M;
        double whole = SoundSynthTests.Rms(m);
        // One-second windows overlap by half, so a gap or a burst on the edge of one window falls
        // well inside another.
        for (int at = 0; at + Rate <= m.Length; at += Rate / 2)
            Assert.InRange(SoundSynthTests.Rms(m[at..(at + Rate)]) / whole, 0.5, 2);
        float step = 0;
        // Covers neighbours within the buffer only; the step from its end to its start is the
        // previous test's concern.
        for (int i = 1; i < m.Length; i++) step = MathF.Max(step, MathF.Abs(m[i] - m[i - 1]));
        Assert.True(step < 0.25f * SoundSynth.MusicPeak, $"a step of {step} between samples: something starts or stops sharply");
    }
}
