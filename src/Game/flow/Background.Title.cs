using System.Numerics;
using GravityLanes.Game.level;
using GravityLanes.Game.ui;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

public sealed partial class Background
{
    // ---- the chapter's colours ----

    /// <summary>The fade to a chapter's colours runs a quarter of a second.</summary>
    public const float ColorFadeSpeed = 4f;
    /// <summary>The star field takes the menu colour at an opacity between these two.</summary>
    public const float StarAlphaLow = 0.117f, StarAlphaHigh = 0.235f;

    private static readonly Color Cyan = new(0, 1, 0.94f);

    /// <summary>Tint of the menu buttons (the menu colour at <see cref="MenuAlpha"/>), as the fade has it now.</summary>
    public Color MenuButtonsColor { get; private set; } = Cyan;
    /// <summary>Tint of the menu texts, as the fade has it now.</summary>
    public Color MenuTextColor { get; private set; } = Cyan;
    /// <summary>Tint of the magnets (their glow, the accretion rings), as the fade has it now.</summary>
    public Color MagnetsColor { get; private set; } = Cyan;
    /// <summary>The colour of the star field, as the fade has it now.</summary>
    public Color StarColor { get; private set; } = Cyan.WithAlpha((StarAlphaLow + StarAlphaHigh) / 2);

    /// <summary>
    /// Fades the sky, the menu buttons, the menu texts, the magnets and the stars to a chapter's colours
    /// over a quarter of a second. The texts and the magnets both start from the magnets' colour.
    /// </summary>
    public void BackgroundColor(Color Top, Color Bottom, Color MenuMagnetsColor, Color MenuColor, float MenuAlpha)
    {
        this.MenuMagnetsColor = MenuMagnetsColor;
        this.MenuColor = MenuColor;
        this.MenuAlpha = MenuAlpha;
        StartCoroutine(ColorFade(Top, Bottom, MenuMagnetsColor, MenuColor, MenuAlpha));
    }

    private IEnumerator<Wait?> ColorFade(Color top, Color bottom, Color magnets, Color menu, float menuAlpha)
    {
        Color c1 = TopColor, c2 = BottomColor, m = MenuButtonsColor, g = MagnetsColor, s = StarColor;
        var buttons = menu.WithAlpha(menuAlpha);
        // The star field's colour is a pick between two opacities of the menu colour, the same pick
        // every time a chapter comes round. It fades with the rest: our stars are not renewed the way
        // an emitter's particles are, so a colour set at once would jump.
        var stars = StarPick(menu, LevelTable.ChapterEntry(Math.Clamp(currentscene, 1, LevelTable.LevelCount)));
        foreach (var w in Tween.Run(Scene.Clock, ColorFadeSpeed, t =>
        {
            TopColor = Color.Lerp(c1, top, t);
            BottomColor = Color.Lerp(c2, bottom, t);
            MenuButtonsColor = Color.Lerp(m, buttons, t);
            MenuTextColor = Color.Lerp(g, magnets, t);
            MagnetsColor = Color.Lerp(g, magnets, t);
            StarColor = Color.Lerp(s, stars, t);
        })) yield return w;
        // Exactly the chapter's colours at the end, not a lerp's rounding of them.
        TopColor = top;
        BottomColor = bottom;
        MenuButtonsColor = buttons;
        MenuTextColor = magnets;
        MagnetsColor = magnets;
        StarColor = stars;
    }

    /// <summary>The star field's colour for a chapter: the menu colour at an opacity picked between the two, repeatably.</summary>
    public static Color StarPick(Color menu, int chapterEntry)
    {
        uint h = (uint)chapterEntry * 2654435761u + 0x9E3779B9u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        float u = (h & 0xFFFFFF) / (float)0x1000000;
        return Color.Lerp(menu.WithAlpha(StarAlphaLow), menu.WithAlpha(StarAlphaHigh), u);
    }

    // ---- title card and story ----

    /// <summary>Speed factor of the title card's zoom: 1, or 10 after a tap.</summary>
    public int animSpeed = 1;
    /// <summary>The story's speed when it starts; each tap adds <see cref="StoryTapSpeedUp"/>.</summary>
    public const float StorySpeed = 0.6f, StoryTapSpeedUp = 1.5f;
    /// <summary>With less motion the zoom runs this many times faster.</summary>
    public const float ReducedZoomFactor = 4f;

    public SceneObject? BlackPanel;
    public SceneObject? BlackPanelCover;
    /// <summary>The card: child 0 the constellation's container, children 1 and 2 its name and description.</summary>
    public SceneObject? TitleText;
    /// <summary>The story object: child 2 of the title group.</summary>
    public SceneObject? StoryObject;
    /// <summary>The title group: the card's parent, whose opacity the card's fades set.</summary>
    private SceneObject? TitleGroup => TitleText?.Parent;

    private Routine? _title;
    private string _titlePhase = "";

    /// <summary>The chapter's title card: in, a slow zoom of the constellation (a tap hurries it), out.</summary>
    public void TitleAnim(bool fromstart)
    {
        // A new card takes over from one still on screen rather than fighting it over the same objects.
        _title?.Stop();
        _title = StartCoroutine(TitleRoutine(fromstart));
    }

    /// <summary>The first start's story; its end leads into the title card.</summary>
    public void StoryAnim(bool fromstart)
    {
        SetActive(BlackPanel, true);
        SetActive(BlackPanelCover, true);
        if (fromstart) PrepareBlackPanel();
        if (StoryObject == null) { StoryAnimCompleted(); return; }
        StoryObject.ActiveSelf = true;
        StoryObject.Animator.Speed = StorySpeed;
        StoryObject.GetComponent<StoryAnim>()?.Play();
    }

    /// <summary>The end of the story: it goes, and the title card comes as at every start.</summary>
    public void StoryAnimCompleted()
    {
        SetActive(StoryObject, false);
        TitleAnim(true);
    }

    /// <summary>A tap on the title card or the story: the zoom runs ten times faster, the story 1.5 faster per tap.</summary>
    public void ChangeAnimSpeed()
    {
        animSpeed = 10;
        if (StoryObject != null) StoryObject.Animator.Speed += StoryTapSpeedUp;
    }

    /// <summary>The title card or the story is on screen.</summary>
    public bool TitleShowing => BlackPanel is { ActiveSelf: true };

    /// <summary>
    /// The layer's button plays its press states once with nothing listening, the card and the cover
    /// are shown whole, and the speed-up becomes its only listener.
    /// </summary>
    private void PrepareBlackPanel()
    {
        if (BlackPanel == null) return;
        BlackPanel.OnClick = null;
        foreach (var kind in new[] { PointerEventKind.Enter, PointerEventKind.Click, PointerEventKind.Down, PointerEventKind.Up })
            PointerSystem.Send(BlackPanel, kind);
        if (TitleGroup != null) TitleGroup.Alpha = 1;
        if (BlackPanelCover != null) BlackPanelCover.Alpha = 1;
        BlackPanel.OnClick = _ => ChangeAnimSpeed();
    }

    private void Fade(float alpha)
    {
        if (TitleGroup != null) TitleGroup.Alpha = alpha;
        if (BlackPanelCover != null) BlackPanelCover.Alpha = alpha;
    }

    private IEnumerator<Wait?> TitleRoutine(bool fromstart)
    {
        if (TitleText == null) yield break;
        SetActive(BlackPanel, true);
        SetActive(BlackPanelCover, true);
        TitleText.LocalScale = new Vector3(1, 1, 0);
        TitleText.ActiveSelf = true;
        var constellation = TitleText.GetChild(0);
        animSpeed = 1;
        SceneObject? levelWindow = null;
        if (fromstart)
        {
            PrepareBlackPanel();
            levelWindow = LevelWindow;
            SetActive(levelWindow, true);
        }
        else
        {
            constellation.LocalScale = new Vector3(0.95f, 0.95f, 0);
            constellation.RotationZ = 0;
            _titlePhase = "fade";
            foreach (var w in Tween.Run(Scene.Clock, 4f, Fade)) yield return w;
        }

        _titlePhase = "zoom";
        // Less motion: the same zoom, over a quarter of the time.
        float Pace() => animSpeed * 0.2f * (ReducedMotion ? ReducedZoomFactor : 1f);
        foreach (var w in Tween.Run(Scene.Clock, Pace, t =>
        {
            float s = 0.95f + 0.15f * Math.Clamp(t, 0, 1);
            constellation.LocalScale = new Vector3(s, s, 0);
            constellation.RotationZ = Tween.Lerp(0, 10, t);
        })) yield return w;
        if (fromstart) SetActive(levelWindow, false);

        _titlePhase = "exit";
        foreach (var w in Tween.Run(Scene.Clock, 4f, t =>
        {
            constellation.RotationZ = Tween.Lerp(10, 15, t);
            TitleText.LocalScale = Vector3.Lerp(Vector3.One, transitout, Math.Clamp(t, 0, 1));
            Fade(1 - t);
        })) yield return w;

        TitleText.LocalScale = transitout;
        Fade(0);
        TitleText.ActiveSelf = false;
        SetActive(BlackPanel, false);
        SetActive(BlackPanelCover, false);
        _titlePhase = "";
    }

    // ---- the instruction window ----

    /// <summary>Makes a control take presses (shown whole) or not (shown dimmed, presses ignored).</summary>
    public static void SetInteractable(SceneObject? control, bool interactable)
    {
        if (control == null) return;
        control.Gate = interactable ? null : NotInteractable;
        control.Alpha = interactable ? 1f : DimmedAlpha;
    }

    /// <summary>A control takes presses.</summary>
    public static bool IsInteractable(SceneObject control) => control.Gate != NotInteractable;

    private static readonly InputGate NotInteractable = new("not interactable") { Open = false };
    public const float DimmedAlpha = 0.3f;

    private static int PageCount => GameInterface.InstructionPages.Length;

    /// <summary>The instruction window's "next" control: the page after the one shown.</summary>
    public void InstructionNext()
    {
        var w = InstructionTransform;
        if (w == null || w.ChildCount < PageCount + 2) return;
        for (int i = 0; i < PageCount; i++)
        {
            if (!w.GetChild(i).ActiveSelf) continue;
            // The last page has nothing after it (its control is dimmed, so only a key could ask).
            if (i == PageCount - 1) return;
            SetInteractable(w.GetChild(w.ChildCount - 1), true);
            w.GetChild(i).ActiveSelf = false;
            w.GetChild(i + 1).ActiveSelf = true;
            if (i + 1 == PageCount - 1) SetInteractable(w.GetChild(w.ChildCount - 2), false);
            return;
        }
    }

    /// <summary>The instruction window's "previous" control: the page before the one shown.</summary>
    public void InstructionPrev()
    {
        var w = InstructionTransform;
        if (w == null || w.ChildCount < PageCount + 2) return;
        for (int i = PageCount - 1; i >= 0; i--)
        {
            if (!w.GetChild(i).ActiveSelf) continue;
            if (i == 0) return;
            SetInteractable(w.GetChild(w.ChildCount - 2), true);
            w.GetChild(i).ActiveSelf = false;
            w.GetChild(i - 1).ActiveSelf = true;
            if (i - 1 == 0) SetInteractable(w.GetChild(w.ChildCount - 1), false);
            return;
        }
    }

    // ---- what the scripts read ----

    /// <summary>The title card's phase: "fade" (coming in at a chapter change), "zoom", "exit", or "" when it is not on screen.</summary>
    public string TitlePhase => _titlePhase;

    /// <summary>The first start's story is on screen.</summary>
    public bool StoryShowing => StoryObject is { ActiveInHierarchy: true };

    /// <summary>The instruction page shown (counted from 0), or -1 when the instruction window is not on screen.</summary>
    public int InstructionPage
    {
        get
        {
            var w = InstructionTransform;
            if (w is not { ActiveInHierarchy: true } || w.ChildCount < PageCount) return -1;
            for (int i = 0; i < PageCount; i++)
                if (w.GetChild(i).ActiveSelf) return i;
            return -1;
        }
    }

    /// <summary>The chapter (counted from 1) whose colours and figure are on screen.</summary>
    public int ChapterShown => currentscene >= 1 ? LevelTable.ChapterIndex(currentscene) + 1 : 0;
}
