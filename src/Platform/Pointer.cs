using System.Numerics;

namespace GravityLanes.Platform;

public enum PointerEventKind { Enter, Exit, Down, Up, Click, BeginDrag, Drag, EndDrag }

/// <summary>
/// Turns a pointer (mouse or synthetic) into object events: hit testing on the rectangles of
/// active objects with handlers, topmost first, through each object's input gate.
/// </summary>
public sealed class PointerSystem
{
    private readonly Scene _scene;
    private SceneObject? _hovered;
    private SceneObject? _pressed;
    private Vector2 _downAt;
    private bool _dragging;

    /// <summary>Pointer travel, in design units, after which a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 12f;

    internal PointerSystem(Scene scene) => _scene = scene;

    public SceneObject? Hovered => _hovered;
    public SceneObject? Pressed => _pressed;
    public bool Dragging => _dragging;
    /// <summary>Where the pointer was last seen (design space).</summary>
    public Vector2 Position { get; private set; }
    /// <summary>Where the pointer went down for the press under way (design space).</summary>
    public Vector2 DownAt => _downAt;

    /// <summary>
    /// The topmost object with pointer handlers under the point (design space). Objects behind a closed
    /// gate are not there for the pointer, so what lies under them can still be hit.
    /// </summary>
    public SceneObject? HitTest(Vector2 point)
    {
        SceneObject? hit = null;
        foreach (var obj in _scene.DrawOrder())
        {
            if (!obj.HasPointerHandlers || !Contains(obj, point)) continue;
            if (obj.EffectiveGate is { Open: false }) continue;
            hit = obj;
        }
        return hit;
    }

    public static bool Contains(SceneObject obj, Vector2 point)
    {
        if (!Matrix3x2.Invert(obj.WorldMatrix, out var inverse)) return false;
        var local = Vector2.Transform(point, inverse);
        return MathF.Abs(local.X) <= obj.Size.X / 2 && MathF.Abs(local.Y) <= obj.Size.Y / 2;
    }

    public void Move(Vector2 point)
    {
        Position = point;
        if (_pressed != null && !_dragging && Vector2.Distance(point, _downAt) > DragThreshold)
        {
            _dragging = true;
            Send(_pressed, PointerEventKind.BeginDrag);
        }
        if (_pressed != null && _dragging) Send(_pressed, PointerEventKind.Drag);
        var hit = HitTest(point);
        if (hit == _hovered) return;
        var old = _hovered;
        _hovered = hit;
        if (old != null) Send(old, PointerEventKind.Exit);
        if (hit != null) Send(hit, PointerEventKind.Enter);
    }

    public void Down(Vector2 point)
    {
        Move(point);
        _pressed = _hovered;
        _downAt = point;
        _dragging = false;
        if (_pressed != null) Send(_pressed, PointerEventKind.Down);
    }

    public void Up(Vector2 point)
    {
        Move(point);
        var pressed = _pressed;
        _pressed = null;
        if (pressed == null) { _dragging = false; return; }
        Send(pressed, PointerEventKind.Up);
        if (_dragging) Send(pressed, PointerEventKind.EndDrag);
        else if (_hovered == pressed) Send(pressed, PointerEventKind.Click);
        _dragging = false;
    }

    /// <summary>Delivers one event straight to an object, as the platform's synthetic events do.</summary>
    public static void Send(SceneObject target, PointerEventKind kind)
    {
        if (!target.ActiveInHierarchy) return;
        var handler = kind switch
        {
            PointerEventKind.Enter => target.OnPointerEnter,
            PointerEventKind.Exit => target.OnPointerExit,
            PointerEventKind.Down => target.OnPointerDown,
            PointerEventKind.Up => target.OnPointerUp,
            PointerEventKind.Click => target.OnClick,
            PointerEventKind.BeginDrag => target.OnBeginDrag,
            PointerEventKind.Drag => target.OnDrag,
            PointerEventKind.EndDrag => target.OnEndDrag,
            _ => null,
        };
        handler?.Invoke(target);
    }

    internal void Forget(SceneObject obj)
    {
        if (_hovered == obj) _hovered = null;
        if (_pressed == obj) { _pressed = null; _dragging = false; }
    }
}
