using GravityLanes.Game.level;
using GravityLanes.Game.rules;

namespace GravityLanes.Game.spaces;

/// <summary>What one cell of a space being made holds: its ground, the kind a sphere on it gives, the piece standing on it, and a ring.</summary>
public readonly record struct DraftCell(CellKind Ground, PieceKind SphereGives, PieceKind Piece, bool Ring);

/// <summary>
/// A space being made, one value for each edit: the board (1-6 by 1-6) and what each cell holds. Every
/// edit returns a new draft, so undo and redo are a list of drafts. <see cref="ToRow"/> writes it as a
/// level line; <see cref="Unplayable"/> says in one sentence what keeps it from being played.
/// </summary>
public sealed class SpaceDraft
{
    /// <summary>An empty board of plain cells.</summary>
    public static SpaceDraft Blank(int rows, int cols) => throw new NotImplementedException();

    /// <summary>The draft of a level line (a made space read back, or a code opened).</summary>
    public static SpaceDraft FromRow(LevelRow row) => throw new NotImplementedException();

    public int Rows => throw new NotImplementedException();
    public int Cols => throw new NotImplementedException();

    /// <summary>The worm holes laid, both ends each.</summary>
    public IReadOnlyList<WormHole> WormHoles => throw new NotImplementedException();

    /// <summary>The first end of a worm hole whose partner is not laid yet.</summary>
    public Cell? OpenWormEnd => throw new NotImplementedException();

    /// <summary>What the cell holds (a cell off the board reads as void).</summary>
    public DraftCell At(Cell cell) => throw new NotImplementedException();

    /// <summary>The draft with <paramref name="tool"/> laid on <paramref name="cell"/> (this one when nothing changes).</summary>
    public SpaceDraft Lay(MakerTool tool, Cell cell) => throw new NotImplementedException();

    /// <summary>The draft on a board of another size: what still fits stays.</summary>
    public SpaceDraft Resize(int rows, int cols) => throw new NotImplementedException();

    /// <summary>Why the space cannot be played, as one sentence, or null when it can be searched.</summary>
    public string? Unplayable => throw new NotImplementedException();

    /// <summary>The space as a level line with this budget and hint steps (an open worm-hole end is left out).</summary>
    public LevelRow ToRow(int budget, string hints = "") => throw new NotImplementedException();
}
