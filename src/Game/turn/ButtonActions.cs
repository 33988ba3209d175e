using System.Globalization;
using System.Numerics;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Game.services;
using GravityLanes.Game.ui;
using GravityLanes.Platform;

namespace GravityLanes.Game.turn;

/// <summary>
/// The board component on the game panel: selection, the press that drops a magnet, the glides,
/// the completion check, the undo journal and the running hint. The board's state is its scene
/// registry: a piece stands on the cell whose code is its tag.
/// </summary>
public sealed partial class ButtonActions : Component
{
    public bool isPlayerSelected;
    public string playerPosition = "";
    public string buttonName = "";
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
    public readonly Stack<string> undoObjects = new();
    public int moves;
    public bool magnetmoving;
    public bool forhint;
    /// <summary>The displaced pieces' glides of the turn under way.</summary>
    private Track DisplacedGlides => _displacedGlides ??= new Track(Scene.Routines, "displaced glides", GameObject);
    private Track? _displacedGlides;
    /// <summary>A displaced piece is still gliding.</summary>
    public bool blacksmoving => _displacedGlides?.Busy ?? false;
    /// <summary>Maps the elapsed fraction of a glide to its progress; 0 → 0 and 1 → 1.</summary>
    public Func<float, float> animcurve = Easing.InOut;
    public SceneController? backgroundclass;
    public List<string> hintMoves = new();
    public int hintNo;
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
    public string playerringglowing = "";
    public SceneObject? rings;
    public SceneObject? pressedBttn;
    public SceneObject? line;
    public SceneObject? buttonPanel;
    public SceneObject? indicator;
    public List<string> woP = new();
    public List<string> swP = new();
    public List<string> boP = new();
    public SceneObject? wormholeline;
    public SceneObject? powerline;
    public Vector2 playerpowpos;
    public int childpowerline;
    public string diagSprite = board.Sprites.DiagSymbol;
    public string powerSprite = board.Sprites.PowerSymbol;
    public string attractSprite = board.Sprites.AttractBody;
    public string repelSprite = board.Sprites.RepelBody;

    /// <summary>The board's planets and magnets, in creation order; the rules name pieces by their place here.</summary>
    internal readonly List<SceneObject> pieces = new();
    /// <summary>The board's planets and magnets, in the order they were built.</summary>
    public IReadOnlyList<SceneObject> Pieces => pieces;
    internal readonly Dictionary<SceneObject, int> pieceIndex = new();

    /// <summary>Placements taken back by undo, newest last, that redo can play again (from, to).</summary>
    internal readonly Stack<(string from, string to)> redoSteps = new();
    /// <summary>A redo is placing the magnet: the placement does not forget the other undone ones.</summary>
    private bool _redoing;

    internal Animations? animations => GameObject.GetComponent<Animations>();
    private RegistryBoard Board => new(this);

    internal void AddPiece(SceneObject piece)
    {
        pieceIndex[piece] = pieces.Count;
        pieces.Add(piece);
    }

    internal void PlaySound(Sound sound) => backgroundclass?.Feedback.PlaySound(sound);
    private void Vibrate() => backgroundclass?.Feedback.Vibrate();

    public override void Start() => Starting();

    /// <summary>Finds the scene controller and, on the first board of the run, warms up the lane queries.</summary>
    public void Starting()
    {
        backgroundclass ??= Scene.Tags.First(SceneController.ControllerTag)?.GetComponent<SceneController>();
        if (backgroundclass == null) return;
        backgroundclass.Moves.ClearLastMove();
        if (!backgroundclass.Levels.FirstBoard) return;
        if (Button11 != null)
            foreach (var kind in new[] { PointerEventKind.Enter, PointerEventKind.Down, PointerEventKind.Up, PointerEventKind.Click, PointerEventKind.Exit })
                PointerSystem.Send(Button11, kind);
        GetGameObjectsTomove("11");
        GetDiagonalGameObjectsTomove("11");
        GetPowerGameObjectsTomove("11");
        backgroundclass.Levels.FirstBoardStarted();
    }

    // ---- selection ----

    /// <summary>The player pressed a magnet: select it and show the marker of its kind.</summary>
    public void PlayerClick(SceneObject playergo)
    {
        PlaySound(Sounds.Pick);
        Vibrate();
        isPlayerSelected = true;
        playerPosition = playergo.Tag;
        if (PlayerClickPull != null) PlayerClickPull.ActiveSelf = false;
        if (PlayerClickPush != null) PlayerClickPush.ActiveSelf = false;
        var kind = PieceKinds.FromName(playergo.Name);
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
        if (OnHintMode && hintNo < hintMoves.Count && HintRing != null && HintRing.ChildCount > 0)
            HintRing.GetChild(0).ActiveSelf = Suffix(playergo.Name) != hintMoves[hintNo].Substring(4, 2);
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
        if (blacksmoving) return;
        buttonName = pressedButton.Tag;
        int count = Scene.Tags.Count(buttonName);
        if (!isPlayerSelected || buttonName == playerPosition || count != 1 || player == null) return;

        PlaySound(Sounds.Drop);
        var pressPos = PanelPosition(pressedButton);
        if (ClickAnim != null && ClickOwner != null) ClickOwner.LocalPosition = pressPos;
        ClickAnim?.SetTrigger(board.Triggers.ClickAnim);

        var magnet = player;
        string lasttag = magnet.Tag;
        var before = magnet.LocalPosition;
        PlayerMove(magnet, pressPos, lasttag, false);
        isPlayerSelected = false;
        moves++;
        undoObjects.Push($"{moves}ID{buttonName}{magnet.Name}TAG{lasttag}TAR{PositionText(before)}");
        magnet.Tag = buttonName;
        if (!_redoing) redoSteps.Clear();

        int R = buttonName[0] - '0', C = buttonName[1] - '0';
        MoveRules.ApplyEffect(Board, PieceKinds.FromName(magnet.Name), R, C);
        EndOfTurn();
    }

    private void EndOfTurn()
    {
        if (PlayerClickAnim != null) PlayerClickAnim.ActiveSelf = false;
        animations?.StartHandAnim("00", "00");
        if (OnHintMode) FollowHint();
        StartCoroutine(AllMovesCompleted(false));
    }

    // ---- hints ----

    /// <summary>The board enters hint mode when the controller asked for it, and shows the first step.</summary>
    public void Hint()
    {
        if (backgroundclass is not { Levels.HintMode: true }) return;
        OnHintMode = true;
        backgroundclass.Levels.EndHintMode();
        StartCoroutine(PeformHintAction(hintNo));
    }

    /// <summary>After a placement in hint mode: the next step if the placement followed this one, else hint mode ends.</summary>
    private void FollowHint()
    {
        if (hintNo >= hintMoves.Count) { LeaveHintMode(); return; }
        var step = hintMoves[hintNo];
        string dest = step.Substring(2, 2), kind = step.Substring(4, 2);
        var found = Scene.Tags.FindAll(dest);
        if (found.Length == 0) { LeaveHintMode(); return; }
        bool followed = false;
        foreach (var obj in found)
        {
            if (Suffix(obj.Name).Contains(kind, StringComparison.Ordinal))
            {
                followed = true;
                hintNo++;
                if (hintNo < hintMoves.Count) StartCoroutine(PeformHintAction(hintNo));
            }
            else if (obj.Name.Contains("Button", StringComparison.Ordinal) && HintRing != null)
            {
                if (HintRing.ChildCount > 1) HintRing.GetChild(1).ActiveSelf = false;
                HintRing.ActiveSelf = false;
            }
        }
        if (!followed) LeaveHintMode();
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
        if (no >= hintMoves.Count) yield break;
        var step = hintMoves[no];
        foreach (var obj in Scene.Tags.FindAll(step[..2]))
            if (PieceKinds.FromName(obj.Name).IsMagnet()) StartCoroutine(EnableHintRing(0, obj));
        var dest = Scene.Tags.FindAll(step.Substring(2, 2));
        if (dest.Length == 1) StartCoroutine(EnableHintRing(1, dest[0]));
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

    // ---- lane queries (pure: they only read the board) ----

    public (List<SceneObject> objects, List<string> codes) GetGameObjectsTomove(string pos) => LaneQuery(pos, ScanMode.Straight);
    public (List<SceneObject> objects, List<string> codes) GetDiagonalGameObjectsTomove(string pos) => LaneQuery(pos, ScanMode.Diagonal);
    public (List<SceneObject> objects, List<string> codes) GetPowerGameObjectsTomove(string pos) => LaneQuery(pos, ScanMode.Power);

    private (List<SceneObject>, List<string>) LaneQuery(string pos, ScanMode mode)
    {
        var objects = new List<SceneObject>();
        var codes = new List<string>();
        Span<ScanCell> found = stackalloc ScanCell[24];
        int n = MoveRules.Scan(Board, pos[0] - '0', pos[1] - '0', mode, found);
        for (int i = 0; i < n; i++)
        {
            var code = Codes.Of(found[i].R, found[i].C);
            foreach (var obj in Scene.Tags.FindAll(code))
            {
                objects.Add(obj);
                codes.Add(code);
            }
        }
        return (objects, codes);
    }

    // ---- Dyson-sphere kinds ----

    /// <summary>Re-skins a magnet as the kind of <paramref name="switchObject"/> and returns its new name (the caller renames).</summary>
    public string GetSwitchObject(string? switchObject, SceneObject moveobject)
    {
        if (switchObject == null) return "";
        var kind = PieceKinds.FromSuffix(switchObject);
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

    public static string Suffix(string name) => name.Length >= 2 ? name[^2..] : name;

    internal bool IsRing(string code) => finishMoves.Contains(code);

    internal SceneObject? RingOf(string code)
    {
        int i = finishMoves.IndexOf(code);
        return i >= 0 && rings != null && i < rings.ChildCount ? rings.GetChild(i) : null;
    }

    internal SceneObject? SphereObject(string code) =>
        Scene.Tags.FindAll(code).FirstOrDefault(o => o.Name.Contains("ButtonSwitch"));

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

    /// <summary>A position as the journal writes it: "(x, y, z)" with one decimal each.</summary>
    public static string PositionText(Vector3 p) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})", p.X + 0f, p.Y + 0f, p.Z + 0f);

    /// <summary>The board at rest: no glide, jump or kind change of the turn is still under way.</summary>
    public bool AtRest => !magnetmoving && !blacksmoving && !forhint;
}
