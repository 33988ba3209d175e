namespace GravityLanes.Platform;

/// <summary>Frame time, scaled and real. Advanced once per frame by whoever drives the loop.</summary>
public sealed class FrameClock
{
    public float TimeScale { get; set; } = 1f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double RealTime { get; private set; }
    public long FrameCount { get; private set; }

    public void Advance(float realSeconds)
    {
        if (realSeconds < 0 || float.IsNaN(realSeconds)) realSeconds = 0;
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * TimeScale;
        Time += DeltaTime;
        RealTime += realSeconds;
        FrameCount++;
    }
}
