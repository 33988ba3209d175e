namespace GravityLanes.Platform;

/// <summary>
/// The animation controller of one object. Game code fires triggers and plays states;
/// the renderer turns the most recent ones into procedural clips, and tests read the history.
/// </summary>
public sealed class Animator
{
    private readonly List<string> _history = new();

    public float Speed { get; set; } = 1f;
    public string State { get; private set; } = "";
    public string LastTrigger { get; private set; } = "";
    /// <summary>Unscaled clock time at which the last trigger or state began (for the renderer).</summary>
    public double LastChange { get; private set; }
    public IReadOnlyList<string> History => _history;

    /// <summary>The most recent trigger or state, states written "state:Name".</summary>
    public string Latest => _history.Count > 0 ? _history[^1] : "";

    internal FrameClock? Clock { get; set; }

    /// <summary>Raised after a trigger fires, for clips that move objects rather than paint them.</summary>
    public event Action<string>? Triggered;

    public void SetTrigger(string name)
    {
        LastTrigger = name;
        LastChange = Clock?.RealTime ?? 0;
        _history.Add(name);
        Triggered?.Invoke(name);
    }

    public void Play(string state)
    {
        State = state;
        LastChange = Clock?.RealTime ?? 0;
        _history.Add("state:" + state);
        Triggered?.Invoke("state:" + state);
    }

    public void ClearHistory() => _history.Clear();
}
