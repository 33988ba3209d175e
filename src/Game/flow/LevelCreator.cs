using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Game.services;
using GravityLanes.Game.turn;
using GravityLanes.Game.ui;
using GravityLanes.Platform;
using BoardCell = GravityLanes.Game.level.Cell;

namespace GravityLanes.Game.flow;

/// <summary>
/// Builds one level's board into the current level container: cells, rings, pieces, lines and the
/// helpers the board component needs, every object named and tagged for the board registry.
/// </summary>
public sealed class LevelCreator
{
    private readonly Scene _scene;
    private readonly BoardContent _t;
    private readonly LevelTable _table;

    /// <param name="table">The levels and chapters the boards are built from.</param>
    public LevelCreator(Scene scene, SceneController background, LevelTable table, BoardContent? content = null)
    {
        _scene = scene;
        this._controller = background;
        _table = table;
        _t = content ?? new BoardContent(scene);
    }

    private readonly SceneController _controller;
    /// <summary>The chapter's title-card figure and badge, refreshed on every table level built.</summary>
    public IChapterDecor? Decor { get; set; }
    private const string DiagSprite = Sprites.DiagSymbol;
    private const string PowerSprite = Sprites.PowerSymbol;
    private const string AttractSprite = Sprites.AttractBody;
    private const string RepelSprite = Sprites.RepelBody;
    /// <summary>The worm-hole ends of the last board built, in the level's order.</summary>
    public List<Vector3> WormHoleEnds { get; private set; } = new();
    private readonly Color _white = Color.White;
    private Color _ringLitColour = new(0, 1, 0.94f);
    private Color _ringDarkColour = new(0, 1, 0.94f, 0.3f);
    private string _record = "";
    private readonly Vector2 _ringLitSize = new(155, 155);
    private readonly Vector2 _ringLitByWhiteSize = new(160, 160);
    private readonly Vector2 _ringDarkSize = new(200, 200);

    /// <summary>Resting scale of the board, by rows then columns.</summary>
    public static readonly Dictionary<string, float> RestingScales = new()
    {
        ["13"] = 1.25f,
        ["14"] = 1.15f,
        ["15"] = 1f,
        ["16"] = 0.88f,
        ["23"] = 1.25f,
        ["24"] = 1.1f,
        ["25"] = 1.01f,
        ["26"] = 0.88f,
        ["31"] = 1.25f,
        ["32"] = 1.25f,
        ["33"] = 1.25f,
        ["34"] = 1.1f,
        ["35"] = 1f,
        ["36"] = 0.88f,
        ["41"] = 1.2f,
        ["42"] = 1.2f,
        ["43"] = 1.15f,
        ["44"] = 1.1f,
        ["45"] = 1f,
        ["46"] = 0.88f,
        ["51"] = 1.1f,
        ["52"] = 1.1f,
        ["53"] = 1.1f,
        ["54"] = 1.05f,
        ["55"] = 1f,
        ["56"] = 0.88f,
        ["61"] = 1f,
        ["62"] = 1f,
        ["63"] = 1f,
        ["64"] = 1f,
        ["65"] = 1f,
        ["66"] = 0.88f,
    };

    /// <summary>The board's resting scale (s, s, 1) of the last build.</summary>
    public Vector3 BoardScale { get; private set; } = Vector3.One;

    /// <summary>Where the board's centre stands on the tall canvas (the wide one puts it on the left).</summary>
    public static readonly Vector3 BoardCentre = new(0, 60, 0);

    /// <summary>The feature indicator of the levels that introduce a special cell: cell and label.</summary>
    public static readonly Dictionary<int, (string cell, string text)> Indicators = new()
    {
        [21] = ("12", "V o i d"),
        [25] = ("12", "D a r k   M a t t e r"),
        [61] = ("13", "A n t i m a t t e r"),
        [64] = ("11", "W o r m   H o l e"),
        [67] = ("11", "D y s o n   S p h e r e"),
    };

    public static int IntParseAlph(string intvalue) => LevelFormat.IntParseAlph(intvalue);

    /// <summary>Builds table level <paramref name="cs"/> (1..882).</summary>
    public SceneObject CreatingScene(int cs) => CreatingScene(_table.Row(cs), cs);

    /// <summary>Builds any level row; <paramref name="cs"/> picks the chapter and the tutorial extras (0 for none).</summary>
    public SceneObject CreatingScene(LevelRow row, int cs)
    {
        var b = ReadLevel(row, cs);
        MakeBoard(b);
        if (cs >= 1)
        {
            Decor?.Milestone(cs);
            Decor?.Constellation(cs);
        }
        ChapterColours(b);
        _controller.Moves.Start(IntParseAlph(_record[6].ToString()));
        RingColours(b);
        RestingScale();
        FeatureIndicator(b);
        GridAndLines(b);
        Cells(b);
        Rings(b);
        Markers(b);
        Planets(b);
        Magnets(b);
        MakeBoardView(b);
        Entrance(b);
        return b.Root;
    }

    /// <summary>One build under way: the level's lists, and the objects the later steps hang things on.</summary>
    private sealed class Build(LevelRow row, int cs, LevelTable table)
    {
        public LevelRow Row { get; } = row;
        public int Cs { get; } = cs;
        /// <summary>The chapter whose colours the board takes (the first for a level outside the table).</summary>
        public Chapter Chapter { get; } = table.ChapterOf(Math.Max(cs, 1));

        public Level Level { get; } = Level.From(row);
        public SceneObject Root { get; set; } = null!;
        public SceneObject GamePanel { get; set; } = null!;
        public SceneObject Grid { get; set; } = null!;
        public SceneObject RingsObj { get; set; } = null!;
        public SceneObject WormLine { get; set; } = null!;
        public SceneObject FinishLine { get; set; } = null!;
        public SceneObject PowerLine { get; set; } = null!;
        public SceneObject Ripple { get; set; } = null!;
        public SceneObject PullMarker { get; set; } = null!;
        public SceneObject PushMarker { get; set; } = null!;
        public SceneObject HintRings { get; set; } = null!;
        public SceneObject? Indicator { get; set; }
        public SceneObject? FirstCell { get; set; }
        /// <summary>The cell objects that take a piece, and the pieces in the level's order, for the board component.</summary>
        public readonly Dictionary<BoardCell, SceneObject> CellObjects = new();
        public readonly List<SceneObject> Pieces = new();
        public BoardView Board { get; set; } = null!;
        public Animations Anim { get; set; } = null!;
        /// <summary>The Dyson-sphere cells built.</summary>
        public readonly Dictionary<BoardCell, SceneObject> SphereObjects = new();

        /// <summary>The ring on the cell, or null.</summary>
        public SceneObject? RingOn(BoardCell cell)
        {
            for (int i = 0; i < Level.Rings.Count; i++)
                if (Level.Rings[i] == cell) return RingsObj.GetChild(i);
            return null;
        }
    }

    private Build ReadLevel(LevelRow row, int cs)
    {
        _record = row.Record;
        return new Build(row, cs, _table);
    }

    /// <summary>The board root with its own input gate, and the game panel with the board and transition components.</summary>
    private void MakeBoard(Build b)
    {
        b.Root = _scene.Instantiate(_t.BoardCanvas);
        b.Root.LocalPosition = _controller.BoardCentre;
        // Every board has its own input switch; the newest board's entrance hands it to the controller
        // and opens it. Shut until then: a press in the frame the board is built must not reach a board
        // whose components have not started.
        b.Root.Gate = new InputGate("board", open: false);
        var gamepanel = b.GamePanel = _scene.Instantiate(_t.GamePanel, b.Root);
        // Out of sight until its entrance starts: a board built inside a frame would otherwise be drawn
        // whole once, over the one flying off, before its components start on the next frame.
        gamepanel.Alpha = 0;
    }

    private PieceSprites PieceSprites => new(DiagSprite, PowerSprite, AttractSprite, RepelSprite);

    /// <summary>The board component and its partner, given every part they show the board with, and wired to the controller.</summary>
    private void MakeBoardView(Build b)
    {
        var parts = new BoardParts
        {
            Level = b.Level,
            Cells = b.CellObjects,
            Pieces = b.Pieces,
            FirstCell = b.FirstCell,
            Grid = b.Grid,
            Rings = b.RingsObj,
            FinishLine = b.FinishLine,
            WormHoleLine = b.WormLine,
            PowerLine = b.PowerLine,
            ClickRipple = b.Ripple,
            PullMarker = b.PullMarker,
            PushMarker = b.PushMarker,
            HintRings = b.HintRings,
            Indicator = b.Indicator,
            RingLooks = new RingLooks(_white, _ringLitColour, _ringDarkColour, _ringLitSize, _ringLitByWhiteSize, _ringDarkSize),
            Sprites = PieceSprites,
        };
        b.Board = b.GamePanel.AddComponent(new BoardView(parts, new ControllerHost(_controller)));
        Wire(b.Board, _controller);
        b.Anim = b.GamePanel.AddComponent(new Animations());
        b.Board.BoardInputWanted += b.Anim.InputEnableL;
        b.Board.Placed += () => b.Anim.StartHandAnim("00", "00");
    }

    /// <summary>What the board says happened, told to the scene controller.</summary>
    private static void Wire(BoardView board, SceneController bg)
    {
        board.BoardStarted += bg.Moves.ClearLastMove;
        board.MoveMade += bg.Moves.Deduct;
        board.MoveUndone += bg.Moves.Add;
        board.Solved += bg.Levels.Finish;
        board.InputWanted += bg.Gates.SetInterface;
        board.HintStarted += bg.Levels.EndHintMode;
        board.RedoRefused += () => bg.Banner.Show(Texts.NothingToRedo, 2f);
        board.UndoRefused += () =>
        {
            bg.Banner.StopBlinking();
            bg.Banner.Show(Texts.MakeAMove, 2f);
            bg.Gates.SetInterface(true);
        };
    }

    /// <summary>The board's host: the controllers' sounds, vibration and wishes.</summary>
    private sealed class ControllerHost(SceneController bg) : IBoardHost
    {
        public void PlaySound(Sound sound) => bg.Feedback.PlaySound(sound);
        public void Vibrate() => bg.Feedback.Vibrate();
        public void VibrateNope() => bg.Feedback.VibrateNope();
        public bool ReducedMotion => bg.Settings.ReducedMotion;
        public bool LastMove => bg.Moves.LastMove;
        public bool HintRequested => bg.Levels.HintMode;
        public bool FirstRun
        {
            get => bg.Levels.FirstBoard;
            set { if (!value) bg.Levels.FirstBoardStarted(); }
        }
    }

    private void ChapterColours(Build b)
    {
        if (b.Chapter is { SkyTop: { } top, SkyBottom: { } bottom, Magnets: { } magnets, Menu: { } menu })
            _controller.Colours.FadeTo(top, bottom, magnets, menu, 1f);
    }

    /// <summary>The rings take the chapter's magnet colour, lit and unlit.</summary>
    private void RingColours(Build b)
    {
        if (b.Chapter.Magnets is not { } blue) return;
        _ringLitColour = blue;
        _ringDarkColour = blue.WithAlpha(0.3f);
    }

    private void RestingScale()
    {
        float s = RestingScales.TryGetValue(_record[..2], out var scale) ? scale : 1f;
        BoardScale = new Vector3(s, s, 1);
    }

    /// <summary>The label on the levels that introduce a special cell.</summary>
    private void FeatureIndicator(Build b)
    {
        if (!Indicators.TryGetValue(b.Cs, out var ind)) return;
        var indicator = _scene.Instantiate(_t.Indicator, b.GamePanel);
        SetPositionFromTag(ind.cell, indicator);
        indicator.GetChild(0).Text = ind.text;
        indicator.Animator.SetTrigger("InfoBlink");
        b.Indicator = indicator;
    }

    /// <summary>The grid panel, and the three line groups: the finish line's segments, the worm holes' tunnels, the power beams.</summary>
    private void GridAndLines(Build b)
    {
        var panel = b.Grid = _scene.Instantiate(_t.GridPanel, b.GamePanel);
        panel.GridColumns = b.Level.Cols;
        var finish = b.FinishLine = _scene.Instantiate(_t.FinishLine, b.GamePanel);
        finish.Name = "FinishLine";
        finish.ActiveSelf = false;
        for (int i = 0; i < b.Level.Rings.Count - 1; i++) _scene.Instantiate(_t.FinishSegment, finish);
        var worm = b.WormLine = _scene.Instantiate(_t.FinishLine, b.GamePanel);
        worm.Name = "WormHoleLine";
        WormHoleEnds = new List<Vector3>();
        foreach (var hole in b.Level.WormHoles)
        {
            SetPositionFromTag(hole.A.Code, null);
            SetPositionFromTag(hole.B.Code, null);
            var tunnel = _scene.Instantiate(_t.Tunnel, worm);
            tunnel.Name = hole.A.Code + hole.B.Code;
        }
        var power = b.PowerLine = _scene.Instantiate(_t.FinishLine, b.GamePanel);
        power.Name = "PowerLine";
        power.Alpha = 1f;
        power.ActiveSelf = true;
        for (int i = 0; i < 8; i++) _scene.Instantiate(_t.Beam, power).ActiveSelf = false;
    }

    /// <summary>The cells, row by row; the first kind of cell that matches decides.</summary>
    private void Cells(Build b)
    {
        for (int k = 1; k <= b.Level.Rows; k++)
            for (int l = 1; l <= b.Level.Cols; l++)
                Cell(b, Codes.Of(k, l));
    }

    private void Cell(Build b, string code)
    {
        var panel = b.Grid;
        var kind = b.Level.KindAt(BoardCell.Parse(code));
        if (kind == CellKind.Void) { _scene.Instantiate(_t.VoidCell, panel); return; }
        if (kind == CellKind.DarkMatter) { _scene.Instantiate(_t.DarkMatterCell, panel); return; }
        SceneObject cell;
        if (kind == CellKind.WormHole)
        {
            cell = _scene.Instantiate(_t.WormCell, panel);
            cell.Name = "ButtonWorm" + code;
        }
        else if (kind == CellKind.Sphere)
        {
            cell = SphereCell(b, code);
        }
        else if (kind == CellKind.Antimatter)
        {
            cell = _scene.Instantiate(_t.AntimatterCell, panel);
            cell.Name = "ButtonShield" + code;
            cell.Tag = code;
            b.CellObjects[BoardCell.Parse(code)] = cell;
            return;
        }
        else
        {
            cell = _scene.Instantiate(_t.Cell, panel);
            cell.Name = "Button" + code;
            b.FirstCell ??= cell;
        }
        cell.OnClick = o => b.Board.OnButtonClick(o);
        cell.OnPointerEnter = o => b.Board.ButtonPointerEnter(o);
        cell.OnPointerExit = _ => b.Board.ButtonPointerExit();
        cell.Tag = code;
        b.CellObjects[BoardCell.Parse(code)] = cell;
    }

    /// <summary>A Dyson sphere's cell, showing the kind it gives.</summary>
    private SceneObject SphereCell(Build b, string code)
    {
        var cell = _scene.Instantiate(_t.SphereCell, b.Grid);
        cell.Name = "ButtonSwitch" + code;
        b.SphereObjects[BoardCell.Parse(code)] = cell;
        BoardContent.ShowGiven(cell, b.Level.SphereAt(BoardCell.Parse(code)));
        return cell;
    }

    /// <summary>The target rings, unlit until something stands on them.</summary>
    private void Rings(Build b)
    {
        var ringsObj = b.RingsObj = _scene.Instantiate(_t.Rings, b.GamePanel);
        for (int i = 0; i < b.Level.Rings.Count; i++)
        {
            var ring = _scene.Instantiate(_t.Ring, ringsObj);
            ring.Name = "Ring" + b.Level.Rings[i].Code;
            var child = ringsObj.GetChild(i);
            child.Size = _ringDarkSize;
            child.Image!.Color = _ringDarkColour;
            SetPositionFromTag(b.Level.Rings[i].Code, ring);
        }
    }

    /// <summary>The click ripple, the two selection markers and the hint rings.</summary>
    private void Markers(Build b)
    {
        b.Ripple = _scene.Instantiate(_t.Ripple, b.GamePanel);
        b.PullMarker = _scene.Instantiate(_t.PullMarker, b.GamePanel);
        b.PushMarker = _scene.Instantiate(_t.PushMarker, b.GamePanel);
        var hintRing = _scene.Instantiate(_t.HintRings, b.GamePanel);
        hintRing.Name = "HintRings";
        _scene.Instantiate(_t.HintSource, hintRing).Name = "HintRingSource";
        _scene.Instantiate(_t.HintDestination, hintRing).Name = "HintRingDest";
        b.HintRings = hintRing;
    }

    /// <summary>The planets, numbered in the level's order.</summary>
    private void Planets(Build b)
    {
        int i = 0;
        foreach (var (kind, at) in b.Level.Pieces)
        {
            if (kind != PieceKind.Planet) continue;
            var planet = _scene.Instantiate(_t.Planet, b.GamePanel);
            planet.Name = "Black" + i++;
            planet.Tag = at.Code;
            if (b.RingOn(at) is { } ring)
            {
                ring.Size = _ringLitSize;
                ring.Image!.Color = _white;
                planet.GetChild(0).GetChild(0).Animator.SetTrigger("glow");
            }
            SetPositionFromTag(at.Code, planet);
            if (b.SphereObjects.TryGetValue(at, out var sphere)) sphere.Animator.SetTrigger("SwitchEnabled");
            b.Pieces.Add(planet);
        }
    }

    /// <summary>The magnets, kind by kind in the table's order, numbered within their kind.</summary>
    private void Magnets(Build b)
    {
        var numbers = new Dictionary<PieceKind, int>();
        foreach (var (kind, at) in b.Level.Pieces)
        {
            if (!kind.IsMagnet()) continue;
            int index = numbers.GetValueOrDefault(kind);
            numbers[kind] = index + 1;
            Magnet(b, kind.Info(), index, at);
        }
    }

    private void Magnet(Build b, PieceKindInfo kind, int index, BoardCell at)
    {
        var magnet = _scene.Instantiate(_t.Template(kind.Kind), b.GamePanel);
        magnet.Name = kind.Name + index + kind.Suffix;
        magnet.OnPointerDown = o => b.Board.PlayerClick(o);
        magnet.OnEndDrag = _ => b.Board.PlayerEndDrag();
        magnet.Tag = at.Code;
        if (b.RingOn(at) is { } ring)
        {
            ring.Size = kind.Pulls ? _ringLitSize : _ringLitByWhiteSize;
            ring.Image!.Color = _ringLitColour;
            magnet.GetChild(0).GetChild(0).Animator.SetTrigger("glow");
        }
        SetPositionFromTag(at.Code, magnet);
        if (b.SphereObjects.TryGetValue(at, out var sphere))
        {
            sphere.Animator.SetTrigger("SwitchEnabled");
            magnet.Name = PieceSprites.Dress(b.Level.SphereAt(at), magnet);
        }
        b.Pieces.Add(magnet);
    }

    /// <summary>The tutorial hand and what the entrance needs: the worm-hole line, the resting scale.</summary>
    private void Entrance(Build b)
    {
        b.Anim.Prepare(_controller, _scene.Instantiate(_t.Hand, b.GamePanel), b.WormLine, WormHoleEnds, BoardScale);
    }

    /// <summary>Places an object on a cell of the current level, or records a worm-hole end when there is no object.</summary>
    public void SetPositionFromTag(string tagnum, SceneObject? taggedobj)
    {
        var position = CellGeometry.Position(tagnum, _record[0] - '0', _record[1] - '0');
        if (taggedobj != null) taggedobj.LocalPosition = position;
        else WormHoleEnds.Add(position);
    }
}
