using GravityLanes.Game.level;
using GravityLanes.Game.rules;

namespace GravityLanes.Game.spaces;

/// <summary>What may appear on a generated space: special cells, spheres and the magnet kinds.</summary>
[Flags]
public enum SpaceFeatures
{
    None = 0,
    Void = 1,
    DarkMatter = 2,
    Antimatter = 4,
    WormHoles = 8,
    Spheres = 16,
    Attract = 32,
    Repel = 64,
    DiagAttract = 128,
    DiagRepel = 256,
    PowerAttract = 512,
    PowerRepel = 1024,
    Cells = Void | DarkMatter | Antimatter | WormHoles | Spheres,
    Magnets = Attract | Repel | DiagAttract | DiagRepel | PowerAttract | PowerRepel,
    All = Cells | Magnets,
}

/// <summary>
/// A space to generate: its board (1-6 by 1-6), the fewest placements that must solve it (1-5), what may
/// appear on it (no magnet kind named means attracting black holes), and the budget it is played with
/// (0: the minimum itself; otherwise at least the minimum and at most 9).
/// </summary>
public sealed record SpaceRequest(int Rows, int Cols, int Moves, SpaceFeatures Features = SpaceFeatures.Attract, int Budget = 0)
{
    public int PlayBudget => Budget == 0 ? Moves : Budget;
}

/// <summary>
/// New spaces on demand, each proven by the solver: its fewest placements are exactly the ones asked for,
/// and its hint steps are the solver's own solution. The same request and seed always give the same space.
/// </summary>
public static class SpaceMaker
{
    /// <summary>Starts drawn for one request before it is given up on.</summary>
    public const int MaxAttempts = 300;

    private static readonly (SpaceFeatures Feature, PieceKind Kind)[] MagnetKinds =
    {
        (SpaceFeatures.Attract, PieceKind.Attract), (SpaceFeatures.Repel, PieceKind.Repel),
        (SpaceFeatures.DiagAttract, PieceKind.DiagAt), (SpaceFeatures.DiagRepel, PieceKind.DiagRe),
        (SpaceFeatures.PowerAttract, PieceKind.PowerAt), (SpaceFeatures.PowerRepel, PieceKind.PowerRe),
    };

    /// <summary>A proven space for the request, or null when none turned up within <see cref="MaxAttempts"/> starts (a board too small for it).</summary>
    public static LevelRow? Generate(SpaceRequest request, int seed)
    {
        Check(request);
        var rng = new Random(SeedMix.Of(seed, request.Rows * 10 + request.Cols, request.Moves, (int)request.Features));
        var kinds = KindsFor(request);
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var found = LevelGenerator.AtBudget(PlanFor(request, kinds, rng), rng);
            if (found == null) continue;
            var row = found.Row;
            return request.PlayBudget == request.Moves ? row : row with { Record = row.Record[..6] + request.PlayBudget + row.Record[7..] };
        }
        return null;
    }

    /// <summary>The space of a calendar date: the same for everyone on that date, harder as the week goes on.</summary>
    public static LevelRow Daily(DateOnly date)
    {
        int day = DayNumber(date);
        for (int turn = 0; turn < 50; turn++)
        {
            var request = DailyRequest(date, turn);
            if (Generate(request, SeedMix.Of(day, 0x5EED, turn)) is { } row) return row;
        }
        throw new InvalidOperationException($"no space for {date:yyyy-MM-dd}");
    }

    /// <summary>
    /// What the date's space is asked for: Monday one or two placements, rising to four or five on Sunday;
    /// the board and the features drawn from the date alone.
    /// </summary>
    public static SpaceRequest DailyRequest(DateOnly date, int turn = 0)
    {
        int day = DayNumber(date);
        var rng = new Random(SeedMix.Of(day, 0xDA1, turn));
        int weekday = ((int)date.DayOfWeek + 6) % 7; // Monday 0 ... Sunday 6
        int moves = 1 + (weekday + 1) / 2 + (weekday % 2 == 0 ? rng.Next(2) : 0);
        int rows = 3 + rng.Next(4), cols = 3 + rng.Next(4);
        var features = MagnetKinds[rng.Next(MagnetKinds.Length)].Feature;
        if (rng.NextDouble() < 0.4) features |= MagnetKinds[rng.Next(MagnetKinds.Length)].Feature;
        foreach (var cell in new[] { SpaceFeatures.Void, SpaceFeatures.DarkMatter, SpaceFeatures.Antimatter, SpaceFeatures.WormHoles, SpaceFeatures.Spheres })
            if (rng.NextDouble() < 0.3) features |= cell;
        return new SpaceRequest(rows, cols, moves, features);
    }

    /// <summary>The date as one number (yyyymmdd), what a day's seeds are mixed from.</summary>
    private static int DayNumber(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    private static void Check(SpaceRequest request)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(request.Rows, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(request.Rows, 6);
        ArgumentOutOfRangeException.ThrowIfLessThan(request.Cols, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(request.Cols, 6);
        ArgumentOutOfRangeException.ThrowIfLessThan(request.Moves, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(request.Moves, 5);
        if (request.Budget != 0 && (request.Budget < request.Moves || request.Budget > 9))
            throw new ArgumentOutOfRangeException(nameof(request), "the budget is below the minimum or above 9");
    }

    /// <summary>The magnet kinds the request allows; diagonal kinds only where the board has diagonals to use.</summary>
    private static List<PieceKind> KindsFor(SpaceRequest request)
    {
        var kinds = MagnetKinds.Where(m => request.Features.HasFlag(m.Feature)).Select(m => m.Kind).ToList();
        var fit = kinds.Where(k => (k is not (PieceKind.DiagAt or PieceKind.DiagRe)) || (request.Rows > 1 && request.Cols > 1)).ToList();
        if (fit.Count > 0) kinds = fit;
        if (kinds.Count == 0) kinds.Add(PieceKind.Attract);
        return kinds;
    }

    /// <summary>One start's design: one to three magnets of the allowed kinds, planets by the area, some of the allowed cells.</summary>
    private static SlotPlan PlanFor(SpaceRequest request, List<PieceKind> kinds, Random rng)
    {
        int area = request.Rows * request.Cols;
        bool Maybe(SpaceFeatures f, int minArea, double chance) => request.Features.HasFlag(f) && area >= minArea && rng.NextDouble() < chance;
        int magnetCount = 1 + rng.Next(area >= 12 ? 3 : area >= 6 ? 2 : 1);
        var magnets = Enumerable.Range(0, magnetCount).Select(_ => kinds[rng.Next(kinds.Count)]).ToList();
        var spheres = Maybe(SpaceFeatures.Spheres, 8, 0.5) ? new List<PieceKind> { kinds[rng.Next(kinds.Count)] } : new List<PieceKind>();
        return new SlotPlan
        {
            Rows = request.Rows,
            Cols = request.Cols,
            Budget = request.Moves,
            Planets = Math.Clamp((int)Math.Round(area * (0.14 + 0.12 * rng.NextDouble())), area <= 4 ? 0 : 1, 8),
            Magnets = magnets,
            Void = Maybe(SpaceFeatures.Void, 6, 0.6),
            Dark = Maybe(SpaceFeatures.DarkMatter, 6, 0.6),
            Shield = Maybe(SpaceFeatures.Antimatter, 6, 0.6),
            Worm = Maybe(SpaceFeatures.WormHoles, 8, 0.5),
            Spheres = spheres,
        };
    }
}
