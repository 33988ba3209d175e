using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Game.spaces;
using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

public sealed partial class GameInterface
{
    /// <summary>The made spaces shown at once in the maker's strip.</summary>
    public const int MakerStripLength = 5;

    /// <summary>The tools in the palette's order, ten a row.</summary>
    private static readonly MakerTool[] PaletteTools = Enum.GetValues<MakerTool>();

    private static readonly Vector3 MakerBoardAt = new(-250, 90, 0);
    private static readonly Vector2 MakerBoardRoom = new(440, 440);
    private const float MakerBoardPitch = 130f;

    /// <summary>The maker's window: the board being made, the solver's line, the palette, the controls and the strip of made spaces.</summary>
    public SceneObject MakerWindow { get; private set; } = null!;

    /// <summary>The question before a made space is deleted.</summary>
    public SceneObject DeleteSpacePanel { get; private set; } = null!;

    /// <summary>The board art the maker draws with (the game boards' own templates).</summary>
    private BoardContent? _art;
    private SceneObject _makerBoard = null!, _makerStrip = null!, _solverLine = null!, _makerRowsText = null!, _makerColsText = null!, _budgetText = null!;
    private SceneObject _makerPlay = null!;
    private readonly List<SceneObject> _toolControls = new();
    private SceneObject _toolMark = null!;

    /// <summary>The chosen tool's name, under the palette.</summary>
    public SceneObject ToolNameText { get; private set; } = null!;
    private int _stripFirst, _stripIndex = -1;

    /// <summary>The maker draws its boards with the same templates as the game's boards.</summary>
    public void DrawBoardsWith(BoardContent art) => _art = art;

    private void BuildMakerWindow(SceneObject window)
    {
        _makerBoard = Make("MakerBoard", window, MakerBoardAt, MakerBoardRoom);
        _makerStrip = Make("MakerSpaces", window, new(0, 388, 0), new(1000, 110));
        var back = MenuControl("Earlier", window, new(-430, 388, 0), Sprites.PrevIcon, () => PageStrip(-1));
        back.Size = new Vector2(80, 80);
        Bind(back, "MakerSpacesEarlier");
        var on = MenuControl("Later", window, new(430, 388, 0), Sprites.NextIcon, () => PageStrip(1));
        on.Size = new Vector2(80, 80);
        Bind(on, "MakerSpacesLater");
        BuildMakerActions(window);
        BuildMakerSizes(window);
        _solverLine = SpacedText("SolverLine", window, new(0, -192, 0), new(960, 84), "", 32);
        BuildPalette(window);
        DeleteSpacePanel = Modal("DeleteSpacePanel", Texts.DeleteSpace, "",
            ("Delete", "Delete", () => C.Maker.ConfirmDelete()), ("Decline", "Keep", () => C.Maker.KeepSpace()));
        Bind(ActionIn(DeleteSpacePanel, "Delete"), "MakerDeleteConfirm");
        Bind(ActionIn(DeleteSpacePanel, "Decline"), "MakerDeleteCancel");
    }

    /// <summary>The column beside the board: play, share, open code, new and delete.</summary>
    private void BuildMakerActions(SceneObject window)
    {
        (string name, string label, Action act)[] actions =
        {
            ("MakerPlay", "PLAY", () => C.Maker.Play()),
            ("MakerShare", "SHARE", () => C.Maker.Share()),
            ("MakerOpenCode", "OPEN CODE", () => C.Maker.OpenCode()),
            ("MakerNew", "NEW", () => C.Maker.New()),
            ("MakerDelete", "DELETE", () => C.Maker.AskDelete()),
        };
        for (int i = 0; i < actions.Length; i++)
        {
            var a = Action(actions[i].name, window, new(345, 290 - 84 * i, 0), actions[i].label, actions[i].act, menu: true);
            a.Size = new Vector2(270, 72);
            a.FontSize = 30;
            Bind(a, actions[i].name);
            if (i == 0) _makerPlay = a;
        }
    }

    /// <summary>Beside the board: the rows, the columns and the budget, each a word over a control fewer, the number and a control more.</summary>
    private void BuildMakerSizes(SceneObject window)
    {
        SceneObject Stepper(string name, string word, float y, Action fewer, Action more)
        {
            var group = Make(name, window, new(58, y, 0), new(220, 120));
            SpacedText("Word", group, new(0, 34, 0), new(210, 40), word, 26).TextColor = Color.White.WithAlpha(0.7f);
            var value = SpacedText("Value", group, new(0, -18, 0), new(80, 60), "", 44);
            var minus = MenuControl("Fewer", group, new(-74, -18, 0), Sprites.PrevIcon, fewer);
            minus.Size = new Vector2(62, 62);
            Bind(minus, name + "Fewer");
            var plus = MenuControl("More", group, new(74, -18, 0), Sprites.NextIcon, more);
            plus.Size = new Vector2(62, 62);
            Bind(plus, name + "More");
            return value;
        }
        _makerRowsText = Stepper("MakerRows", "ROWS", 255, () => C.Maker.Resize(-1, 0), () => C.Maker.Resize(1, 0));
        _makerColsText = Stepper("MakerCols", "COLUMNS", 105, () => C.Maker.Resize(0, -1), () => C.Maker.Resize(0, 1));
        _budgetText = Stepper("MakerBudget", "MOVES", -45, () => C.Maker.ChangeBudget(-1), () => C.Maker.ChangeBudget(1));
    }

    /// <summary>The palette: a round control for every tool, each showing what it lays.</summary>
    private void BuildPalette(SceneObject window)
    {
        const int perRow = 10;
        // The chosen tool's mark: a lit ring round its control, under it.
        _toolMark = Make("ChosenTool", window, Vector3.Zero, new(102, 102), Sprites.Ring);
        _toolMark.Image!.Color = Color.White;
        _toolMark.Interactive = false;
        for (int i = 0; i < PaletteTools.Length; i++)
        {
            var tool = PaletteTools[i];
            var at = new Vector3(-432 + 96 * (i % perRow), -275 - 100 * (i / perRow), 0);
            var c = MenuControl("Tool" + tool, window, at, Sprites.Control, () => C.Maker.ChooseTool(tool));
            c.Size = new Vector2(86, 86);
            c.GetChild(0).ActiveSelf = false;
            Bind(c, "MakerTool", Arg(i));
            _toolControls.Add(c);
        }
        // Between the window and the menu's plate on the tall canvas, under the window on the wide one.
        ToolNameText = SpacedText("ToolName", window, new(0, -494, 0), new(900, 44), "", 30);
        ToolNameText.TextColor = Color.White.WithAlpha(0.8f);
    }

    /// <summary>What a tool is called where the palette shows its name.</summary>
    public static string ToolName(MakerTool tool) => tool switch
    {
        MakerTool.Empty => "Empty cell",
        MakerTool.Void => "Void",
        MakerTool.DarkMatter => "Dark matter",
        MakerTool.Antimatter => "Antimatter",
        MakerTool.WormHole => "Worm hole",
        MakerTool.Planet => "Planet",
        MakerTool.Ring => "Ring",
        MakerTool.Eraser => "Eraser",
        _ when MakerTools.SphereGives(tool) is { } gives => "Sphere: " + HoleName(gives),
        _ => HoleName(MakerTools.PieceOf(tool)!.Value) is var hole ? char.ToUpperInvariant(hole[0]) + hole[1..] : "",
    };

    private static string HoleName(PieceKind kind)
    {
        string name = kind.Pulls() ? "black hole" : "white hole";
        return kind.Shape() switch
        {
            KindShape.Diagonal => "X " + name,
            KindShape.Power => "O " + name,
            _ => name,
        };
    }

    /// <summary>The window shows the maker as it is now.</summary>
    public void RefreshMaker()
    {
        if (_controllers == null) return;
        var maker = C.Maker;
        DrawMakerBoard(maker);
        DrawStrip(maker);
        _solverLine.Text = TwoLines(maker.Verdict.Line);
        _makerRowsText.Text = Arg(maker.Draft.Rows);
        _makerColsText.Text = Arg(maker.Draft.Cols);
        _budgetText.Text = Arg(maker.Budget);
        ToolNameText.Text = ToolName(maker.Tool);
        MenuController.SetInteractable(_makerPlay, maker.Playable);
        for (int i = 0; i < _toolControls.Count; i++)
        {
            var c = _toolControls[i];
            if (c.ChildCount == 1) Art(PaletteTools[i], c, 0.4f);
            if (PaletteTools[i] == maker.Tool) _toolMark.LocalPosition = c.LocalPosition;
        }
    }

    /// <summary>The longest solver line that stays on one line; a longer one breaks at the space nearest its middle.</summary>
    private const int SolverLineLength = 40;

    private static string TwoLines(string line)
    {
        if (line.Length <= SolverLineLength) return line;
        int middle = line.Length / 2, before = line.LastIndexOf(' ', middle), after = line.IndexOf(' ', middle);
        int at = before < 0 ? after : after < 0 || middle - before <= after - middle ? before : after;
        return at < 0 ? line : line[..at] + "\n" + line[(at + 1)..];
    }

    private void DrawMakerBoard(MakerController maker)
    {
        Clear(_makerBoard);
        var draft = maker.Draft;
        float pitch = MathF.Min(MakerBoardPitch, MathF.Min(MakerBoardRoom.X / draft.Cols, MakerBoardRoom.Y / draft.Rows));
        float scale = pitch / CellGeometry.Pitch;
        for (int r = 1; r <= draft.Rows; r++)
            for (int c = 1; c <= draft.Cols; c++)
            {
                var cell = new Cell(r, c);
                var at = CellGeometry.Position(r, c, draft.Rows, draft.Cols) * scale;
                var o = DraftCellArt(draft.At(cell), _makerBoard, at, scale);
                o.Name = "MakerCell" + cell.Code;
                o.OnClick = _ => C.Maker.LayAt(cell);
                Bind(o, "MakerCell", cell.Code);
            }
        DrawWormPairs(draft, scale, pitch);
        // Drawn as the board's keyboard cursor is, over the cell; this only marks where.
        _makerCursor = Make("MakerCursor", _makerBoard, CellGeometry.Position(maker.Cursor.Row, maker.Cursor.Col, draft.Rows, draft.Cols) * scale,
            new(BoardContent.CellSize, BoardContent.CellSize));
        _makerCursor.LocalScale = new Vector3(scale, scale, 1);
        _makerCursor.Interactive = false;
    }

    private SceneObject? _makerCursor;

    /// <summary>How bright a tunnel of the maker is: brighter than a board's at rest, so each pair can be told from the others.</summary>
    private const float MakerTunnelAlpha = 0.3f;

    /// <summary>
    /// Each worm-hole pair joined by the game's tunnel; the end still waiting for its partner drawn faint,
    /// its ring marking where the other end is wanted.
    /// </summary>
    private void DrawWormPairs(SpaceDraft draft, float scale, float pitch)
    {
        Vector3 At(Cell cell) => CellGeometry.Position(cell.Row, cell.Col, draft.Rows, draft.Cols) * scale;
        foreach (var hole in draft.WormHoles)
        {
            var tunnel = _scene.Instantiate(_art!.Tunnel, _makerBoard);
            tunnel.Name = "Tunnel" + hole.A.Code + hole.B.Code;
            tunnel.Interactive = false;
            tunnel.Image!.Color = Color.White.WithAlpha(MakerTunnelAlpha);
            Vector3 a = At(hole.A), b = At(hole.B);
            LineSegment.Layout(new[] { new Vector2(a.X, a.Y), new Vector2(b.X, b.Y) }, tunnel, 20f * scale, -86f * scale);
        }
        if (draft.OpenWormEnd is not { } open) return;
        if (_makerBoard.FindChild("MakerCell" + open.Code) is { } end) end.Alpha = 0.45f;
        var ring = Make("OpenEnd", _makerBoard, At(open), new(pitch, pitch), Sprites.HintDest);
        ring.Interactive = false;
    }

    /// <summary>Where the maker's keyboard cursor is drawn (its centre, the cell's scale and turn), while the maker's window stands open.</summary>
    public (Vector2 centre, float scale, float rotationDeg)? MakerCursorPlacement
    {
        get
        {
            if (_makerCursor is not { ActiveInHierarchy: true, Destroyed: false } || MakerWindow.Alpha < 1 || MenuPanel.Alpha < 1
                || DeleteSpacePanel.ActiveSelf) return null;
            var world = _makerCursor.WorldMatrix;
            return (new Vector2(world.Translation.X, world.Translation.Y), new Vector2(world.M11, world.M12).Length(),
                MathF.Atan2(world.M12, world.M11) * 180f / MathF.PI);
        }
    }

    /// <summary>The strip of made spaces: a small picture of each with its budget, the one being made marked.</summary>
    private void DrawStrip(MakerController maker)
    {
        Clear(_makerStrip);
        int count = maker.Spaces.All.Count;
        // The page with the space being made, unless the player turned to another page since it was chosen.
        if (maker.Index != _stripIndex) _stripFirst = maker.Index / MakerStripLength * MakerStripLength;
        _stripIndex = maker.Index;
        _stripFirst = Math.Clamp(_stripFirst, 0, Math.Max(0, count - 1) / MakerStripLength * MakerStripLength);
        for (int i = _stripFirst; i < Math.Min(count, _stripFirst + MakerStripLength); i++)
        {
            int index = i;
            var row = maker.Spaces.All[i];
            var slot = Make("Space" + i, _makerStrip, new(-300 + 150 * (i - _stripFirst), 0, 0), new(136, 106), Sprites.Action);
            slot.Image!.Color = i == maker.Index ? MenuMagnetsColor : Color.White.WithAlpha(0.5f);
            slot.OnClick = o =>
            {
                C.Feedback.PressedInMenu(o);
                C.Maker.Choose(index);
            };
            Bind(slot, "MakerSpace", Arg(i));
            var picture = Make("Picture", slot, new(-22, 0, 0), new(80, 80));
            picture.Interactive = false;
            var draft = SpaceDraft.FromRow(row);
            float scale = 13f / CellGeometry.Pitch;
            for (int r = 1; r <= draft.Rows; r++)
                for (int c = 1; c <= draft.Cols; c++)
                    DraftCellArt(draft.At(new Cell(r, c)), picture, CellGeometry.Position(r, c, draft.Rows, draft.Cols) * scale, scale);
            var budget = Make("Moves", slot, new(42, 0, 0), new(40, 60), null, row.Record[6].ToString(), 34);
            budget.Interactive = false;
        }
    }

    private void PageStrip(int step)
    {
        int count = C.Maker.Spaces.All.Count;
        int first = _stripFirst + step * MakerStripLength;
        if (first < 0 || first >= count) return;
        _stripFirst = first;
        DrawStrip(C.Maker);
    }

    private void Clear(SceneObject holder)
    {
        for (int i = holder.ChildCount - 1; i >= 0; i--) _scene.DestroyNow(holder.GetChild(i));
    }

    /// <summary>One cell of a draft as the game's board draws it: its ground, a ring, the piece on it.</summary>
    private SceneObject DraftCellArt(DraftCell cell, SceneObject parent, Vector3 at, float scale)
    {
        var art = _art!;
        var ground = _scene.Instantiate(art.CellOf(cell.Ground), parent);
        ground.LocalPosition = at;
        ground.LocalScale = new Vector3(scale, scale, 1);
        if (cell.Ground == CellKind.Sphere) SphereSymbol(ground, cell.SphereGives);
        if (cell.Ring)
        {
            var ring = Decoration(art.Ring, ground);
            ring.Image!.Color = cell.Piece == PieceKind.None ? MenuMagnetsColor.WithAlpha(0.3f) : Color.White;
            ring.Size = cell.Piece == PieceKind.None ? new Vector2(200, 200) : new Vector2(155, 155);
        }
        if (cell.Piece != PieceKind.None) Decoration(cell.Piece == PieceKind.Planet ? art.Planet : art.Template(cell.Piece), ground);
        return ground;
    }

    /// <summary>A copy of a template on a cell that takes no presses (the cell under it does).</summary>
    private SceneObject Decoration(SceneObject template, SceneObject cell)
    {
        var o = _scene.Instantiate(template, cell);
        o.LocalPosition = Vector3.Zero;
        foreach (var part in o.SelfAndDescendants()) part.Interactive = false;
        return o;
    }

    /// <summary>A sphere cell shows the kind it gives, as on the board; the cell under it takes the presses.</summary>
    private static void SphereSymbol(SceneObject sphere, PieceKind gives)
    {
        foreach (var part in sphere.SelfAndDescendants().Skip(1)) part.Interactive = false;
        BoardContent.ShowGiven(sphere, gives);
    }

    /// <summary>The small picture of what a tool lays, on its control.</summary>
    private void Art(MakerTool tool, SceneObject control, float scale)
    {
        if (_art == null) return;
        var sample = tool switch
        {
            MakerTool.Empty => new DraftCell(CellKind.Plain, PieceKind.None, PieceKind.None, false),
            MakerTool.Void => new DraftCell(CellKind.Void, PieceKind.None, PieceKind.None, false),
            MakerTool.DarkMatter => new DraftCell(CellKind.DarkMatter, PieceKind.None, PieceKind.None, false),
            MakerTool.Antimatter => new DraftCell(CellKind.Antimatter, PieceKind.None, PieceKind.None, false),
            MakerTool.WormHole => new DraftCell(CellKind.WormHole, PieceKind.None, PieceKind.None, false),
            MakerTool.Ring => new DraftCell(CellKind.Plain, PieceKind.None, PieceKind.None, true),
            _ => (DraftCell?)null,
        };
        if (tool == MakerTool.Eraser)
        {
            Make("Art", control, Vector3.Zero, new(40, 40), Sprites.CloseIcon).Interactive = false;
            return;
        }
        if (MakerTools.SphereGives(tool) is { } gives) sample = new DraftCell(CellKind.Sphere, gives, PieceKind.None, false);
        if (MakerTools.PieceOf(tool) is { } piece)
        {
            var o = Decoration(piece == PieceKind.Planet ? _art.Planet : _art.Template(piece), control);
            o.LocalScale = new Vector3(scale * 1.1f, scale * 1.1f, 1);
            return;
        }
        var cell = DraftCellArt(sample!.Value, control, Vector3.Zero, scale);
        foreach (var part in cell.SelfAndDescendants()) part.Interactive = false;
    }
}
