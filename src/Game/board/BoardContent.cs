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
    public SceneObject attract, repel, diagat, diagre, powerat, powerre, black;
    public SceneObject button1, buttonworm, buttonshield, buttonswitch, buttonblocker, empty;
    public SceneObject canvas, gamepanel, panel, clickanimation;
    public SceneObject hintringsdest, hintrings, hintringssource;
    public SceneObject playerclickpull, playerclickpush, ring, rings, handinstruction;
    public SceneObject line, lines, linesrotated, tunnels, indicator;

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
        attract = Template(PieceKind.Attract);
        repel = Template(PieceKind.Repel);
        diagat = Template(PieceKind.DiagAt);
        diagre = Template(PieceKind.DiagRe);
        powerat = Template(PieceKind.PowerAt);
        powerre = Template(PieceKind.PowerRe);
        black = T("Black", null, PieceSize);
        var planetBody = T("Body", Sprites.Planet, 110, black);
        T("Glow", Sprites.Glow, 150, planetBody);

        button1 = T("Button", Sprites.Cell, CellSize);
        buttonworm = T("ButtonWorm", Sprites.WormCell, CellSize);
        buttonshield = T("ButtonShield", Sprites.ShieldCell, CellSize);
        buttonswitch = T("ButtonSwitch", Sprites.SwitchCell, CellSize);
        var lattice = T("Lattice", null, CellSize, buttonswitch);
        T("Symbol", Sprites.NormalSymbol, 60, lattice);
        buttonblocker = T("DarkMatter", Sprites.DarkCell, CellSize);
        empty = T("Void", Sprites.VoidCell, CellSize);

        canvas = T("Board", null, 1080);
        canvas.Size = new Vector2(1080, 1920);
        canvas.Tag = BoardTag;
        gamepanel = T("GamePanel", null, 1080);
        panel = T("GridPanel", null, 1080);
        panel.GridPitch = level.CellGeometry.Pitch;
        clickanimation = T("ClickAnimation", Sprites.Click, 200);
        clickanimation.Image!.Color = Color.White.WithAlpha(0f);

        hintrings = T("HintRings");
        hintrings.ActiveSelf = false;
        hintringssource = T("HintRingSource", Sprites.HintSource, 190);
        hintringsdest = T("HintRingDest", Sprites.HintDest, 190);

        playerclickpull = T("PlayerClickPull", Sprites.PullMarker, 190);
        playerclickpull.ActiveSelf = false;
        playerclickpush = T("PlayerClickPush", Sprites.PushMarker, 190);
        playerclickpush.ActiveSelf = false;
        ring = T("Ring", Sprites.Ring, 200);
        rings = T("Rings");
        // The hand's first child is its image: the image turns and fades, the hand moves.
        handinstruction = T("Hand", null, 120);
        T("Image", Sprites.Hand, 120, handinstruction);
        handinstruction.ActiveSelf = false;

        line = T("Line");
        lines = T("Segment", Sprites.FinishSegment);
        linesrotated = T("Beam", Sprites.Beam);
        tunnels = T("Tunnel", Sprites.Tunnel);
        tunnels.Image!.Color = Color.White.WithAlpha(0.0784f);
        indicator = T("Indicator", null, 300);
        var label = T("Label", null, 300, indicator);
        // Every indicator stands on a first-row cell: its label sits just above the board.
        label.LocalPosition = new Vector3(0, 125, 0);
        label.Text = "";
        label.FontSize = 40;
    }
}
