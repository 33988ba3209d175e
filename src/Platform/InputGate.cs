namespace GravityLanes.Platform;

/// <summary>The input switch of one canvas: while closed, no pointer event reaches objects behind it.</summary>
public sealed class InputGate
{
    public InputGate(string name) => Name = name;
    public string Name { get; }
    public bool Open { get; set; } = true;
    public override string ToString() => $"{Name} ({(Open ? "open" : "closed")})";
}
