using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

public sealed partial class Background
{
    private bool _started;

    /// <summary>The game left the screen (true: the window was put away or another program took it) or came back (false).</summary>
    public void OnApplicationPause(bool paused)
    {
        leftApp = true;
        if (!paused) ShowArrived(mobilenotify.Foreground());
    }

    /// <summary>Reminders that came while the game was away are listed in the tray.</summary>
    public void ShowArrived(IReadOnlyList<ScheduledNotification> arrived)
    {
        // The list is read when the tray opens, so it holds every reminder come by then.
        if (arrived.Count > 0) OpenInTurn(ui?.TrayPanel, TrayTurn, () => ui?.ShowTray(mobilenotify.Tray), forThisBoard: false);
    }

    /// <summary>A reminder of the tray pressed: the game is opened from it.</summary>
    public void OpenNotification(int id)
    {
        SetActive(ui?.TrayPanel, false);
        if (OpenFromNotification(id) is { } why) Log.Warn(why);
    }

    /// <summary>The tray's close control: the reminders stay delivered until the game next comes back.</summary>
    public void TrayClose() => SetActive(ui?.TrayPanel, false);

    /// <summary>
    /// The player opened a reminder from the tray: the game comes to the front from it. Null when it
    /// did, else why not in one line (it has not come yet, or there is none).
    /// </summary>
    public string? OpenFromNotification(int id)
    {
        if (mobilenotify.CannotOpen(id) is { } why) return why;
        leftApp = true;
        ShowArrived(mobilenotify.Open(id));
        return null;
    }

    /// <summary>
    /// The game scene built again from its start (a secret level was opened from its reminder): the
    /// menu, the panels and the banner go, the board goes, and start-up runs again, which opens the level
    /// the reminder unlocked.
    /// </summary>
    public void ReloadGame()
    {
        if (!_started) return;
        Log.Info("game scene reloaded");
        Scene.Routines.StopAll();
        ForgetTurns();
        ui?.ResetForReload();
        menupopup = false;
        menuoverlay = false;
        OnHintMode = false;
        OnReplayMode = false;
        outofmoves = 0;
        BlinkingObj = null;
        foreach (var container in Scene.Containers.ToList())
            if (container.Loaded && container != Scene.Main) Scene.Unload(container);
        activecontainer = null;
        board = null;
        StartUp();
    }
}
