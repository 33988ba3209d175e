using GravityLanes.Game.flow;
using GravityLanes.Platform;
using GravityLanes.Tests.Flow;
using GravityLanes.Tests.Platform;

namespace GravityLanes.Tests.Services;

/// <summary>
/// Reminders on a scripted clock: what a first start sets, what coming back does to them, the tray, the
/// chain of the two secret levels, and the schedule kept across runs.
/// </summary>
public class ReminderTests
{
    private static readonly DateTime Start = new(2026, 12, 24, 9, 0, 0);

    private static string At(double hours) => Start.AddHours(hours).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_first_start_sets_the_free_hint_the_first_secret_level_and_the_miss_you_reminders()
    {
        var play = FirstStart();
        var s = play.State();
        Assert.Equal(new[] { (40001, At(22)), (40002, At(48)), (40004, At(120)) }, s.Notifications);
        Assert.Empty(s.Tray);
        var notify = play.World.Reminders;
        Assert.Equal("Level 1 is awaiting for you. Play Now", notify.Pending[40004].Text);
        Assert.Equal(("free_hint_id", "free_hint_channel", 3, "Gravity Lanes Notification"),
            (notify.Pending[40001].ChannelId, notify.Channels["free_hint_id"].Name, notify.Channels["free_hint_id"].Importance, notify.Channels["free_hint_id"].Description));
    }

    [Theory]
    [InlineData(883, 880)]
    [InlineData(1_000_000, 880)]
    [InlineData(-5, 1)]
    [InlineData(42, 42)]
    public void The_miss_you_reminder_names_the_space_the_game_opens(int stored, int shown)
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(StoreKeys.LevelOpened, stored);
        var play = FirstStart(store);
        Assert.Equal(shown, play.State().Level);
        Assert.Equal($"Level {shown} is awaiting for you. Play Now", play.World.Reminders.Pending[40004].Text);
    }

    [Fact]
    public void Coming_back_delivers_what_came_to_the_tray_and_pushes_the_miss_you_reminder_on()
    {
        var play = FirstStart();
        play.Do("clock +23h; pause; resume");
        var s = play.State();
        Assert.Equal(new[] { 40001 }, s.Tray);
        Assert.Equal("TrayPanel", s.Offer);
        // Each return moves "miss you" to 120 hours after it and the first secret level to 48: one of each, replaced.
        var back = Start.AddHours(23).AddSeconds(play.World.Scene.Clock.RealTime);
        Assert.Equal(new[] { 40002, 40004 }, s.Notifications.Select(n => n.id));
        Assert.All(s.Notifications, n => Assert.InRange(DateTime.Parse(n.due, System.Globalization.CultureInfo.InvariantCulture) - back, TimeSpan.FromHours(47.99), TimeSpan.FromHours(120.01)));
        Assert.Equal(2, play.World.Reminders.Sent.Count(n => n.Id == 40004));

        // The next return clears the tray; the player did not open the reminder.
        play.Do("press TrayClose; clock +1h; resume");
        Assert.Empty(play.State().Tray);
    }

    [Fact]
    public void The_secret_levels_open_once_each_from_their_reminders_and_then_no_secret_reminder_is_set()
    {
        var play = FirstStart();
        play.Do("clock +49h; resume; press OpenNotification 40002").Settle();
        var first = play.State();
        Assert.Equal(881, first.Level);
        Assert.Equal(1, first.Stored(StoreKeys.SecretLevel));
        Assert.Contains(first.Notifications, n => n.id == 40003);
        Assert.Empty(first.Tray);

        // The first secret level's reminder comes once more (the return before the opening set it again) and
        // is opened: the secret level is not opened a second time, the scene is not built again.
        play.Do("clock +49h; resume").Settle();
        Assert.Contains(40002, play.State().Tray);
        string container = play.State().Container;
        play.Do("notify 40002").Settle();
        var again = play.State();
        Assert.Equal((881, container, 1), (again.Level, again.Container, again.Stored(StoreKeys.SecretLevel)));

        play.Do("clock +73h; resume; notify 40003").Settle();
        var second = play.State();
        Assert.Equal((882, 2), (second.Level, second.Stored(StoreKeys.SecretLevel)));
        // From now on only "miss you" is set; a secret reminder still pending from before comes and goes.
        play.Do("clock +100h; resume; clock +100h; resume");
        Assert.Equal(new[] { 40004 }, play.State().Notifications.Select(n => n.id));
    }

    public static TheoryData<string, string> NotYet => new()
    {
        // the reminder opened, then why it cannot be
        { "40002", "has not come yet" },
        { "40003", "there is no reminder 40003" },
        { "12345", "there is no reminder 12345" },
    };

    [Theory]
    [MemberData(nameof(NotYet))]
    public void A_reminder_that_has_not_come_opens_nothing(string id, string why)
    {
        var play = FirstStart();
        Assert.Contains(why, play.Answer("notify " + id));
        var s = play.State();
        Assert.Equal((1, 0), (s.Level, play.Store.GetInt(StoreKeys.SecretLevel)));

        // A very first start knows no reminder at all.
        var cold = Play.FirstStart(Start, notification: int.Parse(id));
        Assert.Contains($"there is no reminder {id}", cold.Refused);
        Assert.Equal(1, cold.State().Level);
    }

    [Fact]
    public void The_schedule_and_the_tray_outlive_the_game_and_a_start_from_a_reminder_opens_its_secret_level()
    {
        using var dir = new TempDir();
        var file = dir.File(KeyValueStore.FileName);
        FirstStart(new KeyValueStore(file));

        // Closed for two days, then started from the secret level's reminder.
        var later = Play.FirstStart(Start.AddHours(50), new KeyValueStore(file), notification: 40002);
        Assert.Null(later.Refused);
        var s = later.State();
        Assert.Equal(881, s.Level);
        // What came while the game was closed is in the tray, the free hint's reminder among them.
        Assert.Contains(40001, s.Tray);
        Assert.Equal(1, new KeyValueStore(file).GetInt(StoreKeys.SecretLevel));
    }

    [Fact]
    public void A_schedule_that_cannot_be_read_is_said_once_and_set_again()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(StoreKeys.RateUs, 1);
        store.SetString(Game.services.Reminders.ScheduleKey, "[{\"Id\": 40002, \"Due\": ");
        using var log = Log.Capture();
        var play = Play.FirstStart(Start, store);
        Assert.Contains(log.Lines, l => l.Message.Contains("stored reminders cannot be read"));
        Assert.Equal(new[] { 40002, 40004 }, play.State().Notifications.Select(n => n.id));
    }

    private const string Kept = """{"id":40003,"channel":"secret_level2_id","channelName":"secret_level2_channel","title":"T","text":"X","intent":"secret_level2","due":"2027-01-10 09:00:00","hours":72}""";

    public static TheoryData<string, string> BrokenEntries => new()
    {
        // one stored reminder that does not read, and what the line says of it
        { """{"id":40001,"channelName":"c","title":"t","text":"x","intent":"free_hint","due":"2026-12-25 09:00:00","hours":22}""", "\"channel\" is missing" },
        { """{"id":"40001","channel":"c","channelName":"c","title":"t","text":"x","intent":"i","due":"2026-12-25 09:00:00","hours":22}""", "\"id\" is not a whole number" },
        { """{"id":1e20,"channel":"c","channelName":"c","title":"t","text":"x","intent":"i","due":"2026-12-25 09:00:00","hours":22}""", "\"id\" is not a whole number" },
        { """{"id":40001,"channel":"c","channelName":"c","title":"t","text":"x","intent":"i","due":"tomorrow","hours":22}""", "\"due\" is not" },
        { """{"id":40001,"channel":"c","channelName":"c","title":"t","text":"x","intent":"i","due":"2026-12-25 09:00:00","hours":22,"shown":"yes"}""", "\"shown\"" },
        { """{"id":40001,"channel":"c","channelName":"c","title":"\ud800","text":"x","intent":"i","due":"2026-12-25 09:00:00","hours":22}""", "\"title\" is not valid text" },
        { """{"id":40001,"channel":null,"channelName":"c","title":"t","text":"x","intent":"i","due":"2026-12-25 09:00:00"}""", "\"hours\" is missing" },
        { "7", "not an object" },
    };

    [Theory]
    [MemberData(nameof(BrokenEntries))]
    public void A_stored_reminder_that_does_not_read_is_dropped_alone_and_said_once(string broken, string said)
    {
        using var dir = new TempDir();
        var file = dir.File(KeyValueStore.FileName);
        var store = new KeyValueStore(file);
        store.SetInt(StoreKeys.RateUs, 1);
        store.SetString(Game.services.Reminders.ScheduleKey, $"[{broken},{Kept}]");
        Play play;
        using (var log = Log.Capture())
        {
            play = Play.FirstStart(Start, new KeyValueStore(file));
            var line = Assert.Single(log.Lines, l => l.Message.Contains("reminder"));
            Assert.Contains("reminder 1 of 2", line.Message);
            Assert.Contains(said, line.Message);
        }
        // The good one is kept as it was; the start sets its own beside it, and the next start says nothing.
        Assert.Contains((40003, "2027-01-10 09:00:00"), play.State().Notifications);
        using var again = Log.Capture();
        var next = Play.FirstStart(Start.AddHours(1), new KeyValueStore(file));
        Assert.Contains((40003, "2027-01-10 09:00:00"), next.State().Notifications);
        Assert.DoesNotContain(again.Lines, l => l.Message.Contains("reminder"));
    }

    private static Play FirstStart(KeyValueStore? store = null) => Play.FirstStart(Start, store);
}
