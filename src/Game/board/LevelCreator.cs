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

    public LevelCreator(Scene scene, Background background, BoardContent? content = null)
    {
        _scene = scene;
        this.background = background;
        _t = content ?? new BoardContent(scene);
    }

    public Background background;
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
    public SceneObject CreatingScene(int cs) => CreatingScene(LevelData.Row(cs), cs);

    /// <summary>Builds any level row; <paramref name="cs"/> picks the chapter and the tutorial extras (0 for none).</summary>
    public SceneObject CreatingScene(LevelRow row, int cs)
    {
        // 1. the level
        leS = row.leS;
        var ringCodes = LevelFormat.SplitCodes(row.riP);
        var voids = LevelFormat.SplitCodes(row.emP);
        var worms = LevelFormat.SplitCodes(row.woP);
        var shields = LevelFormat.SplitCodes(row.shP);
        var darks = LevelFormat.SplitCodes(row.boP);
        var planets = LevelFormat.SplitCodes(row.blP);
        var spheres = LevelFormat.SplitCodes(row.swP);
        var hints = LevelFormat.SplitHints(row.hiM);
        int rows = leS[0] - '0', cols = leS[1] - '0';

        // 2. board root and game panel
        var root = _scene.Instantiate(_t.canvas);
        root.LocalPosition = background.BoardCentre;
        // Every board has its own input switch; the newest board's entrance hands it to the controller.
        root.Gate = new InputGate("board");
        var gamepanel = _scene.Instantiate(_t.gamepanel, root);
        // Out of sight until its entrance starts: a board built inside a frame would otherwise be drawn
        // whole once, over the one flying off, before its components start on the next frame.
        gamepanel.Alpha = 0;
        var ba = gamepanel.AddComponent(new ButtonActions());
        var anim = gamepanel.AddComponent(new Animations());
        ba.backgroundclass = background;
        ba.finishMoves = ringCodes;
        ba.rowsize = rows;
        ba.col = cols;
        ba.woP = worms;
        ba.swP = spheres;
        ba.boP = darks;
        ba.hintMoves = hints;
        ba.diagSprite = diagSprite;
        ba.powerSprite = powerSprite;
        ba.attractSprite = attractSprite;
        ba.repelSprite = repelSprite;

        // 3, 4. chapter decor
        int n = cs - 1;
        if (cs >= 1)
        {
            decor?.Milestone(cs);
            decor?.Constellation(cs);
        }

        // 5. chapter colours
        int c = cs >= 1 ? LevelData.ChapterEntry(cs) : 0;
        if (Color.TryParseHtml(LevelData.topcolor[c], out var top) &&
            Color.TryParseHtml(LevelData.bottomcolor[c], out var bottom) &&
            Color.TryParseHtml(LevelData.menumagnetscolor[c], out var magnets) &&
            Color.TryParseHtml(LevelData.menucolor[c], out var menu))
            background.BackgroundColor(top, bottom, magnets, menu, 1f);

        // 6. moves budget
        background.TotalMoves(IntParseAlph(leS[6].ToString()));

        // 7. ring colours
        if (Color.TryParseHtml(LevelData.menumagnetscolor[c], out var blue))
        {
            bluecolor = blue;
            offcolor = blue.WithAlpha(0.3f);
            ba.bluecolor = bluecolor;
            ba.offcolor = offcolor;
        }

        // 8. resting scale
        float s = screenpos.TryGetValue(leS[..2], out var scale) ? scale : 1f;
        transinpos = new Vector3(s, s, 1);

        // 9. feature indicator
        if (Indicators.TryGetValue(cs, out var ind))
        {
            var indicator = _scene.Instantiate(_t.indicator, gamepanel);
            SetPositionFromTag(ind.cell, indicator);
            indicator.GetChild(0).Text = ind.text;
            indicator.Animator.SetTrigger("InfoBlink");
            ba.indicator = indicator;
        }

        // 10. grid panel and the three line groups
        var panel = _scene.Instantiate(_t.panel, gamepanel);
        panel.GridColumns = cols;
        ba.buttonPanel = panel;
        var finish = _scene.Instantiate(_t.line, gamepanel);
        finish.Name = "FinishLine";
        finish.ActiveSelf = false;
        ba.line = finish;
        for (int i = 0; i < ringCodes.Count - 1; i++) _scene.Instantiate(_t.lines, finish);
        var worm = _scene.Instantiate(_t.line, gamepanel);
        worm.Name = "WormHoleLine";
        ba.wormholeline = worm;
        lineWorm = new List<Vector3>();
        for (int i = 0; i + 1 < worms.Count; i += 2)
        {
            SetPositionFromTag(worms[i], null);
            SetPositionFromTag(worms[i + 1], null);
            var tunnel = _scene.Instantiate(_t.tunnels, worm);
            tunnel.Name = worms[i] + worms[i + 1];
        }
        var power = _scene.Instantiate(_t.line, gamepanel);
        power.Name = "PowerLine";
        power.Alpha = 1f;
        power.ActiveSelf = true;
        ba.powerline = power;
        for (int i = 0; i < 8; i++) _scene.Instantiate(_t.linesrotated, power).ActiveSelf = false;

        // 11, 12. cells, row by row; the first test that matches decides
        var sphereObjects = new List<SceneObject>();
        var sphereCodes = new List<string>();
        for (int k = 1; k <= rows; k++)
        {
            for (int l = 1; l <= cols; l++)
            {
                string code = Codes.Of(k, l);
                if (voids.Contains(code)) { _scene.Instantiate(_t.empty, panel); continue; }
                if (darks.Contains(code)) { _scene.Instantiate(_t.buttonblocker, panel); continue; }
                SceneObject cell;
                if (worms.Contains(code))
                {
                    cell = _scene.Instantiate(_t.buttonworm, panel);
                    cell.Name = "ButtonWorm" + code;
                }
                else if (spheres.Contains(code))
                {
                    cell = _scene.Instantiate(_t.buttonswitch, panel);
                    cell.Name = "ButtonSwitch" + code;
                    sphereObjects.Add(cell);
                    sphereCodes.Add(code);
                    int at = spheres.IndexOf(code);
                    var kind = at + 1 < spheres.Count ? spheres[at + 1] : "";
                    var symbol = cell.GetChild(0).GetChild(0);
                    var given = PieceKinds.FromSuffix(kind);
                    if (given != PieceKind.None)
                    {
                        // The sphere shows the kind it gives: its shape's symbol, black for a pull, white for a push.
                        symbol.Image ??= new SceneImage();
                        symbol.Image.Sprite = given.Shape() switch
                        {
                            KindShape.Diagonal => diagSprite,
                            KindShape.Power => powerSprite,
                            _ => normalSprite,
                        };
                        symbol.Image.Color = given.Pulls() ? Color.Black : Color.White;
                    }
                }
                else if (shields.Contains(code))
                {
                    cell = _scene.Instantiate(_t.buttonshield, panel);
                    cell.Name = "ButtonShield" + code;
                    cell.Tag = code;
                    continue;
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
        }

        // 13. rings
        var ringsObj = _scene.Instantiate(_t.rings, gamepanel);
        ba.rings = ringsObj;
        for (int i = 0; i < ringCodes.Count; i++)
        {
            var ring = _scene.Instantiate(_t.ring, ringsObj);
            ring.Name = "Ring" + ringCodes[i];
            var child = ringsObj.GetChild(i);
            child.Size = ringnotglowing;
            child.Image!.Color = offcolor;
            SetPositionFromTag(ringCodes[i], ring);
        }

        // 14. click ripple, selection markers, hint rings
        var click = _scene.Instantiate(_t.clickanimation, gamepanel);
        ba.ClickAnim = click.Animator;
        ba.ClickOwner = click;
        ba.PlayerClickPull = _scene.Instantiate(_t.playerclickpull, gamepanel);
        ba.PlayerClickPush = _scene.Instantiate(_t.playerclickpush, gamepanel);
        var hintRing = _scene.Instantiate(_t.hintrings, gamepanel);
        hintRing.Name = "HintRings";
        _scene.Instantiate(_t.hintringssource, hintRing).Name = "HintRingSource";
        _scene.Instantiate(_t.hintringsdest, hintRing).Name = "HintRingDest";
        ba.HintRing = hintRing;

        // 15. planets
        for (int i = 0; i < planets.Count; i++)
        {
            var planet = _scene.Instantiate(_t.black, gamepanel);
            planet.Name = "Black" + i;
            planet.Tag = planets[i];
            int ringAt = ringCodes.IndexOf(planets[i]);
            if (ringAt >= 0)
            {
                var ring = ringsObj.GetChild(ringAt);
                ring.Size = ringglowing;
                ring.Image!.Color = whitecolor;
                planet.GetChild(0).GetChild(0).Animator.SetTrigger("glow");
            }
            SetPositionFromTag(planets[i], planet);
            int sphereAt = sphereCodes.IndexOf(planets[i]);
            if (sphereAt >= 0) sphereObjects[sphereAt].Animator.SetTrigger("SwitchEnabled");
            ba.AddPiece(planet);
        }

        // 16. magnets, kind by kind
        foreach (var kind in PieceKinds.Magnets)
        {
            var codes = LevelFormat.SplitCodes(row.StartsOf(kind.Kind));
            var lit = kind.Pulls ? ringglowing : ringglowingwhite;
            for (int i = 0; i < codes.Count; i++)
            {
                var magnet = _scene.Instantiate(_t.Template(kind.Kind), gamepanel);
                magnet.Name = kind.Name + i + kind.Suffix;
                magnet.OnPointerDown = o => ba.PlayerClick(o);
                magnet.OnEndDrag = _ => ba.PlayerEndDrag();
                magnet.Tag = codes[i];
                int ringAt = ringCodes.IndexOf(codes[i]);
                if (ringAt >= 0)
                {
                    var ring = ringsObj.GetChild(ringAt);
                    ring.Size = lit;
                    ring.Image!.Color = bluecolor;
                    magnet.GetChild(0).GetChild(0).Animator.SetTrigger("glow");
                }
                SetPositionFromTag(codes[i], magnet);
                int sphereAt = sphereCodes.IndexOf(codes[i]);
                if (sphereAt >= 0)
                {
                    sphereObjects[sphereAt].Animator.SetTrigger("SwitchEnabled");
                    int at = spheres.IndexOf(codes[i]);
                    magnet.Name = ba.GetSwitchObject(at + 1 < spheres.Count ? spheres[at + 1] : null, magnet);
                }
                ba.AddPiece(magnet);
            }
        }

        // 17. tutorial hand and the worm-hole line for the entrance
        anim.HandInstruction = _scene.Instantiate(_t.handinstruction, gamepanel);
        anim.wormholeline = worm;
        anim.transinpos = transinpos;
        anim.backgroundclass = background;
        anim.lineWorm = lineWorm;
        return root;
    }

    /// <summary>Places an object on a cell of the current level, or records a worm-hole end when there is no object.</summary>
    public void SetPositionFromTag(string tagnum, SceneObject? taggedobj)
    {
        var position = CellGeometry.Position(tagnum, leS[0] - '0', leS[1] - '0');
        if (taggedobj != null) taggedobj.LocalPosition = position;
        else lineWorm.Add(position);
    }
}
