using GravityLanes.Game.services;
using GravityLanes.Platform;
using Raylib_cs;

namespace GravityLanes.App.Audio;

/// <summary>
/// Plays the effects the game asks for. Opens the audio device after the window is up; when there
/// is no device the game runs silent, and no raylib audio call is made without a ready device.
/// </summary>
public sealed unsafe class SoundPlayer : IDisposable
{
    private readonly Sound[] _sounds = new Sound[SoundSynth.LastEffect + 1];
    private readonly bool _ready;

    public SoundPlayer()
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
        for (int i = SoundSynth.FirstEffect; i <= SoundSynth.LastEffect; i++) _sounds[i] = Load(SoundSynth.Effect(i));
        AudioManager.SoundRequested += Play;
    }

    public bool Ready => _ready;

    private static Sound Load(float[] samples)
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

    private void Play(int index)
    {
        if (!_ready || !Raylib.IsAudioDeviceReady()) return;
        // Index 0 is the music; there is none yet.
        if (index < SoundSynth.FirstEffect || index > SoundSynth.LastEffect) return;
        Raylib.PlaySound(_sounds[index]);
    }

    public void Dispose()
    {
        if (!_ready) return;
        AudioManager.SoundRequested -= Play;
        if (Raylib.IsAudioDeviceReady())
        {
            for (int i = SoundSynth.FirstEffect; i <= SoundSynth.LastEffect; i++) Raylib.UnloadSound(_sounds[i]);
            Raylib.CloseAudioDevice();
        }
    }
}
