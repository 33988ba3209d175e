using System.Globalization;

namespace GravityLanes.Platform;

/// <summary>
/// Local date and time. Formatting and parsing always use the invariant culture, so a stored
/// moment ("dd-MM-yyyy hh:mm:ss tt" with English AM/PM, say) reads back on every machine.
/// The game counts time from <see cref="Earliest"/> to <see cref="Latest"/>: a clock outside reads as the
/// nearer end, and a year is left on each side so the game's own waits (hours, days) never pass what a
/// date can hold.
/// </summary>
public sealed class LocalClock
{
    public static readonly DateTime Earliest = new(1900, 1, 1, 0, 0, 0);
    public static readonly DateTime Latest = new(9998, 12, 31, 23, 59, 59);

    private readonly Func<DateTime> _now;

    /// <param name="now">Where "now" comes from; the system's local time when null (tests pass a fixed one).</param>
    public LocalClock(Func<DateTime>? now = null) => _now = now ?? (() => DateTime.Now);

    public DateTime Now => Held(_now());

    /// <summary>The moment, held between <see cref="Earliest"/> and <see cref="Latest"/>.</summary>
    public static DateTime Held(DateTime at) => at < Earliest ? Earliest : at > Latest ? Latest : at;

    /// <summary><paramref name="at"/> moved by <paramref name="by"/> (either way), held at the ends instead of passing them.</summary>
    public static DateTime Add(DateTime at, TimeSpan by)
    {
        long ticks = Held(at).Ticks;
        long moved = by.Ticks > 0 ? (by.Ticks > Latest.Ticks - ticks ? Latest.Ticks : ticks + by.Ticks)
                                  : (by.Ticks < Earliest.Ticks - ticks ? Earliest.Ticks : ticks + by.Ticks);
        return new DateTime(moved, at.Kind);
    }

    public static CultureInfo Culture => CultureInfo.InvariantCulture;

    public string Format(DateTime value, string pattern) => value.ToString(pattern, Culture);

    /// <summary>Reads <paramref name="text"/> only if it matches <paramref name="pattern"/> exactly.</summary>
    public bool TryParseExact(string? text, string pattern, out DateTime value)
    {
        value = default;
        if (text == null || string.IsNullOrEmpty(pattern)) return false;
        return DateTime.TryParseExact(text, pattern, Culture, DateTimeStyles.None, out value);
    }
}
