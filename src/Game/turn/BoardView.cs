using System.Globalization;
using System.Numerics;
using GravityLanes.Game.level;
using GravityLanes.Game.model;
using GravityLanes.Game.rules;
using GravityLanes.Game.services;
using GravityLanes.Game.ui;
using GravityLanes.Platform;

namespace GravityLanes.Game.turn;

/// <summary>
/// The board component on the game panel: selection, the press that drops a magnet, the glides,
/// the completion check, undo and redo, and the running hint. The board's state is a
/// <see cref="BoardState"/>; a placement is one <see cref="Turn.Play"/>, whose steps the scene objects
/// show (their tags and names follow the model for the renderer and the data's triggers, and are never read back).
/// </summary>
public sealed partial class BoardView : Component
{
    private readonly IBoardHost _host;
    private readonly Level _level;
    private BoardState _state;
    private readonly RingLooks _looks;
    private readonly PieceSprites _sprites;

    /// <summary>The board's planets and magnets, numbered as the level lists them (the model's piece numbers).</summary>
    private readonly List<SceneObject> _pieces;
    private readonly Dictionary<SceneObject, int> _pieceIndex = new();
    /// <summary>The cell objects that can hold a piece (plain, worm hole, sphere, antimatter), by cell.</summary>
    private readonly IReadOnlyDictionary<Cell, SceneObject> _cellObjects;
    private readonly Dictionary<SceneObject, Cell> _cellOfObject = new();
    /// <summary>The cell each piece object shows itself on: it follows the model step by step, as the glides start and the jumps happen.</summary>
    private readonly List<Cell> _shownCell = new();

    private readonly SceneObject _ripple;
    private SceneObject? _marker;
    private SceneObject? _pressedCell;
    /// <summary>The ring the placed magnet came out of a worm hole onto this turn: the pieces leaving it leave it lit.</summary>
    private Cell? _magnetRingLit;
    private Vector2 _beamFrom;
    private int _hintStep;
    private bool _magnetGliding;
    private bool _turnUnderWay;

    /// <summary>Placements taken back by undo, newest last, that redo can play again (from, to).</summary>
    private readonly Stack<(Cell from, Cell to)> _redo = new();
    /// <summary>A redo is placing the magnet: the placement does not forget the other undone ones.</summary>
    private bool _redoing;

    /// <summary>The board of a level, shown by the parts the builder made; it starts at the level's start.</summary>
    public BoardView(BoardParts parts, IBoardHost host)
    {
        _host = host;
        _level = parts.Level;
        _state = BoardState.Start(_level);
        _looks = parts.RingLooks;
        _sprites = parts.Sprites;
        _cellObjects = parts.Cells;
        foreach (var (cell, obj) in parts.Cells) _cellOfObject[obj] = cell;
        _pieces = parts.Pieces.ToList();
        for (int p = 0; p < _pieces.Count; p++)
        {
            _pieceIndex[_pieces[p]] = p;
            _shownCell.Add(_state.CellOf(p));
        }
        Button11 = parts.FirstCell;
        _ripple = parts.ClickRipple;
        PlayerClickPull = parts.PullMarker;
        PlayerClickPush = parts.PushMarker;
        HintRing = parts.HintRings;
        RingsRoot = parts.Rings;
        FinishLine = parts.FinishLine;
        CellPanel = parts.Grid;
        WormHoleLine = parts.WormHoleLine;
        PowerLine = parts.PowerLine;
        Indicator = parts.Indicator;
        RingCodes = _level.Rings.Select(c => c.Code).ToList();
        DarkMatterCodes = _level.DarkMatter.Select(c => c.Code).ToList();
    }

    /// <summary>A magnet was dropped (its turn is under way).</summary>
    public event Action? Placed;
    /// <summary>The board's own input should open (true) or shut (false) around a glide.</summary>
    public event Action<bool>? BoardInputWanted;
    /// <summary>A placement has settled and the board is not solved: it costs a move.</summary>
    public event Action? MoveMade;
    /// <summary>A placement was taken back: its move is given back.</summary>
    public event Action? MoveUndone;
    /// <summary>The last placement covered every ring.</summary>
    public event Action? Solved;
    /// <summary>The interface's input should open (true) or shut (false) for the board's turn.</summary>
    public event Action<bool>? InputWanted;
    /// <summary>Undo was pressed with nothing to take back.</summary>
    public event Action? UndoRefused;
    /// <summary>Redo was pressed with nothing to play again.</summary>
    public event Action? RedoRefused;
    /// <summary>The board took up the hint the host had for it (<see cref="IBoardHost.HintRequested"/>).</summary>
    public event Action? HintStarted;
    /// <summary>The board has started (its first frame): the level's last move is not under way.</summary>
    public event Action? BoardStarted;

    /// <summary>The board's state: the level and where every piece stands, of which kind.</summary>
    public BoardState State => _state;
    public Level Level => _level;
    public int Cols => _level.Cols;
    public int Rows => _level.Rows;

    /// <summary>The board's planets and magnets, in the order the level lists them.</summary>
    public IReadOnlyList<SceneObject> Pieces => _pieces;

    public bool MagnetSelected { get; private set; }
    public SceneObject? SelectedMagnet { get; private set; }
    /// <summary>The placements made on this board, undone ones included (the number the next one gets, less one).</summary>
    public int MovesMade { get; private set; }
    /// <summary>The displaced pieces' glides of the turn under way.</summary>
    private Track DisplacedGlides => _displacedGlides ??= new Track(Scene.Routines, "displaced glides", GameObject);
    private Track? _displacedGlides;
    /// <summary>Some displaced piece of the turn is still gliding.</summary>
    public bool PiecesGliding => _displacedGlides?.Busy ?? false;
    public bool OnHintMode { get; private set; }
    /// <summary>Every ring is covered: the board takes no more presses.</summary>
    public bool Finished { get; private set; }
    /// <summary>Maps the elapsed fraction of a glide to its progress; 0 → 0 and 1 → 1.</summary>
    public Func<float, float> GlideCurve { get; } = Easing.InOut;

    public SceneObject? Button11 { get; }
    public Animator ClickAnim => _ripple.Animator;
    public SceneObject PlayerClickPush { get; }
    public SceneObject PlayerClickPull { get; }
    public SceneObject HintRing { get; }
    public SceneObject RingsRoot { get; }
    public SceneObject FinishLine { get; }
    public SceneObject CellPanel { get; }
    public SceneObject? Indicator { get; }
    public SceneObject WormHoleLine { get; }
    public SceneObject PowerLine { get; }
    /// <summary>The beam line the next beam uses.</summary>
    public int NextBeamLine { get; private set; }
    /// <summary>The ring cells' codes in the level's order.</summary>
    public List<string> RingCodes { get; }
    /// <summary>The dark-matter cells' codes, for the checks that watch the board.</summary>
    public List<string> DarkMatterCodes { get; }
    public Color RingLitColour => _looks.Magnet;
    public Color RingDarkColour => _looks.Unlit;

    /// <summary>The object of a cell that can hold a piece, or null (void, dark matter, off the board).</summary>
    public SceneObject? CellObject(Cell cell) => _cellObjects.TryGetValue(cell, out var obj) ? obj : null;


    /// <summary>The board's partner component (entrance, exit, its input gate, the tutorial hand).</summary>

    internal void PlaySound(Sound sound) => _host.PlaySound(sound);
    private void Vibrate() => _host.Vibrate();

    public override void Start() => Starting();

    /// <summary>The board's first frame: on the first board of the run, one press of the first cell warms the pointer path up.</summary>
    public void Starting()
    {
        BoardStarted?.Invoke();
        if (!_host.FirstRun) return;
        if (Button11 != null)
            foreach (var kind in new[] { PointerEventKind.Enter, PointerEventKind.Down, PointerEventKind.Up, PointerEventKind.Click, PointerEventKind.Exit })
                PointerSystem.Send(Button11, kind);
        _host.FirstRun = false;
    }

    // ---- selection ----

    /// <summary>The player pressed a magnet: select it and show the marker of its kind.</summary>
    public void PlayerClick(SceneObject playergo)
    {
        PlaySound(Sounds.Pick);
        Vibrate();
        MagnetSelected = true;
        if (PlayerClickPull != null) PlayerClickPull.ActiveSelf = false;
        if (PlayerClickPush != null) PlayerClickPush.ActiveSelf = false;
        var kind = _pieceIndex.TryGetValue(playergo, out int piece) ? _state.KindOf(piece) : PieceKind.None;
        if (kind.IsMagnet())
        {
            // Pull marker for black holes, push marker for white holes; the X kinds turn it to the diagonals.
            var marker = kind.Pulls() ? PlayerClickPull : PlayerClickPush;
            if (marker != null)
            {
                _marker = marker;
                _marker.RotationZ = kind.Shape() == KindShape.Diagonal ? 45f : 0f;
            }
        }
        if (_marker != null)
        {
            _marker.LocalPosition = playergo.LocalPosition;
            _marker.ActiveSelf = true;
        }
        SelectedMagnet = playergo;
        if (OnHintMode && _hintStep < _level.Hints.Count && HintRing != null && HintRing.ChildCount > 0)
            HintRing.GetChild(0).ActiveSelf = kind != _level.Hints[_hintStep].Kind;
    }

    public void ButtonPointerEnter(SceneObject pressedbttn)
    {
        _pressedCell = pressedbttn;
        Vibrate();
    }

    public void ButtonPointerExit() => _pressedCell = null;

    /// <summary>A drag that began on a magnet ended: drop it on the cell under the pointer, if any.</summary>
    public void PlayerEndDrag()
    {
        if (_pressedCell != null) OnButtonClick(_pressedCell);
    }

    // ---- the press ----

    /// <summary>A press on a cell: a drop when a magnet is selected, the cell is not its own and is empty.</summary>
    public void OnButtonClick(SceneObject pressedButton)
    {
        if (PiecesGliding || !_cellOfObject.TryGetValue(pressedButton, out var cell)) return;
        if (!MagnetSelected || SelectedMagnet == null || !_pieceIndex.TryGetValue(SelectedMagnet, out int magnet)) return;
        if (cell == _shownCell[magnet] || !Turn.CanPlay(_state, magnet, cell)) return;

        PlaySound(Sounds.Drop);
        var pressPos = PanelPosition(pressedButton);
        _ripple.LocalPosition = pressPos;
        ClickAnim.SetTrigger(board.Triggers.ClickAnim);

        var turn = Turn.Play(_state, magnet, cell);
        var obj = SelectedMagnet;
        var from = _shownCell[magnet];
        PlayerMove(obj, magnet, pressPos, from, turn);
        MagnetSelected = false;
        MovesMade++;
        _undo.Push(new UndoEntry(MovesMade, turn, obj.Name));
        Show(magnet, cell);
        if (!_redoing) _redo.Clear();
        _state = turn.After;

        foreach (var step in turn.Steps)
        {
            if (step.Kind != StepKind.Move) continue;
            var last = _shownCell[step.Piece];
            Show(step.Piece, step.To);
            MagnetMove(_pieces[step.Piece], step.Piece, PanelPosition(_cellObjects[step.To]), last, turn);
        }
        EndOfTurn(turn);
    }

    /// <summary>The piece object shows itself on the cell: its tag follows, for the renderer and the data.</summary>
    private void Show(int piece, Cell cell)
    {
        _shownCell[piece] = cell;
        _pieces[piece].Tag = cell.Code;
    }

    private void EndOfTurn(TurnResult turn)
    {
        if (_marker != null) _marker.ActiveSelf = false;
        Placed?.Invoke();
        if (OnHintMode) FollowHint(turn.Before);
        StartCoroutine(AllMovesCompleted(false));
    }

    // ---- hints ----

    /// <summary>The board enters hint mode when the controller asked for it, and shows the first step.</summary>
    public void Hint()
    {
        if (!_host.HintRequested) return;
        OnHintMode = true;
        HintStarted?.Invoke();
        StartCoroutine(PeformHintAction(_hintStep));
    }

    /// <summary>After a placement in hint mode: the next step if the placement followed this one, else hint mode ends.</summary>
    private void FollowHint(BoardState before)
    {
        if (_hintStep >= _level.Hints.Count) { LeaveHintMode(); return; }
        var step = _level.Hints[_hintStep];
        if (!_cellObjects.ContainsKey(step.To)) { LeaveHintMode(); return; }
        if (HintRing != null)
        {
            if (HintRing.ChildCount > 1) HintRing.GetChild(1).ActiveSelf = false;
            HintRing.ActiveSelf = false;
        }
        // The piece that went there, of the kind it had when it was dropped.
        int piece = _shownCell.IndexOf(step.To);
        if (piece < 0 || before.KindOf(piece) != step.Kind) { LeaveHintMode(); return; }
        _hintStep++;
        if (_hintStep < _level.Hints.Count) StartCoroutine(PeformHintAction(_hintStep));
    }

    private void LeaveHintMode()
    {
        OnHintMode = false;
        if (HintRing != null) HintRing.ActiveSelf = false;
    }

    /// <summary>Shows the rings of hint step <paramref name="no"/> once the board is at rest.</summary>
    public IEnumerator<Wait?> PeformHintAction(int no)
    {
        while (!AtRest) yield return null;
        if (no >= _level.Hints.Count) yield break;
        var step = _level.Hints[no];
        int magnet = _state.PieceOn(step.From);
        if (magnet >= 0 && _state.KindOf(magnet).IsMagnet()) StartCoroutine(EnableHintRing(0, _pieces[magnet]));
        if (_cellObjects.TryGetValue(step.To, out var dest) && _state.PieceOn(step.To) < 0) StartCoroutine(EnableHintRing(1, dest));
    }

    /// <summary>Places hint ring 0 (source) or 1 (destination) on an object once the board is at rest; the destination shows the group.</summary>
    public IEnumerator<Wait?> EnableHintRing(int sourceordest, SceneObject magnettransform)
    {
        while (!AtRest) yield return null;
        if (HintRing == null || sourceordest >= HintRing.ChildCount) yield break;
        var ring = HintRing.GetChild(sourceordest);
        ring.LocalPosition = PanelPosition(magnettransform);
        ring.ActiveSelf = true;
        if (sourceordest == 1) HintRing.ActiveSelf = true;
    }

    /// <summary>The cells the shown hint rings stand on ("" for a ring not shown).</summary>
    public (string source, string dest) HintCells()
    {
        if (HintRing is not { ActiveInHierarchy: true } || HintRing.ChildCount < 2) return ("", "");
        string At(SceneObject ring) => ring.ActiveSelf ? CellAt(ring.LocalPosition) : "";
        return (At(HintRing.GetChild(0)), At(HintRing.GetChild(1)));
    }

    /// <summary>The code of the board cell whose centre is nearest a point of the panel.</summary>
    public string CellAt(Vector3 p)
    {
        string best = "";
        float bestD = float.MaxValue;
        for (int r = 1; r <= Rows; r++)
            for (int c = 1; c <= Cols; c++)
            {
                float d = Vector3.DistanceSquared(CellPosition(Codes.Of(r, c)), p);
                if (d < bestD) { bestD = d; best = Codes.Of(r, c); }
            }
        return best;
    }

    // ---- helpers ----

    private bool IsRing(Cell cell) => RingIndex(cell) >= 0;

    private int RingIndex(Cell cell)
    {
        for (int i = 0; i < _level.Rings.Count; i++)
            if (_level.Rings[i] == cell) return i;
        return -1;
    }

    private SceneObject? RingOf(Cell cell)
    {
        int i = RingIndex(cell);
        return i >= 0 && RingsRoot != null && i < RingsRoot.ChildCount ? RingsRoot.GetChild(i) : null;
    }

    /// <summary>The sphere cell's object, or null when the cell is no sphere.</summary>
    private SceneObject? SphereObject(Cell cell) =>
        _level.KindAt(cell) == CellKind.Sphere && _cellObjects.TryGetValue(cell, out var obj) ? obj : null;

    internal static SceneObject? GlowOf(SceneObject piece) =>
        piece.ChildCount > 0 && piece.GetChild(0).ChildCount > 0 ? piece.GetChild(0).GetChild(0) : null;

    /// <summary>An object's position in the game panel's own units.</summary>
    internal Vector3 PanelPosition(SceneObject obj)
    {
        var p = Vector2.Zero;
        for (var o = obj; o != null && o != GameObject; o = o.Parent)
            p = Vector2.Transform(p, o.LocalMatrix);
        return new Vector3(p, 0);
    }

    /// <summary>Where a cell's centre lies on this board, in panel units.</summary>
    public Vector3 CellPosition(string code) => level.CellGeometry.Position(code, Rows, Cols);

    /// <summary>The board at rest: no glide, jump or kind change of the turn is still under way.</summary>
    public bool AtRest => !_magnetGliding && !PiecesGliding && !_turnUnderWay;
}
