using GravityLanes.Platform;

namespace GravityLanes.Game.services;

/// <summary>
/// Plays the game's sounds, honouring the stored
/// music/sound setting: 0 both on, 1 music off, 2 sounds off, 3 both off.
/// </summary>
public sealed class AudioManager : Component, IAudio
{
    public const string SettingKey = "musicsound";

    private readonly KeyValueStore _store;
    private readonly List<Sound> _played = new();

    public AudioManager(KeyValueStore store, ISoundOut output)
    {
        _store = store;
        Output = output;
    }

    public ISoundOut Output { get; set; }

    /// <summary>The stored music/sound setting (0..3).</summary>
    public int Setting => _store.GetInt(SettingKey, 0);

    /// <summary>Whether the music is meant to be playing now.</summary>
    public bool MusicOn { get; private set; }

    /// <summary>Effects actually played (not muted), oldest first, until taken.</summary>
    public IReadOnlyList<Sound> Played => _played;

    public void PlaySound(Sound effect)
    {
        if (Setting is not (0 or 1)) return;
        _played.Add(effect);
        Output.PlayEffect(effect);
    }

    /// <summary>Starts or stops the music as the stored setting says.</summary>
    public void PlayStopMusic()
    {
        MusicOn = Setting is 0 or 2;
        Output.SetMusic(MusicOn);
    }

    /// <summary>The effects played since the last call.</summary>
    public Sound[] TakePlayed()
    {
        var all = _played.ToArray();
        _played.Clear();
        return all;
    }
}

/// <summary>The game's sound as the game asks for it.</summary>
public interface IAudio
{
    /// <summary>Plays an effect, unless the stored setting silences the sounds.</summary>
    void PlaySound(Sound effect);

    /// <summary>Starts or stops the music as the stored setting says.</summary>
    void PlayStopMusic();
}
