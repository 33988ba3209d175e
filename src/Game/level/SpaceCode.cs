using System.Security.Cryptography;
using System.Text;

namespace GravityLanes.Game.level;

/// <summary>
/// A space (one level line) as a short text code a player can read aloud and share: "GL1-", then, in groups
/// of five, characters of the 32 digits and capitals without look-alikes (no I, L, O or U): two giving how
/// many characters of payload follow, the payload, and five characters of check (25 bits of a SHA-256 of the
/// prefix and all before them). The payload is the line's symbols (a count, a cell or a kind) as one stream
/// of bits, each symbol in the bits its range needs, five bits a character, the last one padded with zeros.
/// The record comes first (11 symbols), then the cells of the lists it counts, then the other lists
/// (hints, voids, worm holes, antimatter, dark matter, spheres), each led by its length; empty lists at
/// the end are left out. A code carries nothing but the line.
/// Reading ignores case and every space, tab, line break and dash after the prefix, and takes I and L for 1
/// and O for 0, as they are misread; a U, or anything else outside the alphabet, is refused.
/// </summary>
public static class SpaceCode
{
    public const int Version = 1;
    public const string Prefix = "GL1-";

    /// <summary>The longest code read at all, as pasted; anything longer is refused before any other work.</summary>
    public const int MaxLength = 512;

    /// <summary>The 32 characters of a code after its prefix, each worth its index.</summary>
    public const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    /// <summary>Characters between dashes in a written code.</summary>
    public const int GroupLength = 5;

    private const int CheckLength = 5;
    private const int LengthChars = 2;
    private const int BitsPerChar = 5;

    /// <summary>Bits of a count, a cell or a list length (0-63), and of a kind suffix.</summary>
    private const int SymbolBits = 6, KindBits = 3;

    /// <summary>The fields whose lengths the record counts (rings, planets, the magnet kinds), in packing order.</summary>
    private static readonly int[] CountedFields = { 1, 3, 4, 5, 11, 12, 13, 14 };

    /// <summary>The record position of each counted field's count.</summary>
    private static readonly int[] CountPositions = { 2, 3, 4, 5, 7, 8, 9, 10 };

    /// <summary>The other lists, each led by its length: hints, voids, worm holes, antimatter, dark matter, spheres.</summary>
    private static readonly int[] ListedFields = { 6, 2, 7, 8, 10, 9 };

    public const string NewerVersion = "This code was made by a newer version of Gravity Lanes.";

    private const string NotACode = "This is not a space code (they start with " + Prefix + ").";

    /// <summary>The code of a row. Throws <see cref="ArgumentException"/> when a field holds what no level line can.</summary>
    public static string Encode(LevelRow row)
    {
        var payload = Pack(row);
        if (payload.Length >= 1 << (BitsPerChar * LengthChars)) throw new ArgumentException("the level line is too long for a code", nameof(row));
        var body = new StringBuilder();
        body.Append(Alphabet[payload.Length >> BitsPerChar]).Append(Alphabet[payload.Length & 31]).Append(payload);
        body.Append(Check(body.ToString()));
        var code = new StringBuilder(Prefix);
        for (int i = 0; i < body.Length; i += GroupLength)
        {
            if (i > 0) code.Append('-');
            code.Append(body, i, Math.Min(GroupLength, body.Length - i));
        }
        return code.ToString();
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
        if (VersionOf(code, out int rest) is not { } version) return NotACode;
        if (version > Version) return NewerVersion;
        if (version < Version) return NotACode;
        var body = new StringBuilder();
        foreach (char c in code.AsSpan(rest))
        {
            if (IsSeparator(c)) continue;
            int value = ValueOf(c);
            if (value < 0) return $"This code holds a character no space code has: '{c}'.";
            body.Append(Alphabet[value]);
        }
        if (body.Length < LengthChars) return "This code is cut short: part of it is missing.";
        int length = ValueOf(body[0]) << BitsPerChar | ValueOf(body[1]);
        if (body.Length < LengthChars + length + CheckLength) return "This code is cut short: part of it is missing.";
        var text = body.ToString();
        if (text.Length > LengthChars + length + CheckLength || Check(text[..^CheckLength]) != text[^CheckLength..])
            return "This code has been changed or mistyped: its check does not match.";
        line = Unpack(text.Substring(LengthChars, length));
        return line == null ? "This code does not hold a space." : null;
    }

    private static bool IsSeparator(char c) => c == '-' || char.IsWhiteSpace(c);

    /// <summary>What a character of a code is worth, in either case, a look-alike taken for its digit; -1 for none.</summary>
    private static int ValueOf(char c) => c >= 128 ? -1 : char.ToUpperInvariant(c) switch
    {
        'I' or 'L' => 1,
        'O' => 0,
        var u => Alphabet.IndexOf(u),
    };

    /// <summary>
    /// The version a code's prefix names ("GL", digits, then a dash, a space or the end), or null when it has no
    /// such prefix; <paramref name="rest"/> is where what follows the version starts.
    /// </summary>
    private static int? VersionOf(string code, out int rest)
    {
        rest = 0;
        if (!code.StartsWith("GL", StringComparison.OrdinalIgnoreCase)) return null;
        int end = 2;
        while (end < code.Length && char.IsAsciiDigit(code[end])) end++;
        if (end == 2 || end > 6 || (end < code.Length && !IsSeparator(code[end]))) return null;
        rest = end;
        return int.Parse(code.AsSpan(2, end - 2), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The check of a code's body so far: 25 bits of the SHA-256 of the prefix and the body.</summary>
    internal static string Check(string body)
    {
        var hash = SHA256.HashData(Encoding.ASCII.GetBytes(Prefix + body));
        long bits = (long)hash[0] << 24 | (long)hash[1] << 16 | (long)hash[2] << 8 | hash[3];
        var check = new char[CheckLength];
        for (int i = 0; i < CheckLength; i++) check[i] = Alphabet[(int)(bits >> (32 - BitsPerChar * (i + 1))) & 31];
        return new string(check);
    }

    // ---------------------------------------------------------------- packing

    /// <summary>The payload of a row: its symbols as a stream of bits, five bits a character.</summary>
    private static string Pack(LevelRow row)
    {
        var f = row.Fields;
        if (row.Record.Length != 11) throw new ArgumentException("the level record must have 11 characters", nameof(row));
        var symbols = row.Record.Select(c => (CountSymbol(c), SymbolBits)).ToList();
        for (int i = 0; i < CountedFields.Length; i++)
        {
            var cells = PackCells(f[CountedFields[i]]);
            if (cells.Count != CountSymbol(row.Record[CountPositions[i]]))
                throw new ArgumentException($"field {LevelRow.FieldNames[CountedFields[i]]} does not hold the cells the record counts", nameof(row));
            symbols.AddRange(cells);
        }
        int end = symbols.Count;
        foreach (int field in ListedFields)
        {
            var items = field switch { 6 => PackSteps(f[field], 4), 9 => PackSteps(f[field], 2), _ => PackCells(f[field]) };
            int count = field switch { 6 => items.Count / 3, 9 => items.Count / 2, _ => items.Count };
            if (count > 63) throw new ArgumentException($"field {LevelRow.FieldNames[field]} is too long", nameof(row));
            symbols.Add((count, SymbolBits));
            symbols.AddRange(items);
            if (count > 0) end = symbols.Count;
        }
        return ToCharacters(symbols.GetRange(0, end));
    }

    private static string ToCharacters(List<(int Value, int Bits)> symbols)
    {
        var text = new StringBuilder();
        int held = 0, heldBits = 0;
        foreach (var (value, bits) in symbols)
        {
            held = held << bits | value;
            for (heldBits += bits; heldBits >= BitsPerChar; heldBits -= BitsPerChar)
                text.Append(Alphabet[(held >> (heldBits - BitsPerChar)) & 31]);
            held &= (1 << heldBits) - 1;
        }
        if (heldBits > 0) text.Append(Alphabet[held << (BitsPerChar - heldBits)]);
        return text.ToString();
    }

    private static int CountSymbol(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'z' => c - 'a' + 10,
        _ => throw new ArgumentException($"'{c}' is not a count character", nameof(c)),
    };

    private static (int, int) CellSymbol(string code) =>
        code[0] is >= '1' and <= '6' && code[1] is >= '1' and <= '6'
            ? ((code[0] - '1') * 6 + code[1] - '1', SymbolBits)
            : throw new ArgumentException($"\"{code}\" is not a cell", nameof(code));

    private static List<(int, int)> PackCells(string entry)
    {
        if (entry.Length % 2 != 0) throw new ArgumentException($"\"{entry}\" is not a list of cells", nameof(entry));
        return LevelFormat.SplitCodes(entry).Select(CellSymbol).ToList();
    }

    /// <summary>Cells followed by a kind suffix: a hint step (two cells) or a sphere (one).</summary>
    private static List<(int, int)> PackSteps(string entry, int cellChars)
    {
        int size = cellChars + 2;
        if (entry.Length % size != 0) throw new ArgumentException($"\"{entry}\" is not a list of {size}-character entries", nameof(entry));
        var symbols = new List<(int, int)>();
        for (int i = 0; i < entry.Length; i += size)
        {
            symbols.AddRange(PackCells(entry.Substring(i, cellChars)));
            int kind = Array.IndexOf(LevelFormat.KindSuffixes, entry.Substring(i + cellChars, 2));
            if (kind < 0) throw new ArgumentException($"\"{entry.Substring(i + cellChars, 2)}\" is not a kind suffix", nameof(entry));
            symbols.Add((kind, KindBits));
        }
        return symbols;
    }

    /// <summary>The line a payload packs, or null when its bits do not make one (padding that is not zeros included).</summary>
    private static string? Unpack(string payload)
    {
        var reader = new BitReader(payload);
        var record = new StringBuilder();
        for (int i = 0; i < 11; i++)
        {
            int s = reader.Next(SymbolBits, 35);
            if (s < 0) return null;
            record.Append(LevelFormat.CountChar(s));
        }
        var fields = new string[LevelRow.FieldCount];
        fields[0] = record.ToString();
        for (int i = 0; i < CountedFields.Length; i++)
            fields[CountedFields[i]] = reader.Items(CountSymbol(fields[0][CountPositions[i]]), 1, 0);
        foreach (int field in ListedFields)
        {
            int count = reader.AtEnd ? 0 : reader.Next(SymbolBits, 63);
            fields[field] = field switch { 6 => reader.Items(count, 2, 1), 9 => reader.Items(count, 1, 1), _ => reader.Items(count, 1, 0) };
        }
        return reader.Failed || !reader.AtEnd || !reader.RestIsZero ? null : string.Join('|', fields);
    }

    /// <summary>
    /// Reads symbols of given widths from a payload in order; a symbol out of range, or reading past the end,
    /// marks it failed. It is at its end when fewer bits are left than any symbol has (the padding).
    /// </summary>
    private sealed class BitReader
    {
        private readonly string _payload;
        private int _bit;

        public BitReader(string payload) => _payload = payload;

        public bool Failed { get; private set; }

        private int Left => _payload.Length * BitsPerChar - _bit;

        public bool AtEnd => Left < BitsPerChar;

        /// <summary>The padding after the last symbol is all zeros.</summary>
        public bool RestIsZero => Left == 0 || (Alphabet.IndexOf(_payload[^1]) & ((1 << Left) - 1)) == 0;

        public int Next(int bits, int max)
        {
            if (Failed || Left < bits) { Failed = true; return -1; }
            int value = 0;
            for (int i = 0; i < bits; i++, _bit++)
                value = value << 1 | (Alphabet.IndexOf(_payload[_bit / BitsPerChar]) >> (BitsPerChar - 1 - _bit % BitsPerChar)) & 1;
            if (value > max) { Failed = true; return -1; }
            return value;
        }

        /// <summary>A list of <paramref name="count"/> entries of some cells and kind suffixes each.</summary>
        public string Items(int count, int cells, int kinds)
        {
            var text = new StringBuilder();
            for (int i = 0; i < count && !Failed; i++)
            {
                for (int c = 0; c < cells; c++)
                {
                    int s = Next(SymbolBits, 35);
                    if (s >= 0) text.Append((char)('1' + s / 6)).Append((char)('1' + s % 6));
                }
                for (int k = 0; k < kinds; k++)
                {
                    int s = Next(KindBits, LevelFormat.KindSuffixes.Length - 1);
                    if (s >= 0) text.Append(LevelFormat.KindSuffixes[s]);
                }
            }
            return text.ToString();
        }
    }
}
