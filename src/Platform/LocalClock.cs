using System.Globalization;

namespace GravityLanes.Platform;

/// <summary>
/// Local date and time. Formatting and parsing always use the invariant culture, so a stored
/// moment ("dd-MM-yyyy hh:mm:ss tt" with English AM/PM, say) reads back on every machine.
/// </summary>
public sealed class LocalClock
{
    private readonly Func<DateTime> _now;

    /// <param name="now">Where "now" comes from; the system's local time when null (tests pass a fixed one).</param>
    public LocalClock(Func<DateTime>? now = null) => _now = now ?? (() => DateTime.Now);

    public DateTime Now => _now();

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
