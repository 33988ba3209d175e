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
        if (rect.Name != "Undo") Vibrate();
    }

    /// <summary>Press feedback of a menu control: the burst and a pulse, no sound.</summary>
    public void ButtonAnimMenu(SceneObject rect)
    {
        rect.Animator.SetTrigger(GameInterface.PressedTrigger);
        Vibrate();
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

    // ---- the menu ----

    public bool menupopup;
    public bool menuoverlay;

    public void MenuPopup()
    {
        ClearBanner();
        menupopup = true;
        PlaySound(Sounds.Menu);
        StartCoroutine(MenuPopupRoutine());
    }

    private IEnumerator<Wait?> MenuPopupRoutine()
    {
        CanvasAnim?.SetTrigger(Triggers.MenuPopup);
        transitscene = true;
        BoardAnimations?.Minimize();
        foreach (var w in Tween.Run(Scene.Clock, 6.5f, t => White = Tween.Lerp(0, 0.15f, t))) yield return w;
    }

    public void MenuClose()
    {
        PlaySound(Sounds.Menu);
        StartCoroutine(MenuCloseRoutine());
    }

    private IEnumerator<Wait?> MenuCloseRoutine()
    {
        menupopup = false;
        CanvasAnim?.SetTrigger(Triggers.MenuClose);
        if (menuoverlay)
        {
            menuoverlay = false;
            if (transitscene) BoardAnimations?.TransitionIn(4f);
        }
        else
        {
            BoardAnimations?.Maximize();
        }
        float from = White;
        foreach (var w in Tween.Run(Scene.Clock, 6.5f, t => White = Tween.Lerp(from, 0, t))) yield return w;
    }

    // ---- the back key ----

    /// <summary>The back key was pressed less than two seconds ago: a second press quits.</summary>
    public bool backbutton;

    public override void Start() => Scene.BackPressed += BackKey;

    private void BackKey()
    {
        if (backbutton) { QuitRequested = true; return; }
        if (!CanvasInput.Open) return;
        if (menupopup) { MenuClose(); return; }
        StartCoroutine(BackWindow());
        BlinkingObj?.Play(Triggers.Empty);
        BlinkingObj = null;
        InfoInOut(Texts.TapAgainToQuit, true, 2);
    }

    private IEnumerator<Wait?> BackWindow()
    {
        backbutton = true;
        yield return Wait.ForSeconds(2);
        backbutton = false;
    }

    // ---- title card and story ----

    /// <summary>Speed factor of the title card's zoom: 1, or 10 after a tap.</summary>
    public int animSpeed = 1;
    private Routine? _title;

    /// <summary>The chapter's title card: in, a slow zoom (a tap speeds it up), out.</summary>
    public void TitleAnim(bool fromstart)
    {
        _title?.Stop();
        _title = StartCoroutine(TitleRoutine(fromstart));
    }

    /// <summary>The first start's story; it leads into the title card.</summary>
    public void StoryAnim(bool fromstart) => StoryAnimCompleted();

    public void StoryAnimCompleted() => TitleAnim(true);

    public void ChangeAnimSpeed() => animSpeed = 10;

    /// <summary>The title card is on screen.</summary>
    public bool TitleShowing => TitleCard is { ActiveSelf: true };

    private IEnumerator<Wait?> TitleRoutine(bool fromstart)
    {
        if (TitleCard == null) yield break;
        var card = TitleCard.GetChild(1);
        var figure = card.GetChild(0);
        int chapter = LevelData.ChapterEntry(Math.Clamp(currentscene, 1, LevelData.LevelCount));
        card.GetChild(1).Text = Texts.Spread(LevelData.costname[chapter]);
        card.GetChild(2).Text = LevelData.costdesc[chapter];
        card.LocalScale = System.Numerics.Vector3.One;
        TitleCard.ActiveSelf = true;
        animSpeed = 1;
        if (fromstart)
        {
            TitleCard.Alpha = 1;
        }
        else
        {
            figure.LocalScale = new System.Numerics.Vector3(0.95f, 0.95f, 1);
            figure.RotationZ = 0;
            foreach (var w in Tween.Run(Scene.Clock, 4f, t => TitleCard.Alpha = t)) yield return w;
        }
        foreach (var w in Tween.Run(Scene.Clock, () => animSpeed * 0.2f, t =>
        {
            float s = 0.95f + 0.15f * t;
            figure.LocalScale = new System.Numerics.Vector3(s, s, 1);
            figure.RotationZ = 10f * t;
        })) yield return w;
        foreach (var w in Tween.Run(Scene.Clock, 4f, t =>
        {
            figure.RotationZ = 10f + 5f * t;
            float s = 1 + 0.8f * t;
            card.LocalScale = new System.Numerics.Vector3(s, s, 1);
            TitleCard.Alpha = 1 - t;
        })) yield return w;
        TitleCard.ActiveSelf = false;
        _title = null;
    }
}
