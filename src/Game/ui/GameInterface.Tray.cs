using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.flow;
using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

public sealed partial class GameInterface
{
    /// <summary>At most this many reminders are listed; the game never has more pending at once.</summary>
    public const int TrayRows = 4;
    private const float TrayRowHeight = 170f, TrayRowGap = 24f;

    /// <summary>The tray: the reminders that came while the game was away, each one a control that opens the game from it.</summary>
    public SceneObject TrayPanel { get; private set; } = null!;

    private SceneObject BuildTray()
    {
        var root = Veil("TrayPanel", Canvas, 0.55f);
        // Open whatever else is under way, the title card included: the reminders are what the player came back for.
        root.Gate = WayOnGate;
        float listHeight = TrayRows * TrayRowHeight + (TrayRows - 1) * TrayRowGap;
        var plate = Make("Plate", root, new(0, 60, 0), new(960, listHeight + 400), Sprites.Panel);
        float top = listHeight / 2 + 200;
        Make("Title", plate, new(0, top - 90, 0), new(860, 100), null, "R e m i n d e r s", 46);
        for (int i = 0; i < TrayRows; i++)
        {
            float y = top - 200 - TrayRowHeight / 2 - i * (TrayRowHeight + TrayRowGap);
            var row = Make($"Reminder{i}", plate, new(0, y, 0), new(860, TrayRowHeight), Sprites.Action);
            Make("Title", row, new(0, 30, 0), new(800, 60), null, "", 38);
            Make("Text", row, new(0, -34, 0), new(800, 50), null, "", 32).TextColor = Color.White.WithAlpha(0.8f);
            row.OnClick = o =>
            {
                _bg.ButtonAnim(o);
                if (o.BoundArg is { } arg && int.TryParse(arg, out int id)) _bg.OpenNotification(id);
            };
            Bind(row, nameof(Background.OpenNotification));
            row.ActiveSelf = false;
        }
        Bind(Action("Decline", plate, new(0, -top + 100, 0), "L a t e r", () => _bg.ClosePanel(root)), nameof(Background.TrayClose));
        root.ActiveSelf = false;
        return root;
    }

    /// <summary>Lists these reminders in the tray and shows it; with none, the tray stays away.</summary>
    public void ShowTray(IReadOnlyList<ScheduledNotification> reminders)
    {
        var plate = TrayPanel.GetChild(0);
        for (int i = 0; i < TrayRows; i++)
        {
            var row = plate.GetChild(1 + i);
            bool used = i < reminders.Count;
            row.ActiveSelf = used;
            if (!used) continue;
            var n = reminders[reminders.Count - 1 - i];
            row.GetChild(0).Text = n.Title;
            row.GetChild(1).Text = n.Text;
            row.BoundArg = n.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        TrayPanel.ActiveSelf = reminders.Count > 0;
    }
}
