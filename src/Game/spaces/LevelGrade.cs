using GravityLanes.Game.solver;

namespace GravityLanes.Game.spaces;

/// <summary>
/// How hard a level is by the solver's figures: how many placements are open, how many of the
/// sequences of the budget's length solve it, and how many first placements still lead to a solution.
/// </summary>
public readonly record struct LevelGrade(int Budget, int Branching, double Solutions, int GoodFirstMoves, long States)
{
    /// <summary>
    /// Roughly the bits of guessing a player needs: the budget's worth of open placements, less the
    /// solutions, plus how narrow the way in is.
    /// </summary>
    public double Difficulty
    {
        get
        {
            double b = Math.Max(2, Branching);
            double open = Budget * Math.Log2(b) - Math.Log2(Math.Max(1, Solutions));
            double narrow = Math.Log2(b / Math.Max(1, GoodFirstMoves));
            return Math.Round(open + narrow, 3);
        }
    }

    public static LevelGrade Of(int budget, OccupancySearch search, MaskInfo exact) =>
        new(budget, search.StartBranching, exact.Paths, exact.FirstMoveCount, search.States);
}
