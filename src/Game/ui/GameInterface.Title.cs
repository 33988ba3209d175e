using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

public sealed partial class GameInterface
{
    /// <summary>The title card: a dark layer a tap hurries on, the cover, and the card (figure, name, description).</summary>
    private SceneObject BuildTitle()
    {
        var root = Veil("TitleCard", Canvas, 0.82f);
        root.Gate = WayOnGate;
        root.OnPointerDown = null;
        root.OnClick = _ => _bg.ChangeAnimSpeed();
        Bind(root, nameof(flow.Background.ChangeAnimSpeed));
        Make("BlackPanelCover", root, Vector3.Zero, new(1080, 1920));
        var card = Make("TitleText", root, new(0, 120, 0), new(1000, 1000));
        Make("Constellation", card, Vector3.Zero, new(900, 900));
        // The name may run to two lines; the description stands clear below either.
        Make("Name", card, new(0, 70, 0), new(1000, 190), null, "", 64);
        Make("Description", card, new(0, -80, 0), new(900, 80), null, "", 42).TextColor = Color.White.WithAlpha(0.8f);
        root.ActiveSelf = false;
        return root;
    }
}
