using GravityLanes.App.Render.Art;
using GravityLanes.Game.flow;
using GravityLanes.Game.ui;

namespace GravityLanes.App.Render;

/// <summary>A game world as the window shows it: the sky, the scene over it and the keyboard cursor.</summary>
public sealed class WorldPicture(RaylibPainter painter, FontCache fonts, SceneRenderer renderer) : IDisposable
{
    private readonly SkyCache _sky = new();
    private readonly StillLayer _layer = new();
    /// <summary>The scene's drawing order, taken anew into the same list every frame.</summary>
    private readonly List<Platform.SceneObject> _order = new();
    private double _lastDrawn = double.NegativeInfinity;

    /// <summary>Seconds between frames from which each is drawn without the picture.</summary>
    private const double SparseFrames = 0.1;

    /// <summary>The picture of what stands still, as the last frame left it.</summary>
    public StillLayer Layer => _layer;
    private readonly ArtProbe _probe = new(painter);
    private readonly SpriteCache _sprites = Attach(renderer, new SpriteCache(painter));

    private static SpriteCache Attach(SceneRenderer renderer, SpriteCache cache)
    {
        renderer.Cache = cache;
        return cache;
    }

    /// <summary>False: every frame draws all of it, as a shaking one does (to hold the still picture against).</summary>
    public bool Layered { get; init; } = true;

    /// <summary>The chapter's colours and the clock, as the art sees them.</summary>
    public static ArtTheme ThemeOf(GameWorld world) =>
        ThemeOf(world.Controllers, world.Scene.Clock.RealTime, world.Level > 0 ? Game.level.LevelTable.ChapterIndex(world.Level) : 0);

    /// <summary>The colours as the controller's fade has them now: the sky, the magnets, the menu's buttons and texts, the stars and the veil.</summary>
    public static ArtTheme ThemeOf(GameControllers bg, double time, int chapter) =>
        new(bg.Colours.TopColor, bg.Colours.BottomColor, bg.Colours.MagnetsColor, bg.Colours.MenuButtonsColor.WithAlpha(1), time, chapter)
        {
            White = bg.Menu.White,
            ControlsTint = bg.Colours.MenuButtonsColor,
            TextTint = bg.Colours.MenuTextColor,
            StarsTint = bg.Colours.StarColor,
        };

    /// <summary>
    /// Arranges the interface for an output of this many pixels (the wide arrangement when it is wider than
    /// tall) and gives the letterbox the output shows: what the window does before it takes input or draws,
    /// and what a picture does before it is drawn, so both lay the world out alike.
    /// </summary>
    public static Letterbox Arrange(GameWorld world, float width, float height)
    {
        var box = Letterbox.For(width, height);
        world.Interface.Arrange(box.Wide ? Arrangement.Landscape : Arrangement.Portrait);
        return box;
    }

    /// <summary>
    /// The one way a world is drawn, on the window or into a picture: the sky (unless a full cover hides it),
    /// the scene over it, the keyboard cursor on the board. <paramref name="shift"/> is told when the scene's
    /// part begins (true) and ends (false), for the window's shake.
    /// </summary>
    public static void Compose(IPainter painter, GameWorld world, SceneRenderer renderer, Action<ArtTheme> sky, Action<bool>? shift = null)
    {
        var theme = ThemeOf(world) with { SkyView = painter.View };
        var order = world.Scene.DrawOrder().ToList();
        if (!SceneRenderer.Covered(order)) sky(theme);
        shift?.Invoke(true);
        renderer.Draw(painter, world.Scene, order, theme, world.Keys.Focused, sky: false);
        Cursor(painter, world, theme);
        shift?.Invoke(false);
        painter.Blend = Blend.Alpha;
    }

    /// <summary>The keyboard's cursor on the board, when it is shown.</summary>
    private static void Cursor(IPainter painter, GameWorld world, ArtTheme theme)
    {
        if (world.Board is { } board && world.Keys.Cursor.Placement(board) is { } place)
            HudArt.Cursor(painter, theme, place.centre, Game.board.BoardContent.CellSize * place.scale, place.rotationDeg);
        if (world.Interface.MakerCursorPlacement is { } maker)
            HudArt.Cursor(painter, theme, maker.centre, Game.board.BoardContent.CellSize * maker.scale, maker.rotationDeg);
    }

    /// <summary>
    /// Draws the world on an output of this many pixels (between raylib's begin and end of drawing); the
    /// scene, not the sky, stands <paramref name="shake"/> pixels off its place.
    /// </summary>
    public void Draw(GameWorld world, int width, int height, System.Numerics.Vector2 shake = default)
    {
        fonts.BeginFrame();
        var box = Arrange(world, width, height);
        painter.BeginFrame(width, height, box.Wide);
        _sprites.BeginFrame();
        // The picture pays when frames come one after another. The first frame, and a settled board drawn a few
        // times a second for its slow life (which is all that changes, so the picture would be painted anew each
        // time), are drawn straight away.
        double time = world.Scene.Clock.RealTime;
        bool sparse = time - _lastDrawn >= SparseFrames || time < _lastDrawn;
        _lastDrawn = time;
        if (sparse) _layer.Forget();
        if (shake == System.Numerics.Vector2.Zero && Layered && !sparse)
        {
            // What stands still comes from one picture, only what moves is drawn.
            var theme = ThemeOf(world) with { SkyView = painter.View };
            _order.Clear();
            _order.AddRange(world.Scene.DrawOrder());
            _layer.Draw(painter, _probe, renderer, world.Scene, _order, SceneRenderer.FirstShown(_order), theme, SceneRenderer.Covered(_order) ? null : _sky, _sprites, world.Keys.Focused);
            Cursor(painter, world, theme);
            painter.Blend = Blend.Alpha;
            return;
        }
        // A shaking scene moves over a sky that does not: all of it is drawn.
        Compose(painter, world, renderer, theme => _sky.Draw(painter, theme), on =>
        {
            if (on) painter.BeginShift(shake);
            else painter.EndShift();
        });
    }

    public void Dispose()
    {
        _sky.Dispose();
        _layer.Dispose();
        _sprites.Dispose();
    }
}
