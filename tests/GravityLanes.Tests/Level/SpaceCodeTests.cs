using GravityLanes.App;
using GravityLanes.Game.level;

namespace GravityLanes.Tests.Level;

public class SpaceCodeTests
{
    /// <summary>No code of a built-in level is longer than this (the longest is 74 characters, most about 51).</summary>
    private const int LongestBuiltInCode = 80;

    private static readonly string Sample = SpaceCode.Encode(Tables.BuiltIn.Row(609));

    [Fact]
    public void Every_built_in_level_comes_back_from_its_code_unchanged_and_the_code_is_short()
    {
        for (int level = 1; level <= LevelTable.LevelCount; level++)
        {
            var row = Tables.BuiltIn.Row(level);
            var code = SpaceCode.Encode(row);
            Assert.True(code.Length <= LongestBuiltInCode, $"level {level}: {code.Length} characters");
            Assert.True(code.Length < row.ToString().Length, $"level {level}: the code is no shorter than the line");
            Assert.True(SpaceCode.TryDecode(code, out var back, out var error), $"level {level}: {error}");
            Assert.Equal(row.ToString(), back!.ToString());
        }
    }

    [Fact]
    public void Codes_of_different_levels_differ_and_surrounding_spaces_are_ignored()
    {
        var codes = Enumerable.Range(1, LevelTable.LevelCount).Select(l => SpaceCode.Encode(Tables.BuiltIn.Row(l))).ToList();
        Assert.Equal(codes.Count, codes.Distinct().Count());
        Assert.True(SpaceCode.TryDecode($"  {Sample}\n", out var row, out _));
        Assert.Equal(Tables.BuiltIn.Row(609), row);
    }

    /// <summary>The sample code with the character at <paramref name="at"/> (from the end when negative) replaced by the next one of the alphabet.</summary>
    private static string Changed(int at)
    {
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        int i = at < 0 ? Sample.Length + at : at;
        var chars = Sample.ToCharArray();
        chars[i] = alphabet[(alphabet.IndexOf(chars[i]) + 1) % alphabet.Length];
        return new string(chars);
    }

    public static TheoryData<string, string, string> Refused()
    {
        const string tampered = "This code has been changed or mistyped: its check does not match.";
        const string cut = "This code is cut short: part of it is missing.";
        var offBoard = Tables.BuiltIn.Row(1) with { Rings = "66" };
        return new()
        {
            { "a payload character changed", Changed(SpaceCode.Prefix.Length + 3), tampered },
            { "a middle character changed", Changed(Sample.Length / 2), tampered },
            { "the last payload character changed", Changed(-6), tampered },
            { "a check character changed", Changed(-1), tampered },
            { "the first check character changed", Changed(-5), tampered },
            { "two characters swapped", Sample[..8] + Sample[9] + Sample[8] + Sample[10..], tampered },
            { "a character added", Sample[..10] + "A" + Sample[10..], tampered },
            { "cut short by one", Sample[..^1], cut },
            { "cut short by half", Sample[..(Sample.Length / 2)], cut },
            { "only the prefix", SpaceCode.Prefix, cut },
            { "a newer version", "GL2-" + Sample[4..], SpaceCode.NewerVersion },
            { "a much newer version", "GL17-AAAA", SpaceCode.NewerVersion },
            { "another prefix", "XX1-" + Sample[4..], "This is not a space code (they start with GL1-)." },
            { "a level line", Tables.BuiltIn.Row(1).ToString(), "This is not a space code (they start with GL1-)." },
            { "a bad character", Sample[..12] + "!" + Sample[13..], "This code holds a character no space code has: '!'." },
            { "a space inside", Sample[..12] + " " + Sample[12..], "This code holds a character no space code has: ' '." },
            { "empty", "", "There is no code here: paste a space code." },
            { "only spaces", "   ", "There is no code here: paste a space code." },
            { "ten megabytes", Sample + new string('A', 10 * 1024 * 1024), "This code is too long to be a space code (they have at most 512 characters)." },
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
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void A_line_that_no_level_can_hold_is_not_encoded()
    {
        var row = Tables.BuiltIn.Row(1);
        Assert.Throws<ArgumentException>(() => SpaceCode.Encode(row with { Rings = "70" }));
        Assert.Throws<ArgumentException>(() => SpaceCode.Encode(row with { Rings = "2233" }));
        Assert.Throws<ArgumentException>(() => SpaceCode.Encode(row with { Hints = "3322Xx" }));
    }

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
        var (code, output, err) = Run(["levels", .. args.Split(' ')]);
        Assert.Equal(exit, code);
        Assert.Equal("", output);
        Assert.StartsWith(said, err.Split('\n')[0]);
        if (exit == 1) Assert.Single(err.TrimEnd('\n').Split('\n'));
        else Assert.Contains("usage:", err);
    }
}
