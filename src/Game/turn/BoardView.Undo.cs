using System.Numerics;
using GravityLanes.Game.board;
using GravityLanes.Game.level;
using GravityLanes.Game.model;
using GravityLanes.Game.rules;
using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.turn;

public sealed partial class BoardView
{
    /// <summary>One placement that undo can take back: its number, the turn played and the magnet's name when it was dropped.</summary>
    private sealed record UndoEntry(int Number, TurnResult Turn, string MagnetName);

    private readonly Stack<UndoEntry> _undo = new();

    /// <summary>The placements undo can take back.</summary>
    public int UndoCount => _undo.Count;

    /// <summary>
    /// Takes the last placement back: the board goes back to the state before it, every step shown backwards
    /// (kinds restored, every piece given its old cell and glided there), and the move is given back.
    /// </summary>
    public void Undo()
    {
        if (_undo.Count == 0)
        {
            RefuseUndo();
            return;
        }
        var entry = _undo.Pop();
        _state = entry.Turn.Before;
        bool sounded = false;
        var steps = entry.Turn.Steps;
        for (int i = steps.Count - 1; i >= 0; i--)
        {
            var step = steps[i];
            var obj = _pieces[step.Piece];
            if (step.Kind == StepKind.Switch)
            {
                obj.Name = _sprites.Dress(step.Was, obj);
                continue;
            }
            if (!step.ChangesCell) continue;
            var left = _shownCell[step.Piece];
            Show(step.Piece, step.From);
            PlayerMove(obj, step.Piece, CellPosition(step.From.Code), left, null);
            if (!sounded) { PlaySound(Sounds.Glide); sounded = true; }
        }

        Vibrate();
        if (_marker != null) _marker.ActiveSelf = false;
        MagnetSelected = false;
        StartCoroutine(AllMovesCompleted(true));
        MoveUndone?.Invoke();
        OnHintMode = false;
        if (HintRing != null) HintRing.ActiveSelf = false;
        _redo.Push(entry.Turn.Placement);
    }

    private void RefuseUndo()
    {
        PlaySound(Sounds.Refusal);
        _host.VibrateNope();
        if (_marker != null) _marker.ActiveSelf = false;
        MagnetSelected = false;
        UndoRefused?.Invoke();
    }

    /// <summary>The placements undo took back, newest first, that redo would play again (cell codes).</summary>
    public IEnumerable<(string from, string to)> RedoSteps => _redo.Select(s => (s.from.Code, s.to.Code));

    /// <summary>
    /// Plays the last undone placement again: the magnet back on its old cell is picked and dropped where
    /// it went, through the same rules, and the placement costs its move like any other. Any placement of
    /// the player's own forgets what could be redone.
    /// </summary>
    public bool Redo()
    {
        if (_redo.Count == 0 || !AtRest)
        {
            if (_redo.Count == 0)
            {
                PlaySound(Sounds.Refusal);
                RedoRefused?.Invoke();
            }
            return false;
        }
        var (from, to) = _redo.Peek();
        int magnet = _state.PieceOn(from);
        if (magnet < 0 || !_state.KindOf(magnet).IsMagnet() || !_cellObjects.TryGetValue(to, out var cell) || !_state.IsFree(to))
        {
            _redo.Clear();
            return false;
        }
        _redo.Pop();
        _redoing = true;
        try
        {
            PlayerClick(_pieces[magnet]);
            OnButtonClick(cell);
        }
        finally
        {
            _redoing = false;
        }
        return true;
    }

    /// <summary>
    /// The undo journal as text, newest record first: every placement that undo can take back, written
    /// as its records (the placement, every move, switch and jump) for <c>simulate --journal</c>.
    /// </summary>
    public IEnumerable<string> Journal => _undo.SelectMany(e => JournalOf(e).Reverse());

    /// <summary>The records of the newest placement undo can take back, in the order they happened.</summary>
    public IReadOnlyList<string> LastPlacementJournal => _undo.Count == 0 ? Array.Empty<string>() : JournalOf(_undo.Peek());

    private IReadOnlyList<string> JournalOf(UndoEntry e)
    {
        var lines = new List<string>();
        foreach (var s in e.Turn.Steps)
        {
            string at = $"{e.Number}ID{s.To.Code}";
            string was = "TAG" + s.From.Code + "TAR" + PositionText(CellPosition(s.From.Code));
            switch (s.Kind)
            {
                case StepKind.Place: lines.Add(at + e.MagnetName + was); break;
                case StepKind.Move or StepKind.Jump: lines.Add(at + was); break;
                case StepKind.Switch: lines.Add($"{at}SWNEW{s.Now.Suffix()}SWOLD{s.Was.Suffix()}TAR(0,0,0)"); break;
            }
        }
        return lines;
    }

    /// <summary>A position as the journal writes it: "(x, y, z)" with one decimal each.</summary>
    public static string PositionText(Vector3 p) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})", p.X + 0f, p.Y + 0f, p.Z + 0f);
}
