namespace GravityLanes.Platform;

/// <summary>What a frame routine yields: null waits one frame; the others wait a number of seconds.</summary>
public sealed class Wait
{
    private Wait(double seconds, bool real) { Seconds = seconds; Real = real; }
    public double Seconds { get; }
    public bool Real { get; }

    /// <summary>Waits this many seconds of scaled game time.</summary>
    public static Wait ForSeconds(double seconds) => new(seconds, false);
    /// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
    public static Wait ForRealSeconds(double seconds) => new(seconds, true);
}

/// <summary>A running frame routine. Stop() ends it before its next step.</summary>
public sealed class Routine
{
    internal Routine(IEnumerator<Wait?> body, SceneObject? owner, bool holds) { Body = body; Owner = owner; Holds = holds; }
    internal IEnumerator<Wait?> Body { get; }
    internal SceneObject? Owner { get; }
    internal double WakeAt { get; set; }
    internal bool WakeReal { get; set; }
    /// <summary>The frame whose routine pass this routine sits out (it was started during that frame), or -1.</summary>
    internal long SkipFrame { get; set; } = -1;
    public bool Finished { get; internal set; }
    /// <summary>The player waits for it: it keeps the timeline busy until it ends, is stopped or its owner goes.</summary>
    public bool Holds { get; }
    internal bool Holding => Holds && !Finished && Owner is not { Destroyed: true };
    public void Stop() => Finished = true;
}

/// <summary>
/// The world's timeline. Runs frame routines: each one takes its first step when started, then one
/// step per frame, all routines in the order they were started. Keeps the holds as well: the routines
/// and waits the player waits for, so <see cref="Busy"/> answers whether any of them is still scheduled.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _running = new();
    private readonly List<Hold> _holds = new();
    private readonly FrameClock _clock;
    private long _lastAdvanceFrame;
    private bool _advancing;

    public RoutineRunner(FrameClock clock) => _clock = clock;

    public int Count => _running.Count(r => !r.Finished);

    /// <summary>Steps taken by every routine since the runner was made: the routines' share of the work frames do.</summary>
    public long Steps { get; private set; }

    /// <summary>Something the player waits for is still scheduled: a holding routine or a hold.</summary>
    public bool Busy => _running.Any(r => r.Holding) || _holds.Any(h => h.Holding);

    /// <summary>What the player waits for now: the holding routines by their owners' names, then the holds (for logs and checks).</summary>
    public IReadOnlyList<string> Waits =>
        _running.Where(r => r.Holding).Select(r => r.Owner?.Name ?? "routine").Concat(_holds.Where(h => h.Holding).Select(h => h.What)).ToArray();

    /// <param name="holds">The player waits for it (a glide, a fade that brings a panel in), unlike a twinkle or a looping hand.</param>
    public Routine Start(IEnumerator<Wait?> body, SceneObject? owner = null, bool holds = false)
    {
        var routine = new Routine(body, owner, holds);
        // Started by a component's Start or Update, after the clock moved on but before this frame's
        // routine pass: its first step is now, so its second belongs to the next frame.
        if (_clock.FrameCount != _lastAdvanceFrame) routine.SkipFrame = _clock.FrameCount;
        _running.Add(routine);
        Step(routine);
        return routine;
    }

    /// <summary>Advances every routine that was running when the frame began, in start order.</summary>
    public void Advance()
    {
        _lastAdvanceFrame = _clock.FrameCount;
        _advancing = true;
        try
        {
            int n = _running.Count;
            for (int i = 0; i < n; i++)
            {
                var r = _running[i];
                if (r.Finished || r.SkipFrame == _clock.FrameCount) continue;
                if (r.Owner is { Destroyed: true }) { r.Finished = true; continue; }
                double now = r.WakeReal ? _clock.RealTime : _clock.Time;
                if (now < r.WakeAt) continue;
                Step(r);
            }
        }
        finally
        {
            _advancing = false;
            RemoveFinished();
        }
    }

    /// <summary>Holds the player until the hold is released or <paramref name="owner"/> goes.</summary>
    public Hold Hold(string what, SceneObject? owner = null) => Add(new Hold(what, owner, null, null));

    internal Hold Hold(string what, SceneObject? owner, Action released) => Add(new Hold(what, owner, null, released));

    /// <summary>A standing wait: holds the player whenever <paramref name="lasts"/> is true, until released or <paramref name="owner"/> goes.</summary>
    public Hold HoldWhile(string what, Func<bool> lasts, SceneObject? owner = null) => Add(new Hold(what, owner, lasts, null));

    private Hold Add(Hold hold)
    {
        _holds.RemoveAll(h => h.Released || h.Owner is { Destroyed: true });
        _holds.Add(hold);
        return hold;
    }

    public void StopAll()
    {
        foreach (var r in _running) r.Finished = true;
        // A step may call this; the pass in progress still indexes the list, and clears it when done.
        if (!_advancing) RemoveFinished();
    }

    /// <summary>Drops finished routines, disposing their bodies so the routines' own cleanup runs even when stopped.</summary>
    private void RemoveFinished()
    {
        foreach (var r in _running)
            if (r.Finished) r.Body.Dispose();
        _running.RemoveAll(r => r.Finished);
    }

    private void Step(Routine r)
    {
        if (r.Finished) return;
        Steps++;
        if (!r.Body.MoveNext()) { r.Finished = true; return; }
        var wait = r.Body.Current;
        if (wait == null) { r.WakeAt = 0; r.WakeReal = false; return; }
        r.WakeReal = wait.Real;
        r.WakeAt = (wait.Real ? _clock.RealTime : _clock.Time) + wait.Seconds;
    }
}
