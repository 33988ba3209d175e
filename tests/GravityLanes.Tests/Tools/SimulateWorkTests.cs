using GravityLanes.App.Tools.Harness;
using GravityLanes.Game.flow;
using GravityLanes.Game.level;

namespace GravityLanes.Tests.Tools;

/// <summary>
/// The work simulate does grows with the length of a case line and no faster. Work is counted, not timed:
/// the frames' routine steps and component updates for a line of 2,000 tokens and one of 20,000. Each
/// token is at most a couple of frames, so linear work gives the same figure per token for both; work that
/// grows with what was played before (a routine piling up on every frame) gives ten times as much.
/// </summary>
public class SimulateWorkTests
{
    private const string Level2 = "33211010000|2232||12|31||3132At||||||||";
    private const string Row13 = "131010z0000|13|||11||||||||||";

    public static TheoryData<string, string, string> Lines => new()
    {
        // Solved, taken back, solved again: each completion check of the solved board once started another endless turn.
        { "solve and undo", Level2, "3132UNDO" },
        // Placements only: the journal grows without end and every placement prints its records.
        { "placements only", Row13, "11121211" },
        { "placement and undo", Row13, "1112UNDO" },
        // Level 190's solution and every placement of it taken back: worm holes, spheres and five holes on the move.
        { "a long solution and back", Tables.BuiltIn.Row(190).ToString(), string.Concat(LevelFormat.SplitHints(Tables.BuiltIn.Row(190).Hints).Select(h => h[..4])) + "UNDOUNDOUNDOUNDOUNDO" },
    };

    private static (double PerToken, int Results) Run(string level, string pattern, int tokens)
    {
        var world = new GameWorld(Tables.BuiltIn);
        var line = string.Concat(Enumerable.Repeat(pattern, tokens * 4 / pattern.Length));
        var output = Simulator.RunCase(world, level + "\t" + line, journal: true);
        long work = world.Scene.Routines.Steps + world.Scene.Updates;
        return (work / (double)tokens, output.Split(" | ").Length);
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_ten_times_as_long_costs_ten_times_the_work(string what, string level, string pattern)
    {
        var (shortLine, shortResults) = Run(level, pattern, 2_000);
        var (longLine, longResults) = Run(level, pattern, 20_000);
        Assert.Equal((2_000, 20_000), (shortResults, longResults));
        Assert.True(longLine <= shortLine * 1.2, $"{what}: {longLine:F1} units of work per token on 20,000 tokens, {shortLine:F1} on 2,000");
    }
}
