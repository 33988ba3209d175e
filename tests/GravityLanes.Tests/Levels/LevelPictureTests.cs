using System.Numerics;
using GravityLanes.App.Render;
using GravityLanes.App.Render.Art;
using GravityLanes.App.Tools.Levels;
using GravityLanes.Game.board;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Levels;

/// <summary>The level tools' pictures are the game's own art: the board a player sees, built and drawn by the game.</summary>
public class LevelPictureTests
{
    /// <summary>The first table level with a void cell and a planet off every ring and sphere, and nothing laid over either (no worm holes, no feature label).</summary>
    private static (int level, string planet, string voidCell) PlainLevel()
    {
        for (int level = 1; level <= LevelTable.LevelCount; level++)
        {
            var row = Tables.BuiltIn.Row(level);
            var voids = LevelFormat.SplitCodes(row.Voids);
            if (voids.Count == 0 || LevelFormat.SplitCodes(row.WormHoles).Count > 0 || LevelCreator.Indicators.ContainsKey(level)) continue;
            var taken = LevelFormat.SplitCodes(row.Rings).Concat(LevelFormat.SplitCodes(row.Spheres)).ToHashSet();
            var planet = LevelFormat.SplitCodes(row.Planets).FirstOrDefault(p => !taken.Contains(p));
            if (planet != null) return (level, planet, voids[0]);
        }
        throw new InvalidOperationException("no level in the table has a free planet and a void cell");
    }

    private static bool Near(Color a, Color b, float by = 3f / 255) =>
        MathF.Abs(a.R - b.R) <= by && MathF.Abs(a.G - b.G) <= by && MathF.Abs(a.B - b.B) <= by;

    private static (int x, int y) PixelOf(RasterPainter p, Vector2 design)
    {
        var at = p.ToPixel(design);
        return ((int)at.X, (int)at.Y);
    }

    [Fact]
    public void A_board_picture_is_drawn_by_the_renderers_art_the_planet_where_it_stands_and_only_sky_on_a_void_cell()
    {
        var (level, planetCell, voidCell) = PlainLevel();
        var board = LevelPictures.Build(Tables.BuiltIn, Tables.BuiltIn.Row(level), level, fromTable: true);
        var picture = LevelPictures.DrawBoard(board, LevelPictures.BoardScale);
        var theme = board.Theme;

        // The planet's own art, drawn alone on the same view: opaque at its middle, and the picture shows just that there.
        var planet = board.Component.Pieces.Single(p => p.Tag == planetCell);
        var alone = new RasterPainter(picture.Width, picture.Height, picture.View);
        new SceneRenderer().DrawSubtree(alone, planet, theme);
        var centre = board.CellCentre(planetCell);
        float reach = BoardContent.PieceSize / 4 * LevelCreator.RestingScales[Tables.BuiltIn.Row(level).Record[..2]];
        foreach (var offset in new[] { Vector2.Zero, new(reach, 0), new(-reach, 0), new(0, reach), new(0, -reach) })
        {
            var (x, y) = PixelOf(picture, centre + offset);
            var art = alone.Pixel(x, y);
            Assert.True(art.A > 0.99f, $"the planet art is not opaque at ({x}, {y}) of level {level}");
            Assert.True(Near(picture.Pixel(x, y), art), $"level {level}: the picture shows {picture.Pixel(x, y)} at ({x}, {y}) of planet {planetCell}, its art {art}");
        }

        // The chapter's sky alone: a void cell shows it and nothing else.
        var sky = new RasterPainter(picture.Width, picture.Height, picture.View);
        BackgroundArt.Draw(sky, theme);
        var (vx, vy) = PixelOf(picture, board.CellCentre(voidCell));
        Assert.True(Near(picture.Pixel(vx, vy), sky.Pixel(vx, vy), 1f / 255), $"level {level}: void cell {voidCell} shows {picture.Pixel(vx, vy)} over the sky's {sky.Pixel(vx, vy)}");
    }

    [Fact]
    public void A_board_picture_holds_the_whole_board_with_sky_around_it_at_the_default_windows_scale()
    {
        var board = LevelPictures.Build(Tables.BuiltIn, Tables.BuiltIn.Row(609), 609, fromTable: true);
        var picture = LevelPictures.DrawBoard(board, LevelPictures.BoardScale);
        var cells = board.Cells;
        Assert.InRange(picture.PixelsPerUnit, LevelPictures.BoardScale * 0.99f, LevelPictures.BoardScale * 1.01f);
        Assert.True(picture.View.Left < cells.Left && picture.View.Right > cells.Right && picture.View.Bottom < cells.Bottom && picture.View.Top > cells.Top,
            $"the view {picture.View} does not hold the cells {cells}");
        // A six by six board at rest, at its own scale: six cells across, one pitch apart.
        Assert.Equal((5 * CellGeometry.Pitch + BoardContent.CellSize) * LevelCreator.RestingScales["66"], cells.Width, 0.5f);
    }

    /// <summary>
    /// The sheet lays the boards out in rows of five, every board inside the picture and apart from
    /// the others, each under its own label plate reading as the game's and its row of dots.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(LevelTableBuilder.SecretChapter)]
    public void A_sheet_lays_out_every_board_of_a_chapter_apart_and_under_its_own_label(int chapter)
    {
        var levels = LevelTableBuilder.LevelsOf(chapter).ToList();
        var boards = levels.Select(l => LevelPictures.Build(Tables.BuiltIn, Tables.BuiltIn.Row(l), l, fromTable: true)).ToList();
        var sheet = LevelPictures.DrawSheet(boards, "a title");
        var view = sheet.View;
        var placed = boards.Select(b => b.Cells).ToList();
        for (int i = 0; i < boards.Count; i++)
        {
            var cells = placed[i];
            Assert.True(cells.Left >= view.Left && cells.Right <= view.Right && cells.Bottom >= view.Bottom && cells.Top <= view.Top, $"level {levels[i]}'s board {cells} is not inside the sheet {view}");
            for (int j = 0; j < i; j++)
            {
                var other = placed[j];
                bool apart = cells.Right <= other.Left || other.Right <= cells.Left || cells.Top <= other.Bottom || other.Top <= cells.Bottom;
                Assert.True(apart, $"the boards of levels {levels[i]} and {levels[j]} overlap");
            }
            var ui = boards[i].World.Interface;
            Assert.Equal(Texts.LevelLabel(levels[i]), ui.LevelNumber.Text);
            Assert.Equal(Tables.BuiltIn.Level(levels[i]).Budget, ui.Moves.Text!.Count(c => c == MovesBudget.Filled));
            var label = ui.LevelNumber.WorldMatrix.Translation;
            var dots = ui.Moves.WorldMatrix.Translation;
            Assert.InRange(label.X, cells.Left, cells.Right);
            Assert.True(label.Y > dots.Y && dots.Y - ui.Moves.Size.Y / 2 > cells.Top, $"level {levels[i]}: the label and dots are not above the board");
        }
        int across = Math.Min(boards.Count, 5);
        Assert.Equal(across, placed.Select(c => MathF.Round(c.Centre.X)).Distinct().Count());
    }
}
