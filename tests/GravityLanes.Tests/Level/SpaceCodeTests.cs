/*
 * Checks SpaceCode, which packs a level row into a short typed code of prefix, length, payload and
 * check, and reads it back. The first tests send the built-in levels through Encode and TryDecode;
 * the next ones retype, alter, cut or forge codes and expect either the same row or a null row
 * with one exact sentence. The last tests reach the same code through the command line, where Run
 * captures exit code and output. Sample, the code of level 609, is the shared starting point for
 * the retyped and most of the refused cases.
 */
using GravityLanes.App;
using GravityLanes.Game.level;

namespace GravityLanes.Tests.Level;

public class SpaceCodeTests
{
    /// <summary>No code of a built-in level is longer than this, dashes included.</summary>
    private const int LongestBuiltInCode = 100;

    /// <summary>
    /// These sentences are spelled out here, so rewording one in SpaceCode fails the tests. The
    /// newer-version sentence is taken from SpaceCode itself, and its wording is pinned by the
    /// decode GL2 case of the command line test.
    /// </summary>
    private const string Tampered = "This code has been changed or mistyped: its check does not match.";
    private const string Cut = "This code is cut short: part of it is missing.";
    private const string NotACode = "This is not a space code (they start with GL1-).";

    /// <summary>
    /// Refused edits this code at fixed positions, so another level may not fit: if characters 5
    /// and 6 were equal, swapping them would leave a valid code and the case would fail.
    /// </summary>
    private static readonly string Sample = SpaceCode.Encode(Tables.BuiltIn.Row(609));

    /// <summary>Codes of a small, a middling and a crowded board.</summary>
    public static TheoryData<int> SampleLevels => new() { 1, 190, 609 };

    [Fact]
    public void Every_built_in_level_comes_back_from_its_code_unchanged_and_the_code_is_short()
    {
        for (int level = 1; level <= LevelTable.LevelCount; level++)
        {
            var row = Tables.BuiltIn.Row(level);
            var code = SpaceCode.Encode(row);
            Assert.True(code.Length <= LongestBuiltInCode, $"level {level}: {code.Length} characters");
            // Dashes are left out of this count because they merely group the symbols; the limit
            // of 100 above includes them.
            Assert.True(code.Replace("-", "").Length < row.ToString().Length, $"level {level}: the code is no shorter than the line");
            // The pattern allows 32 symbols, digits and letters without I, L, O and U, in groups
            // of one to five.
            Assert.Matches("^GL1-[0-9A-HJKMNP-TV-Z]{1,5}(-[0-9A-HJKMNP-TV-Z]{1,5})*$", code);
            Assert.True(SpaceCode.TryDecode(code, out var back, out var error), $"level {level}: {error}");
            Assert.Equal(row.ToString(), back!.ToString());
        }
    }

    [Fact]
    public void Codes_of_different_levels_differ()
    {
        // This also requires that no two levels of the table have the same row, since equal rows
        // would give equal codes.
        var codes = Enumerable.Range(1, LevelTable.LevelCount).Select(l => SpaceCode.Encode(Tables.BuiltIn.Row(l))).ToList();
        Assert.Equal(codes.Count, codes.Distinct().Count());
    }

    public static TheoryData<string, string> Retyped()
    {
        // The body is cut off first so that regrouping and look-alike letters leave the prefix
        // alone; replacing 1 across the whole sample would change the version digit too. The case
        // with spaces for dashes does touch the prefix, so its own dash may arrive as a space.
        string body = Sample[SpaceCode.Prefix.Length..];
        string bare = body.Replace("-", "");
        return new()
        {
            { "lower case", Sample.ToLowerInvariant() },
            { "mixed case", string.Concat(Sample.Select((c, i) => i % 2 == 0 ? char.ToLowerInvariant(c) : c)) },
            { "spaces around", $"  {Sample}\n" },
            { "no dashes", SpaceCode.Prefix + bare },
            { "spaces for dashes", Sample.Replace('-', ' ') },
            { "groups of four on lines of an e-mail", SpaceCode.Prefix + "\r\n" + string.Join(" ", bare.Chunk(4).Select(g => new string(g))).Replace(" ", "\n\t", StringComparison.Ordinal) },
            { "stray dashes", SpaceCode.Prefix + "--" + string.Join("-", bare.ToCharArray()) + "-" },
            { "I and L for 1, O for 0", Sample[..4] + body.Replace('1', 'I').Replace("I", "l", StringComparison.Ordinal).Replace('0', 'O') },
        };
    }

    [Theory]
    [MemberData(nameof(Retyped))]
    public void A_code_reads_the_same_however_it_is_typed_or_pasted(string how, string code)
    {
        Assert.True(SpaceCode.TryDecode(code, out var row, out var error), $"{how}: {error}");
        Assert.Equal(Tables.BuiltIn.Row(609), row);
    }

    [Theory]
    [MemberData(nameof(SampleLevels))]
    public void Every_character_changed_to_any_other_is_refused(int level)
    {
        var code = SpaceCode.Encode(Tables.BuiltIn.Row(level));
        for (int at = 0; at < code.Length; at++)
        {
            foreach (char other in SpaceCode.Alphabet)
            {
                if (other == code[at]) continue;
                // A dash is replaced like any other character, which makes the body one symbol
                // longer instead of altering a symbol.
                var changed = code[..at] + other + code[(at + 1)..];
                Assert.False(SpaceCode.TryDecode(changed, out var row, out var error), $"level {level}: {changed} was read");
                Assert.Null(row);
                Assert.Contains(error, new[] { Tampered, Cut, NotACode, SpaceCode.NewerVersion });
                // Within the prefix a change may also read as another version, as GL2- does, or as
                // no code. Past it, Cut is accepted beside Tampered because the first two symbols
                // hold the payload length, and a raised length can ask for more text than is
                // there.
                if (at >= SpaceCode.Prefix.Length) Assert.Contains(error, new[] { Tampered, Cut });
            }
        }
    }

    [Theory]
    [MemberData(nameof(SampleLevels))]
    public void A_code_cut_at_any_length_is_refused(int level)
    {
        var code = SpaceCode.Encode(Tables.BuiltIn.Row(level));
        for (int length = 0; length < code.Length; length++)
        {
            Assert.False(SpaceCode.TryDecode(code[..length], out var row, out var error), $"level {level}: cut at {length} was read");
            Assert.Null(row);
            // The prefix has four characters, so from length 3 on, GL1 without its dash is already
            // recognised and reported as cut. Shorter pieces get other sentences, such as the one
            // for empty text.
            if (length >= SpaceCode.Prefix.Length - 1) Assert.Equal(Cut, error);
        }
    }

    /// <summary>A code with a good check around <paramref name="payload"/> (two characters of length first).</summary>
    private static string Forged(string payload)
    {
        // The length is written as two base-32 digits: a payload of 40 symbols gives 40 / 32 = 1
        // and 40 % 32 = 8, so Alphabet[1] and Alphabet[8]. The check is computed over length and
        // payload together, which lets a forged code get past it and reach the reading of the
        // payload.
        var body = $"{SpaceCode.Alphabet[payload.Length / 32]}{SpaceCode.Alphabet[payload.Length % 32]}{payload}";
        return SpaceCode.Prefix + body + SpaceCode.Check(body);
    }

    /// <summary>
    /// Each entry holds a label, a code and the exact sentence expected. The ten megabytes of
    /// leading spaces show that the length limit counts the raw text, before blanks are dropped.
    /// </summary>
    public static TheoryData<string, string, string> Refused()
    {
        // Level 1 is a 3x3 board, so cell 66 is off it. Encode still accepts the row, and the
        // fault is reported when the code is decoded.
        var offBoard = Tables.BuiltIn.Row(1) with { Rings = "66" };
        var one = SpaceCode.Encode(Tables.BuiltIn.Row(1)).Replace("-", "")[SpaceCode.Prefix.Length..];
        var onePayload = one[2..^5];
        return new()
        {
            { "two characters swapped", Sample[..5] + Sample[6] + Sample[5] + Sample[7..], Tampered },
            { "a character added", Sample[..11] + "A" + Sample[11..], Tampered },
            { "a U typed", Sample[..12] + "U" + Sample[13..], "This code holds a character no space code has: 'U'." },
            { "a bad character", Sample[..12] + "!" + Sample[13..], "This code holds a character no space code has: '!'." },
            { "a letter outside the alphabet's look-alikes", Sample[..12] + "\u0131" + Sample[13..], "This code holds a character no space code has: '\u0131'." },
            { "only the prefix", SpaceCode.Prefix, Cut },
            { "a newer version", "GL2-" + Sample[4..], SpaceCode.NewerVersion },
            { "a newer version in lower case", "gl2-" + Sample[4..].ToLowerInvariant(), SpaceCode.NewerVersion },
            { "a much newer version", "GL17-AAAA", SpaceCode.NewerVersion },
            { "version nought", "GL0-" + Sample[4..], NotACode },
            { "another prefix", "XX1-" + Sample[4..], NotACode },
            { "a version run into the code", "GL1" + Sample[4..], NotACode },
            { "a level line", Tables.BuiltIn.Row(1).ToString(), NotACode },
            { "empty", "", "There is no code here: paste a space code." },
            { "only spaces", "  \t\n ", "There is no code here: paste a space code." },
            { "ten megabytes", Sample + new string('A', 10 * 1024 * 1024), "This code is too long to be a space code (they have at most 512 characters)." },
            { "ten megabytes of spaces", new string(' ', 10 * 1024 * 1024) + Sample, "This code is too long to be a space code (they have at most 512 characters)." },
            { "a checked code of no payload", Forged(""), "This code does not hold a space." },
            { "a checked code with its last symbol left out", Forged(onePayload[..^1]), "This code does not hold a space." },
            { "a checked code with a symbol too many", Forged(onePayload + "Z"), "This code does not hold a space." },
            { "a ring off the board", SpaceCode.Encode(offBoard), "This code's space is not a valid level: field riPlis: \"66\" is not a cell of a 3x3 board." },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_code_that_is_not_a_whole_space_is_refused_with_one_sentence(string what, string code, string said)
    {
        Assert.False(SpaceCode.TryDecode(code, out var row, out var error), what);
        Assert.Null(row);
        Assert.Equal(said, error);
        // The decode verb prints this sentence after its own name as a single line, so a line
        // break inside it would break that output.
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void A_line_that_no_level_can_hold_is_not_encoded()
    {
        var row = Tables.BuiltIn.Row(1);
        // Unlike cell 66, which Encode takes even on a small board, row 7 is refused at once. The
        // next case changes Rings while leaving Record, whose third character is the ring count,
        // as it was.
        Assert.Throws<ArgumentException>(() => SpaceCode.Encode(row with { Rings = "70" }));
        Assert.Throws<ArgumentException>(() => SpaceCode.Encode(row with { Rings = "2233" }));
        Assert.Throws<ArgumentException>(() => SpaceCode.Encode(row with { Hints = "3322Xx" }));
    }

    /// <summary>
    /// Runs the program's entry point inside the test process with empty input and captured
    /// writers, so nothing waits for the console. Code is the exit code, not a space code.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Entry.Run(args, new StringReader(""), o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void The_code_verbs_turn_a_line_into_a_code_and_back()
    {
        var line = Tables.BuiltIn.Row(190).ToString();
        var (exit, code, err) = Run("levels", "code", line);
        Assert.True(exit == 0, err);
        Assert.StartsWith(SpaceCode.Prefix, code);
        // The printed code ends in a line break, hence the Trim. The decoded text is compared with
        // line ends made equal, because they depend on the platform.
        var (back, decoded, err2) = Run("levels", "decode", code.Trim());
        Assert.True(back == 0, err2);
        Assert.Equal(line + "\n", decoded.Replace("\r\n", "\n"));
    }

    [Theory]
    [InlineData("decode GL2-AAAAAAA", 1, "gravity-lanes levels decode: This code was made by a newer version of Gravity Lanes.")]
    [InlineData("decode GL1-AB", 1, "gravity-lanes levels decode: This code is cut short: part of it is missing.")]
    [InlineData("decode", 2, "gravity-lanes: levels decode: say which code")]
    [InlineData("decode GL1-A GL1-B", 2, "gravity-lanes: levels decode: unexpected argument")]
    [InlineData("code", 2, "gravity-lanes: levels code: say which level line")]
    [InlineData("code 33101010000|22", 2, "gravity-lanes: levels code: the level line does not read: expected 15 fields")]
    public void The_code_verbs_refuse_in_one_line(string args, int exit, string said)
    {
        // The arguments are split at blanks, so no case can hold an argument containing one.
        var (code, output, err) = Run(["levels", .. args.Split(' ')]);
        Assert.Equal(exit, code);
        Assert.Equal("", output);
        Assert.StartsWith(said, err.Split('\n')[0]);
        // Exit code 1 means the code itself was refused and leaves one line of error. Exit code 2
        // means the command was given wrongly, an unreadable level line included, and adds the
        // usage text.
        if (exit == 1) Assert.Single(err.TrimEnd('\n').Split('\n'));
        else Assert.Contains("usage:", err);
    }
}
