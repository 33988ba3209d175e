using GravityLanes.App.Render.Art;
using GravityLanes.Platform;
using Raylib_cs;

namespace GravityLanes.App.Render;

/// <summary>
/// What stands still on screen kept in one picture of the window's size: the sky with its stars and every
/// object that has stood still for a moment, in the scene's order. A frame copies the picture to the window
/// in one go and draws live only what moves over it. Whether an object moved is read from its art itself:
/// each is drawn into a probe, which keeps a fingerprint of its shapes and the box they cover, and an object
/// whose art differs from the last frame's is drawn again into the probe at the last frame's time: the same
/// then, only its slow life moved it (a spiral turning, a ring breathing, the stars), and it stays in the
/// picture. An object still in itself stays live when it lies over something live drawn before it, so
/// nothing changes its place in the order. The picture is painted again when what it holds changes, when
/// the sky does, and at the pace of the slow life, as often as a settled board is drawn.
/// </summary>
public sealed class StillLayer : IDisposable
{
    /// <summary>Seconds between paintings for the slow life alone: the pace a settled board is drawn at.</summary>
    public const double Ambient = 1.0 / 8;
    /// <summary>Seconds an object must look the same before it joins the picture.</summary>
    private const double Admit = 0.2;

    private readonly record struct Item(SceneObject Object, bool Lit, int Hash, DesignRect Box, double Since = 0);

    private readonly WindowTexture _picture = new();
    private bool _withSky;
    private double _paintedAt = double.NegativeInfinity;
    private int _skyPaints = -1;
    private readonly List<SceneObject> _inside = new();
    private readonly HashSet<SceneObject> _held = new(ReferenceEqualityComparer.Instance);
    /// <summary>Each object's fingerprint in the last frame, that frame's time, and since when it has stood still.</summary>
    private readonly Dictionary<SceneObject, (int Hash, double Time, double Since)> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<Item> _items = new(), _still = new(), _live = new();
    private int _frames;
    private double _now;

    /// <summary>The objects the last frame drew live, in order (for tests and the bench).</summary>
    public IEnumerable<SceneObject> Live => _live.Select(i => i.Object);

    /// <summary>How many times the picture was painted (for tests and the bench).</summary>
    public int Paints { get; private set; }

    /// <summary>
    /// Draws the scene's objects from <paramref name="from"/> on (the sky under them when <paramref name="sky"/>
    /// is given) on the window, between raylib's begin and end of drawing.
    /// </summary>
    public void Draw(RaylibPainter painter, ArtProbe probe, SceneRenderer renderer, Scene scene, List<SceneObject> order, int from, ArtTheme theme, SkyCache? sky, SpriteCache sprites, SceneObject? focused)
    {
        double now = _now = theme.Time;
        Probe(probe, renderer, scene, order, from, theme, focused);
        Watch(probe, renderer, theme);
        // As the picture is: what it holds and has not moved; what joins it waits for its next painting.
        Sort(painting: false);
        int w = (int)painter.Box.OutputWidth, h = (int)painter.Box.OutputHeight;
        bool skyPainted = sky != null && sky.Prepare(painter, theme);
        if (!_picture.Fits((w, h)) || (sky != null) != _withSky || skyPainted || sky?.Paints != _skyPaints
            || now - _paintedAt >= Ambient || now < _paintedAt || !HoldsAll())
        {
            Sort(painting: true);
            Paint(painter, renderer, theme, sky, sprites, (w, h));
        }
        FrameCopy.Copy(_picture.Texture.Id, FrameCopy.Window, w, h);
        foreach (var item in _live) renderer.DrawObject(painter, item.Object, theme, item.Lit);
        painter.Blend = Blend.Alpha;
        if (++_frames % 120 == 0)
            foreach (var gone in _seen.Keys.Where(o => o.Destroyed || !o.ActiveInHierarchy).ToArray()) _seen.Remove(gone);
    }

    /// <summary>Every object as it would be drawn now: its fingerprint and its box.</summary>
    private void Probe(ArtProbe probe, SceneRenderer renderer, Scene scene, List<SceneObject> order, int from, ArtTheme theme, SceneObject? focused)
    {
        _items.Clear();
        var hovered = scene.Pointer.Hovered;
        for (int i = from; i < order.Count; i++)
        {
            var obj = order[i];
            bool lit = obj == hovered || obj == focused;
            probe.Begin();
            renderer.DrawObject(probe, obj, theme, lit);
            var (hash, box, drew) = probe.End();
            if (drew) _items.Add(new Item(obj, lit, hash, box));
        }
    }

    /// <summary>Notes since when each object has stood still.</summary>
    private void Watch(ArtProbe probe, SceneRenderer renderer, ArtTheme theme)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            double since = StillSince(probe, renderer, theme, item);
            _seen[item.Object] = (item.Hash, theme.Time, since);
            _items[i] = item with { Since = since };
        }
    }

    /// <summary>
    /// Parts the objects into those the picture holds and those drawn live, in the scene's order: those in the
    /// picture that have not moved since it was painted, and (when it is painted now) those still long enough to join it.
    /// </summary>
    private void Sort(bool painting)
    {
        _still.Clear();
        _live.Clear();
        foreach (var item in _items)
        {
            bool held = item.Since <= _paintedAt && _held.Contains(item.Object);
            bool steady = held || (painting && _now - item.Since >= Admit);
            if (steady && !UnderLive(item.Box)) _still.Add(item);
            else _live.Add(item);
        }
    }

    /// <summary>Since when the object has stood still: moved now unless it looks as it did, at the last frame's time.</summary>
    private double StillSince(ArtProbe probe, SceneRenderer renderer, ArtTheme theme, in Item item)
    {
        if (!_seen.TryGetValue(item.Object, out var seen) || seen.Time > theme.Time) return theme.Time;
        if (seen.Hash == item.Hash) return seen.Since;
        probe.Begin();
        renderer.DrawObject(probe, item.Object, theme with { Time = seen.Time }, item.Lit);
        return probe.End().Hash == seen.Hash ? seen.Since : theme.Time;
    }

    private bool UnderLive(DesignRect box)
    {
        foreach (var live in _live)
        {
            var b = live.Box;
            if (b.Left <= box.Right && box.Left <= b.Right && b.Bottom <= box.Top && box.Bottom <= b.Top) return true;
        }
        return false;
    }

    /// <summary>The picture is out of date (the window was drawn without it): the next frame paints it anew.</summary>
    public void Forget() => _paintedAt = double.NegativeInfinity;

    /// <summary>Everything the picture holds is still, in the order it was painted in.</summary>
    private bool HoldsAll()
    {
        if (_inside.Count != _still.Count) return false;
        for (int i = 0; i < _still.Count; i++)
            if (_inside[i] != _still[i].Object) return false;
        return true;
    }

    private void Paint(RaylibPainter painter, SceneRenderer renderer, ArtTheme theme, SkyCache? sky, SpriteCache sprites, (int w, int h) size)
    {
        _picture.Fit(size);
        var picture = _picture.Texture;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(picture);
        // A picture the sprites make meanwhile goes back to this one when it is done.
        sprites.Into = picture;
        if (sky != null) sky.Lay(painter, theme, picture.Id);
        else Raylib.ClearBackground(Raylib_cs.Color.Black);
        foreach (var item in _still) renderer.DrawObject(painter, item.Object, theme, item.Lit);
        painter.Blend = Blend.Alpha;
        Rlgl.DrawRenderBatchActive();
        sprites.Into = null;
        Raylib.EndTextureMode();
        _inside.Clear();
        _held.Clear();
        foreach (var item in _still)
        {
            _inside.Add(item.Object);
            _held.Add(item.Object);
        }
        _withSky = sky != null;
        _skyPaints = sky?.Paints ?? -1;
        _paintedAt = theme.Time;
        Paints++;
    }

    public void Dispose() => _picture.Dispose();
}
