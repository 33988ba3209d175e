using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>
/// The panels that come by themselves. The reminders' tray and the offers (rating, sign-in, free hint)
/// take their turn: one panel at a time, never over the title card or the story, the tray before the
/// offers, and each only once the board on screen has come in. A panel the player asks for (the hint
/// control, the menu's windows) opens at once.
/// </summary>
public sealed class PanelQueue
{
    /// <summary>The order in which waiting panels open: the tray first, then the offers.</summary>
    public const int TrayTurn = 0, OfferTurn = 1;

    private sealed record Turn(int Rank, SceneObject Panel, Action Open, LevelContainer? For);

    private readonly List<Turn> _turns = new();
    private readonly Func<LevelContainer?> _boardContainer;
    private readonly Func<bool> _boardArrived;
    private readonly Func<bool> _panelInTheWay;

    /// <param name="boardContainer">The level container of the board on screen.</param>
    /// <param name="boardArrived">The board on screen has come in: built, its entrance over, no level change on its way, no title card over it.</param>
    /// <param name="panelInTheWay">A panel is open (or the menu, or a transmission): the next one waits until it has gone.</param>
    public PanelQueue(Func<LevelContainer?> boardContainer, Func<bool> boardArrived, Func<bool> panelInTheWay)
    {
        _boardContainer = boardContainer;
        _boardArrived = boardArrived;
        _panelInTheWay = panelInTheWay;
    }

    /// <summary>
    /// Opens <paramref name="panel"/> (through <paramref name="open"/>) when its turn comes. An offer made for
    /// the board on screen (<paramref name="forThisBoard"/>) is dropped if that board goes first; asking again
    /// for a panel that waits replaces its wish, and a tray that is open takes its new list at once.
    /// </summary>
    public void OpenInTurn(SceneObject? panel, int rank, Action open, bool forThisBoard = true)
    {
        if (panel == null) return;
        _turns.RemoveAll(t => t.Panel == panel);
        if (panel.ActiveSelf)
        {
            open();
            return;
        }
        _turns.Add(new Turn(rank, panel, open, forThisBoard ? _boardContainer() : null));
        OpenNext();
    }

    /// <summary>Opens the first panel waiting, when its turn has come (asked every frame).</summary>
    public void OpenNext()
    {
        // Asked every frame: nothing to do (and nothing to allocate) while no panel waits.
        if (_turns.Count == 0) return;
        var container = _boardContainer();
        _turns.RemoveAll(t => t.For != null && t.For != container);
        if (_turns.Count == 0 || !_boardArrived() || _panelInTheWay()) return;
        var next = _turns.OrderBy(t => t.Rank).First();
        _turns.Remove(next);
        next.Open();
    }

    /// <summary>A panel waits its turn.</summary>
    public bool Waiting => _turns.Count > 0;

    /// <summary>A panel waits only for the title card or a board's entrance, so it is on its way.</summary>
    public bool Coming => _turns.Count > 0 && !_panelInTheWay();

    /// <summary>Nothing waits any more (the scene is built again).</summary>
    public void Forget() => _turns.Clear();
}
