using System.Numerics;

namespace GravityLanes.Platform;

/// <summary>
/// One node of the scene graph: a named, tagged rectangle with children, a transform,
/// an optional image or text, an animator, pointer handlers and attached components.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private string _tag = Untagged;
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private Animator? _animator;
    private string? _text, _fitText, _shownText, _shownFitText;
    private int _letterSpacing;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public LevelContainer? Container { get; internal set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public bool Destroyed { get; internal set; }
    /// <summary>False for templates: they are copied, never looked up or drawn.</summary>
    public bool Registered { get; internal set; }

    /// <summary>The tag; setting it keeps the scene's tag index current.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            value = string.IsNullOrEmpty(value) ? Untagged : value;
            if (value == _tag) return;
            var old = _tag;
            _tag = value;
            if (Registered && !Destroyed) Scene.Tags.Retag(this, old, value);
        }
    }

    public Vector3 LocalPosition { get; set; }
    /// <summary>Euler angles in degrees; z is the turn about the axis out of the screen.</summary>
    public Vector3 EulerAngles { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;
    /// <summary>Rectangle size in parent units (width, height), centred on the position.</summary>
    public Vector2 Size { get; set; } = new(100, 100);
    public bool ActiveSelf { get; set; } = true;
    /// <summary>For root objects: roots with a higher order are drawn later (on top) and hit first.</summary>
    public int SortingOrder { get; set; }
    /// <summary>Group opacity: multiplies the opacity of this object and everything under it.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>
    /// Drawn at full opacity, the object's image hides the whole canvas and everything drawn before it (a
    /// cover), so a renderer may leave all that out.
    /// </summary>
    public bool Covers { get; set; }
    public SceneImage? Image { get; set; }

    /// <summary>The words of the object's text, as written: the style below says how they are shown.</summary>
    public string? Text
    {
        get => _text;
        set
        {
            if (value == _text) return;
            _text = value;
            _shownText = null;
        }
    }

    /// <summary>
    /// A text the font size is fitted for as well as <see cref="Text"/>: words that stand side by side as a set
    /// name the set's widest, so all are drawn at one size whichever is shown.
    /// </summary>
    public string? FitText
    {
        get => _fitText;
        set
        {
            if (value == _fitText) return;
            _fitText = value;
            _shownFitText = null;
        }
    }

    public float FontSize { get; set; } = 48f;
    public Color TextColor { get; set; } = Color.White;

    /// <summary>
    /// Spaces set between every two letters of a line when the text is shown: at 1, "Rate" shows as "R a t e"
    /// and a space between two words as three.
    /// </summary>
    public int LetterSpacing
    {
        get => _letterSpacing;
        set
        {
            if (value == _letterSpacing) return;
            _letterSpacing = value;
            _shownText = _shownFitText = null;
        }
    }

    /// <summary>The text as it is shown: <see cref="Text"/> laid out with the <see cref="LetterSpacing"/>.</summary>
    public string? ShownText => _text == null ? null : _shownText ??= TextSpacing.Apply(_text, _letterSpacing);

    /// <summary><see cref="FitText"/> laid out as <see cref="ShownText"/> is.</summary>
    public string? ShownFitText => _fitText == null ? null : _shownFitText ??= TextSpacing.Apply(_fitText, _letterSpacing);

    /// <summary>When set, children are laid out row by row on a grid of this many columns.</summary>
    public int GridColumns { get; set; }
    /// <summary>Distance between neighbouring grid cells, both directions.</summary>
    public float GridPitch { get; set; } = 180f;

    /// <summary>The input switch this object's pointer events go through (inherited from the parent when unset).</summary>
    public InputGate? Gate { get; set; }
    public InputGate? EffectiveGate => Gate ?? Parent?.EffectiveGate;

    public Action<SceneObject>? OnClick { get; set; }
    public Action<SceneObject>? OnPointerEnter { get; set; }
    public Action<SceneObject>? OnPointerExit { get; set; }
    public Action<SceneObject>? OnPointerDown { get; set; }
    public Action<SceneObject>? OnPointerUp { get; set; }
    /// <summary>A press on this object has moved far enough to be a drag.</summary>
    public Action<SceneObject>? OnBeginDrag { get; set; }
    /// <summary>The pointer moved during a drag that began on this object.</summary>
    public Action<SceneObject>? OnDrag { get; set; }
    public Action<SceneObject>? OnEndDrag { get; set; }

    /// <summary>The name of what a press on this control does (the method it is bound to), for tools that press controls by it.</summary>
    public string? BoundTo { get; set; }
    /// <summary>The argument the bound method is given, written as text ("1", "true"), or null when it takes none.</summary>
    public string? BoundArg { get; set; }

    /// <summary>False for objects that only catch the pointer (a veil behind a panel): nothing to press there.</summary>
    public bool Interactive { get; set; } = true;

    public bool HasPointerHandlers =>
        OnClick != null || OnPointerEnter != null || OnPointerExit != null ||
        OnPointerDown != null || OnPointerUp != null || OnBeginDrag != null || OnDrag != null || OnEndDrag != null;

    public Animator Animator => _animator ??= new Animator { Clock = Scene.Clock };
    public bool HasAnimator => _animator != null;

    public bool ActiveInHierarchy => ActiveSelf && !Destroyed && (Parent?.ActiveInHierarchy ?? true);

    public float RotationZ
    {
        get => EulerAngles.Z;
        set => EulerAngles = EulerAngles with { Z = value };
    }

    public SceneObject GetChild(int index) => _children[index];
    public int ChildCount => _children.Count;
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? -1;

    public SceneObject? FindChild(string name) => _children.FirstOrDefault(c => c.Name == name);

    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent) return;
        if (parent != null && (parent == this || parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");
        Parent?._children.Remove(this);
        Parent?.LayoutGrid();
        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            parent.LayoutGrid();
        }
    }

    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var p = Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        if (Registered) Scene.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class => _components.OfType<T>().FirstOrDefault();

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in _children)
            foreach (var d in child.SelfAndDescendants())
                yield return d;
    }

    /// <summary>Places children row by row, left to right, centred on this object.</summary>
    public void LayoutGrid()
    {
        if (GridColumns <= 0 || _children.Count == 0) return;
        int cols = GridColumns;
        int rows = (_children.Count + cols - 1) / cols;
        double cr = (rows + 1) / 2.0, cc = (cols + 1) / 2.0;
        for (int i = 0; i < _children.Count; i++)
        {
            int row = i / cols + 1, col = i % cols + 1;
            _children[i].LocalPosition = new Vector3((float)((col - cc) * GridPitch), (float)((cr - row) * GridPitch), 0);
        }
    }

    /// <summary>
    /// The transform from this object's local space to its parent's. A tilt about x or y is seen
    /// edge-on from the front, so it foreshortens the object along the other axis.
    /// </summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale.X * Foreshorten(EulerAngles.Y), LocalScale.Y * Foreshorten(EulerAngles.X)) *
        Matrix3x2.CreateRotation(EulerAngles.Z * MathF.PI / 180f) *
        Matrix3x2.CreateTranslation(LocalPosition.X, LocalPosition.Y);

    private static float Foreshorten(float degrees) => degrees == 0 ? 1f : MathF.Cos(degrees * MathF.PI / 180f);

    /// <summary>The transform from this object's local space to the canvas (design space).</summary>
    public Matrix3x2 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public float WorldAlpha => Alpha * (Parent?.WorldAlpha ?? 1f);

    internal void RemoveChildInternal(SceneObject child) => _children.Remove(child);

    internal SceneObject CloneInto(Scene scene, SceneObject? parent, LevelContainer? container)
    {
        var copy = new SceneObject(scene, Name)
        {
            LocalPosition = LocalPosition,
            EulerAngles = EulerAngles,
            LocalScale = LocalScale,
            Size = Size,
            ActiveSelf = ActiveSelf,
            Alpha = Alpha,
            Image = Image?.Clone(),
            Text = Text,
            FitText = FitText,
            FontSize = FontSize,
            TextColor = TextColor,
            LetterSpacing = LetterSpacing,
            Interactive = Interactive,
            SortingOrder = SortingOrder,
            BoundTo = BoundTo,
            BoundArg = BoundArg,
            GridColumns = GridColumns,
            GridPitch = GridPitch,
            Gate = Gate,
            Covers = Covers,
            Container = container,
        };
        copy._tag = _tag;
        scene.Register(copy);
        copy.SetParent(parent);
        foreach (var child in _children) child.CloneInto(scene, copy, container);
        return copy;
    }

    public override string ToString() => $"{Name} [{_tag}]";
}
