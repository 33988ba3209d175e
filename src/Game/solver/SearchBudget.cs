namespace GravityLanes.Game.solver;

/// <summary>
/// How much a search may hold before it gives up: a number of stored positions, and what that comes to in
/// memory. A search that reaches its budget stops at once and says so; within the budget its answer is the
/// one it would give without any.
/// </summary>
public static class SearchBudget
{
    /// <summary>
    /// Stored positions a search may hold when nobody says otherwise: about 0.3 GB for the solver at its
    /// peak by <see cref="SolverBytesPerPosition"/>, and some seven thousand times what the largest proof of
    /// the level table stores, so that it only ever stops a search no level needs.
    /// </summary>
    public const long DefaultPositions = 4_000_000;

    /// <summary>
    /// What one stored position costs the solver at its peak, reckoned on the process: its 64-bit key in
    /// the set of positions seen (with the set's spare room, and both tables while it grows), its key,
    /// parent and placement in a layer, and the runtime around them. Measured at 65 bytes of the process's
    /// peak for 3.5 million positions on a 6x6 board of eleven pieces searched to depth 7 (43 bytes held by
    /// the search itself); the figure leaves room for a budget that ends just after the set has grown.
    /// </summary>
    public const int SolverBytesPerPosition = 80;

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
