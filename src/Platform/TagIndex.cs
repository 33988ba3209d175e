namespace GravityLanes.Platform;

/// <summary>Tag → objects, kept current on every tag change so a lookup costs only what it returns.</summary>
public sealed class TagIndex
{
    private readonly Dictionary<string, List<SceneObject>> _byTag = new();
    private static readonly IReadOnlyList<SceneObject> None = Array.Empty<SceneObject>();

    internal void Add(SceneObject obj) => Bucket(obj.Tag).Add(obj);

    internal void Remove(SceneObject obj)
    {
        if (_byTag.TryGetValue(obj.Tag, out var list)) list.Remove(obj);
    }

    internal void Retag(SceneObject obj, string oldTag, string newTag)
    {
        if (_byTag.TryGetValue(oldTag, out var list)) list.Remove(obj);
        Bucket(newTag).Add(obj);
    }

    /// <summary>All live objects with the tag, in no promised order. The list is a snapshot.</summary>
    public SceneObject[] FindAll(string tag) =>
        _byTag.TryGetValue(tag, out var list) ? list.ToArray() : Array.Empty<SceneObject>();

    /// <summary>The live list for the tag; do not hold on to it across tag changes.</summary>
    public IReadOnlyList<SceneObject> Peek(string tag) => _byTag.TryGetValue(tag, out var list) ? list : None;

    public int Count(string tag) => _byTag.TryGetValue(tag, out var list) ? list.Count : 0;

    public SceneObject? First(string tag) =>
        _byTag.TryGetValue(tag, out var list) && list.Count > 0 ? list[0] : null;

    private List<SceneObject> Bucket(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<SceneObject>(4);
        return list;
    }
}
