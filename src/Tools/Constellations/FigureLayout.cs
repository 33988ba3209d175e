using System.Globalization;

namespace GravityLanes.App.Tools.Constellations;

/// <summary>The area of the title card a figure is drawn in, in the card's local units.</summary>
public readonly record struct FigureBox(int MinX, int MaxX, int MinY, int MaxY)
{
    public static readonly FigureBox TitleCard = new(-465, 432, -579, 464);

    public int Width => MaxX - MinX;
    public int Height => MaxY - MinY;
    public bool Contains(int x, int y) => x >= MinX && x <= MaxX && y >= MinY && y <= MaxY;
}

/// <summary>A figure as a chapter stores it: whole-number star positions and lines as 1-based star numbers.</summary>
public sealed record ChapterFigure(IReadOnlyList<(int X, int Y)> Stars, IReadOnlyList<(int A, int B)> Lines)
{
    public string Costpos => string.Join(",", Stars.SelectMany(s => new[] { s.X, s.Y }).Select(Text));
    public string Costline => string.Join(".", Lines.SelectMany(l => new[] { l.A, l.B }).Select(Text));

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Turns a sky figure into a chapter figure: simplify, project, fit, round, number.</summary>
public static class FigureLayout
{
    public const int MaxStars = 29;
    public const int MaxLines = 28;

    /// <summary>
    /// The largest scale a figure is drawn at: about the scale of the hand-made chapters (Antlia,
    /// Canes Venatici), so that small constellations stay small next to the big ones instead of
    /// every figure being blown up to the full card.
    /// </summary>
    public const double MaxUnitsPerDegree = 45;

    /// <summary>A small figure is still drawn at least this wide or tall, so that its stars stay apart.</summary>
    public const double MinSpan = 300;

    public static ChapterFigure Layout(SkyFigure sky, FigureBox box)
    {
        var (stars, lines) = Simplify(sky.Stars, sky.Lines, MaxStars, MaxLines);
        // Near its centre the projection maps one radian of sky to about one unit.
        var plane = SkyProjection.Project(stars);
        double span = Math.Max(plane.Max(p => p.X) - plane.Min(p => p.X), plane.Max(p => p.Y) - plane.Min(p => p.Y));
        var fitted = Fit(plane, box, Math.Max(MaxUnitsPerDegree * 180 / Math.PI, MinSpan / span));
        return Number(Round(fitted, box), lines);
    }

    /// <summary>
    /// Drops segments until the figure has at most the given numbers of stars and lines: the
    /// shortest dangling segment first (one ending in a star nothing else leads to), so the
    /// figure keeps its outline and loses its small tails; then the shortest segment of a loop.
    /// Stars left without a line go with their last segment.
    /// </summary>
    public static (List<SkyStar> Stars, List<(int A, int B)> Lines) Simplify(
        IReadOnlyList<SkyStar> stars, IReadOnlyList<(int A, int B)> lines, int maxStars, int maxLines)
    {
        var edges = lines.ToList();
        while (true)
        {
            var degree = new int[stars.Count];
            foreach (var (a, b) in edges) { degree[a]++; degree[b]++; }
            int starCount = degree.Count(d => d > 0);
            if ((starCount <= maxStars && edges.Count <= maxLines) || edges.Count <= 1) break;

            int victim = -1;
            foreach (bool danglingOnly in new[] { true, false })
            {
                double shortest = double.MaxValue;
                for (int i = 0; i < edges.Count; i++)
                {
                    var (a, b) = edges[i];
                    if (danglingOnly && degree[a] != 1 && degree[b] != 1) continue;
                    double length = SkyProjection.Separation(stars[a], stars[b]);
                    if (length < shortest) { shortest = length; victim = i; }
                }
                if (victim >= 0) break;
            }
            edges.RemoveAt(victim);
        }

        // Keep the stars that still have a line, in their order, and renumber the lines.
        var used = new bool[stars.Count];
        foreach (var (a, b) in edges) { used[a] = true; used[b] = true; }
        var newIndex = new int[stars.Count];
        var kept = new List<SkyStar>();
        for (int i = 0; i < stars.Count; i++)
        {
            newIndex[i] = used[i] ? kept.Count : -1;
            if (used[i]) kept.Add(stars[i]);
        }
        return (kept, edges.Select(e => (newIndex[e.A], newIndex[e.B])).ToList());
    }

    /// <summary>
    /// Scales the points uniformly (aspect ratio kept) to fill the box, centred in it, but never
    /// by more than <paramref name="maxScale"/>.
    /// </summary>
    public static PlanePoint[] Fit(IReadOnlyList<PlanePoint> points, FigureBox box, double maxScale = double.MaxValue)
    {
        if (points.Count == 0) return Array.Empty<PlanePoint>();
        double minX = points.Min(p => p.X), maxX = points.Max(p => p.X);
        double minY = points.Min(p => p.Y), maxY = points.Max(p => p.Y);
        double w = maxX - minX, h = maxY - minY;
        if (w <= 0 && h <= 0) throw new ArgumentException("all stars of the figure are at one point", nameof(points));

        double scale = Math.Min(maxScale, Math.Min(w > 0 ? box.Width / w : double.MaxValue, h > 0 ? box.Height / h : double.MaxValue));
        double cx = (minX + maxX) / 2, cy = (minY + maxY) / 2;
        double bx = (box.MinX + box.MaxX) / 2.0, by = (box.MinY + box.MaxY) / 2.0;
        return points.Select(p => new PlanePoint(bx + scale * (p.X - cx), by + scale * (p.Y - cy))).ToArray();
    }

    /// <summary>
    /// Scales the points uniformly about one of them, which lands on <paramref name="pinAt"/>, as
    /// large as the box allows.
    /// </summary>
    public static PlanePoint[] FitPinned(IReadOnlyList<PlanePoint> points, int pin, PlanePoint pinAt, FigureBox box)
    {
        if (pinAt.X < box.MinX || pinAt.X > box.MaxX || pinAt.Y < box.MinY || pinAt.Y > box.MaxY)
            throw new ArgumentException("the pinned star lies outside the box", nameof(pinAt));
        var origin = points[pin];
        double scale = double.MaxValue;
        foreach (var p in points)
        {
            scale = Math.Min(scale, Limit(p.X - origin.X, pinAt.X, box.MinX, box.MaxX));
            scale = Math.Min(scale, Limit(p.Y - origin.Y, pinAt.Y, box.MinY, box.MaxY));
        }
        if (scale == double.MaxValue) throw new ArgumentException("all stars of the figure are at one point", nameof(points));
        return points.Select(p => new PlanePoint(pinAt.X + scale * (p.X - origin.X), pinAt.Y + scale * (p.Y - origin.Y))).ToArray();

        static double Limit(double d, double at, double min, double max) =>
            d > 0 ? (max - at) / d : d < 0 ? (min - at) / d : double.MaxValue;
    }

    /// <summary>Rounds to whole units, kept inside the box (a point on the edge may round past it).</summary>
    public static (int X, int Y)[] Round(IReadOnlyList<PlanePoint> points, FigureBox box) =>
        points.Select(p => (
            Math.Clamp((int)Math.Round(p.X, MidpointRounding.AwayFromZero), box.MinX, box.MaxX),
            Math.Clamp((int)Math.Round(p.Y, MidpointRounding.AwayFromZero), box.MinY, box.MaxY))).ToArray();

    /// <summary>
    /// Merges stars that rounded to the same point, then numbers the stars from the most central
    /// one (the first star is drawn large), walking outwards along the lines so that neighbours
    /// get nearby numbers; lines are written smaller number first, in order.
    /// </summary>
    public static ChapterFigure Number(IReadOnlyList<(int X, int Y)> points, IReadOnlyList<(int A, int B)> lines)
    {
        // Same point, same star: the first one stands for all.
        var firstAt = new Dictionary<(int, int), int>();
        var same = new int[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            if (!firstAt.TryGetValue(points[i], out same[i])) { firstAt[points[i]] = i; same[i] = i; }
        }
        var edgeSet = new HashSet<(int, int)>();
        foreach (var (a, b) in lines)
        {
            int x = same[a], y = same[b];
            if (x != y) edgeSet.Add((Math.Min(x, y), Math.Max(x, y)));
        }
        var stars = Enumerable.Range(0, points.Count).Where(i => same[i] == i).ToList();

        var neighbours = stars.ToDictionary(s => s, _ => new List<int>());
        foreach (var (a, b) in edgeSet) { neighbours[a].Add(b); neighbours[b].Add(a); }
        foreach (var list in neighbours.Values) list.Sort();

        double cx = stars.Average(s => points[s].X), cy = stars.Average(s => points[s].Y);
        var byCentrality = stars
            .OrderBy(s => Math.Pow(points[s].X - cx, 2) + Math.Pow(points[s].Y - cy, 2))
            .ThenBy(s => s)
            .ToList();

        // Breadth-first from the most central star; a figure in several pieces (Crux, Serpens)
        // goes on from the most central star not reached yet.
        var number = new Dictionary<int, int>();
        var queue = new Queue<int>();
        foreach (int start in byCentrality)
        {
            if (number.ContainsKey(start)) continue;
            number[start] = number.Count + 1;
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                foreach (int n in neighbours[queue.Dequeue()])
                {
                    if (number.ContainsKey(n)) continue;
                    number[n] = number.Count + 1;
                    queue.Enqueue(n);
                }
            }
        }

        var ordered = number.OrderBy(kv => kv.Value).Select(kv => points[kv.Key]).ToList();
        var numberedLines = edgeSet
            .Select(e => (A: Math.Min(number[e.Item1], number[e.Item2]), B: Math.Max(number[e.Item1], number[e.Item2])))
            .OrderBy(l => l.A).ThenBy(l => l.B)
            .ToList();
        return new ChapterFigure(ordered, numberedLines);
    }
}
