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
    public SceneObject Attract, Repel, DiagAttract, DiagRepel, PowerAttract, PowerRepel, Planet;
    public SceneObject Cell, WormCell, AntimatterCell, SphereCell, DarkMatterCell, VoidCell;
    public SceneObject BoardCanvas, GamePanel, GridPanel, Ripple;
    public SceneObject HintDestination, HintRings, HintSource;
    public SceneObject PullMarker, PushMarker, Ring, Rings, Hand;
    public SceneObject FinishLine, FinishSegment, Beam, Tunnel, Indicator;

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

    public BoardContent(Scene scene)
    {
        SceneObject T(string name, string? sprite = null, float size = 100f, SceneObject? parent = null)
        {
            var o = scene.CreateTemplate(name, parent);
            o.Size = new Vector2(size, size);
            if (sprite != null) o.Image = new SceneImage { Sprite = sprite };
            return o;
        }

        SceneObject Piece(PieceKindInfo kind)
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

        Cell = T("Button", Sprites.Cell, CellSize);
        WormCell = T("ButtonWorm", Sprites.WormCell, CellSize);
        AntimatterCell = T("ButtonShield", Sprites.ShieldCell, CellSize);
        SphereCell = T("ButtonSwitch", Sprites.SwitchCell, CellSize);
        var lattice = T("Lattice", null, CellSize, SphereCell);
        T("Symbol", Sprites.NormalSymbol, 60, lattice);
        DarkMatterCell = T("DarkMatter", Sprites.DarkCell, CellSize);
        VoidCell = T("Void", Sprites.VoidCell, CellSize);

        BoardCanvas = T("Board", null, 1080);
        BoardCanvas.Size = new Vector2(1080, 1920);
        BoardCanvas.Tag = BoardTag;
        GamePanel = T("GamePanel", null, 1080);
        GridPanel = T("GridPanel", null, 1080);
        GridPanel.GridPitch = level.CellGeometry.Pitch;
        Ripple = T("ClickAnimation", Sprites.Click, 200);
        Ripple.Image!.Color = Color.White.WithAlpha(0f);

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
