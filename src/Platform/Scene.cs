namespace GravityLanes.Platform;

/// <summary>
/// The world: level containers of scene objects, the tag index, the frame clock, frame routines,
/// pointer input and the back key. One call to <see cref="Frame"/> is one frame of the game.
/// </summary>
public sealed class Scene
{
    private readonly List<LevelContainer> _containers = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _components = new();
    private readonly List<SceneObject> _destroyAtEnd = new();
    private readonly List<LevelContainer> _unloadAtEnd = new();

    public Scene()
    {
        Routines = new RoutineRunner(Clock);
        Pointer = new PointerSystem(this);
        Main = CreateContainer("Main");
        Active = Main;
    }

    public FrameClock Clock { get; } = new();
    public RoutineRunner Routines { get; }
    public TagIndex Tags { get; } = new();
    public PointerSystem Pointer { get; }
    /// <summary>The container of the main scene, kept for the whole run.</summary>
    public LevelContainer Main { get; }
    /// <summary>The container new objects go into.</summary>
    public LevelContainer Active { get; private set; }
    public IReadOnlyList<LevelContainer> Containers => _containers;
    /// <summary>Component updates run by every frame so far; with the routines' steps, the work frames do.</summary>
    public long Updates { get; private set; }

    /// <summary>Raised when the back key (Escape, the mouse's back button) is pressed.</summary>
    public event Action? BackPressed;
    public void PressBack() => BackPressed?.Invoke();

    public LevelContainer CreateContainer(string name)
    {
        var c = new LevelContainer(name);
        _containers.Add(c);
        return c;
    }

    public void SetActive(LevelContainer container)
    {
        if (!container.Loaded) throw new InvalidOperationException($"Container '{container.Name}' is unloaded.");
        Active = container;
    }

    public LevelContainer? FindContainer(string name) => _containers.FirstOrDefault(c => c.Name == name && c.Loaded);

    /// <summary>Unloads a container and everything in it, now or at the end of the frame.</summary>
    public void Unload(LevelContainer container, bool atEndOfFrame = false)
    {
        if (container == Main) throw new InvalidOperationException("The main container stays loaded.");
        if (atEndOfFrame) { if (!_unloadAtEnd.Contains(container)) _unloadAtEnd.Add(container); return; }
        if (!container.Loaded) return;
        foreach (var root in container.Roots.ToArray()) DestroyNow(root);
        container.Loaded = false;
        _containers.Remove(container);
        if (Active == container) Active = Main;
    }

    /// <summary>A template: an object outside every container, never drawn or looked up, only copied.</summary>
    public SceneObject CreateTemplate(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        obj.SetParent(parent);
        return obj;
    }

    /// <summary>Creates an object in the active container (under <paramref name="parent"/> if given).</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name) { Container = parent?.Container ?? Active };
        Register(obj);
        Attach(obj, parent);
        return obj;
    }

    /// <summary>Copies a template (or any object) with its whole subtree.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var container = parent?.Container ?? Active;
        var copy = template.CloneInto(this, null, container);
        Attach(copy, parent);
        return copy;
    }

    internal void Register(SceneObject obj)
    {
        obj.Registered = true;
        Tags.Add(obj);
    }

    private void Attach(SceneObject obj, SceneObject? parent)
    {
        if (parent != null) obj.SetParent(parent);
        else obj.Container!.Roots.Add(obj);
    }

    /// <summary>Destroys an object with its subtree at the end of the frame (child places still count until then).</summary>
    public void Destroy(SceneObject obj)
    {
        if (!_destroyAtEnd.Contains(obj)) _destroyAtEnd.Add(obj);
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.Destroyed) return;
        foreach (var child in obj.Children.ToArray()) DestroyNow(child);
        obj.Destroyed = true;
        if (obj.Registered) Tags.Remove(obj);
        Pointer.Forget(obj);
        if (obj.Parent != null) obj.Parent.RemoveChildInternal(obj);
        else obj.Container?.Roots.Remove(obj);
        foreach (var c in obj.Components) { _pendingStart.Remove(c); _components.Remove(c); }
    }

    internal void RegisterComponent(Component component) => _pendingStart.Add(component);

    /// <summary>
    /// Every drawable object of the loaded containers, parents before children, later on top: roots by
    /// their sorting order, then container by container in the order they were made.
    /// </summary>
    public IEnumerable<SceneObject> DrawOrder()
    {
        var roots = new List<SceneObject>();
        foreach (var container in _containers)
            roots.AddRange(container.Roots);
        // A stable sort: equal orders keep the order of their containers.
        foreach (var root in roots.OrderBy(r => r.SortingOrder).ToArray())
            foreach (var obj in Walk(root))
                yield return obj;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.Destroyed) yield break;
        yield return obj;
        for (int i = 0; i < obj.Children.Count; i++)
            foreach (var d in Walk(obj.Children[i]))
                yield return d;
    }

    /// <summary>One frame: the clock moves on, new components start, components update, routines step, deferred removals happen.</summary>
    public void Frame(float deltaSeconds)
    {
        Clock.Advance(deltaSeconds);
        while (_pendingStart.Count > 0)
        {
            var starting = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in starting)
            {
                if (c.GameObject.Destroyed) continue;
                c.Started = true;
                _components.Add(c);
                c.Start();
            }
        }
        foreach (var c in _components.ToArray())
            if (!c.GameObject.Destroyed && c.GameObject.ActiveInHierarchy)
            {
                Updates++;
                c.Update();
            }
        Routines.Advance();
        EndOfFrame();
    }

    private void EndOfFrame()
    {
        foreach (var obj in _destroyAtEnd.ToArray()) DestroyNow(obj);
        _destroyAtEnd.Clear();
        foreach (var c in _unloadAtEnd.ToArray()) Unload(c);
        _unloadAtEnd.Clear();
    }
}
