using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>The chapter's title card, and the first start's story that leads into it.</summary>
public sealed class TitleCard
{
    /// <summary>The story's speed when it starts; each tap adds <see cref="StoryTapSpeedUp"/>.</summary>
    public const float StorySpeed = 0.6f, StoryTapSpeedUp = 1.5f;
    /// <summary>With less motion the zoom runs this many times faster.</summary>
    public const float ReducedZoomFactor = 4f;
    /// <summary>The card's scale when it has gone out.</summary>
    public static readonly Vector3 ExitScale = new(1.8f, 1.8f, 1);

    private readonly Scene _scene;
    private readonly Func<bool> _reducedMotion;
    private readonly TitleViews _views;
    private Routine? _title;

    /// <summary>The title's objects.</summary>
    /// <param name="Layer">The black layer over everything while the card or the story shows (a tap on it hurries them).</param>
    /// <param name="Cover">The layer's cover, fading with the card.</param>
    /// <param name="Card">The card: child 0 the constellation's container, children 1 and 2 its name and description.</param>
    /// <param name="Story">The story object.</param>
    /// <param name="LevelWindow">The menu's level window, shown under the card at start.</param>
    public sealed record TitleViews(SceneObject? Layer, SceneObject? Cover, SceneObject? Card, SceneObject? Story, SceneObject? LevelWindow);

    /// <param name="reducedMotion">The player asked for less motion: the zoom runs faster.</param>
    public TitleCard(Scene scene, Func<bool> reducedMotion, TitleViews views)
    {
        _scene = scene;
        // The player waits while the title card or the story stands over the board.
        scene.Routines.HoldWhile("title card", () => Showing);
        _reducedMotion = reducedMotion;
        _views = views;
    }

    /// <summary>The story starts playing on its object.</summary>
    public event Action? StoryStarted;

    /// <summary>Speed factor of the title card's zoom: 1, or 10 after a tap.</summary>
    public int ZoomSpeed { get; private set; } = 1;

    /// <summary>The title card's phase: "fade" (coming in at a chapter change), "zoom", "exit", or "" when it is not on screen.</summary>
    public string Phase { get; private set; } = "";

    /// <summary>The title card or the story is on screen.</summary>
    public bool Showing => _views.Layer is { ActiveSelf: true };

    /// <summary>The first start's story is on screen.</summary>
    public bool StoryShowing => _views.Story is { ActiveInHierarchy: true };

    /// <summary>The title group: the card's parent, whose opacity the card's fades set.</summary>
    private SceneObject? Group => _views.Card?.Parent;

    /// <summary>The title group and its cover wholly opaque.</summary>
    public void ResetPresentation()
    {
        if (Group != null) Group.Alpha = 1;
        if (_views.Cover != null) _views.Cover.Alpha = 1;
    }

    /// <summary>The chapter's title card: in, a slow zoom of the constellation (a tap hurries it), out.</summary>
    public void Show(bool fromStart)
    {
        // A new card takes over from one still on screen rather than fighting it over the same objects.
        _title?.Stop();
        _title = _scene.Routines.Start(CardLife(fromStart));
    }

    /// <summary>The first start's story; its end leads into the title card.</summary>
    public void ShowStory(bool fromStart)
    {
        _views.Layer.SetShown(true);
        _views.Cover.SetShown(true);
        if (fromStart) PrepareLayer();
        if (_views.Story == null) { StoryEnded(); return; }
        _views.Story.ActiveSelf = true;
        _views.Story.Animator.Speed = StorySpeed;
        StoryStarted?.Invoke();
    }

    /// <summary>The end of the story: it goes, and the title card comes as at every start.</summary>
    public void StoryEnded()
    {
        _views.Story.SetShown(false);
        Show(true);
    }

    /// <summary>A tap on the title card or the story: the zoom runs ten times faster, the story 1.5 faster per tap.</summary>
    public void HurryUp()
    {
        ZoomSpeed = 10;
        if (_views.Story != null) _views.Story.Animator.Speed += StoryTapSpeedUp;
    }

    /// <summary>
    /// The layer's button plays its press states once with nothing listening, the card and the cover
    /// are shown whole, and the speed-up becomes its only listener.
    /// </summary>
    private void PrepareLayer()
    {
        var layer = _views.Layer;
        if (layer == null) return;
        layer.OnClick = null;
        foreach (var kind in new[] { PointerEventKind.Enter, PointerEventKind.Click, PointerEventKind.Down, PointerEventKind.Up })
            PointerSystem.Send(layer, kind);
        ResetPresentation();
        layer.OnClick = _ => HurryUp();
    }

    private void Fade(float alpha)
    {
        if (Group != null) Group.Alpha = alpha;
        if (_views.Cover != null) _views.Cover.Alpha = alpha;
    }

    private IEnumerator<Wait?> CardLife(bool fromStart)
    {
        var card = _views.Card;
        if (card == null) yield break;
        var constellation = CardIn(card);
        SceneObject? levelWindow = null;
        if (fromStart)
        {
            PrepareLayer();
            levelWindow = _views.LevelWindow;
            levelWindow.SetShown(true);
        }
        else
        {
            constellation.LocalScale = new Vector3(0.95f, 0.95f, 0);
            constellation.RotationZ = 0;
            Phase = "fade";
            foreach (var w in Tween.Run(_scene.Clock, 4f, Fade)) yield return w;
        }
        foreach (var w in Zoom(constellation)) yield return w;
        if (fromStart) levelWindow.SetShown(false);
        foreach (var w in Exit(card, constellation)) yield return w;
        CardGone(card);
    }

    /// <summary>The layer and the card on screen, at their resting scale; returns the constellation.</summary>
    private SceneObject CardIn(SceneObject card)
    {
        _views.Layer.SetShown(true);
        _views.Cover.SetShown(true);
        card.LocalScale = new Vector3(1, 1, 0);
        card.ActiveSelf = true;
        ZoomSpeed = 1;
        return card.GetChild(0);
    }

    private IEnumerable<Wait?> Zoom(SceneObject constellation)
    {
        Phase = "zoom";
        // Less motion: the same zoom, over a quarter of the time.
        float Pace() => ZoomSpeed * 0.2f * (_reducedMotion() ? ReducedZoomFactor : 1f);
        return Tween.Run(_scene.Clock, Pace, t =>
        {
            float s = 0.95f + 0.15f * Math.Clamp(t, 0, 1);
            constellation.LocalScale = new Vector3(s, s, 0);
            constellation.RotationZ = Tween.Lerp(0, 10, t);
        });
    }

    private IEnumerable<Wait?> Exit(SceneObject card, SceneObject constellation)
    {
        Phase = "exit";
        return Tween.Run(_scene.Clock, 4f, t =>
        {
            constellation.RotationZ = Tween.Lerp(10, 15, t);
            card.LocalScale = Vector3.Lerp(Vector3.One, ExitScale, Math.Clamp(t, 0, 1));
            Fade(1 - t);
        });
    }

    private void CardGone(SceneObject card)
    {
        card.LocalScale = ExitScale;
        Fade(0);
        card.ActiveSelf = false;
        _views.Layer.SetShown(false);
        _views.Cover.SetShown(false);
        Phase = "";
    }
}
