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
