using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.services;
using GravityLanes.Game.ui;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

public sealed partial class Background
{
    // ---- scene content of the menu ----

    /// <summary>The three windows that open inside the menu: levels, instructions, credits.</summary>
    public SceneObject? LevelWindow, InstructionWindow, CreditWindow;
    /// <summary>The windows' panels: what fades and scales when a window opens or closes.</summary>
    public SceneObject? LevelTransform, InstructionTransform, CreditTransform;
    /// <summary>The panel of the window open, or last opened; the credit window's at first.</summary>
    public SceneObject? TransitWindow;
    /// <summary>Start scale of a window fading in, end scale of one fading out.</summary>
    public Vector3 transitin = new(0.3f, 0.3f, 1), transitout = new(1.8f, 1.8f, 1);
    /// <summary>Child k shows music/sound state k and moves it on when pressed.</summary>
    public SceneObject? MusicSound;
    /// <summary>Child k shows vibration level k and moves it on when pressed (the menu's vibration panel).</summary>
    public SceneObject? VibratePanel;
    /// <summary>Child 0 is shown while signed in to the profile service, child 1 while signed out.</summary>
    public SceneObject? GPG;
    /// <summary>The shake setting's control: child 0 still, child 1 shaking.</summary>
    public SceneObject? ShakePanel;
    /// <summary>Child 0 is shown while motion is full, child 1 while it is reduced.</summary>
    public SceneObject? MotionPanel;
    /// <summary>Child 0 is shown in a window, child 1 when the game fills the screen.</summary>
    public SceneObject? FullscreenPanel;
    /// <summary>The burst played where a control was pressed (its animator takes "Burst").</summary>
    public SceneObject? ButtonParticle;
    /// <summary>The question before progress is reset.</summary>
    public SceneObject? ResetPanel;
    public LevelScroller? levelscroller;

    /// <summary>Fired on <see cref="ButtonParticle"/> to play the burst.</summary>
    public const string BurstTrigger = "Burst";

    // ---- the menu ----

    public bool menupopup;
    public bool menuoverlay;

    /// <summary>Window fades and menu routines under way.</summary>
    private Track MenuFades => _menuFades ??= new Track(Scene.Routines, "menu fading", GameObject);
    private Track? _menuFades;

    /// <summary>The menu or one of its windows is fading.</summary>
    public bool MenuMoving => _menuFades?.Busy ?? false;

    private IEnumerable<Wait?> Counted(IEnumerable<Wait?> body) => MenuFades.Run(body);

    /// <summary>Opens the pop-up menu: the banner goes, the board shrinks back, the sky turns a little whiter.</summary>
    public void MenuPopup()
    {
        // A message on its way in is stopped as well: it would come in over the menu.
        ClearBanner();
        menupopup = true;
        PlaySound(Sounds.Menu);
        GPGOperation();
        StartCoroutine(Counted(MenuPopupRoutine()).GetEnumerator());
    }

    private IEnumerable<Wait?> MenuPopupRoutine()
    {
        CanvasAnim?.SetTrigger(Triggers.MenuPopup);
        transitscene = true;
        BoardAnimations?.Minimize();
        foreach (var w in Tween.Run(Scene.Clock, 6.5f, t => White = Tween.Lerp(0, 0.15f, t))) yield return w;
        White = 0.15f;
    }

    /// <summary>Closes the menu: a window open in it fades away and the board comes back.</summary>
    public void MenuClose()
    {
        PlaySound(Sounds.Menu);
        ProfileScreenClose();
        SetActive(ResetPanel, false);
        StartCoroutine(Counted(MenuCloseRoutine()).GetEnumerator());
    }

    private IEnumerable<Wait?> MenuCloseRoutine()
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
        var window = TransitWindow;
        foreach (var w in Tween.Run(Scene.Clock, 6.5f, t =>
        {
            White = Tween.Lerp(0.15f, 0, t);
            if (window != null)
            {
                window.LocalScale = Vector3.Lerp(Vector3.One, transitout, Math.Clamp(t, 0, 1));
                window.Alpha = Tween.Lerp(1, 0, t);
            }
        })) yield return w;
        levelscroller?.StopTicking();
        White = 0;
        if (window != null)
        {
            window.Alpha = 0;
            window.LocalScale = Vector3.One;
            window.ActiveSelf = false;
        }
        ShowSavedProgressPanel(false);
    }

    /// <summary>Opens window 0 (levels), 1 (instructions) or 2 (credits) inside the menu; the controls wait until it is in.</summary>
    public void LevelMenuPopup(int window)
    {
        var next = WindowPanel(window);
        if (next == null) return;
        InputEnable(false);
        StartCoroutine(Counted(WindowRoutine(next)).GetEnumerator());
    }

    private SceneObject? WindowPanel(int window) => window switch
    {
        0 => LevelTransform,
        1 => InstructionTransform,
        2 => CreditTransform,
        _ => null,
    };

    private IEnumerable<Wait?> WindowRoutine(SceneObject next)
    {
        float speed = 4f;
        if (!menuoverlay)
        {
            menuoverlay = true;
            SetActive(TransitWindow, false);
            next.ActiveSelf = true;
            TransitWindow = next;
            var empty = Scene.CreateContainer("emptyscene");
            BoardAnimations?.TransitionOut(empty, 4f);
        }
        else
        {
            speed = 8f;
            PlaySound(Sounds.Transition);
            var current = TransitWindow;
            if (current != null)
            {
                foreach (var w in Tween.Run(Scene.Clock, 8f, t =>
                {
                    current.LocalScale = Vector3.Lerp(Vector3.One, transitout, Math.Clamp(t, 0, 1));
                    current.Alpha = Tween.Lerp(1, 0, t);
                })) yield return w;
                current.Alpha = 0;
                current.LocalScale = Vector3.One;
                current.ActiveSelf = false;
            }
            next.ActiveSelf = true;
            TransitWindow = next;
        }
        foreach (var w in Tween.Run(Scene.Clock, speed, t =>
        {
            next.LocalScale = Vector3.Lerp(transitin, Vector3.One, Math.Clamp(t, 0, 1));
            next.Alpha = Tween.Lerp(0, 1, t);
        })) yield return w;
        next.LocalScale = Vector3.One;
        next.Alpha = 1;
        InputEnable(true);
    }

    // ---- settings ----

    /// <summary>Music and sound from state <paramref name="ms"/> to the next (0, 1, 2, 3, 0), stored and applied.</summary>
    public void MusicSoundButton(int ms)
    {
        ShowChild(MusicSound, ms, false);
        int next = ms == 3 ? 0 : ms + 1;
        ShowChild(MusicSound, next, true);
        store.SetInt(StoreKeys.MusicSound, next);
        audiomanager?.PlayStopMusic();
    }

    /// <summary>Shows the stored music/sound state and applies it (once, at start).</summary>
    public void MusicSoundOperation()
    {
        ShowChild(MusicSound, 0, false);
        // A value from elsewhere that is no state shows the first one, so there is always a control to press.
        ShowChild(MusicSound, Math.Clamp(store.GetInt(StoreKeys.MusicSound, 0), 0, 3), true);
        audiomanager?.PlayStopMusic();
    }

    /// <summary>Vibration from level <paramref name="ms"/> to the next (0, 1, 2, 3, 0), stored; nothing vibrates for it.</summary>
    public void VibrateButton(int ms)
    {
        ShowChild(VibratePanel, ms, false);
        int next = ms == 3 ? 0 : ms + 1;
        ShowChild(VibratePanel, next, true);
        store.SetInt(StoreKeys.Vibrate, next);
    }

    /// <summary>Shows the stored vibration level (once, at start).</summary>
    public void VibrateOperation()
    {
        ShowChild(VibratePanel, Vibration.DefaultIntensity, false);
        ShowChild(VibratePanel, Math.Clamp(store.GetInt(StoreKeys.Vibrate, Vibration.DefaultIntensity), 0, 3), true);
    }

    private static void ShowChild(SceneObject? panel, int index, bool shown)
    {
        if (panel != null && index >= 0 && index < panel.ChildCount) panel.GetChild(index).ActiveSelf = shown;
    }

    /// <summary>Motion is reduced (a desktop setting): the long animations are shortened and a solved board stays still.</summary>
    public void ReducedMotionButton()
    {
        store.SetInt(StoreKeys.ReducedMotion, ReducedMotion ? 0 : 1);
        ReducedMotionOperation();
    }

    public void ReducedMotionOperation()
    {
        ShowChild(MotionPanel, 0, !ReducedMotion);
        ShowChild(MotionPanel, 1, ReducedMotion);
    }

    /// <summary>A desktop setting, off unless asked for: the window shakes for as long as a phone would vibrate.</summary>
    public bool ScreenShake => store.GetInt(StoreKeys.ScreenShake, 0) == 1;

    /// <summary>The menu's shake control: on and off.</summary>
    public void ScreenShakeButton()
    {
        store.SetInt(StoreKeys.ScreenShake, ScreenShake ? 0 : 1);
        ScreenShakeOperation();
    }

    public void ScreenShakeOperation()
    {
        ShowChild(ShakePanel, 0, !ScreenShake);
        ShowChild(ShakePanel, 1, ScreenShake);
    }

    /// <summary>The game is meant to fill the screen (a desktop setting the window honours).</summary>
    public bool Fullscreen => store.GetInt(StoreKeys.Fullscreen, 0) == 1;

    /// <summary>The menu's screen control: from a window to the whole screen and back.</summary>
    public void FullscreenButton() => SetFullscreen(!Fullscreen);

    /// <summary>Asks for the whole screen or a window (the menu's control, F11, Alt+Enter): stored, shown, and honoured by the window.</summary>
    public void SetFullscreen(bool full)
    {
        if (full != Fullscreen) store.SetInt(StoreKeys.Fullscreen, full ? 1 : 0);
        FullscreenOperation();
    }

    public void FullscreenOperation()
    {
        ShowChild(FullscreenPanel, 0, !Fullscreen);
        ShowChild(FullscreenPanel, 1, Fullscreen);
    }

    /// <summary>Child 0 is shown while transmissions are on, child 1 while they are off.</summary>
    public SceneObject? TransmissionsPanel;

    /// <summary>Transmissions may be shown for a hint (a desktop setting; off, the watch control says sorry).</summary>
    public bool TransmissionsOn => store.GetInt(StoreKeys.Transmissions, 1) != 0;

    /// <summary>The menu's transmissions control: off, or on again, when the service is started or asked for a transmission at once.</summary>
    public void TransmissionsButton()
    {
        bool on = !TransmissionsOn;
        store.SetInt(StoreKeys.Transmissions, on ? 1 : 0);
        TransmissionsOperation();
        if (!on) return;
        adsInitializer?.StartService();
        if (rewardAds is { IsLoaded: false }) rewardAds.Load();
    }

    public void TransmissionsOperation()
    {
        ShowChild(TransmissionsPanel, 0, TransmissionsOn);
        ShowChild(TransmissionsPanel, 1, !TransmissionsOn);
    }

    // ---- reset progress ----

    /// <summary>The menu's reset control: asks first.</summary>
    public void ResetProgress() => SetActive(ResetPanel, true);

    public void ResetProgressCancel() => SetActive(ResetPanel, false);

    /// <summary>
    /// Progress goes back to level 1 and the offers' answers are forgotten (they will be offered again);
    /// the settings stay. The board goes to level 1.
    /// </summary>
    public void ResetProgressConfirm()
    {
        SetActive(ResetPanel, false);
        // A reset, not a lowering: a progress key keeps the higher value when the file is written, except
        // against a reset. The profile's record of unlocked levels goes with them, or the next sign-in
        // would bring the progress back.
        store.Reset(StoreKeys.Progress.Append(LocalProfileService.ScoreKey));
        if (store.GetInt(StoreKeys.RateUs, 0) == -1) store.SetInt(StoreKeys.RateUs, 1);
        if (store.GetInt(StoreKeys.GpgIsLoggedIn, 0) == -1) store.SetInt(StoreKeys.GpgIsLoggedIn, 0);
        Log.Info("progress reset to level 1");
        LevelEnable(1);
        LoadScene(1);
    }

    // ---- press feedback ----

    /// <summary>Press feedback of a menu control: the burst and a pulse, no sound.</summary>
    public void ButtonAnimMenu(SceneObject rect)
    {
        rect.Animator.SetTrigger(GameInterface.PressedTrigger);
        Burst(rect);
        Vibrate();
    }

    /// <summary>The burst where the control stands.</summary>
    private void Burst(SceneObject rect)
    {
        if (ButtonParticle == null) return;
        var at = rect.WorldMatrix.Translation;
        ButtonParticle.LocalPosition = new Vector3(at.X, at.Y, 0);
        ButtonParticle.ActiveSelf = true;
        ButtonParticle.Alpha = 1;
        ButtonParticle.Animator.SetTrigger(BurstTrigger);
    }

    // ---- the back key ----

    /// <summary>The back key was pressed less than two seconds ago: a second press quits.</summary>
    public bool backbutton;

    public override void Start() => Scene.BackPressed += BackKey;

    private void BackKey()
    {
        if (backbutton) { QuitRequested = true; return; }
        if (!CanvasInput.Open) return;
        if (ProfileScreenShown) { ProfileScreenClose(); return; }
        if (menupopup) { MenuClose(); return; }
        StartCoroutine(BackWindow());
        InfoOver(Texts.TapAgainToQuit, 2);
    }

    private IEnumerator<Wait?> BackWindow()
    {
        backbutton = true;
        yield return Wait.ForSeconds(2);
        backbutton = false;
    }

    // ---- what the scripts read ----

    /// <summary>The menu window open inside the menu (0 levels, 1 instructions, 2 credits), or -1.</summary>
    public int CurrentWindowIndex =>
        !menuoverlay || TransitWindow == null ? -1
        : TransitWindow == LevelTransform ? 0 : TransitWindow == InstructionTransform ? 1 : TransitWindow == CreditTransform ? 2 : -1;

    /// <summary>The level the level scroller has centred (0 while it has none).</summary>
    public int ScrollerLevel => levelscroller?.CentredLevel ?? 0;

    /// <summary>The labels of the level scroller's buttons, in pool order.</summary>
    public IReadOnlyList<string> ScrollerLabels => levelscroller?.Labels.ToArray() ?? Array.Empty<string>();
}
