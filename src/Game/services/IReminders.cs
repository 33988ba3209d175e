namespace GravityLanes.Game.services;

/// <summary>The reminders as the game asks for them: set one, come back to the front, open one from the tray.</summary>
public interface IReminders
{
    /// <summary>A secret level just opened from its reminder, which start-up opens instead of the stored one; else 0.</summary>
    int SecretLevel { get; }

    /// <summary>Reminders whose time has come, in the order they came: what the tray shows.</summary>
    IReadOnlyList<ScheduledNotification> Tray { get; }

    /// <summary>Schedules one reminder <paramref name="duration"/> hours from now, replacing a pending one with its identifier.</summary>
    void Schedule(int id, string channelId, string channelName, string title, string text, string intentData, int duration);

    /// <summary>The game back in the foreground (opened from reminder <paramref name="openedFrom"/>, if given): the reminders that came.</summary>
    IReadOnlyList<ScheduledNotification> Foreground(int? openedFrom = null);

    /// <summary>Null when the game can be opened from reminder <paramref name="id"/>, else the reason in one line.</summary>
    string? CannotOpen(int id);

    /// <summary>The player opened reminder <paramref name="id"/> from the tray: the reminders that came.</summary>
    IReadOnlyList<ScheduledNotification> Open(int id);
}
