namespace GravityLanes.Game.services;

/// <summary>A reminder the game scheduled: identifier, channel, texts, the tag it brings back, hours ahead.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, string ChannelName, string Title, string Text, string IntentData, int Hours);

/// <summary>
/// Reminders. The desktop tray that shows them when their time comes is not built yet; for now the
/// scheduler keeps the latest request per identifier, as a new request replaces a pending one.
/// </summary>
public sealed class MobileNotify
{
    private readonly Dictionary<int, ScheduledNotification> _pending = new();

    /// <summary>A secret level (881 or 882) just opened from its reminder, which start-up opens instead of the stored one; else 0.</summary>
    public int secretlevel;

    public IReadOnlyDictionary<int, ScheduledNotification> Pending => _pending;

    public void SendNotify(int notification_id, string channel_id, string channel_name, string title, string text, string intentdata, int duration) =>
        _pending[notification_id] = new ScheduledNotification(notification_id, channel_id, channel_name, title, text, intentdata, duration);
}
