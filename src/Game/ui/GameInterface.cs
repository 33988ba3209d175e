using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Platform;
using Services = GravityLanes.Game.services;

namespace GravityLanes.Game.ui;

/// <summary>
/// The game screen around the board, built once into the main container on its own canvas above the
/// boards: the level label, the row of dots, the banner, the control bar, the menu control, the
/// pointing hands, the out-of-moves panel, the way on after a solved level, and the offer panels.
/// Also the clips that move these objects when the controller fires their triggers.
/// </summary>
public sealed partial class GameInterface
{
    /// <summary>Fired on a control when it is pressed: the art plays a ripple.</summary>
    public const string PressedTrigger = flow.PlayerFeedback.PressedTrigger;

    // Where things stand on the 1080 x 1920 canvas (y up).
    public const float LabelY = 820f, MovesY = 700f, BannerY = -560f, ControlsY = -800f, ControlSpacing = 260f;
    public static readonly Vector3 MenuAt = new(440, 850, 0);
    public const float ControlSize = 180f;
    /// <summary>How far the control bar sinks while the way on is shown.</summary>
    public const float ControlsHiddenY = -1180f;
    private const float BannerOffscreen = 1400f;
    private const float Everywhere = 8000f;

    private readonly Scene _scene;
    private readonly LevelTable _table;
    private GameControllers? _controllers;
    private Routine? _bannerSlide, _controlsSlide, _menuClip;

    /// <param name="canvasGate">The interface input gate the controls' canvas answers to.</param>
    /// <param name="table">The levels and chapters the game plays (the rules window's demonstration boards come from it).</param>
    public GameInterface(Scene scene, InputGate canvasGate, LevelTable table)
    {
        _scene = scene;
        _table = table;
        Canvas = scene.Create("Canvas");
        Canvas.SortingOrder = 100;
        Canvas.Size = new Vector2(1080, 1920);
        Canvas.Gate = canvasGate;
        // The whole window is safe on a desktop: the interface keeps the whole canvas.
        Canvas.AddComponent(new services.SafeArea());

        LevelNumber = Make("LevelNumber", Canvas, new(0, LabelY, 0), new(620, 112), Sprites.LabelPlate, "", 56);
        LevelNumber.LetterSpacing = 1;
        Moves = Make("Moves", Canvas, new(0, MovesY, 0), new(560, 84), null, "", 60);
        UndoPanel = Make("UndoPanel", Canvas, new(0, 60, 0), new(1040, 980), Sprites.OutOfMoves);
        UndoPanel.ActiveSelf = false;

        Info = Make("Info", Canvas, new(BannerOffscreen, BannerY, 0), new(1080, 280), Sprites.Banner, "", 46);
        Info.ActiveSelf = false;
        Info.Animator.Triggered += BannerClip;

        Controls = Make("Controls", Canvas, new(0, ControlsY, 0), new(900, 200));
        UndoButton = Bind(Control("Undo", Controls, new(-ControlSpacing, 0, 0), Sprites.UndoIcon, () => C.Levels.Undo()), "Undo");
        ReplayButton = Bind(Control("Replay", Controls, new(0, 0, 0), Sprites.ReplayIcon, () => C.Levels.Replay()), "Replay");
        HintButton = Bind(Control("Hint", Controls, new(ControlSpacing, 0, 0), Sprites.HintIcon, () => C.Hints.Hint()), "Hint");
        MenuButton = Bind(Control("Menu", Canvas, MenuAt, Sprites.MenuIcon, () => C.Menu.Open()), "MenuPopup");
        MenuButton.Size = new Vector2(140, 140);
        MenuButton.GetChild(0).Size = new Vector2(62, 62);
        BuildSpaceBar();

        (HandInstruction, HandInstructionMoves) = BuildHands();
        WayOnGate = new InputGate("way on");
        Continue = BuildWayOn(WayOnGate);

        RateUsPanel = Modal("RateUsPanel", "Enjoying the game?", "A rating helps other players find it.",
            ("Accept", "Rate", () => { flow.Offers.Close(RateUsPanel); C.Links.Rating(); }
        ), ("Decline", "Not now", () => C.Offers.DeclineRating()));
        GPGLoginPanel = Modal("GPGLoginPanel", "Sign in", "Keep your progress and achievements\nin your profile.",
            ("Accept", "Sign in", () => C.Profile.AcceptSignIn()), ("Decline", "No thanks", () => C.Offers.DeclineSignIn()));
        HintPanel = BuildHintPanel();
        AdText = BuildAdText();
        CompletedPanel = Modal("CompletedPanel", "You crossed every space!",
            "All 880 spaces are solved.\nThe journey starts again from Space 1.",
            ("Decline", "Continue", () => flow.Offers.Close(CompletedPanel)));
        CompletedPanel.Gate = WayOnGate;
        Bind(ActionIn(RateUsPanel, "Decline"), "NoRateUs");
        Bind(ActionIn(GPGLoginPanel, "Decline"), "NoGPGPanel");
        Bind(ActionIn(GPGLoginPanel, "Accept"), "GPGLogin");
        MenuPanel = BuildMenu();
        EndlessPanel = BuildEndlessPanel();
        TitleCard = BuildTitle();
        TrayPanel = BuildTray();
        TransmissionPanel = BuildTransmission();
        Note = BuildNote();
        BuildProfile();

        Canvas.Animator.Triggered += CanvasClip;
    }

    /// <summary>The controllers the controls act on; a control does nothing before the interface is connected.</summary>
    private GameControllers C => _controllers ?? throw new InvalidOperationException("The interface is not connected to its controllers yet.");

    /// <summary>The chapter's menu-and-magnets colour (the first chapter's cyan until the controllers are connected).</summary>
    private Color MenuMagnetsColor => _controllers?.Colours.MenuMagnetsColor ?? new Color(0, 1, 0.94f);

    /// <summary>Connects the controls to the controllers they act on (once, when the world has composed them).</summary>
    public void Connect(GameControllers controllers)
    {
        _controllers = controllers;
        Scroller.Connect(controllers.Levels, controllers.Feedback);
        controllers.Spaces.RequestChanged += ShowRequest;
        controllers.Spaces.Finding += ShowFinding;
        Story.GetComponent<StoryAnim>()?.Connect(controllers.Title, controllers.Settings, controllers.Colours);
    }

    public SceneObject Canvas { get; }
    public SceneObject LevelNumber { get; }
    public SceneObject Moves { get; }
    public SceneObject Info { get; }
    public SceneObject Controls { get; }
    public SceneObject UndoButton { get; }
    public SceneObject ReplayButton { get; }
    public SceneObject HintButton { get; }
    public SceneObject MenuButton { get; }
    public SceneObject HandInstruction { get; }
    public SceneObject HandInstructionMoves { get; }
    public SceneObject UndoPanel { get; }
    public SceneObject Continue { get; }
    public SceneObject RateUsPanel { get; }
    public SceneObject GPGLoginPanel { get; }
    public SceneObject HintPanel { get; }
    public SceneObject CompletedPanel { get; }
    public SceneObject MenuPanel { get; }
    public SceneObject TitleCard { get; }
    /// <summary>The gate of the way on, the completed panel and the title card: always open.</summary>
    public InputGate WayOnGate { get; }

    /// <summary>The offers, in the order one may cover another (the tray comes over everything, the title card too).</summary>
    public IEnumerable<SceneObject> Offers => new[] { TrayPanel, TitleCard, LeaderboardPanel, AchievementsPanel, ResetPanel, RateUsPanel, GPGLoginPanel, HintPanel };

    /// <summary>The banner is sliding in or out.</summary>
    public bool BannerMoving => _bannerSlide is { Finished: false };
    /// <summary>The control bar or the menu panel is moving.</summary>
    public bool ClipsMoving => _controlsSlide is { Finished: false } || _menuClip is { Finished: false };
    /// <summary>The way on is shown.</summary>
    public bool WayOnShown => Continue.ActiveSelf;

    // ---- building ----

    /// <summary>
    /// The pointing hands: fingertip on the object's position, pointing down when unturned, the hand in the
    /// upper half of the object. The one for the hint control comes in from the right, below the banner; the
    /// one for the row of dots points up at it from below.
    /// </summary>
    private (SceneObject hint, SceneObject moves) BuildHands()
    {
        var hint = Make("HandInstruction", Canvas, new(ControlSpacing + 77, ControlsY + 14, 0), new(150, 330), Sprites.Pointer);
        hint.RotationZ = -80;
        hint.ActiveSelf = false;
        var moves = Make("HandInstructionMoves", Canvas, new(0, MovesY - 42, 0), new(150, 330), Sprites.Pointer);
        moves.RotationZ = 180;
        moves.ActiveSelf = false;
        foreach (var hand in new[] { hint, moves }) hand.Animator.Triggered += t => PointerClip(hand, t);
        return (hint, moves);
    }

    /// <summary>The way on after a solved level: anywhere on the screen, whatever the other gates say.</summary>
    private SceneObject BuildWayOn(InputGate gate)
    {
        var wayOn = Make("Continue", Canvas, Vector3.Zero, new(Everywhere, Everywhere));
        wayOn.Gate = gate;
        wayOn.OnClick = _ => C.Levels.GoOn();
        Bind(wayOn, "NextScene");
        var press = SpacedText("Text", wayOn, new(0, ControlsY, 0), new(1000, 90), Texts.PressAnywhere, 42);
        press.TextColor = Color.White.WithAlpha(0.85f);
        wayOn.ActiveSelf = false;
        return wayOn;
    }

    private SceneObject Make(string name, SceneObject parent, Vector3 at, Vector2 size, string? sprite = null, string? text = null, float font = 48)
    {
        var o = _scene.Create(name, parent);
        o.LocalPosition = at;
        o.Size = size;
        if (sprite != null) o.Image = new SceneImage { Sprite = sprite };
        if (text != null)
        {
            o.Text = text;
            o.FontSize = font;
        }
        return o;
    }

    /// <summary>A text with its letters spaced out, as titles, captions and the words of controls are shown.</summary>
    private SceneObject SpacedText(string name, SceneObject parent, Vector3 at, Vector2 size, string text, float font)
    {
        var o = Make(name, parent, at, size, null, text, font);
        o.LetterSpacing = 1;
        return o;
    }

    /// <summary>Names what a press on the control does, for tools that press controls by it.</summary>
    private static SceneObject Bind(SceneObject control, string method, string? arg = null)
    {
        control.BoundTo = method;
        control.BoundArg = arg;
        return control;
    }

    /// <summary>A panel's control by its name.</summary>
    private static SceneObject ActionIn(SceneObject panel, string name) => panel.SelfAndDescendants().First(o => o.Name == name);

    /// <summary>A round control of the game screen with its icon; a press gives the game screen's feedback, then acts.</summary>
    private SceneObject Control(string name, SceneObject parent, Vector3 at, string icon, Action act) =>
        RoundControl(name, parent, at, ControlSize, 0.45f, icon, o => C.Feedback.Pressed(o), act);

    /// <summary>A round control, its icon a share of its size; a press gives <paramref name="feedback"/>, then acts.</summary>
    private SceneObject RoundControl(string name, SceneObject parent, Vector3 at, float size, float iconShare, string icon, Action<SceneObject> feedback, Action act)
    {
        var c = Make(name, parent, at, new(size, size), Sprites.Control);
        Make("Icon", c, Vector3.Zero, new(size * iconShare, size * iconShare), icon);
        c.OnClick = o =>
        {
            feedback(o);
            act();
        };
        return c;
    }

    /// <summary>A text control on a panel.</summary>
    private SceneObject Action(string name, SceneObject parent, Vector3 at, string label, Action act, bool menu = false)
    {
        var a = Make(name, parent, at, new(360, 110), Sprites.Action, label, 40);
        a.LetterSpacing = 1;
        a.OnClick = o =>
        {
            if (menu) C.Feedback.PressedInMenu(o);
            else C.Feedback.Pressed(o);
            act();
        };
        return a;
    }

    /// <summary>A veil over everything that keeps the pointer off what lies below.</summary>
    private SceneObject Veil(string name, SceneObject parent, float alpha)
    {
        var v = Make(name, parent, Vector3.Zero, new(Everywhere, Everywhere), Sprites.Veil);
        v.Image!.Color = new Color(0.01f, 0.01f, 0.04f, alpha);
        v.OnPointerDown = _ => { };
        v.Interactive = false;
        return v;
    }

    /// <summary>
    /// A panel over a veil: child 0 is the plate with the title, the text and the controls, placed
    /// side by side from left to right.
    /// </summary>
    private SceneObject Modal(string name, string title, string body, params (string name, string label, Action act)[] actions)
    {
        var root = Veil(name, Canvas, 0.55f);
        // A panel with nothing to say but its title is a short one.
        bool bodyless = body.Length == 0;
        var plate = Make("Plate", root, new(0, 60, 0), new(920, bodyless ? 440 : 620), Sprites.Panel);
        SpacedText("Title", plate, new(0, bodyless ? 100 : 190, 0), new(820, 100), title, 46);
        Make("Body", plate, new(0, 40, 0), new(780, 160), null, body, 40).TextColor = Color.White.WithAlpha(0.85f);
        float spacing = 400f, x0 = -(actions.Length - 1) * spacing / 2;
        for (int i = 0; i < actions.Length; i++)
            Action(actions[i].name, plate, new(x0 + i * spacing, bodyless ? -100 : -200, 0), actions[i].label, actions[i].act);
        root.ActiveSelf = false;
        return root;
    }

    /// <summary>
    /// The hint panel: its plate's first four children are the two states' parts — waiting: 0 (a title
    /// over the countdown, its child 1) and 2 (watch a transmission); ready: 1 (the free hint is here)
    /// and 3 (take it) — then the close control.
    /// </summary>
    private SceneObject BuildHintPanel()
    {
        var root = Veil("hintadpanel", Canvas, 0.55f);
        var plate = Make("Plate", root, new(0, 60, 0), new(920, 620), Sprites.Panel);
        var waiting = Make("Waiting", plate, new(0, 80, 0), new(840, 420));
        SpacedText("Title", waiting, new(0, 110, 0), new(820, 100), "Need a hint?", 46);
        Make("Countdown", waiting, new(0, 20, 0), new(820, 80), null, "", 42);
        Make("Body", waiting, new(0, -110, 0), new(780, 130), null,
            $"Or watch a {Services.LocalTransmission.LengthSeconds:0}-second transmission\nand have your hint right now.", 38).TextColor = Color.White.WithAlpha(0.85f);
        var ready = SpacedText("Ready", plate, new(0, 190, 0), new(820, 100), "FREE HINT READY!", 48);
        Make("Body", ready, new(0, -160, 0), new(780, 130), null,
            "The space starts again, and two rings\nshow which hole to move and where.", 38).TextColor = Color.White.WithAlpha(0.85f);
        Bind(Action("Watch", plate, new(-200, -200, 0), "Watch", () => C.Hints.Watch()), "watchAdsForHint");
        Bind(Action("Take", plate, new(-200, -200, 0), "Take it", () => C.Hints.Grant(true)), "onRewardedCallback", "true");
        Action("Decline", plate, new(200, -200, 0), "Later", () => flow.Offers.Close(root));
        root.ActiveSelf = false;
        return root;
    }

    // ---- clips ----

    private void BannerClip(string trigger)
    {
        if (trigger == Triggers.InfoIn)
        {
            _bannerSlide?.Stop();
            Info.ActiveSelf = true;
            var at = Layout.Banner;
            float slide = Layout.BannerSlide;
            // On the wide canvas the banner stands in its column: it fades as it slides, so it never crosses the board.
            _bannerSlide = Run(Tween.Over(_scene.Clock, 0.3f, Easing.Out, p =>
            {
                Info.LocalPosition = new(at.X + Tween.Lerp(-slide, 0, p), at.Y, 0);
                Info.Alpha = Layout.Wide ? p : 1;
            }));
        }
        else if (trigger == Triggers.InfoOut && Info.ActiveSelf)
        {
            _bannerSlide?.Stop();
            float from = Info.LocalPosition.X;
            var at = Layout.Banner;
            float slide = Layout.BannerSlide;
            _bannerSlide = Run(Then(Tween.Over(_scene.Clock, 0.3f, Easing.InOut, p =>
            {
                Info.LocalPosition = new(Tween.Lerp(from, at.X + slide, p), at.Y, 0);
                if (Layout.Wide) Info.Alpha = 1 - p;
            }),
                () => Info.ActiveSelf = false));
        }
    }

    private void CanvasClip(string trigger)
    {
        switch (trigger)
        {
            case Triggers.LevelCompleted:
                ShowWayOn();
                break;
            case Triggers.MenuPopup or Triggers.MenuClose:
                MenuClip(trigger);
                break;
        }
    }

    /// <summary>"hand5": the pointing hand taps for a few seconds, then goes.</summary>
    private void PointerClip(SceneObject hand, string trigger)
    {
        if (trigger != Triggers.Hand5) return;
        Run(HideAfter(hand, hand.Animator.History.Count, 5f), holds: false);
    }

    private static IEnumerable<Wait?> HideAfter(SceneObject hand, int historyMark, float seconds)
    {
        yield return Wait.ForSeconds(seconds);
        // A newer "hand5" keeps the hand up for its own time.
        if (hand.Animator.History.Count == historyMark) hand.ActiveSelf = false;
    }

    /// <summary>The level is solved: the control bar sinks and the way on appears.</summary>
    private void ShowWayOn()
    {
        Continue.ActiveSelf = true;
        Continue.Alpha = 0;
        // Level 1's congratulation already says to press anywhere.
        Continue.GetChild(0).ActiveSelf = !Texts.CongratulationFor(C.Levels.Level).Contains("Press Anywhere", StringComparison.Ordinal);
        // A solved screen points at nothing.
        HandInstruction.ActiveSelf = false;
        HandInstructionMoves.ActiveSelf = false;
        _controlsSlide?.Stop();
        float from = Controls.LocalPosition.Y;
        _controlsSlide = Run(Tween.Over(_scene.Clock, 0.45f, Easing.InOut, p =>
        {
            Controls.LocalPosition = new(Layout.Controls.X, Tween.Lerp(from, Layout.ControlsHiddenY, p), 0);
            Continue.Alpha = p;
        }));
    }

    /// <summary>
    /// The interface as a fresh game scene has it (the scene is built again): no panel, menu, banner or
    /// way on; the control bar in its place. The routines that moved them are stopped by then.
    /// </summary>
    public void ResetForReload()
    {
        foreach (var panel in Offers) panel.ActiveSelf = false;
        foreach (var panel in new[] { CompletedPanel, UndoPanel, MenuPanel, EndlessPanel, Info, Continue, AdText, GPGText }) panel.ActiveSelf = false;
        MenuPanel.Alpha = 0;
        Controls.Alpha = 1;
        MenuIcon.Alpha = 1;
        C.Profile.ShowSavedProgressPanel(false);
        Controls.LocalPosition = new(Layout.Controls.X, Layout.Controls.Y, 0);
    }

    /// <summary>Another level is on its way: the way on goes and the control bar comes back.</summary>
    public void ResetWayOn()
    {
        if (!Continue.ActiveSelf && Controls.LocalPosition.Y == Layout.Controls.Y) return;
        Continue.ActiveSelf = false;
        _controlsSlide?.Stop();
        float from = Controls.LocalPosition.Y;
        _controlsSlide = Run(Tween.Over(_scene.Clock, 0.35f, Easing.Out, p => Controls.LocalPosition = new(Layout.Controls.X, Tween.Lerp(from, Layout.Controls.Y, p), 0)));
    }

    /// <summary>An interface clip on the timeline; the player waits for it unless told otherwise.</summary>
    private Routine Run(IEnumerable<Wait?> body, bool holds = true) => _scene.Routines.Start(body.GetEnumerator(), Canvas, holds);

    private static IEnumerable<Wait?> Then(IEnumerable<Wait?> first, Action after)
    {
        foreach (var w in first) yield return w;
        after();
    }
}
