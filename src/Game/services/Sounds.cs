namespace GravityLanes.Game.services;

/// <summary>The game's sounds by index: 0 is the music, 1 to 10 the effects.</summary>
public static class Sounds
{
    public const int Music = 0;
    /// <summary>The pop-up menu opens or closes.</summary>
    public const int Menu = 1;
    /// <summary>A board is sent away, a level is loaded from the level window, the menu changes window.</summary>
    public const int Transition = 2;
    /// <summary>A control of the game screen is pressed.</summary>
    public const int Control = 3;
    /// <summary>Undo with nothing to undo; the last move of the budget used up.</summary>
    public const int Refusal = 4;
    public const int Solved = 5;
    public const int Pick = 6;
    public const int Drop = 7;
    /// <summary>A piece starts moving.</summary>
    public const int Glide = 8;
    /// <summary>The level scroller passes a level.</summary>
    public const int Tick = 9;
    public const int WormHole = 10;

    public const int FirstEffect = 1, LastEffect = 10;
}
