using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>Showing and hiding the interface's objects, any of which may be absent (a scene without an interface).</summary>
internal static class Shown
{
    /// <summary>Shows or hides the object, if there is one.</summary>
    public static void SetShown(this SceneObject? obj, bool shown)
    {
        if (obj != null) obj.ActiveSelf = shown;
    }

    /// <summary>Shows or hides child <paramref name="index"/> of the panel, if there is such a child.</summary>
    public static void ShowChild(this SceneObject? panel, int index, bool shown)
    {
        if (panel != null && index >= 0 && index < panel.ChildCount) panel.GetChild(index).ActiveSelf = shown;
    }
}
