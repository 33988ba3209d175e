using GravityLanes.Game.rules;

namespace GravityLanes.Game.spaces;

/// <summary>
/// What the space maker lays on a cell. <see cref="Empty"/> makes the cell a plain cell again (what stands
/// on it stays); <see cref="Eraser"/> clears the cell of everything. A worm hole is laid as two ends: the
/// first press leaves an open end, the second lays its partner.
/// </summary>
public enum MakerTool
{
    Empty,
    Void,
    DarkMatter,
    Antimatter,
    WormHole,
    SphereAttract,
    SphereRepel,
    SphereDiagAt,
    SphereDiagRe,
    SpherePowerAt,
    SpherePowerRe,
    Planet,
    Attract,
    Repel,
    DiagAt,
    DiagRe,
    PowerAt,
    PowerRe,
    Ring,
    Eraser,
}

/// <summary>What each maker tool lays, read the same way by the draft and by the palette's pictures.</summary>
public static class MakerTools
{
    /// <summary>The piece a tool puts on a cell (a planet or a magnet kind), or null for a tool that lays no piece.</summary>
    public static PieceKind? PieceOf(MakerTool tool) => tool switch
    {
        MakerTool.Planet => PieceKind.Planet,
        MakerTool.Attract => PieceKind.Attract,
        MakerTool.Repel => PieceKind.Repel,
        MakerTool.DiagAt => PieceKind.DiagAt,
        MakerTool.DiagRe => PieceKind.DiagRe,
        MakerTool.PowerAt => PieceKind.PowerAt,
        MakerTool.PowerRe => PieceKind.PowerRe,
        _ => null,
    };

    /// <summary>The kind a sphere tool's sphere gives, or null for a tool that lays no sphere.</summary>
    public static PieceKind? SphereGives(MakerTool tool) => tool switch
    {
        MakerTool.SphereAttract => PieceKind.Attract,
        MakerTool.SphereRepel => PieceKind.Repel,
        MakerTool.SphereDiagAt => PieceKind.DiagAt,
        MakerTool.SphereDiagRe => PieceKind.DiagRe,
        MakerTool.SpherePowerAt => PieceKind.PowerAt,
        MakerTool.SpherePowerRe => PieceKind.PowerRe,
        _ => null,
    };
}
