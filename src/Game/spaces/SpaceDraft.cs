using System.Text;
using GravityLanes.Game.level;
using GravityLanes.Game.rules;

namespace GravityLanes.Game.spaces;

/// <summary>What one cell of a space being made holds: its ground, the kind a sphere on it gives, the piece standing on it, and a ring.</summary>
public readonly record struct DraftCell(CellKind Ground, PieceKind SphereGives, PieceKind Piece, bool Ring)
{
    /// <summary>A plain cell with nothing on it.</summary>
    public static readonly DraftCell Clear = new(CellKind.Plain, PieceKind.None, PieceKind.None, false);
}

/// <summary>
/// A space being made, one value for each edit: the board (1-6 by 1-6) and what each cell holds. Every
/// edit returns a new draft, so undo and redo are a list of drafts; two drafts holding the same are equal.
/// <see cref="ToRow"/> writes it as a level line; <see cref="Unplayable"/> says in one sentence what keeps
/// it from being played. A draft may hold what cannot be played (a piece on void, a lone worm-hole end):
/// the maker lets the player build freely and says what is wrong.
/// </summary>
/// <remarks>
/// Worm holes: the first worm-hole press leaves an open end, the next press on another cell lays its
/// partner, and a press on the open end takes it back. Laying anything else over one end of a pair (or
/// clearing it) breaks the pair: the other end stays a worm-hole end and becomes the open end, waiting
/// for a new partner; when another end is open already, the other end goes back to plain ground instead.
/// </remarks>
public sealed class SpaceDraft : IEquatable<SpaceDraft>
{
    private const int Side = Cell.MaxSide;
    private readonly DraftCell[] _cells;
    private readonly WormHole[] _wormHoles;
    // Found once, when first asked (a draft never changes).
    private Problem? _problem;

    private sealed record Problem(string? Sentence);

    private SpaceDraft(int rows, int cols, DraftCell[] cells, WormHole[] wormHoles, Cell? openEnd)
    {
        Rows = rows;
        Cols = cols;
        _cells = cells;
        _wormHoles = wormHoles;
        OpenWormEnd = openEnd;
    }

    /// <summary>An empty board of plain cells (sides held to 1-6).</summary>
    public static SpaceDraft Blank(int rows, int cols) =>
        new(Clamp(rows), Clamp(cols), NewCells(), Array.Empty<WormHole>(), null);

    /// <summary>The draft of a level line (a made space read back, or a code opened); the line must have passed <see cref="LevelFormat.Check"/>.</summary>
    public static SpaceDraft FromRow(LevelRow row)
    {
        var level = Level.From(row);
        var cells = NewCells();
        for (int r = 1; r <= level.Rows; r++)
            for (int c = 1; c <= level.Cols; c++)
            {
                var cell = new Cell(r, c);
                var ground = level.KindAt(cell);
                cells[cell.Index] = new DraftCell(ground == CellKind.WormHole ? CellKind.Plain : ground, level.SphereAt(cell), PieceKind.None, false);
            }
        foreach (var ring in level.Rings) cells[ring.Index] = cells[ring.Index] with { Ring = true };
        foreach (var piece in level.Pieces) cells[piece.Cell.Index] = cells[piece.Cell.Index] with { Piece = piece.Kind };
        var holes = new List<WormHole>();
        foreach (var hole in level.WormHoles)
            if (level.KindAt(hole.A) == CellKind.WormHole && level.KindAt(hole.B) == CellKind.WormHole && hole.A != hole.B)
            {
                cells[hole.A.Index] = cells[hole.A.Index] with { Ground = CellKind.WormHole };
                cells[hole.B.Index] = cells[hole.B.Index] with { Ground = CellKind.WormHole };
                holes.Add(hole);
            }
        return new SpaceDraft(level.Rows, level.Cols, cells, Canonical(holes), null);
    }

    public int Rows { get; }
    public int Cols { get; }

    /// <summary>The worm holes laid, both ends each (each pair's first end the one nearer the top left, pairs in that order).</summary>
    public IReadOnlyList<WormHole> WormHoles => _wormHoles;

    /// <summary>The first end of a worm hole whose partner is not laid yet.</summary>
    public Cell? OpenWormEnd { get; }

    public bool Contains(Cell cell) => cell.Row >= 1 && cell.Row <= Rows && cell.Col >= 1 && cell.Col <= Cols;

    /// <summary>What the cell holds (a cell off the board reads as void).</summary>
    public DraftCell At(Cell cell) =>
        Contains(cell) ? _cells[cell.Index] : new DraftCell(CellKind.Void, PieceKind.None, PieceKind.None, false);

    /// <summary>Every cell of the board, row by row.</summary>
    public IEnumerable<Cell> Cells()
    {
        for (int r = 1; r <= Rows; r++)
            for (int c = 1; c <= Cols; c++) yield return new Cell(r, c);
    }

    /// <summary>
    /// The draft with <paramref name="tool"/> laid on <paramref name="cell"/> (this one when nothing changes or
    /// the cell is off the board). A ground tool, <see cref="MakerTool.Empty"/> or <see cref="MakerTool.Eraser"/>
    /// on a worm-hole end breaks its pair: the other end becomes the open end, or plain ground when an end is open already.
    /// </summary>
    public SpaceDraft Lay(MakerTool tool, Cell cell)
    {
        if (!Contains(cell)) return this;
        var was = _cells[cell.Index];
        if (tool == MakerTool.WormHole) return LayWormEnd(cell);
        if (tool == MakerTool.Ring) return With(cell, was with { Ring = !was.Ring });
        if (MakerTools.PieceOf(tool) is { } piece) return was.Piece == piece ? this : With(cell, was with { Piece = piece });
        var now = tool switch
        {
            MakerTool.Eraser => DraftCell.Clear,
            MakerTool.Empty => was with { Ground = CellKind.Plain, SphereGives = PieceKind.None },
            MakerTool.Void => was with { Ground = CellKind.Void, SphereGives = PieceKind.None },
            MakerTool.DarkMatter => was with { Ground = CellKind.DarkMatter, SphereGives = PieceKind.None },
            MakerTool.Antimatter => was with { Ground = CellKind.Antimatter, SphereGives = PieceKind.None },
            _ => was with { Ground = CellKind.Sphere, SphereGives = MakerTools.SphereGives(tool) ?? throw new ArgumentOutOfRangeException(nameof(tool), tool, "not a sphere tool") },
        };
        if (now == was) return this;
        return WithoutWormEnd(cell).With(cell, now);
    }

    /// <summary>The draft on a board of another size (sides held to 1-6): what still fits stays, a worm hole with an end outside goes whole.</summary>
    public SpaceDraft Resize(int rows, int cols)
    {
        rows = Clamp(rows);
        cols = Clamp(cols);
        if (rows == Rows && cols == Cols) return this;
        bool Fits(Cell c) => c.Row <= rows && c.Col <= cols;
        var cells = NewCells();
        foreach (var cell in Cells())
            if (Fits(cell)) cells[cell.Index] = _cells[cell.Index];
        var holes = new List<WormHole>();
        foreach (var hole in _wormHoles)
        {
            if (Fits(hole.A) && Fits(hole.B)) { holes.Add(hole); continue; }
            foreach (var end in new[] { hole.A, hole.B })
                if (Fits(end)) cells[end.Index] = cells[end.Index] with { Ground = CellKind.Plain };
        }
        Cell? open = OpenWormEnd is { } o && Fits(o) ? o : null;
        return new SpaceDraft(rows, cols, cells, holes.ToArray(), open);
    }

    /// <summary>Why the space cannot be played, as one sentence, or null when it can be searched.</summary>
    public string? Unplayable => (_problem ??= new Problem(DraftCheck.Problem(this))).Sentence;

    /// <summary>
    /// The space as a level line with this budget (0-35) and hint steps (six characters a step). An open
    /// worm-hole end is left out: its cell is written as plain ground.
    /// </summary>
    public LevelRow ToRow(int budget, string hints = "")
    {
        var cells = Cells().ToList();
        string Where(Func<DraftCell, bool> test) => string.Concat(cells.Where(c => test(_cells[c.Index])).Select(c => c.Code));
        string Ground(CellKind kind) => Where(d => d.Ground == kind);
        string Pieces(PieceKind kind) => Where(d => d.Piece == kind);
        int Count(PieceKind kind) => cells.Count(c => _cells[c.Index].Piece == kind);
        var record = LevelFormat.Record(Rows, Cols, cells.Count(c => _cells[c.Index].Ring), Count(PieceKind.Planet), budget, Count);
        var worms = string.Concat(_wormHoles.Select(w => w.A.Code + w.B.Code));
        var spheres = string.Concat(cells.Where(c => _cells[c.Index].Ground == CellKind.Sphere)
            .Select(c => c.Code + _cells[c.Index].SphereGives.Suffix()));
        return new LevelRow(record, Where(d => d.Ring), Ground(CellKind.Void), Pieces(PieceKind.Planet),
            Pieces(PieceKind.Attract), Pieces(PieceKind.Repel), hints, worms, Ground(CellKind.Antimatter), spheres,
            Ground(CellKind.DarkMatter), Pieces(PieceKind.DiagAt), Pieces(PieceKind.DiagRe), Pieces(PieceKind.PowerAt), Pieces(PieceKind.PowerRe));
    }

    public bool Equals(SpaceDraft? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        return Rows == other.Rows && Cols == other.Cols && OpenWormEnd == other.OpenWormEnd
            && _cells.AsSpan().SequenceEqual(other._cells) && _wormHoles.AsSpan().SequenceEqual(other._wormHoles);
    }

    public override bool Equals(object? obj) => Equals(obj as SpaceDraft);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(Rows);
        hash.Add(Cols);
        hash.Add(OpenWormEnd);
        foreach (var cell in _cells) hash.Add(cell);
        foreach (var hole in _wormHoles) hash.Add(hole);
        return hash.ToHashCode();
    }

    public static bool operator ==(SpaceDraft? a, SpaceDraft? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(SpaceDraft? a, SpaceDraft? b) => !(a == b);

    /// <summary>The space as its level line with a budget of 0 and no hints.</summary>
    public override string ToString() => ToRow(0).ToString();

    private SpaceDraft LayWormEnd(Cell cell)
    {
        var was = _cells[cell.Index];
        if (OpenWormEnd == cell)
            return new SpaceDraft(Rows, Cols, _cells, _wormHoles, null).With(cell, was with { Ground = CellKind.Plain });
        if (_wormHoles.Any(w => w.Partner(cell) != null)) return this;
        var now = was with { Ground = CellKind.WormHole, SphereGives = PieceKind.None };
        if (OpenWormEnd is { } open)
            return new SpaceDraft(Rows, Cols, _cells, Canonical(_wormHoles.Append(new WormHole(open, cell))), null).With(cell, now);
        return new SpaceDraft(Rows, Cols, _cells, _wormHoles, cell).With(cell, now);
    }

    /// <summary>The draft with the worm-hole end on the cell taken away (the cell's ground left as it is), its pair broken.</summary>
    private SpaceDraft WithoutWormEnd(Cell cell)
    {
        if (OpenWormEnd == cell) return new SpaceDraft(Rows, Cols, _cells, _wormHoles, null);
        foreach (var hole in _wormHoles)
        {
            if (hole.Partner(cell) is not { } other) continue;
            var holes = _wormHoles.Where(w => w != hole).ToArray();
            if (OpenWormEnd == null) return new SpaceDraft(Rows, Cols, _cells, holes, other);
            var cells = (DraftCell[])_cells.Clone();
            cells[other.Index] = cells[other.Index] with { Ground = CellKind.Plain };
            return new SpaceDraft(Rows, Cols, cells, holes, OpenWormEnd);
        }
        return this;
    }

    private SpaceDraft With(Cell cell, DraftCell now)
    {
        var cells = (DraftCell[])_cells.Clone();
        cells[cell.Index] = now;
        return new SpaceDraft(Rows, Cols, cells, _wormHoles, OpenWormEnd);
    }

    private static DraftCell[] NewCells()
    {
        var cells = new DraftCell[Side * Side];
        Array.Fill(cells, DraftCell.Clear);
        return cells;
    }

    private static int Clamp(int side) => Math.Clamp(side, 1, Side);

    /// <summary>Pairs with the end nearer the top left first, in the order of their first ends.</summary>
    private static WormHole[] Canonical(IEnumerable<WormHole> holes) =>
        holes.Select(w => w.A.Index <= w.B.Index ? w : new WormHole(w.B, w.A)).OrderBy(w => w.A.Index).ToArray();

}
