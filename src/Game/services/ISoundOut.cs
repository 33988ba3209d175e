namespace GravityLanes.Game.services;

/// <summary>
/// Where the game's sounds go: the window's audio device, or nowhere (headless runs, no sound card).
/// The game decides what to play and when; this only makes it audible.
/// </summary>
public interface ISoundOut
{
    /// <summary>Plays an effect once, over whatever is already playing.</summary>
    void PlayEffect(Sound effect);

    /// <summary>Starts (true) or stops (false) the looping background music; asking for what is already so changes nothing.</summary>
    void SetMusic(bool playing);
}

/// <summary>No sound at all.</summary>
public sealed class SilentSoundOut : ISoundOut
{
    public void PlayEffect(Sound effect) { }
    public void SetMusic(bool playing) { }
}
