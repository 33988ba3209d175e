// The game's code names a sound as Sounds.Pick, Sounds.Drop ...: one of the values of Sound.
global using Sounds = GravityLanes.Game.services.Sound;

namespace GravityLanes.Game.services;

/// <summary>
/// The game's sounds: the music and the ten effects. Their numbers are what play-script's state line
/// lists for the effects played.
/// </summary>
public enum Sound
{
    Music = 0,
    /// <summary>The pop-up menu opens or closes.</summary>
    Menu = 1,
    /// <summary>A board is sent away, a level is loaded from the level window, the menu changes window.</summary>
    Transition = 2,
    /// <summary>A control of the game screen is pressed.</summary>
    Control = 3,
    /// <summary>Undo with nothing to undo; the last move of the budget used up.</summary>
    Refusal = 4,
    Solved = 5,
    Pick = 6,
    Drop = 7,
    /// <summary>A piece starts moving.</summary>
    Glide = 8,
    /// <summary>The level scroller passes a level.</summary>
    Tick = 9,
    WormHole = 10,
}
