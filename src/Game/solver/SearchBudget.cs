namespace GravityLanes.Game.solver;

/// <summary>
/// How much a search may hold before it gives up: a number of stored positions, and what that comes to in
/// memory. A search that reaches its budget stops at once and says so; within the budget its answer is the
/// one it would give without any.
/// </summary>
public static class SearchBudget
{
    /// <summary>
    /// Stored positions a search may hold when nobody says otherwise: about 0.8 GB for the solver at its
    /// peak by <see cref="SolverBytesPerPosition"/> (0.6 GB measured on 6x6 boards of ten and twelve pieces
    /// searched to depth 8), well under 2 GB, and some two hundred times what the largest proof of the level
    /// table stores, so that it only ever stops a search no level needs.
    /// </summary>
    public const long DefaultPositions = 4_000_000;

    /// <summary>
    /// What one stored position costs the solver at its peak: its entry in the set of positions seen (with
    /// the set's spare room, and both tables while it grows), its node in a layer, and the room the growing
    /// next layer and its copy take. Measured at 140 to 160 bytes of the process's peak on 6x6 boards; the
    /// figure leaves room for a budget that ends just after the set has grown.
    /// </summary>
    public const int SolverBytesPerPosition = 200;

    /// <summary>The solver's peak memory for a budget, in megabytes (for messages).</summary>
    public static long SolverMegabytes(long positions) => positions * SolverBytesPerPosition / (1024 * 1024);
}

/// <summary>A running count of placements tried, shared by searches on several threads, for progress lines.</summary>
public sealed class SearchTally
{
    private long _placements;

    public long Placements => Interlocked.Read(ref _placements);

    public void Add(long placements) => Interlocked.Add(ref _placements, placements);
}
