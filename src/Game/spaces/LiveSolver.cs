namespace GravityLanes.Game.spaces;

/// <summary>Where the search of the newest draft stands.</summary>
public enum VerdictKind { Searching, Solvable, NoSolution, Unplayable }

/// <summary>
/// What the solver says of the newest draft: the kind, the fewest placements and the solver's solution
/// as hint steps (when solvable), and <see cref="Line"/>, the sentence under the maker's board
/// ("Solvable in 3 moves", "No solution within 5 moves", or what keeps the space from being played).
/// </summary>
public sealed record SolverVerdict(VerdictKind Kind, int Minimum, string Hints, string Line);

/// <summary>
/// The search beside the maker: each draft handed in starts a search on a background thread and cancels
/// the one before it. The window's thread only reads <see cref="Verdict"/>, which always speaks of the
/// newest draft handed in; nothing here ever touches the scene.
/// </summary>
public sealed class LiveSolver : IDisposable
{
    /// <summary>The most placements a search looks for.</summary>
    public const int MaxMoves = 5;

    /// <summary>Starts the search of <paramref name="draft"/>, cancelling the one under way.</summary>
    public void Submit(SpaceDraft draft) => throw new NotImplementedException();

    /// <summary>The verdict on the newest draft handed in (kind Searching until its search ends).</summary>
    public SolverVerdict Verdict => throw new NotImplementedException();

    /// <summary>A search is under way (the timeline holds while it is, so scripts wait for its answer).</summary>
    public bool Searching => Verdict.Kind == VerdictKind.Searching;

    public void Dispose() { }
}
