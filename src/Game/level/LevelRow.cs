namespace GravityLanes.Game.level;

/// <summary>
/// One level's fifteen entries, in table order, as text: the form of a level the tools read and write,
/// the entries joined by '|' (one line of levels.txt). <see cref="Level"/> is the level read from it.
/// </summary>
/// <param name="Record">Eleven characters: rows, columns, then the counts of rings, planets, attracting
/// and repelling magnets, the move budget, and the counts of the diagonal and power magnets.</param>
/// <param name="Rings">The ring cells, two digits a cell; the other lists of cells are written alike.</param>
/// <param name="Hints">The stored solution: six characters a step (from, to, the kind's suffix).</param>
/// <param name="WormHoles">The worm holes' ends, two cells a pair.</param>
/// <param name="Spheres">The Dyson spheres: a cell and the suffix of the kind it gives, four characters a sphere.</param>
public sealed record LevelRow(
    string Record, string Rings, string Voids, string Planets, string Attracts, string Repels, string Hints, string WormHoles,
    string Antimatter, string Spheres, string DarkMatter, string DiagAttracts, string DiagRepels, string PowerAttracts, string PowerRepels)
{
    public const int FieldCount = 15;

    /// <summary>The fields' names in the messages about a line that does not read ("field riPlis: ..."), in table order.</summary>
    public static readonly string[] FieldNames =
    {
        "leSlis", "riPlis", "emPlis", "blPlis", "atPlis", "rePlis", "hiMlis", "woPlis",
        "shPlis", "swPlis", "boPlis", "daPlis", "drPlis", "paPlis", "prPlis",
    };

    public string[] Fields => new[] { Record, Rings, Voids, Planets, Attracts, Repels, Hints, WormHoles, Antimatter, Spheres, DarkMatter, DiagAttracts, DiagRepels, PowerAttracts, PowerRepels };

    public override string ToString() => string.Join('|', Fields);

    /// <summary>The start cells of the pieces of one kind (planets or a magnet kind), as stored.</summary>
    public string StartsOf(rules.PieceKind kind) => kind switch
    {
        rules.PieceKind.Planet => Planets,
        rules.PieceKind.Attract => Attracts,
        rules.PieceKind.Repel => Repels,
        rules.PieceKind.DiagAt => DiagAttracts,
        rules.PieceKind.DiagRe => DiagRepels,
        rules.PieceKind.PowerAt => PowerAttracts,
        rules.PieceKind.PowerRe => PowerRepels,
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
