using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

public sealed partial class GameInterface
{
    /// <summary>Fills the instruction window's panel: its five pages, then the "next" and the "previous" controls.</summary>
    private void BuildInstructionPages(SceneObject panel) { }
}
