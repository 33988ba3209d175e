namespace GravityLanes.Game.services;

/// <summary>One vibration the game asked for: a pulse, or the refusal pattern (wait, buzz, wait, buzz ... in ms).</summary>
public sealed record VibrationRequest(string Kind, int Intensity, IReadOnlyList<int> Pattern);

/// <summary>
/// Haptic feedback. A desktop has no vibrator, so nothing shakes; the requests, with the pulse lengths
/// a phone would play for the stored intensity (0 off, 1 to 3), are kept so the game's feedback can be
/// checked.
/// </summary>
public sealed class Vibration : IVibration
{
    public const string SettingKey = "vibrate";
    public const int DefaultIntensity = 2;
    private const int MillisecondsPerLevel = 30;

    private readonly List<VibrationRequest> _requests = new();

    public IReadOnlyList<VibrationRequest> Requests => _requests;

    /// <summary>Told of every vibration asked for (the window's optional screen shake, the scripts' record).</summary>
    public event Action<VibrationRequest>? Requested;

    /// <summary>One pulse of 30 ms per intensity level.</summary>
    public void Vibrate(int intensity)
    {
        if (intensity <= 0) return;
        Add(new VibrationRequest("pulse", intensity, new[] { MillisecondsPerLevel * intensity }));
    }

    /// <summary>The refusal: three pulses with pauses of 80 and 50 ms.</summary>
    public void VibrateNope(int intensity)
    {
        if (intensity <= 0) return;
        int d = MillisecondsPerLevel * intensity;
        Add(new VibrationRequest("nope", intensity, new[] { 0, d, 80, d, 50, d }));
    }

    private void Add(VibrationRequest request)
    {
        _requests.Add(request);
        Requested?.Invoke(request);
    }

    public VibrationRequest[] TakeRequests()
    {
        var all = _requests.ToArray();
        _requests.Clear();
        return all;
    }
}

/// <summary>Haptic feedback as the game asks for it.</summary>
public interface IVibration
{
    /// <summary>One pulse, as long as the intensity (0 off, 1 to 3) says.</summary>
    void Vibrate(int intensity);

    /// <summary>The refusal's pattern of pulses at the intensity.</summary>
    void VibrateNope(int intensity);
}
