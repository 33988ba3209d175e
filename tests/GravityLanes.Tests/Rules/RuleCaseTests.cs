using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.turn;
using Xunit.Abstractions;

namespace GravityLanes.Tests.Rules;

/// <summary>
/// Plays every line of rule-cases.txt through the headless simulator. The expectations in that file are worked
/// out by hand from the move rules, so a mismatch means either the engine or the table misreads a rule.
/// </summary>
public class RuleCaseTests
{
    public static IEnumerable<object[]> Cases() => RuleCase.LoadAll().Select(c => new object[] { c });

    [Theory]
    [MemberData(nameof(Cases))]
    public void Settled_board_after_each_step_matches_the_hand_derived_table(RuleCase rule)
    {
        var actual = Simulator.RunCase(Tables.BuiltIn, rule.LevelLine + "\t" + rule.Tokens, rule.Journal);

        // The exact wording of a refusal is free; only its prefix is part of the contract.
        if (rule.Expected == "error:")
        {
            Assert.StartsWith("error:", actual);
            return;
        }
        if (actual != rule.Expected) Assert.Fail(Describe(rule, actual));
    }

    /// <summary>Points at the first step that differs, since whole lines of a five-move level are hard to diff by eye.</summary>
    private static string Describe(RuleCase rule, string actual)
    {
        var want = rule.Expected.Split(" | ");
        var got = actual.Split(" | ");
        int i = 0;
        while (i < want.Length && i < got.Length && want[i] == got[i]) i++;
        var token = i * 4 + 4 <= rule.Tokens.Length ? rule.Tokens.Substring(i * 4, 4) : "(none)";
        return $"{rule.Name}: step {i + 1} (token {token}) differs\n" +
               $"  expected: {(i < want.Length ? want[i] : "(no more steps)")}\n" +
               $"  actual:   {(i < got.Length ? got[i] : "(no more steps)")}\n" +
               $"  full expected: {rule.Expected}\n" +
               $"  full actual:   {actual}";
    }
}

/// <summary>One line of the case table; serializable so that each case shows up as its own test.</summary>
public sealed class RuleCase : IXunitSerializable
{
    private const string FileName = "rule-cases.txt";

    public string Name { get; private set; } = "";
    public bool Journal { get; private set; }
    public string LevelLine { get; private set; } = "";
    public string Tokens { get; private set; } = "";
    public string Expected { get; private set; } = "";

    public RuleCase() { }

    private RuleCase(string name, bool journal, string levelLine, string tokens, string expected)
    {
        Name = name;
        Journal = journal;
        LevelLine = levelLine;
        Tokens = tokens;
        Expected = expected;
    }

    public override string ToString() => Name;

    public static IReadOnlyList<RuleCase> LoadAll()
    {
        var path = Path.Combine(RepoRoot(), "tests", "GravityLanes.Tests", "Rules", FileName);
        var cases = new List<RuleCase>();
        var names = new HashSet<string>();
        var lineNo = 0;
        foreach (var raw in File.ReadLines(path))
        {
            lineNo++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var f = line.Split('\t');
            if (f.Length != 5 || (f[1] != "0" && f[1] != "1") || f[0].Length == 0)
                throw new InvalidDataException($"{FileName}:{lineNo}: expected name, 0|1, level line, tokens, result separated by tabs");
            if (!names.Add(f[0]))
                throw new InvalidDataException($"{FileName}:{lineNo}: case name \"{f[0]}\" is used twice");
            cases.Add(new RuleCase(f[0], f[1] == "1", f[2], f[3], f[4]));
        }
        return cases;
    }

    // The table lives in the source tree, not in the build output: find the folder holding the solution.
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GravityLanes.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no GravityLanes.slnx above " + AppContext.BaseDirectory);
    }

    public void Deserialize(IXunitSerializationInfo info)
    {
        Name = info.GetValue<string>(nameof(Name));
        Journal = info.GetValue<bool>(nameof(Journal));
        LevelLine = info.GetValue<string>(nameof(LevelLine));
        Tokens = info.GetValue<string>(nameof(Tokens));
        Expected = info.GetValue<string>(nameof(Expected));
    }

    public void Serialize(IXunitSerializationInfo info)
    {
        info.AddValue(nameof(Name), Name);
        info.AddValue(nameof(Journal), Journal);
        info.AddValue(nameof(LevelLine), LevelLine);
        info.AddValue(nameof(Tokens), Tokens);
        info.AddValue(nameof(Expected), Expected);
    }
}
