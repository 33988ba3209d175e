using System.Numerics;
using GravityLanes.Game.level;
using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>
/// The component on the object tagged "GameController": what a board built in this scene is given (the
/// level flow, the moves budget, the banner, the gates, the feedback, the settings it reads, the
/// chapter's colours, the pointing hands), and the frame's turn for the panels that wait.
/// </summary>
public sealed class SceneController : Component
{
    public const string ControllerTag = "GameController";

    private readonly Lazy<BoardRooms> _rooms;
    private readonly Func<Vector3> _boardCentre;
    private readonly Func<PanelQueue>? _panels;
    private readonly Action? _backKey;

    /// <param name="rooms">What a board of this scene is given. Asked for once, when first needed: the
    /// component comes first in the scene (its frame's turn is before every other's), before the rooms are built.</param>
    /// <param name="boardCentre">Where a new board's centre stands on the canvas: the interface's arrangement decides.</param>
    /// <param name="panels">The panels that wait their turn (asked every frame), if the scene has any.</param>
    /// <param name="backKey">What the back key does, if the scene takes it.</param>
    public SceneController(Func<BoardRooms> rooms, Func<Vector3> boardCentre, Func<PanelQueue>? panels = null, Action? backKey = null)
    {
        _rooms = new Lazy<BoardRooms>(rooms);
        _boardCentre = boardCentre;
        _panels = panels;
        _backKey = backKey;
    }

    /// <summary>What a board of this scene is given.</summary>
    public BoardRooms Rooms => _rooms.Value;

    public LevelFlow Levels => Rooms.Levels;
    public MovesBudget Moves => Rooms.Moves;
    public Banner Banner => Rooms.Banner;
    public InputControl Gates => Rooms.Gates;
    public PlayerFeedback Feedback => Rooms.Feedback;
    public SettingsController Settings => Rooms.Settings;
    public ChapterColours Colours => Rooms.Colours;
    public PointingHands Hands => Rooms.Hands;

    /// <summary>Where a new board's centre stands on the canvas.</summary>
    public Vector3 BoardCentre => _boardCentre();

    /// <summary>The player waits while a panel is on its way.</summary>
    protected override void Attached()
    {
        if (_panels != null) Scene.Routines.HoldWhile("panel coming", () => _panels().Coming, GameObject);
    }

    public override void Start()
    {
        if (_backKey != null) Scene.BackPressed += _backKey;
    }

    public override void Update() => _panels?.Invoke().OpenNext();

    /// <summary>
    /// The rooms of a scene with no interface (the instruction window's demo): silent, in memory, with
    /// nothing to show the banner, the dots or the hands on.
    /// </summary>
    public static BoardRooms Bare(LevelTable table, Scene scene, KeyValueStore store, Func<int, SceneObject> buildLevel)
    {
        var gates = new InputControl();
        var feedback = new PlayerFeedback(new PlayerFeedback.Outputs(_ => { }, _ => { }, _ => { }), store, null);
        var banner = new Banner(scene, null);
        var hands = new PointingHands(null, null);
        LevelFlow? levels = null;
        var moves = new MovesBudget(null, banner, feedback, gates, hands, null, null, null,
            () => levels!.Level, () => levels!.BoardTransitions != null);
        levels = new LevelFlow(table, scene, store, gates, banner, moves, feedback, buildLevel, new LevelFlow.LevelViews(null, null, null, null, null));
        var settings = new SettingsController(store, () => { }, () => { },
            new SettingsController.SettingViews(null, null, null, null, null, null, null));
        var colours = new ChapterColours(scene, () => levels.Level);
        return new BoardRooms(levels, moves, banner, gates, feedback, settings, colours, hands);
    }
}

/// <summary>The controllers a board is given.</summary>
public sealed record BoardRooms(LevelFlow Levels, MovesBudget Moves, Banner Banner, InputControl Gates, PlayerFeedback Feedback,
    SettingsController Settings, ChapterColours Colours, PointingHands Hands);
