using GravityLanes.Game.level;
using GravityLanes.Game.rules;
using GravityLanes.Game.solver;

namespace GravityLanes.Game.spaces;

/// <summary>
/// What keeps a draft from being played, in the player's words. A piece on void or dark matter is not a
/// piece the lanes see; a ring there can never hold a piece; the board counts the level solved when every
/// ring holds a piece (any planet or hole), so more rings than pieces can never all be covered; the solver
/// takes at most <see cref="CompactBoard.MaxPieces"/> pieces.
/// </summary>
internal static class DraftCheck
{
    public static string? Problem(SpaceDraft draft)
    {
        var cells = draft.Cells().Select(c => (Cell: c, Holds: draft.At(c))).ToList();
        int rings = cells.Count(c => c.Holds.Ring);
        int pieces = cells.Count(c => c.Holds.Piece != PieceKind.None);
        if (rings == 0) return "There is no ring to cover.";
        if (draft.OpenWormEnd is { } open) return $"The worm hole at {open.Code} has no other end.";
        foreach (var (cell, holds) in cells)
            if (holds.Piece != PieceKind.None && Blocked(holds.Ground) is { } ground)
                return $"The {PieceName(holds.Piece)} on {cell.Code} stands on {ground}.";
        foreach (var (cell, holds) in cells)
            if (holds.Ring && Blocked(holds.Ground) is { } ground)
                return $"The ring on {cell.Code} lies on {ground}, where nothing can come to rest.";
        if (!cells.Any(c => c.Holds.Piece.IsMagnet())) return "There is no black or white hole to place.";
        if (rings > pieces)
            return $"There are {rings} rings but only {pieces} {(pieces == 1 ? "piece" : "pieces")} to cover them.";
        if (pieces > CompactBoard.MaxPieces)
            return $"There are {pieces} pieces; the solver takes at most {CompactBoard.MaxPieces}.";
        if (cells.Where(c => c.Holds.Ring).All(c => c.Holds.Piece != PieceKind.None))
            return "Every ring holds a piece before the first move.";
        return null;
    }

    private static string? Blocked(CellKind ground) => ground switch
    {
        CellKind.Void => "void",
        CellKind.DarkMatter => "dark matter",
        _ => null,
    };

    private static string PieceName(PieceKind kind) => kind switch
    {
        PieceKind.Planet => "planet",
        PieceKind.Attract or PieceKind.DiagAt or PieceKind.PowerAt => "black hole",
        _ => "white hole",
    };
}
