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

    // ---- scene content ----
    /// <summary>The scrolled panel; the level buttons are its children and its local y is its anchored y.</summary>
    public SceneObject? content;
    /// <summary>A fixed marker at the centre of the view.</summary>
    public SceneObject? center;
    /// <summary>One level button: its text is the level.</summary>
    public SceneObject? levelTemplate;
    /// <summary>Shows the centred level's digits.</summary>
    public SceneObject? levelText;
    private LevelFlow? _levels;
    private PlayerFeedback? _feedback;

    /// <summary>The level flow the play control opens levels in, and the feedback of the wheel's ticks.</summary>
    public void Connect(LevelFlow levels, PlayerFeedback feedback)
    {
        _levels = levels;
        _feedback = feedback;
    }
    /// <summary>The scroll view on the grandparent of the content, looked up at start.</summary>
    public ScrollView? scroller;

    // ---- the pool ----
    public SceneObject[] bttn = Array.Empty<SceneObject>();
    public float[] distance = Array.Empty<float>();
    public float[] distReposition = Array.Empty<float>();
    public bool dragging = true;
    public bool updaterun;
    public bool tickSound;
    public int bttnDistance;
    public int minButtonNum;
    public int oldminButtonNum = -1;
    public float distanceToFade;
    public int bttnLength;
    public int totalButtons;
    public int totalLevels;
    public int levelnumber;
    public float levelTextValue;
    public float curX, curY;
    public bool onetime = true;
    public float dtf;

    /// <summary>A button more than this far from the centre (world units: the canvas is 1920 high) is moved round.</summary>
    public float screenHeight = 1920f;

    /// <summary>A button was moved round this frame: the pool is still catching up with a jump of the content.</summary>
    private bool _recycled;

    public override void Start()
    {
        scroller = content?.Parent?.Parent?.GetComponent<ScrollView>();
        if (scroller != null)
        {
            scroller.BeginDrag += StartDrag;
            scroller.EndDrag += EndDrag;
        }
        KeepBounds();
    }

    /// <summary>Rebuilds the pool for <paramref name="totalLevel"/> unlocked levels and centres the last of them.</summary>
    public void LevelEnable(int totalLevel)
    {
        if (content == null || levelTemplate == null) return;
        updaterun = false;
        totalLevels = totalLevel;
        for (int i = content.ChildCount - 1; i >= 0; i--) Scene.DestroyNow(content.GetChild(i));
        SetContentY(0);
        totalButtons = totalLevel < PoolSize ? totalLevel : PoolSize;
        bttn = new SceneObject[totalButtons];
        for (int i = 0; i < totalButtons; i++)
        {
            var b = Scene.Instantiate(levelTemplate, content);
            b.ActiveSelf = true;
            b.LocalPosition = new(0, Spacing - Spacing * i, 0);
            b.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            bttn[i] = b;
        }
        bttnLength = bttn.Length;
        distance = new float[bttnLength];
        distReposition = new float[bttnLength];
        bttnDistance = bttnLength > 0 ? (int)MathF.Abs(bttn[0].LocalPosition.Y) : (int)Spacing;
        if (totalLevel == 1)
        {
            distanceToFade = 50;
        }
        else
        {
            if (onetime && center != null && bttnLength > 1)
            {
                dtf = MathF.Abs(WorldY(center) - WorldY(bttn[1]));
                onetime = false;
            }
            distanceToFade = dtf / 1.3f;
        }
        dragging = true;
        updaterun = true;
        KeepBounds();
        CurrentLevel(totalLevel);
    }

    /// <summary>Scrolls the content so level <paramref name="cl"/> stands at the centre, at once.</summary>
    public void CurrentLevel(int cl) => SetContentY(Spacing * cl - Spacing);

    public void StartDrag()
    {
        dragging = true;
        tickSound = true;
    }

    public void EndDrag() => dragging = false;

    /// <summary>The play control: the centred level is opened.</summary>
    public void PlayLevel()
    {
        // Nothing is centred before the wheel's first frame.
        if (_levels == null || _feedback == null || levelnumber < 1) return;
        _levels.Jump(levelnumber);
        _feedback.Vibrate();
    }

    /// <summary>One snapping step: the content's y a share 5·Δt of the way to <paramref name="position"/>.</summary>
    public void LerpToBttn(float position)
    {
        if (content == null) return;
        SetContentY(Tween.Lerp(content.LocalPosition.Y, position, 5f * Scene.Clock.DeltaTime));
    }

    /// <summary>The level a button at anchored y stands for: 2 − y/300, an exact half going to the even neighbour.</summary>
    public static float LevelAt(float y, int spacing = (int)Spacing) =>
        MathF.Round(2 - y / spacing, MidpointRounding.ToEven);

    /// <summary>The content has been dragged, flicked or turned and has not yet settled on a button.</summary>
    public bool Moving
    {
        get
        {
            if (!updaterun || content == null || bttnLength == 0) return false;
            if (scroller is { GameObject.ActiveInHierarchy: true } view && (view.Dragging || view.Moving)) return true;
            if (dragging) return false;
            float target = bttnDistance - bttn[minButtonNum].LocalPosition.Y;
            return MathF.Abs(content.LocalPosition.Y - target) > 0.5f;
        }
    }

    public override void Update()
    {
        if (!updaterun || content == null || center == null || bttnLength == 0) return;
        _recycled = false;
        float centreY = WorldY(center);
        for (int i = 0; i < bttnLength; i++)
        {
            var b = bttn[i];
            distReposition[i] = centreY - WorldY(b);
            distance[i] = MathF.Abs(distReposition[i]);
            curX = b.LocalPosition.X;
            curY = b.LocalPosition.Y;
            float span = bttnLength * bttnDistance;
            if (distReposition[i] > screenHeight)
            {
                float y = curY + span;
                levelTextValue = LevelAt(y, bttnDistance);
                if (levelTextValue > 0) Move(b, y);
            }
            else if (distReposition[i] < -screenHeight)
            {
                float y = curY - span;
                levelTextValue = LevelAt(y, bttnDistance);
                if (levelTextValue <= totalLevels) Move(b, y);
            }
            if (distance[i] != 0)
            {
                float r = distanceToFade / distance[i];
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

        float m = distance.Min();
        for (int j = 0; j < bttnLength; j++)
        {
            if (distance[j] != m) continue;
            minButtonNum = j;
            if (j != oldminButtonNum && tickSound) _feedback?.PlaySound(services.Sounds.Tick);
            oldminButtonNum = j;
        }

        KeepBounds();
        // While the pool catches up with a jump of more than a screen (a scripted drag, a new pool) the
        // nearest button is not yet the right one: snapping waits for it.
        if (!dragging && !_recycled && MathF.Abs(scroller?.Velocity.Y ?? 0) < 200)
            LerpToBttn(bttnDistance - bttn[minButtonNum].LocalPosition.Y);
    }

    private void Move(SceneObject b, float y)
    {
        b.LocalPosition = new(curX, y, 0);
        b.Text = levelTextValue.ToString(CultureInfo.InvariantCulture);
        _recycled = true;
    }

    private void Centred(SceneObject b)
    {
        levelnumber = int.Parse(b.Text ?? "0", CultureInfo.InvariantCulture);
        if (levelText != null) levelText.Text = Texts.Digits(levelnumber);
    }

    /// <summary>The scroll view rests the content between level 1 and the last unlocked level.</summary>
    private void KeepBounds()
    {
        if (scroller == null) return;
        scroller.MinY = 0;
        scroller.MaxY = Spacing * Math.Max(totalLevels - 1, 0);
        scroller.WheelStep = Spacing;
    }

    private void SetContentY(float y)
    {
        if (content != null) content.LocalPosition = content.LocalPosition with { Y = y };
    }

    private static float WorldY(SceneObject o) => o.WorldMatrix.Translation.Y;
}
