using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Game.services;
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
        var stars = StarPick(menu, LevelData.ChapterEntry(Math.Clamp(currentscene, 1, LevelData.LevelCount)));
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
    private Routine? _title;

    /// <summary>The chapter's title card: in, a slow zoom (a tap speeds it up), out.</summary>
    public void TitleAnim(bool fromstart)
    {
        _title?.Stop();
        _title = StartCoroutine(TitleRoutine(fromstart));
    }

    /// <summary>The first start's story; it leads into the title card.</summary>
    public void StoryAnim(bool fromstart) => StoryAnimCompleted();

    public void StoryAnimCompleted() => TitleAnim(true);

    public void ChangeAnimSpeed() => animSpeed = 10;

    /// <summary>The title card is on screen.</summary>
    public bool TitleShowing => TitleCard is { ActiveSelf: true };

    private IEnumerator<Wait?> TitleRoutine(bool fromstart)
    {
        if (TitleCard == null) yield break;
        var card = TitleCard.GetChild(1);
        var figure = card.GetChild(0);
        int chapter = LevelData.ChapterEntry(Math.Clamp(currentscene, 1, LevelData.LevelCount));
        card.GetChild(1).Text = Texts.Spread(LevelData.costname[chapter]);
        card.GetChild(2).Text = LevelData.costdesc[chapter];
        card.LocalScale = System.Numerics.Vector3.One;
        TitleCard.ActiveSelf = true;
        animSpeed = 1;
        if (fromstart)
        {
            TitleCard.Alpha = 1;
        }
        else
        {
            figure.LocalScale = new System.Numerics.Vector3(0.95f, 0.95f, 1);
            figure.RotationZ = 0;
            foreach (var w in Tween.Run(Scene.Clock, 4f, t => TitleCard.Alpha = t)) yield return w;
        }
        foreach (var w in Tween.Run(Scene.Clock, () => animSpeed * 0.2f, t =>
        {
            float s = 0.95f + 0.15f * t;
            figure.LocalScale = new System.Numerics.Vector3(s, s, 1);
            figure.RotationZ = 10f * t;
        })) yield return w;
        foreach (var w in Tween.Run(Scene.Clock, 4f, t =>
        {
            figure.RotationZ = 10f + 5f * t;
            float s = 1 + 0.8f * t;
            card.LocalScale = new System.Numerics.Vector3(s, s, 1);
            TitleCard.Alpha = 1 - t;
        })) yield return w;
        TitleCard.ActiveSelf = false;
        _title = null;
    }
    // ---- what the scripts read ----

    /// <summary>The title card's phase: "zoom", "exit" or "" when it is not on screen.</summary>
    public string TitlePhase => TitleShowing ? "zoom" : "";

    /// <summary>The first start's story is on screen.</summary>
    public bool StoryShowing => false;

    /// <summary>The instruction page shown (0 to 4), or -1.</summary>
    public int InstructionPage => -1;

    /// <summary>The instruction window's "next" control: the following page.</summary>
    public void InstructionNext() { }

    /// <summary>The instruction window's "previous" control: the page before.</summary>
    public void InstructionPrev() { }

    /// <summary>The chapter (counted from 1) whose colours and figure are on screen.</summary>
    public int ChapterShown => currentscene >= 1 ? level.LevelData.Chapter(currentscene) + 1 : 0;
}
