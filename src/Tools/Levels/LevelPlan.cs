using GravityLanes.Game.rules;
using GravityLanes.Game.spaces;

namespace GravityLanes.App.Tools.Levels;

/// <summary>
/// Lays out the whole game before any search: the hand-made tutorial chapters, then chapters whose
/// budgets, boards, pieces and feature mixes grow, with each optional feature used on about as many
/// levels as the reference table uses it.
/// </summary>
public static class LevelPlanner
{
    public const int Features = 11;
    // Feature order as in TellingRows.UsageTargets: void, dark, antimatter, worm, sphere, then the six magnet kinds.
    private static readonly PieceKind[] KindOfFeature =
        { PieceKind.Attract, PieceKind.Repel, PieceKind.DiagAt, PieceKind.DiagRe, PieceKind.PowerAt, PieceKind.PowerRe };

    public static readonly (int Rows, int Cols)[] Sizes = AllSizes();

    private static (int, int)[] AllSizes()
    {
        var list = new List<(int, int)>();
        for (int r = 1; r <= 6; r++)
            for (int c = 1; c <= 6; c++)
                if (!((r <= 2 && c <= 2) || (r == 3 && c == 1))) list.Add((r, c)); // 1x1, 1x2, 2x1, 2x2 and 3x1 are too small
        return list.ToArray();
    }

    private static SlotPlan T(int level, int rows, int cols, int budget, int planets, string kinds,
        string special = "", Teach teach = Teach.None, string? h1 = null, string? h2 = null, string? hint2 = null, string spheres = "") => new()
        {
            Level = level,
            Rows = rows,
            Cols = cols,
            Budget = budget,
            Planets = planets,
            Magnets = kinds.Split(',').Select(PieceKinds.FromSuffix).ToList(),
            Void = special.Contains('v'),
            Dark = special.Contains('d'),
            Shield = special.Contains('a'),
            Worm = special.Contains('w'),
            Spheres = Enumerable.Range(0, spheres.Length / 2).Select(i => PieceKinds.FromSuffix(spheres.Substring(2 * i, 2))).ToList(),
            Teach = teach,
            Hand1 = h1,
            Hand2 = h2,
            HintSecond = hint2,
            Tutorial = true,
        };

    /// <summary>The tutorial chapters, levels 1 to 70 (the given rows are not planned).</summary>
    public static IEnumerable<SlotPlan> TutorialPlans() => new[]
    {
        T(6, 3, 3, 1, 2, "At"), T(7, 3, 3, 2, 1, "At", h1: "3133", h2: "3321"), T(8, 3, 4, 1, 2, "At"),
        T(9, 4, 3, 2, 1, "At"), T(10, 4, 4, 2, 2, "At"),
        T(12, 3, 4, 1, 2, "Re", h1: "1121"), T(13, 3, 4, 1, 2, "Re"), T(14, 3, 3, 2, 2, "At"),
        T(15, 4, 3, 1, 2, "Re", teach: Teach.MovesTwo, h1: "3342"), T(16, 4, 3, 2, 1, "Re"),
        T(17, 3, 3, 2, 1, "Re", h1: "1112", h2: "1233", hint2: "1231"), T(18, 3, 4, 2, 2, "Re"),
        T(19, 4, 4, 2, 2, "At"), T(20, 4, 4, 2, 2, "Re"),
        T(22, 3, 4, 2, 2, "Re", "v"), T(23, 4, 3, 2, 2, "At", "v", Teach.ThroughVoid, "3221", "2143"),
        T(24, 4, 4, 2, 2, "At", "v"),
        T(26, 3, 5, 1, 2, "At", "d", Teach.DarkBlocks, "2115"), T(27, 4, 4, 2, 2, "Re", "vd"), T(28, 4, 4, 2, 3, "At", "d"),
        T(29, 3, 5, 2, 2, "Re", "vd"), T(30, 4, 4, 3, 2, "At", "vd"),
        T(32, 3, 4, 1, 2, "Da"), T(33, 4, 4, 2, 2, "Da"), T(34, 6, 4, 1, 2, "Da", teach: Teach.MovesTwo, h1: "6434"),
        T(35, 4, 4, 2, 2, "Da", "v"),
        T(37, 3, 4, 1, 2, "Dr"), T(38, 5, 5, 1, 2, "Dr", teach: Teach.MovesTwo, h1: "1155"), T(39, 4, 4, 2, 2, "Dr", "d"),
        T(40, 4, 5, 2, 2, "Dr", "v"),
        T(41, 3, 3, 2, 2, "At,Re", h1: "2113", h2: "2231"), T(42, 4, 4, 2, 2, "At,Re", "v"),
        T(43, 6, 3, 2, 2, "At,Re", teach: Teach.HoleMovesHole, h1: "1261"), T(44, 4, 4, 2, 2, "At,Da"),
        T(45, 4, 4, 2, 2, "Re,Dr", "d"), T(46, 4, 5, 2, 2, "Da,Dr", "v"), T(47, 4, 4, 3, 2, "At,Re", "vd"),
        T(48, 5, 4, 2, 3, "Re,Da", "v"), T(49, 5, 5, 3, 2, "At,Dr", "d"), T(50, 4, 5, 3, 3, "At,Re,Da", "v"),
        T(52, 3, 5, 1, 2, "Pa", "v", Teach.PowerThroughVoid), T(53, 3, 5, 1, 2, "Pa", "d", Teach.PowerThroughDark),
        T(54, 4, 4, 2, 2, "Pa", "v"), T(55, 3, 5, 1, 3, "Pa", teach: Teach.PowerTwoInLane),
        T(57, 3, 5, 1, 2, "Pr", "v", Teach.PowerThroughVoid), T(58, 3, 5, 1, 2, "Pr", "d", Teach.PowerThroughDark),
        T(59, 4, 4, 2, 2, "Pr", "v"), T(60, 3, 5, 1, 3, "Pr", teach: Teach.PowerTwoInLane),
        T(62, 4, 4, 2, 2, "At", "va"), T(63, 4, 4, 2, 2, "Pa", "da"),
        T(65, 4, 4, 2, 2, "At", "w"), T(66, 4, 4, 2, 2, "Pr", "vw"),
        T(68, 4, 4, 2, 2, "Re", teach: Teach.SphereSwitchesOther, spheres: "Pa"),
        T(69, 4, 4, 2, 2, "At,Re", "v", spheres: "Da"),
        T(70, 4, 4, 2, 2, "At", teach: Teach.StartsOnSphere, h1: "1131", spheres: "Re"),
    };

    /// <summary>Which of the eleven optional lists a plan fills.</summary>
    public static bool[] FeaturesOf(SlotPlan p)
    {
        var f = new bool[Features];
        f[0] = p.Void; f[1] = p.Dark; f[2] = p.Shield; f[3] = p.Worm; f[4] = p.Spheres.Count > 0;
        for (int k = 0; k < 6; k++) f[5 + k] = p.Magnets.Contains(KindOfFeature[k]);
        return f;
    }

    public static bool[] FeaturesOf(Game.level.LevelRow row)
    {
        var fields = row.Fields;
        return TellingRows.UsageTargets.Select(t => fields[t.Field].Length > 0).ToArray();
    }

    /// <summary>Every level's plan, index = level − 1; null for the given rows.</summary>
    public static SlotPlan?[] Plan(int seed)
    {
        var plans = new SlotPlan?[Game.level.LevelTable.LevelCount];
        foreach (var t in TutorialPlans()) plans[t.Level - 1] = t;
        var open = new List<int>();
        for (int level = 71; level <= 880; level++) if (!TellingRows.IsTelling(level)) open.Add(level);
        // The two secret levels are planned by hand; their features count with the rest.
        var secrets = SecretPlans();
        var flags = DealFeatures(seed, open, FeatureNeed(plans, secrets));

        var sizeUse = new Dictionary<(int, int), int>();
        for (int i = 0; i < open.Count; i++)
        {
            var plan = SlotFor(seed, open[i], flags[i]);
            plans[plan.Level - 1] = plan;
            sizeUse[(plan.Rows, plan.Cols)] = sizeUse.GetValueOrDefault((plan.Rows, plan.Cols)) + 1;
        }
        CoverEverySize(seed, plans, open, sizeUse);
        foreach (var s in secrets) plans[s.Level - 1] = s;
        return plans;
    }

    /// <summary>
    /// How many more levels each feature is due in: its target, less what the tutorial chapters, the given rows
    /// and the secret levels already use; the rest is shared out over the later chapters.
    /// </summary>
    private static double[] FeatureNeed(SlotPlan?[] plans, IEnumerable<SlotPlan> secrets)
    {
        var used = new int[Features];
        for (int n = 0; n < plans.Length; n++)
        {
            bool[]? f = plans[n] != null ? FeaturesOf(plans[n]!) : TellingRows.IsTelling(n + 1) ? FeaturesOf(TellingRows.Row(n + 1)) : null;
            if (f == null) continue;
            for (int k = 0; k < Features; k++) if (f[k]) used[k]++;
        }
        var need = new double[Features];
        for (int k = 0; k < Features; k++) need[k] = Math.Max(0, TellingRows.UsageTargets[k].Target - used[k]);
        foreach (var s in secrets) { var f = FeaturesOf(s); for (int k = 0; k < Features; k++) if (f[k]) need[k] = Math.Max(0, need[k] - 1); }
        return need;
    }

    /// <summary>The features of each open level (index as in <paramref name="open"/>), dealt chapter by chapter.</summary>
    private static bool[][] DealFeatures(int seed, List<int> open, double[] need)
    {
        // Later chapters use the special cells a little more often than earlier ones.
        var weight = new double[open.Count];
        for (int i = 0; i < open.Count; i++) weight[i] = 0.7 + 0.6 * i / (open.Count - 1.0);
        double wsum = weight.Sum();

        var flags = new bool[open.Count][];
        for (int i = 0; i < open.Count; i++) flags[i] = new bool[Features];
        for (int chapter = 7; chapter <= 87; chapter++)
        {
            var rng = new Random(SeedMix.Of(seed, chapter, 1));
            var slots = Enumerable.Range(0, open.Count).Where(i => (open[i] - 1) / 10 == chapter).ToList();
            // The share of each feature due by the end of this chapter, rounded, minus what is handed out already.
            double before = Enumerable.Range(0, open.Count).Where(i => (open[i] - 1) / 10 < chapter).Sum(i => weight[i]) / wsum;
            double after = before + slots.Sum(i => weight[i]) / wsum;
            int Due(int k) => (int)Math.Round(need[k] * after) - (int)Math.Round(need[k] * before);
            for (int k = 0; k < Features; k++)
            {
                int count = Math.Clamp(Due(k), 0, slots.Count);
                if (k >= 5) continue;
                foreach (var i in slots.OrderBy(_ => rng.Next()).Take(count)) flags[i][k] = true;
            }
            DealKinds(rng, slots, flags, Due);
        }
        return flags;
    }

    /// <summary>Magnet kinds: every level gets one kind, the remaining kind slots go to levels without that kind.</summary>
    private static void DealKinds(Random rng, List<int> slots, bool[][] flags, Func<int, int> due)
    {
        var kinds = new List<int>();
        for (int k = 5; k < Features; k++)
        {
            int count = due(k);
            for (int j = 0; j < count; j++) kinds.Add(k);
        }
        kinds = kinds.OrderBy(_ => rng.Next()).ToList();
        var order = slots.OrderBy(_ => rng.Next()).ToList();
        int dealt = 0;
        foreach (var i in order)
        {
            int k = dealt < kinds.Count ? kinds[dealt++] : 9; // O black holes are the commonest kind
            flags[i][k] = true;
        }
        for (; dealt < kinds.Count; dealt++)
        {
            int k = kinds[dealt];
            var free = order.Where(i => !flags[i][k] && flags[i].Skip(5).Count(b => b) < 3).ToList();
            if (free.Count == 0) continue;
            flags[free[rng.Next(free.Count)]][k] = true;
        }
    }

    /// <summary>One open level's plan from its features: its size, budget, planets, magnets and spheres.</summary>
    private static SlotPlan SlotFor(int seed, int level, bool[] f)
    {
        var rng = new Random(SeedMix.Of(seed, (level - 1) / 10, 100 + level % 10));
        double x = (level - 71) / 809.0;
        var magnets = new List<PieceKind>();
        for (int k = 0; k < 6; k++) if (f[5 + k]) magnets.Add(KindOfFeature[k]);
        bool diag = magnets.Any(m => m is PieceKind.DiagAt or PieceKind.DiagRe);
        // The budget grows from about 2.5 to about 4.7 across the game.
        double mean = 2.5 + 2.2 * x;
        int budget = Math.Clamp((int)Math.Round(mean + (rng.NextDouble() - 0.5) * 1.6), 2, 5);
        int specials = f.Take(5).Count(b => b);
        var (rows, cols) = PickSize(rng, x, diag, specials, f[3] || f[4]);
        // A second magnet of a kind already there now and then, never more than four.
        if (magnets.Count < 3 && rng.NextDouble() < 0.15 + 0.2 * x) magnets.Add(magnets[rng.Next(magnets.Count)]);
        if (budget == 5 && magnets.Count > 3) magnets.RemoveAt(magnets.Count - 1);
        var spheres = new List<PieceKind>();
        if (f[4])
        {
            int n = rng.NextDouble() < 0.3 ? 2 : 1;
            for (int j = 0; j < n; j++) spheres.Add(KindOfFeature[rng.Next(6)]);
        }
        return new SlotPlan
        {
            Level = level,
            Rows = rows,
            Cols = cols,
            Budget = budget,
            Planets = Math.Clamp((int)Math.Round(rows * cols * (0.14 + 0.12 * rng.NextDouble())), 1, 8),
            Magnets = magnets,
            Void = f[0],
            Dark = f[1],
            Shield = f[2],
            Worm = f[3],
            Spheres = spheres,
        };
    }

    /// <summary>Every board size shows up somewhere: an unused size replaces the size of a level of similar area.</summary>
    private static void CoverEverySize(int seed, SlotPlan?[] plans, List<int> open, Dictionary<(int, int), int> sizeUse)
    {
        foreach (var size in Sizes)
        {
            if (sizeUse.ContainsKey(size) || IsTutorialSize(size)) continue;
            var rng = new Random(SeedMix.Of(seed, size.Rows * 10 + size.Cols, 7));
            bool thin = size.Rows < 3 || size.Cols < 3;
            var fit = open.Select(l => plans[l - 1]!)
                .Where(p => !thin || !p.Magnets.Any(m => m is PieceKind.DiagAt or PieceKind.DiagRe))
                .Where(p => FeaturesOf(p).Take(5).Count(b => b) <= (size.Rows * size.Cols <= 8 ? 0 : 1))
                .Where(p => sizeUse[(p.Rows, p.Cols)] > 2)
                .OrderBy(p => Math.Abs(p.Area - size.Rows * size.Cols)).ThenBy(_ => rng.Next()).First();
            sizeUse[(fit.Rows, fit.Cols)]--;
            fit.Rows = size.Rows; fit.Cols = size.Cols;
            // Tiny boards hold one planet or two and little room to move.
            if (fit.Area <= 6) { fit.Budget = Math.Min(fit.Budget, fit.Area <= 3 ? 1 : fit.Area <= 4 ? 2 : 3); fit.Planets = Math.Max(1, fit.Area / 3); }
            sizeUse[size] = 1;
        }

        bool IsTutorialSize((int Rows, int Cols) size) =>
            plans.Any(p => p != null && p.Tutorial && p.Rows == size.Rows && p.Cols == size.Cols)
            || TellingRows.Lines.Values.Any(l => l[0] - '0' == size.Rows && l[1] - '0' == size.Cols);
    }

    private static (int, int) PickSize(Random rng, double x, bool diag, int specials, bool tunnelsOrSpheres)
    {
        // Areas grow from about 12 to about 30; thin boards turn up now and then throughout.
        double target = 12 + 18 * x + (rng.NextDouble() - 0.5) * 8;
        var choices = Sizes.Where(s => !diag || (s.Rows >= 3 && s.Cols >= 3)).Where(s => s.Rows * s.Cols >= Math.Max(tunnelsOrSpheres ? 8 : 3, 6 + 3 * specials))
            .Where(s => specials <= 1 || (s.Rows > 1 && s.Cols > 1)).ToArray();
        var weights = choices.Select(s =>
        {
            int a = s.Rows * s.Cols;
            double w = Math.Exp(-Math.Abs(a - target) / 3.0);
            if (s.Rows <= 2 || s.Cols <= 2) w = 0.25 * w + 0.01;
            return w;
        }).ToArray();
        double pick = rng.NextDouble() * weights.Sum();
        for (int i = 0; i < choices.Length; i++)
        {
            pick -= weights[i];
            if (pick <= 0) return choices[i];
        }
        return choices[^1];
    }

    /// <summary>The two secret levels: large boards, five placements, every kind of special cell between them.</summary>
    public static SlotPlan[] SecretPlans() => new[]
    {
        new SlotPlan
        {
            Level = 881, Rows = 5, Cols = 6, Budget = 5, Planets = 5,
            Magnets = new() { PieceKind.Attract, PieceKind.PowerRe, PieceKind.DiagRe }, Void = true, Dark = true, Shield = true, Worm = true,
            Showpiece = true,
        },
        new SlotPlan
        {
            Level = 882, Rows = 6, Cols = 5, Budget = 5, Planets = 5,
            Magnets = new() { PieceKind.Repel, PieceKind.PowerAt, PieceKind.DiagAt }, Void = true, Dark = true, Worm = true,
            Spheres = new() { PieceKind.Attract, PieceKind.PowerRe }, Shield = true, Showpiece = true,
        },
    };
}
