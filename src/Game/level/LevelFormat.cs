namespace GravityLanes.Game.level;

/// <summary>The string formats of the level table: count characters and the splitting rules.</summary>
public static class LevelFormat
{
    public static readonly string[] KindSuffixes = { "At", "Re", "Da", "Dr", "Pa", "Pr" };

    /// <summary>A count character: "a".."z" are 10..35, anything else is read as a decimal number.</summary>
    public static int IntParseAlph(string intvalue)
    {
        if (intvalue.Length == 1 && intvalue[0] is >= 'a' and <= 'z') return intvalue[0] - 'a' + 10;
        return int.Parse(intvalue, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static int IntParseAlph(char c) => IntParseAlph(c.ToString());

    /// <summary>The count character of <paramref name="n"/> (0-35): "0".."9", then "a".."z".</summary>
    public static char CountChar(int n)
    {
        if (n is < 0 or > 35) throw new ArgumentOutOfRangeException(nameof(n), n, "a level line counts 0 to 35");
        return n < 10 ? (char)('0' + n) : (char)('a' + n - 10);
    }

    /// <summary>
    /// A level's eleven-character record: rows, columns, then the counts of rings, planets, attracting and
    /// repelling magnets, the move budget, and the counts of the diagonal and power magnets.
    /// </summary>
    public static string Record(int rows, int cols, int rings, int planets, int budget, Func<rules.PieceKind, int> magnets)
    {
        Span<char> record = stackalloc char[11];
        int[] counts =
        {
            rows, cols, rings, planets, magnets(rules.PieceKind.Attract), magnets(rules.PieceKind.Repel), budget,
            magnets(rules.PieceKind.DiagAt), magnets(rules.PieceKind.DiagRe), magnets(rules.PieceKind.PowerAt), magnets(rules.PieceKind.PowerRe),
        };
        for (int i = 0; i < counts.Length; i++) record[i] = CountChar(counts[i]);
        return new string(record);
    }

    /// <summary>Two-character pieces from the start while at least two remain (a lone trailing character is ignored).</summary>
    public static List<string> SplitCodes(string entry) => SplitEvery(entry, 2);

    /// <summary>Six-character hint steps.</summary>
    public static List<string> SplitHints(string entry) => SplitEvery(entry, 6);

    private static List<string> SplitEvery(string entry, int size)
    {
        var list = new List<string>(entry.Length / size);
        for (int i = 0; i + size <= entry.Length; i += size) list.Add(entry.Substring(i, size));
        return list;
    }

    public static bool IsAttracting(string suffix) => rules.PieceKinds.Pulls(rules.PieceKinds.FromSuffix(suffix));

    /// <summary>
    /// Checks that a row has the shapes the builder relies on (record, code lists, spheres, hints).
    /// Returns null when it does, else a sentence naming the field.
    /// </summary>
    public static string? Check(LevelRow row)
    {
        var f = row.Fields;
        var rec = row.Record;
        if (rec.Length != 11) return $"field leSlis: the level record must have 11 characters, found \"{rec}\"";
        if (rec[0] is < '1' or > '6' || rec[1] is < '1' or > '6')
            return $"field leSlis: rows and columns must be digits 1 to 6, found \"{rec[..2]}\"";
        for (int i = 2; i < 11; i++)
            if (!char.IsAsciiDigit(rec[i]) && rec[i] is < 'a' or > 'z')
                return $"field leSlis: position {i} must be a count character (0-9, a-z), found '{rec[i]}'";
        int rows = rec[0] - '0', cols = rec[1] - '0';
        for (int k = 1; k < LevelRow.FieldCount; k++)
        {
            if (k is 6 or 9) continue;
            var e = f[k];
            if (e.Length % 2 != 0) return $"field {LevelRow.FieldNames[k]}: odd length \"{e}\"";
            foreach (var code in SplitCodes(e))
                if (!IsCodeOn(code, rows, cols))
                    return $"field {LevelRow.FieldNames[k]}: \"{code}\" is not a cell of a {rows}x{cols} board";
        }
        if (row.WormHoles.Length % 4 != 0) return $"field woPlis: worm holes come in pairs, found \"{row.WormHoles}\"";
        if (row.Spheres.Length % 4 != 0) return $"field swPlis: each sphere is a code and a kind suffix, found \"{row.Spheres}\"";
        var sw = SplitCodes(row.Spheres);
        for (int i = 0; i < sw.Count; i += 2)
        {
            if (!IsCodeOn(sw[i], rows, cols)) return $"field swPlis: \"{sw[i]}\" is not a cell of a {rows}x{cols} board";
            if (!KindSuffixes.Contains(sw[i + 1])) return $"field swPlis: \"{sw[i + 1]}\" is not a kind suffix";
        }
        if (row.Hints.Length % 6 != 0) return $"field hiMlis: hint steps have 6 characters, found \"{row.Hints}\"";
        foreach (var step in SplitHints(row.Hints))
            if (!IsCodeOn(step[..2], rows, cols) || !IsCodeOn(step[2..4], rows, cols) || !KindSuffixes.Contains(step[4..]))
                return $"field hiMlis: \"{step}\" is not a hint step (source, destination, kind suffix)";
        (int pos, int field, string what)[] counts =
        {
            (2, 1, "ring"), (3, 3, "planet"), (4, 4, "Attract"), (5, 5, "Repel"),
            (7, 11, "DiagAt"), (8, 12, "DiagRe"), (9, 13, "PowerAt"), (10, 14, "PowerRe"),
        };
        foreach (var (pos, field, what) in counts)
        {
            int expected = IntParseAlph(rec[pos]);
            int found = f[field].Length / 2;
            if (expected != found)
                return $"field {LevelRow.FieldNames[field]}: the record counts {expected} {what} cells, the list has {found}";
        }
        return null;
    }

    public static bool IsCodeOn(string code, int rows, int cols) =>
        code.Length == 2 && code[0] >= '1' && code[0] - '0' <= rows && code[1] >= '1' && code[1] - '0' <= cols;
}
