/*
 * Exercises MovesBudget and PanelQueue against small hand-built fixtures. Budget wires a
 * MovesBudget to a bare scene, an in-memory store and no-op outputs, and counts its RanOut event;
 * Queue wires a PanelQueue to fields that a test flips to stand for the state of the game. Each
 * test makes its own fixture, so no state passes between tests, and checks both the controller's
 * properties and what it did to the scene objects and gates it was given.
 */
using GravityLanes.Game.flow;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Flow;

/// <summary>
/// The controllers stand on their own: built from what their constructors ask for, without a game
/// world, they keep their rules and say what happened through their events.
/// </summary>
public class ControllerTests
{
    private sealed class Budget
    {
        /// <summary>
        /// Fields are public so that a test can look at the very objects the controller changes.
        /// </summary>
        public readonly Scene Scene = new();
        public readonly InputControl Gates = new();
        public readonly SceneObject Dots, UndoPanel;
        public readonly MovesBudget Moves;
        public int RanOut;

        public Budget(bool boardShown = true)
        {
            Dots = Scene.Create("Moves");
            UndoPanel = Scene.Create("UndoPanel");
            // Hidden at first, so that finding it shown later proves that running out of moves
            // opened it.
            UndoPanel.ActiveSelf = false;
            var banner = new Banner(Scene, Scene.Create("Info"));
            var feedback = new PlayerFeedback(new PlayerFeedback.Outputs(_ => { }, _ => { }, _ => { }), KeyValueStore.InMemory(), null);
            Moves = new MovesBudget(Dots, banner, feedback, Gates, new PointingHands(null, null), UndoPanel, null, null, () => 12, () => boardShown);
            Moves.RanOut += () => RanOut++;
            // The gate is opened by hand, so that a closed gate later can only be the budget's
            // doing.
            Gates.Board.Open = true;
        }
    }

    [Fact]
    public void The_budget_counts_down_on_its_dots_says_when_it_ran_out_and_an_undo_gives_a_move_back()
    {
        var b = new Budget();
        b.Moves.Start(2);
        Assert.Equal("\u25CF \u25CF", b.Dots.Text);

        // From two moves the first deduction leaves one, which is the last move but not yet the
        // end, so the event must stay silent.
        b.Moves.Deduct();
        Assert.True(b.Moves.LastMove);
        Assert.Equal(0, b.RanOut);

        b.Moves.Deduct();
        Assert.Equal(0, b.Moves.Left);
        Assert.Equal("\u25CB \u25CB", b.Dots.Text);
        Assert.Equal(1, b.RanOut);
        Assert.Equal(1, b.Moves.RunOuts);
        Assert.False(b.Gates.Board.Open);
        Assert.True(b.UndoPanel.ActiveSelf);

        // Giving one move back from zero fills the first dot again and undoes the closing of the
        // board gate.
        b.Moves.Add();
        Assert.Equal(1, b.Moves.Left);
        Assert.Equal("\u25CF \u25CB", b.Dots.Text);
        Assert.True(b.Moves.LastMove);
        Assert.True(b.Gates.Board.Open);
    }

    [Fact]
    public void Without_a_board_on_screen_running_out_leaves_the_board_gate_alone()
    {
        // The event is still raised here; only the closing of the gate depends on the board being
        // shown.
        var b = new Budget(boardShown: false);
        b.Moves.Start(1);
        b.Moves.Deduct();
        Assert.Equal(1, b.RanOut);
        Assert.True(b.Gates.Board.Open);
    }

    private sealed class Queue
    {
        public readonly Scene Scene = new();
        public LevelContainer? Board;
        public bool Arrived, InTheWay;
        public readonly List<string> Opened = new();
        public readonly PanelQueue Panels;

        public Queue()
        {
            Board = Scene.CreateContainer("NewLevel1_0");
            // The queue gets lambdas, not values, so it sees whatever the fields hold at each call
            // and a test can change them between calls.
            Panels = new PanelQueue(() => Board, () => Arrived, () => InTheWay);
        }

        public SceneObject Panel(string name)
        {
            var panel = Scene.Create(name);
            panel.ActiveSelf = false;
            return panel;
        }

        /// <summary>
        /// The callback notes the name, which records the opening order, and shows the panel
        /// itself.
        /// </summary>
        public void Ask(SceneObject panel, int rank, bool forThisBoard = true) =>
            Panels.OpenInTurn(panel, rank, () => { Opened.Add(panel.Name); panel.ActiveSelf = true; }, forThisBoard);
    }

    [Fact]
    public void Waiting_panels_open_one_at_a_time_the_tray_first_once_the_board_has_come_in_and_nothing_is_in_the_way()
    {
        var q = new Queue();
        var offer = q.Panel("RateUsPanel");
        var tray = q.Panel("TrayPanel");
        // The offer is asked for first, so the tray coming out ahead of it shows that rank decides
        // and not the order of asking.
        q.Ask(offer, PanelQueue.OfferTurn);
        q.Ask(tray, PanelQueue.TrayTurn, forThisBoard: false);
        q.Panels.OpenNext();
        Assert.Empty(q.Opened);
        Assert.True(q.Panels.Coming);

        // Once the board has arrived the queue is no longer Coming, although the obstacle still
        // keeps both panels waiting.
        q.Arrived = true;
        q.InTheWay = true;
        q.Panels.OpenNext();
        Assert.Empty(q.Opened);
        Assert.False(q.Panels.Coming);

        q.InTheWay = false;
        q.Panels.OpenNext();
        Assert.Equal(new[] { "TrayPanel" }, q.Opened);
        // Stands for the opened tray being in the way; the offer has to wait until this is
        // cleared.
        q.InTheWay = true;
        q.Panels.OpenNext();
        Assert.Equal(new[] { "TrayPanel" }, q.Opened);
        q.InTheWay = false;
        q.Panels.OpenNext();
        Assert.Equal(new[] { "TrayPanel", "RateUsPanel" }, q.Opened);
        Assert.False(q.Panels.Waiting);
    }

    [Fact]
    public void An_offer_made_for_a_board_is_dropped_when_that_board_goes_first_and_the_tray_still_comes()
    {
        var q = new Queue();
        var offer = q.Panel("GPGLoginPanel");
        var tray = q.Panel("TrayPanel");
        q.Ask(offer, PanelQueue.OfferTurn);
        q.Ask(tray, PanelQueue.TrayTurn, forThisBoard: false);
        // Replacing the container makes the offer's board a past one, while the tray was asked for
        // without a tie to a board.
        q.Board = q.Scene.CreateContainer("NewLevel2_1");
        q.Arrived = true;
        q.Panels.OpenNext();
        // A second turn is given so that the offer would have its chance to open if it were still
        // queued.
        q.Panels.OpenNext();
        Assert.Equal(new[] { "TrayPanel" }, q.Opened);
        Assert.False(q.Panels.Waiting);
    }
}
