using System.Text;
using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Game.solver;

namespace GravityLanes.Game.spaces;

/// <summary>A generated level with the solver figures it was chosen by.</summary>
public sealed record Candidate(LevelRow Row, LevelGrade Grade);

/// <summary>
/// Builds levels from plans: random start positions, one occupancy search each, and the set of cells
/// first reached at the plan's budget taken as the rings. Everything is drawn from a seed, so a plan and
/// a seed always give the same level.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Stored positions allowed per search (its budget): keeps generation quick and the table's proof cheap.</summary>
    public const long MaxStates = 200_000;
    /// <summary>Placements the proof of a level may cost (every child of every position short of the budget).</summary>
    public const long MaxProofDrops = 1_000_000;
    private const int SampledPositions = 2500;

    /// <summary>
    /// The best level found for a plan within its attempts, or null. <paramref name="refused"/> says why the
    /// plan gives boards no search can take (more pieces than the compact board holds); then nothing is tried.
    /// </summary>
    public static Candidate? Slot(SlotPlan plan, int slotSeed, int stream, out string? refused, SearchTally? tally = null)
    {
        refused = null;
        var rng = new Random(SeedMix.Of(slotSeed, stream, 0));
        int budget = plan.Budget;
        Candidate? best = null;
        int found = 0;
        int wanted = plan.Showpiece ? 5 : 1;
        int maxAttempts = plan.Showpiece ? 200 : plan.Tutorial ? 600 : 60;
        for (int attempt = 0; attempt < maxAttempts; attempt++)
        {
            // A plan that keeps failing gets an easier budget, never below two moves after the tutorial.
            if (!plan.Tutorial && !plan.Showpiece && attempt > 0 && attempt % 20 == 0 && budget > 2) budget--;
            var c = Attempt(plan, budget, rng, tally, out refused);
            if (refused != null) return null;
            if (c == null) continue;
            found++;
            if (best == null || c.Grade.Difficulty > best.Grade.Difficulty) best = c;
            if (found >= wanted) break;
        }
        return best;
    }

    /// <summary>
    /// One try at a level of exactly the plan's budget (never an easier one), drawn from <paramref name="rng"/>;
    /// null when the start it drew gives none.
    /// </summary>
    public static Candidate? AtBudget(SlotPlan plan, Random rng) => Attempt(plan, plan.Budget, rng, null, out _);

    private sealed class Start
    {
        public int Rows, Cols;
        public readonly List<int> Voids = new(), Darks = new(), Shields = new(), Worms = new(), Planets = new();
        public readonly List<(int Cell, PieceKind Kind)> Spheres = new();
        public readonly List<(int Cell, PieceKind Kind)> Magnets = new();
    }

    /// <summary>How many of each thing a start holds.</summary>
    private readonly record struct Counts(int Voids, int Darks, int Magnets, int Planets, int Worms, int Shields, int Spheres);

    private static Start? BuildStart(SlotPlan plan, Random rng)
    {
        var s = new Start { Rows = plan.Rows, Cols = plan.Cols };
        var cells = new List<int>();
        for (int r = 1; r <= plan.Rows; r++)
            for (int c = 1; c <= plan.Cols; c++) cells.Add(CompactBoard.Index(r, c));
        Shuffle(cells, rng);
        // Cells named by the tutorial hands must stay playable.
        var keep = new HashSet<int>();
        foreach (var h in new[] { plan.Hand1, plan.Hand2, plan.HintSecond })
            if (h != null) { keep.Add(LevelReplay.Cell(h[..2])); keep.Add(LevelReplay.Cell(h[2..])); }
        var free = cells.Where(c => !keep.Contains(c)).ToList();
        if (CountsFor(plan, rng) is not { } n || free.Count < n.Voids + n.Darks) return null;
        s.Voids.AddRange(free.Take(n.Voids));
        s.Darks.AddRange(free.Skip(n.Voids).Take(n.Darks));
        var open = cells.Where(c => !s.Voids.Contains(c) && !s.Darks.Contains(c)).ToList();
        var specialFree = open.Where(c => !keep.Contains(c) || plan.Teach == Teach.StartsOnSphere).ToList();
        Shuffle(specialFree, rng);
        if (specialFree.Count < n.Worms * 2 + n.Spheres + n.Shields) return null;
        int at = 0;
        for (int i = 0; i < n.Worms * 2; i++) s.Worms.Add(specialFree[at++]);
        for (int i = 0; i < n.Spheres; i++) s.Spheres.Add((specialFree[at++], plan.Spheres[i]));
        for (int i = 0; i < n.Shields; i++)
        {
            // The hand's drop cells cannot be antimatter.
            s.Shields.Add(specialFree[at++]);
        }
        return PlacePieces(s, plan, rng, open, n) ? s : null;
    }

    /// <summary>The counts of a start by its plan, drawn; null when its board has no room for them.</summary>
    private static Counts? CountsFor(SlotPlan plan, Random rng)
    {
        int area = plan.Area;
        int Draw(int max) => 1 + rng.Next(Math.Max(1, max));
        int voids = plan.Void ? (plan.Tutorial ? 1 : plan.Showpiece ? 2 + rng.Next(3) : Draw(area / 9)) : 0;
        int darks = plan.Dark ? (plan.Tutorial ? 1 : plan.Showpiece ? 2 + rng.Next(2) : Draw(area / 10)) : 0;
        int magnets = plan.Magnets.Count;
        int planets = plan.Planets;
        if (!plan.Tutorial) planets = Math.Clamp(planets + rng.Next(-1, 2), 0, 8);
        if (planets + magnets > 10) planets = 10 - magnets;
        int worms = plan.Worm ? (area >= 20 && rng.NextDouble() < 0.3 ? 2 : 1) : 0;
        int shields = plan.Shield ? (plan.Tutorial ? 1 : Draw(Math.Min(3, area / 8))) : 0;
        int spheres = plan.Spheres.Count;
        // The pieces need their cells and at least two more to drop on.
        while (voids + darks > 0 && area - voids - darks < planets + magnets + 2 + Math.Max(0, worms * 2 + spheres + shields - planets - magnets))
        {
            if (voids > (plan.Void ? 1 : 0)) voids--;
            else if (darks > (plan.Dark ? 1 : 0)) darks--;
            else if (planets > 0) planets--;
            else return null;
        }
        return new Counts(voids, darks, magnets, planets, worms, shields, spheres);
    }

    /// <summary>The magnets and planets on the open cells, the hand's first magnet where it starts; false when they do not fit.</summary>
    private static bool PlacePieces(Start s, SlotPlan plan, Random rng, List<int> open, Counts n)
    {
        int planets = n.Planets;
        var taken = new HashSet<int>();
        var sphereCells = s.Spheres.Select(x => x.Cell).ToHashSet();
        var shieldCells = s.Shields.ToHashSet();
        if (plan.Hand1 != null)
        {
            int from = LevelReplay.Cell(plan.Hand1[..2]), to = LevelReplay.Cell(plan.Hand1[2..]);
            if (sphereCells.Contains(from) || shieldCells.Contains(to)) return false;
            s.Magnets.Add((from, plan.Magnets[0]));
            taken.Add(from);
            taken.Add(to); // the first drop lands on an empty cell
        }
        if (plan.Teach == Teach.StartsOnSphere)
        {
            if (s.Spheres.Count == 0) return false;
            int cell = s.Spheres[0].Cell;
            if (taken.Contains(cell)) return false;
            s.Planets.Add(cell);
            taken.Add(cell);
            planets--;
        }
        var place = open.Where(c => !taken.Contains(c)).ToList();
        Shuffle(place, rng);
        int pi = 0;
        for (int i = s.Magnets.Count; i < n.Magnets; i++)
        {
            while (pi < place.Count && sphereCells.Contains(place[pi])) pi++;
            if (pi >= place.Count) return false;
            s.Magnets.Add((place[pi], plan.Magnets[i]));
            place.RemoveAt(pi);
        }
        if (place.Count < planets + (plan.Area <= 4 ? 1 : 2)) return false;
        for (int i = 0; i < planets; i++) s.Planets.Add(place[i]);
        return true;
    }

    private static void Shuffle<T>(List<T> list, Random rng)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private static string Codes(IEnumerable<int> cells) => string.Concat(cells.Select(LevelReplay.Code));

    /// <summary>The level line for a start, with the given rings (in ring order) and hint steps.</summary>
    private static LevelRow MakeRow(Start s, IReadOnlyList<int> rings, int budget, string hints)
    {
        string Of(PieceKind k) => Codes(s.Magnets.Where(m => m.Kind == k).Select(m => m.Cell));
        int N(PieceKind k) => s.Magnets.Count(m => m.Kind == k);
        var record = LevelFormat.Record(s.Rows, s.Cols, rings.Count, s.Planets.Count, budget, N);
        return new LevelRow(record, Codes(rings), Codes(s.Voids), Codes(s.Planets),
            Of(PieceKind.Attract), Of(PieceKind.Repel), hints, Codes(s.Worms), Codes(s.Shields),
            string.Concat(s.Spheres.Select(x => LevelReplay.Code(x.Cell) + x.Kind.Suffix())), Codes(s.Darks),
            Of(PieceKind.DiagAt), Of(PieceKind.DiagRe), Of(PieceKind.PowerAt), Of(PieceKind.PowerRe));
    }

    /// <summary>Rings in a pleasant order for the finish line: a walk to the nearest ring not yet joined.</summary>
    private static List<int> RingOrder(ulong mask)
    {
        var left = new List<int>();
        for (int i = 0; i < CompactBoard.MaxCells; i++) if ((mask >> i & 1) != 0) left.Add(i);
        var order = new List<int>();
        int cur = left[0];
        while (left.Count > 0)
        {
            int best = left.OrderBy(c => Dist(cur, c)).ThenBy(c => c).First();
            order.Add(best);
            left.Remove(best);
            cur = best;
        }
        return order;
        static int Dist(int a, int b) => (a / 6 - b / 6) * (a / 6 - b / 6) + (a % 6 - b % 6) * (a % 6 - b % 6);
    }

    private static Candidate? Attempt(SlotPlan plan, int budget, Random rng, SearchTally? tally, out string? refused)
    {
        refused = null;
        var s = BuildStart(plan, rng);
        if (s == null) return null;
        var bare = MakeRow(s, Array.Empty<int>(), budget, "");
        refused = CompactBoard.Refusal(bare);
        if (refused != null) return null;
        var board = new CompactBoard(bare);
        var start = CompactBoard.StartKey(bare, board);
        var search = new OccupancySearch(board, start, budget, MaxStates, tally);
        if (!search.Complete || search.ProofDrops > MaxProofDrops || search.Layer(budget - 1).Length == 0) return null;
        ulong startOcc = CompactBoard.Occupancy(start);

        int layer = search.Layer(budget - 1).Length;
        bool full = plan.Tutorial || layer <= SampledPositions;
        int stride = full ? 1 : layer / SampledPositions + 1;
        var found = search.LastLayer(stride, rng.Next(stride));
        // Trivial sets (only a dropped magnet changed place) are not levels; tiny boards are let through to the replay's test.
        var pool = found.Where(kv => plan.Area <= 6 || System.Numerics.BitOperations.PopCount(startOcc & ~kv.Key) >= 2)
            .Select(kv => (Mask: kv.Key, Info: kv.Value, Tie: rng.Next()))
            .OrderBy(x => x.Info.Paths).ThenBy(x => x.Info.FirstMoveCount).ThenBy(x => x.Tie).ToList();
        if (pool.Count == 0) return null;

        int tries = plan.Tutorial ? Math.Min(pool.Count, 400) : Math.Min(pool.Count, 3);
        Candidate? best = null;
        for (int i = 0; i < tries; i++)
        {
            var mask = pool[i].Mask;
            var c = Finish(plan, s, search, mask, budget, tally);
            if (c == null) continue;
            if (plan.Tutorial) return c;
            if (best == null || c.Grade.Difficulty > best.Grade.Difficulty) best = c;
        }
        return best;
    }

    /// <summary>Turns a set of cells first reached at the budget into a level: rings, hint steps, checks, grade.</summary>
    private static Candidate? Finish(SlotPlan plan, Start s, OccupancySearch search, ulong mask, int budget, SearchTally? tally)
    {
        var rings = RingOrder(mask);
        var row = MakeRow(s, rings, budget, "");
        string hints;
        if (plan.Hand1 != null)
        {
            var h = HandHints(row, plan, budget, tally);
            if (h == null) return null;
            hints = h;
        }
        else
        {
            var solved = Solver.Solve(row, budget, tally: tally);
            if (solved.Moves != budget) return null;
            hints = solved.Hints;
        }
        row = row with { Hints = hints };
        var steps = LevelFormat.SplitHints(hints);
        var traces = LevelReplay.Run(row, steps);
        if (traces == null || !LevelReplay.SolvesExactly(row, steps)) return null;
        // Some placement has to move something besides the magnet dropped.
        if (!traces.Any(t => t.Moves.Any(m => !m.Dropped))) return null;
        if (!Teaches(plan.Teach, row, traces)) return null;
        var exact = search.Exact(mask);
        if (exact.Depth != budget) return null;
        return new Candidate(row, LevelGrade.Of(budget, search, exact));
    }

    /// <summary>Hint steps that begin with the tutorial hand (and, where there is one, finish with the second hand).</summary>
    private static string? HandHints(LevelRow row, SlotPlan plan, int budget, SearchTally? tally)
    {
        var board = new CompactBoard(row);
        var start = CompactBoard.StartKey(row, board);
        var first = LevelReplay.Play(board, start, LevelReplay.Cell(plan.Hand1![..2]), LevelReplay.Cell(plan.Hand1[2..]));
        if (first == null || board.Solved(first.After) != (budget == 1)) return null;
        string h1 = plan.Hand1 + first.Kind.Suffix();
        if (budget == 1) return h1;
        if (plan.Hand2 != null)
        {
            if (budget != 2) return null;
            var second = LevelReplay.Play(board, first.After, LevelReplay.Cell(plan.Hand2[..2]), LevelReplay.Cell(plan.Hand2[2..]));
            if (second == null || !board.Solved(second.After)) return null;
            if (plan.HintSecond == null) return h1 + plan.Hand2 + second.Kind.Suffix();
            var alt = LevelReplay.Play(board, first.After, LevelReplay.Cell(plan.HintSecond[..2]), LevelReplay.Cell(plan.HintSecond[2..]));
            if (alt == null || !board.Solved(alt.After)) return null;
            return h1 + plan.HintSecond + alt.Kind.Suffix();
        }
        var rest = Solver.Solve(board, first.After, budget - 1, tally: tally);
        if (rest.Moves != budget - 1) return null;
        return h1 + rest.Hints;
    }

    /// <summary>Whether the hint steps show what the tutorial level is there to teach.</summary>
    public static bool Teaches(Teach teach, LevelRow row, IReadOnlyList<StepTrace> traces)
    {
        var voids = LevelFormat.SplitCodes(row.Voids).Select(LevelReplay.Cell).ToHashSet();
        var darks = LevelFormat.SplitCodes(row.DarkMatter).Select(LevelReplay.Cell).ToHashSet();
        static IEnumerable<PieceMove> Pushed(StepTrace t) => t.Moves.Where(m => !m.Dropped);
        bool Power(StepTrace t) => t.Kind is PieceKind.PowerAt or PieceKind.PowerRe;
        switch (teach)
        {
            case Teach.None:
                return true;
            case Teach.MovesTwo:
                return traces.Any(t => Pushed(t).Count(m => m.Before == PieceKind.Planet) >= 2);
            case Teach.ThroughVoid:
                return traces.Any(t => Pushed(t).Any(m => LevelReplay.Between(t.To, m.From).Any(voids.Contains)));
            case Teach.HoleMovesHole:
                return traces.Any(t => Pushed(t).Any(m => m.Before.IsMagnet()));
            case Teach.PowerThroughVoid:
                return traces.Any(t => Power(t) && Pushed(t).Any(m => LevelReplay.Between(m.From, m.To).Any(voids.Contains)));
            case Teach.PowerThroughDark:
                return traces.Any(t => Power(t) && Pushed(t).Any(m => LevelReplay.Between(m.From, m.To).Any(darks.Contains)));
            case Teach.PowerTwoInLane:
                return traces.Any(t => Power(t) && Pushed(t).GroupBy(m => Direction(t.To, m.From)).Any(g => g.Count() >= 2));
            case Teach.SphereSwitchesOther:
                return traces.Any(t => t.Moves.Any(m => m.Before.IsMagnet() && m.After != m.Before));
            case Teach.StartsOnSphere:
                var spheres = LevelFormat.SplitCodes(row.Spheres).Where((_, i) => i % 2 == 0).ToHashSet();
                return LevelFormat.SplitCodes(row.Planets).Any(spheres.Contains);
            case Teach.DarkBlocks:
                return traces.Any(t => DarkBlocks(row, t, darks));
        }
        return false;
    }

    private static (int, int) Direction(int from, int to) => (Math.Sign(to / 6 - from / 6), Math.Sign(to % 6 - from % 6));

    /// <summary>
    /// Some lane of the dropped magnet runs into dark matter with a piece behind it: the rules' lane scan
    /// from the drop cell finds a piece when dark matter is looked through that it does not find otherwise.
    /// </summary>
    private static bool DarkBlocks(LevelRow row, StepTrace t, HashSet<int> darks)
    {
        int rows = row.Record[0] - '0', cols = row.Record[1] - '0';
        var voids = LevelFormat.SplitCodes(row.Voids).Select(LevelReplay.Cell).ToHashSet();
        var occ = CompactBoard.Occupancy(t.Before) & ~(1UL << t.From);
        var mode = MoveRules.ModeOf(t.Kind);
        int r = t.To / 6 + 1, c = t.To % 6 + 1;
        Span<ScanCell> blocked = stackalloc ScanCell[24], open = stackalloc ScanCell[24];
        int nb = MoveRules.Scan(new LaneView(rows, cols, occ, voids, darks, lookThroughDark: false), r, c, mode, blocked);
        int no = MoveRules.Scan(new LaneView(rows, cols, occ, voids, darks, lookThroughDark: true), r, c, mode, open);
        for (int i = 0; i < no; i++)
        {
            if (!open[i].HasPiece) continue;
            bool seen = false;
            for (int j = 0; j < nb && !seen; j++) seen = blocked[j].HasPiece && blocked[j].R == open[i].R && blocked[j].C == open[i].C;
            if (!seen) return true;
        }
        return false;
    }

    /// <summary>
    /// A position as the lane scan sees it: occupied cells from a bit mask (cell = row * 6 + column, from 0).
    /// Looking through dark matter, a dark cell is passed over like void. Nothing moves on it.
    /// </summary>
    private readonly struct LaneView(int rows, int cols, ulong occupied, HashSet<int> voids, HashSet<int> darks, bool lookThroughDark) : IRuleBoard
    {
        public int Rows => rows;
        public int Cols => cols;

        public int Count(int r, int c)
        {
            if (r < 1 || r > rows || c < 1 || c > cols) return 0;
            int i = (r - 1) * 6 + (c - 1);
            if (voids.Contains(i) || darks.Contains(i)) return 0;
            return (occupied >> i & 1) != 0 ? 2 : 1;
        }

        public bool IsDarkMatter(int r, int c) => !lookThroughDark && darks.Contains((r - 1) * 6 + (c - 1));
        public int PieceAt(int r, int c) => Count(r, c) == 2 ? (r - 1) * 6 + (c - 1) : -1;
        public PieceKind KindOf(int piece) => PieceKind.Planet;
        public int CellOf(int piece, out int c)
        {
            c = piece % 6 + 1;
            return piece / 6 + 1;
        }
        public PieceKind SphereKind(int r, int c) => PieceKind.None;
        public bool WormPartner(int r, int c, out int pr, out int pc) { pr = pc = 0; return false; }
        public void MovePiece(int piece, int r, int c) => throw new NotSupportedException("a lane view only answers scans");
        public void SphereReached(int piece, int r, int c) => throw new NotSupportedException("a lane view only answers scans");
        public void SwitchKind(int piece, PieceKind kind) => throw new NotSupportedException("a lane view only answers scans");
        public void Teleport(int piece, int r, int c) => throw new NotSupportedException("a lane view only answers scans");
    }
}
