namespace GravityLanes.Game.rules;

/// <summary>
/// What the move rules need from a board. The solver's compact board answers (the board on screen plays
/// its turns on one too); the generator's lane views answer scans. Cells are (row, column) from 1; a cell
/// off the board has count 0.
/// </summary>
public interface IRuleBoard
{
    int Rows { get; }
    int Cols { get; }

    /// <summary>What stands on the cell: 0 void, dark matter or off the board, 1 empty, 2 a piece.</summary>
    int Count(int r, int c);
    bool IsDarkMatter(int r, int c);

    /// <summary>The piece on the cell, or -1.</summary>
    int PieceAt(int r, int c);
    PieceKind KindOf(int piece);

    /// <summary>Gives the piece its new cell.</summary>
    void MovePiece(int piece, int r, int c);

    /// <summary>The kind a Dyson sphere on the cell gives, or <see cref="PieceKind.None"/> when there is none.</summary>
    PieceKind SphereKind(int r, int c);
    /// <summary>The other end of the worm hole on the cell, or false when the cell is no worm hole.</summary>
    bool WormPartner(int r, int c, out int pr, out int pc);
    int CellOf(int piece, out int c);

    /// <summary>A piece has come to rest on a sphere (the sphere lights up).</summary>
    void SphereReached(int piece, int r, int c);
    /// <summary>A magnet takes the sphere's kind.</summary>
    void SwitchKind(int piece, PieceKind kind);
    /// <summary>A piece jumps through a worm hole to the free exit.</summary>
    void Teleport(int piece, int r, int c);
}
