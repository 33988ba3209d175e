using GravityLanes.App.Audio;
using GravityLanes.Game.services;

namespace GravityLanes.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>What each effect is meant to be: how long it may last and how loud it peaks.</summary>
    public static TheoryData<Sound, float, float, float> Effects() => new()
    {
        // effect, shortest and longest in seconds, peak
        { Sound.Menu, 0.2f, 0.8f, 0.42f },       // menu swell
        { Sound.Transition, 0.15f, 0.6f, 0.4f }, // transition whoosh
        { Sound.Control, 0.03f, 0.15f, 0.4f },   // control tap
        { Sound.Refusal, 0.1f, 0.5f, 0.5f },
        { Sound.Solved, 0.5f, 2f, 0.5f },        // level completed
        { Sound.Pick, 0.05f, 0.3f, 0.5f },       // magnet picked
        { Sound.Drop, 0.05f, 0.3f, 0.5f },       // magnet dropped
        { Sound.Glide, 0.1f, 0.6f, 0.5f },       // pieces start moving
        { Sound.Tick, 0.01f, 0.04f, 0.28f },     // scroller tick: it can come many times a second
        { Sound.WormHole, 0.3f, 1f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_short_soft_and_fades_in_and_out(Sound index, float shortest, float longest, float peak)
    {
        var s = SoundSynth.Effect(index);
        Assert.InRange(s.Length / (float)SoundSynth.SampleRate, shortest, longest);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(s.Max(MathF.Abs), peak * 0.99f, peak * 1.001f);
        // No click at either end: silence next to the sound, and no full-level sample in its first or last quarter millisecond.
        Assert.InRange(MathF.Abs(s[0]), 0, 0.01f);
        Assert.InRange(MathF.Abs(s[^1]), 0, 0.01f);
        int edge = SoundSynth.SampleRate / 4000;
        Assert.InRange(s.Take(edge).Max(MathF.Abs), 0, 0.35f * peak);
        Assert.InRange(s.TakeLast(edge).Max(MathF.Abs), 0, 0.35f * peak);
        // Loud enough over its length to be heard, not one spike.
        Assert.True(Rms(s) > 0.03, $"rms {Rms(s)}");
        Assert.Equal(s, SoundSynth.Effect(index));
    }

    [Fact]
    public void The_effects_are_all_different_sounds()
    {
        var effects = SoundSynth.Effects;
        Assert.Equal(10, effects.Count);
        var sounds = effects.Select(SoundSynth.Effect).ToList();
        for (int i = 0; i < sounds.Count; i++)
            for (int j = i + 1; j < sounds.Count; j++)
                Assert.False(sounds[i].SequenceEqual(sounds[j]), $"effects {effects[i]} and {effects[j]} are the same");
    }

    [Fact]
    public void The_menu_transition_control_and_scroller_sounds_are_told_apart_by_length_or_brightness()
    {
        // These four were once one click at four pitches; each pair must now differ clearly in how
        // long it lasts or how bright it is, not by a few per cent.
        Sound[] small = { Sound.Menu, Sound.Transition, Sound.Control, Sound.Tick };
        foreach (var a in small)
            foreach (var b in small.Where(b => b > a))
            {
                var (sa, sb) = (SoundSynth.Effect(a), SoundSynth.Effect(b));
                double length = Ratio(sa.Length, sb.Length), brightness = Ratio(Crossings(sa), Crossings(sb));
                Assert.True(length >= 1.4 || brightness >= 1.4, $"effects {a} and {b} differ only by {length:F2}x in length and {brightness:F2}x in brightness");
            }
    }

    [Theory]
    [InlineData(Sound.Music)]
    [InlineData((Sound)11)]
    public void Only_the_ten_effects_are_made(Sound sound) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Effect(sound));

    [Fact]
    public void Pcm_conversion_clamps_instead_of_wrapping()
    {
        var pcm = SoundSynth.ToPcm16(new[] { 0f, 0.5f, 1f, 1.5f, -1f, -3f });
        Assert.Equal(new short[] { 0, 16384, 32767, 32767, -32767, -32767 }, pcm);
    }

    [Fact]
    public void The_wav_file_reads_back_as_mono_sixteen_bit_at_its_rate_with_the_samples_in_order()
    {
        var samples = new[] { 0f, 0.25f, -0.5f, 1f, -1f };
        var wav = SoundSynth.ToWav(samples, 22050);
        using var r = new BinaryReader(new MemoryStream(wav));
        Assert.Equal("RIFF", new string(r.ReadChars(4)));
        Assert.Equal(wav.Length - 8, r.ReadInt32());
        Assert.Equal("WAVEfmt ", new string(r.ReadChars(8)));
        Assert.Equal(16, r.ReadInt32());
        Assert.Equal(1, r.ReadInt16()); // PCM
        Assert.Equal(1, r.ReadInt16()); // channels
        Assert.Equal(22050, r.ReadInt32());
        Assert.Equal(22050 * 2, r.ReadInt32());
        Assert.Equal(2, r.ReadInt16());
        Assert.Equal(16, r.ReadInt16());
        Assert.Equal("data", new string(r.ReadChars(4)));
        Assert.Equal(samples.Length * 2, r.ReadInt32());
        var data = Enumerable.Range(0, samples.Length).Select(_ => r.ReadInt16()).ToArray();
        Assert.Equal(SoundSynth.ToPcm16(samples), data);
        Assert.Equal(wav.Length, r.BaseStream.Position);
    }

    internal static double Rms(IEnumerable<float> s) => Math.Sqrt(s.Average(v => (double)v * v));

    /// <summary>Zero crossings a second: a rough measure of how bright a sound is.</summary>
    private static double Crossings(float[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
            if (s[i] >= 0 != s[i - 1] >= 0) n++;
        return n / (s.Length / (double)SoundSynth.SampleRate);
    }

    private static double Ratio(double a, double b) => Math.Max(a, b) / Math.Min(a, b);
}
