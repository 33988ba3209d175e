using System.Diagnostics;
using System.Runtime.InteropServices;
using GravityLanes.Game.services;
using GravityLanes.Platform;
using Raylib_cs;
using RaylibSound = Raylib_cs.Sound;
using Sound = GravityLanes.Game.services.Sound;

namespace GravityLanes.App.Audio;

/// <summary>
/// The game's sound out through raylib: the effects and the looping music. Opens the
/// audio device after the window is up; when there is no device the game runs silent, and no raylib
/// audio call is made without a ready device.
/// <para>
/// The music is made on a worker thread from the moment the player is created, and handed to raylib
/// by <see cref="Update"/>, which the window loop calls once a frame; every raylib call is made on
/// the thread that created the player. The music fades in and out rather than starting or stopping
/// mid-wave.
/// </para>
/// <para>
/// Each effect has a few voices, so a quick run of the same effect (scroller ticks) overlaps instead
/// of cutting itself off. The same effect asked for again within a few milliseconds (one push moving
/// several pieces in a frame) is played once: the copies would only add up, in step, to a louder one.
/// </para>
/// </summary>
public sealed unsafe class SoundPlayer : ISoundOut, IDisposable
{
    private const int Voices = 3;
    private const double RepeatSeconds = 0.015;
    private const float FadeSeconds = 0.8f;

    /// <summary>Longest frame a fade step covers, so a stalled frame does not jump the volume.</summary>
    private const float MaxStep = 1f / 30f;

    /// <summary>
    /// The music stream's refill size in frames: about 0.19 s at the music's rate, so a slow frame
    /// (a level loading) does not starve it, as raylib's default of a thirtieth of a second would.
    /// </summary>
    private const int MusicBufferFrames = 4096;

    private readonly Dictionary<Sound, RaylibSound[]> _voices = new();
    private readonly Dictionary<Sound, long[]> _voiceStarted = new();
    private readonly Dictionary<Sound, long> _effectStarted = new();
    private readonly bool _ready;

    private Task<byte[]>? _making;
    private Music _music;
    private byte* _musicFile;
    private bool _musicLoaded, _musicStarted, _musicRunning, _wantMusic, _disposed;
    private float _volume;
    private long _lastUpdate;

    /// <param name="effects">The effects' samples, made ahead; made here when null.</param>
    public SoundPlayer(IReadOnlyDictionary<Sound, float[]>? effects = null)
    {
        AlsaQuiet.Apply();
        // raylib's own warning would repeat the line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            Log.Info("no audio device; the game runs silent");
            return;
        }
        _making = Task.Run(() => SoundSynth.ToWav(SoundSynth.Music(), SoundSynth.MusicRate));
        foreach (var effect in SoundSynth.Effects)
        {
            var sound = Load(effects?[effect] ?? SoundSynth.Effect(effect));
            var voices = new RaylibSound[Voices];
            voices[0] = sound;
            for (int v = 1; v < Voices; v++) voices[v] = Raylib.LoadSoundAlias(sound);
            _voices[effect] = voices;
            _voiceStarted[effect] = new long[Voices];
        }
    }

    public bool Ready => _ready;

    private static RaylibSound Load(float[] samples)
    {
        var pcm = SoundSynth.ToPcm16(samples);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound keeps its own copy of the samples.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>Plays an effect; the music is no effect, and is ignored here.</summary>
    public void PlayEffect(Sound effect)
    {
        if (!Live || !_voices.TryGetValue(effect, out var voices)) return;
        long now = Stopwatch.GetTimestamp();
        if (_effectStarted.TryGetValue(effect, out long last) && Stopwatch.GetElapsedTime(last, now).TotalSeconds < RepeatSeconds) return;
        _effectStarted[effect] = now;
        var started = _voiceStarted[effect];
        // A voice that is free, else the one started longest ago.
        int pick = 0;
        for (int v = 0; v < Voices; v++)
        {
            if (!Raylib.IsSoundPlaying(voices[v])) { pick = v; break; }
            if (started[v] < started[pick]) pick = v;
        }
        started[pick] = now;
        Raylib.PlaySound(voices[pick]);
    }

    /// <summary>
    /// Starts or stops the music loop. Asked before the music is ready, it starts once it is; it is
    /// heard only while <see cref="Update"/> is being called.
    /// </summary>
    public void SetMusic(bool playing) => _wantMusic = playing;

    /// <summary>
    /// Once a frame, on the main thread: takes the music in when it is ready, moves its fade on and
    /// keeps its stream fed.
    /// </summary>
    public void Update()
    {
        if (!Live) return;
        long now = Stopwatch.GetTimestamp();
        float dt = _lastUpdate == 0 ? 0 : (float)Math.Min(MaxStep, Stopwatch.GetElapsedTime(_lastUpdate, now).TotalSeconds);
        _lastUpdate = now;

        if (_making is { IsCompleted: true }) TakeMusic();
        if (!_musicLoaded) return;

        if (_wantMusic && !_musicRunning)
        {
            if (_musicStarted) Raylib.ResumeMusicStream(_music);
            else
            {
                Raylib.SetMusicVolume(_music, _volume);
                Raylib.PlayMusicStream(_music);
                _musicStarted = true;
            }
            _musicRunning = true;
        }
        if (!_musicRunning) return;

        float target = _wantMusic ? 1 : 0, step = dt / FadeSeconds;
        if (_volume != target)
        {
            _volume = _volume < target ? MathF.Min(target, _volume + step) : MathF.Max(target, _volume - step);
            Raylib.SetMusicVolume(_music, _volume);
        }
        if (!_wantMusic && _volume == 0)
        {
            // Silent now: pause, so it picks up where it left off when asked again.
            Raylib.PauseMusicStream(_music);
            _musicRunning = false;
            return;
        }
        Raylib.UpdateMusicStream(_music);
    }

    private bool Live => _ready && !_disposed && Raylib.IsAudioDeviceReady();

    /// <summary>Hands the finished music to raylib as an in-memory WAV that loops.</summary>
    private void TakeMusic()
    {
        var making = _making!;
        _making = null;
        if (!making.IsCompletedSuccessfully)
        {
            Log.Warn($"the music could not be made ({making.Exception?.InnerException?.Message}); the game plays without it");
            return;
        }
        var wav = making.Result;
        // raylib streams the WAV from this memory while the music lives, so it must not move: it
        // is the player's own, freed after the music is unloaded.
        _musicFile = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(_musicFile, wav.Length));
        Raylib.SetAudioStreamBufferSizeDefault(MusicBufferFrames);
        fixed (byte* type = ".wav\0"u8) _music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, _musicFile, wav.Length);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsMusicValid(_music))
        {
            Log.Warn("the music could not be loaded; the game plays without it");
            NativeMemory.Free(_musicFile);
            _musicFile = null;
            return;
        }
        _music.Looping = true;
        _musicLoaded = true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_ready) return;
        if (Raylib.IsAudioDeviceReady())
        {
            if (_musicLoaded)
            {
                Raylib.StopMusicStream(_music);
                Raylib.UnloadMusicStream(_music);
            }
            foreach (var voices in _voices.Values)
            {
                for (int v = 1; v < Voices; v++) Raylib.UnloadSoundAlias(voices[v]);
                Raylib.UnloadSound(voices[0]);
            }
            Raylib.CloseAudioDevice();
        }
        _musicLoaded = false;
        if (_musicFile != null)
        {
            NativeMemory.Free(_musicFile);
            _musicFile = null;
        }
    }
}
