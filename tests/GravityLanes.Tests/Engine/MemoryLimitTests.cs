using GravityLanes.Game.solver;
using GravityLanes.Tests.Tools;
using GravityLanes.Tests.Window;

namespace GravityLanes.Tests.Engine;

/// <summary>The search under a limit on the memory the process may take: it sizes itself to it instead of the process running out.</summary>
public class MemoryLimitTests
{
    private const long MB = 1L << 20;

    [Theory]
    [InlineData(16, null, 16)]            // no limit: one thread a processor
    [InlineData(16, 333 * MB, 4)]         // a third of a gigabyte left: three helpers beside the calling thread
    [InlineData(16, 31 * MB, 1)]          // nearly nothing left: the calling thread alone
    [InlineData(16, 0L, 1)]
    [InlineData(2, 8000 * MB, 2)]         // never more than the processors
    [InlineData(0, null, 1)]
    public void The_threads_a_search_runs_on_fit_the_address_space_left(int processors, long? left, int threads) =>
        Assert.Equal(threads, SearchBudget.Threads(processors, left));

    [Theory]
    [InlineData(4_000_000, 1536 * MB, 4_000_000)]     // the default budget fits in 1.5 GB
    [InlineData(1_000_000_000, 1536 * MB, 15_099_494)]  // a budget of 80 GB is held to three quarters of the room
    [InlineData(4_000_000, 100 * MB, 983_040)]
    [InlineData(4_000_000, 0L, 1)]
    public void The_budget_is_held_to_what_the_memory_left_can_store(long positions, long room, long fitted) =>
        Assert.Equal(fitted, SearchBudget.Fit(positions, room));

    /// <summary>The bench's first 6x6 board, ten pieces: at depth 5 its layers are expanded on several threads.</summary>
    private const string BoardA = "66a71150010|11121415223233344145|5431|62354461123342|11|14||||||||63|";

    [LinuxTheory]
    [InlineData("--depth 5", 0, "no solution within 5 placements")]
    [InlineData("--depth 5 --budget 1000000000", 0, "no solution within 5 placements")]
    [InlineData("--depth 5 --budget 1000", 3, "gave up after 1,000 positions (the budget; --budget N to change it)")]
    public void Under_an_address_space_limit_solve_answers_or_gives_up_as_usual_never_runs_out(string options, int exit, string said)
    {
        // 3 GB: the runtime starts; one thread a processor, each with its C heap, did not fit beside its heap.
        var (code, stdout, stderr, _) = GameProcess.Run(new Dictionary<string, string?>(), ["solve", BoardA, .. options.Split(' ')],
            shellPrefix: "ulimit -v 3000000");

        Assert.True(code == exit, $"exit {code}: {stdout}{stderr}");
        Assert.DoesNotContain("Out of memory", stderr);
        Assert.Contains(said, stdout);
        Assert.StartsWith("searched ", stdout.Trim().Split('\n')[^1]);
    }
}
