namespace GravityLanes.Game.rules;

/// <summary>What an object is, read from its name the way every rule reads it.</summary>
public enum PieceKind : byte { None = 0, Planet, Attract, Repel, DiagAt, DiagRe, PowerAt, PowerRe }

/// <summary>How a magnet's lanes run: along rows and columns one cell, along the diagonals, or to the edge.</summary>
public enum KindShape : byte { None = 0, Straight, Diagonal, Power }

/// <summary>
/// One row of the piece-kind table: the name fragment that marks the kind, the two-letter suffix
/// a magnet's name ends in, whether it pulls, and the shape of its lanes.
/// </summary>
public sealed record PieceKindInfo(PieceKind Kind, string Name, string Suffix, bool Pulls, KindShape Shape)
{
    public bool IsMagnet => Kind.IsMagnet();
    /// <summary>The numberless name a magnet takes when a Dyson sphere gives it this kind.</summary>
    public string SwitchedName => Name + Suffix;
}

/// <summary>The piece-kind table, and the name tests every part of the game reads kinds with.</summary>
public static class PieceKinds
{
    /// <summary>Name fragment of a planet ("Black0", "Black1" ...).</summary>
    public const string PlanetName = "Black";

    /// <summary>Every kind, planets first, then the magnets in the order a board lists and builds them.</summary>
    public static readonly IReadOnlyList<PieceKindInfo> Table = new PieceKindInfo[]
    {
        new(PieceKind.Planet, PlanetName, "", false, KindShape.None),
        new(PieceKind.Attract, "Attract", "At", true, KindShape.Straight),
        new(PieceKind.Repel, "Repel", "Re", false, KindShape.Straight),
        new(PieceKind.DiagAt, "DiagAt", "Da", true, KindShape.Diagonal),
        new(PieceKind.DiagRe, "DiagRe", "Dr", false, KindShape.Diagonal),
        new(PieceKind.PowerAt, "PowerAt", "Pa", true, KindShape.Power),
        new(PieceKind.PowerRe, "PowerRe", "Pr", false, KindShape.Power),
    };

    /// <summary>The six magnet kinds in building order.</summary>
    public static readonly IReadOnlyList<PieceKindInfo> Magnets = Table.Where(k => k.IsMagnet).ToArray();

    private static readonly PieceKindInfo[] ByKind = BuildByKind();

    // The order names are tested in: the fragments never contain one another, so any order gives the
    // same answer; this one is the order the rules have always read them in.
    private static readonly PieceKindInfo[] NameTests =
    {
        Info(PieceKind.Planet), Info(PieceKind.Repel), Info(PieceKind.Attract), Info(PieceKind.DiagRe),
        Info(PieceKind.DiagAt), Info(PieceKind.PowerRe), Info(PieceKind.PowerAt),
    };

    private static PieceKindInfo[] BuildByKind()
    {
        var all = new PieceKindInfo[8];
        foreach (var k in Table) all[(int)k.Kind] = k;
        return all;
    }

    public static PieceKindInfo Info(this PieceKind kind) => ByKind[(int)kind];

    /// <summary>Classifies a name by the kind fragments.</summary>
    public static PieceKind FromName(string name)
    {
        foreach (var k in NameTests)
            if (name.Contains(k.Name, StringComparison.Ordinal)) return k.Kind;
        return PieceKind.None;
    }

    public static bool IsPiece(string name) => FromName(name) != PieceKind.None;
    public static bool IsMagnet(this PieceKind k) => k >= PieceKind.Attract;
    public static bool Pulls(this PieceKind k) => k != PieceKind.None && ByKind[(int)k].Pulls;
    public static KindShape Shape(this PieceKind k) => k == PieceKind.None ? KindShape.None : ByKind[(int)k].Shape;

    public static string Suffix(this PieceKind k) => k == PieceKind.None ? "" : ByKind[(int)k].Suffix;

    public static PieceKind FromSuffix(string suffix)
    {
        foreach (var k in Magnets)
            if (k.Suffix == suffix) return k.Kind;
        return PieceKind.None;
    }

    /// <summary>The numberless name a magnet takes when a Dyson sphere gives it this kind; "" for an unknown suffix.</summary>
    public static string SwitchedName(string suffix)
    {
        var kind = FromSuffix(suffix);
        return kind == PieceKind.None ? "" : kind.Info().SwitchedName;
    }
}
