namespace GravityLanes.Platform;

/// <summary>A run-time scene container: everything created while it is active belongs to it and goes with it.</summary>
public sealed class LevelContainer
{
    internal LevelContainer(string name) => Name = name;

    public string Name { get; }
    public bool Loaded { get; internal set; } = true;
    internal List<SceneObject> Roots { get; } = new();
    public IReadOnlyList<SceneObject> RootObjects => Roots;

    public override string ToString() => Name;
}
