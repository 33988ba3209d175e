using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Game.services;
using GravityLanes.Game.ui;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

public sealed partial class Background
{
    /// <summary>Press feedback of a menu control: the burst and a pulse, no sound.</summary>
    public void ButtonAnimMenu(SceneObject rect)
    {
        rect.Animator.SetTrigger(GameInterface.PressedTrigger);
        Vibrate();
    }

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

    // ---- what the scripts read ----

    /// <summary>The menu window open inside the menu (0 levels, 1 instructions, 2 credits), or -1.</summary>
    public int CurrentWindowIndex => -1;

    /// <summary>The level the level scroller has centred (0 while it has none).</summary>
    public int ScrollerLevel => 0;

    /// <summary>The labels of the level scroller's buttons, in pool order.</summary>
    public IReadOnlyList<string> ScrollerLabels => Array.Empty<string>();
}
