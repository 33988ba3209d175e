using System.Globalization;
using System.Text.Json;

namespace GravityLanes.App.Tools.Constellations;

/// <summary>A star by right ascension and declination, in degrees; RA is kept in 0..360.</summary>
public readonly record struct SkyStar(double Ra, double Dec)
{
    public static SkyStar At(double ra, double dec) => new(((ra % 360) + 360) % 360, dec);
}

/// <summary>
/// A constellation's stick figure: its stars once each and the lines between them (0-based star
/// indices, each pair once, never a star to itself).
/// </summary>
public sealed class SkyFigure
{
    // The chart data writes a star shared by two strokes with the same four decimals each time.
    private const double KeyScale = 1e4;

    private readonly Dictionary<(long, long), int> _index = new();
    private readonly HashSet<(int, int)> _lineSet = new();

    public List<SkyStar> Stars { get; } = new();
    public List<(int A, int B)> Lines { get; } = new();

    /// <summary>The star at this position, added if it is new.</summary>
    public int AddStar(SkyStar star)
    {
        var key = ((long)Math.Round(star.Ra * KeyScale), (long)Math.Round(star.Dec * KeyScale));
        if (_index.TryGetValue(key, out int i)) return i;
        _index[key] = Stars.Count;
        Stars.Add(star);
        return Stars.Count - 1;
    }

    public void AddLine(int a, int b)
    {
        if (a == b) return;
        if (_lineSet.Add((Math.Min(a, b), Math.Max(a, b)))) Lines.Add((a, b));
    }

    /// <summary>Adds a stroke of the chart: consecutive points joined by lines.</summary>
    public void AddStroke(IEnumerable<SkyStar> points)
    {
        int previous = -1;
        foreach (var p in points)
        {
            int i = AddStar(p);
            if (previous >= 0) AddLine(previous, i);
            previous = i;
        }
    }
}

/// <summary>A lines file that does not read; the message says where.</summary>
public sealed class LinesFileException(string message) : Exception(message);

/// <summary>
/// Reads the constellation lines of the star-chart data: a GeoJSON FeatureCollection with one
/// MultiLineString (or LineString) per constellation, coordinates [RA, Dec] in degrees and RA
/// possibly written as -180..180. Parts of one constellation (Serpens comes as two features,
/// possibly as "Ser1" and "Ser2") are merged into one figure.
/// </summary>
public static class LinesFile
{
    public static Dictionary<string, SkyFigure> Read(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new LinesFileException($"not valid JSON: {e.Message}"); }

        using (doc)
        {
            var figures = new Dictionary<string, SkyFigure>(StringComparer.Ordinal);
            if (!doc.RootElement.TryGetProperty("features", out var features) || features.ValueKind != JsonValueKind.Array)
                throw new LinesFileException("expected a GeoJSON FeatureCollection with a \"features\" array");

            int n = 0;
            foreach (var feature in features.EnumerateArray())
            {
                n++;
                string id = FeatureId(feature)
                    ?? throw new LinesFileException($"feature {n} has no id");
                string abbreviation = id.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
                if (!figures.TryGetValue(abbreviation, out var figure))
                    figures[abbreviation] = figure = new SkyFigure();
                foreach (var stroke in Strokes(feature, id))
                    figure.AddStroke(stroke);
            }
            return figures;
        }
    }

    private static string? FeatureId(JsonElement feature)
    {
        if (!feature.TryGetProperty("id", out var id)) return null;
        return id.ValueKind switch
        {
            JsonValueKind.String => id.GetString(),
            JsonValueKind.Number => id.GetRawText(),
            _ => null,
        };
    }

    private static IEnumerable<List<SkyStar>> Strokes(JsonElement feature, string id)
    {
        if (!feature.TryGetProperty("geometry", out var geometry)
            || !geometry.TryGetProperty("type", out var type)
            || !geometry.TryGetProperty("coordinates", out var coordinates))
            throw new LinesFileException($"{id}: feature without geometry");

        switch (type.GetString())
        {
            case "MultiLineString":
                foreach (var line in coordinates.EnumerateArray()) yield return Points(line, id);
                break;
            case "LineString":
                yield return Points(coordinates, id);
                break;
            default:
                throw new LinesFileException($"{id}: geometry type {type.GetString()} is not a line string");
        }
    }

    private static List<SkyStar> Points(JsonElement line, string id)
    {
        var points = new List<SkyStar>();
        foreach (var p in line.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() < 2
                || p[0].ValueKind != JsonValueKind.Number || p[1].ValueKind != JsonValueKind.Number)
                throw new LinesFileException($"{id}: a point is not [RA, Dec]: {p.GetRawText()}");
            double dec = p[1].GetDouble();
            if (dec < -90 || dec > 90)
                throw new LinesFileException($"{id}: declination {dec.ToString(CultureInfo.InvariantCulture)} is out of range");
            points.Add(SkyStar.At(p[0].GetDouble(), dec));
        }
        return points;
    }
}
