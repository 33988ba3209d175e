namespace GravityLanes.Game.services;

/// <summary>What the game's flow asks of the reminders: the ones that came, and opening the game from one.</summary>
public interface IReminders
{
    /// <summary>The reminders delivered to the tray.</summary>
    IReadOnlyList<ScheduledNotification> Tray { get; }

    /// <summary>Null when the game can be opened from reminder <paramref name="id"/>, else why not in one line.</summary>
    string? CannotOpen(int id);

    /// <summary>The game comes to the front (from reminder <paramref name="openedFrom"/>, if any): the reminders that came.</summary>
    IReadOnlyList<ScheduledNotification> StartNotify(int? openedFrom = null);

    /// <summary>The player opened reminder <paramref name="id"/> from the tray: the reminders that came.</summary>
    IReadOnlyList<ScheduledNotification> Open(int id);
}
