using GravityLanes.Game.level;
using GravityLanes.Game.rules;

namespace GravityLanes.Game.solver;

/// <summary>
/// The plain breadth-first search the solver grew out of: every settled position is stored, nothing is
/// pruned. It stays as the reference the pruned <see cref="Solver"/> is tested and measured against: the
/// same answers, the same hint steps, many times the positions.
/// Positions are 128-bit keys; the last layer is checked but not stored. At most <c>budget</c> positions
/// are stored (the start among them): the search gives up rather than take more.
/// </summary>
public static class PlainSolver
{
    /// <summary>Solves a level's board; the board must be within the compact board's piece limit (<see cref="CompactBoard.Refusal"/>).</summary>
    public static SolveResult Solve(LevelRow row, int maxDepth = Solver.DefaultDepth, long budget = SearchBudget.DefaultPositions, SearchTally? tally = null)
    {
        var board = new CompactBoard(row);
        return Solve(board, CompactBoard.StartKey(row, board), maxDepth, budget, tally);
    }

    public static SolveResult Solve(CompactBoard board, UInt128 start, int maxDepth, long budget = SearchBudget.DefaultPositions, SearchTally? tally = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(budget, 1);
        if (board.Solved(start)) return new SolveResult(0, Array.Empty<Placement>(), 1, 0);
        var seen = new HashSet<UInt128> { start };
        var layers = new List<Node[]> { new[] { new Node(start, -1, default) } };
        long states = 1, tried = 0;
        try
        {
            var next = new List<Node>();
            Span<(int piece, int from, PieceKind kind)> magnets = stackalloc (int, int, PieceKind)[CompactBoard.MaxPieces];
            for (int depth = 1; depth <= maxDepth; depth++)
            {
                var frontier = layers[^1];
                bool last = depth == maxDepth;
                next.Clear();
                for (int fi = 0; fi < frontier.Length; fi++)
                {
                    var key = frontier[fi].Key;
                    board.Load(key);
                    ulong drops0 = board.DropMask & ~CompactBoard.Occupancy(key);
                    int magnetCount = MagnetsOf(board, magnets);
                    if (tally != null && tried >= 4096) { tally.Add(tried); tried = 0; }
                    for (int j = 0; j < magnetCount; j++)
                    {
                        var (m, from, kind) = magnets[j];
                        for (ulong drops = drops0; drops != 0;)
                        {
                            int to = System.Numerics.BitOperations.TrailingZeroCount(drops);
                            drops &= drops - 1;
                            board.Load(key);
                            board.Drop(m, to);
                            tried++;
                            var child = board.Key();
                            var move = new Placement(from, to, kind);
                            if (board.Solved(child))
                            {
                                layers.Add(next.ToArray());
                                return new SolveResult(depth, Path(layers, fi, move), states + 1, depth);
                            }
                            if (last || !seen.Add(child)) continue;
                            // One more would pass the budget: everything short of this depth has been searched.
                            if (states >= budget) return new SolveResult(-1, Array.Empty<Placement>(), states, depth - 1, GaveUp: true);
                            states++;
                            next.Add(new Node(child, fi, move));
                        }
                    }
                }
                if (next.Count == 0) return new SolveResult(-1, Array.Empty<Placement>(), states, depth);
                layers.Add(next.ToArray());
            }
            return new SolveResult(-1, Array.Empty<Placement>(), states, maxDepth);
        }
        finally
        {
            // The placements not yet counted, so that a tally adds up to every placement tried.
            if (tally != null && tried > 0) tally.Add(tried);
        }
    }

    /// <summary>The magnets of the loaded position. Pieces are numbered by cell on every load, so piece m is the same piece after each reload.</summary>
    private static int MagnetsOf(CompactBoard board, Span<(int piece, int from, PieceKind kind)> magnets)
    {
        int count = 0;
        for (int m = 0; m < board.PieceCount; m++)
            if (board.Kind(m).IsMagnet()) magnets[count++] = (m, board.CellIndex(m), board.Kind(m));
        return count;
    }

    private static List<Placement> Path(List<Node[]> layers, int parentIndex, Placement lastMove)
    {
        // layers[^1] is the (partial) layer of the solution's depth; its parent layer is layers[^2].
        var path = new List<Placement> { lastMove };
        int layer = layers.Count - 2;
        int index = parentIndex;
        while (layer > 0)
        {
            var node = layers[layer][index];
            path.Add(node.Move);
            index = node.Parent;
            layer--;
        }
        path.Reverse();
        return path;
    }

    private readonly record struct Node(UInt128 Key, int Parent, Placement Move);
}
