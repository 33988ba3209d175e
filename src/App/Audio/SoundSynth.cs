using GravityLanes.Game.services;

namespace GravityLanes.App.Audio;

/// <summary>
/// The game's sounds, made in code: short, soft, spacey. Each effect is mono PCM at
/// <see cref="SampleRate"/>, peaking at or below <see cref="Peak"/>, fading in and out so it never
/// clicks. The music loop is made in <see cref="Music"/>.
/// </summary>
public static partial class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Every sound but the music, in order.</summary>
    public static readonly IReadOnlyList<Sound> Effects = Enum.GetValues<Sound>().Where(s => s != Sound.Music).ToArray();

    /// <summary>The loudest any effect gets; the frequent small ones stay below it.</summary>
    public const float Peak = 0.5f;

    public static float[] Effect(Sound effect) => effect switch
    {
        Sound.Menu => MenuChime(),
        Sound.Transition => Whoosh(),
        Sound.Control => Tap(),
        Sound.Refusal => Refusal(),
        Sound.Solved => SolvedChime(),
        Sound.Pick => Select(),
        Sound.Drop => Drop(),
        Sound.Glide => Glide(),
        Sound.Tick => Tick(),
        Sound.WormHole => Warp(),
        _ => throw new ArgumentOutOfRangeException(nameof(effect), effect, "the music is no effect"),
    };

    /// <summary>Every effect's samples.</summary>
    public static IReadOnlyDictionary<Sound, float[]> AllEffects() => Effects.ToDictionary(e => e, Effect);

    /// <summary>Sixteen-bit samples of a buffer, as the audio device takes them.</summary>
    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    /// <summary>
    /// A mono sixteen-bit WAV file of a buffer, as raylib reads one from memory. The RIFF header is
    /// the plain 44-byte form.
    /// </summary>
    public static byte[] ToWav(float[] samples, int rate)
    {
        var pcm = ToPcm16(samples);
        int dataBytes = pcm.Length * 2;
        var wav = new byte[44 + dataBytes];
        using var w = new BinaryWriter(new MemoryStream(wav));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(rate);
        w.Write(rate * 2); // bytes a second
        w.Write((short)2); // bytes a frame
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var v in pcm) w.Write(v);
        return wav;
    }

    // ---- the sounds ----

    /// <summary>Two soft bell partials a fifth apart that swell in and die away: the menu opens or closes.</summary>
    private static float[] MenuChime()
    {
        const float seconds = 0.5f;
        var s = Buffer(seconds);
        double p1 = 0, p2 = 0, p3 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // A slow-ish rise, so it swells rather than strikes, then a long soft tail.
            float env = (1 - MathF.Exp(-t * 45)) * MathF.Exp(-t * 7);
            p1 += 2 * Math.PI * 659.25 / SampleRate;
            p2 += 2 * Math.PI * 987.77 / SampleRate;
            // A hair off the octave, so the top shimmers.
            p3 += 2 * Math.PI * 1320.9 / SampleRate;
            s[i] = (float)(Math.Sin(p1) + 0.55 * Math.Sin(p2) + 0.18 * Math.Sin(p3) * Math.Exp(-t * 6)) * env;
        }
        Echo(s, 0.09f, 0.25f);
        return Finish(s, 0.004f, 0.12f, 0.42f);
    }

    /// <summary>A breath of softened noise, bright at first and falling away: the scene moves on.</summary>
    private static float[] Whoosh()
    {
        const float seconds = 0.32f;
        var s = Buffer(seconds);
        var noise = new Random(23);
        float soft = 0, low = 0, band = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float k = i / (float)s.Length;
            // The noise is dulled first, so the breath is airy rather than a hiss.
            soft += 0.35f * ((float)(noise.NextDouble() * 2 - 1) - soft);
            // Centre glides from 2.8 kHz down to 500 Hz; the heavy damping keeps the band wide.
            float centre = 2800 * MathF.Pow(500f / 2800f, k);
            float fq = 2 * MathF.Sin(MathF.PI * centre / SampleRate);
            low += fq * band;
            float high = soft - low - 1.1f * band;
            band += fq * high;
            // Quick rise, long fall: the swell peaks a third of the way in.
            float env = k * (1 - k) * (1 - k);
            s[i] = (band + 0.3f * low) * env;
        }
        return Finish(s, 0.01f, 0.06f, 0.4f);
    }

    /// <summary>A short, rounded knock low in the middle range: a control of the game screen pressed.</summary>
    private static float[] Tap()
    {
        const float seconds = 0.09f;
        var s = Buffer(seconds);
        var noise = new Random(31);
        double phase = 0;
        float soft = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += 2 * Math.PI * 340 * (1 - 0.12f * MathF.Min(1, t / 0.03f)) / SampleRate;
            // A dull puff of lowpassed noise for the first few milliseconds gives the finger's touch.
            soft += 0.2f * ((float)(noise.NextDouble() * 2 - 1) - soft);
            float body = (float)(Math.Sin(phase) + 0.3 * Math.Sin(2 * phase)) * MathF.Exp(-t * 45);
            s[i] = body + soft * 0.6f * MathF.Exp(-t * 500);
        }
        return Finish(s, 0.0015f, 0.03f, 0.4f);
    }

    /// <summary>A tiny, dry tick: another level passes the scroller's centre. Short, since it can repeat quickly.</summary>
    private static float[] Tick()
    {
        const float seconds = 0.025f;
        var s = Buffer(seconds);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += 2 * Math.PI * 2300 / SampleRate;
            s[i] = (float)(Math.Sin(phase) + 0.25 * Math.Sin(1.5 * phase)) * MathF.Exp(-t * 220);
        }
        return Finish(s, 0.0006f, 0.01f, 0.28f);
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

    /// <summary>Fades the ends and scales to <paramref name="peak"/>.</summary>
    private static float[] Finish(float[] s, float fadeIn, float fadeOut, float peak = Peak)
    {
        int a = Math.Min(s.Length, (int)(fadeIn * SampleRate)), b = Math.Min(s.Length, (int)(fadeOut * SampleRate));
        for (int i = 0; i < a; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0)
            for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }
}
