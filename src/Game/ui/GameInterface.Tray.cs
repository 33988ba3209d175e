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
    private const float TrayRowHeight = 140f, TrayRowGap = 18f;

    /// <summary>The tray: the reminders that came while the game was away, each one a control that opens the game from it.</summary>
    public SceneObject TrayPanel { get; private set; } = null!;

    private const float TrayHead = 170f, TrayFoot = 160f;

    private SceneObject BuildTray()
    {
        var root = Veil("TrayPanel", Canvas, 0.55f);
        // Open whatever else is under way, the title card included: the reminders are what the player came back for.
        root.Gate = WayOnGate;
        var plate = Make("Plate", root, new(0, 20, 0), new(960, 600), Sprites.Panel);
        SpacedText("Title", plate, Vector3.Zero, new(860, 100), "Reminders", 46);
        for (int i = 0; i < TrayRows; i++)
        {
            var row = Make($"Reminder{i}", plate, Vector3.Zero, new(860, TrayRowHeight), Sprites.Action);
            Make("Title", row, new(0, 24, 0), new(800, 56), null, "", 36);
            Make("Text", row, new(0, -30, 0), new(800, 46), null, "", 30).TextColor = Color.White.WithAlpha(0.8f);
            row.OnClick = o =>
            {
                C.Feedback.Pressed(o);
                if (o.BoundArg is { } arg && int.TryParse(arg, out int id)) C.Tray.Open(id);
            };
            Bind(row, "OpenNotification");
            row.ActiveSelf = false;
        }
        Bind(Action("Decline", plate, Vector3.Zero, "Later", () => C.Tray.Close()), "TrayClose");
        root.ActiveSelf = false;
        return root;
    }

    /// <summary>Lists these reminders in the tray, newest first, the plate as tall as the list; with none, the tray stays away.</summary>
    public void ShowTray(IReadOnlyList<ScheduledNotification> reminders)
    {
        var plate = TrayPanel.GetChild(0);
        int shown = Math.Min(reminders.Count, TrayRows);
        float list = shown * TrayRowHeight + Math.Max(0, shown - 1) * TrayRowGap;
        float height = TrayHead + list + TrayFoot, top = height / 2;
        plate.Size = new Vector2(plate.Size.X, height);
        plate.GetChild(0).LocalPosition = new(0, top - 85, 0);
        for (int i = 0; i < TrayRows; i++)
        {
            var row = plate.GetChild(1 + i);
            row.ActiveSelf = i < shown;
            if (i >= shown) continue;
            var n = reminders[reminders.Count - 1 - i];
            row.LocalPosition = new(0, top - TrayHead - TrayRowHeight / 2 - i * (TrayRowHeight + TrayRowGap), 0);
            row.GetChild(0).Text = n.Title;
            row.GetChild(1).Text = n.Text;
            row.BoundArg = n.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        plate.GetChild(1 + TrayRows).LocalPosition = new(0, -top + TrayFoot / 2, 0);
        TrayPanel.ActiveSelf = shown > 0;
    }
}
