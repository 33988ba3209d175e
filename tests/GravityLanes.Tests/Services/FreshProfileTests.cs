using GravityLanes.App.Tools;
using GravityLanes.Game.flow;
using GravityLanes.Platform;
using GravityLanes.Tests.Flow;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Services;

/// <summary>
/// One player's first days, as play-script runs of the real game on a profile folder at chosen moments:
/// the countdown to the free hint, a hint earned by a transmission, the free hint taken a day later, and
/// two days after that the secret level opened from its reminder in a later run of the game.
/// </summary>
public class FreshProfileTests
{
    private static Seen[] Run(string profile, string now, string script, params string[] more)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = PlayScriptVerb.Run(new[] { "--profile", profile, "--now", now }.Concat(more).ToArray(), Tables.BuiltIn, new StringReader(script), stdout, stderr);
        Assert.Equal(0, code);
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(lines, l => Assert.False(l.StartsWith("error:", StringComparison.Ordinal), l));
        return lines.Select(l => new Seen(l)).ToArray();
    }

    [Fact]
    public void A_fresh_profile_waits_for_its_free_hint_earns_one_takes_it_and_finds_the_secret_level()
    {
        using var dir = new TempDir();

        // Day one, 9:00: the very first start, on space 45. No free hint yet: the countdown runs from 22 hours.
        var day1 = Run(dir.Path, "2026-12-24 09:00:00", string.Join('\n',
            "settle", "press Hint", "wait 120", "state",
            // A transmission watched to the end gives a hint at once and leaves the free hint's clock alone.
            "transmission complete", "press watchAdsForHint", "settle", "state",
            // 23 hours later the free hint is there; taking it starts the 22 hours again.
            "clock +23h", "press Hint", "state", "press onRewardedCallback true", "settle", "state"), "--level", "45");
        var (waiting, earned, ready, taken) = (day1[0], day1[1], day1[2], day1[3]);

        Assert.Equal("waiting", waiting.HintPanel);
        Assert.Matches(@"^F R E E   H I N T   i n   21 : 59 : \d\d$", waiting.Countdown);
        Assert.Equal("24-12-2026 09:00:00 AM", waiting.StoredText(StoreKeys.HintTimer));

        Assert.Equal("completed", earned.Transmission);
        Assert.True(earned.HintMode);
        Assert.Equal("24-12-2026 09:00:00 AM", earned.StoredText(StoreKeys.HintTimer));

        Assert.Equal("ready", ready.HintPanel);
        Assert.True(taken.HintMode);
        Assert.StartsWith("25-12-2026 08:0", taken.StoredText(StoreKeys.HintTimer));
        // The next free hint's reminder comes 22 hours after it was taken.
        var due = taken.Notifications.Single(n => n.id == 40001).due;
        Assert.StartsWith("2026-12-26 06:0", due);

        // Closed until day four: the first start's reminder of the secret level (48 hours) has come.
        var day4 = Run(dir.Path, "2026-12-27 10:00:00", "settle\nstate\npress OpenNotification 40002\nsettle\nstate\n");
        Assert.Contains(40002, day4[0].Tray);
        Assert.Contains(40001, day4[0].Tray);
        Assert.Equal(881, day4[1].Level);
        Assert.Equal(1, day4[1].Stored(StoreKeys.SecretLevel));
        Assert.Contains(40003, day4[1].Notifications.Select(n => n.id));
    }
}
