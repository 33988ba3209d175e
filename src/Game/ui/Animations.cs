using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

/// <summary>
/// The board's transitions and tutorial hand. For now: the board input gate and the hooks the
/// board component calls; the entrance scales the board in and opens the gates.
/// </summary>
public sealed class Animations : Component
{
    /// <summary>The board input gate: pointer events reach the board only while it is open.</summary>
    public static InputGate BoardGate { get; } = new("board");

    public SceneObject? HandInstruction;
    public SceneObject? wormholeline;
    public List<System.Numerics.Vector3> lineWorm = new();

    public void InputEnableL(bool enable) => BoardGate.Open = enable;

    /// <summary>Tutorial hand between two cells; "00" to "00" is the step after a move.</summary>
    public void StartHandAnim(string from, string to) { }

    public override void Start()
    {
        // Entrance: the board stands at its resting scale and takes input.
        var root = GameObject.Parent;
        if (root != null) root.LocalScale = board.LevelCreator.transinpos;
        InputEnableL(true);
        flow.Background.InterfaceGate.Open = true;
        DrawTunnels();
    }

    /// <summary>Stretches each worm-hole tunnel between its two ends.</summary>
    public void DrawTunnels()
    {
        if (wormholeline == null) return;
        for (int k = 0; k < wormholeline.ChildCount && 2 * k + 1 < lineWorm.Count; k++)
        {
            var a = lineWorm[2 * k];
            var b = lineWorm[2 * k + 1];
            level.LineSegment.Layout(new[] { new System.Numerics.Vector2(a.X, a.Y), new System.Numerics.Vector2(b.X, b.Y) },
                wormholeline.GetChild(k), 20f, -86f);
        }
    }
}
