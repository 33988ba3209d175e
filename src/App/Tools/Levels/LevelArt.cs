/*
 * Draws level rows from the table onto off-screen Skia surfaces and writes them as PNG.
 * RenderLevel, Sheet and Plot are the entry points, and they share one sequence: work out the
 * picture size, create the surface, paint Sky over it, draw the content, then hand the surface to
 * Save. Sky has to come first because it covers the whole canvas. RenderLevel and Sheet both go
 * through DrawBoard and Caption, so a board looks the same alone and on a contact sheet, while
 * Plot draws grades and needs no rows. No state is kept between calls.
 */
using GravityLanes.Game.level;
using GravityLanes.Platform;
using SkiaSharp;

namespace GravityLanes.App.Tools.Levels;

/// <summary>Pictures of levels drawn off screen: one board, a chapter's contact sheet, the difficulty plot.</summary>
public static class LevelArt
{
    /// <summary>
    /// Side of one board cell in pixels. Board sizes, centres, planets, magnets and rings scale
    /// with it, but the cell inset, corner radii, speck margins and tunnel spirals are fixed pixel
    /// values, so a different size means adjusting those by hand.
    /// </summary>
    private const float Cell = 72;
    private static readonly SKColor SkyTop = new(0x0B, 0x10, 0x3A), SkyBottom = new(0x06, 0x4C, 0x5E);
    private static readonly SKColor Accent = new(0x00, 0xFF, 0xF0);

    private static SKTypeface Face(bool bold)
    {
        // The fonts folder beside the running program is tried first, then the one in the
        // checkout, so the tool works both from a build folder and inside the source tree. A file
        // that is missing or that Skia cannot load moves the search on to the next folder, and the
        // platform's default typeface is the last resort, so the caller gets a face in either
        // case.
        var root = LevelToolVerbs.RepoRoot();
        foreach (var dir in new[] { Path.Combine(AppContext.BaseDirectory, "Assets", "fonts"), root == null ? "" : Path.Combine(root, "src", "App", "Assets", "fonts") })
        {
            var file = Path.Combine(dir, bold ? "Quicksand-Bold.ttf" : "DejaVuSans.ttf");
            if (File.Exists(file) && SKTypeface.FromFile(file) is { } face) return face;
        }
        return SKTypeface.Default;
    }

    /// <summary>Writes the picture as PNG through the safe writer; an IOException says why it could not.</summary>
    private static void Save(SKSurface surface, string path)
    {
        // The picture is encoded completely in memory before the path is touched, so a failure
        // while encoding leaves an existing file at that path as it was.
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        SafeFile.WriteAllBytes(path, data.ToArray());
    }

    private static void Sky(SKCanvas canvas, int w, int h)
    {
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { SkyTop, SkyBottom }, SKShaderTileMode.Clamp),
        };
        // The gradient runs from the top edge to the bottom edge and fills the full rectangle,
        // hiding whatever was drawn earlier.
        canvas.DrawRect(0, 0, w, h, paint);
        // A few faint stars, always the same ones for the same picture size.
        var rng = new Random(w * 31 + h);
        using var star = new SKPaint { Color = new SKColor(255, 255, 255, 90), IsAntialias = true };
        // The star count follows the area by whole-number division: a 512 by 480 picture has
        // 245760 pixels and gets 40 stars. Radii run from 0.3 up to just under 1.7 pixels. The
        // order of the three random draws matters, since changing it moves the stars in pictures
        // that were reproducible before.
        for (int i = 0; i < w * h / 6000; i++) canvas.DrawCircle(rng.Next(w), rng.Next(h), (float)(rng.NextDouble() * 1.4 + 0.3), star);
    }

    /// <summary>
    /// The first two characters of leS are the row count and the column count as single digits, and
    /// width comes from the second one. A row starting with "56" has 5 rows and 6 columns, giving
    /// 432 wide by 360 high.
    /// </summary>
    public static SKSize BoardSize(LevelRow row) => new((row.leS[1] - '0') * Cell, (row.leS[0] - '0') * Cell);

    /// <summary>Draws a board with its top-left corner at (x, y).</summary>
    public static void DrawBoard(SKCanvas canvas, LevelRow row, float x, float y)
    {
        // Draws in layers from back to front: cells, tunnels, spheres, rings, planets, magnets. A
        // later layer covers an earlier one in the same cell, so this order decides what stays
        // visible where pieces share a cell. The row is taken as well formed: leS needs at least
        // two characters here, and the position codes two digits.
        int rows = row.leS[0] - '0', cols = row.leS[1] - '0';
        var codes = (string list) => LevelFormat.SplitCodes(list).ToHashSet();
        var voids = codes(row.emP);
        var darks = codes(row.boP);
        var shields = codes(row.shP);
        var worms = LevelFormat.SplitCodes(row.woP);
        var sw = LevelFormat.SplitCodes(row.swP);
        var spheres = new Dictionary<string, string>();
        // swP alternates a cell code with a magnet kind, so entries are read two at a time. A last
        // entry without a partner is left out, and if a cell is listed twice the later kind wins.
        for (int i = 0; i + 1 < sw.Count; i += 2) spheres[sw[i]] = sw[i + 1];
        // A code is a row digit followed by a column digit, both counted from 1. With the board at
        // (0, 0), "23" is row 2, column 3, and its centre is x = 2.5 * 72 = 180, y = 1.5 * 72 =
        // 108.
        SKPoint Center(string code) => new(x + (code[1] - '1' + 0.5f) * Cell, y + (code[0] - '1' + 0.5f) * Cell);

        using var cellPaint = new SKPaint { Color = new SKColor(255, 255, 255, 28), IsAntialias = true };
        using var edge = new SKPaint { Color = new SKColor(255, 255, 255, 50), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f };
        using var darkEdge = new SKPaint { Color = new SKColor(0x9C, 0x7C, 0xC8, 200), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
        using var grain = new SKPaint { Color = new SKColor(0xB8, 0xA0, 0xE0, 70), IsAntialias = true };
        using var hatch = new SKPaint { Color = new SKColor(0xFF, 0x5A, 0x7A, 150), IsAntialias = true, StrokeWidth = 2.5f, Style = SKPaintStyle.Stroke };
        for (int r = 1; r <= rows; r++)
            for (int c = 1; c <= cols; c++)
            {
                var code = $"{r}{c}";
                // A void draws nothing at all, so the sky shows through as a hole in the board.
                if (voids.Contains(code)) continue;
                // The inset of 4 pixels on each side leaves a 64 pixel square, with gaps of 8
                // pixels between neighbours.
                var rect = new SKRect(x + (c - 1) * Cell + 4, y + (r - 1) * Cell + 4, x + c * Cell - 4, y + r * Cell - 4);
                if (darks.Contains(code))
                {
                    // A solid block of dark matter: a shaded slab with a few specks, clearly not a cell.
                    using var dark = new SKPaint
                    {
                        IsAntialias = true,
                        Shader = SKShader.CreateLinearGradient(new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Right, rect.Bottom),
                            new[] { new SKColor(0x4A, 0x36, 0x6E), new SKColor(0x14, 0x0C, 0x24) }, SKShaderTileMode.Clamp),
                    };
                    canvas.DrawRoundRect(rect, 8, 8, dark);
                    canvas.DrawRoundRect(rect, 8, 8, darkEdge);
                    // Seeding from the cell's position gives the same specks on each run, so
                    // rendering an unchanged level again yields the same block. The 10 pixel
                    // margin keeps the speck centres away from the rim.
                    var specks = new Random(r * 7 + c);
                    for (int k = 0; k < 7; k++)
                        canvas.DrawCircle(rect.Left + 10 + (float)specks.NextDouble() * (rect.Width - 20), rect.Top + 10 + (float)specks.NextDouble() * (rect.Height - 20), 1.2f + (float)specks.NextDouble() * 1.8f, grain);
                    // A dark block ends here, so it gets neither the ordinary cell fill nor the
                    // shield hatching, even if its code is in the shield list too.
                    continue;
                }
                canvas.DrawRoundRect(rect, 12, 12, cellPaint);
                canvas.DrawRoundRect(rect, 12, 12, edge);
                if (shields.Contains(code))
                {
                    // The hatch lines are longer than the cell is wide, so they are clipped to its
                    // rounded outline. The Save and Restore pair confines that clip to this cell;
                    // without the Restore, the cells and pieces drawn afterwards would be cut off
                    // by it.
                    canvas.Save();
                    canvas.ClipRoundRect(new SKRoundRect(rect, 12, 12), antialias: true);
                    // Each line slants from the top edge to a point 72 pixels further left at the
                    // bottom. Starting one cell to the left and running on past the right edge
                    // lets the slanted lines reach the lower right part of the cell as well.
                    for (float d = -Cell; d < Cell * 2; d += 12) canvas.DrawLine(rect.Left + d, rect.Top, rect.Left + d - Cell, rect.Bottom, hatch);
                    canvas.Restore();
                }
            }

        // Tunnels: a line joining each pair, then a spiral on each end.
        using var tunnel = new SKPaint { Color = new SKColor(0xB4, 0x7CFF & 0xFF, 0xFF, 140), IsAntialias = true, StrokeWidth = 3, Style = SKPaintStyle.Stroke, PathEffect = SKPathEffect.CreateDash(new[] { 8f, 6f }, 0) };
        // Tunnel ends are paired by position in the list: entries 0 and 1, then 2 and 3. An
        // unpaired last entry gets no line but still receives a spiral below.
        for (int i = 0; i + 1 < worms.Count; i += 2) canvas.DrawLine(Center(worms[i]), Center(worms[i + 1]), tunnel);
        using var spiral = new SKPaint { Color = new SKColor(0xC8, 0x9B, 0xFF), IsAntialias = true, StrokeWidth = 2.5f, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        foreach (var w in worms)
        {
            var p = Center(w);
            var points = new SKPoint[61];
            // 61 points wind outwards from radius 2 to 27.2 while the angle grows to 19.2 radians,
            // which is about three turns. Polygon mode joins successive points without closing the
            // shape, so the spiral stays open.
            for (int k = 0; k <= 60; k++)
            {
                double a = k * 0.32, rad = 2 + k * 0.42;
                points[k] = new SKPoint(p.X + (float)(Math.Cos(a) * rad), p.Y + (float)(Math.Sin(a) * rad));
            }
            canvas.DrawPoints(SKPointMode.Polygon, points, spiral);
        }
        using var sphereRim = new SKPaint { Color = new SKColor(0xFF, 0xC8, 0x3C), IsAntialias = true, StrokeWidth = 3, Style = SKPaintStyle.Stroke };
        foreach (var (code, kind) in spheres)
        {
            var p = Center(code);
            canvas.DrawCircle(p, Cell * 0.42f, sphereRim);
            // The sphere's kind as a small magnet badge in its corner: what a magnet becomes there.
            DrawMagnet(canvas, new SKPoint(p.X + Cell * 0.3f, p.Y - Cell * 0.3f), kind, Cell * 0.12f);
        }

        using var ringGlow = new SKPaint { Color = Accent.WithAlpha(60), IsAntialias = true, StrokeWidth = 9, Style = SKPaintStyle.Stroke };
        using var ring = new SKPaint { Color = Accent.WithAlpha(230), IsAntialias = true, StrokeWidth = 2.5f, Style = SKPaintStyle.Stroke };
        // The wide faint stroke goes down first and the narrow bright one on top of it, which
        // reads as a glow. The ring's radius of 0.37 cell is larger than a planet's 0.24 and a
        // magnet's 0.27, so a ring remains visible around a piece standing on it.
        foreach (var code in LevelFormat.SplitCodes(row.riP))
        {
            canvas.DrawCircle(Center(code), Cell * 0.37f, ringGlow);
            canvas.DrawCircle(Center(code), Cell * 0.37f, ring);
        }

        foreach (var code in LevelFormat.SplitCodes(row.blP)) DrawPlanet(canvas, Center(code), code);
        // The row keeps one position list per magnet kind, so the kind is not part of the codes
        // and is attached here. DrawMagnet uses that string to choose the colours and the symbol.
        foreach (var (list, kind) in new[] { (row.atP, "At"), (row.reP, "Re"), (row.daP, "Da"), (row.drP, "Dr"), (row.paP, "Pa"), (row.prP, "Pr") })
            foreach (var code in LevelFormat.SplitCodes(list)) DrawMagnet(canvas, Center(code), kind, Cell * 0.27f);
    }

    /// <summary>
    /// DrawPlanet picks from this list by remainder, so adding or removing a colour changes which
    /// colour most positions get.
    /// </summary>
    private static readonly SKColor[] PlanetColours =
    {
        new(0xFF, 0x9F, 0x43), new(0x54, 0xA0, 0xFF), new(0x1D, 0xD1, 0xA1), new(0xFF, 0x6B, 0x6B), new(0xC4, 0x8B, 0xFF), new(0xFE, 0xCA, 0x57),
    };

    private static void DrawPlanet(SKCanvas canvas, SKPoint p, string code)
    {
        // The index comes from the character codes of the position, so a planet keeps its colour
        // between pictures. For "23" it is (50 * 7 + 51 * 3) % 6 = 503 % 6 = 5, the last colour.
        var colour = PlanetColours[(code[0] * 7 + code[1] * 3) % PlanetColours.Length];
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(p.X - 6, p.Y - 6), Cell * 0.3f, new[] { colour.WithAlpha(255), Darker(colour, 0.45f) }, SKShaderTileMode.Clamp),
        };
        canvas.DrawCircle(p, Cell * 0.24f, paint);
    }

    /// <summary>
    /// The factor should lie between 0 and 1, because a larger one could exceed what a byte holds.
    /// The input's alpha is dropped and the result is opaque.
    /// </summary>
    private static SKColor Darker(SKColor c, float f) => new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f));

    private static void DrawMagnet(SKCanvas canvas, SKPoint p, string kind, float radius)
    {
        // Attracting kinds get a dark body with an orange rim, the others a light body with a pale
        // blue rim, and the symbol colour is chosen to contrast with the body.
        bool attract = LevelFormat.IsAttracting(kind);
        using var body = new SKPaint { IsAntialias = true, Color = attract ? new SKColor(0x10, 0x10, 0x18) : new SKColor(0xF4, 0xF6, 0xFF) };
        // The rim scales with the magnet but not below 2 pixels: a board magnet of radius 19.4
        // gets about 3.5, while the small sphere badge would come to about 1.6 and is raised to 2.
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, radius * 0.18f), Color = attract ? new SKColor(0xFF, 0x8A, 0x3D) : new SKColor(0x9E, 0xD8, 0xFF) };
        canvas.DrawCircle(p, radius, body);
        canvas.DrawCircle(p, radius, rim);
        // With an explicit colour the symbol is drawn only for the diagonal and power kinds, so At
        // and Re magnets show just their body and rim.
        DrawKindSymbol(canvas, kind, p, radius * 0.55f, attract ? SKColors.White : SKColors.Black);
    }

    /// <summary>X for the diagonal kinds, O for the power kinds, a dot for the straight ones.</summary>
    private static void DrawKindSymbol(SKCanvas canvas, string kind, SKPoint p, float size, SKColor? colour = null)
    {
        using var pen = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, size * 0.35f), StrokeCap = SKStrokeCap.Round };
        bool attract = LevelFormat.IsAttracting(kind);
        pen.Color = colour ?? (attract ? Accent : SKColors.White);
        switch (kind)
        {
            case "Da" or "Dr":
                canvas.DrawLine(p.X - size, p.Y - size, p.X + size, p.Y + size, pen);
                canvas.DrawLine(p.X - size, p.Y + size, p.X + size, p.Y - size, pen);
                break;
            case "Pa" or "Pr":
                canvas.DrawCircle(p, size, pen);
                break;
            default:
                if (colour == null)
                {
                    using var fill = new SKPaint { IsAntialias = true, Color = pen.Color };
                    canvas.DrawCircle(p, size * 0.7f, fill);
                }
                break;
        }
    }

    public static void RenderLevel(LevelRow row, int level, string path)
    {
        var size = BoardSize(row);
        // The margins are 40 pixels at the left, right and bottom and 80 at the top, where the
        // caption sits. A board of 5 rows and 6 columns makes a picture of 512 by 480.
        int w = (int)size.Width + 80, h = (int)size.Height + 120;
        using var surface = SKSurface.Create(new SKImageInfo(w, h));
        var canvas = surface.Canvas;
        Sky(canvas, w, h);
        DrawBoard(canvas, row, 40, 80);
        Caption(canvas, row, level, w / 2f, 48, 26);
        Save(surface, path);
    }

    private static void Caption(SKCanvas canvas, LevelRow row, int level, float cx, float y, float size)
    {
        using var font = new SKFont(Face(true), size);
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // The move budget is the seventh character of leS, and the singular word is used only for
        // exactly 1.
        int budget = LevelFormat.IntParseAlph(row.leS[6]);
        var text = $"Space {level}  ·  {budget} move{(budget == 1 ? "" : "s")}";
        canvas.DrawText(text, cx, y, SKTextAlign.Center, font, paint);
    }

    public static void Sheet(IReadOnlyList<(int Level, LevelRow Row)> levels, int chapter, string path)
    {
        const int perRow = 5;
        // Tiles have room for a board of 6 by 6 cells plus margins, which makes them 472 by 512. A
        // board with more than six rows or columns would outgrow its tile.
        float tileW = 6 * Cell + 40, tileH = 6 * Cell + 80;
        // The division rounds up, so 10 levels fill 2 rows and 11 need 3. The lower bounds of 1
        // keep the picture a usable size when the list is empty.
        int rowsOfTiles = Math.Max(1, (levels.Count + perRow - 1) / perRow);
        int cols = Math.Min(perRow, Math.Max(1, levels.Count));
        int w = (int)(cols * tileW + 40), h = (int)(rowsOfTiles * tileH + 110);
        using var surface = SKSurface.Create(new SKImageInfo(w, h));
        var canvas = surface.Canvas;
        Sky(canvas, w, h);
        using var titleFont = new SKFont(Face(true), 40);
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // Chapters are counted from 0 in code but from 1 in the title, with ten levels each:
        // chapter 3 is titled "Chapter 4" with spaces 31 to 40.
        var title = chapter == LevelTableBuilder.SecretChapter ? "Secret levels" : $"Chapter {chapter + 1}  ·  Spaces {chapter * 10 + 1}–{chapter * 10 + 10}";
        canvas.DrawText(title, w / 2f, 64, SKTextAlign.Center, titleFont, white);
        for (int i = 0; i < levels.Count; i++)
        {
            // Tiles fill from left to right and then downwards. Index 7 is column 2 of row 1, so
            // its corner is at x = 20 + 2 * 472 = 964, y = 100 + 512 = 612.
            float tx = 20 + (i % perRow) * tileW, ty = 100 + (i / perRow) * tileH;
            var (level, row) = levels[i];
            var size = BoardSize(row);
            Caption(canvas, row, level, tx + tileW / 2, ty + 30, 22);
            // A smaller board is centred in the 6 by 6 area: one with 5 columns moves 56 pixels in
            // from the tile's left edge.
            DrawBoard(canvas, row, tx + (tileW - size.Width) / 2, ty + 50 + (6 * Cell - size.Height) / 2);
        }
        Save(surface, path);
    }

    /// <summary>Difficulty (line) and budget (bars) by level.</summary>
    public static void Plot(IReadOnlyList<LevelGrade> grades, string path)
    {
        const int w = 1800, h = 700;
        const float left = 80, right = 80, top = 60, bottom = 70;
        using var surface = SKSurface.Create(new SKImageInfo(w, h));
        var canvas = surface.Canvas;
        Sky(canvas, w, h);
        float pw = w - left - right, ph = h - top - bottom;
        // The list must hold at least one grade, since Max throws on an empty one. The floor of 1
        // keeps YD from dividing by zero when the difficulties are all 0.
        double maxD = Math.Max(1, grades.Max(g => g.Difficulty));
        // Indices are spread evenly from the left edge to the right edge of the plot, and the
        // divisor is kept at 1 or more so that a single grade lands on the left edge.
        float X(int i) => left + pw * i / Math.Max(1, grades.Count - 1);
        // Canvas y grows downwards, so the fraction is turned round: difficulty 0 lies at the
        // bottom, y = 630, and the highest at the top, y = 60.
        float YD(double d) => top + ph * (float)(1 - d / maxD);
        using var axis = new SKPaint { Color = new SKColor(255, 255, 255, 120), StrokeWidth = 1, IsAntialias = true };
        using var font = new SKFont(Face(false), 16);
        using var text = new SKPaint { Color = new SKColor(255, 255, 255, 200), IsAntialias = true };
        // The left scale is fixed at 1 to 5 whatever the grades hold, and the bars below use the
        // same formula. Budget 3 sits at 60 + 570 * 0.4 = 288.
        for (int b = 1; b <= 5; b++)
        {
            float y = top + ph * (1 - b / 5f);
            canvas.DrawLine(left, y, w - right, y, axis);
            canvas.DrawText($"{b}", left - 12, y + 5, SKTextAlign.Right, font, text);
        }
        using var bar = new SKPaint { Color = new SKColor(0x54, 0xA0, 0xFF, 90) };
        for (int i = 0; i < grades.Count; i++)
        {
            float y = top + ph * (1 - grades[i].Budget / 5f);
            canvas.DrawRect(X(i) - 0.8f, y, 1.6f, top + ph - y, bar);
        }
        using var dots = new SKPaint { Color = new SKColor(0x00, 0xFF, 0xF0, 150), IsAntialias = true };
        for (int i = 0; i < grades.Count; i++) canvas.DrawCircle(X(i), YD(grades[i].Difficulty), 2, dots);
        // A running mean over 21 levels shows the trend.
        using var line = new SKPaint { Color = new SKColor(0xFF, 0xC8, 0x3C), IsAntialias = true, StrokeWidth = 3, Style = SKPaintStyle.Stroke };
        var trend = new SKPoint[grades.Count];
        for (int i = 0; i < grades.Count; i++)
        {
            // The window reaches ten levels to either side and is cut short at the ends of the
            // table, so the sum is divided by the number actually taken. At index 3 it covers 0 to
            // 13, which is 14 levels.
            int a = Math.Max(0, i - 10), b = Math.Min(grades.Count - 1, i + 10);
            double mean = 0;
            for (int j = a; j <= b; j++) mean += grades[j].Difficulty;
            mean /= b - a + 1;
            trend[i] = new SKPoint(X(i), YD(mean));
        }
        canvas.DrawPoints(SKPointMode.Polygon, trend, line);
        for (int d = 0; d <= maxD; d += 10)
            canvas.DrawText($"{d}", w - right + 12, YD(d) + 5, SKTextAlign.Left, font, text);
        canvas.DrawText("difficulty", w - right + 12, top - 12, SKTextAlign.Left, font, text);
        canvas.DrawText("budget", left - 12, top - 12, SKTextAlign.Right, font, text);
        // Level numbers start at 1 and indices at 0, hence X(level - 1). The labels are right only
        // if the grades are in level order, beginning with level 1.
        for (int level = 100; level <= grades.Count; level += 100)
            canvas.DrawText($"{level}", X(level - 1), h - bottom + 26, SKTextAlign.Center, font, text);
        using var titleFont = new SKFont(Face(true), 24);
        canvas.DrawText("Difficulty by level (dots, right scale; gold line: mean over 21 levels) and budget (bars, left scale)", w / 2f, 34, SKTextAlign.Center, titleFont, text);
        canvas.DrawText("level", w / 2f, h - 16, SKTextAlign.Center, font, text);
        Save(surface, path);
    }
}
