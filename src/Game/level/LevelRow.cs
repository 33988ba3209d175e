namespace GravityLanes.Game.level;

/// <summary>
/// One level's fifteen entries, in table order. This is also the text form of a level used by the
/// tools: the entries joined by '|' (one line of levels.txt).
/// </summary>
public sealed record LevelRow(
    string leS, string riP, string emP, string blP, string atP, string reP, string hiM, string woP,
    string shP, string swP, string boP, string daP, string drP, string paP, string prP)
{
    public const int FieldCount = 15;

    public static readonly string[] FieldNames =
    {
        "leSlis", "riPlis", "emPlis", "blPlis", "atPlis", "rePlis", "hiMlis", "woPlis",
        "shPlis", "swPlis", "boPlis", "daPlis", "drPlis", "paPlis", "prPlis",
    };

    public string[] Fields => new[] { leS, riP, emP, blP, atP, reP, hiM, woP, shP, swP, boP, daP, drP, paP, prP };

    public override string ToString() => string.Join('|', Fields);

    /// <summary>The start cells of the pieces of one kind (planets or a magnet kind), as stored.</summary>
    public string StartsOf(rules.PieceKind kind) => kind switch
    {
        rules.PieceKind.Planet => blP,
        rules.PieceKind.Attract => atP,
        rules.PieceKind.Repel => reP,
        rules.PieceKind.DiagAt => daP,
        rules.PieceKind.DiagRe => drP,
        rules.PieceKind.PowerAt => paP,
        rules.PieceKind.PowerRe => prP,
        _ => "",
    };

    public static LevelRow FromFields(IReadOnlyList<string> f) =>
        new(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14]);

    /// <summary>Parses one line; returns null and a reason naming the field when it is malformed.</summary>
    public static LevelRow? TryParse(string line, out string error)
    {
        var f = line.Split('|');
        if (f.Length != FieldCount)
        {
            error = $"expected {FieldCount} fields separated by '|', found {f.Length}";
            return null;
        }
        var row = FromFields(f);
        error = LevelFormat.Check(row) ?? "";
        return error.Length == 0 ? row : null;
    }

    public static LevelRow Parse(string line) =>
        TryParse(line, out var error) ?? throw new FormatException(error);
}
