/*
 * Checks that LocalClock takes its time from the delegate given to its constructor, and that it
 * formats and parses moments by an explicit pattern. The shared clock has a fixed source, and the
 * formatting and parsing tests pass in their own moments, so no result depends on the machine's
 * time.
 */
using GravityLanes.Platform;

namespace GravityLanes.Tests.Platform;

public sealed class LocalClockTests
{
    private const string HintTimerPattern = "dd-MM-yyyy hh:mm:ss tt";
    private readonly LocalClock _clock = new(() => new DateTime(2024, 3, 5, 13, 7, 9));

    [Fact]
    public void Now_comes_from_the_injected_source()
    {
        // The lambda captures the variable, not its value, so changing t moves the source. A clock
        // that kept its first reading would fail the second assertion.
        var t = new DateTime(2030, 1, 2, 3, 4, 5);
        var clock = new LocalClock(() => t);
        Assert.Equal(t, clock.Now);
        t = t.AddHours(22);
        Assert.Equal(t, clock.Now);
    }

    [Theory]
    [InlineData(2024, 3, 5, 13, 7, 9, "05-03-2024 01:07:09 PM")]
    [InlineData(2024, 12, 31, 0, 0, 0, "31-12-2024 12:00:00 AM")]
    [InlineData(1999, 1, 1, 12, 30, 59, "01-01-1999 12:30:59 PM")]
    [InlineData(2024, 2, 29, 23, 59, 59, "29-02-2024 11:59:59 PM")]
    public void The_twelve_hour_pattern_writes_invariant_digits_and_english_am_pm_and_reads_back(
        int y, int mo, int d, int h, int mi, int s, string text)
    {
        // Hours 0 and 12 are the edge cases: both are written as 12, and only AM or PM tells them
        // apart when reading back.
        var moment = new DateTime(y, mo, d, h, mi, s);
        Assert.Equal(text, _clock.Format(moment, HintTimerPattern));
        Assert.True(_clock.TryParseExact(text, HintTimerPattern, out var back));
        Assert.Equal(moment, back);
    }

    [Theory]
    [InlineData("yyyy-MM-dd HH:mm:ss")]
    [InlineData("dd/MM/yyyy hh:mm:ss tt")]
    [InlineData("HH:mm dd MMM yyyy")]
    public void Format_then_parse_with_the_same_pattern_gives_the_moment_back(string pattern)
    {
        // Seconds are zero because the pattern "HH:mm dd MMM yyyy" drops them; 18:45:30 would come
        // back as 18:45:00.
        var moment = new DateTime(2025, 11, 30, 18, 45, 0);
        Assert.True(_clock.TryParseExact(_clock.Format(moment, pattern), pattern, out var back));
        Assert.Equal(moment, back);
    }

    [Theory]
    [InlineData("2024-03-05 13:07:09")]      // another pattern's text
    [InlineData("05-03-2024 13:07:09")]      // 24-hour clock, no AM/PM
    [InlineData("05-03-2024 01:07:09 PM ")]  // trailing space
    [InlineData("32-03-2024 01:07:09 PM")]   // no such day
    [InlineData("05-03-2024 01:07:09 nachm.")]
    [InlineData("")]
    [InlineData(null)]
    public void Text_not_in_the_exact_pattern_is_rejected(string? text)
    {
        Assert.False(_clock.TryParseExact(text, HintTimerPattern, out var value));
        Assert.Equal(default, value);
    }
}
