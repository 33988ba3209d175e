using GravityLanes.Game.spaces;
using System.Numerics;
using GravityLanes.App.Render;
using GravityLanes.App.Render.Art;
using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.board;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;
using GravityLanes.Platform;

namespace GravityLanes.App.Tools.Levels;

/// <summary>A picture that could not be drawn: one sentence saying why.</summary>
public sealed class PictureException(string message) : Exception(message);

/// <summary>
/// Pictures of levels drawn off screen by the game's own renderer: one board, a chapter's sheet of
/// boards, the difficulty plot. A board is built in a headless game exactly as the window builds
/// it and run until its entrance is over, then drawn with its chapter's sky into a
/// <see cref="RasterPainter"/>, so the picture is what a player sees of it.
/// </summary>
public static class LevelPictures
{
    /// <summary>Pixels per design unit of a one-board picture: the scale of the game's default window.</summary>
    public static readonly float BoardScale = new Letterbox(Letterbox.DefaultWindowWidth, Letterbox.DefaultWindowHeight).Scale;

    /// <summary>Pixels per design unit of a sheet: five of the largest boards across about 2,200 pixels.</summary>
    public const float SheetScale = 0.42f;

    /// <summary>Sky around a board, in design units: room for the glow of a piece on an edge cell.</summary>
    public const float Margin = 70;

    /// <summary>Frames a board may take to come to rest: twenty seconds of the game's time.</summary>
    public const int SettleFrames = 1200;

    /// <summary>A level built in a headless game and at rest, ready to be drawn.</summary>
    internal sealed class Board
    {
        public Board(GameWorld world, int level)
        {
            World = world;
            Level = level;
        }

        public GameWorld World { get; }
        public int Level { get; }
        public Game.turn.BoardView Component => World.Board!;
        /// <summary>The board's root: the board and all it carries, none of the interface around it.</summary>
        public SceneObject Root => Component.GameObject.Parent ?? Component.GameObject;

        /// <summary>The chapter's colours and the game's clock, as the window gives them to the art.</summary>
        public ArtTheme Theme => WorldPicture.ThemeOf(World.Controllers, World.Scene.Clock.RealTime, LevelTable.ChapterIndex(Level));

        /// <summary>Where a cell of the board stands in design space.</summary>
        public Vector2 CellCentre(string code)
        {
            var local = Component.CellPosition(code);
            return Vector2.Transform(new Vector2(local.X, local.Y), Component.GameObject.WorldMatrix);
        }

        /// <summary>The rectangle the board's cells cover, void cells and all, in design space.</summary>
        public DesignRect Cells
        {
            get
            {
                var m = Component.GameObject.WorldMatrix;
                float half = BoardContent.CellSize / 2 * new Vector2(m.M11, m.M12).Length();
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                for (int r = 1; r <= Component.Rows; r++)
                    for (int c = 1; c <= Component.Cols; c++)
                    {
                        var at = CellCentre(Codes.Of(r, c));
                        min = Vector2.Min(min, at - new Vector2(half));
                        max = Vector2.Max(max, at + new Vector2(half));
                    }
                return new DesignRect(min.X, min.Y, max.X, max.Y);
            }
        }

        /// <summary>The cells and everything the board draws on or beside them (a tutorial hand, a feature label), in design space.</summary>
        public DesignRect Extent(float scale)
        {
            var reach = new ReachPainter(scale);
            var cells = Cells;
            reach.Take(new Vector2(cells.Left, cells.Bottom));
            reach.Take(new Vector2(cells.Right, cells.Top));
            new SceneRenderer().DrawSubtree(reach, Root, Theme);
            return new DesignRect(reach.Min.X, reach.Min.Y, reach.Max.X, reach.Max.Y);
        }

        /// <summary>Moves the whole board (it is a root of the scene) so its cells are centred on a point.</summary>
        public void MoveTo(Vector2 centre)
        {
            var shift = centre - Cells.Centre;
            Root.LocalPosition += new Vector3(shift, 0);
        }
    }

    /// <summary>A painter that draws nothing and keeps the box around every visible corner and line of text it is given.</summary>
    private sealed class ReachPainter(float scale) : MeshPainter
    {
        public Vector2 Min { get; private set; } = new(float.MaxValue);
        public Vector2 Max { get; private set; } = new(float.MinValue);

        public override DesignRect View => new(-Letterbox.DesignWidth / 2, -Letterbox.DesignHeight / 2, Letterbox.DesignWidth / 2, Letterbox.DesignHeight / 2);
        public override float PixelsPerUnit => scale;
        public override Blend Blend { get; set; }

        public void Take(Vector2 at)
        {
            Min = Vector2.Min(Min, at);
            Max = Vector2.Max(Max, at);
        }

        protected override void FillTriangles(ReadOnlySpan<Vertex> vertices)
        {
            foreach (var v in vertices)
                if (v.Colour.A >= 0.02f) Take(v.Position);
        }

        public override void Text(string text, Vector2 centre, float size, Color colour)
        {
            if (string.IsNullOrEmpty(text) || colour.A <= 0) return;
            var half = new Vector2(MeasureText(text, size) / 2, size / 2);
            Take(centre - half);
            Take(centre + half);
        }

        public override float MeasureText(string text, float size) => RasterFont.Game.Measure(text, size * scale) / scale;
    }

    /// <summary>
    /// Builds a level as the window does (the table's own through <see cref="GameWorld.OpenLevel"/>,
    /// a row read from a file through <see cref="GameWorld.Open"/>) and runs frames until its
    /// entrance is over and nothing on it moves.
    /// </summary>
    internal static Board Build(LevelTable table, LevelRow row, int level, bool fromTable)
    {
        var world = new GameWorld(table);
        // The game's own log lines (a level opened) are not the tool's to print.
        using (Log.Capture())
        {
            if (fromTable) world.OpenLevel(level);
            else world.Open(row, level);
            world.Frame(ScriptedGame.FrameTime);
            for (int i = 0; i < SettleFrames && world.Busy; i++) world.Frame(ScriptedGame.FrameTime);
        }
        if (world.Busy || world.Board == null)
            throw new PictureException($"level {level}: the board did not come to rest within {SettleFrames / 60} s of the game's time");
        return new Board(world, level);
    }

    private static DesignRect Grown(DesignRect r, float by) => new(r.Left - by, r.Bottom - by, r.Right + by, r.Top + by);

    /// <summary>The chapter's sky and one board, over a view fitted around the board.</summary>
    internal static RasterPainter DrawBoard(Board board, float scale)
    {
        var view = Grown(board.Extent(scale), Margin);
        var painter = new RasterPainter(Math.Max(1, (int)MathF.Ceiling(view.Width * scale)), Math.Max(1, (int)MathF.Ceiling(view.Height * scale)), view);
        var theme = board.Theme;
        BackgroundArt.Draw(painter, theme);
        new SceneRenderer().DrawSubtree(painter, board.Root, theme);
        return painter;
    }

    /// <summary>Writes the picture through the safe writer; an IOException says why it could not.</summary>
    private static void Save(RasterPainter painter, string path) => SafeFile.WriteAllBytes(path, painter.EncodePng());

    public static void RenderLevel(LevelTable table, LevelRow row, int level, bool fromTable, string path) =>
        Save(DrawBoard(Build(table, row, level, fromTable), BoardScale), path);

    // ---- the sheet ----

    /// <summary>The label and the row of dots above a board, as the interface draws them above the board on screen.</summary>
    private const float LabelBand = 250, LabelDrop = 70, DotsDrop = 180;
    private const float TitleBand = 220, Gap = 60;
    private const int PerRow = 5;

    /// <summary>
    /// A sheet of boards laid out in rows of five under a title, all at one scale, each under its
    /// label and its budget as the player sees them, on one sky of the chapter's.
    /// </summary>
    internal static RasterPainter DrawSheet(IReadOnlyList<Board> boards, string title)
    {
        float widest = 620, tallest = BoardContent.CellSize;
        foreach (var b in boards)
        {
            // Room for the cells and for what stands out past them on either side of their centre.
            var (cells, extent) = (b.Cells, b.Extent(SheetScale));
            widest = MathF.Max(widest, 2 * MathF.Max(cells.Centre.X - extent.Left, extent.Right - cells.Centre.X));
            tallest = MathF.Max(tallest, 2 * MathF.Max(cells.Centre.Y - extent.Bottom, extent.Top - cells.Centre.Y));
        }
        float tileW = widest + 2 * Gap, tileH = LabelBand + tallest + Gap;
        int across = Math.Clamp(boards.Count, 1, PerRow), down = Math.Max(1, (boards.Count + PerRow - 1) / PerRow);
        float width = across * tileW + 2 * Gap, height = TitleBand + down * tileH + Gap;
        var view = new DesignRect(0, -height, width, 0);
        var painter = new RasterPainter((int)MathF.Ceiling(width * SheetScale), (int)MathF.Ceiling(height * SheetScale), view);

        var sky = boards.Count > 0 ? boards[0].Theme : ArtTheme.Default(0);
        BackgroundArt.Draw(painter, sky);
        painter.Text(title, new Vector2(width / 2, -TitleBand / 2 - 10), 100, Color.White.WithAlpha(0.92f));

        var renderer = new SceneRenderer();
        for (int i = 0; i < boards.Count; i++)
        {
            var b = boards[i];
            float centreX = Gap + (i % PerRow + 0.5f) * tileW, top = -TitleBand - i / PerRow * tileH;
            b.MoveTo(new Vector2(centreX, top - LabelBand - tallest / 2));
            var theme = b.Theme;
            var ui = b.World.Interface;
            ui.LevelNumber.Text = Texts.LevelLabel(b.Level);
            ui.LevelNumber.LocalPosition = new Vector3(centreX, top - LabelDrop, 0);
            ui.Moves.LocalPosition = new Vector3(centreX, top - DotsDrop, 0);
            renderer.DrawObject(painter, ui.LevelNumber, theme);
            renderer.DrawObject(painter, ui.Moves, theme);
            renderer.DrawSubtree(painter, b.Root, theme);
        }
        painter.Blend = Blend.Alpha;
        return painter;
    }

    public static void Sheet(LevelTable table, IReadOnlyList<(int Level, LevelRow Row)> levels, bool fromTable, string title, string path) =>
        Save(DrawSheet(levels.Select(l => Build(table, l.Row, l.Level, fromTable)).ToList(), title), path);

    // ---- the plot ----

    /// <summary>Difficulty (dots and their running mean) and budget (bars) by level, over the game's default sky.</summary>
    internal static RasterPainter DrawPlot(IReadOnlyList<LevelGrade> grades)
    {
        const int w = 1800, h = 700;
        const float left = 80, right = 80, top = 60, bottom = 70;
        // Design units are pixels here, y up from the bottom edge.
        var p = new RasterPainter(w, h, new DesignRect(0, 0, w, h));
        BackgroundArt.Draw(p, ArtTheme.Default(0));
        float pw = w - left - right, ph = h - top - bottom;
        double maxD = Math.Max(1, grades.Count == 0 ? 1 : grades.Max(g => g.Difficulty));
        float X(int i) => left + pw * i / Math.Max(1, grades.Count - 1);
        float YD(double d) => bottom + ph * (float)(d / maxD);
        float YB(int budget) => bottom + ph * budget / 5f;
        var axis = new Color(1, 1, 1, 0.47f);
        var text = new Color(1, 1, 1, 0.8f);
        const float small = 16, large = 24;

        // Text centred on a point, or standing to its left (-1) or right (+1).
        void Label(string s, float x, float y, float size, int side = 0) =>
            p.Text(s, new Vector2(x + side * p.MeasureText(s, size) / 2, y), size, text);

        for (int b = 1; b <= 5; b++)
        {
            p.Line(new Vector2(left, YB(b)), new Vector2(w - right, YB(b)), 1, axis);
            Label($"{b}", left - 12, YB(b), small, -1);
        }
        // The budget as one bar for each run of levels with the same budget, each level a step wide.
        var bar = new Color(0x54 / 255f, 0xA0 / 255f, 1, 0.35f);
        float step = pw / Math.Max(1, grades.Count - 1);
        for (int i = 0, j; i < grades.Count; i = j)
        {
            for (j = i + 1; j < grades.Count && grades[j].Budget == grades[i].Budget;) j++;
            float x0 = MathF.Max(left, X(i) - step / 2), x1 = MathF.Min(w - right, X(j - 1) + step / 2), y = YB(grades[i].Budget);
            p.Polygon([new(x0, bottom), new(x1, bottom), new(x1, y), new(x0, y)], bar);
        }
        var dot = new Color(0, 1, 0.94f, 0.6f);
        for (int i = 0; i < grades.Count; i++) p.Circle(new Vector2(X(i), YD(grades[i].Difficulty)), 2, dot);
        // A running mean over 21 levels shows the trend.
        var trend = new Vector2[grades.Count];
        for (int i = 0; i < grades.Count; i++)
        {
            int a = Math.Max(0, i - 10), b = Math.Min(grades.Count - 1, i + 10);
            double mean = 0;
            for (int j = a; j <= b; j++) mean += grades[j].Difficulty;
            mean /= b - a + 1;
            trend[i] = new Vector2(X(i), YD(mean));
        }
        if (trend.Length >= 2) p.Polyline(trend, 3, new Color(1, 0.78f, 0.235f), closed: false);
        for (int d = 0; d <= maxD; d += 10) Label($"{d}", w - right + 12, YD(d), small, 1);
        Label("difficulty", w - right + 12, h - top + 18, small, 1);
        Label("budget", left - 12, h - top + 18, small, -1);
        for (int level = 100; level <= grades.Count; level += 100) Label($"{level}", X(level - 1), bottom - 24, small);
        Label("Difficulty by level (dots, right scale; gold line: mean over 21 levels) and budget (bars, left scale)", w / 2f, h - 32, large);
        Label("level", w / 2f, 20, small);
        p.Blend = Blend.Alpha;
        return p;
    }

    public static void Plot(IReadOnlyList<LevelGrade> grades, string path) => Save(DrawPlot(grades), path);
}
