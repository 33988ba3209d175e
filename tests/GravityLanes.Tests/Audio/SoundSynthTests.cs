using GravityLanes.App.Audio;

namespace GravityLanes.Tests.Audio;

public class SoundSynthTests
{
    public static IEnumerable<object[]> Effects() =>
        Enumerable.Range(SoundSynth.FirstEffect, SoundSynth.LastEffect - SoundSynth.FirstEffect + 1).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_short_audible_within_range_and_starts_and_ends_silent(int index)
    {
        var s = SoundSynth.Effect(index);
        float seconds = s.Length / (float)SoundSynth.SampleRate;
        Assert.InRange(seconds, 0.03f, 2f);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, SoundSynth.Peak * 0.99f, SoundSynth.Peak + 1e-4f);
        // No click at either end.
        Assert.InRange(MathF.Abs(s[0]), 0, 0.01f);
        Assert.InRange(MathF.Abs(s[^1]), 0, 0.01f);
        // Loud enough over its length to be heard, not one spike.
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.True(rms > 0.03, $"rms {rms}");
    }

    [Fact]
    public void The_effects_are_all_different_sounds_and_the_same_each_time()
    {
        var sounds = Enumerable.Range(SoundSynth.FirstEffect, SoundSynth.LastEffect - SoundSynth.FirstEffect + 1).Select(SoundSynth.Effect).ToList();
        for (int i = 0; i < sounds.Count; i++)
            for (int j = i + 1; j < sounds.Count; j++)
                Assert.False(sounds[i].SequenceEqual(sounds[j]), $"effects {i + 1} and {j + 1} are the same");
        Assert.Equal(sounds[7], SoundSynth.Effect(8));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void Only_the_ten_effects_are_made(int index) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Effect(index));

    [Fact]
    public void Pcm_conversion_clamps_instead_of_wrapping()
    {
        var pcm = SoundSynth.ToPcm16(new[] { 0f, 0.5f, 1f, 1.5f, -1f, -3f });
        Assert.Equal(new short[] { 0, 16384, 32767, 32767, -32767, -32767 }, pcm);
    }
}
