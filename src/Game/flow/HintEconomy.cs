using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>
/// The hint control and what a hint costs: free on the first levels, elsewhere one free hint every 22
/// hours (the hint panel counts down to it) or a transmission watched to the end.
/// </summary>
public sealed class HintEconomy
{
    /// <summary>Hours from one free hint to the next.</summary>
    public const int FreeHintHours = 22;
    private static readonly TimeSpan FreeHintWait = TimeSpan.FromHours(FreeHintHours);
    public const string CountdownPrefix = "F R E E   H I N T   i n   ";

    private readonly Scene _scene;
    private readonly KeyValueStore _store;
    private readonly LocalClock _clock;
    private readonly InputControl _gates;
    private readonly Banner _banner;
    private readonly LevelFlow _levels;
    private readonly SceneObject? _panel;
    private readonly Action _showTransmission;
    private Routine? _countdown;

    /// <param name="panel">The hint panel: child 0 holds its four states (waiting: 0 and 2, ready: 1 and 3).</param>
    /// <param name="showTransmission">Shows a transmission; watched to the end it grants the hint (<see cref="Grant"/>).</param>
    public HintEconomy(Scene scene, KeyValueStore store, LocalClock clock, InputControl gates, Banner banner, LevelFlow levels,
        SceneObject? panel, Action showTransmission)
    {
        _scene = scene;
        _store = store;
        _clock = clock;
        _gates = gates;
        _banner = banner;
        _levels = levels;
        _panel = panel;
        _showTransmission = showTransmission;
    }

    /// <summary>The free hint's 22 hours start again from now (the hint was taken, or the game started for the first time).</summary>
    public event Action? FreeHintWaitStarted;

    /// <summary>Hints on these levels are always free and never look at the timer.</summary>
    public static bool IsFreeHintLevel(int level) => level is >= 1 and <= 40 or >= 51 and <= 70;

    /// <summary>
    /// The hint control: on a free level the level is rebuilt and walked through its solution at once;
    /// elsewhere the hint panel offers the free hint when it is due, else counts down to it.
    /// </summary>
    public void Hint()
    {
        _banner.Clear();
        if (IsFreeHintLevel(_levels.Level))
        {
            // The level is about to be rebuilt: the controls wait for the new board, as for a replay.
            _gates.SetInterface(false);
            _levels.ReplayWithHint();
            return;
        }
        var last = LastFreeHint();
        if (_clock.Now > LocalClock.Add(last, FreeHintWait))
        {
            ShowPanel(ready: true);
            return;
        }
        WriteCountdown(LocalClock.Add(last, FreeHintWait) - _clock.Now);
        ShowPanel(ready: false);
        StopCountdown();
        _countdown = _scene.Routines.Start(CountDown(last));
    }

    /// <summary>Once a second: the countdown to the free hint after <paramref name="last"/>; at zero the panel turns ready.</summary>
    private IEnumerator<Wait?> CountDown(DateTime last)
    {
        while (true)
        {
            yield return Wait.ForSeconds(1);
            var remaining = LocalClock.Add(last, FreeHintWait) - _clock.Now;
            WriteCountdown(remaining);
            if (remaining <= TimeSpan.Zero)
            {
                SwitchPanel(ready: true);
                yield break;
            }
        }
    }

    /// <summary>Stops the countdown, if one was started.</summary>
    public void StopCountdown()
    {
        _countdown?.Stop();
        _countdown = null;
    }

    /// <summary>The hint panel's "watch" control: a transmission watched to the end grants the hint.</summary>
    public void Watch() => _showTransmission();

    /// <summary>A hint granted (true: the free hint was taken, which starts the next 22 hours): the level is rebuilt in hint mode.</summary>
    public void Grant(bool freeHint)
    {
        _gates.SetInterface(false);
        _banner.Clear();
        if (freeHint) RestartFreeHintWait();
        StopCountdown();
        _panel.SetShown(false);
        _levels.ReplayWithHint();
    }

    /// <summary>The next free hint is 22 hours from now.</summary>
    public void RestartFreeHintWait()
    {
        _store.SetString(StoreKeys.HintTimer, _clock.Format(_clock.Now, StoreKeys.HintTimerPattern));
        FreeHintWaitStarted?.Invoke();
    }

    /// <summary>
    /// When the last free hint was granted. A stored moment that does not read counts as long ago, so the
    /// free hint is due (taking it stores a good one); one later than now (the clock was set back) counts
    /// as now, so the wait is never longer than 22 hours.
    /// </summary>
    public DateTime LastFreeHint()
    {
        var now = _clock.Now;
        if (!_clock.TryParseExact(_store.GetString(StoreKeys.HintTimer, ""), StoreKeys.HintTimerPattern, out var last))
            return LocalClock.Add(now, -2 * FreeHintWait);
        return last > now ? now : last;
    }

    /// <summary>The next free hint is due: 22 hours have passed since the last one.</summary>
    public bool FreeHintDue() => _clock.Now > LocalClock.Add(LastFreeHint(), FreeHintWait);

    /// <summary>"F R E E   H I N T   i n   HH : MM : SS" in the waiting state's countdown (never below zero).</summary>
    private void WriteCountdown(TimeSpan remaining)
    {
        var countdown = _panel?.GetChild(0).GetChild(0).GetChild(1);
        if (countdown != null) countdown.Text = CountdownText(remaining);
    }

    public static string CountdownText(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return CountdownPrefix + ((int)remaining.TotalHours).ToString("00", inv) + " : " + remaining.Minutes.ToString("00", inv)
            + " : " + remaining.Seconds.ToString("00", inv);
    }

    /// <summary>Shows the hint panel: ready (the free hint can be taken) or waiting (the countdown and the transmission).</summary>
    public void ShowPanel(bool ready)
    {
        if (_panel == null) return;
        SwitchPanel(ready);
        _panel.ActiveSelf = true;
    }

    /// <summary>Puts the hint panel in its ready state (children 1 and 3) or its waiting state (children 0 and 2), shown or not.</summary>
    private void SwitchPanel(bool ready)
    {
        if (_panel == null) return;
        var states = _panel.GetChild(0);
        for (int i = 0; i < states.ChildCount && i < 4; i++)
            states.GetChild(i).ActiveSelf = ready ? i is 1 or 3 : i is 0 or 2;
    }

    /// <summary>The hint panel's state as shown: "waiting", "ready", or "" when it is closed.</summary>
    public string PanelState =>
        _panel is not { ActiveSelf: true } panel ? "" : panel.GetChild(0).GetChild(1).ActiveSelf ? "ready" : "waiting";

    /// <summary>The countdown as shown on the open panel, or "".</summary>
    public string CountdownShown =>
        PanelState == "waiting" ? _panel!.GetChild(0).GetChild(0).GetChild(1).Text ?? "" : "";
}
