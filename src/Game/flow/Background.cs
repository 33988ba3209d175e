using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Game.services;
using GravityLanes.Game.turn;
using GravityLanes.Game.ui;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>
/// The scene controller on the object tagged "GameController", alive for the whole run: start-up,
/// a fresh level container per level, going on, replaying and finishing levels, the moves budget,
/// the info banner and the interface input gate, the menu front end, hints and the back key.
/// </summary>
public sealed partial class Background : Component
{
    public const string ControllerTag = "GameController";
    /// <summary>The last regular level; the two after it are the secret levels.</summary>
    public const int eli = LevelRange.LastRegular;

    // ---- the world's services (set by the game world) ----
    public KeyValueStore store = KeyValueStore.InMemory();
    public LocalClock clock = new();
    public AudioManager? audiomanager;
    public Vibration vibration = new();
    /// <summary>The game-services front end (set by the game world).</summary>
    public PlayGames playgames = null!;
    public MobileNotify mobilenotify = new();
    public LevelCreator? levelcreator;
    /// <summary>The interface's scene objects: controls, banner, panels.</summary>
    public GameInterface? ui;

    // ---- scene content of the interface ----
    public SceneObject? CompletedPanel;
    public SceneObject? RateUsPanel;
    public SceneObject? GPGLoginPanel;
    public SceneObject? LevelNumber;
    public SceneObject? UndoPanel;
    public SceneObject? hintadpanel;
    public SceneObject? TitleCard;
    public Animator? CanvasAnim;

    // ---- run state ----
    public bool OnHintMode;
    public bool OnReplayMode;
    public int currentscene = 1;
    public bool FirstRun = true;
    public bool transitscene = true;
    public bool leftApp;
    /// <summary>Level containers made in this run, so every container name is new.</summary>
    public int replaycount;

    /// <summary>The interface input gate: the controls' canvas.</summary>
    public InputGate CanvasInput { get; } = new("interface");
    /// <summary>The board input gate of the newest board (each board root has its own; the newest one's start takes it).</summary>
    public InputGate CanvasInputL { get; set; } = new("board");
    /// <summary>The running tutorial-hand routine, shared by every board so a new hand stops the one before.</summary>
    public Routine? handanim;

    /// <summary>The board component of the newest board built.</summary>
    public ButtonActions? board;
    /// <summary>The level container of the board on screen (the newest one).</summary>
    public LevelContainer? activecontainer;

    /// <summary>Where a new board's centre stands on the canvas: the interface's arrangement decides.</summary>
    public System.Numerics.Vector3 BoardCentre = Game.board.LevelCreator.BoardCentre;

    /// <summary>The game asked to quit (the back key twice).</summary>
    public bool QuitRequested { get; private set; }

    // ---- chapter colours ----
    public Color TopColor { get; private set; } = new(0.03f, 0.02f, 0.35f);
    public Color BottomColor { get; private set; } = new(0.05f, 0.55f, 0.52f);
    public Color MenuMagnetsColor { get; private set; } = new(0, 1, 0.94f);
    public Color MenuColor { get; private set; } = new(0, 1, 0.94f);
    public float MenuAlpha { get; private set; } = 1f;
    /// <summary>The white veil over the sky while the menu is open (0 to 0.15).</summary>
    public float White { get; set; }

    /// <summary>The player asked for less motion (a desktop setting): long animations are shortened and a solved board stays still.</summary>
    public bool ReducedMotion => store.GetInt(StoreKeys.ReducedMotion, 0) == 1;

    /// <summary>The stored vibration intensity, read for every vibration.</summary>
    public int VibrateLevel => store.GetInt(StoreKeys.Vibrate, Vibration.DefaultIntensity);

    public void PlaySound(int index) => audiomanager?.PlaySound(index);
    public void Vibrate() => vibration.Vibrate(VibrateLevel);
    public void VibrateNope() => vibration.VibrateNope(VibrateLevel);

    /// <summary>
    /// Start-up, once per run: the level to open (a secret level just opened from its reminder, the
    /// requested one, else the stored highest unlocked level), its board, the title card, the label,
    /// the sound settings, and the first start's bookkeeping.
    /// </summary>
    public void StartUp(int? requestedLevel = null)
    {
        _started = true;
        ResetPresentation();
        InputEnable(true);
        currentscene = mobilenotify.secretlevel != 0 ? mobilenotify.secretlevel : requestedLevel ?? StoredLevelToOpen();
        BuildLevel(currentscene);
        if (store.GetInt(StoreKeys.RateUs, 0) != 0) TitleAnim(true);
        else StoryAnim(true);
        SetLevelLabel();
        MusicSoundOperation();
        VibrateOperation();
        ReducedMotionOperation();
        ScreenShakeOperation();
        FullscreenOperation();
        TransmissionsOperation();
        if (store.GetInt(StoreKeys.GpgIsLoggedIn, 0) == 1) playgames.SignIn(SignInFrom.Start);
        FirstStartOrFreeHint();
        LevelEnable(StoredLevelToOpen());
        vibration.Init();
    }

    /// <summary>No veil over the sky; the title group and its cover wholly opaque.</summary>
    private void ResetPresentation()
    {
        White = 0;
        if (TitleGroup != null) TitleGroup.Alpha = 1;
        if (BlackPanelCover != null) BlackPanelCover.Alpha = 1;
    }

    /// <summary>The stored level, kept within the regular levels the table holds.</summary>
    public int StoredLevelToOpen() => LevelWithContent(store.GetInt(StoreKeys.LevelOpened, 1));

    /// <summary>
    /// A level kept within the regular levels; if the table has no content for it, the nearest one below
    /// with content (progress never jumps ahead), else the first level with content.
    /// </summary>
    public static int LevelWithContent(int level) => LevelRange.WithContent(level);

    private void FirstStartOrFreeHint()
    {
        if (store.GetInt(StoreKeys.RateUs, 0) == 0)
        {
            store.SetInt(StoreKeys.RateUs, 1);
            StoreHintTimerNow();
            ScheduleFreeHintNotification();
        }
        else if (currentscene > 5 && FreeHintDue())
        {
            OfferHintPanel();
        }
    }

    /// <summary>Stretches one rectangle between two points.</summary>
    public void DrawLine(Vector2[] points, SceneObject line, float height, float offsetwidth) =>
        LineSegment.Layout(points, line, height, offsetwidth);

    /// <summary>The board's transition component of the board on screen.</summary>
    internal Animations? BoardAnimations => board?.GameObject.GetComponent<Animations>();
}
