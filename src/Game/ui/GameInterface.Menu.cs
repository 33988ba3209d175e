using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.flow;
using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

public sealed partial class GameInterface
{
    /// <summary>Where a window stands inside the menu: where the board was, above the menu's plate.</summary>
    public static readonly Vector3 WindowAt = new(0, 290, 0);
    public static readonly Vector2 WindowSize = new(1000, 900);
    /// <summary>The menu's plate of controls, over the lower part of the screen.</summary>
    public static readonly Vector3 MenuPlateAt = new(0, -598, 0);
    public const float MenuControlSize = 150f;
    private const float SlotSpacing = 250f;

    /// <summary>The level window, the instruction window and the credit window (each its own panel).</summary>
    public SceneObject LevelWindow { get; private set; } = null!;
    public SceneObject InstructionWindow { get; private set; } = null!;
    public SceneObject CreditWindow { get; private set; } = null!;
    /// <summary>The level window's wheel: the scroll view the player drags.</summary>
    public SceneObject LevelScroll { get; private set; } = null!;
    /// <summary>The level window's play control.</summary>
    public SceneObject LevelPlay { get; private set; } = null!;
    public LevelScroller Scroller { get; private set; } = null!;
    public SceneObject MenuCloseButton { get; private set; } = null!;
    /// <summary>The question before progress is reset.</summary>
    public SceneObject ResetPanel { get; private set; } = null!;
    public SceneObject ButtonParticle { get; private set; } = null!;
    /// <summary>The settings' slots: child k of each shows state k (see the settings controller).</summary>
    public SceneObject MusicSlot { get; private set; } = null!;
    public SceneObject VibrateSlot { get; private set; } = null!;
    public SceneObject ShakeSlot { get; private set; } = null!;
    public SceneObject MotionSlot { get; private set; } = null!;
    public SceneObject ScreenSlot { get; private set; } = null!;
    public SceneObject TransmissionsSlot { get; private set; } = null!;
    /// <summary>The profile's slot: child 0 shown while signed in, child 1 while signed out.</summary>
    public SceneObject ProfileSlot { get; private set; } = null!;

    /// <summary>
    /// The pop-up menu over the board: its child 0 holds the four windows, the plate of controls (the
    /// windows, the settings, the profile, reset) and the close control; above it the reset question
    /// and the press burst.
    /// </summary>
    private SceneObject BuildMenu()
    {
        var root = Veil("MenuPanel", Canvas, 0.3f);
        var menu = Make("Menu", root, Vector3.Zero, new(1080, 1920));

        // The windows stand together, so the wide canvas can move and scale them as one.
        _menuWindows = Make("Windows", menu, Vector3.Zero, new(1080, 1920));
        LevelWindow = Window("LevelWindow", _menuWindows);
        BuildLevelWindow(LevelWindow);
        InstructionWindow = Window("InstructionWindow", _menuWindows);
        BuildInstructionPages(InstructionWindow);
        CreditWindow = Window("CreditWindow", _menuWindows);
        BuildCredits(CreditWindow);
        BuildLinks(CreditWindow);
        MakerWindow = Window("MakerWindow", _menuWindows);
        BuildMakerWindow(MakerWindow);

        var plate = _menuPlate = Make("Plate", menu, MenuPlateAt, new(1040, 704), Sprites.Panel);
        BuildWindowPills(plate);
        BuildSettings(plate);
        // The wheel of levels running on or snapping to a button.
        _scene.Routines.HoldWhile("level wheel", () => Scroller.Moving);

        // Last, so the keyboard starts on it: the control that commits to nothing.
        MenuCloseButton = MenuControl("Close", menu, MenuAt, Sprites.CloseIcon, () => C.Menu.Close());
        MenuCloseButton.Size = new Vector2(140, 140);
        MenuCloseButton.GetChild(0).Size = new Vector2(58, 58);
        Bind(MenuCloseButton, "MenuClose");

        ResetPanel = Modal("ResetPanel", "Reset progress?",
            "Only Space 1 stays open.\nYour settings are kept.",
            ("Reset", "Reset", () => C.Settings.ConfirmReset()), ("Decline", "Keep", () => C.Settings.CancelReset()));
        Bind(ActionIn(ResetPanel, "Reset"), "ResetProgressConfirm");
        Bind(ActionIn(ResetPanel, "Decline"), "ResetProgressCancel");

        ButtonParticle = Make("ButtonParticle", Canvas, Vector3.Zero, new(300, 300), Sprites.Burst);
        // Unseen until a press plays it.
        ButtonParticle.Alpha = 0;
        ButtonParticle.ActiveSelf = false;

        root.ActiveSelf = false;
        return root;
    }

    /// <summary>The plate's top row: a pill for each of the four windows.</summary>
    private void BuildWindowPills(SceneObject plate)
    {
        string[] windows = { "SPACES", "RULES", "CREDITS", "MAKE" };
        for (int i = 0; i < windows.Length; i++)
        {
            int window = i;
            var pill = Action("Window" + i, plate, new(-369 + 246 * i, 262, 0), windows[i], () => C.Menu.OpenWindow(window), menu: true);
            pill.Size = new Vector2(228, 100);
            pill.FontSize = 38;
            Bind(pill, "LevelMenuPopup", Arg(i));
        }
    }

    /// <summary>
    /// The plate's two rows of five: the settings, then the transmissions, the profile, ranking, trophies
    /// and reset.
    /// </summary>
    private void BuildSettings(SceneObject plate)
    {
        float row1 = 80, row2 = -150;
        string[] musicStates = { "All on", "No music", "No sounds", "Silent" };
        var music = MusicSlot = Slot(plate, "MusicSound", 0, row1, SettingsColumns);
        for (int k = 0; k < 4; k++)
        {
            int state = k;
            States(music, Sprites.SoundIcons[k], musicStates[k], () => C.Settings.NextMusicSound(state), "MusicSoundButton", Arg(k), shown: k == 0);
        }
        string[] vibrateStates = { "Still", "Soft", "Medium", "Strong" };
        var vibrate = VibrateSlot = Slot(plate, "Vibrate", 1, row1, SettingsColumns);
        for (int k = 0; k < 4; k++)
        {
            int level = k;
            States(vibrate, Sprites.VibrateIcons[k], vibrateStates[k], () => C.Settings.NextVibration(level), "VibrateButton", Arg(k), shown: k == 2);
        }
        var shake = ShakeSlot = Slot(plate, "Shake", 2, row1, SettingsColumns);
        States(shake, Sprites.ShakeOffIcon, "No shake", () => C.Settings.ToggleScreenShake(), "ScreenShakeButton", null, shown: true);
        States(shake, Sprites.ShakeOnIcon, "Shake", () => C.Settings.ToggleScreenShake(), "ScreenShakeButton", null, shown: false);
        var motion = MotionSlot = Slot(plate, "Motion", 3, row1, SettingsColumns);
        States(motion, Sprites.MotionFullIcon, "Motion", () => C.Settings.ToggleReducedMotion(), "ReducedMotionButton", null, shown: true);
        States(motion, Sprites.MotionReducedIcon, "Reduced", () => C.Settings.ToggleReducedMotion(), "ReducedMotionButton", null, shown: false);
        var screen = ScreenSlot = Slot(plate, "Screen", 4, row1, SettingsColumns);
        States(screen, Sprites.WindowedIcon, "Window", () => C.Settings.ToggleFullscreen(), "FullscreenButton", null, shown: true);
        States(screen, Sprites.FullscreenIcon, "Full", () => C.Settings.ToggleFullscreen(), "FullscreenButton", null, shown: false);

        TransmissionsSlot = Slot(plate, "Transmissions", 0, row2, SettingsColumns);
        States(TransmissionsSlot, Sprites.OnAirIcon, "On air", () => C.Settings.ToggleTransmissions(), "TransmissionsButton", null, shown: true);
        States(TransmissionsSlot, Sprites.OffAirIcon, "Off air", () => C.Settings.ToggleTransmissions(), "TransmissionsButton", null, shown: false);
        var gpg = ProfileSlot = Slot(plate, "GPG", 1, row2, SettingsColumns);
        States(gpg, Sprites.ProfileInIcon, "Signed in", () => C.Profile.SignInOrOut(false), "GPGButton", "false", shown: false);
        States(gpg, Sprites.ProfileOutIcon, "Sign in", () => C.Profile.SignInOrOut(true), "GPGButton", "true", shown: true);
        States(Slot(plate, "LeaderboardSlot", 2, row2, SettingsColumns), Sprites.LeaderboardIcon, "Ranking", () => C.Profile.ShowLeaderboard(), "Leaderboard", null, shown: true);
        States(Slot(plate, "AchievementsSlot", 3, row2, SettingsColumns), Sprites.AchievementsIcon, "Trophies", () => C.Profile.ShowAchievements(), "Achievements", null, shown: true);
        States(Slot(plate, "ResetSlot", 4, row2, SettingsColumns), Sprites.ResetIcon, "Reset", () => C.Settings.AskReset(), "ResetProgress", null, shown: true);
    }

    /// <summary>A window inside the menu: a panel standing where the board was, hidden until opened.</summary>
    private SceneObject Window(string name, SceneObject holder)
    {
        var w = Make(name, holder, WindowAt, WindowSize, Sprites.Panel);
        w.Alpha = 0;
        w.ActiveSelf = false;
        return w;
    }

    private static string Arg(int k) => k.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Settings in the plate's first row.</summary>
    private const int SettingsColumns = 5;

    /// <summary>
    /// A setting's place on the plate: column <paramref name="column"/> of four (or five, closer together);
    /// its states are its children, and its width is the room their words have.
    /// </summary>
    private SceneObject Slot(SceneObject plate, string name, int column, float y, int columns = 4)
    {
        float spacing = columns == 4 ? SlotSpacing : 190f;
        return Make(name, plate, new((column - (columns - 1) / 2f) * spacing, y, 0), new(spacing - 8, MenuControlSize));
    }

    /// <summary>One state of a setting: its control with the state's icon, and the state's word under it.</summary>
    private void States(SceneObject slot, string icon, string state, Action act, string method, string? arg, bool shown)
    {
        var c = MenuControl("State" + slot.ChildCount, slot, Vector3.Zero, icon, act);
        Bind(c, method, arg);
        var word = Make("State", c, new(0, -106, 0), new(slot.Size.X, 48), null, state, StateFontSize);
        word.TextColor = Color.White.WithAlpha(0.9f);
        word.LetterSpacing = 1;
        word.FitText = WidestStateWord;
        c.ActiveSelf = shown;
    }

    /// <summary>The size of the words under the menu's controls: the smallest that stays legible on the smallest window.</summary>
    public const float StateFontSize = 36f;

    /// <summary>
    /// The widest of those words: every word is drawn at the size this one fits its column at, so none is
    /// smaller than its neighbours and neighbours keep room between them on large windows too.
    /// </summary>
    public const string WidestStateWord = "No sounds";

    /// <summary>A round control of the menu: the menu's feedback (no tap sound), then it acts.</summary>
    private SceneObject MenuControl(string name, SceneObject parent, Vector3 at, string icon, Action act) =>
        RoundControl(name, parent, at, MenuControlSize, 0.5f, icon, o => C.Feedback.PressedInMenu(o), act);

    /// <summary>
    /// The level window: the wheel of unlocked levels on the left (a slot marks the centre, the numbers
    /// run through it), the chosen space and the play control on the right.
    /// </summary>
    private void BuildLevelWindow(SceneObject window)
    {
        SpacedText("Title", window, new(0, 392, 0), new(900, 80), "CHOOSE A SPACE", 44);
        LevelScroll = Make("LevelScroll", window, new(-210, -50, 0), new(420, 760));
        var view = LevelScroll.AddComponent(new ScrollView());
        view.Attach();
        Make("Slot", LevelScroll, Vector3.Zero, new(400, 190), Sprites.WheelSlot);
        var center = Make("Center", LevelScroll, Vector3.Zero, new(1, 1));
        // The content's anchored y is its place in the viewport, 300 units below the centre: at 0 the
        // first button (at 300) stands on the centre marker.
        var viewport = Make("Viewport", LevelScroll, new(0, -LevelScroller.Spacing, 0), new(420, 760));
        var content = Make("Content", viewport, Vector3.Zero, new(420, 760));
        view.Content = content;

        var template = _scene.CreateTemplate("Level");
        template.Size = new Vector2(400, 200);
        template.FontSize = 104;
        template.Text = "";

        SpacedText("Caption", window, new(250, 100, 0), new(420, 60), "SPACE", 40).TextColor = Color.White.WithAlpha(0.7f);
        var levelText = SpacedText("LevelText", window, new(250, 0, 0), new(420, 130), "", 104);
        LevelPlay = Action("Play", window, new(250, -170, 0), "PLAY", () => Scroller.PlayLevel(), menu: true);
        LevelPlay.Size = new Vector2(300, 110);
        Bind(LevelPlay, nameof(LevelScroller.PlayLevel));
        BuildSpaceControls(window);

        // The scroller runs every frame, shown or not, so a new pool has settled before the window opens.
        var host = Make("LevelScroller", Canvas, Vector3.Zero, new(1, 1));
        Scroller = host.AddComponent(new LevelScroller(content, center, template, levelText));
    }

    /// <summary>The credit window: what the game is made of and under which licences.</summary>
    private static void BuildCredits(SceneObject window)
    {
        var scene = window.Scene;
        SceneObject Line(string name, float y, float height, string text, float font, float alpha, int letterSpacing = 0)
        {
            var o = scene.Create(name, window);
            o.LocalPosition = new(0, y, 0);
            o.Size = new Vector2(880, height);
            o.Text = text;
            o.FontSize = font;
            o.TextColor = Color.White.WithAlpha(alpha);
            o.LetterSpacing = letterSpacing;
            return o;
        }
        Line("Title", 385, 80, "CREDITS", 44, 1f, letterSpacing: 1);
        Line("Game", 305, 90, "Gravity Lanes", 60, 1f, letterSpacing: 1);
        Line("About", 222, 90, "Black holes, white holes\nand a puzzle in every space", 34, 0.8f);
        Line("Fonts", 100, 140, "Quicksand (SIL Open Font License)\nand DejaVu Sans (Bitstream Vera\nlicence; its changes public domain)", 34, 0.92f);
        Line("Sound", -20, 90, "Music and sounds made by\nthe game itself as it plays", 34, 0.92f);
        Line("Made", -118, 90, "Made with .NET and Raylib-cs;\nevery picture is drawn in code", 34, 0.92f);
        Line("Licences", -190, 44, "The licence texts come with the fonts.", 32, 0.6f);
    }

    /// <summary>"MenuPopup" and "MenuClose": the menu scales in and fades out.</summary>
    private void MenuClip(string trigger)
    {
        _menuClip?.Stop();
        if (trigger == Triggers.MenuPopup)
        {
            MenuPanel.ActiveSelf = true;
            float bar = Controls.Alpha, lines = MenuIcon.Alpha;
            _menuClip = Run(Then(Tween.Run(_scene.Clock, 6.5f, Easing.Out, p =>
            {
                MenuPanel.Alpha = p;
                MenuPanel.GetChild(0).LocalScale = new Vector3(Tween.Lerp(0.9f, 1f, p), Tween.Lerp(0.9f, 1f, p), 1);
                // The control bar fades under the menu's plate rather than showing through it, and the
                // menu's three lines under the close control's cross.
                Controls.Alpha = Tween.Lerp(bar, 0, p);
                MenuIcon.Alpha = Tween.Lerp(lines, 0, p);
            }), () => MenuPanel.GetChild(0).LocalScale = Vector3.One));
            return;
        }
        float from = MenuPanel.Alpha, barFrom = Controls.Alpha, linesFrom = MenuIcon.Alpha;
        _menuClip = Run(Then(Tween.Run(_scene.Clock, 6.5f, p =>
        {
            MenuPanel.Alpha = Tween.Lerp(from, 0, p);
            Controls.Alpha = Tween.Lerp(barFrom, 1, p);
            MenuIcon.Alpha = Tween.Lerp(linesFrom, 1, p);
        }), () => MenuPanel.ActiveSelf = false));
    }

    /// <summary>Drags the level scroller by this many design units (positive moves the content up); false when it is not on screen.</summary>
    public bool ScrollBy(float units)
    {
        if (!LevelScroll.ActiveInHierarchy) return false;
        var pointer = _scene.Pointer;
        var from = LevelScroll.WorldMatrix.Translation;
        var to = from + new Vector2(0, units);
        pointer.Down(from);
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(units) / 40f));
        for (int i = 1; i <= steps; i++) pointer.Move(Vector2.Lerp(from, to, i / (float)steps));
        pointer.Up(to);
        return true;
    }

    /// <summary>Turns the mouse wheel over the level scroller by this many notches; false when it is not on screen.</summary>
    public bool WheelBy(float notches)
    {
        if (!LevelScroll.ActiveInHierarchy) return false;
        if (LevelScroll.EffectiveGate is not { Open: false } && !ProfileScreenShown && !ResetPanel.ActiveSelf)
            LevelScroll.GetComponent<ScrollView>()?.Wheel(notches);
        return true;
    }

    // ---- the wide canvas ----

    /// <summary>On the wide canvas the open window stands on the left and the plate of controls on the right, both a little smaller.</summary>
    public const float WideWindowScale = 0.9f, WidePlateScale = 0.86f;
    public static readonly Vector3 WideWindowAt = new(-475, 0, 0), WidePlateAt = new(490, -150, 0);

    private SceneObject _menuWindows = null!, _menuPlate = null!;

    /// <summary>The menu control's icon: the three lines, gone while the close control's cross stands over them.</summary>
    private SceneObject MenuIcon => MenuButton.GetChild(0);

    partial void ArrangeMore(Arrangement old, Arrangement layout)
    {
        bool wide = layout.Wide;
        float ws = wide ? WideWindowScale : 1, ps = wide ? WidePlateScale : 1;
        _menuWindows.LocalScale = new Vector3(ws, ws, 1);
        _menuWindows.LocalPosition = wide ? WideWindowAt - WindowAt * ws : Vector3.Zero;
        _menuPlate.LocalScale = new Vector3(ps, ps, 1);
        _menuPlate.LocalPosition = wide ? WidePlateAt : MenuPlateAt;
        MenuCloseButton.LocalPosition = layout.Menu;
        ArrangeSpaceBar(layout);
        ArrangeOverlays(layout);
        ArrangeTitle(layout);
        _controllers?.Feedback.KeepBurstOnItsControl();
        // A transmission under way stands in the new arrangement at once, not from its next frame.
        _film.Arrange();
    }
}
