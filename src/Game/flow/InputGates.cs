using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>The two gates a press goes through, the interface's controls and the board on screen, both thrown through the one input control.</summary>
public sealed class InputGates
{
    /// <summary>The one place that opens and closes input.</summary>
    public InputControl Input { get; } = new();

    /// <summary>The interface input gate: the controls' canvas.</summary>
    public InputGate Interface => Input.Interface;

    /// <summary>The board input gate of the newest board (each board root has its own; the newest one's start takes it).</summary>
    public InputGate Board => Input.Board;

    /// <summary>A board has started: its gate is the board gate from now on.</summary>
    public void TakeBoardGate(InputGate gate) => Input.UseBoardGate(gate);

    /// <summary>Opens or closes the interface input gate.</summary>
    public void EnableInterface(bool open) => Input.SetInterface(open);

    /// <summary>Opens or closes the board input gate.</summary>
    public void EnableBoard(bool open) => Input.SetBoard(open);
}
