using GravityLanes.App.Render.Art;
using GravityLanes.Game.flow;

namespace GravityLanes.App.Render;

/// <summary>A game world as the window shows it: the sky, the scene over it and the keyboard cursor.</summary>
public sealed class WorldPicture(RaylibPainter painter, FontCache fonts, SceneRenderer renderer) : IDisposable
{
    private readonly SkyCache _sky = new();
    private readonly SpriteCache _sprites = Attach(renderer, new SpriteCache(painter));

    private static SpriteCache Attach(SceneRenderer renderer, SpriteCache cache)
    {
        renderer.Cache = cache;
        return cache;
    }

    /// <summary>The chapter's colours and the clock, as the art sees them.</summary>
    public static ArtTheme ThemeOf(GameWorld world) =>
        ThemeOf(world.Background, world.Scene.Clock.RealTime, world.Level > 0 ? Game.level.LevelData.Chapter(world.Level) : 0);

    /// <summary>The colours as the controller's fade has them now: the sky, the magnets, the menu's buttons and texts, the stars and the veil.</summary>
    public static ArtTheme ThemeOf(Background bg, double time, int chapter) =>
        new(bg.TopColor, bg.BottomColor, bg.MagnetsColor, bg.MenuButtonsColor.WithAlpha(1), time, chapter)
        {
            White = bg.White,
            ControlsTint = bg.MenuButtonsColor,
            TextTint = bg.MenuTextColor,
            StarsTint = bg.StarColor,
        };

    /// <summary>
    /// Draws the world on an output of this many pixels (between raylib's begin and end of drawing); the
    /// scene, not the sky, stands <paramref name="shake"/> pixels off its place.
    /// </summary>
    public void Draw(GameWorld world, int width, int height, System.Numerics.Vector2 shake = default)
    {
        fonts.BeginFrame();
        painter.BeginFrame(width, height, world.Interface.Landscape);
        _sprites.BeginFrame();
        var theme = ThemeOf(world) with { SkyView = painter.View };
        var order = world.Scene.DrawOrder().ToList();
        // Under a full cover (the title card's night, the story's) the sky is not seen.
        if (!SceneRenderer.Covered(order)) _sky.Draw(painter, theme);
        painter.BeginShift(shake);
        renderer.Draw(painter, world.Scene, order, theme, world.Keys.Focused, sky: false);
        if (world.Board is { } board && world.Keys.Cursor.Placement(board) is { } place)
            HudArt.Cursor(painter, theme, place.centre, Game.board.BoardContent.CellSize * place.scale, place.rotationDeg);
        painter.EndShift();
        painter.Blend = Blend.Alpha;
    }

    public void Dispose()
    {
        _sky.Dispose();
        _sprites.Dispose();
    }
}
