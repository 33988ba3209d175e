namespace GravityLanes.App.Audio;

public static partial class SoundSynth
{
    /// <summary>The music is mono at half the effects' rate: soft pads need no more, and it halves the work.</summary>
    public const int MusicRate = 22050;

    /// <summary>Eight chords of six seconds each.</summary>
    public const int MusicChords = 8;
    public const float ChordSeconds = 6f;
    public const float MusicSeconds = MusicChords * ChordSeconds;
    public const int MusicLength = (int)(MusicSeconds * MusicRate);

    /// <summary>Well under the effects, so the music stays in the background.</summary>
    public const float MusicPeak = 0.2f;

    private const float ArpStep = 0.5f;

    /// <summary>
    /// The chords as MIDI notes: a bass note and four pad notes, in D minor, ending on a suspended A
    /// that leans back into the first chord when the loop comes round.
    /// </summary>
    private static readonly (int Bass, int[] Pad)[] Progression =
    {
        (38, new[] { 53, 57, 60, 64 }), // Dm9
        (46, new[] { 50, 53, 57, 60 }), // Bbmaj9
        (41, new[] { 57, 60, 64, 67 }), // Fmaj9
        (36, new[] { 55, 60, 62, 64 }), // Cadd9
        (43, new[] { 53, 57, 58, 62 }), // Gm9
        (46, new[] { 53, 57, 62, 65 }), // Bbmaj7
        (45, new[] { 52, 55, 60, 64 }), // Am7
        (45, new[] { 52, 55, 57, 62 }), // A7sus4
    };

    /// <summary>
    /// The background music: slow detuned pads and a soft bass under a sparse bell arpeggio with a
    /// long echo, <see cref="MusicLength"/> samples at <see cref="MusicRate"/>. Every note is written
    /// round the end of the buffer into its start (and the echo and the drifting noise read round it
    /// too), so played end to start it is one unbroken piece: no click, no gap, no change of level at
    /// the loop point. The same samples every time.
    /// </summary>
    public static float[] Music()
    {
        var bed = new float[MusicLength];
        var bells = new float[MusicLength];
        const float overlap = 2.5f;
        for (int c = 0; c < MusicChords; c++)
        {
            var (bass, pad) = Progression[c];
            // Each chord fades in over the last one's tail, so the changes are slow cross-fades.
            float start = c * ChordSeconds - overlap / 2;
            for (int v = 0; v < pad.Length; v++)
                AddPad(bed, start, ChordSeconds + overlap, overlap, Hz(pad[v]), 0.25f, v * 4 + c);
            AddBass(bed, start, ChordSeconds + overlap, overlap, Hz(bass), 0.5f);
        }
        AddArpeggio(bells);
        var echoed = RoundEcho(bells, 0.75f, 0.42f, 4);
        var mix = new float[MusicLength];
        for (int i = 0; i < mix.Length; i++) mix[i] = bed[i] + 0.5f * echoed[i];
        AddSpaceNoise(mix, 0.05f);

        float max = 0;
        foreach (var v in mix) max = MathF.Max(max, MathF.Abs(v));
        for (int i = 0; i < mix.Length; i++) mix[i] *= MusicPeak / max;
        return mix;
    }

    private static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A pad note: three slightly detuned sines, a soft octave and twelfth, breathing slowly.</summary>
    private static void AddPad(float[] s, float start, float seconds, float fade, double hz, float gain, int voice)
    {
        int n = (int)(seconds * MusicRate);
        int at = Round(start);
        double f = hz / MusicRate;
        // Fixed, voice-dependent starting phases so the chord's notes do not all rise together.
        double p0 = voice * 0.137 % 1, p1 = voice * 0.291 % 1, p2 = voice * 0.413 % 1, p3 = voice * 0.571 % 1, p4 = voice * 0.733 % 1;
        double breath = (0.09 + 0.013 * (voice % 5)) / MusicRate, lfoPhase = voice * 0.23 % 1;
        int rise = (int)(fade * MusicRate), fall = n - rise;
        for (int i = 0; i < n; i++)
        {
            float env = i < rise || i > fall ? Fade(i / (double)MusicRate, (n - i) / (double)MusicRate, fade) : 1;
            float lfo = 1 + 0.18f * Wave(lfoPhase);
            float v = (Wave(p0) + 0.7f * Wave(p1) + 0.7f * Wave(p2)) / 2.4f + 0.2f * Wave(p3) + 0.05f * Wave(p4);
            s[at] += v * env * lfo * gain;
            lfoPhase = Advance(lfoPhase, breath);
            p0 = Advance(p0, f);
            p1 = Advance(p1, f * 1.0031);
            p2 = Advance(p2, f * 0.9972);
            p3 = Advance(p3, f * 2.0017);
            p4 = Advance(p4, f * 3);
            if (++at == s.Length) at = 0;
        }
    }

    /// <summary>A round, low bass note under the chord.</summary>
    private static void AddBass(float[] s, float start, float seconds, float fade, double hz, float gain)
    {
        int n = (int)(seconds * MusicRate);
        int at = Round(start);
        double f = hz / MusicRate, p0 = 0, p1 = 0;
        int rise = (int)(fade * MusicRate), fall = n - rise;
        for (int i = 0; i < n; i++)
        {
            float env = i < rise || i > fall ? Fade(i / (double)MusicRate, (n - i) / (double)MusicRate, fade) : 1;
            s[at] += (Wave(p0) + 0.12f * Wave(p1)) * env * gain;
            p0 = Advance(p0, f);
            p1 = Advance(p1, f * 2);
            if (++at == s.Length) at = 0;
        }
    }

    /// <summary>
    /// A slow wandering arpeggio over each chord's notes an octave up: half-second steps, some left
    /// out, each note a soft glassy bell. The wandering is seeded, so it is the same every time.
    /// </summary>
    private static void AddArpeggio(float[] s)
    {
        var random = new Random(1207);
        int steps = (int)(ChordSeconds / ArpStep);
        int pos = 1;
        for (int c = 0; c < MusicChords; c++)
        {
            var pad = Progression[c].Pad;
            var tones = pad.Select(m => m + 12).Append(pad[0] + 24).ToArray();
            for (int k = 0; k < steps; k++)
            {
                // The chord's first step always sounds; then about three steps in five.
                if (k > 0 && random.NextDouble() < 0.4) continue;
                pos = Math.Clamp(pos + (random.Next(2) == 0 ? -1 : 1), 0, tones.Length - 1);
                float velocity = 0.6f + 0.4f * (float)random.NextDouble();
                AddGlassBell(s, c * ChordSeconds + k * ArpStep, Hz(tones[pos]), velocity);
            }
        }
    }

    private static void AddGlassBell(float[] s, float start, double hz, float gain)
    {
        const float seconds = 3f;
        int n = (int)(seconds * MusicRate);
        int at = Round(start);
        double f = hz / MusicRate, p0 = 0, p1 = 0, p2 = 0;
        // The decays as factors a sample, rather than an exponential each sample.
        float tail = 1, shine = 0.12f, tailStep = MathF.Exp(-1.7f / MusicRate), shineStep = MathF.Exp(-4f / MusicRate);
        int swell = (int)(0.012f * MusicRate), close = (int)(0.2f * MusicRate);
        for (int i = 0; i < n; i++)
        {
            // A 12 ms swell instead of a strike, and a tail that is all but gone by the end.
            float edge = MathF.Min(1, MathF.Min(i / (float)swell, (n - i) / (float)close));
            float v = Wave(p0) + 0.5f * Wave(p1) + shine * Wave(p2);
            s[at] += v * edge * tail * gain;
            tail *= tailStep;
            shine *= shineStep;
            p0 = Advance(p0, f);
            p1 = Advance(p1, f * 1.0019);
            p2 = Advance(p2, f * 2);
            if (++at == s.Length) at = 0;
        }
    }

    /// <summary>An echo whose taps reach back round the start of the buffer to its end.</summary>
    private static float[] RoundEcho(float[] x, float delay, float feedback, int taps)
    {
        var y = (float[])x.Clone();
        int d = (int)(delay * MusicRate);
        float gain = 1;
        for (int k = 1; k <= taps; k++)
        {
            gain *= feedback;
            int back = k * d % x.Length;
            for (int i = 0; i < x.Length; i++)
            {
                int j = i - back;
                y[i] += x[j < 0 ? j + x.Length : j] * gain;
            }
        }
        return y;
    }

    /// <summary>
    /// A faint band of noise drifting in pitch and swelling four times a loop: the sound of space.
    /// The filter runs through the buffer twice and keeps the second pass, so its state at the start
    /// is the state at the end.
    /// </summary>
    private static void AddSpaceNoise(float[] s, float gain)
    {
        var noise = new Random(4409);
        var input = new float[s.Length];
        for (int i = 0; i < input.Length; i++) input[i] = (float)(noise.NextDouble() * 2 - 1);
        float low = 0, band = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < s.Length; i++)
            {
                float k = i / (float)s.Length;
                float centre = 800 + 350 * Sin01(2 * k);
                float fq = 2 * MathF.Sin(MathF.PI * centre / MusicRate);
                low += fq * band;
                float high = input[i] - low - 0.5f * band;
                band += fq * high;
                if (pass == 1) s[i] += band * gain * (0.6f + 0.4f * Sin01(4 * k));
            }
        }
    }

    private static int Round(float seconds)
    {
        int i = (int)MathF.Round(seconds * MusicRate) % MusicLength;
        return i < 0 ? i + MusicLength : i;
    }

    /// <summary>A quarter-sine rise at the start and fall at the end, each <paramref name="fade"/> long.</summary>
    private static float Fade(double fromStart, double toEnd, float fade)
    {
        double edge = Math.Clamp(Math.Min(fromStart, toEnd) / fade, 0, 1);
        float v = Sin01(0.25 * edge);
        return v * v;
    }

    // ---- a sine by table, phases in cycles ----

    private const int TableSize = 4096;
    private static readonly float[] SineTable = Enumerable.Range(0, TableSize + 1).Select(i => (float)Math.Sin(2 * Math.PI * i / TableSize)).ToArray();

    /// <summary>The sine of any phase in cycles.</summary>
    private static float Sin01(double cycles) => Wave(cycles - Math.Floor(cycles));

    /// <summary>The sine of a phase already in [0, 1), as the oscillators keep theirs.</summary>
    private static float Wave(double phase)
    {
        double x = phase * TableSize;
        int i = (int)x;
        float frac = (float)(x - i);
        // A phase a hair under a whole cycle can round up to exactly one.
        i &= TableSize - 1;
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * frac;
    }

    private static double Advance(double phase, double step)
    {
        phase += step;
        return phase >= 1 ? phase - 1 : phase;
    }
}
