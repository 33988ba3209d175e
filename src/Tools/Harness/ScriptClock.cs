using System.Globalization;
using GravityLanes.Platform;

namespace GravityLanes.App.Tools.Harness;

/// <summary>
/// The local time of a scripted game: a starting moment, moved on by the frames the game runs (60 a
/// second) and by the script's jumps ("clock +23h"), so a day can pass in one line.
/// </summary>
public sealed class ScriptClock
{
    public const string Pattern = "yyyy-MM-dd HH:mm:ss";
    private const long MaxJumpSeconds = 3653L * 86_400;

    private readonly DateTime _start;
    private TimeSpan _jumped;
    private Func<double> _played = () => 0;

    public ScriptClock(DateTime start)
    {
        _start = start;
        Local = new LocalClock(() => Now);
    }

    /// <summary>The clock the game reads.</summary>
    public LocalClock Local { get; }

    /// <summary>The start, the jumps and the frames' time; held at the end of what the game counts.</summary>
    public DateTime Now => LocalClock.Add(LocalClock.Add(_start, _jumped), TimeSpan.FromSeconds(Math.Clamp(_played(), 0, MaxJumpSeconds)));

    /// <summary>Lets the game's frames move the clock on: <paramref name="seconds"/> is the real time the frames have run.</summary>
    public void FollowFrames(Func<double> seconds) => _played = seconds;

    /// <summary>Moves the clock on; null, or why not (a jump that would pass the last moment the game counts is not made).</summary>
    public string? Jump(TimeSpan by)
    {
        if (by.Ticks > LocalClock.Latest.Ticks - Now.Ticks)
            return $"the clock stops at {LocalClock.Latest.ToString(Pattern, CultureInfo.InvariantCulture)}; it is {Now.ToString(Pattern, CultureInfo.InvariantCulture)}, so it cannot move on by {by.TotalDays:0.##} days";
        _jumped += by;
        return null;
    }

    /// <summary>Reads a moment in the form "yyyy-MM-dd HH:mm:ss", from the first to the last moment the game counts.</summary>
    public static bool TryParseMoment(string text, out DateTime moment) =>
        DateTime.TryParseExact(text, Pattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out moment)
        && moment >= LocalClock.Earliest && moment <= LocalClock.Latest;

    /// <summary>The moments --now takes, as said in its usage line.</summary>
    public static string Range =>
        $"from {LocalClock.Earliest.ToString(Pattern, CultureInfo.InvariantCulture)} to {LocalClock.Latest.ToString(Pattern, CultureInfo.InvariantCulture)}";

    /// <summary>
    /// Reads a jump forward such as "+23h", "+1h30m", "+2d", "+90s": a plus sign, then numbers each
    /// followed by d, h, m or s, largest first, at most 10 years in all.
    /// </summary>
    public static bool TryParseJump(string text, out TimeSpan by)
    {
        by = TimeSpan.Zero;
        if (text.Length < 3 || text[0] != '+') return false;
        int i = 1, lastUnit = -1;
        long total = 0;
        string units = "dhms";
        while (i < text.Length)
        {
            int start = i;
            while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
            if (i == start || i - start > 9 || i == text.Length) return false;
            int unit = units.IndexOf(text[i]);
            if (unit <= lastUnit) return false;
            lastUnit = unit;
            long n = long.Parse(text.AsSpan(start, i - start), CultureInfo.InvariantCulture);
            long seconds = n * unit switch { 0 => 86_400L, 1 => 3_600L, 2 => 60L, _ => 1L };
            if (seconds > MaxJumpSeconds) return false;
            total += seconds;
            i++;
        }
        if (total <= 0 || total > MaxJumpSeconds) return false;
        by = TimeSpan.FromSeconds(total);
        return true;
    }
}
