using System.Globalization;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>
/// The days the daily space was solved in a row, kept in the settings store: the streak and the last day
/// solved (yyyy-MM-dd). Both are written together by every solve, so whichever game writes last leaves a
/// pair that belongs together; they are not progress keys, since a missed day must be able to bring the
/// streak down again.
/// </summary>
public sealed class DailyStreak
{
    public const string DateFormat = "yyyy-MM-dd";
    private readonly KeyValueStore _store;

    public DailyStreak(KeyValueStore store) => _store = store;

    /// <summary>The last day the daily space was solved, or null when it never was (or the stored day does not read).</summary>
    public DateOnly? LastSolved =>
        DateOnly.TryParseExact(_store.GetString(StoreKeys.DailyDate, ""), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? day : null;

    /// <summary>The streak as it stands on <paramref name="today"/>: 0 once a whole day was missed.</summary>
    public int On(DateOnly today) =>
        LastSolved is { } last && last >= today.AddDays(-1) && last <= today ? Math.Max(0, _store.GetInt(StoreKeys.DailyStreak, 0)) : 0;

    /// <summary>
    /// The space of <paramref name="day"/> was solved: the day after the last adds one, the same day again
    /// changes nothing, any other day starts again at 1.
    /// </summary>
    public void Solved(DateOnly day)
    {
        var last = LastSolved;
        if (last == day) return;
        int streak = last == day.AddDays(-1) ? Math.Max(0, _store.GetInt(StoreKeys.DailyStreak, 0)) + 1 : 1;
        _store.SetInt(StoreKeys.DailyStreak, streak);
        _store.SetString(StoreKeys.DailyDate, day.ToString(DateFormat, CultureInfo.InvariantCulture));
    }
}
