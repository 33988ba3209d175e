using System.Globalization;
using GravityLanes.Game.flow;
using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

/// <summary>
/// The level window's wheel of unlocked levels: a pool of at most twelve buttons 300 units apart in
/// a scrolled content panel. Buttons that leave the view far enough are moved to the other end of the
/// pool and relabelled, the button nearest the centre marker is the chosen level, the others fade with
/// their distance, and once the player lets go the nearest button eases onto the centre.
/// </summary>
public sealed class LevelScroller : Component
{
    /// <summary>At most this many buttons exist, however many levels are unlocked.</summary>
    public const int PoolSize = 12;
    /// <summary>Where button i of a fresh pool stands: 300 − 300·i.</summary>
    public const float Spacing = 300f;

    /// <summary>A button more than this far from the centre (world units: the canvas is 1920 high) is moved round.</summary>
    private const float RecycleDistance = 1920f;

    /// <summary>The scrolled panel; the level buttons are its children and its local y is its anchored y.</summary>
    private readonly SceneObject _content;
    /// <summary>A fixed marker at the centre of the view.</summary>
    private readonly SceneObject _centre;
    /// <summary>One level button: its text is the level.</summary>
    private readonly SceneObject _template;
    private LevelFlow? _flow;
    private PlayerFeedback? _feedback;

    /// <summary>The level flow the play control opens levels in, and the feedback of the wheel's ticks.</summary>
    public void Connect(LevelFlow levels, PlayerFeedback feedback)
    {
        _flow = levels;
        _feedback = feedback;
    }
    /// <summary>The scroll view on the grandparent of the content, looked up at start.</summary>
    private ScrollView? _view;

    // ---- the pool ----
    private SceneObject[] _buttons = Array.Empty<SceneObject>();
    /// <summary>Each button's distance from the centre marker, and the same with its side (above the marker: positive).</summary>
    private float[] _distance = Array.Empty<float>(), _offset = Array.Empty<float>();
    private bool _running, _ticking;
    /// <summary>The distance between neighbouring buttons.</summary>
    private int _pitch;
    /// <summary>The button nearest the centre, and the one that was nearest the frame before.</summary>
    private int _nearest, _lastNearest = -1;
    private int _levels;
    private float _label, _x, _y;
    /// <summary>The distance from the centre to the second button of the first pool with more than one: measured once.</summary>
    private float _fadeSpan;
    private bool _fadeSpanMeasured;

    /// <param name="content">The scrolled panel; the level buttons are its children and its local y is its anchored y.</param>
    /// <param name="centre">A fixed marker at the centre of the view.</param>
    /// <param name="template">One level button: its text is the level.</param>
    /// <param name="levelText">Shows the centred level's digits.</param>
    public LevelScroller(SceneObject content, SceneObject centre, SceneObject template, SceneObject levelText)
    {
        _content = content;
        _centre = centre;
        _template = template;
        LevelText = levelText;
    }

    /// <summary>Shows the centred level's digits.</summary>
    public SceneObject LevelText { get; }

    /// <summary>The player holds the wheel (and, until the first frame of a new pool, it is taken as held).</summary>
    public bool Dragging { get; private set; } = true;

    /// <summary>How far from the centre a button fades out entirely, and by half at a third of it.</summary>
    public float DistanceToFade { get; private set; }

    /// <summary>The level of the button nearest the centre; 0 before the wheel's first frame.</summary>
    public int CentredLevel { get; private set; }

    /// <summary>The buttons' labels in pool order.</summary>
    public IEnumerable<string> Labels => _buttons.Select(b => b.Text ?? "");

    /// <summary>Passing a level makes no tick until the player drags the wheel again.</summary>
    public void StopTicking() => _ticking = false;

    /// <summary>A button was moved round this frame: the pool is still catching up with a jump of the content.</summary>
    private bool _recycled;

    public override void Start()
    {
        _view = _content.Parent?.Parent?.GetComponent<ScrollView>();
        if (_view != null)
        {
            _view.BeginDrag += StartDrag;
            _view.EndDrag += EndDrag;
        }
        KeepBounds();
    }

    /// <summary>Rebuilds the pool for <paramref name="totalLevel"/> unlocked levels and centres the last of them.</summary>
    public void LevelEnable(int totalLevel)
    {
        _running = false;
        _levels = totalLevel;
        for (int i = _content.ChildCount - 1; i >= 0; i--) Scene.DestroyNow(_content.GetChild(i));
        SetContentY(0);
        int count = totalLevel < PoolSize ? totalLevel : PoolSize;
        _buttons = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            var b = Scene.Instantiate(_template, _content);
            b.ActiveSelf = true;
            b.LocalPosition = new(0, Spacing - Spacing * i, 0);
            b.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            _buttons[i] = b;
        }
        _distance = new float[_buttons.Length];
        _offset = new float[_buttons.Length];
        _pitch = _buttons.Length > 0 ? (int)MathF.Abs(_buttons[0].LocalPosition.Y) : (int)Spacing;
        if (totalLevel == 1)
        {
            DistanceToFade = 50;
        }
        else
        {
            if (!_fadeSpanMeasured && _buttons.Length > 1)
            {
                _fadeSpan = MathF.Abs(WorldY(_centre) - WorldY(_buttons[1]));
                _fadeSpanMeasured = true;
            }
            DistanceToFade = _fadeSpan / 1.3f;
        }
        Dragging = true;
        _running = true;
        KeepBounds();
        CurrentLevel(totalLevel);
    }

    /// <summary>Scrolls the content so level <paramref name="cl"/> stands at the centre, at once.</summary>
    public void CurrentLevel(int cl) => SetContentY(Spacing * cl - Spacing);

    public void StartDrag()
    {
        Dragging = true;
        _ticking = true;
    }

    public void EndDrag() => Dragging = false;

    /// <summary>The play control: the centred level is opened.</summary>
    public void PlayLevel()
    {
        // Nothing is centred before the wheel's first frame.
        if (_flow == null || _feedback == null || CentredLevel < 1) return;
        _flow.Jump(CentredLevel);
        _feedback.Vibrate();
    }

    /// <summary>One snapping step: the content's y a share 5·Δt of the way to <paramref name="position"/>.</summary>
    public void LerpToBttn(float position)
    {
        SetContentY(Tween.Lerp(_content.LocalPosition.Y, position, 5f * Scene.Clock.DeltaTime));
    }

    /// <summary>The level a button at anchored y stands for: 2 − y/300, an exact half going to the even neighbour.</summary>
    public static float LevelAt(float y, int spacing = (int)Spacing) =>
        MathF.Round(2 - y / spacing, MidpointRounding.ToEven);

    /// <summary>The content has been dragged, flicked or turned and has not yet settled on a button.</summary>
    public bool Moving
    {
        get
        {
            if (!_running || _buttons.Length == 0) return false;
            if (_view is { GameObject.ActiveInHierarchy: true } view && (view.Dragging || view.Moving)) return true;
            if (Dragging) return false;
            float target = _pitch - _buttons[_nearest].LocalPosition.Y;
            return MathF.Abs(_content.LocalPosition.Y - target) > 0.5f;
        }
    }

    public override void Update()
    {
        if (!_running || _buttons.Length == 0) return;
        _recycled = false;
        float centreY = WorldY(_centre);
        for (int i = 0; i < _buttons.Length; i++)
        {
            var b = _buttons[i];
            _offset[i] = centreY - WorldY(b);
            _distance[i] = MathF.Abs(_offset[i]);
            _x = b.LocalPosition.X;
            _y = b.LocalPosition.Y;
            float span = _buttons.Length * _pitch;
            if (_offset[i] > RecycleDistance)
            {
                float y = _y + span;
                _label = LevelAt(y, _pitch);
                if (_label > 0) Move(b, y);
            }
            else if (_offset[i] < -RecycleDistance)
            {
                float y = _y - span;
                _label = LevelAt(y, _pitch);
                if (_label <= _levels) Move(b, y);
            }
            if (_distance[i] != 0)
            {
                float r = DistanceToFade / _distance[i];
                float alpha = r - (1 - r);
                b.TextColor = Color.White.WithAlpha(Math.Clamp(alpha, 0f, 1f));
                b.ActiveSelf = alpha >= 0.05f;
                if (alpha > 2) Centred(b);
            }
            else
            {
                b.TextColor = Color.White;
                b.ActiveSelf = true;
                Centred(b);
            }
        }

        float m = _distance.Min();
        for (int j = 0; j < _buttons.Length; j++)
        {
            if (_distance[j] != m) continue;
            _nearest = j;
            if (j != _lastNearest && _ticking) _feedback?.PlaySound(services.Sound.Tick);
            _lastNearest = j;
        }

        KeepBounds();
        // While the pool catches up with a jump of more than a screen (a scripted drag, a new pool) the
        // nearest button is not yet the right one: snapping waits for it.
        if (!Dragging && !_recycled && MathF.Abs(_view?.Velocity.Y ?? 0) < 200)
            LerpToBttn(_pitch - _buttons[_nearest].LocalPosition.Y);
    }

    private void Move(SceneObject b, float y)
    {
        b.LocalPosition = new(_x, y, 0);
        b.Text = _label.ToString(CultureInfo.InvariantCulture);
        _recycled = true;
    }

    private void Centred(SceneObject b)
    {
        CentredLevel = int.Parse(b.Text ?? "0", CultureInfo.InvariantCulture);
        LevelText.Text = CentredLevel.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The scroll view rests the content between level 1 and the last unlocked level.</summary>
    private void KeepBounds()
    {
        if (_view == null) return;
        _view.MinY = 0;
        _view.MaxY = Spacing * Math.Max(_levels - 1, 0);
        _view.WheelStep = Spacing;
    }

    private void SetContentY(float y)
    {
        _content.LocalPosition = _content.LocalPosition with { Y = y };
    }

    private static float WorldY(SceneObject o) => o.WorldMatrix.Translation.Y;
}
