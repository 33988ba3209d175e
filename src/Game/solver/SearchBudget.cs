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

    /// <summary>
    /// What a thread helping the search costs in address space: its stack and the C library's heap for it
    /// (an arena of 64 MB is reserved for a thread that allocates).
    /// </summary>
    public const long ThreadBytes = 80L << 20;

    /// <summary>Address space kept free for the runtime's own threads and whatever else the process does.</summary>
    public const long ReserveBytes = 64L << 20;

    /// <summary>
    /// The threads a search may run on: one per processor, fewer when the address space left
    /// (<paramref name="addressLeft"/>, null: unlimited) cannot hold their stacks and heaps; always the calling one.
    /// </summary>
    public static int Threads(int processors, long? addressLeft)
    {
        if (addressLeft is not { } left) return Math.Max(1, processors);
        long helpers = (left - ReserveBytes) / ThreadBytes;
        return (int)Math.Clamp(helpers + 1, 1, Math.Max(1, processors));
    }

    /// <summary>
    /// The budget held to what the memory left can store (<paramref name="roomBytes"/>, with a quarter kept
    /// free): a search that would need more gives up, as at its budget, instead of the process running out.
    /// </summary>
    public static long Fit(long positions, long roomBytes) =>
        Math.Clamp(roomBytes / 4 * 3 / SolverBytesPerPosition, 1, Math.Max(1, positions));

    /// <summary>The threads and budget for a search in this process, as its memory allows now.</summary>
    public static (int Threads, long Positions) ForThisProcess(long positions)
    {
        // The positions are kept in the runtime's heap; the threads' stacks and C heaps come from what is left outside it.
        int threads = Threads(Environment.ProcessorCount, Platform.MemoryRoom.AddressSpaceLeft());
        return (threads, Fit(positions, Platform.MemoryRoom.ManagedLeft()));
    }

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
