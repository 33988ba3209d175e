using GravityLanes.Game.turn;
using GravityLanes.Game.flow;
using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

/// <summary>The keys the game answers to, whatever keyboard (or script) they come from.</summary>
public enum GameKey
{
    Escape, Z, Y, R, H, M, Enter, Space, Left, Right, Up, Down,
    Tab, Backspace, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9, CtrlZ, CtrlY, PageUp, PageDown, Home, End,
    P, CtrlC, CtrlV, CtrlN, Delete, Plus, Minus, BracketLeft, BracketRight,
}

/// <summary>
/// The keyboard map, next to the mouse: every key does what pressing something on screen does, through
/// the same gates. Z undo, Y redo, R replay, H hint, M menu, Escape back; the arrows move a cursor over
/// the board (or between a panel's controls) and Enter or Space press what it is on; after a solved
/// level Enter or Space go on. In the menu's level window Up and Down turn the wheel of levels and
/// Enter plays the chosen one. In the space maker the arrows move its cursor, Enter or Space lay the
/// tool, Backspace clears the cell, Tab or 1-9 choose the tool, Ctrl+Z and Ctrl+Y undo and redo edits,
/// Page Up and Page Down take a row away or add one, Home and End a column. Elsewhere Ctrl+Z and
/// Ctrl+Y are Z and Y.
/// </summary>
public sealed class GameKeys
{
    private readonly Scene _scene;
    private readonly GameInterface _ui;
    private readonly GameControllers _controllers;
    private readonly Func<BoardView?> _board;
    private SceneObject? _focusPanel;
    private int _focus;

    /// <param name="board">The board component of the board on screen, if one is.</param>
    public GameKeys(Scene scene, GameInterface ui, GameControllers controllers, Func<BoardView?> board)
    {
        _scene = scene;
        _ui = ui;
        _controllers = controllers;
        _board = board;
    }

    public KeyboardCursor Cursor { get; } = new();

    /// <summary>The panel control the keyboard would press, if a panel is open.</summary>
    public SceneObject? Focused
    {
        get
        {
            var actions = PanelActions();
            if (actions.Count == 0) return null;
            return actions[Math.Clamp(_focus, 0, actions.Count - 1)];
        }
    }

    private GameControllers C => _controllers;

    /// <summary>Handles one key press; false when it did nothing.</summary>
    public bool Press(GameKey key)
    {
        if (_ui.TransmissionShowing)
        {
            // Nothing under the transmission hears a key; Escape skips it once it may be skipped.
            if (key == GameKey.Escape) return _ui.Transmission?.Skip() ?? false;
            return PanelKey(key);
        }
        if (key == GameKey.Escape)
        {
            _scene.PressBack();
            return true;
        }
        if (C.Title.Showing)
        {
            if (key is GameKey.Enter or GameKey.Space) { C.Title.HurryUp(); return true; }
            return false;
        }
        if (OpenPanel() is { } panel)
        {
            if (panel == _ui.MenuPanel && C.Menu.CurrentWindowIndex == 0 && LevelKey(key)) return true;
            if (panel == _ui.MenuPanel && C.Menu.CurrentWindowIndex == 3 && MakerKey(key)) return true;
            return PanelKey(key);
        }
        if (_ui.WayOnShown)
        {
            if (key is GameKey.Enter or GameKey.Space) return Click(_ui.Continue);
            return false;
        }
        switch (key)
        {
            case GameKey.Z or GameKey.CtrlZ: return Click(_ui.UndoButton);
            case GameKey.R: return Click(_ui.ReplayButton);
            case GameKey.H: return Click(_ui.HintButton);
            case GameKey.M: return Click(_ui.MenuButton);
            case GameKey.Y or GameKey.CtrlY: return Redo();
        }
        var board = _board();
        if (board == null) return false;
        switch (key)
        {
            case GameKey.Up: Cursor.Move(board, -1, 0); return true;
            case GameKey.Down: Cursor.Move(board, 1, 0); return true;
            case GameKey.Left: Cursor.Move(board, 0, -1); return true;
            case GameKey.Right: Cursor.Move(board, 0, 1); return true;
            case GameKey.Enter or GameKey.Space: return Cursor.Activate(board);
        }
        return false;
    }

    /// <summary>Redo is a control of its own: it waits, like undo, until the board is at rest and open.</summary>
    private bool Redo()
    {
        var board = _board();
        if (board == null || !C.Gates.Interface.Open || !C.Gates.Board.Open || !board.AtRest) return false;
        C.Levels.Redo();
        return true;
    }

    /// <summary>A click on a control, as the pointer would give it: only when it is on screen and its gate is open.</summary>
    public static bool Click(SceneObject control)
    {
        if (!control.ActiveInHierarchy || control.EffectiveGate is { Open: false } || control.OnClick == null) return false;
        PointerSystem.Send(control, PointerEventKind.Click);
        return true;
    }

    // ---- panels ----

    /// <summary>The topmost open panel: the menu or an offer or the completed panel.</summary>
    public SceneObject? OpenPanel()
    {
        var ui = _ui;
        foreach (var panel in new[] { ui.TransmissionPanel, ui.TrayPanel, ui.CompletedPanel, ui.LeaderboardPanel, ui.AchievementsPanel, ui.ResetPanel, ui.EndlessPanel, ui.DeleteSpacePanel, ui.MenuPanel, ui.HintPanel, ui.GPGLoginPanel, ui.RateUsPanel })
            if (panel.ActiveSelf) return panel;
        return null;
    }

    private List<SceneObject> PanelActions()
    {
        var panel = OpenPanel();
        if (panel == null) return new List<SceneObject>();
        if (panel != _focusPanel)
        {
            _focusPanel = panel;
            _focus = int.MaxValue;   // the last control: the one that commits to nothing
        }
        return panel.GetChild(0).SelfAndDescendants().Where(o => o.OnClick != null && o.ActiveInHierarchy).ToList();
    }

    private bool PanelKey(GameKey key)
    {
        var actions = PanelActions();
        if (actions.Count == 0) return false;
        _focus = Math.Clamp(_focus, 0, actions.Count - 1);
        switch (key)
        {
            case GameKey.Left or GameKey.Up: _focus = Math.Max(0, _focus - 1); return true;
            case GameKey.Right or GameKey.Down: _focus = Math.Min(actions.Count - 1, _focus + 1); return true;
            case GameKey.Enter or GameKey.Space: return Click(actions[_focus]);
            // As the close control would: not while a window is on its way in.
            case GameKey.M when OpenPanel() == _ui.MenuPanel: return Click(_ui.MenuCloseButton);
        }
        return false;
    }

    /// <summary>The level window's keys: Up and Down a level along the wheel, Enter plays.</summary>
    private bool LevelKey(GameKey key)
    {
        var ui = _ui;
        switch (key)
        {
            case GameKey.Up: ui.WheelBy(1); return true;
            case GameKey.Down: ui.WheelBy(-1); return true;
            case GameKey.Enter: return Click(ui.LevelPlay);
        }
        return false;
    }

    /// <summary>The maker's keys, once its window is in; false for a key it leaves to the menu.</summary>
    private bool MakerKey(GameKey key)
    {
        if (!C.Gates.Interface.Open) return false;
        var maker = C.Maker;
        switch (key)
        {
            case GameKey.Up: maker.MoveCursor(-1, 0); return true;
            case GameKey.Down: maker.MoveCursor(1, 0); return true;
            case GameKey.Left: maker.MoveCursor(0, -1); return true;
            case GameKey.Right: maker.MoveCursor(0, 1); return true;
            case GameKey.Enter or GameKey.Space: maker.LayAtCursor(); return true;
            case GameKey.Backspace: maker.ClearAtCursor(); return true;
            case GameKey.Tab: maker.NextTool(); return true;
            case >= GameKey.Digit1 and <= GameKey.Digit9: maker.ChooseTool((spaces.MakerTool)(key - GameKey.Digit1)); return true;
            case GameKey.CtrlZ: maker.Undo(); return true;
            case GameKey.CtrlY: maker.Redo(); return true;
            case GameKey.PageUp: maker.Resize(-1, 0); return true;
            case GameKey.PageDown: maker.Resize(1, 0); return true;
            case GameKey.Home: maker.Resize(0, -1); return true;
            case GameKey.End: maker.Resize(0, 1); return true;
        }
        return SpaceKey(maker, key);
    }

    /// <summary>The maker's keys for the space as a whole: play, share, open code, new, delete, the budget and the strip.</summary>
    private static bool SpaceKey(MakerController maker, GameKey key)
    {
        switch (key)
        {
            case GameKey.P: maker.Play(); return true;
            case GameKey.CtrlC: maker.Share(); return true;
            case GameKey.CtrlV: maker.OpenCode(); return true;
            case GameKey.CtrlN: maker.New(); return true;
            case GameKey.Delete: maker.AskDelete(); return true;
            case GameKey.Plus: maker.ChangeBudget(1); return true;
            case GameKey.Minus: maker.ChangeBudget(-1); return true;
            case GameKey.BracketLeft: maker.Choose(maker.Index - 1); return true;
            case GameKey.BracketRight: maker.Choose(maker.Index + 1); return true;
        }
        return false;
    }
}
