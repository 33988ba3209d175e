using GravityLanes.Game.flow;
using GravityLanes.Game.ui;

namespace GravityLanes.App.Window;

/// <summary>
/// When a frame is worth drawing. Anything the player waits for or touches moves at the display's rate;
/// a board at rest with only its slow ambient life (stars twinkling, spirals and accretion rings turning,
/// a solved board's slow turn, a pulse) is drawn eight times a second, and the frames between are not
/// drawn at all: the picture on screen stays as it is.
/// </summary>
public sealed class RedrawPolicy
{
    /// <summary>Seconds between drawings while only ambient motion is on screen.</summary>
    public const double AmbientInterval = 1.0 / 8;
    /// <summary>Seconds after input during which the display's rate holds (a press's ripple, a hover's light).</summary>
    public const double AfterInput = 0.6;

    private double _lastDraw = double.NegativeInfinity, _lastInput = double.NegativeInfinity;
    private (int w, int h) _size;

    /// <summary>Says whether the frame at <paramref name="now"/> (seconds) is drawn.</summary>
    public bool ShouldDraw(GameWorld world, double now, bool input, (int w, int h) size)
    {
        if (input) _lastInput = now;
        bool lively = now - _lastInput < AfterInput || size != _size || world.Busy || Moving(world);
        if (!lively && now - _lastDraw < AmbientInterval && now >= _lastDraw) return false;
        _lastDraw = now;
        _size = size;
        return true;
    }

    /// <summary>
    /// Motion that is not waited for but is quick enough to need every frame: the tutorial hand, a pointing
    /// hand tapping, the marker turning round a picked magnet, the little boards of the instruction pages.
    /// </summary>
    private static bool Moving(GameWorld world)
    {
        if (world.Board is { MagnetSelected: true }) return true;
        foreach (var container in world.Scene.Containers)
            foreach (var root in container.RootObjects)
                if (root.ChildCount > 0 && root.GetChild(0).GetComponent<Animations>() is { HandRunning: true }) return true;
        var ui = world.Interface;
        return ui.HandInstruction.ActiveInHierarchy || ui.HandInstructionMoves.ActiveInHierarchy || ui.DemoShowing;
    }
}
