using GravityLanes.Game.level;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>The colours of the chapter on screen: the sky, the menu, the magnets and the stars, and the fade between chapters.</summary>
public sealed class ChapterColours
{
    /// <summary>The fade to a chapter's colours runs a quarter of a second.</summary>
    public const float FadeSpeed = 4f;
    /// <summary>The star field takes the menu colour at an opacity between these two.</summary>
    public const float StarAlphaLow = 0.117f, StarAlphaHigh = 0.235f;

    private static readonly Color Cyan = new(0, 1, 0.94f);

    private readonly Scene _scene;
    private readonly Func<int> _level;

    /// <param name="level">The level on screen (its chapter picks the stars' opacity).</param>
    public ChapterColours(Scene scene, Func<int> level)
    {
        _scene = scene;
        _level = level;
    }

    public Color TopColor { get; private set; } = new(0.03f, 0.02f, 0.35f);
    public Color BottomColor { get; private set; } = new(0.05f, 0.55f, 0.52f);
    public Color MenuMagnetsColor { get; private set; } = Cyan;
    public Color MenuColor { get; private set; } = Cyan;
    public float MenuAlpha { get; private set; } = 1f;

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
    public void FadeTo(Color top, Color bottom, Color menuMagnets, Color menu, float menuAlpha)
    {
        MenuMagnetsColor = menuMagnets;
        MenuColor = menu;
        MenuAlpha = menuAlpha;
        _scene.Routines.Start(Fade(top, bottom, menuMagnets, menu, menuAlpha));
    }

    private IEnumerator<Wait?> Fade(Color top, Color bottom, Color magnets, Color menu, float menuAlpha)
    {
        Color c1 = TopColor, c2 = BottomColor, m = MenuButtonsColor, g = MagnetsColor, s = StarColor;
        var buttons = menu.WithAlpha(menuAlpha);
        // The star field's colour is a pick between two opacities of the menu colour, the same pick
        // every time a chapter comes round. It fades with the rest: our stars are not renewed the way
        // an emitter's particles are, so a colour set at once would jump.
        var stars = StarPick(menu, LevelTable.ChapterEntry(Math.Clamp(_level(), 1, LevelTable.LevelCount)));
        foreach (var w in Tween.Run(_scene.Clock, FadeSpeed, t =>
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

    /// <summary>The chapter (counted from 1) whose colours and figure are on screen.</summary>
    public int ChapterShown => _level() >= 1 ? LevelTable.ChapterIndex(_level()) + 1 : 0;
}
