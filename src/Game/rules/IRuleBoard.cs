namespace GravityLanes.Game.rules;

/// <summary>
/// What the move rules need from a board. The game's board answers from its scene registry
/// (tag lookups and names); the solver answers from a compact array. Cells are (row, column)
/// from 1; a cell off the board has count 0.
/// </summary>
public interface IRuleBoard
{
    int Rows { get; }
    int Cols { get; }

    /// <summary>The number of objects standing on the cell: 0 void, dark matter or off the board, 1 empty, 2 a piece.</summary>
    int Count(int r, int c);
    bool IsDarkMatter(int r, int c);

    /// <summary>The piece on the cell, or -1.</summary>
    int PieceAt(int r, int c);
    PieceKind KindOf(int piece);

    /// <summary>
    /// Gives the piece its new cell at once (the board state) and lets the board journal and animate it:
    /// the undo record, the glide towards the cell.
    /// </summary>
    void MovePiece(int piece, int r, int c);

    /// <summary>The kind suffix a Dyson sphere on the cell gives, or null when there is none.</summary>
    string? SphereKind(int r, int c);
    /// <summary>The other end of the worm hole on the cell, or false when the cell is no worm hole.</summary>
    bool WormPartner(int r, int c, out int pr, out int pc);
    int CellOf(int piece, out int c);

    /// <summary>A piece has come to rest on a sphere (the sphere lights up).</summary>
    void SphereReached(int r, int c);
    /// <summary>A magnet takes the sphere's kind: journal the switch, rename and re-skin it.</summary>
    void SwitchKind(int piece, string newSuffix);
    /// <summary>A piece jumps through a worm hole to the free exit: journal it and give it the exit cell.</summary>
    void Teleport(int piece, int r, int c);
}
