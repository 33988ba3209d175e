namespace GravityLanes.Platform;

/// <summary>
/// The input switch of one canvas: while closed, no pointer event reaches objects behind it. Closed
/// when its switch is off or while anything holds it (see <see cref="InputControl"/>).
/// </summary>
public sealed class InputGate
{
    private bool _switch = true;

    public InputGate(string name, bool open = true)
    {
        Name = name;
        _switch = open;
    }

    public string Name { get; }

    /// <summary>Input passes: the switch is on and nothing holds the gate. Setting it sets the switch.</summary>
    public bool Open
    {
        get => _switch && Holds == 0;
        set => _switch = value;
    }

    /// <summary>Holds taken on this gate and not released yet.</summary>
    internal int Holds { get; set; }

    public override string ToString() => $"{Name} ({(Open ? "open" : "closed")})";
}

/// <summary>
/// The one place that opens and closes the game's input: the interface gate (the controls' canvas) and
/// the gate of the board on screen (each board root has its own; the newest board's entrance hands its
/// gate over). Code either throws a gate's switch (the last one thrown wins) or holds a gate closed
/// while something lasts, with a handle it releases when that ends; holds nest.
/// </summary>
public sealed class InputControl
{
    public InputGate Interface { get; } = new("interface");

    /// <summary>The gate of the board on screen.</summary>
    public InputGate Board { get; private set; } = new("board");

    /// <summary>The board whose entrance has started takes the board input: its own gate becomes the board gate.</summary>
    public void UseBoardGate(InputGate gate) => Board = gate;

    public void SetInterface(bool open) => Interface.Open = open;

    public void SetBoard(bool open) => Board.Open = open;

    /// <summary>Holds <paramref name="gate"/> closed until the handle is released; the gate opens when its last hold goes (and its switch is on).</summary>
    public InputHold Hold(InputGate gate, string what)
    {
        gate.Holds++;
        return new InputHold(gate, what);
    }
}

/// <summary>A gate held closed while something lasts; Release (or Dispose) lets go once.</summary>
public sealed class InputHold : IDisposable
{
    internal InputHold(InputGate gate, string what)
    {
        Gate = gate;
        What = what;
    }

    public InputGate Gate { get; }
    public string What { get; }
    public bool Released { get; private set; }

    public void Release()
    {
        if (Released) return;
        Released = true;
        Gate.Holds--;
    }

    public void Dispose() => Release();
}
