namespace GravityLanes.Platform;

/// <summary>
/// Behaviour attached to a scene object. <see cref="Start"/> runs on the first frame after
/// the component was added; <see cref="Update"/> once per frame after that.
/// </summary>
public abstract class Component
{
    public SceneObject GameObject { get; private set; } = null!;
    public Scene Scene => GameObject.Scene;
    /// <summary>Its Start has run.</summary>
    public bool Started { get; internal set; }

    internal void Attach(SceneObject owner)
    {
        GameObject = owner;
        Attached();
    }

    /// <summary>Runs when the component is added to its object, before its Start (to schedule what the player waits for until then).</summary>
    protected virtual void Attached() { }

    public virtual void Start() { }
    public virtual void Update() { }

    /// <summary>Starts a frame routine owned by this component's object: it stops when the object goes.</summary>
    /// <param name="holds">The player waits for it (see <see cref="RoutineRunner.Start"/>).</param>
    public Routine StartCoroutine(IEnumerator<Wait?> routine, bool holds = false) => Scene.Routines.Start(routine, GameObject, holds);
    public void StopCoroutine(Routine? routine) => routine?.Stop();
}
