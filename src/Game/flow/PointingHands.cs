using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>The tutorial's pointing hands, and the hand routine running on the board on screen.</summary>
public sealed class PointingHands
{
    /// <param name="atHint">The pointing hand that shows the hint control.</param>
    /// <param name="atMoves">The pointing hand that shows the row of dots (level 7).</param>
    public PointingHands(SceneObject? atHint, SceneObject? atMoves)
    {
        AtHint = atHint;
        AtMoves = atMoves;
    }

    /// <summary>The pointing hand that shows the hint control.</summary>
    public SceneObject? AtHint { get; }

    /// <summary>The pointing hand that shows the row of dots (level 7).</summary>
    public SceneObject? AtMoves { get; }

    /// <summary>The running tutorial-hand routine, shared by every board so a new hand stops the one before.</summary>
    public Routine? Running { get; private set; }

    /// <summary>A board started a hand routine: it is the one running.</summary>
    public void Track(Routine routine) => Running = routine;

    /// <summary>Stops the running hand routine, if any.</summary>
    public void StopRunning()
    {
        Running?.Stop();
        Running = null;
    }
}
