using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

public sealed partial class GameInterface
{
    /// <summary>Where the title card's centre stands on the canvas.</summary>
    public static readonly Vector3 TitleCardAt = new(0, 150, 0);

    /// <summary>The full-screen layer a tap on which hurries the title card and the story on (the root of the title card).</summary>
    public SceneObject BlackPanel => TitleCard;
    /// <summary>The dark cover behind the card, fading with it.</summary>
    public SceneObject BlackPanelCover { get; private set; } = null!;
    /// <summary>The title group: its opacity fades the card and the story; child 0 the card, child 2 the story.</summary>
    public SceneObject TitleGroup { get; private set; } = null!;
    /// <summary>The card: child 0 the constellation's container, children 1 and 2 the name and description labels, child 3 the milestone badge.</summary>
    public SceneObject TitleText { get; private set; } = null!;
    /// <summary>The milestone badge of every fiftieth level.</summary>
    public SceneObject Milestone { get; private set; } = null!;
    /// <summary>The first start's story.</summary>
    public SceneObject Story { get; private set; } = null!;

    /// <summary>
    /// The title card: a layer over everything a tap on which hurries the card on, the dark cover,
    /// and the title group with the card (figure, name, description, badge), a line saying a tap
    /// hurries it, and the story.
    /// </summary>
    private SceneObject BuildTitle()
    {
        var root = Make("TitleCard", Canvas, Vector3.Zero, new(Everywhere, Everywhere));
        root.Gate = WayOnGate;
        root.OnPointerDown = _ => { };
        root.OnClick = _ => C.Title.HurryUp();
        root.Interactive = false;
        Bind(root, "ChangeAnimSpeed");

        BlackPanelCover = Make("BlackPanelCover", root, Vector3.Zero, new(Everywhere, Everywhere), Sprites.TitleCover);
        BlackPanelCover.Image!.Color = Color.White;
        BlackPanelCover.Covers = true;

        TitleGroup = Make("TitleGroup", root, Vector3.Zero, new(1080, 1920));
        TitleText = Make("TitleText", TitleGroup, TitleCardAt, new(1000, 1000));
        Make("Constellation", TitleText, Vector3.Zero, new(900, 900));
        // Under the figure: the name (it may run to two lines), then the description and the word "Constellation".
        Make("Name", TitleText, new(0, -690, 0), new(1000, 190), null, "", 68);
        Make("Description", TitleText, new(0, -860, 0), new(940, 130), null, "", 40).TextColor = Color.White.WithAlpha(0.78f);
        Milestone = Make("Milestone", TitleText, new(0, 660, 0), new(230, 230), Sprites.Milestones[0]);
        SpacedText("Caption", Milestone, new(0, -150, 0), new(600, 60), "MILESTONE", 36).TextColor = Color.White.WithAlpha(0.85f);
        Milestone.ActiveSelf = false;
        TitleText.ActiveSelf = false;

        SpacedText("TapHint", TitleGroup, new(0, -900, 0), new(900, 60), "Tap to hurry on", 36).TextColor = Color.White.WithAlpha(0.45f);

        Story = Make("Story", TitleGroup, Vector3.Zero, new(1080, 1920));
        Story.AddComponent(new StoryAnim());
        Story.ActiveSelf = false;

        root.ActiveSelf = false;
        return root;
    }

    /// <summary>On the wide canvas the card and the story stand smaller, so the figure, its name and the story's lines fit its height.</summary>
    private void ArrangeTitle(Arrangement layout)
    {
        float s = layout.Wide ? layout.Canvas.Y / Arrangement.Portrait.Canvas.Y : 1;
        TitleGroup.LocalScale = new Vector3(s, s, 1);
    }
}
