using System.Security.Cryptography;
using System.Text;

namespace GravityLanes.Game.level;

/// <summary>
/// A space (one level line) as a short text code a player can share: "GL1-", then the line packed one
/// character a symbol (a count, a cell or a kind) in the URL-safe base-64 alphabet, led by the number of
/// packed symbols, and five characters of check (30 bits of a SHA-256 of all before them).
/// The record comes first (11 symbols), then the cells of the lists it counts, then the other lists
/// (hints, voids, worm holes, antimatter, dark matter, spheres), each led by its length; empty lists at
/// the end are left out. A code carries nothing but the line.
/// </summary>
public static class SpaceCode
{
    public const int Version = 1;
    public const string Prefix = "GL1-";

    /// <summary>The longest code read at all; anything longer is refused before any other work.</summary>
    public const int MaxLength = 512;

    private const int CheckLength = 5;
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";

    /// <summary>The fields whose lengths the record counts (rings, planets, the magnet kinds), in packing order.</summary>
    private static readonly int[] CountedFields = { 1, 3, 4, 5, 11, 12, 13, 14 };

    /// <summary>The record position of each counted field's count.</summary>
    private static readonly int[] CountPositions = { 2, 3, 4, 5, 7, 8, 9, 10 };

    /// <summary>The other lists, each led by its length: hints, voids, worm holes, antimatter, dark matter, spheres.</summary>
    private static readonly int[] ListedFields = { 6, 2, 7, 8, 10, 9 };

    public const string NewerVersion = "This code was made by a newer version of Gravity Lanes.";

    /// <summary>The code of a row. Throws <see cref="ArgumentException"/> when a field holds what no level line can.</summary>
    public static string Encode(LevelRow row)
    {
        var payload = Pack(row);
        var body = new StringBuilder(Prefix);
        AppendLength(body, payload.Count);
        foreach (int s in payload) body.Append(Alphabet[s]);
        body.Append(Check(body.ToString()));
        return body.ToString();
    }

    /// <summary>Reads a code; on refusal, row is null and error one sentence saying why.</summary>
    public static bool TryDecode(string code, out LevelRow? row, out string error)
    {
        row = null;
        error = Refusal(code, out var line) ?? "";
        if (line == null) return false;
        row = LevelRow.TryParse(line, out var bad);
        if (row != null) return true;
        error = $"This code's space is not a valid level: {bad}.";
        return false;
    }

    /// <summary>Why a code is refused before its line is checked, or null with the line it carries.</summary>
    private static string? Refusal(string code, out string? line)
    {
        line = null;
        if (code.Length > MaxLength) return $"This code is too long to be a space code (they have at most {MaxLength} characters).";
        code = code.Trim();
        if (code.Length == 0) return "There is no code here: paste a space code.";
        if (VersionOf(code) is not { } version) return $"This is not a space code (they start with {Prefix}).";
        if (version > Version) return NewerVersion;
        if (version < Version) return $"This is not a space code (they start with {Prefix}).";
        var rest = code[Prefix.Length..];
        foreach (char c in rest)
            if (Alphabet.IndexOf(c) < 0) return $"This code holds a character no space code has: '{c}'.";
        int at = 0;
        int length = ReadLength(rest, ref at);
        if (length < 0 || rest.Length < at + length + CheckLength) return "This code is cut short: part of it is missing.";
        if (rest.Length > at + length + CheckLength || Check(code[..^CheckLength]) != code[^CheckLength..])
            return "This code has been changed or mistyped: its check does not match.";
        line = Unpack(rest.Substring(at, length));
        return line == null ? "This code does not hold a space." : null;
    }

    /// <summary>The version a code's prefix names ("GL" digits "-"), or null when it has no such prefix.</summary>
    private static int? VersionOf(string code)
    {
        if (!code.StartsWith("GL", StringComparison.Ordinal)) return null;
        int dash = code.IndexOf('-', 2);
        if (dash < 3 || dash > 6) return null;
        int version = 0;
        for (int i = 2; i < dash; i++)
        {
            if (!char.IsAsciiDigit(code[i])) return null;
            version = version * 10 + (code[i] - '0');
        }
        return version;
    }

    private static string Check(string text)
    {
        var hash = SHA256.HashData(Encoding.ASCII.GetBytes(text));
        long bits = (long)hash[0] << 24 | (long)hash[1] << 16 | (long)hash[2] << 8 | hash[3];
        var check = new char[CheckLength];
        for (int i = 0; i < CheckLength; i++) check[i] = Alphabet[(int)(bits >> (26 - 6 * i)) & 63];
        return new string(check);
    }

    // A length is written in base 32, low digits first: a symbol of 32 or more says another follows.
    private static void AppendLength(StringBuilder body, int length)
    {
        while (length >= 32)
        {
            body.Append(Alphabet[32 + (length & 31)]);
            length >>= 5;
        }
        body.Append(Alphabet[length]);
    }

    /// <summary>The length at <paramref name="at"/>, or -1 when the text ends inside it.</summary>
    private static int ReadLength(string text, ref int at)
    {
        int length = 0;
        for (int shift = 0; at < text.Length && shift <= 10; shift += 5)
        {
            int s = Alphabet.IndexOf(text[at++]);
            length |= (s & 31) << shift;
            if (s < 32) return length;
        }
        return -1;
    }

    // ---------------------------------------------------------------- packing

    private static List<int> Pack(LevelRow row)
    {
        var f = row.Fields;
        if (row.Record.Length != 11) throw new ArgumentException("the level record must have 11 characters", nameof(row));
        var symbols = row.Record.Select(CountSymbol).ToList();
        for (int i = 0; i < CountedFields.Length; i++)
        {
            var cells = PackCells(f[CountedFields[i]]);
            if (cells.Count != symbols[CountPositions[i]])
                throw new ArgumentException($"field {LevelRow.FieldNames[CountedFields[i]]} does not hold the cells the record counts", nameof(row));
            symbols.AddRange(cells);
        }
        int end = symbols.Count;
        foreach (int field in ListedFields)
        {
            var items = field switch { 6 => PackSteps(f[field], 4), 9 => PackSteps(f[field], 2), _ => PackCells(f[field]) };
            int count = field switch { 6 => items.Count / 3, 9 => items.Count / 2, _ => items.Count };
            if (count > 63) throw new ArgumentException($"field {LevelRow.FieldNames[field]} is too long", nameof(row));
            symbols.Add(count);
            symbols.AddRange(items);
            if (count > 0) end = symbols.Count;
        }
        return symbols.GetRange(0, end);
    }

    private static int CountSymbol(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'z' => c - 'a' + 10,
        _ => throw new ArgumentException($"'{c}' is not a count character", nameof(c)),
    };

    private static int CellSymbol(string code) =>
        code[0] is >= '1' and <= '6' && code[1] is >= '1' and <= '6'
            ? (code[0] - '1') * 6 + code[1] - '1'
            : throw new ArgumentException($"\"{code}\" is not a cell", nameof(code));

    private static List<int> PackCells(string entry)
    {
        if (entry.Length % 2 != 0) throw new ArgumentException($"\"{entry}\" is not a list of cells", nameof(entry));
        return LevelFormat.SplitCodes(entry).Select(CellSymbol).ToList();
    }

    /// <summary>Cells followed by a kind suffix: a hint step (two cells) or a sphere (one).</summary>
    private static List<int> PackSteps(string entry, int cellChars)
    {
        int size = cellChars + 2;
        if (entry.Length % size != 0) throw new ArgumentException($"\"{entry}\" is not a list of {size}-character entries", nameof(entry));
        var symbols = new List<int>();
        for (int i = 0; i < entry.Length; i += size)
        {
            symbols.AddRange(PackCells(entry.Substring(i, cellChars)));
            int kind = Array.IndexOf(LevelFormat.KindSuffixes, entry.Substring(i + cellChars, 2));
            if (kind < 0) throw new ArgumentException($"\"{entry.Substring(i + cellChars, 2)}\" is not a kind suffix", nameof(entry));
            symbols.Add(kind);
        }
        return symbols;
    }

    /// <summary>The line a payload packs, or null when the symbols do not make one.</summary>
    private static string? Unpack(string payload)
    {
        var reader = new SymbolReader(payload.Select(c => Alphabet.IndexOf(c)).ToArray());
        var record = new StringBuilder();
        for (int i = 0; i < 11; i++)
        {
            int s = reader.Next(35);
            if (s < 0) return null;
            record.Append(s < 10 ? (char)('0' + s) : (char)('a' + s - 10));
        }
        var fields = new string[LevelRow.FieldCount];
        fields[0] = record.ToString();
        for (int i = 0; i < CountedFields.Length; i++)
            fields[CountedFields[i]] = reader.Items(CountSymbol(fields[0][CountPositions[i]]), 1, 0);
        foreach (int field in ListedFields)
        {
            int count = reader.AtEnd ? 0 : reader.Next(63);
            fields[field] = field switch { 6 => reader.Items(count, 2, 1), 9 => reader.Items(count, 1, 1), _ => reader.Items(count, 1, 0) };
        }
        return reader.Failed || !reader.AtEnd ? null : string.Join('|', fields);
    }

    /// <summary>Reads symbols in order; a symbol out of range, or reading past the end, marks it failed.</summary>
    private sealed class SymbolReader
    {
        private readonly int[] _symbols;
        private int _at;

        public SymbolReader(int[] symbols) => _symbols = symbols;

        public bool Failed { get; private set; }

        public bool AtEnd => _at >= _symbols.Length;

        public int Next(int max)
        {
            if (Failed || AtEnd || _symbols[_at] > max) { Failed = true; return -1; }
            return _symbols[_at++];
        }

        /// <summary>A list of <paramref name="count"/> entries of some cells and kind suffixes each.</summary>
        public string Items(int count, int cells, int kinds)
        {
            var text = new StringBuilder();
            for (int i = 0; i < count && !Failed; i++)
            {
                for (int c = 0; c < cells; c++)
                {
                    int s = Next(35);
                    if (s >= 0) text.Append((char)('1' + s / 6)).Append((char)('1' + s % 6));
                }
                for (int k = 0; k < kinds; k++)
                {
                    int s = Next(LevelFormat.KindSuffixes.Length - 1);
                    if (s >= 0) text.Append(LevelFormat.KindSuffixes[s]);
                }
            }
            return text.ToString();
        }
    }
}
