using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>The two gates a press goes through: the interface's controls, and the board on screen.</summary>
public sealed class InputGates
{
    /// <summary>The interface input gate: the controls' canvas.</summary>
    public InputGate Interface { get; } = new("interface");

    /// <summary>The board input gate of the newest board (each board root has its own; the newest one's start takes it).</summary>
    public InputGate Board { get; private set; } = new("board");

    /// <summary>A board has started: its gate is the board gate from now on.</summary>
    public void TakeBoardGate(InputGate gate) => Board = gate;

    /// <summary>Opens or closes the interface input gate.</summary>
    public void EnableInterface(bool open) => Interface.Open = open;
}
