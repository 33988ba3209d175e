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

    /// <summary>The hint control: the level is rebuilt and walked through its solution.</summary>
    public void Hint()
    {
        // The level is about to be rebuilt: the controls wait for the new board, as for a replay.
        InputEnable(false);
        ClearBanner();
        OnHintMode = true;
        StartCoroutine(Replayc());
    }

    /// <summary>A hint granted (true: the free hint was taken): the level is rebuilt in hint mode.</summary>
    public void onRewardedCallback(bool isfreehint)
    {
        InputEnable(false);
        ClearBanner();
        if (isfreehint)
        {
            StoreHintTimerNow();
            ScheduleFreeHintNotification();
        }
        SetActive(hintadpanel, false);
        OnHintMode = true;
        StartCoroutine(Replayc());
    }

    /// <summary>The hint panel's "watch" control: a rewarded transmission grants the hint (it comes with the local services).</summary>
    public void watchAdsForHint() { }

    /// <summary>Hours from one free hint to the next.</summary>
    public const int FreeHintHours = 22;

    public void StoreHintTimerNow() =>
        store.SetString(StoreKeys.HintTimer, clock.Format(clock.Now, StoreKeys.HintTimerPattern));

    /// <summary>The next free hint is due: 22 hours have passed since the stored moment (an unreadable moment counts as long ago).</summary>
    public bool FreeHintDue()
    {
        if (!clock.TryParseExact(store.GetString(StoreKeys.HintTimer, ""), StoreKeys.HintTimerPattern, out var last)) return true;
        return clock.Now > last.AddHours(FreeHintHours);
    }

    private void ScheduleFreeHintNotification() =>
        mobilenotify.SendNotify(40001, "free_hint_id", "free_hint_channel", "Congratulations! You got a FREE Hint",
            "Use it now in the toughest level", "free_hint", FreeHintHours);

    /// <summary>Shows the hint panel: ready (the free hint can be taken) or waiting (children 0 and 2, the countdown).</summary>
    public void ShowHintPanel(bool ready)
    {
        if (hintadpanel == null) return;
        var states = hintadpanel.GetChild(0);
        for (int i = 0; i < states.ChildCount && i < 4; i++)
            states.GetChild(i).ActiveSelf = ready ? i is 1 or 3 : i is 0 or 2;
        hintadpanel.ActiveSelf = true;
    }

}
