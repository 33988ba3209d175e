/*
 * Checks generated spaces by solving them again instead of trusting the generator. AssertProven
 * reads size and budget from the finished row, has the solver confirm the minimum and replays the
 * hints. The seeded tests cover requested features, budgets, repeatability and refused requests.
 * The daily tests do the same for spaces derived from a date, whose minimum depends on the
 * weekday.
 */
using GravityLanes.Game.level;
using GravityLanes.Game.solver;
using GravityLanes.Game.spaces;

namespace GravityLanes.Tests.Levels;

public class SpaceMakerTests
{
    /// <summary>The space is the size asked, its solver minimum is the minimum asked, and its hints play it out in that many placements.</summary>
    private static void AssertProven(LevelRow row, int rows, int cols, int moves, int budget)
    {
        // Size and budget are single characters in the record, and subtracting '0' turns a digit
        // into its number; boards go up to 6, so one digit is enough.
        Assert.Equal(rows, row.Record[0] - '0');
        Assert.Equal(cols, row.Record[1] - '0');
        Assert.Equal(budget, row.Record[6] - '0');
        Assert.Null(CompactBoard.Refusal(row));
        // The search runs up to the budget, not just to the expected minimum, so Moves shows the
        // fewest placements the solver found.
        var solved = Solver.Solve(row, budget);
        Assert.Equal(moves, solved.Moves);
        var steps = LevelFormat.SplitHints(row.Hints);
        Assert.Equal(moves, steps.Count);
        // The count above and this replay belong together: the hints must have the minimal length
        // and also really finish the space.
        Assert.True(LevelReplay.SolvesExactly(row, steps), $"hints {row.Hints} do not solve {row}");
    }

    [Theory]
    [InlineData(3, 3, 1, SpaceFeatures.Attract)]
    [InlineData(1, 6, 2, SpaceFeatures.Attract | SpaceFeatures.Repel)]
    [InlineData(6, 1, 2, SpaceFeatures.Repel | SpaceFeatures.Void)]
    [InlineData(4, 5, 3, SpaceFeatures.All)]
    [InlineData(5, 4, 4, SpaceFeatures.PowerAttract | SpaceFeatures.DarkMatter | SpaceFeatures.WormHoles)]
    [InlineData(6, 6, 5, SpaceFeatures.Attract | SpaceFeatures.DiagRepel | SpaceFeatures.Antimatter)]
    [InlineData(6, 6, 5, SpaceFeatures.All)]
    public void A_request_gives_a_proven_space_of_its_size_and_minimum(int rows, int cols, int moves, SpaceFeatures features)
    {
        // Several seeds per request, because a single lucky seed would say little about the
        // generator.
        for (int seed = 1; seed <= 3; seed++)
        {
            var row = SpaceMaker.Generate(new SpaceRequest(rows, cols, moves, features), seed);
            Assert.NotNull(row);
            // The request names no budget, and the row must then carry the minimum itself as its
            // budget.
            AssertProven(row, rows, cols, moves, moves);
        }
    }

    [Fact]
    public void Only_the_features_asked_for_appear()
    {
        var plain = SpaceFeatures.Repel | SpaceFeatures.PowerRepel;
        for (int seed = 1; seed <= 4; seed++)
        {
            var row = SpaceMaker.Generate(new SpaceRequest(5, 5, 3, plain), seed)!;
            Assert.All(new[] { row.Voids, row.DarkMatter, row.Antimatter, row.WormHoles, row.Spheres, row.Attracts, row.DiagAttracts, row.DiagRepels, row.PowerAttracts },
                field => Assert.Equal("", field));
            // An empty space would also pass the check above, so at least one of the two requested
            // kinds has to be there.
            Assert.NotEqual("", row.Repels + row.PowerRepels);
        }
    }

    [Fact]
    public void A_budget_above_the_minimum_is_the_one_played_with()
    {
        // With minimum 2 and budget 4 the solver may search up to 4 placements but must still
        // report 2.
        var row = SpaceMaker.Generate(new SpaceRequest(4, 4, 2, SpaceFeatures.Attract, Budget: 4), 9)!;
        AssertProven(row, 4, 4, 2, 4);
    }

    [Fact]
    public void The_same_request_and_seed_give_the_same_space_and_other_seeds_others()
    {
        var request = new SpaceRequest(5, 6, 4, SpaceFeatures.All);
        var first = SpaceMaker.Generate(request, 77);
        Assert.Equal(first, SpaceMaker.Generate(request, 77));
        // The set merges equal rows, so a count above 1 below means the four other seeds did not
        // all give one space.
        var others = Enumerable.Range(78, 4).Select(s => SpaceMaker.Generate(request, s)).ToHashSet();
        Assert.DoesNotContain(first, others);
        Assert.True(others.Count > 1);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 3)]
    [InlineData(3, 7)]
    public void A_board_outside_one_to_six_is_refused(int rows, int cols) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SpaceMaker.Generate(new SpaceRequest(rows, cols, 2), 1));

    /// <summary>
    /// The first two cases put the minimum outside 1 to 5; in the last one 3 is allowed, but a
    /// budget of 2 could never reach it.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(6, 0)]
    [InlineData(3, 2)]
    public void A_minimum_outside_one_to_five_or_a_budget_below_it_is_refused(int moves, int budget) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SpaceMaker.Generate(new SpaceRequest(4, 4, moves, Budget: budget), 1));

    [Fact]
    public void The_daily_space_is_the_same_in_two_calls_and_solvable_within_its_budget()
    {
        var date = new DateOnly(2027, 3, 14);
        var row = SpaceMaker.Daily(date);
        Assert.Equal(row, SpaceMaker.Daily(date));
        var request = SpaceMaker.DailyRequest(date);
        int budget = row.Record[6] - '0';
        var solved = Solver.Solve(row, budget);
        Assert.True(solved.Solved);
        // The daily budget leaves no slack: it equals the solver's minimum.
        Assert.Equal(budget, solved.Moves);
        // Seven days on is the same weekday, so the two spaces must differ by date and not merely
        // by difficulty.
        Assert.NotEqual(row, SpaceMaker.Daily(date.AddDays(7)));
        Assert.InRange(request.Moves, 4, 5); // a Sunday
    }

    [Fact]
    public void The_daily_minimum_rises_over_the_week_from_monday_to_sunday()
    {
        // Starts on a Monday, so index 0 of each week's array is Monday and index 6 is Sunday.
        var monday = new DateOnly(2027, 1, 4);
        for (int week = 0; week < 8; week++)
        {
            var minima = Enumerable.Range(0, 7).Select(d => SpaceMaker.DailyRequest(monday.AddDays(week * 7 + d)).Moves).ToArray();
            Assert.InRange(minima[0], 1, 2);
            Assert.InRange(minima[6], 4, 5);
            // Neighbouring days may share a minimum, as seven days spread over the values 1 to 5
            // must; it just may not drop.
            for (int d = 1; d < 7; d++) Assert.True(minima[d] >= minima[d - 1], string.Join(",", minima));
        }
    }
}
