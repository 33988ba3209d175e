using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.services;
using GravityLanes.Game.turn;
using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

/// <summary>
/// The board's second component, beside the board component: its entrance and exit, the shrink
/// behind the menu and back, the board input gate, the worm-hole tunnels once it has settled, and the
/// tutorial's text and looping hand.
/// </summary>
public sealed class Animations : Component, IBoardTransitions
{
    /// <summary>The board's shrink behind the menu: its scale and how far it rises.</summary>
    private static readonly Vector3 BehindMenuScale = new(0.8f, 0.8f, 1), BehindMenuOffset = new(0, 115, 0);
    private static readonly Func<float, float> Curve = Easing.InOut;

    private Vector3 _enterScale;
    private Vector3 _exitScale;
    /// <summary>The scale the board leaves from.</summary>
    private Vector3 _exitFrom;
    private SceneController? _controller;
    /// <summary>The worm-hole tunnels' line object: one child per tunnel.</summary>
    private SceneObject? _tunnels;
    private List<Vector3> _tunnelEnds = new();
    /// <summary>The second-move hand has been shown on this board.</summary>
    private bool _secondHandShown;

    /// <summary>The tunnels' ends, two a tunnel.</summary>
    public IReadOnlyList<Vector3> TunnelEnds => _tunnelEnds;

    /// <summary>The board's resting scale (s, s, 1), set when it is built.</summary>
    public Vector3 RestingScale { get; private set; } = Vector3.One;

    /// <summary>The tutorial's pointing hand on this board.</summary>
    public SceneObject? HandInstruction { get; private set; }

    /// <summary>
    /// What the board builder gives the transitions: the scene's controllers (found by their tag when
    /// none is given), the tutorial hand, the tunnels' line and ends, and the board's resting scale.
    /// </summary>
    public void Prepare(SceneController? controller, SceneObject hand, SceneObject? tunnels, List<Vector3> tunnelEnds, Vector3 restingScale)
    {
        _controller = controller;
        HandInstruction = hand;
        _tunnels = tunnels;
        _tunnelEnds = tunnelEnds;
        RestingScale = restingScale;
    }

    /// <summary>The entrance, exit, shrink and restore phases under way.</summary>
    private Platform.Track Phases => _phases ??= new Platform.Track(Scene.Routines, "board transition", GameObject);
    private Platform.Track? _phases;
    /// <summary>The board waits for its entrance: held from the moment it is built until this component starts.</summary>
    private Hold? _coming;

    /// <summary>An entrance, exit, shrink or restore is under way.</summary>
    public bool InTransition => _phases?.Busy ?? false;

    /// <summary>The tutorial hand loops.</summary>
    public bool HandRunning => _controller?.Hands.Running is { Finished: false } h && _handRoutine == h;
    private Routine? _handRoutine;

    private FrameClock Clock => Scene.Clock;
    private SceneObject Panel => GameObject;
    private BoardView? BoardComponent => GameObject.GetComponent<BoardView>();

    protected override void Attached() => _coming = Scene.Routines.Hold("board coming", GameObject);

    public override void Start()
    {
        _coming?.Release();
        Starting();
    }

    public void Starting()
    {
        float s = RestingScale.X;
        _exitScale = new Vector3(s + 0.8f, s + 0.8f, 1);
        _enterScale = new Vector3(s - 0.7f, s - 0.7f, 1);
        Panel.Alpha = 0;
        _controller ??= Scene.Tags.First(SceneController.ControllerTag)?.GetComponent<SceneController>();
        if (_controller != null && Panel.Parent?.Gate is { } gate) _controller.Gates.UseBoardGate(gate);
        float speed = 4f;
        if (_controller is { Levels.ReplayMode: true })
        {
            _controller.Levels.EndReplayMode();
            speed = 3.2f;
        }
        TransitionIn(speed);
    }

    /// <summary>Opens or closes the board input gate.</summary>
    public void InputEnableL(bool yesorno)
    {
        _controller?.Gates.SetBoard(yesorno);
    }

    private void InterfaceInput(bool yesorno) => _controller?.Gates.SetInterface(yesorno);

    private bool MovesLeft => _controller is not { Moves.Left: 0 };

    private IEnumerable<Wait?> Phase(float speed, Action<float> step) => Phases.Run(Tween.Run(Clock, speed, step));

    // ---- entrance and exit ----

    public void TransitionIn(float speed) => StartCoroutine(TransitionInRoutine(speed));

    private IEnumerator<Wait?> TransitionInRoutine(float speed)
    {
        InputEnableL(false);
        InterfaceInput(false);
        Panel.LocalScale = _enterScale;
        Panel.LocalPosition = Vector3.Zero;
        Panel.Alpha = 0;
        Panel.ActiveSelf = true;
        if (_tunnels != null) _tunnels.Alpha = 0;
        foreach (var w in Phase(speed, t =>
        {
            Panel.LocalScale = Vector3.Lerp(_enterScale, RestingScale, t);
            Panel.Alpha = t;
        })) yield return w;

        DrawTunnels();
        InterfaceInput(true);
        if (MovesLeft) InputEnableL(true);
        if (_controller is { Levels.HintMode: true }) BoardComponent?.Hint();
        if (_tunnels != null && _tunnels.ChildCount > 0)
            foreach (var w in Phase(speed, t => _tunnels.Alpha = t)) yield return w;
        else if (_tunnels != null) _tunnels.Alpha = 1;

        if (GameObject.Container is { Loaded: true } container) Scene.SetActive(container);
        ShowTutorial();
    }

    /// <summary>Shows "WormHoleLine" and stretches each tunnel between its two ends.</summary>
    public void DrawTunnels()
    {
        if (_tunnels == null) return;
        _tunnels.ActiveSelf = true;
        for (int k = 0; k < _tunnels.ChildCount && 2 * k + 1 < _tunnelEnds.Count; k++)
        {
            var a = _tunnelEnds[2 * k];
            var b = _tunnelEnds[2 * k + 1];
            LineSegment.Layout(new[] { new Vector2(a.X, a.Y), new Vector2(b.X, b.Y) }, _tunnels.GetChild(k), 20f, -86f);
        }
    }

    /// <summary>Flies the board off, then unloads its level container.</summary>
    public void TransitionOut(LevelContainer scenetounload, float speed) => StartCoroutine(TransitionOutRoutine(scenetounload, speed));

    private IEnumerator<Wait?> TransitionOutRoutine(LevelContainer scenetounload, float speed)
    {
        InputEnableL(false);
        InterfaceInput(false);
        _exitFrom = Panel.LocalScale;
        _controller?.Feedback.PlaySound(Sounds.Transition);
        foreach (var w in Phase(speed, t =>
        {
            Panel.LocalScale = Vector3.Lerp(_exitFrom, _exitScale, t);
            Panel.Alpha = 1 - t;
        })) yield return w;
        Panel.ActiveSelf = false;
        Scene.Unload(scenetounload, atEndOfFrame: true);
    }

    // ---- behind the menu ----

    public void Minimize() => StartCoroutine(MinimizeRoutine());

    private IEnumerator<Wait?> MinimizeRoutine()
    {
        InputEnableL(false);
        foreach (var w in Phase(6.5f, t =>
        {
            Panel.LocalScale = Vector3.Lerp(RestingScale, BehindMenuScale, t);
            Panel.LocalPosition = Vector3.Lerp(Vector3.Zero, BehindMenuOffset, t);
            Panel.Alpha = Tween.Lerp(1, 0.78f, t);
        })) yield return w;
    }

    public void Maximize() => StartCoroutine(MaximizeRoutine());

    private IEnumerator<Wait?> MaximizeRoutine()
    {
        InputEnableL(false);
        foreach (var w in Phase(6.5f, t =>
        {
            Panel.LocalScale = Vector3.Lerp(BehindMenuScale, RestingScale, t);
            Panel.LocalPosition = Vector3.Lerp(BehindMenuOffset, Vector3.Zero, t);
            Panel.Alpha = Tween.Lerp(0.78f, 1, t);
        })) yield return w;
        if (MovesLeft) InputEnableL(true);
    }

    // ---- tutorial ----

    private int Level => _controller?.Levels.Level ?? 0;

    private void ShowTutorial()
    {
        if (!Tutorial.Levels.TryGetValue(Level, out var step)) return;
        if (step.Text != null && _controller != null)
        {
            _controller.Banner.StopBlinking();
            _controller.Banner.Show(Texts.Spread(step.Text), 0);
        }
        if (step.From != null && step.To != null) StartHandAnim(step.From, step.To);
    }

    /// <summary>
    /// Shows the tutorial hand from one cell to another; "00", "00" is the call after every drop. One hand
    /// at a time: a new call takes down every hand before it, the board's, the one at the row of dots and
    /// the one at the hint control.
    /// </summary>
    public void StartHandAnim(string from, string to)
    {
        if (HandInstruction == null) return;
        StopHands();
        if (from == "00")
        {
            if (!Tutorial.SecondMoves.TryGetValue(Level, out var second) || _secondHandShown) return;
            _secondHandShown = true;
            (from, to) = second;
            if (Level == Tutorial.MoveCountLevel)
            {
                // The row of dots is pointed at first; the second move's hand comes when that hand has gone.
                ShowMoveCount();
                Track(StartCoroutine(AfterMoveCount(from, to)));
                return;
            }
        }
        Track(StartCoroutine(HandAnim(from, to)));
    }

    private void StopHands()
    {
        _controller?.Hands.StopRunning();
        HandInstruction!.ActiveSelf = false;
        _controller?.Hands.AtMoves.SetShown(false);
        // The hand at the hint control (after the third time out of moves) gives way as well.
        _controller?.Hands.AtHint.SetShown(false);
    }

    private void Track(Routine routine)
    {
        _handRoutine = routine;
        _controller?.Hands.Track(routine);
    }

    private IEnumerator<Wait?> AfterMoveCount(string from, string to)
    {
        while (_controller?.Hands.AtMoves is { ActiveSelf: true }) yield return null;
        var hand = HandAnim(from, to);
        while (hand.MoveNext()) yield return hand.Current;
    }

    private void ShowMoveCount()
    {
        if (_controller == null) return;
        _controller.Banner.StopBlinking();
        if (_controller.Hands.AtMoves is { } hand)
        {
            hand.ActiveSelf = true;
            hand.Animator.SetTrigger(Triggers.Hand5);
        }
        _controller.Banner.Show(Texts.Spread(Texts.IndicateMoveCount), 5);
    }

    private static readonly Vector3 Pressed = new(3.646f, 2.803f, -2.055f);
    private static readonly Vector3 Tilted = new(-19.766f, -21.412f, 17.53f);

    /// <summary>
    /// The looping hand: fade in, press, tilt, release, drag to the other cell, press again, fade out.
    /// With less motion each round is shorter: a plain press without the tilt, and every part twice as fast.
    /// </summary>
    public IEnumerator<Wait?> HandAnim(string from, string to)
    {
        var hand = HandInstruction!;
        var image = hand.GetChild(0);
        hand.ActiveSelf = true;
        var start = CellPoint(from);
        var end = CellPoint(to);
        hand.LocalPosition = start;
        while (true)
        {
            bool still = ReducedMotion;
            float pace = still ? ReducedHandPace : 1f;
            foreach (var w in Tween.Run(Clock, 2.5f * pace, t => image.Alpha = t)) yield return w;
            foreach (var w in PressTiltRelease(image, still)) yield return w;
            foreach (var w in Tween.Run(Clock, 1.5f * pace, Curve, p => hand.LocalPosition = Vector3.Lerp(start, end, p))) yield return w;
            foreach (var w in PressTiltRelease(image, still)) yield return w;
            foreach (var w in Tween.Run(Clock, 1f * pace, t => image.Alpha = Tween.Lerp(1, -2, t))) yield return w;
            image.Alpha = 0;
            hand.LocalPosition = start;
        }
    }

    /// <summary>How much faster the hand's round runs with less motion.</summary>
    public const float ReducedHandPace = 2f;

    private bool ReducedMotion => _controller?.Settings.ReducedMotion ?? false;

    private IEnumerable<Wait?> PressTiltRelease(SceneObject image, bool plain)
    {
        if (plain)
        {
            foreach (var w in Turn(image, Vector3.Zero, Pressed, 7f)) yield return w;
            foreach (var w in Turn(image, Pressed, Vector3.Zero, 7f)) yield return w;
            yield break;
        }
        foreach (var w in Turn(image, Vector3.Zero, Pressed, 7f)) yield return w;
        foreach (var w in Turn(image, Pressed, Tilted, 3.5f)) yield return w;
        foreach (var w in Turn(image, Tilted, Vector3.Zero, 3.5f)) yield return w;
    }

    private IEnumerable<Wait?> Turn(SceneObject image, Vector3 from, Vector3 to, float speed)
    {
        foreach (var w in Tween.Run(Clock, speed, t => image.EulerAngles = EulerRotation.Slerp(from, to, Tween.Ease(Curve, t)))) yield return w;
    }

    /// <summary>Where the hand points on a cell: the cell object's place on the board, else (1, 1).</summary>
    private Vector3 CellPoint(string code)
    {
        var board = BoardComponent;
        foreach (var obj in Scene.Tags.Peek(code))
            if (obj.Name.Contains("Button", StringComparison.Ordinal) && obj.IsDescendantOf(Panel))
                return board != null ? board.PanelPosition(obj) : obj.LocalPosition;
        return new Vector3(1, 1, 0);
    }
}
