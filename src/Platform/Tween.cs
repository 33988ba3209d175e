namespace GravityLanes.Platform;

/// <summary>
/// The one way to animate over time: a fraction t runs from 0, growing by speed × frame time each
/// frame; every frame while t is below 1 the step is applied at t, and on the first frame t reaches 1
/// the step is applied at exactly 1, so end values are always exact.
/// </summary>
public static class Tween
{
    /// <summary>Applies <paramref name="step"/> at the raw fraction t (0 ≤ t &lt; 1, then exactly 1).</summary>
    public static IEnumerable<Wait?> Run(FrameClock clock, float speed, Action<float> step)
    {
        float t = 0f;
        while (t < 1f)
        {
            step(t);
            t += clock.DeltaTime * speed;
            yield return null;
        }
        step(1f);
    }

    /// <summary>The same with a speed that may change while it runs (a tap that hurries an animation up).</summary>
    public static IEnumerable<Wait?> Run(FrameClock clock, Func<float> speed, Action<float> step)
    {
        float t = 0f;
        while (t < 1f)
        {
            step(t);
            t += clock.DeltaTime * speed();
            yield return null;
        }
        step(1f);
    }

    /// <summary>Applies <paramref name="step"/> at the eased progress curve(t), clamped to 0..1.</summary>
    public static IEnumerable<Wait?> Run(FrameClock clock, float speed, Func<float, float> curve, Action<float> step) =>
        Run(clock, speed, t => step(Ease(curve, t)));

    /// <summary>The same over a duration in seconds instead of a speed.</summary>
    public static IEnumerable<Wait?> Over(FrameClock clock, float seconds, Func<float, float>? curve, Action<float> step) =>
        curve == null ? Run(clock, 1f / MathF.Max(seconds, 1e-4f), step) : Run(clock, 1f / MathF.Max(seconds, 1e-4f), curve, step);

    /// <summary>A curve's value at t, clamped to 0..1 (curves from content may overshoot).</summary>
    public static float Ease(Func<float, float>? curve, float t) => Math.Clamp(curve?.Invoke(t) ?? t, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}

/// <summary>Easing curves: 0 maps to 0 and 1 to 1.</summary>
public static class Easing
{
    public static float Linear(float t) => t;

    /// <summary>Smooth start and stop.</summary>
    public static float InOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Quick start, gentle stop.</summary>
    public static float Out(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1 - t;
        return 1 - u * u * u;
    }
}
