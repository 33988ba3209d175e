namespace GravityLanes.Game.services;

/// <summary>
/// Plays the game's sounds by index (0 music, 1..10 effects). The game only asks; the window
/// layer listens and synthesises the sound, and tests read what was asked.
/// </summary>
public static class AudioManager
{
    /// <summary>Raised for every sound the game plays.</summary>
    public static event Action<int>? SoundRequested;

    public static void PlaySound(int index) => SoundRequested?.Invoke(index);
}
