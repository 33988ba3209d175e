using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Game.solver;

namespace GravityLanes.Game.model;

/// <summary>
/// One position of a level's board: which piece (of which kind) stands on which cell. Pieces are numbered
/// by their place in <see cref="Level.Pieces"/>, and keep their numbers from turn to turn. Never changed:
/// a turn gives a new state (<see cref="Turn.Play"/>), and undo goes back to an older one.
/// </summary>
public sealed class BoardState
{
    private readonly PieceKind[] _kinds;
    private readonly byte[] _cells;
    private readonly sbyte[] _pieceOn = new sbyte[Cell.MaxSide * Cell.MaxSide];

    private BoardState(Level level, CompactBoard board, PieceKind[] kinds, byte[] cells)
    {
        Level = level;
        Board = board;
        _kinds = kinds;
        _cells = cells;
        Array.Fill(_pieceOn, (sbyte)-1);
        for (int p = 0; p < cells.Length; p++) _pieceOn[cells[p]] = (sbyte)p;
    }

    /// <summary>The level's start: every piece where the level puts it; a magnet starting on a sphere has the sphere's kind.</summary>
    public static BoardState Start(Level level)
    {
        var kinds = new PieceKind[level.Pieces.Count];
        var cells = new byte[kinds.Length];
        for (int p = 0; p < kinds.Length; p++)
        {
            var (kind, cell) = level.Pieces[p];
            var given = level.SphereAt(cell);
            kinds[p] = kind != PieceKind.Planet && given != PieceKind.None ? given : kind;
            cells[p] = (byte)cell.Index;
        }
        return new BoardState(level, CompactBoard.ForPlay(level.Row), kinds, cells);
    }

    /// <summary>The next state of the same board: the pieces' new kinds and cells.</summary>
    internal BoardState With(PieceKind[] kinds, byte[] cells) => new(Level, Board, kinds, cells);

    public Level Level { get; }

    /// <summary>The level's cells as arrays, where this board's turns are played (one board, one thread).</summary>
    internal CompactBoard Board { get; }

    internal ReadOnlySpan<PieceKind> Kinds => _kinds;
    internal ReadOnlySpan<byte> CellIndices => _cells;

    public int PieceCount => _kinds.Length;
    public PieceKind KindOf(int piece) => _kinds[piece];
    public Cell CellOf(int piece) => Cell.FromIndex(_cells[piece]);

    /// <summary>The piece on the cell, or -1.</summary>
    public int PieceOn(Cell cell) => Level.Contains(cell) ? _pieceOn[cell.Index] : -1;

    /// <summary>A cell a piece can stand on (neither void nor dark matter) and none does.</summary>
    public bool IsFree(Cell cell) =>
        Level.Contains(cell) && Level.KindAt(cell) is not (CellKind.Void or CellKind.DarkMatter) && PieceOn(cell) < 0;

    /// <summary>Every ring holds a piece.</summary>
    public bool Solved
    {
        get
        {
            if (Level.Rings.Count == 0) return false;
            foreach (var ring in Level.Rings)
                if (PieceOn(ring) < 0) return false;
            return true;
        }
    }

    /// <summary>The position as the solver packs it: three bits per cell, the kind of the piece on it.</summary>
    public UInt128 Key()
    {
        UInt128 key = 0;
        for (int p = 0; p < _kinds.Length; p++) key |= (UInt128)(byte)_kinds[p] << (3 * _cells[p]);
        return key;
    }
}
