using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>
/// What the game offers by itself after a level: the chapter's title card, the rating, the sign-in and
/// the free hint, each in its turn, and what the player answers.
/// </summary>
public sealed class Offers
{
    private readonly KeyValueStore _store;
    private readonly PanelQueue _panels;
    private readonly TitleCard _title;
    private readonly HintEconomy _hints;
    private readonly SceneObject? _rating, _signIn, _hintPanel;

    /// <param name="rating">The rating offer.</param>
    /// <param name="signIn">The sign-in offer.</param>
    /// <param name="hintPanel">The hint panel (offered ready when the free hint is due).</param>
    public Offers(KeyValueStore store, PanelQueue panels, TitleCard title, HintEconomy hints,
        SceneObject? rating, SceneObject? signIn, SceneObject? hintPanel)
    {
        _store = store;
        _panels = panels;
        _title = title;
        _hints = hints;
        _rating = rating;
        _signIn = signIn;
        _hintPanel = hintPanel;
    }

    /// <summary>A chapter starts with this level.</summary>
    public static bool StartsChapter(int level) => level == 1 || (level - 1) % 10 == 0;

    /// <summary>The first offer that applies to the level just built after going on.</summary>
    public void AfterGoingOn(int level)
    {
        if ((level - 1) % 10 == 0) { _title.Show(false); return; }
        if (level > 10 && level % 12 == 0 && _store.GetInt(StoreKeys.RateUs, 0) != -1) { _panels.OpenInTurn(_rating, PanelQueue.OfferTurn, () => _rating.SetShown(true)); return; }
        if ((level == 2 || level % 9 == 0) && _store.GetInt(StoreKeys.GpgIsLoggedIn, 0) == 0) { _panels.OpenInTurn(_signIn, PanelQueue.OfferTurn, () => _signIn.SetShown(true)); return; }
        if (level == 4) OfferFreeHint();
    }

    /// <summary>A level opened at once: a chapter's first level shows its title card.</summary>
    public void AfterJump(int level)
    {
        if (StartsChapter(level)) _title.Show(false);
    }

    /// <summary>At start: the first start's bookkeeping, or the free hint offered when it is due.</summary>
    public void AtStart(int level)
    {
        if (_store.GetInt(StoreKeys.RateUs, 0) == 0)
        {
            _store.SetInt(StoreKeys.RateUs, 1);
            _hints.RestartFreeHintWait();
        }
        else if (level > 5 && _hints.FreeHintDue())
        {
            OfferFreeHint();
        }
    }

    /// <summary>The free hint offered by the game itself (not asked for): the ready hint panel, in its turn.</summary>
    private void OfferFreeHint() => _panels.OpenInTurn(_hintPanel, PanelQueue.OfferTurn, () => _hints.ShowPanel(ready: true));

    /// <summary>The rating offer's decline: never asked again.</summary>
    public void DeclineRating()
    {
        _store.SetInt(StoreKeys.RateUs, -1);
        _rating.SetShown(false);
    }

    /// <summary>The sign-in offer's decline: never asked again.</summary>
    public void DeclineSignIn()
    {
        _store.SetInt(StoreKeys.GpgIsLoggedIn, -1);
        _signIn.SetShown(false);
    }

    /// <summary>Closes a panel without an answer (asked again next time).</summary>
    public static void Close(SceneObject? panel) => panel.SetShown(false);
}
