using System.Numerics;
using GravityLanes.Game.services;

namespace GravityLanes.App.Window;

/// <summary>
/// The window's stand-in for a vibrator: while a pulse of a vibration lasts, the scene trembles by a
/// few pixels (more for a stronger setting); the pauses of a pattern stay still. Times are seconds of
/// the window's own clock.
/// </summary>
public sealed class ScreenShake
{
    /// <summary>How far the scene moves at each intensity level, in pixels.</summary>
    public const float PixelsPerLevel = 2.5f;

    private readonly List<(double from, double to, float amplitude)> _buzzes = new();

    /// <summary>
    /// Takes a vibration starting at <paramref name="now"/>: a pulse is one buzz of its length; a pattern
    /// alternates a wait and a buzz, starting with a wait.
    /// </summary>
    public void Add(VibrationRequest request, double now)
    {
        float amplitude = PixelsPerLevel * request.Intensity;
        var pattern = request.Pattern;
        double t = now;
        for (int i = 0; i < pattern.Count; i++)
        {
            double length = pattern[i] / 1000.0;
            bool buzz = pattern.Count == 1 || i % 2 == 1;
            if (buzz && length > 0) _buzzes.Add((t, t + length, amplitude));
            t += length;
        }
    }

    /// <summary>A buzz is under way or still to come.</summary>
    public bool Active(double now)
    {
        _buzzes.RemoveAll(b => b.to <= now);
        return _buzzes.Count > 0;
    }

    /// <summary>Where the scene stands at <paramref name="now"/>: a quick tremble while a buzz lasts, else still.</summary>
    public Vector2 Offset(double now)
    {
        float amplitude = 0;
        foreach (var (from, to, a) in _buzzes)
            if (now >= from && now < to) amplitude = MathF.Max(amplitude, a);
        if (amplitude == 0) return Vector2.Zero;
        return new Vector2(amplitude * MathF.Sin((float)(now * 2 * Math.PI * 37)), amplitude * MathF.Cos((float)(now * 2 * Math.PI * 29)));
    }
}
