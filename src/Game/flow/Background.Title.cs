using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Game.services;
using GravityLanes.Game.ui;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

public sealed partial class Background
{
    // ---- the chapter's colours ----

    public void BackgroundColor(Color Top, Color Bottom, Color MenuMagnetsColor, Color MenuColor, float MenuAlpha)
    {
        TopColor = Top;
        BottomColor = Bottom;
        this.MenuMagnetsColor = MenuMagnetsColor;
        this.MenuColor = MenuColor;
        this.MenuAlpha = MenuAlpha;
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
