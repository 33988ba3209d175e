namespace GravityLanes.App.Audio;

/// <summary>
/// The game's effect sounds, made in code: short, soft, spacey. Each is mono PCM at
/// <see cref="SampleRate"/>, peaking well below full scale, fading in and out so it never clicks.
/// Index 0 is the music, which is not made here.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    public const int FirstEffect = 1, LastEffect = 10;
    public const float Peak = 0.5f;

    public static float[] Effect(int index) => index switch
    {
        1 => Click(760, 0.05f),
        2 => Click(880, 0.05f),
        3 => Click(660, 0.06f),
        4 => Refusal(),
        5 => SolvedChime(),
        6 => Select(),
        7 => Drop(),
        8 => Glide(),
        9 => Click(560, 0.07f),
        10 => Warp(),
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "effects run from 1 to 10"),
    };

    /// <summary>Sixteen-bit samples of a buffer, as the audio device takes them.</summary>
    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    // ---- the sounds ----

    /// <summary>A soft, short tick that falls a little in pitch: menu and interface presses.</summary>
    private static float[] Click(float hz, float seconds)
    {
        var s = Buffer(seconds);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate, k = t / seconds;
            phase += 2 * Math.PI * hz * (1 - 0.25f * k) / SampleRate;
            s[i] = (float)(Math.Sin(phase) + 0.2 * Math.Sin(2 * phase)) * MathF.Exp(-k * 5);
        }
        return Finish(s, 0.002f, 0.02f);
    }

    /// <summary>Two low, dull notes stepping down: "not there".</summary>
    private static float[] Refusal()
    {
        const float note = 0.11f, gap = 0.03f;
        var s = Buffer(note * 2 + gap);
        AddTone(s, 0, note, 233, 220, 0.8f);
        AddTone(s, note + gap, note, 196, 185, 0.8f);
        return Finish(s, 0.004f, 0.03f);
    }

    /// <summary>A rising arpeggio of soft bells with a little echo: the level is solved.</summary>
    private static float[] SolvedChime()
    {
        var s = Buffer(1.5f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int n = 0; n < notes.Length; n++) AddBell(s, n * 0.11f, 0.9f, notes[n], 0.55f);
        Echo(s, 0.17f, 0.3f);
        return Finish(s, 0.003f, 0.25f);
    }

    /// <summary>A quick rising blip: a magnet is picked up.</summary>
    private static float[] Select()
    {
        var s = Buffer(0.1f);
        AddTone(s, 0, 0.1f, 520, 820, 1f);
        return Finish(s, 0.003f, 0.03f);
    }

    /// <summary>A soft low thump with a touch of air: the magnet is set down.</summary>
    private static float[] Drop()
    {
        var s = Buffer(0.16f);
        AddTone(s, 0, 0.16f, 300, 140, 1f);
        var noise = new Random(7);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] += (float)(noise.NextDouble() * 2 - 1) * 0.15f * MathF.Exp(-t * 60);
        }
        return Finish(s, 0.002f, 0.04f);
    }

    /// <summary>Filtered noise that swells and passes: a piece gliding through space.</summary>
    private static float[] Glide()
    {
        const float seconds = 0.38f;
        var s = Buffer(seconds);
        var noise = new Random(11);
        float low = 0, band = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float k = i / (float)s.Length;
            // A state-variable filter whose centre sweeps up and back down.
            float centre = 400 + 1800 * MathF.Sin(k * MathF.PI);
            float fq = 2 * MathF.Sin(MathF.PI * centre / SampleRate);
            float input = (float)(noise.NextDouble() * 2 - 1);
            low += fq * band;
            float high = input - low - 0.6f * band;
            band += fq * high;
            s[i] = band * MathF.Sin(k * MathF.PI) * MathF.Sin(k * MathF.PI);
        }
        return Finish(s, 0.01f, 0.08f);
    }

    /// <summary>A falling then rising wobble: a jump through a worm hole.</summary>
    private static float[] Warp()
    {
        const float seconds = 0.6f;
        var s = Buffer(seconds);
        double phase = 0, phase2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float k = i / (float)s.Length;
            float sweep = k < 0.5f ? 900 - 700 * (k / 0.5f) : 200 + 1000 * ((k - 0.5f) / 0.5f) * ((k - 0.5f) / 0.5f);
            float vibrato = 1 + 0.04f * MathF.Sin(2 * MathF.PI * 9 * k * seconds);
            phase += 2 * Math.PI * sweep * vibrato / SampleRate;
            phase2 += 2 * Math.PI * sweep * 1.503 * vibrato / SampleRate;
            float env = MathF.Sin(k * MathF.PI);
            s[i] = (float)(Math.Sin(phase) * 0.7 + Math.Sin(phase2) * 0.25) * env;
        }
        Echo(s, 0.07f, 0.35f);
        return Finish(s, 0.005f, 0.06f);
    }

    // ---- building blocks ----

    private static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    /// <summary>A sine gliding between two pitches, with a quick attack and an exponential tail.</summary>
    private static void AddTone(float[] s, float start, float seconds, float fromHz, float toHz, float gain)
    {
        int i0 = (int)(start * SampleRate), n = (int)(seconds * SampleRate);
        double phase = 0;
        for (int i = 0; i < n && i0 + i < s.Length; i++)
        {
            float k = i / (float)n;
            phase += 2 * Math.PI * (fromHz + (toHz - fromHz) * k) / SampleRate;
            float env = MathF.Min(1, k * 20) * MathF.Exp(-k * 3.5f);
            s[i0 + i] += (float)(Math.Sin(phase) + 0.15 * Math.Sin(3 * phase)) * env * gain;
        }
    }

    /// <summary>A bell: a fundamental and two inharmonic partials, the high ones dying first.</summary>
    private static void AddBell(float[] s, float start, float seconds, float hz, float gain)
    {
        int i0 = (int)(start * SampleRate), n = (int)(seconds * SampleRate);
        for (int i = 0; i < n && i0 + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float attack = MathF.Min(1, t * 400);
            double w = 2 * Math.PI * hz * t;
            double v = Math.Sin(w) * Math.Exp(-t * 4) + 0.35 * Math.Sin(w * 2.76) * Math.Exp(-t * 9) + 0.15 * Math.Sin(w * 5.4) * Math.Exp(-t * 16);
            s[i0 + i] += (float)v * attack * gain;
        }
    }

    private static void Echo(float[] s, float delay, float feedback)
    {
        int d = (int)(delay * SampleRate);
        for (int i = d; i < s.Length; i++) s[i] += s[i - d] * feedback;
    }

    /// <summary>Fades the ends and scales to the common peak.</summary>
    private static float[] Finish(float[] s, float fadeIn, float fadeOut)
    {
        int a = Math.Min(s.Length, (int)(fadeIn * SampleRate)), b = Math.Min(s.Length, (int)(fadeOut * SampleRate));
        for (int i = 0; i < a; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0)
            for (int i = 0; i < s.Length; i++) s[i] *= Peak / max;
        return s;
    }
}
