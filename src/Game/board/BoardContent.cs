using System.Numerics;
using GravityLanes.Game.rules;
using GravityLanes.Platform;

namespace GravityLanes.Game.board;

/// <summary>
/// The templates the board builder copies: each one a small tree of named objects with sprite ids.
/// The structure is what the game relies on — a piece's first child is its body, whose first child is
/// the glow layer and whose second child the kind overlay; a sphere cell's first child holds its symbol.
/// </summary>
public sealed class BoardContent
{
    public SceneObject Attract { get; private set; } = null!;
    public SceneObject Repel { get; private set; } = null!;
    public SceneObject DiagAttract { get; private set; } = null!;
    public SceneObject DiagRepel { get; private set; } = null!;
    public SceneObject PowerAttract { get; private set; } = null!;
    public SceneObject PowerRepel { get; private set; } = null!;
    public SceneObject Planet { get; private set; } = null!;
    public SceneObject Cell { get; private set; } = null!;
    public SceneObject WormCell { get; private set; } = null!;
    public SceneObject AntimatterCell { get; private set; } = null!;
    public SceneObject SphereCell { get; private set; } = null!;
    public SceneObject DarkMatterCell { get; private set; } = null!;
    public SceneObject VoidCell { get; private set; } = null!;

    /// <summary>The template of a cell of this kind (a plain cell for a plain one).</summary>
    public SceneObject CellOf(level.CellKind kind) => kind switch
    {
        level.CellKind.Void => VoidCell,
        level.CellKind.DarkMatter => DarkMatterCell,
        level.CellKind.WormHole => WormCell,
        level.CellKind.Sphere => SphereCell,
        level.CellKind.Antimatter => AntimatterCell,
        _ => Cell,
    };

    /// <summary>A Dyson sphere's cell shows the kind it gives: its shape's symbol, black for a pull, white for a push.</summary>
    public static void ShowGiven(SceneObject sphereCell, PieceKind gives)
    {
        if (gives == PieceKind.None) return;
        var symbol = sphereCell.GetChild(0).GetChild(0);
        symbol.Image ??= new SceneImage();
        symbol.Image.Sprite = gives.Shape() switch
        {
            KindShape.Diagonal => Sprites.DiagSymbol,
            KindShape.Power => Sprites.PowerSymbol,
            _ => Sprites.NormalSymbol,
        };
        symbol.Image.Color = gives.Pulls() ? Color.Black : Color.White;
    }

    public SceneObject BoardCanvas { get; private set; } = null!;
    public SceneObject GamePanel { get; private set; } = null!;
    public SceneObject GridPanel { get; private set; } = null!;
    public SceneObject Ripple { get; private set; } = null!;
    public SceneObject HintDestination { get; private set; } = null!;
    public SceneObject HintRings { get; private set; } = null!;
    public SceneObject HintSource { get; private set; } = null!;
    public SceneObject PullMarker { get; private set; } = null!;
    public SceneObject PushMarker { get; private set; } = null!;
    public SceneObject Ring { get; private set; } = null!;
    public SceneObject Rings { get; private set; } = null!;
    public SceneObject Hand { get; private set; } = null!;
    public SceneObject FinishLine { get; private set; } = null!;
    public SceneObject FinishSegment { get; private set; } = null!;
    public SceneObject Beam { get; private set; } = null!;
    public SceneObject Tunnel { get; private set; } = null!;
    public SceneObject Indicator { get; private set; } = null!;

    /// <summary>The tag of every board root.</summary>
    public const string BoardTag = "Player";

    public const float CellSize = 160f;
    public const float PieceSize = 130f;

    private readonly SceneObject[] _magnets = new SceneObject[8];

    /// <summary>The template a magnet of this kind is copied from.</summary>
    public SceneObject Template(PieceKind kind) => _magnets[(int)kind];

    /// <summary>Black holes are dark grey, white holes white.</summary>
    public static Color BodyColour(PieceKind kind) => kind.Pulls() ? new Color(0.333f, 0.333f, 0.333f, 1f) : Color.White;
    /// <summary>The X and O symbols stand out against their body: white on black holes, black on white ones.</summary>
    public static Color OverlayColour(PieceKind kind) => kind.Pulls() ? Color.White : Color.Black;
    public static float OverlaySize(KindShape shape) => shape == KindShape.Power ? 60 : 70;

    private readonly Scene _scene;

    public BoardContent(Scene scene)
    {
        _scene = scene;
        BuildPieces();
        BuildCells();
        BuildFrame();
        BuildMarkers();
        BuildLines();
    }

    private SceneObject T(string name, string? sprite = null, float size = 100f, SceneObject? parent = null)
    {
        var o = _scene.CreateTemplate(name, parent);
        o.Size = new Vector2(size, size);
        if (sprite != null) o.Image = new SceneImage { Sprite = sprite };
        return o;
    }

    private SceneObject Piece(PieceKindInfo kind)
    {
        var root = T(kind.Name, null, PieceSize);
        var b = T("Body", Sprites.BodyOf(kind.Kind), PieceSize, root);
        b.Image!.Color = BodyColour(kind.Kind);
        T("Glow", Sprites.Glow, PieceSize * 1.4f, b);
        var overlay = Sprites.OverlayOf(kind.Shape);
        var o = T("Overlay", overlay ?? Sprites.DiagSymbol, OverlaySize(kind.Shape), b);
        o.Image!.Color = OverlayColour(kind.Kind);
        o.ActiveSelf = overlay != null;
        return root;
    }

    private void BuildPieces()
    {
        foreach (var kind in PieceKinds.Magnets) _magnets[(int)kind.Kind] = Piece(kind);
        Attract = Template(PieceKind.Attract);
        Repel = Template(PieceKind.Repel);
        DiagAttract = Template(PieceKind.DiagAt);
        DiagRepel = Template(PieceKind.DiagRe);
        PowerAttract = Template(PieceKind.PowerAt);
        PowerRepel = Template(PieceKind.PowerRe);
        Planet = T("Black", null, PieceSize);
        var planetBody = T("Body", Sprites.Planet, 110, Planet);
        T("Glow", Sprites.Glow, 150, planetBody);
    }

    private void BuildCells()
    {
        Cell = T("Button", Sprites.Cell, CellSize);
        WormCell = T("ButtonWorm", Sprites.WormCell, CellSize);
        AntimatterCell = T("ButtonShield", Sprites.ShieldCell, CellSize);
        SphereCell = T("ButtonSwitch", Sprites.SwitchCell, CellSize);
        var lattice = T("Lattice", null, CellSize, SphereCell);
        T("Symbol", Sprites.NormalSymbol, 60, lattice);
        DarkMatterCell = T("DarkMatter", Sprites.DarkCell, CellSize);
        VoidCell = T("Void", Sprites.VoidCell, CellSize);
    }

    private void BuildFrame()
    {
        BoardCanvas = T("Board", null, 1080);
        BoardCanvas.Size = new Vector2(1080, 1920);
        BoardCanvas.Tag = BoardTag;
        GamePanel = T("GamePanel", null, 1080);
        GridPanel = T("GridPanel", null, 1080);
        GridPanel.GridPitch = level.CellGeometry.Pitch;
        Ripple = T("ClickAnimation", Sprites.Click, 200);
        Ripple.Image!.Color = Color.White.WithAlpha(0f);
    }

    private void BuildMarkers()
    {
        HintRings = T("HintRings");
        HintRings.ActiveSelf = false;
        HintSource = T("HintRingSource", Sprites.HintSource, 190);
        HintDestination = T("HintRingDest", Sprites.HintDest, 190);

        PullMarker = T("PlayerClickPull", Sprites.PullMarker, 190);
        PullMarker.ActiveSelf = false;
        PushMarker = T("PlayerClickPush", Sprites.PushMarker, 190);
        PushMarker.ActiveSelf = false;
        Ring = T("Ring", Sprites.Ring, 200);
        Rings = T("Rings");
        // The hand's first child is its image: the image turns and fades, the hand moves.
        Hand = T("Hand", null, 120);
        T("Image", Sprites.Hand, 120, Hand);
        Hand.ActiveSelf = false;
    }

    private void BuildLines()
    {
        FinishLine = T("Line");
        FinishSegment = T("Segment", Sprites.FinishSegment);
        Beam = T("Beam", Sprites.Beam);
        Tunnel = T("Tunnel", Sprites.Tunnel);
        Tunnel.Image!.Color = Color.White.WithAlpha(0.0784f);
        Indicator = T("Indicator", null, 300);
        var label = T("Label", null, 300, Indicator);
        // Every indicator stands on a first-row cell: its label sits just above the board.
        label.LocalPosition = new Vector3(0, 125, 0);
        label.Text = "";
        label.FontSize = 40;
    }
}
