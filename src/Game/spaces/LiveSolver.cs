using GravityLanes.Game.solver;

namespace GravityLanes.Game.spaces;

/// <summary>Where the search of the newest draft stands.</summary>
public enum VerdictKind { Searching, Solvable, NoSolution, Unplayable }

/// <summary>
/// What the solver says of the newest draft: the kind, the fewest placements and the solver's solution
/// as hint steps (when solvable), and <see cref="Line"/>, the sentence under the maker's board
/// ("Solvable in 3 moves", "No solution within 5 moves", or what keeps the space from being played).
/// </summary>
public sealed record SolverVerdict(VerdictKind Kind, int Minimum, string Hints, string Line)
{
    public static readonly SolverVerdict Searching = new(VerdictKind.Searching, 0, "", "Searching");

    /// <summary>The verdict of a draft that cannot be played: its sentence, no search.</summary>
    public static SolverVerdict Unplayable(string sentence) => new(VerdictKind.Unplayable, 0, "", sentence);

    /// <summary>The verdict of a finished search: solvable in its fewest placements, or none within the placements it searched.</summary>
    public static SolverVerdict Of(SolveResult result) => result.Solved
        ? new(VerdictKind.Solvable, result.Moves, result.Hints, $"Solvable in {Moves(result.Moves)}")
        : new(VerdictKind.NoSolution, 0, "", $"No solution within {Moves(result.DepthSearched)}");

    private static string Moves(int n) => n == 1 ? "1 move" : $"{n} moves";
}

/// <summary>
/// The search beside the maker: each draft handed in starts a search on a background thread and cancels
/// the one before it. The window's thread only reads <see cref="Verdict"/>, which always speaks of the
/// newest draft handed in; nothing here ever touches the scene. One search runs at a time: a new one
/// starts when the cancelled one has stopped (within moments: the solver checks between runs of placements).
/// </summary>
public sealed class LiveSolver : IDisposable
{
    /// <summary>The most placements a search looks for.</summary>
    public const int MaxMoves = 5;

    private readonly object _lock = new();
    private SpaceDraft? _draft;
    private SolverVerdict _verdict = SolverVerdict.Unplayable(SpaceDraft.Blank(1, 1).Unplayable!);
    private CancellationTokenSource? _cancel;
    private Task _searches = Task.CompletedTask;
    private bool _disposed;

    /// <summary>
    /// Starts the search of <paramref name="draft"/>, cancelling the one under way. A draft that cannot be
    /// played gets its verdict at once (its sentence); the newest draft handed in again starts nothing.
    /// </summary>
    public void Submit(SpaceDraft draft)
    {
        ArgumentNullException.ThrowIfNull(draft);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (draft.Equals(_draft)) return;
            _draft = draft;
            _cancel?.Cancel();
            _cancel = null;
            if (draft.Unplayable is { } sentence)
            {
                _verdict = SolverVerdict.Unplayable(sentence);
                return;
            }
            _verdict = SolverVerdict.Searching;
            var cancel = new CancellationTokenSource();
            _cancel = cancel;
            _searches = _searches.ContinueWith(_ => Search(draft, cancel), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>The verdict on the newest draft handed in (kind Searching until its search ends).</summary>
    public SolverVerdict Verdict
    {
        get { lock (_lock) return _verdict; }
    }

    /// <summary>A search is under way (the timeline holds while it is, so scripts wait for its answer).</summary>
    public bool Searching => Verdict.Kind == VerdictKind.Searching;

    /// <summary>Cancels the search under way and waits for it to stop: nothing runs after this.</summary>
    public void Dispose()
    {
        Task searches;
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            _cancel?.Cancel();
            searches = _searches;
        }
        searches.Wait();
    }

    private void Search(SpaceDraft draft, CancellationTokenSource cancel)
    {
        if (cancel.IsCancellationRequested) return;
        SolverVerdict verdict;
        try
        {
            var (_, positions) = SearchBudget.ForThisProcess(SearchBudget.DefaultPositions);
            verdict = SolverVerdict.Of(Solver.Solve(draft.ToRow(MaxMoves), MaxMoves, positions, cancel: cancel.Token));
        }
        catch (OperationCanceledException) { return; }
        lock (_lock)
            if (_cancel == cancel) _verdict = verdict;
    }
}
