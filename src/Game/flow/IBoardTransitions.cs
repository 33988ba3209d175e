using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>How a board comes in, goes, and stands back behind the menu (its transition component).</summary>
public interface IBoardTransitions
{
    /// <summary>The component has started (the board's entrance has begun).</summary>
    bool Started { get; }

    /// <summary>An entrance, exit, shrink or restore is under way.</summary>
    bool InTransition { get; }

    void TransitionIn(float speed);

    /// <summary>The board leaves; <paramref name="next"/> is the container that takes the screen after it.</summary>
    void TransitionOut(LevelContainer next, float speed);

    /// <summary>The board shrinks back behind the menu.</summary>
    void Minimize();

    /// <summary>The board comes back from behind the menu.</summary>
    void Maximize();
}
