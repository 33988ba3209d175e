using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>The reminders' hook-up: the tray of reminders that came while the game was away, and opening the game from one.</summary>
public sealed class ReminderTray
{
    private readonly IReminders _reminders;
    private readonly PanelQueue _panels;
    private readonly SceneObject? _tray;
    private readonly Action<IReadOnlyList<ScheduledNotification>> _showTray;

    /// <param name="tray">The tray panel.</param>
    /// <param name="showTray">Opens the tray with these reminders listed.</param>
    public ReminderTray(IReminders reminders, PanelQueue panels, SceneObject? tray, Action<IReadOnlyList<ScheduledNotification>> showTray)
    {
        _reminders = reminders;
        _panels = panels;
        _tray = tray;
        _showTray = showTray;
    }

    /// <summary>The game left the screen, or came to the front from a reminder.</summary>
    public event Action? ScreenLeft;

    /// <summary>The game left the screen (true: the window was put away or another program took it) or came back (false).</summary>
    public void Paused(bool paused)
    {
        ScreenLeft?.Invoke();
        if (!paused) ShowArrived(_reminders.Foreground());
    }

    /// <summary>Reminders that came while the game was away are listed in the tray.</summary>
    public void ShowArrived(IReadOnlyList<ScheduledNotification> arrived)
    {
        // The list is read when the tray opens, so it holds every reminder come by then.
        if (arrived.Count > 0) _panels.OpenInTurn(_tray, PanelQueue.TrayTurn, () => _showTray(_reminders.Tray), forThisBoard: false);
    }

    /// <summary>A reminder of the tray pressed: the game is opened from it.</summary>
    public void Open(int id)
    {
        _tray.SetShown(false);
        if (OpenFrom(id) is { } why) Log.Warn(why);
    }

    /// <summary>The tray's close control: the reminders stay delivered until the game next comes back.</summary>
    public void Close() => _tray.SetShown(false);

    /// <summary>
    /// The player opened a reminder from the tray: the game comes to the front from it. Null when it
    /// did, else why not in one line (it has not come yet, or there is none).
    /// </summary>
    public string? OpenFrom(int id)
    {
        if (_reminders.CannotOpen(id) is { } why) return why;
        ScreenLeft?.Invoke();
        ShowArrived(_reminders.Open(id));
        return null;
    }
}
