using System.Globalization;
using System.Numerics;
using GravityLanes.Game.flow;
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
public sealed partial class ButtonActions : Component
{
    public bool isPlayerSelected;
    public SceneObject? player;
    public int col;
    public int rowsize;
    public SceneObject? Button11;
    public Animator? ClickAnim;
    /// <summary>The object whose animator is <see cref="ClickAnim"/>: the ripple moves to the pressed cell.</summary>
    internal SceneObject? ClickOwner;
    public SceneObject? PlayerClickPush;
    public SceneObject? PlayerClickPull;
    public SceneObject? PlayerClickAnim;
    public int moves;
    public bool magnetmoving;
    public bool forhint;
    public int blacksmovingcount;
    public bool blacksmoving;
    /// <summary>Maps the elapsed fraction of a glide to its progress; 0 → 0 and 1 → 1.</summary>
    public Func<float, float> animcurve = Easing.InOut;
    public Background? backgroundclass;
    private int hintNo;
    public SceneObject? HintRing;
    public bool OnHintMode;
    public List<string> finishMoves = new();
    public bool Finished;
    public Color whitecolor = Color.White;
    public Color bluecolor = new(0, 1, 0.94f);
    public Color offcolor = new(0, 1, 0.94f, 0.3f);
    public Vector2 ringglowing = new(155, 155);
    public Vector2 ringglowingwhite = new(160, 160);
    public Vector2 ringnotglowing = new(200, 200);
    /// <summary>The ring the placed magnet came out of a worm hole onto this turn: the pieces leaving it leave it lit.</summary>
    private Cell? _magnetRingLit;
    public SceneObject? rings;
    private SceneObject? pressedBttn;
    public SceneObject? line;
    public SceneObject? buttonPanel;
    public SceneObject? indicator;
    public List<string> woP = new();
    public List<string> swP = new();
    public List<string> boP = new();
    public SceneObject? wormholeline;
    public SceneObject? powerline;
    private Vector2 playerpowpos;
    public int childpowerline;
    public string diagSprite = board.Sprites.DiagSymbol;
    public string powerSprite = board.Sprites.PowerSymbol;
    public string attractSprite = board.Sprites.AttractBody;
    public string repelSprite = board.Sprites.RepelBody;

    /// <summary>The board's planets and magnets, numbered as the level lists them (the model's piece numbers).</summary>
    internal readonly List<SceneObject> pieces = new();
    /// <summary>The board's planets and magnets, in the order they were built.</summary>
    public IReadOnlyList<SceneObject> Pieces => pieces;
    private readonly Dictionary<SceneObject, int> pieceIndex = new();
    /// <summary>The cell objects that can hold a piece (plain, worm hole, sphere, antimatter), by cell.</summary>
    private readonly Dictionary<Cell, SceneObject> _cellObjects = new();
    private readonly Dictionary<SceneObject, Cell> _cellOfObject = new();
    /// <summary>The cell each piece object shows itself on: it follows the model step by step, as the glides start and the jumps happen.</summary>
    private readonly List<Cell> _shownCell = new();

    private Level _level = null!;
    private BoardState _state = null!;

    /// <summary>The board's state: the level and where every piece stands, of which kind.</summary>
    public BoardState State => _state;
    public Level Level => _level;

    /// <summary>Placements taken back by undo, newest last, that redo can play again (from, to).</summary>
    private readonly Stack<(Cell from, Cell to)> redoSteps = new();
    /// <summary>A redo is placing the magnet: the placement does not forget the other undone ones.</summary>
    private bool _redoing;

    internal Animations? animations => GameObject.GetComponent<Animations>();

    /// <summary>The level this board plays, before its cells and pieces are added; the board starts at its start.</summary>
    internal void Load(Level level)
    {
        _level = level;
        _state = BoardState.Start(level);
    }

    /// <summary>A cell object that takes a piece, on its cell.</summary>
    internal void AddCell(SceneObject cell, Cell at)
    {
        _cellObjects[at] = cell;
        _cellOfObject[cell] = at;
    }

    /// <summary>The next piece of the level's list, built where the model has it.</summary>
    internal void AddPiece(SceneObject piece)
    {
        pieceIndex[piece] = pieces.Count;
        _shownCell.Add(_state.CellOf(pieces.Count));
        pieces.Add(piece);
    }

    internal void PlaySound(int index) => backgroundclass?.PlaySound(index);
    private void Vibrate() => backgroundclass?.Vibrate();

    public override void Start() => Starting();

    /// <summary>Finds the scene controller and, on the first board of the run, warms up the lane queries.</summary>
    public void Starting()
    {
        backgroundclass ??= Scene.Tags.First(Background.ControllerTag)?.GetComponent<Background>();
        if (backgroundclass == null) return;
        backgroundclass.LastMove = false;
        if (!backgroundclass.FirstRun) return;
        if (Button11 != null)
            foreach (var kind in new[] { PointerEventKind.Enter, PointerEventKind.Down, PointerEventKind.Up, PointerEventKind.Click, PointerEventKind.Exit })
                PointerSystem.Send(Button11, kind);
        backgroundclass.FirstRun = false;
    }

    // ---- selection ----

    /// <summary>The player pressed a magnet: select it and show the marker of its kind.</summary>
    public void PlayerClick(SceneObject playergo)
    {
        PlaySound(Sounds.Pick);
        Vibrate();
        isPlayerSelected = true;
        if (PlayerClickPull != null) PlayerClickPull.ActiveSelf = false;
        if (PlayerClickPush != null) PlayerClickPush.ActiveSelf = false;
        var kind = pieceIndex.TryGetValue(playergo, out int piece) ? _state.KindOf(piece) : PieceKind.None;
        if (kind.IsMagnet())
        {
            // Pull marker for black holes, push marker for white holes; the X kinds turn it to the diagonals.
            var marker = kind.Pulls() ? PlayerClickPull : PlayerClickPush;
            if (marker != null)
            {
                PlayerClickAnim = marker;
                PlayerClickAnim.RotationZ = kind.Shape() == KindShape.Diagonal ? 45f : 0f;
            }
        }
        if (PlayerClickAnim != null)
        {
            PlayerClickAnim.LocalPosition = playergo.LocalPosition;
            PlayerClickAnim.ActiveSelf = true;
        }
        player = playergo;
        if (OnHintMode && hintNo < _level.Hints.Count && HintRing != null && HintRing.ChildCount > 0)
            HintRing.GetChild(0).ActiveSelf = kind != _level.Hints[hintNo].Kind;
    }

    public void ButtonPointerEnter(SceneObject pressedbttn)
    {
        pressedBttn = pressedbttn;
        Vibrate();
    }

    public void ButtonPointerExit() => pressedBttn = null;

    /// <summary>A drag that began on a magnet ended: drop it on the cell under the pointer, if any.</summary>
    public void PlayerEndDrag()
    {
        if (pressedBttn != null) OnButtonClick(pressedBttn);
    }

    // ---- the press ----

    /// <summary>A press on a cell: a drop when a magnet is selected, the cell is not its own and is empty.</summary>
    public void OnButtonClick(SceneObject pressedButton)
    {
        if (blacksmoving || !_cellOfObject.TryGetValue(pressedButton, out var cell)) return;
        if (!isPlayerSelected || player == null || !pieceIndex.TryGetValue(player, out int magnet)) return;
        if (cell == _shownCell[magnet] || !Turn.CanPlay(_state, magnet, cell)) return;

        PlaySound(Sounds.Drop);
        var pressPos = PanelPosition(pressedButton);
        if (ClickAnim != null && ClickOwner != null) ClickOwner.LocalPosition = pressPos;
        ClickAnim?.SetTrigger(board.Triggers.ClickAnim);

        var turn = Turn.Play(_state, magnet, cell);
        var obj = player;
        var from = _shownCell[magnet];
        PlayerMove(obj, magnet, pressPos, from, turn);
        isPlayerSelected = false;
        moves++;
        _undo.Push(new UndoEntry(moves, turn, obj.Name));
        Show(magnet, cell);
        if (!_redoing) redoSteps.Clear();
        _state = turn.After;

        foreach (var step in turn.Steps)
        {
            if (step.Kind != StepKind.Move) continue;
            var last = _shownCell[step.Piece];
            Show(step.Piece, step.To);
            MagnetMove(pieces[step.Piece], step.Piece, PanelPosition(_cellObjects[step.To]), last, turn);
        }
        EndOfTurn(turn);
    }

    /// <summary>The piece object shows itself on the cell: its tag follows, for the renderer and the data.</summary>
    private void Show(int piece, Cell cell)
    {
        _shownCell[piece] = cell;
        pieces[piece].Tag = cell.Code;
    }

    private void EndOfTurn(TurnResult turn)
    {
        if (PlayerClickAnim != null) PlayerClickAnim.ActiveSelf = false;
        animations?.StartHandAnim("00", "00");
        if (OnHintMode) FollowHint(turn.Before);
        StartCoroutine(AllMovesCompleted(false));
    }

    // ---- hints ----

    /// <summary>The board enters hint mode when the controller asked for it, and shows the first step.</summary>
    public void Hint()
    {
        if (backgroundclass is not { OnHintMode: true }) return;
        OnHintMode = true;
        backgroundclass.OnHintMode = false;
        StartCoroutine(PeformHintAction(hintNo));
    }

    /// <summary>After a placement in hint mode: the next step if the placement followed this one, else hint mode ends.</summary>
    private void FollowHint(BoardState before)
    {
        if (hintNo >= _level.Hints.Count) { LeaveHintMode(); return; }
        var step = _level.Hints[hintNo];
        if (!_cellObjects.ContainsKey(step.To)) { LeaveHintMode(); return; }
        if (HintRing != null)
        {
            if (HintRing.ChildCount > 1) HintRing.GetChild(1).ActiveSelf = false;
            HintRing.ActiveSelf = false;
        }
        // The piece that went there, of the kind it had when it was dropped.
        int piece = _shownCell.IndexOf(step.To);
        if (piece < 0 || before.KindOf(piece) != step.Kind) { LeaveHintMode(); return; }
        hintNo++;
        if (hintNo < _level.Hints.Count) StartCoroutine(PeformHintAction(hintNo));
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
        if (magnet >= 0 && _state.KindOf(magnet).IsMagnet()) StartCoroutine(EnableHintRing(0, pieces[magnet]));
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
        for (int r = 1; r <= rowsize; r++)
            for (int c = 1; c <= col; c++)
            {
                float d = Vector3.DistanceSquared(CellPosition(Codes.Of(r, c)), p);
                if (d < bestD) { bestD = d; best = Codes.Of(r, c); }
            }
        return best;
    }

    // ---- Dyson-sphere kinds ----

    /// <summary>Re-skins a magnet as the kind of <paramref name="switchObject"/> and returns its new name (the caller renames).</summary>
    public string GetSwitchObject(string? switchObject, SceneObject moveobject) =>
        switchObject == null ? "" : GetSwitchObject(PieceKinds.FromSuffix(switchObject), moveobject);

    /// <summary>Re-skins a magnet as the given kind and returns the numberless name of the kind (the caller renames).</summary>
    public string GetSwitchObject(PieceKind kind, SceneObject moveobject)
    {
        if (kind == PieceKind.None) return "";
        var body = moveobject.ChildCount > 0 ? moveobject.GetChild(0) : null;
        if (body?.Image != null)
        {
            body.Image.Sprite = kind.Pulls() ? attractSprite : repelSprite;
            body.Image.Color = board.BoardContent.BodyColour(kind);
        }
        var overlay = body != null && body.ChildCount > 1 ? body.GetChild(1) : null;
        if (overlay != null)
        {
            var shape = kind.Shape();
            overlay.ActiveSelf = shape != KindShape.Straight;
            if (overlay.ActiveSelf)
            {
                overlay.Image ??= new SceneImage();
                overlay.Image.Sprite = shape == KindShape.Diagonal ? diagSprite : powerSprite;
                overlay.Image.Color = board.BoardContent.OverlayColour(kind);
                float size = board.BoardContent.OverlaySize(shape);
                overlay.Size = new Vector2(size, size);
            }
        }
        return kind.Info().SwitchedName;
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
        return i >= 0 && rings != null && i < rings.ChildCount ? rings.GetChild(i) : null;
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
    public Vector3 CellPosition(string code) => level.CellGeometry.Position(code, rowsize, col);

    /// <summary>The board at rest: no glide, jump or kind change of the turn is still under way.</summary>
    public bool AtRest => !magnetmoving && !blacksmoving && !forhint;
}
