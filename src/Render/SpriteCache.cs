using System.Numerics;
using GravityLanes.App.Render.Art;
using GravityLanes.Platform;
using Raylib_cs;
using PColor = GravityLanes.Platform.Color;
using S = GravityLanes.Game.board.Sprites;

namespace GravityLanes.App.Render;

/// <summary>Draws an object from a picture made earlier, when it can; the renderer draws the art itself otherwise.</summary>
public interface ISpriteCache
{
    bool TryDraw(IPainter painter, in ArtFrame frame, ArtFunction art);
}

/// <summary>
/// Pictures of the art that does not change while it stands still: plain cells and planets, the most
/// numerous shapes on a board. An object is drawn from its picture once it has looked the same two frames
/// running (so a board zooming in is drawn as it goes, and kept once at rest); the picture is laid on
/// where the object stands, turned with it and faded with it. Pictures are made at the size the object
/// shows in pixels, so they are as crisp as the art.
/// </summary>
public sealed class SpriteCache : ISpriteCache, IDisposable
{
    /// <summary>
    /// The art that can be kept, with the room around the object it may reach into (a planet's atmosphere,
    /// a control's halo), and when it is still (a control is not while it blinks or ripples).
    /// </summary>
    private static readonly IReadOnlyDictionary<string, (float room, Func<ArtFrame, bool>? still)> Cacheable =
        new Dictionary<string, (float, Func<ArtFrame, bool>?)>
        {
            [S.Cell] = (1.08f, null),
            [S.Planet] = (1.35f, null),
            [S.LabelPlate] = (1.1f, null),
            [S.Banner] = (1.3f, null),
            [S.Panel] = (1.15f, null),
            [S.SolidPanel] = (1.15f, null),
            [S.Control] = (1.6f, f => !Lively(f)),
            [S.Action] = (1.2f, f => !Lively(f)),
        };

    /// <summary>A control blinking with the banner, or rippling from a press, changes every frame.</summary>
    private static bool Lively(in ArtFrame f) =>
        f.Object.HasAnimator && (f.Object.Animator.Latest == Game.board.Triggers.InfoBlink ||
            f.SinceTrigger(Game.ui.GameInterface.PressedTrigger) is < 1f);

    private const int MaxPictures = 256;

    private readonly record struct Key(string Sprite, PColor Tint, PColor Magnet, PColor Sky, int Width, int Pixels, bool Hovered, int Hue, PColor Top);

    private sealed class Picture
    {
        public RenderTexture2D Texture;
        public int Width, Height;
        public long LastUsed;
    }

    private readonly RaylibPainter _painter;
    private readonly Dictionary<Key, Picture> _pictures = new();
    private readonly Dictionary<SceneObject, Key> _seen = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public SpriteCache(RaylibPainter painter) => _painter = painter;

    /// <summary>The picture being painted, if any: a picture made meanwhile goes back to drawing into it.</summary>
    public RenderTexture2D? Into { get; set; }

    /// <summary>Pictures made so far (for tests and the bench).</summary>
    public int Made { get; private set; }

    /// <summary>Call once a frame: forgets objects that are gone.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 == 0)
            foreach (var gone in _seen.Keys.Where(o => o.Destroyed).ToArray()) _seen.Remove(gone);
    }

    public bool TryDraw(IPainter painter, in ArtFrame f, ArtFunction art)
    {
        if (painter != _painter || f.Object.Image is not { } image || !Cacheable.TryGetValue(image.Sprite, out var kind)) return false;
        if (kind.still != null && !kind.still(f)) return false;
        float room = kind.room;
        var key = KeyOf(f, image.Sprite);
        bool steady = _seen.TryGetValue(f.Object, out var before) && before == key;
        _seen[f.Object] = key;
        if (!_pictures.TryGetValue(key, out var picture))
        {
            if (!steady || Math.Min(key.Width, key.Pixels) < 4 || Math.Max(key.Width, key.Pixels) > 2048) return false;
            picture = Make(key, f, art, room);
        }
        picture.LastUsed = _frame;
        Lay(picture, f);
        return true;
    }

    private Key KeyOf(in ArtFrame f, string sprite)
    {
        int width = (int)MathF.Round(f.Size.X * _painter.PixelsPerUnit), height = (int)MathF.Round(f.Size.Y * _painter.PixelsPerUnit);
        var sky = sprite == S.Cell ? Quantise(BackgroundArt.SkyAt(_painter, f.Theme, f.SkyY)) : default;
        int hue = sprite == S.Planet ? PieceArt.PlanetIndex(PieceArt.PieceOf(f.Object)?.Name) % PieceArt.PlanetHues.Length : 0;
        return new Key(sprite, f.Tint, f.Theme.Magnet, sky, width, height, f.Hovered, hue, f.Theme.Top);
    }

    private static PColor Quantise(PColor c) =>
        new(MathF.Round(c.R * 255) / 255, MathF.Round(c.G * 255) / 255, MathF.Round(c.B * 255) / 255, 1);

    private Picture Make(Key key, in ArtFrame f, ArtFunction art, float room)
    {
        if (_pictures.Count >= MaxPictures) Evict();
        // Room all round: the larger side's share, so a wide plate's halo fits above and below too.
        int margin = (int)MathF.Ceiling(Math.Max(key.Width, key.Pixels) * (room - 1) / 2) + 2;
        int w = key.Width + 2 * margin, h = key.Pixels + 2 * margin;
        var picture = new Picture { Texture = Raylib.LoadRenderTexture(w, h), Width = w, Height = h };
        Rlgl.DrawRenderBatchActive();
        var blend = _painter.Blend;
        Raylib.BeginTextureMode(picture.Texture);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        _painter.BeginPicture(w, h, _painter.PixelsPerUnit);
        // The object upright and whole at the middle of the picture, at the size it shows; the sky it matches is the window's.
        var scale = f.Scale;
        var upright = new ArtFrame(f.Object, Matrix3x2.CreateScale(scale), 1f, f.Theme with { SkyView = f.Theme.SkyView ?? _painter.Box.View }, f.Hovered, f.SkyY);
        art(_painter, upright);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        if (Into is { } into) Raylib.BeginTextureMode(into);
        _painter.EndPicture();
        _painter.Blend = blend;
        _pictures[key] = picture;
        Made++;
        return picture;
    }

    /// <summary>Lays the picture where the object stands, turned and faded as it is.</summary>
    private void Lay(Picture picture, in ArtFrame f)
    {
        Rlgl.DrawRenderBatchActive();
        var blend = _painter.Blend;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var at = _painter.Box.ToOutput(f.Centre);
        byte a = (byte)Math.Clamp((int)MathF.Round(f.Alpha * 255), 0, 255);
        float w = picture.Width, h = picture.Height;
        // Upright, the picture lies on whole pixels: half a pixel off, each pixel samples the edge between two
        // texels and rounding picks one or the other along a column, which breaks a thin outline into steps.
        if (MathF.Abs(f.RotationDeg % 360f) < 0.01f) at = new Vector2(MathF.Round(at.X - w / 2) + w / 2, MathF.Round(at.Y - h / 2) + h / 2);
        Raylib.DrawTexturePro(picture.Texture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(at.X, at.Y, w, h), new Vector2(w / 2, h / 2), -f.RotationDeg, new Raylib_cs.Color(a, a, a, a));
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        _painter.Blend = blend;
    }

    private void Evict()
    {
        foreach (var (key, old) in _pictures.OrderBy(kv => kv.Value.LastUsed).Take(_pictures.Count / 4).ToArray())
        {
            Raylib.UnloadRenderTexture(old.Texture);
            _pictures.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var p in _pictures.Values) Raylib.UnloadRenderTexture(p.Texture);
        _pictures.Clear();
    }
}
