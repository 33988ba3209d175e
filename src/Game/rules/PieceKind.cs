namespace GravityLanes.Game.rules;

/// <summary>What an object is, read from its name the way every rule reads it.</summary>
public enum PieceKind : byte { None = 0, Planet, Attract, Repel, DiagAt, DiagRe, PowerAt, PowerRe }

public static class PieceKinds
{
    /// <summary>Classifies a name by the kind fragments; the fragments never contain one another.</summary>
    public static PieceKind FromName(string name)
    {
        if (name.Contains("Black")) return PieceKind.Planet;
        if (name.Contains("Repel")) return PieceKind.Repel;
        if (name.Contains("Attract")) return PieceKind.Attract;
        if (name.Contains("DiagRe")) return PieceKind.DiagRe;
        if (name.Contains("DiagAt")) return PieceKind.DiagAt;
        if (name.Contains("PowerRe")) return PieceKind.PowerRe;
        if (name.Contains("PowerAt")) return PieceKind.PowerAt;
        return PieceKind.None;
    }

    public static bool IsPiece(string name) => FromName(name) != PieceKind.None;
    public static bool IsMagnet(this PieceKind k) => k >= PieceKind.Attract;
    public static bool Pulls(this PieceKind k) => k is PieceKind.Attract or PieceKind.DiagAt or PieceKind.PowerAt;

    public static string Suffix(this PieceKind k) => k switch
    {
        PieceKind.Attract => "At",
        PieceKind.Repel => "Re",
        PieceKind.DiagAt => "Da",
        PieceKind.DiagRe => "Dr",
        PieceKind.PowerAt => "Pa",
        PieceKind.PowerRe => "Pr",
        _ => "",
    };

    public static PieceKind FromSuffix(string suffix) => suffix switch
    {
        "At" => PieceKind.Attract,
        "Re" => PieceKind.Repel,
        "Da" => PieceKind.DiagAt,
        "Dr" => PieceKind.DiagRe,
        "Pa" => PieceKind.PowerAt,
        "Pr" => PieceKind.PowerRe,
        _ => PieceKind.None,
    };

    /// <summary>The numberless name a magnet takes when a Dyson sphere gives it this kind.</summary>
    public static string SwitchedName(string suffix) => suffix switch
    {
        "At" => "AttractAt",
        "Re" => "RepelRe",
        "Da" => "DiagAtDa",
        "Dr" => "DiagReDr",
        "Pa" => "PowerAtPa",
        "Pr" => "PowerRePr",
        _ => "",
    };
}
