namespace GravityLanes.Game.services;

/// <summary>
/// Vibration on a desktop: nothing shakes, but the requests are kept so the game's behaviour can be checked.
/// </summary>
public static class Vibration
{
    public static event Action<string, int>? Requested;

    /// <summary>A short pulse at the stored intensity (0..3).</summary>
    public static void Vibrate(int intensity) => Requested?.Invoke("pulse", intensity);

    /// <summary>The refusal pattern.</summary>
    public static void VibrateNope(int intensity) => Requested?.Invoke("nope", intensity);
}
