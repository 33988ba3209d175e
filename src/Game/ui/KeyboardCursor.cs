using System.Numerics;
using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Game.turn;
using GravityLanes.Platform;

namespace GravityLanes.Game.ui;

/// <summary>
/// The keyboard's way onto the board: a cursor on one cell, moved by the arrow keys over the cells
/// that exist (void and dark matter are stepped over), and a press that acts like a tap on what
/// stands there — picking the magnet up, or dropping the picked one on the cell.
/// </summary>
public sealed class KeyboardCursor
{
    private BoardView? _board;

    public int Row { get; private set; } = 1;
    public int Col { get; private set; } = 1;
    public bool Visible { get; private set; }
    public string Code => Codes.Of(Row, Col);

    public void Hide() => Visible = false;

    /// <summary>Moves one cell in a direction (rows grow downwards). The first press only shows the cursor.</summary>
    public void Move(BoardView board, int dRow, int dCol)
    {
        if (!Follow(board) || !Visible)
        {
            Visible = true;
            return;
        }
        int r = Row + dRow, c = Col + dCol;
        while (r >= 1 && r <= board.Rows && c >= 1 && c <= board.Cols)
        {
            if (HasCell(board, r, c))
            {
                Row = r;
                Col = c;
                return;
            }
            r += dRow;
            c += dCol;
        }
    }

    /// <summary>
    /// Enter or Space: a magnet on the cell is pressed (picked), else the cell is clicked (a drop when
    /// a magnet is picked). Nothing happens while the board's input gate is shut. True when something got the event.
    /// </summary>
    public bool Activate(BoardView board)
    {
        if (!Follow(board) || board.Finished) return false;
        if (!Visible) { Visible = true; return false; }
        var here = board.Scene.Tags.FindAll(Code);
        var magnet = here.FirstOrDefault(o => o.OnPointerDown != null && PieceKinds.FromName(o.Name).IsMagnet());
        var target = magnet ?? here.FirstOrDefault(o => o.OnClick != null);
        if (target == null || target.EffectiveGate is { Open: false } || !target.ActiveInHierarchy) return false;
        PointerSystem.Send(target, magnet != null ? PointerEventKind.Down : PointerEventKind.Click);
        return true;
    }

    /// <summary>Where to draw the cursor: the cell's centre in design space, its drawn size and turn.</summary>
    public (Vector2 centre, float scale, float rotationDeg)? Placement(BoardView board)
    {
        // A solved board takes no more presses: no cursor over it.
        if (!Visible || board != _board || board.GameObject.Destroyed || board.Finished) return null;
        var world = board.GameObject.WorldMatrix;
        var local = board.CellPosition(Code);
        var centre = Vector2.Transform(new Vector2(local.X, local.Y), world);
        float scale = new Vector2(world.M11, world.M12).Length();
        float rotation = MathF.Atan2(world.M12, world.M11) * 180f / MathF.PI;
        return (centre, scale, rotation);
    }

    /// <summary>Keeps to the board on screen; a new board puts the cursor on its first magnet.</summary>
    private bool Follow(BoardView? board)
    {
        if (board == null || board.GameObject.Destroyed) return false;
        if (board == _board) return true;
        _board = board;
        Visible = false;
        (Row, Col) = StartCell(board);
        return true;
    }

    private static (int, int) StartCell(BoardView board)
    {
        var panel = board.GameObject;
        foreach (var child in panel.Children)
            if (PieceKinds.FromName(child.Name).IsMagnet() && child.Tag.Length == 2 && char.IsAsciiDigit(child.Tag[0]) && char.IsAsciiDigit(child.Tag[1]))
                return (child.Tag[0] - '0', child.Tag[1] - '0');
        for (int r = 1; r <= board.Rows; r++)
            for (int c = 1; c <= board.Cols; c++)
                if (HasCell(board, r, c)) return (r, c);
        return (1, 1);
    }

    /// <summary>
    /// A cell of this board's own stands there (void and dark matter have none). The scene may hold the board
    /// before it too, on its way out, with cells where this one has void.
    /// </summary>
    private static bool HasCell(BoardView board, int r, int c)
    {
        foreach (var obj in board.Scene.Tags.Peek(Codes.Of(r, c)))
            for (var up = obj.Parent; up != null; up = up.Parent)
                if (up == board.GameObject) return true;
        return false;
    }
}
