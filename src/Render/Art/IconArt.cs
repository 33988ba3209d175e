using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.App.Render.Art;

/// <summary>The game's icon: a black hole and a planet on the night sky, drawn by the pieces' own art.</summary>
public static class IconArt
{
    /// <summary>Draws the icon in the <paramref name="size"/> x <paramref name="size"/> square with its lower left corner at the origin (y up).</summary>
    public static void Draw(IPainter painter, float size)
    {
        var theme = ArtTheme.Default(0);
        var square = new DesignRect(0, 0, size, size);
        painter.Blend = Blend.Alpha;
        painter.VerticalGradient(square, theme.Top.WithAlpha(1), theme.Bottom.WithAlpha(1));
        painter.Blend = Blend.Additive;
        painter.RadialGradient(new Vector2(size * 0.3f, size * 0.75f), 0, size * 0.8f, theme.Menu.WithAlpha(0.12f), theme.Menu.WithAlpha(0));
        painter.Blend = Blend.Alpha;
        Stars(painter, size);
        var scene = new Scene();
        Piece(painter, PieceArt.BlackHole, scene.CreateTemplate("Magnet"), new Vector2(0.42f, 0.44f) * size, size * 0.62f, theme);
        Piece(painter, PieceArt.Planet, scene.CreateTemplate("Black0"), new Vector2(0.76f, 0.76f) * size, size * 0.3f, theme);
    }

    /// <summary>A handful of fixed stars, bright enough to read at the smallest sizes.</summary>
    private static void Stars(IPainter painter, float size)
    {
        ReadOnlySpan<Vector3> stars = [new(0.12f, 0.86f, 1f), new(0.52f, 0.9f, 0.7f), new(0.88f, 0.42f, 0.8f), new(0.1f, 0.16f, 0.6f), new(0.8f, 0.12f, 0.9f), new(0.3f, 0.66f, 0.5f)];
        float unit = MathF.Max(size / 128f, 0.6f / painter.PixelsPerUnit);
        foreach (var star in stars)
            painter.Circle(new Vector2(star.X, star.Y) * size, unit * (0.8f + star.Z), Color.White.WithAlpha(0.55f + 0.4f * star.Z));
    }

    private delegate void PieceDrawing(IPainter painter, in ArtFrame frame);

    private static void Piece(IPainter painter, PieceDrawing draw, SceneObject piece, Vector2 centre, float diameter, ArtTheme theme)
    {
        var world = Matrix3x2.CreateScale(diameter / piece.Size.X) * Matrix3x2.CreateTranslation(centre);
        draw(painter, new ArtFrame(piece, world, 1f, theme));
    }
}
