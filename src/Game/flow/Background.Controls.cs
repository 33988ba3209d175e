using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Game.services;
using GravityLanes.Game.ui;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

public sealed partial class Background
{
    /// <summary>Press feedback of a game-screen control: a tap sound, a burst, and a pulse (undo gives its own).</summary>
    public void ButtonAnim(SceneObject rect)
    {
        PlaySound(Sounds.Control);
        rect.Animator.SetTrigger(GameInterface.PressedTrigger);
        Burst(rect);
        if (rect.Name != "Undo") Vibrate();
    }

    /// <summary>The undo control: the banner goes, the out-of-moves panel goes, the board takes its last placement back.</summary>
    public void Undo()
    {
        InputEnable(false);
        ClearBanner();
        SetActive(UndoPanel, false);
        if (board != null) board.Undo();
        else InputEnable(true);
    }

    /// <summary>Redo (a desktop addition): the board plays its last undone placement again, through the same rules.</summary>
    public void Redo()
    {
        if (board == null) return;
        ClearBanner();
        board.Redo();
    }

    // ---- hints ----

    /// <summary>The rewarded-video front end that shows a transmission for a hint.</summary>
    public IRewardedTransmissions? rewardAds;
    /// <summary>Starts the transmission service (again, when the player turns transmissions back on).</summary>
    public TransmissionStarter? adsInitializer;
    /// <summary>The running countdown to the next free hint, if one was started.</summary>
    public Routine? timerco;

    /// <summary>Hours from one free hint to the next.</summary>
    public const int FreeHintHours = 22;
    private static readonly TimeSpan FreeHintWait = TimeSpan.FromHours(FreeHintHours);
    public const string CountdownPrefix = "F R E E   H I N T   i n   ";

    /// <summary>Hints on these levels are always free and never look at the timer.</summary>
    public static bool IsFreeHintLevel(int level) => level is >= 1 and <= 40 or >= 51 and <= 70;

    /// <summary>
    /// The hint control: on a free level the level is rebuilt and walked through its solution at once;
    /// elsewhere the hint panel offers the free hint when it is due, else counts down to it.
    /// </summary>
    public void Hint()
    {
        ClearBanner();
        if (IsFreeHintLevel(currentscene))
        {
            // The level is about to be rebuilt: the controls wait for the new board, as for a replay.
            InputEnable(false);
            OnHintMode = true;
            StartCoroutine(Replayc());
            return;
        }
        var last = LastFreeHint();
        if (clock.Now > LocalClock.Add(last, FreeHintWait))
        {
            ShowHintPanel(ready: true);
            return;
        }
        WriteCountdown(LocalClock.Add(last, FreeHintWait) - clock.Now);
        ShowHintPanel(ready: false);
        StopTimer();
        timerco = StartCoroutine(TimerSeconds(last));
    }

    /// <summary>Once a second: the countdown to the free hint after <paramref name="hintdt"/>; at zero the panel turns ready.</summary>
    public IEnumerator<Wait?> TimerSeconds(DateTime hintdt)
    {
        while (true)
        {
            yield return Wait.ForSeconds(1);
            var remaining = LocalClock.Add(hintdt, FreeHintWait) - clock.Now;
            WriteCountdown(remaining);
            if (remaining <= TimeSpan.Zero)
            {
                SwitchHintPanel(ready: true);
                yield break;
            }
        }
    }

    /// <summary>Stops the countdown, if one was started.</summary>
    public void StopTimer()
    {
        StopCoroutine(timerco);
        timerco = null;
    }

    /// <summary>The hint panel's "watch" control: a transmission watched to the end grants the hint.</summary>
    public void watchAdsForHint() => rewardAds?.Show();

    /// <summary>A hint granted (true: the free hint was taken, which starts the next 22 hours): the level is rebuilt in hint mode.</summary>
    public void onRewardedCallback(bool isfreehint)
    {
        InputEnable(false);
        ClearBanner();
        if (isfreehint)
        {
            StoreHintTimerNow();
            ScheduleFreeHintNotification();
        }
        StopTimer();
        SetActive(hintadpanel, false);
        OnHintMode = true;
        StartCoroutine(Replayc());
    }

    public void StoreHintTimerNow() =>
        store.SetString(StoreKeys.HintTimer, clock.Format(clock.Now, StoreKeys.HintTimerPattern));

    /// <summary>
    /// When the last free hint was granted. A stored moment that does not read counts as long ago, so the
    /// free hint is due (taking it stores a good one); one later than now (the clock was set back) counts
    /// as now, so the wait is never longer than 22 hours.
    /// </summary>
    public DateTime LastFreeHint()
    {
        var now = clock.Now;
        if (!clock.TryParseExact(store.GetString(StoreKeys.HintTimer, ""), StoreKeys.HintTimerPattern, out var last))
            return LocalClock.Add(now, -2 * FreeHintWait);
        return last > now ? now : last;
    }

    /// <summary>The next free hint is due: 22 hours have passed since the last one.</summary>
    public bool FreeHintDue() => clock.Now > LocalClock.Add(LastFreeHint(), FreeHintWait);

    /// <summary>"F R E E   H I N T   i n   HH : MM : SS" in the waiting state's countdown (never below zero).</summary>
    public void WriteCountdown(TimeSpan remaining)
    {
        var countdown = hintadpanel?.GetChild(0).GetChild(0).GetChild(1);
        if (countdown != null) countdown.Text = CountdownText(remaining);
    }

    public static string CountdownText(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return CountdownPrefix + ((int)remaining.TotalHours).ToString("00", inv) + " : " + remaining.Minutes.ToString("00", inv)
            + " : " + remaining.Seconds.ToString("00", inv);
    }

    private void ScheduleFreeHintNotification() =>
        mobilenotify.Schedule(40001, "free_hint_id", "free_hint_channel", "Congratulations! You got a FREE Hint",
            "Use it now in the toughest level", "free_hint", FreeHintHours);

    /// <summary>The free hint offered by the game itself (not asked for): the ready hint panel, in its turn.</summary>
    private void OfferHintPanel() => OpenInTurn(hintadpanel, OfferTurn, () => ShowHintPanel(ready: true));

    /// <summary>Shows the hint panel: ready (the free hint can be taken) or waiting (the countdown and the transmission).</summary>
    public void ShowHintPanel(bool ready)
    {
        if (hintadpanel == null) return;
        SwitchHintPanel(ready);
        hintadpanel.ActiveSelf = true;
    }

    /// <summary>Puts the hint panel in its ready state (children 1 and 3) or its waiting state (children 0 and 2), shown or not.</summary>
    public void SwitchHintPanel(bool ready)
    {
        if (hintadpanel == null) return;
        var states = hintadpanel.GetChild(0);
        for (int i = 0; i < states.ChildCount && i < 4; i++)
            states.GetChild(i).ActiveSelf = ready ? i is 1 or 3 : i is 0 or 2;
    }

    /// <summary>The hint panel's state as shown: "waiting", "ready", or "" when it is closed.</summary>
    public string HintPanelState =>
        hintadpanel is not { ActiveSelf: true } panel ? "" : panel.GetChild(0).GetChild(1).ActiveSelf ? "ready" : "waiting";

    /// <summary>The countdown as shown on the open panel, or "".</summary>
    public string CountdownShown =>
        HintPanelState == "waiting" ? hintadpanel!.GetChild(0).GetChild(0).GetChild(1).Text ?? "" : "";
}
