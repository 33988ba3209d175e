namespace GravityLanes.Game.turn;

/// <summary>Easing curves for glides and fades: 0 maps to 0 and 1 to 1.</summary>
public static class Easing
{
    public static float Linear(float t) => t;

    /// <summary>Smooth start and stop.</summary>
    public static float InOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
