using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

public sealed partial class Background
{
    // ---- the panels that come by themselves ----
    //
    // The reminders' tray and the offers (rating, sign-in, free hint) take their turn: one panel at a
    // time, never over the title card or the story, the tray before the offers, and each only once the
    // board on screen has come in. A panel the player asks for (the hint control, the menu's windows)
    // opens at once.

    /// <summary>The order in which waiting panels open: the tray first, then the offers.</summary>
    public const int TrayTurn = 0, OfferTurn = 1;

    private sealed record Turn(int Rank, SceneObject Panel, Action Open, LevelContainer? For);

    private readonly List<Turn> _turns = new();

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
        _turns.Add(new Turn(rank, panel, open, forThisBoard ? activecontainer : null));
        OpenNextInTurn();
    }

    public override void Update() => OpenNextInTurn();

    private void OpenNextInTurn()
    {
        // Asked every frame: nothing to do (and nothing to allocate) while no panel waits.
        if (_turns.Count == 0) return;
        _turns.RemoveAll(t => t.For != null && t.For != activecontainer);
        if (_turns.Count == 0 || !BoardArrived || PanelInTheWay) return;
        var next = _turns.OrderBy(t => t.Rank).First();
        _turns.Remove(next);
        next.Open();
    }

    /// <summary>The board on screen has come in: built, its entrance over, no level change on its way, no title card over it.</summary>
    private bool BoardArrived =>
        board is { Started: true, GameObject.Destroyed: false } && BoardAnimations is { Started: true, InTransition: false }
        && !ChangePending && !TitleShowing;

    /// <summary>A panel is open (or the menu, or a transmission): the next one waits until it has gone.</summary>
    private bool PanelInTheWay =>
        menupopup || MenuMoving
        || (ui != null && (ui.Offers.Any(o => o.ActiveSelf) || ui.TransmissionPanel.ActiveSelf || ui.CompletedPanel.ActiveSelf));

    /// <summary>A panel waits its turn.</summary>
    public bool PanelWaiting => _turns.Count > 0;

    /// <summary>A panel waits only for the title card or a board's entrance, so it is on its way.</summary>
    public bool PanelComing => _turns.Count > 0 && !PanelInTheWay;

    /// <summary>Nothing waits any more (the scene is built again).</summary>
    private void ForgetTurns() => _turns.Clear();
}
