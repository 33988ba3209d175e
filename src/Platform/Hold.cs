namespace GravityLanes.Platform;

/// <summary>
/// One entry on the timeline that the player waits for: it holds from the moment it is taken until it
/// is released, its owner goes, or (a standing wait) its condition no longer holds.
/// </summary>
public sealed class Hold : IDisposable
{
    private readonly Func<bool>? _lasts;
    private readonly Action? _released;

    internal Hold(string what, SceneObject? owner, Func<bool>? lasts, Action? released)
    {
        What = what;
        Owner = owner;
        _lasts = lasts;
        _released = released;
    }

    /// <summary>What the player waits for, as a log line says it.</summary>
    public string What { get; }
    public SceneObject? Owner { get; }
    public bool Released { get; private set; }

    /// <summary>Not released, its owner still there and, for a standing wait, its condition still true.</summary>
    public bool Holding => !Released && Owner is not { Destroyed: true } && (_lasts?.Invoke() ?? true);

    /// <summary>Ends the hold; a second release does nothing.</summary>
    public void Release()
    {
        if (Released) return;
        Released = true;
        _released?.Invoke();
    }

    public void Dispose() => Release();

    public override string ToString() => What;
}

/// <summary>
/// One kind of waited-for work (a board's entrance and exit, the menu's fades, a level change): every
/// routine run through it holds the player from its first step until it ends or is stopped, and
/// <see cref="Busy"/> says whether any of them is under way.
/// </summary>
public sealed class Track
{
    private readonly RoutineRunner _timeline;
    private readonly SceneObject? _owner;
    private int _live;

    public Track(RoutineRunner timeline, string what, SceneObject? owner = null)
    {
        _timeline = timeline;
        _owner = owner;
        What = what;
    }

    public string What { get; }

    /// <summary>A hold taken on this track is not released yet.</summary>
    public bool Busy => _live > 0;

    /// <summary>Takes a hold on this track: it counts until released.</summary>
    public Hold Hold()
    {
        _live++;
        return _timeline.Hold(What, _owner, () => _live--);
    }

    /// <summary>The body with a hold on this track around it: taken at its first step, released when it ends or is dropped.</summary>
    public IEnumerable<Wait?> Run(IEnumerable<Wait?> body)
    {
        using var hold = Hold();
        foreach (var w in body) yield return w;
    }
}
