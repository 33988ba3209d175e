/*
 * Builds a LevelRow from a generator alone, so the same seed gives the same board and a changed
 * draw alters the boards of the tests that use it. Make shuffles the cells, sets voids and dark
 * cells aside for good, and deals the remaining special cells and the pieces from what is left.
 * Counts in the record are derived from the code strings, so the two agree.
 */
using GravityLanes.Game.level;

namespace GravityLanes.Tests.Engine;

/// <summary>Random valid boards with every kind of special cell and piece, for property tests.</summary>
internal static class RandomBoards
{
    /// <summary>
    /// Appended to a sphere's cell code, which makes a sphere four characters long; the draw in
    /// Make relies on there being six.
    /// </summary>
    private static readonly string[] Suffixes = { "At", "Re", "Da", "Dr", "Pa", "Pr" };

    public static LevelRow Make(Random rng)
    {
        int rows = rng.Next(1, 7), cols = rng.Next(1, 7);
        // Tiny boards are widened, 1x3 to 1x4 and 3x1 to 3x4. With at most a sixth of the area
        // each for voids and dark cells, at least four cells then remain for pieces.
        if (rows * cols < 4) cols = 4;
        var cells = new List<string>();
        for (int r = 1; r <= rows; r++)
            for (int c = 1; c <= cols; c++) cells.Add($"{r}{c}");
        cells = cells.OrderBy(_ => rng.Next()).ToList();
        var free = new Queue<string>(cells);
        // Dequeues what it hands out, so voids and dark cells cannot overlap, and stops early if
        // the cells run out.
        string Take(int n) { var s = ""; for (int i = 0; i < n && free.Count > 0; i++) s += free.Dequeue(); return s; }

        int area = rows * cols;
        string voids = Take(rng.Next(0, area / 6 + 1));
        string darks = Take(rng.Next(0, area / 6 + 1));
        // Pieces may stand on special cells, so take special cells from what is left without removing them.
        var rest = free.ToList();
        // A worm takes two cells, and there is at most one for four cells left: seven cells allow
        // one. Spheres and shields then take later slices of the same list, so these specials do
        // not overlap.
        int worms = Math.Min(rng.Next(0, 3), rest.Count / 4);
        string wormCodes = string.Concat(rest.Take(worms * 2));
        var afterWorms = rest.Skip(worms * 2).ToList();
        int spheres = Math.Min(rng.Next(0, 3), afterWorms.Count / 3);
        string sphereCodes = string.Concat(afterWorms.Take(spheres).Select(c => c + Suffixes[rng.Next(6)]));
        var afterSpheres = afterWorms.Skip(spheres).ToList();
        string shields = string.Concat(afterSpheres.Take(rng.Next(0, Math.Min(3, afterSpheres.Count / 3) + 1)));

        // A fresh shuffle of the same cells lets pieces land on specials, while separate slices
        // for planets and magnets keep two pieces off one cell.
        var places = rest.OrderBy(_ => rng.Next()).ToList();
        int magnets = Math.Min(rng.Next(1, 5), places.Count);
        int planets = Math.Min(rng.Next(0, 7), places.Count - magnets);
        var planetCodes = places.Take(planets).ToList();
        var magnetCodes = places.Skip(planets).Take(magnets).ToList();
        var byKind = new string[6];
        for (int k = 0; k < 6; k++) byKind[k] = "";
        foreach (var code in magnetCodes) byKind[rng.Next(6)] += code;
        int pieces = planets + magnets;
        string ringCodes = string.Concat(cells.Where(c => !voids.Contains(c) && !darks.Contains(c)).OrderBy(_ => rng.Next()).Take(pieces));
        int rings = ringCodes.Length / 2;
        // Six planets and four magnets can ask for ten rings, written a; the other counts stay at
        // six or below and need no letter.
        string Count(int n) => n < 10 ? n.ToString() : ((char)('a' + n - 10)).ToString();
        string record = $"{rows}{cols}{Count(rings)}{planets}{byKind[0].Length / 2}{byKind[1].Length / 2}0{byKind[2].Length / 2}{byKind[3].Length / 2}{byKind[4].Length / 2}{byKind[5].Length / 2}";
        return new LevelRow(record, ringCodes, Pairs(voids), string.Concat(planetCodes), byKind[0], byKind[1], "", wormCodes,
            shields, sphereCodes, Pairs(darks), byKind[2], byKind[3], byKind[4], byKind[5]);
    }

    // Codes were taken from a shuffled list, so the string is already a concatenation of codes.
    private static string Pairs(string codes) => codes;
}
