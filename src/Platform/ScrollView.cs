using System.Numerics;

namespace GravityLanes.Platform;

/// <summary>
/// A vertical scroll view on the object it is added to: a drag that begins there moves
/// <see cref="Content"/> with the pointer, and when let go the content carries on with the speed it
/// had, slowing down; past its bounds it gives like a rubber band and springs back. The mouse wheel
/// (and the keys that stand for it) glides the content by whole steps. Whoever owns the content hears
/// of the drags through <see cref="BeginDrag"/> and <see cref="EndDrag"/> and may move the content
/// itself between them; the view only needs to be told the bounds.
/// </summary>
public sealed class ScrollView : Component
{
    /// <summary>Share of the speed kept after one second of free running.</summary>
    public const float DecelerationRate = 0.135f;
    /// <summary>Below this speed (units a second) free running stops.</summary>
    public const float RestSpeed = 1f;
    /// <summary>How quickly content past a bound comes back (share of the way per second, about).</summary>
    public const float SpringRate = 12f;
    /// <summary>How quickly a wheel step glides to its place.</summary>
    public const float WheelRate = 18f;

    private float _startContent;
    private float _previousY;
    private float _wheelTarget;
    private bool _wheeling;
    private Vector2 _velocity;
    private long _lastFrame = -1;

    /// <summary>The scrolled object; its local y is what moves.</summary>
    public SceneObject? Content { get; set; }
    /// <summary>The lowest and highest local y the content rests at.</summary>
    public float MinY { get; set; } = float.NegativeInfinity;
    public float MaxY { get; set; } = float.PositiveInfinity;
    /// <summary>Content units one wheel notch moves.</summary>
    public float WheelStep { get; set; } = 100f;
    /// <summary>The content's speed, in its parent's units a second (y up); nothing moves while the view is hidden.</summary>
    public Vector2 Velocity
    {
        get => GameObject.ActiveInHierarchy ? _velocity : Vector2.Zero;
        private set => _velocity = value;
    }
    /// <summary>A drag (or a wheel glide) is under way.</summary>
    public bool Dragging { get; private set; }

    public event Action? BeginDrag;
    public event Action? EndDrag;

    /// <summary>The content is moving by itself: running on after a drag, springing back, or gliding a wheel step.</summary>
    public bool Moving => GameObject.ActiveInHierarchy && (_wheeling || (!Dragging && (Velocity != Vector2.Zero || Overshoot(ContentY) != 0)));

    private float ContentY
    {
        get => Content?.LocalPosition.Y ?? 0;
        set
        {
            if (Content != null) Content.LocalPosition = Content.LocalPosition with { Y = value };
        }
    }

    /// <summary>How far a content y lies beyond the bounds (negative below, positive above, 0 within).</summary>
    public float Overshoot(float y) => y < MinY ? y - MinY : y > MaxY ? y - MaxY : 0;

    public override void Start() => Attach();

    /// <summary>Takes the pointer's drags on this object (done by <see cref="Start"/>; may be done earlier).</summary>
    public void Attach()
    {
        GameObject.OnBeginDrag = _ => PointerBegin();
        GameObject.OnDrag = _ => PointerDrag();
        GameObject.OnEndDrag = _ => PointerEnd();
    }

    /// <summary>Content units per design unit of the pointer: the content's parent may be scaled.</summary>
    private float UnitsPerPointer()
    {
        var parent = Content?.Parent;
        if (parent == null) return 1;
        var m = parent.WorldMatrix;
        float scale = new Vector2(m.M21, m.M22).Length();
        return scale > 1e-4f ? 1 / scale : 1;
    }

    private void PointerBegin()
    {
        StopWheel();
        Dragging = true;
        Velocity = Vector2.Zero;
        _startContent = ContentY;
        _previousY = ContentY;
        BeginDrag?.Invoke();
        PointerDrag();
    }

    private void PointerDrag()
    {
        if (!Dragging) return;
        var pointer = Scene.Pointer;
        float wanted = _startContent + (pointer.Position.Y - pointer.DownAt.Y) * UnitsPerPointer();
        // Past a bound the content follows less and less, as if held back by a rubber band.
        float over = Overshoot(wanted);
        ContentY = wanted - over + RubberBand(over);
    }

    private void PointerEnd()
    {
        if (!Dragging) return;
        Dragging = false;
        EndDrag?.Invoke();
    }

    /// <summary>How far content dragged <paramref name="over"/> units past a bound actually goes.</summary>
    private static float RubberBand(float over)
    {
        const float give = 600f;
        return over == 0 ? 0 : MathF.Sign(over) * (1 - 1 / (MathF.Abs(over) * 0.55f / give + 1)) * give;
    }

    /// <summary>The wheel turned by this many notches (positive away from the player): the content glides down as many steps.</summary>
    public void Wheel(float notches)
    {
        if (Dragging && !_wheeling) return;
        if (!_wheeling)
        {
            _wheeling = true;
            Dragging = true;
            Velocity = Vector2.Zero;
            _wheelTarget = ContentY;
            BeginDrag?.Invoke();
        }
        _wheelTarget = Math.Clamp(_wheelTarget - notches * WheelStep, MinY, MaxY);
    }

    private void StopWheel()
    {
        if (!_wheeling) return;
        _wheeling = false;
        Dragging = false;
        EndDrag?.Invoke();
    }

    public override void Update()
    {
        float dt = Scene.Clock.UnscaledDeltaTime;
        if (Content == null || dt <= 0) return;
        // Back on screen after a while away: whatever was running on has stopped, a wheel glide is done.
        bool away = _lastFrame >= 0 && _lastFrame != Scene.Clock.FrameCount - 1;
        _lastFrame = Scene.Clock.FrameCount;
        if (away)
        {
            _velocity = Vector2.Zero;
            if (_wheeling)
            {
                ContentY = _wheelTarget;
                StopWheel();
            }
        }
        float y = ContentY;
        if (_wheeling)
        {
            float next = y + (_wheelTarget - y) * Math.Min(1f, WheelRate * dt);
            if (MathF.Abs(_wheelTarget - next) < 0.5f) next = _wheelTarget;
            ContentY = next;
            if (next == _wheelTarget) StopWheel();
            return;
        }
        if (Dragging)
        {
            // The speed the content is dragged at, smoothed over a few frames.
            float seen = (y - _previousY) / dt;
            Velocity = new Vector2(0, Tween.Lerp(Velocity.Y, seen, dt * 10));
            _previousY = y;
            return;
        }
        float over = Overshoot(y);
        if (over != 0)
        {
            Velocity = Vector2.Zero;
            float back = over * Math.Min(1f, SpringRate * dt);
            ContentY = MathF.Abs(over - back) < 0.5f ? y - over : y - back;
            return;
        }
        if (Velocity == Vector2.Zero) return;
        var v = Velocity * MathF.Pow(DecelerationRate, dt);
        if (v.Length() < RestSpeed) v = Vector2.Zero;
        Velocity = v;
        ContentY = y + v.Y * dt;
    }
}
