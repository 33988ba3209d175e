using System.Numerics;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Game.turn;
using GravityLanes.Game.ui;
using GravityLanes.Platform;

namespace GravityLanes.Game.board;

/// <summary>The chapter's title-card figure and milestone badge, refreshed while a level is built.</summary>
public interface IChapterDecor
{
    void Milestone(int cs);
    void Constellation(int cs);
}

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
        this.background = background;
        _table = table;
        _t = content ?? new BoardContent(scene);
    }

    private readonly SceneController background;
    public IChapterDecor? decor;
    public string normalSprite = Sprites.NormalSymbol;
    public string diagSprite = Sprites.DiagSymbol;
    public string powerSprite = Sprites.PowerSymbol;
    public string attractSprite = Sprites.AttractBody;
    public string repelSprite = Sprites.RepelBody;
    public List<Vector3> lineWorm = new();
    public Color whitecolor = Color.White;
    public Color bluecolor = new(0, 1, 0.94f);
    public Color offcolor = new(0, 1, 0.94f, 0.3f);
    public string leS = "";
    public Vector2 ringglowing = new(155, 155);
    public Vector2 ringglowingwhite = new(160, 160);
    public Vector2 ringnotglowing = new(200, 200);

    /// <summary>Resting scale of the board, by rows then columns.</summary>
    public static readonly Dictionary<string, float> screenpos = new()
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
    public Vector3 transinpos = Vector3.One;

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
            decor?.Milestone(cs);
            decor?.Constellation(cs);
        }
        ChapterColours(b);
        background.Moves.Start(IntParseAlph(leS[6].ToString()));
        RingColours(b);
        RestingScale();
        FeatureIndicator(b);
        GridAndLines(b);
        Cells(b);
        Rings(b);
        Markers(b);
        Planets(b);
        Magnets(b);
        Entrance(b);
        return b.Root;
    }

    /// <summary>One build under way: the level's lists, and the objects the later steps hang things on.</summary>
    private sealed class Build(LevelRow row, int cs, LevelTable table)
    {
        public LevelRow Row { get; } = row;
        public int Cs { get; } = cs;
        public List<string> Rings { get; } = LevelFormat.SplitCodes(row.Rings);
        public List<string> Voids { get; } = LevelFormat.SplitCodes(row.Voids);
        public List<string> Worms { get; } = LevelFormat.SplitCodes(row.WormHoles);
        public List<string> Shields { get; } = LevelFormat.SplitCodes(row.Antimatter);
        public List<string> Darks { get; } = LevelFormat.SplitCodes(row.DarkMatter);
        public List<string> Planets { get; } = LevelFormat.SplitCodes(row.Planets);
        public List<string> Spheres { get; } = LevelFormat.SplitCodes(row.Spheres);
        public int RowCount { get; } = row.Record[0] - '0';
        public int Cols { get; } = row.Record[1] - '0';
        /// <summary>The chapter whose colours the board takes (the first for a level outside the table).</summary>
        public Chapter Chapter { get; } = table.ChapterOf(Math.Max(cs, 1));

        public SceneObject Root = null!, GamePanel = null!, Grid = null!, RingsObj = null!, WormLine = null!;
        public ButtonActions Board = null!;
        public Animations Anim = null!;
        /// <summary>The Dyson-sphere cells built, and their codes in the same order.</summary>
        public readonly List<SceneObject> SphereObjects = new();
        public readonly List<string> SphereCodes = new();
    }

    private Build ReadLevel(LevelRow row, int cs)
    {
        leS = row.Record;
        return new Build(row, cs, _table);
    }

    /// <summary>The board root with its own input gate, and the game panel with the board and transition components.</summary>
    private void MakeBoard(Build b)
    {
        b.Root = _scene.Instantiate(_t.canvas);
        b.Root.LocalPosition = background.BoardCentre;
        // Every board has its own input switch; the newest board's entrance hands it to the controller
        // and opens it. Shut until then: a press in the frame the board is built must not reach a board
        // whose components have not started.
        b.Root.Gate = new InputGate("board", open: false);
        var gamepanel = b.GamePanel = _scene.Instantiate(_t.gamepanel, b.Root);
        // Out of sight until its entrance starts: a board built inside a frame would otherwise be drawn
        // whole once, over the one flying off, before its components start on the next frame.
        gamepanel.Alpha = 0;
        var ba = b.Board = gamepanel.AddComponent(new ButtonActions());
        b.Anim = gamepanel.AddComponent(new Animations());
        ba.backgroundclass = background;
        ba.finishMoves = b.Rings;
        ba.rowsize = b.RowCount;
        ba.col = b.Cols;
        ba.woP = b.Worms;
        ba.swP = b.Spheres;
        ba.boP = b.Darks;
        ba.hintMoves = LevelFormat.SplitHints(b.Row.Hints);
        ba.diagSprite = diagSprite;
        ba.powerSprite = powerSprite;
        ba.attractSprite = attractSprite;
        ba.repelSprite = repelSprite;
    }

    private void ChapterColours(Build b)
    {
        if (b.Chapter is { SkyTop: { } top, SkyBottom: { } bottom, Magnets: { } magnets, Menu: { } menu })
            background.Colours.FadeTo(top, bottom, magnets, menu, 1f);
    }

    /// <summary>The rings take the chapter's magnet colour, lit and unlit.</summary>
    private void RingColours(Build b)
    {
        if (b.Chapter.Magnets is not { } blue) return;
        bluecolor = blue;
        offcolor = blue.WithAlpha(0.3f);
        b.Board.bluecolor = bluecolor;
        b.Board.offcolor = offcolor;
    }

    private void RestingScale()
    {
        float s = screenpos.TryGetValue(leS[..2], out var scale) ? scale : 1f;
        transinpos = new Vector3(s, s, 1);
    }

    /// <summary>The label on the levels that introduce a special cell.</summary>
    private void FeatureIndicator(Build b)
    {
        if (!Indicators.TryGetValue(b.Cs, out var ind)) return;
        var indicator = _scene.Instantiate(_t.indicator, b.GamePanel);
        SetPositionFromTag(ind.cell, indicator);
        indicator.GetChild(0).Text = ind.text;
        indicator.Animator.SetTrigger("InfoBlink");
        b.Board.indicator = indicator;
    }

    /// <summary>The grid panel, and the three line groups: the finish line's segments, the worm holes' tunnels, the power beams.</summary>
    private void GridAndLines(Build b)
    {
        var ba = b.Board;
        var panel = b.Grid = _scene.Instantiate(_t.panel, b.GamePanel);
        panel.GridColumns = b.Cols;
        ba.buttonPanel = panel;
        var finish = _scene.Instantiate(_t.line, b.GamePanel);
        finish.Name = "FinishLine";
        finish.ActiveSelf = false;
        ba.line = finish;
        for (int i = 0; i < b.Rings.Count - 1; i++) _scene.Instantiate(_t.lines, finish);
        var worm = b.WormLine = _scene.Instantiate(_t.line, b.GamePanel);
        worm.Name = "WormHoleLine";
        ba.wormholeline = worm;
        lineWorm = new List<Vector3>();
        for (int i = 0; i + 1 < b.Worms.Count; i += 2)
        {
            SetPositionFromTag(b.Worms[i], null);
            SetPositionFromTag(b.Worms[i + 1], null);
            var tunnel = _scene.Instantiate(_t.tunnels, worm);
            tunnel.Name = b.Worms[i] + b.Worms[i + 1];
        }
        var power = _scene.Instantiate(_t.line, b.GamePanel);
        power.Name = "PowerLine";
        power.Alpha = 1f;
        power.ActiveSelf = true;
        ba.powerline = power;
        for (int i = 0; i < 8; i++) _scene.Instantiate(_t.linesrotated, power).ActiveSelf = false;
    }

    /// <summary>The cells, row by row; the first kind of cell that matches decides.</summary>
    private void Cells(Build b)
    {
        for (int k = 1; k <= b.RowCount; k++)
            for (int l = 1; l <= b.Cols; l++)
                Cell(b, Codes.Of(k, l));
    }

    private void Cell(Build b, string code)
    {
        var ba = b.Board;
        var panel = b.Grid;
        if (b.Voids.Contains(code)) { _scene.Instantiate(_t.empty, panel); return; }
        if (b.Darks.Contains(code)) { _scene.Instantiate(_t.buttonblocker, panel); return; }
        SceneObject cell;
        if (b.Worms.Contains(code))
        {
            cell = _scene.Instantiate(_t.buttonworm, panel);
            cell.Name = "ButtonWorm" + code;
        }
        else if (b.Spheres.Contains(code))
        {
            cell = SphereCell(b, code);
        }
        else if (b.Shields.Contains(code))
        {
            cell = _scene.Instantiate(_t.buttonshield, panel);
            cell.Name = "ButtonShield" + code;
            cell.Tag = code;
            return;
        }
        else
        {
            cell = _scene.Instantiate(_t.button1, panel);
            cell.Name = "Button" + code;
            ba.Button11 ??= cell;
        }
        cell.OnClick = o => ba.OnButtonClick(o);
        cell.OnPointerEnter = o => ba.ButtonPointerEnter(o);
        cell.OnPointerExit = _ => ba.ButtonPointerExit();
        cell.Tag = code;
    }

    /// <summary>A Dyson sphere's cell, showing the kind it gives: its shape's symbol, black for a pull, white for a push.</summary>
    private SceneObject SphereCell(Build b, string code)
    {
        var cell = _scene.Instantiate(_t.buttonswitch, b.Grid);
        cell.Name = "ButtonSwitch" + code;
        b.SphereObjects.Add(cell);
        b.SphereCodes.Add(code);
        int at = b.Spheres.IndexOf(code);
        var given = PieceKinds.FromSuffix(at + 1 < b.Spheres.Count ? b.Spheres[at + 1] : "");
        if (given == PieceKind.None) return cell;
        var symbol = cell.GetChild(0).GetChild(0);
        symbol.Image ??= new SceneImage();
        symbol.Image.Sprite = given.Shape() switch
        {
            KindShape.Diagonal => diagSprite,
            KindShape.Power => powerSprite,
            _ => normalSprite,
        };
        symbol.Image.Color = given.Pulls() ? Color.Black : Color.White;
        return cell;
    }

    /// <summary>The target rings, unlit until something stands on them.</summary>
    private void Rings(Build b)
    {
        var ringsObj = b.RingsObj = _scene.Instantiate(_t.rings, b.GamePanel);
        b.Board.rings = ringsObj;
        for (int i = 0; i < b.Rings.Count; i++)
        {
            var ring = _scene.Instantiate(_t.ring, ringsObj);
            ring.Name = "Ring" + b.Rings[i];
            var child = ringsObj.GetChild(i);
            child.Size = ringnotglowing;
            child.Image!.Color = offcolor;
            SetPositionFromTag(b.Rings[i], ring);
        }
    }

    /// <summary>The click ripple, the two selection markers and the hint rings.</summary>
    private void Markers(Build b)
    {
        var ba = b.Board;
        var click = _scene.Instantiate(_t.clickanimation, b.GamePanel);
        ba.ClickAnim = click.Animator;
        ba.ClickOwner = click;
        ba.PlayerClickPull = _scene.Instantiate(_t.playerclickpull, b.GamePanel);
        ba.PlayerClickPush = _scene.Instantiate(_t.playerclickpush, b.GamePanel);
        var hintRing = _scene.Instantiate(_t.hintrings, b.GamePanel);
        hintRing.Name = "HintRings";
        _scene.Instantiate(_t.hintringssource, hintRing).Name = "HintRingSource";
        _scene.Instantiate(_t.hintringsdest, hintRing).Name = "HintRingDest";
        ba.HintRing = hintRing;
    }

    private void Planets(Build b)
    {
        for (int i = 0; i < b.Planets.Count; i++)
        {
            var planet = _scene.Instantiate(_t.black, b.GamePanel);
            planet.Name = "Black" + i;
            planet.Tag = b.Planets[i];
            int ringAt = b.Rings.IndexOf(b.Planets[i]);
            if (ringAt >= 0)
            {
                var ring = b.RingsObj.GetChild(ringAt);
                ring.Size = ringglowing;
                ring.Image!.Color = whitecolor;
                planet.GetChild(0).GetChild(0).Animator.SetTrigger("glow");
            }
            SetPositionFromTag(b.Planets[i], planet);
            int sphereAt = b.SphereCodes.IndexOf(b.Planets[i]);
            if (sphereAt >= 0) b.SphereObjects[sphereAt].Animator.SetTrigger("SwitchEnabled");
            b.Board.AddPiece(planet);
        }
    }

    /// <summary>The magnets, kind by kind in the table's order.</summary>
    private void Magnets(Build b)
    {
        foreach (var kind in PieceKinds.Magnets)
        {
            var codes = LevelFormat.SplitCodes(b.Row.StartsOf(kind.Kind));
            for (int i = 0; i < codes.Count; i++) Magnet(b, kind, i, codes[i]);
        }
    }

    private void Magnet(Build b, PieceKindInfo kind, int index, string code)
    {
        var ba = b.Board;
        var magnet = _scene.Instantiate(_t.Template(kind.Kind), b.GamePanel);
        magnet.Name = kind.Name + index + kind.Suffix;
        magnet.OnPointerDown = o => ba.PlayerClick(o);
        magnet.OnEndDrag = _ => ba.PlayerEndDrag();
        magnet.Tag = code;
        int ringAt = b.Rings.IndexOf(code);
        if (ringAt >= 0)
        {
            var ring = b.RingsObj.GetChild(ringAt);
            ring.Size = kind.Pulls ? ringglowing : ringglowingwhite;
            ring.Image!.Color = bluecolor;
            magnet.GetChild(0).GetChild(0).Animator.SetTrigger("glow");
        }
        SetPositionFromTag(code, magnet);
        int sphereAt = b.SphereCodes.IndexOf(code);
        if (sphereAt >= 0)
        {
            b.SphereObjects[sphereAt].Animator.SetTrigger("SwitchEnabled");
            int at = b.Spheres.IndexOf(code);
            magnet.Name = ba.GetSwitchObject(at + 1 < b.Spheres.Count ? b.Spheres[at + 1] : null, magnet);
        }
        ba.AddPiece(magnet);
    }

    /// <summary>The tutorial hand and what the entrance needs: the worm-hole line, the resting scale.</summary>
    private void Entrance(Build b)
    {
        b.Anim.Prepare(background, _scene.Instantiate(_t.handinstruction, b.GamePanel), b.WormLine, lineWorm, transinpos);
    }

    /// <summary>Places an object on a cell of the current level, or records a worm-hole end when there is no object.</summary>
    public void SetPositionFromTag(string tagnum, SceneObject? taggedobj)
    {
        var position = CellGeometry.Position(tagnum, leS[0] - '0', leS[1] - '0');
        if (taggedobj != null) taggedobj.LocalPosition = position;
        else lineWorm.Add(position);
    }
}
