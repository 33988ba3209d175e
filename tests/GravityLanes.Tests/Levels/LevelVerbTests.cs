using GravityLanes.App.Tools.Levels;
using GravityLanes.Game.level;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Levels;

public class LevelVerbTests
{
    private static readonly string Table = LevelTableFile.ReadEmbedded("levels.txt");

    private static (int Code, string Out, string Err) Run(Func<string[], TextWriter, TextWriter, int> verb, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = verb(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void Verify_passes_the_committed_table_and_names_the_known_exception()
    {
        var (code, output, _) = Run(LevelToolVerbs.Verify);
        Assert.Equal(0, code);
        Assert.Contains("all 882 levels pass", output);
        Assert.Contains("known exception, kept as given: level 877 (solved in 3, budget 4)", output);
    }

    [Fact]
    public void Verify_fails_a_table_with_a_level_solved_in_fewer_moves_than_its_budget()
    {
        using var dir = new TempDir();
        var lines = Table.TrimEnd('\n').Split('\n');
        // Level 300 with a budget one larger than it needs (and a hint step to match).
        var row = LevelRow.Parse(lines[299]);
        int budget = LevelFormat.IntParseAlph(row.leS[6]);
        var longer = row with { leS = row.leS[..6] + (budget + 1) + row.leS[7..], hiM = row.hiM + row.hiM[^6..] };
        lines[299] = longer.ToString();
        var file = Path.Combine(dir.Path, "levels.txt");
        File.WriteAllText(file, string.Join("\n", lines) + "\n");
        var (code, output, _) = Run(LevelToolVerbs.Verify, "--file", file);
        Assert.Equal(1, code);
        Assert.Contains($"proof: level 300: it can be solved in {budget} placements", output);
    }

    [Fact]
    public void Verify_reports_a_line_that_does_not_read()
    {
        using var dir = new TempDir();
        var lines = Table.TrimEnd('\n').Split('\n');
        lines[449] = "not a level";
        var file = Path.Combine(dir.Path, "levels.txt");
        File.WriteAllText(file, string.Join("\n", lines) + "\n");
        var (code, output, _) = Run(LevelToolVerbs.Verify, "--file", file);
        Assert.Equal(1, code);
        Assert.Contains("format: level 450", output);
    }

    [Fact]
    public void Verify_reports_a_board_beyond_the_piece_limit_as_a_finding_for_its_level()
    {
        using var dir = new TempDir();
        // The first four levels, and on level 5 (a tutorial level whose hint steps are replayed) a crowded board.
        var lines = Table.TrimEnd('\n').Split('\n').Take(4).Append(Engine.CrowdedBoards.Make(17).ToString());
        var file = dir.File("levels.txt");
        File.WriteAllText(file, string.Join("\n", lines) + "\n");
        var (code, output, _) = Run(LevelToolVerbs.Verify, "--file", file);
        Assert.Equal(1, code);
        Assert.Contains("proof: level 5: the board holds 17 pieces, more than the solver's limit of 16\n", output);
        Assert.DoesNotContain("proof: level 4", output);
        Assert.Contains("format: expected 882 lines, found 5", output);
    }

    [Theory]
    [InlineData("render")]
    [InlineData("sheet")]
    public void Pictures_are_written_as_png_files(string what)
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, what + ".png");
        var (code, _, err) = what == "render"
            ? Run(LevelToolVerbs.Render, "190", "--out", file)
            : Run(LevelToolVerbs.Sheet, "--chapter", "88", "--out", file);
        Assert.True(code == 0, err);
        var bytes = File.ReadAllBytes(file);
        Assert.True(bytes.Length > 1000);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
    }

    [Theory]
    [InlineData("render", "0")]
    [InlineData("render", "883")]
    [InlineData("sheet", "--chapter", "89")]
    [InlineData("generate", "--seed", "x")]
    [InlineData("verify", "--bogus", "1")]
    public void Bad_arguments_are_refused_with_usage(string verb, params string[] args)
    {
        Func<string[], TextWriter, TextWriter, int> run = verb switch
        {
            "render" => LevelToolVerbs.Render,
            "sheet" => LevelToolVerbs.Sheet,
            "generate" => LevelToolVerbs.Generate,
            _ => LevelToolVerbs.Verify,
        };
        var (code, _, err) = Run(run, args);
        Assert.Equal(2, code);
        Assert.Contains("usage:", err);
    }
}
