using System.Numerics;
using GravityLanes.App.Render.Art;
using GravityLanes.Platform;
using S = GravityLanes.Game.board.Sprites;

namespace GravityLanes.App.Render;

/// <summary>One piece of art: draws an object described by its frame.</summary>
public delegate void ArtFunction(IPainter painter, in ArtFrame frame);

/// <summary>
/// Draws the scene graph: the loaded containers in draw order, each object by its sprite id at its
/// world transform and opacity, then its text. Knows nothing of pixels; the painter does.
/// </summary>
public sealed class SceneRenderer
{
    /// <summary>The art for every sprite id (the badges' too); null means the sprite is deliberately not drawn.</summary>
    public static readonly IReadOnlyDictionary<string, ArtFunction?> Art = BadgeArt.AddTo(new Dictionary<string, ArtFunction?>
    {
        [S.Cell] = CellArt.Plain,
        [S.WormCell] = CellArt.Worm,
        [S.SwitchCell] = CellArt.Switch,
        [S.ShieldCell] = CellArt.Shield,
        [S.VoidCell] = null,
        [S.DarkCell] = CellArt.Dark,
        [S.NormalSymbol] = PieceArt.DotSymbol,
        [S.DiagSymbol] = PieceArt.CrossSymbol,
        [S.PowerSymbol] = PieceArt.CircleSymbol,
        [S.Planet] = PieceArt.Planet,
        [S.AttractBody] = PieceArt.BlackHole,
        [S.RepelBody] = PieceArt.WhiteHole,
        [S.Glow] = PieceArt.Glow,
        [S.Ring] = RingArt.Ring,
        [S.PullMarker] = (IPainter p, in ArtFrame f) => RingArt.Marker(p, f, pull: true),
        [S.PushMarker] = (IPainter p, in ArtFrame f) => RingArt.Marker(p, f, pull: false),
        [S.Click] = RingArt.Click,
        [S.HintSource] = (IPainter p, in ArtFrame f) => RingArt.Hint(p, f, source: true),
        [S.HintDest] = (IPainter p, in ArtFrame f) => RingArt.Hint(p, f, source: false),
        [S.Hand] = RingArt.Hand,
        [S.FinishSegment] = LineArt.Finish,
        [S.Tunnel] = LineArt.Tunnel,
        [S.Beam] = LineArt.Beam,
        [S.Star] = LineArt.Star,
        [S.ConstellationLine] = LineArt.Constellation,
        [S.LabelPlate] = HudArt.LabelPlate,
        [S.Control] = HudArt.Control,
        [S.UndoIcon] = HudArt.UndoIcon,
        [S.ReplayIcon] = HudArt.ReplayIcon,
        [S.HintIcon] = HudArt.HintIcon,
        [S.MenuIcon] = HudArt.MenuIcon,
        [S.Banner] = HudArt.Banner,
        [S.Panel] = HudArt.Panel,
        [S.SolidPanel] = HudArt.SolidPanel,
        [S.Veil] = HudArt.Veil,
        [S.Action] = HudArt.Action,
        [S.OutOfMoves] = HudArt.OutOfMoves,
        [S.Pointer] = HudArt.Pointer,
        // the menu
        [S.CloseIcon] = MenuArt.CloseIcon,
        [S.SoundIcon0] = (IPainter p, in ArtFrame f) => MenuArt.SoundIcon(p, f, 0),
        [S.SoundIcon1] = (IPainter p, in ArtFrame f) => MenuArt.SoundIcon(p, f, 1),
        [S.SoundIcon2] = (IPainter p, in ArtFrame f) => MenuArt.SoundIcon(p, f, 2),
        [S.SoundIcon3] = (IPainter p, in ArtFrame f) => MenuArt.SoundIcon(p, f, 3),
        [S.VibrateIcon0] = (IPainter p, in ArtFrame f) => MenuArt.VibrateIcon(p, f, 0),
        [S.VibrateIcon1] = (IPainter p, in ArtFrame f) => MenuArt.VibrateIcon(p, f, 1),
        [S.VibrateIcon2] = (IPainter p, in ArtFrame f) => MenuArt.VibrateIcon(p, f, 2),
        [S.VibrateIcon3] = (IPainter p, in ArtFrame f) => MenuArt.VibrateIcon(p, f, 3),
        [S.ProfileInIcon] = MenuArt.ProfileInIcon,
        [S.ProfileOutIcon] = MenuArt.ProfileOutIcon,
        [S.LeaderboardIcon] = MenuArt.LeaderboardIcon,
        [S.AchievementsIcon] = MenuArt.AchievementsIcon,
        [S.MotionFullIcon] = MenuArt.MotionFullIcon,
        [S.MotionReducedIcon] = MenuArt.MotionReducedIcon,
        [S.WindowedIcon] = MenuArt.WindowedIcon,
        [S.FullscreenIcon] = MenuArt.FullscreenIcon,
        [S.ResetIcon] = MenuArt.ResetIcon,
        [S.ShakeOffIcon] = (IPainter p, in ArtFrame f) => MenuArt.ShakeIcon(p, f, on: false),
        [S.ShakeOnIcon] = (IPainter p, in ArtFrame f) => MenuArt.ShakeIcon(p, f, on: true),
        [S.ShareIcon] = MenuArt.ShareIcon,
        [S.RateIcon] = MenuArt.RateIcon,
        [S.PhotosIcon] = MenuArt.PhotosIcon,
        [S.NewsIcon] = MenuArt.NewsIcon,
        [S.WheelSlot] = MenuArt.WheelSlot,
        [S.Burst] = MenuArt.Burst,
        [S.Milestones[0]] = TitleArt.Comet,
        [S.Milestones[1]] = TitleArt.Ringed,
        [S.Milestones[2]] = TitleArt.Nova,
        [S.Milestones[3]] = TitleArt.Spiral,
        [S.Milestones[4]] = TitleArt.Eclipse,
        [S.Milestones[5]] = TitleArt.Rocket,
        [S.Milestones[6]] = TitleArt.Orbits,
        [S.Milestones[7]] = TitleArt.Crown,
        [S.TitleCover] = TitleArt.Cover,
        [S.Nebula] = StoryArt.Nebula,
        [S.DemoBoard] = InstructionArt.DemoBoard,
        [S.NextIcon] = (IPainter p, in ArtFrame f) => InstructionArt.Chevron(p, f, next: true),
        [S.PrevIcon] = (IPainter p, in ArtFrame f) => InstructionArt.Chevron(p, f, next: false),
        // the transmission
        [S.TransmissionScreen] = TransmissionArt.Screen,
        [S.TransmissionFrame] = TransmissionArt.Frame,
        [S.TransmissionBar] = TransmissionArt.Bar,
        [S.TransmissionFill] = TransmissionArt.Fill,
        [S.OnAirIcon] = (IPainter p, in ArtFrame f) => TransmissionArt.AirIcon(p, f, on: true),
        [S.OffAirIcon] = (IPainter p, in ArtFrame f) => TransmissionArt.AirIcon(p, f, on: false),
    });

    private readonly HashSet<string> _unknown = new();

    /// <summary>Pictures of still art to draw from instead of the art, when the painter can lay pictures.</summary>
    public ISpriteCache? Cache { get; set; }

    /// <summary>
    /// Runs every piece of art the scene shows once, drawing nowhere, so that its code is compiled before
    /// the first real frame. Safe off the main thread while nothing else touches the scene.
    /// </summary>
    public static void WarmUp(Scene scene, int width, int height)
    {
        var renderer = new SceneRenderer();
        var nowhere = new NowherePainter(width, height);
        var theme = ArtTheme.Default(scene.Clock.RealTime);
        renderer.Draw(nowhere, scene, theme);
        // The window's still picture reads every object through a probe: its code too.
        var probe = new ArtProbe(nowhere);
        foreach (var obj in scene.DrawOrder())
        {
            probe.Begin();
            renderer.DrawObject(probe, obj, theme);
            probe.End();
        }
    }

    /// <summary>A painter that builds every shape and throws it away.</summary>
    private sealed class NowherePainter(int width, int height) : MeshPainter
    {
        private readonly Letterbox _box = new(width, height);
        public override DesignRect View => _box.View;
        public override float PixelsPerUnit => _box.Scale;
        public override Blend Blend { get; set; }
        protected override void FillTriangles(ReadOnlySpan<Vertex> vertices) { }
        public override void Text(string text, System.Numerics.Vector2 centre, float size, Color colour) { }
        public override float MeasureText(string text, float size) => text.Length * size * 0.5f;
    }

    /// <summary>
    /// The background (unless the caller paints the sky itself), then every drawable object of the scene;
    /// <paramref name="focused"/> is lit like the hovered one.
    /// </summary>
    public void Draw(IPainter painter, Scene scene, ArtTheme theme, SceneObject? focused = null, bool sky = true) =>
        Draw(painter, scene, scene.DrawOrder().ToList(), theme, focused, sky);

    /// <summary>The same, over the scene's drawing order taken once for the frame.</summary>
    public void Draw(IPainter painter, Scene scene, List<SceneObject> order, ArtTheme theme, SceneObject? focused = null, bool sky = true)
    {
        int from = LastCover(order);
        if (sky && from < 0) BackgroundArt.Draw(painter, theme);
        var hovered = scene.Pointer.Hovered;
        for (int i = Math.Max(from, 0); i < order.Count; i++) DrawObject(painter, order[i], theme, order[i] == hovered || order[i] == focused);
        painter.Blend = Blend.Alpha;
    }

    /// <summary>Where the drawing of the order begins: at the last cover shown at full opacity, or at its start.</summary>
    public static int FirstShown(List<SceneObject> order) => Math.Max(LastCover(order), 0);

    /// <summary>The sky and everything before a cover at full opacity are hidden by it: nothing of them needs drawing.</summary>
    public static bool Covered(List<SceneObject> order) => LastCover(order) >= 0;

    /// <summary>Where the last cover shown at full opacity stands in the drawing order, or -1.</summary>
    private static int LastCover(List<SceneObject> order)
    {
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var o = order[i];
            if (o.Covers && o.Image is { Enabled: true } image && image.Color.A >= 0.999f && o.WorldAlpha >= 0.999f) return i;
        }
        return -1;
    }

    /// <summary>
    /// One object and everything under it, in the order the scene draws them, without the sky: a
    /// board alone, for the level tools' pictures.
    /// </summary>
    public void DrawSubtree(IPainter painter, SceneObject root, ArtTheme theme) => DrawSubtree(painter, root, theme, Matrix3x2.Identity, 1f);

    /// <summary>
    /// The same, placed: <paramref name="place"/> takes the subtree's world (its own scene's design
    /// space) to where it is drawn, and <paramref name="alpha"/> fades it all (a board of another scene
    /// drawn into a page of this one).
    /// </summary>
    public void DrawSubtree(IPainter painter, SceneObject root, ArtTheme theme, Matrix3x2 place, float alpha)
    {
        var open = new Stack<SceneObject>();
        open.Push(root);
        while (open.Count > 0)
        {
            var obj = open.Pop();
            if (!obj.ActiveSelf || obj.Destroyed) continue;
            DrawObject(painter, obj, theme, place, alpha);
            for (int i = obj.ChildCount - 1; i >= 0; i--) open.Push(obj.GetChild(i));
        }
        painter.Blend = Blend.Alpha;
    }

    public void DrawObject(IPainter painter, SceneObject obj, ArtTheme theme, bool hovered = false) =>
        DrawObject(painter, obj, theme, Matrix3x2.Identity, 1f, hovered);

    private void DrawObject(IPainter painter, SceneObject obj, ArtTheme theme, Matrix3x2 place, float fade, bool hovered = false)
    {
        float alpha = obj.WorldAlpha * fade;
        if (alpha <= 0.002f) return;
        var frame = new ArtFrame(obj, obj.WorldMatrix * place, Math.Min(alpha, 1f), theme, hovered);
        if (frame.Scale <= 1e-4f) return;
        var image = obj.Image;
        if (image is { Enabled: true } && image.Sprite.Length > 0)
        {
            if (Art.TryGetValue(image.Sprite, out var art))
            {
                if (art != null && Cache?.TryDraw(painter, frame, art) != true) art(painter, frame);
            }
            else if (_unknown.Add(image.Sprite)) Log.Warn($"no art for sprite '{image.Sprite}' (object {obj.Name})");
        }
        if (!string.IsNullOrEmpty(obj.ShownText)) DrawText(painter, frame);
    }

    /// <summary>Line spacing, in font sizes.</summary>
    public const float Leading = 1.3f;

    /// <summary>
    /// The interface texts that take the chapter's colour, and how much of it: the level label and
    /// the row of dots, so the top of the screen belongs to the chapter like the board does.
    /// </summary>
    private static readonly Dictionary<string, float> ChapterTinted = new() { ["LevelNumber"] = 0.3f, ["Moves"] = 0.55f };

    /// <summary>The colour an object's text is drawn in before its opacity: its own, or tinted with the chapter's.</summary>
    public static Color TextColour(SceneObject obj, ArtTheme theme) =>
        obj.Parent is { Name: "Canvas", Parent: null } && ChapterTinted.TryGetValue(obj.Name, out float share)
            ? Tone.Mix(obj.TextColor, theme.Text.WithAlpha(obj.TextColor.A), share)
            : obj.TextColor;

    /// <summary>
    /// An object's text: its lines centred on the object, one under another, shrunk together so the
    /// widest fits the object's width and the stack its height. Blank lines at either end only push
    /// text about on the phone layout, so they are left out here.
    /// </summary>
    private static void DrawText(IPainter painter, in ArtFrame f)
    {
        var obj = f.Object;
        float blink = 1f;
        // The feature indicator blinks its label after "InfoBlink".
        var owner = obj.Parent;
        if (owner is { HasAnimator: true } && owner.Animator.LastTrigger == "InfoBlink")
            blink = 0.55f + 0.45f * Tone.Wave((float)(f.Theme.Time - owner.Animator.LastChange), 1.4f, 0.25f);
        var lines = TextLines(obj.ShownText!);
        if (lines.Length == 0) return;
        // A word of a set is fitted with the set's widest, so the set is drawn at one size.
        var widths = obj.ShownFitText is { Length: > 0 } set ? lines.Concat(TextLines(set)).ToArray() : lines;
        float size = FittedSize(painter, lines, widths, obj.FontSize, obj.Size, f.Scale);
        float leading = size * Leading;
        var colour = f.Fade(TextColour(obj, f.Theme), blink);
        for (int i = 0; i < lines.Length; i++)
        {
            float y = ((lines.Length - 1) / 2f - i) * leading;
            painter.Text(lines[i], f.P(0, y), size * f.Scale, colour);
        }
    }

    /// <summary>
    /// The font size (local units) at which the lines fit a box: the widest of <paramref name="widths"/> within nearly all of its
    /// width, the stack within its height. Fonts are drawn at whole pixel sizes, so a line shrunk in
    /// proportion can still come out a pixel too wide; it is measured again at the size it will be
    /// drawn and shrunk further until it fits.
    /// </summary>
    private static float FittedSize(IPainter painter, string[] lines, string[] widths, float fontSize, System.Numerics.Vector2 box, float scale)
    {
        float size = fontSize;
        // Lines stand one leading apart; the first and last need a font size between them and the edges.
        float tall = size * ((lines.Length - 1) * Leading + 1);
        if (tall > box.Y && tall > 0) size *= box.Y / tall;
        float room = box.X * 0.96f * scale;
        for (int attempt = 0; attempt < 6; attempt++)
        {
            float widest = 0;
            foreach (var line in widths) widest = MathF.Max(widest, painter.MeasureText(line, size * scale));
            if (widest <= room || widest <= 0) break;
            // Half a pixel smaller than in proportion, so a whole-pixel font drops to the next size down.
            size *= MathF.Max(room / widest - 0.5f / MathF.Max(size * scale * painter.PixelsPerUnit, 1f), 0.1f);
        }
        return size;
    }

    /// <summary>The lines of a text, without the blank ones at its start and end.</summary>
    public static string[] TextLines(string text)
    {
        var lines = text.Split('\n');
        int a = 0, b = lines.Length - 1;
        while (a <= b && string.IsNullOrWhiteSpace(lines[a])) a++;
        while (b >= a && string.IsNullOrWhiteSpace(lines[b])) b--;
        return a > b ? Array.Empty<string>() : lines[a..(b + 1)].Select(l => l.Trim()).ToArray();
    }
}
