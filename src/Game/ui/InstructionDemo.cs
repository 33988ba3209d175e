using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Game.turn;
using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

/// <summary>
/// A small live board on an instruction page: one level line built by the board builder in a scene of
/// its own, with a controller of its own, and played there step by step from the line's solution
/// through the board component (so every move is the rules' own), then built afresh, over and over.
/// The demo's scene moves on only while its page is on screen; the window draws its board into the page.
/// </summary>
public sealed class InstructionDemo : Component
{
    /// <param name="levelLine">A level line (the 15 entries of a levels.txt line); its hint steps are the moves shown.</param>
    /// <param name="table">The levels and chapters the demo's own controller plays.</param>
    /// <param name="reducedMotion">The player's wish for less motion, handed on to the demo's board.</param>
    public InstructionDemo(string levelLine, LevelTable table, Func<bool>? reducedMotion = null)
    {
        _table = table;
        Row = LevelRow.Parse(levelLine);
        _reducedMotion = reducedMotion ?? (() => false);
    }

    /// <summary>
    /// The demo's controller plays a secret level's number: a solved demo board changes no progress,
    /// schedules no reminder and unlocks no achievement, even in the demo's own services.
    /// </summary>
    private const int DemoLevel = LevelTable.LastRegularLevel + 1;

    /// <summary>Pauses of the loop, in seconds: before the first move, between picking and dropping, after a move, after the last.</summary>
    public const float BeforeFirst = 0.7f, Picked = 0.65f, AfterMove = 0.45f, AfterLast = 1.5f;

    private readonly Func<bool> _reducedMotion;
    private readonly LevelTable _table;
    private readonly KeyValueStore _store = KeyValueStore.InMemory();
    private SceneController? _controller;
    private LevelCreator? _creator;
    private int _builds;

    public LevelRow Row { get; }
    /// <summary>The demo's own scene, made the first time its page is shown.</summary>
    public Scene? DemoScene { get; private set; }
    /// <summary>The board component of the board being played.</summary>
    public BoardView? Board { get; private set; }
    /// <summary>The board's root in the demo's scene, centred on its origin.</summary>
    public SceneObject? BoardRoot => Board?.GameObject.Parent;
    /// <summary>The demo's clock, as its board's art needs it.</summary>
    public double Time => DemoScene?.Clock.RealTime ?? 0;
    /// <summary>Moves played on the demo's boards so far.</summary>
    public int MovesPlayed { get; private set; }
    /// <summary>Boards built so far (each loop builds one).</summary>
    public int Builds => _builds;

    public int Rows => Row.Record[0] - '0';
    public int Cols => Row.Record[1] - '0';

    /// <summary>Local units of the page's view per design unit of the demo's scene: the resting board, cells and rings, fitted inside the view.</summary>
    public float Fit
    {
        get
        {
            var view = GameObject.Size;
            float rest = LevelCreator.RestingScales.TryGetValue(Row.Record[..2], out var s) ? s : 1f;
            float w = (Cols * CellGeometry.Pitch + 30) * rest, h = (Rows * CellGeometry.Pitch + 30) * rest;
            return MathF.Min(view.X / w, view.Y / h);
        }
    }

    /// <summary>Only while the page is on screen (components of hidden objects are not updated).</summary>
    public override void Update()
    {
        if (DemoScene == null) Create();
        DemoScene!.Frame(Scene.Clock.DeltaTime);
    }

    private void Create()
    {
        DemoScene = new Scene();
        var controller = DemoScene.Create("GameController");
        controller.Tag = SceneController.ControllerTag;
        var scene = DemoScene;
        _controller = controller.AddComponent(new SceneController(
            () => SceneController.Bare(_table, scene, _store, level => _creator!.CreatingScene(level)), () => LevelCreator.BoardCentre));
        _creator = new LevelCreator(DemoScene, _controller, _table);
        DemoScene.Routines.Start(Loop().GetEnumerator(), controller);
    }

    private void Build()
    {
        var scene = DemoScene!;
        var levels = _controller!.Levels;
        if (levels.Container is { Loaded: true } old) scene.Unload(old);
        _store.SetInt(StoreKeys.ReducedMotion, _reducedMotion() ? 1 : 0);
        var container = scene.CreateContainer($"Demo{_builds++}");
        var root = levels.Show(DemoLevel, () => _creator!.CreatingScene(Row, 0), container);
        root.LocalPosition = Vector3.Zero;
        Board = root.GetChild(0).GetComponent<BoardView>();
    }

    private IEnumerable<Wait?> Loop()
    {
        var steps = LevelFormat.SplitHints(Row.Hints);
        while (true)
        {
            Build();
            var board = Board!;
            var anim = board.GameObject.GetComponent<ui.Animations>()!;
            while (!anim.Started || anim.InTransition) yield return null;
            yield return Wait.ForSeconds(BeforeFirst);
            foreach (var step in steps)
            {
                while (!board.AtRest) yield return null;
                var magnet = board.Pieces.FirstOrDefault(p => p.Tag == step[..2] && PieceKinds.FromName(p.Name).IsMagnet());
                var cell = DemoScene!.Tags.FindAll(step.Substring(2, 2)).FirstOrDefault(o => o.Name.StartsWith("Button", StringComparison.Ordinal));
                if (magnet == null || cell == null) break;
                board.PlayerClick(magnet);
                yield return Wait.ForSeconds(Picked);
                board.OnButtonClick(cell);
                MovesPlayed++;
                yield return null;
                while (!board.AtRest) yield return null;
                yield return Wait.ForSeconds(AfterMove);
            }
            while (board.CompletionPending) yield return null;
            yield return Wait.ForSeconds(AfterLast);
        }
    }
}
