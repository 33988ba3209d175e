using GravityLanes.Platform;

namespace GravityLanes.App.Window;

/// <summary>
/// The window's size: where it starts (asked on the command line, else the last one, held to what the graphics
/// and the screen can take) and remembered as it changes, so a start after a crash or a kill opens as the
/// window was.
/// </summary>
public sealed class WindowSize(KeyValueStore? store, (int W, int H) stored)
{
    public const string WidthKey = "windowwidth", HeightKey = "windowheight";
    /// <summary>The largest side a window is opened with: a frame this size is still drawn in good time everywhere.</summary>
    public const int Cap = 8192;
    /// <summary>How long a new size must stay before it is stored (a drag of the window's edge passes many).</summary>
    public const double SteadySeconds = 0.5;

    private (int W, int H) _stored = stored;
    private (int W, int H) _seen = stored;
    private double _since;

    /// <summary>The size asked for: on the command line, else the last one (at least the least window); <paramref name="from"/> names which.</summary>
    public static (int W, int H) Asked(WindowOptions options, KeyValueStore? store, out string from)
    {
        from = "--size";
        if (options.Width is { } w && options.Height is { } h) return (w, h);
        from = "the last window size";
        int sw = store?.GetInt(WidthKey, WindowOptions.DefaultWidth) ?? WindowOptions.DefaultWidth;
        int sh = store?.GetInt(HeightKey, WindowOptions.DefaultHeight) ?? WindowOptions.DefaultHeight;
        return (Math.Max(sw, WindowOptions.MinWidth), Math.Max(sh, WindowOptions.MinHeight));
    }

    /// <summary>
    /// The size a played window takes on a screen of <paramref name="screen"/> (unknown: 0 by 0): the size
    /// asked held to the screen and to <see cref="Cap"/>, with the one line that says so.
    /// </summary>
    public static (int W, int H) OnScreen((int W, int H) asked, (int W, int H) screen, string from, out string? note)
    {
        if (screen.W <= 0 || screen.H <= 0 || (screen.W >= Cap && screen.H >= Cap))
            return Held(asked, (Cap, Cap), from, "the graphics can take", out note);
        return Held(asked, (Math.Min(screen.W, Cap), Math.Min(screen.H, Cap)), from, "the screen holds", out note);
    }

    /// <summary>
    /// <paramref name="asked"/> held to <paramref name="most"/> (never below the least window), with a line
    /// naming where the size came from and what held it; no line when it fits.
    /// </summary>
    public static (int W, int H) Held((int W, int H) asked, (int W, int H) most, string from, string holder, out string? note)
    {
        int w = Math.Min(asked.W, Math.Max(most.W, WindowOptions.MinWidth));
        int h = Math.Min(asked.H, Math.Max(most.H, WindowOptions.MinHeight));
        note = (w, h) == asked ? null
            : $"gravity-lanes: {from} {asked.W}x{asked.H} is more than {holder} ({most.W}x{most.H}); the window opens at {w}x{h}.";
        return (w, h);
    }

    /// <summary>What the store holds now (what the next start opens with).</summary>
    public static (int W, int H) Stored(KeyValueStore? store) =>
        (store?.GetInt(WidthKey, -1) ?? -1, store?.GetInt(HeightKey, -1) ?? -1);

    /// <summary>The window's size this frame, at <paramref name="now"/> seconds: stored once it has stayed for <see cref="SteadySeconds"/>.</summary>
    public void Follow((int W, int H) size, double now)
    {
        if (size != _seen)
        {
            _seen = size;
            _since = now;
            return;
        }
        if (now - _since >= SteadySeconds) Save();
    }

    /// <summary>Stores the last size seen, if it is not stored yet (at the end of a run, whatever ended it).</summary>
    public void Save()
    {
        if (store == null || _seen == _stored || _seen.W < WindowOptions.MinWidth || _seen.H < WindowOptions.MinHeight) return;
        try
        {
            if (store.GetInt(WidthKey, -1) != _seen.W) store.SetInt(WidthKey, _seen.W);
            if (store.GetInt(HeightKey, -1) != _seen.H) store.SetInt(HeightKey, _seen.H);
            _stored = _seen;
        }
        catch (Exception e)
        {
            Log.Warn($"window size not saved: {e.Message}");
            _stored = _seen;
        }
    }
}
