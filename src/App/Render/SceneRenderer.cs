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
    /// <summary>The art for every sprite id; null means the sprite is deliberately not drawn.</summary>
    public static readonly IReadOnlyDictionary<string, ArtFunction?> Art = new Dictionary<string, ArtFunction?>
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
    };

    private readonly HashSet<string> _unknown = new();

    /// <summary>The background, then every drawable object of the scene.</summary>
    public void Draw(IPainter painter, Scene scene, ArtTheme theme)
    {
        BackgroundArt.Draw(painter, theme);
        var hovered = scene.Pointer.Hovered;
        foreach (var obj in scene.DrawOrder()) DrawObject(painter, obj, theme, obj == hovered);
        painter.Blend = Blend.Alpha;
    }

    public void DrawObject(IPainter painter, SceneObject obj, ArtTheme theme, bool hovered = false)
    {
        float alpha = obj.WorldAlpha;
        if (alpha <= 0.002f) return;
        var frame = new ArtFrame(obj, obj.WorldMatrix, Math.Min(alpha, 1f), theme, hovered);
        if (frame.Scale <= 1e-4f) return;
        var image = obj.Image;
        if (image is { Enabled: true } && image.Sprite.Length > 0)
        {
            if (Art.TryGetValue(image.Sprite, out var art)) art?.Invoke(painter, frame);
            else if (_unknown.Add(image.Sprite)) Log.Warn($"no art for sprite '{image.Sprite}' (object {obj.Name})");
        }
        if (!string.IsNullOrEmpty(obj.Text)) DrawText(painter, frame);
    }

    private static void DrawText(IPainter painter, in ArtFrame f)
    {
        var obj = f.Object;
        float blink = 1f;
        // The feature indicator blinks its label after "InfoBlink".
        var owner = obj.Parent;
        if (owner is { HasAnimator: true } && owner.Animator.LastTrigger == "InfoBlink")
            blink = 0.55f + 0.45f * Tone.Wave((float)(f.Theme.Time - owner.Animator.LastChange), 1.4f, 0.25f);
        painter.Text(obj.Text!, f.Centre, obj.FontSize * f.Scale, f.Fade(obj.TextColor, blink));
    }
}
