using GravityLanes.Game.rules;

namespace GravityLanes.Game.level;

/// <summary>A cell of a board of at most 6x6, counted from (1, 1) at the top left.</summary>
public readonly record struct Cell(int Row, int Col)
{
    public const int MaxSide = 6;

    /// <summary>The cell's place in a 6-wide array: (r - 1) * 6 + (c - 1).</summary>
    public int Index => (Row - 1) * MaxSide + (Col - 1);

    /// <summary>The two-digit code the level table and the scene write the cell as ("RC").</summary>
    public string Code => Codes.Of(Row, Col);

    public static Cell FromIndex(int index) => new(index / MaxSide + 1, index % MaxSide + 1);

    /// <summary>The cell of a two-digit code; the code's shape is checked by the table's reader.</summary>
    public static Cell Parse(string code) => new(code[0] - '0', code[1] - '0');

    public override string ToString() => Code;
}

/// <summary>What a cell of the board is. A cell holds at most one of these; every other cell is plain.</summary>
public enum CellKind : byte { Plain = 0, Void, DarkMatter, WormHole, Sphere, Antimatter }

/// <summary>A planet or a magnet where the level starts it.</summary>
public readonly record struct PieceStart(PieceKind Kind, Cell Cell);

/// <summary>A Dyson sphere: a magnet that comes to rest on it takes the kind it gives.</summary>
public readonly record struct Sphere(Cell Cell, PieceKind Gives);

/// <summary>The two ends of a worm hole.</summary>
public readonly record struct WormHole(Cell A, Cell B)
{
    /// <summary>The other end, or null when the cell is neither end.</summary>
    public Cell? Partner(Cell cell) => cell == A ? B : cell == B ? A : null;
}

/// <summary>One step of a level's stored solution: the magnet on <see cref="From"/>, of its kind, dropped on <see cref="To"/>.</summary>
public readonly record struct HintStep(Cell From, Cell To, PieceKind Kind);

/// <summary>
/// One level as the game plays it: the board's size and cells, the pieces where they start, the rings,
/// the move budget and the stored solution. Read once from a level line (<see cref="LevelRow"/>) and never
/// changed; <see cref="Row"/> is the line it was read from, so the text form goes back unchanged.
/// </summary>
public sealed class Level
{
    private readonly CellKind[] _cells = new CellKind[Cell.MaxSide * Cell.MaxSide];

    private Level(LevelRow row, int number, Chapter? chapter)
    {
        Row = row;
        Number = number;
        Chapter = chapter;
        Rows = row.Record[0] - '0';
        Cols = row.Record[1] - '0';
        Budget = LevelFormat.IntParseAlph(row.Record[6]);
        Rings = Cells(row.Rings);
        Voids = Cells(row.Voids);
        DarkMatter = Cells(row.DarkMatter);
        Antimatter = Cells(row.Antimatter);
        WormHoles = Pairs(row.WormHoles);
        Spheres = ReadSpheres(row.Spheres);
        Pieces = ReadPieces(row);
        Hints = LevelFormat.SplitHints(row.Hints)
            .Select(s => new HintStep(Cell.Parse(s[..2]), Cell.Parse(s[2..4]), PieceKinds.FromSuffix(s[4..])))
            .ToArray();
        LayCells();
    }

    /// <summary>The level of a checked level line (one that <see cref="LevelRow.TryParse"/> accepted).</summary>
    public static Level From(LevelRow row) => new(row, 0, null);

    /// <summary>Level <paramref name="number"/> of the table, played in <paramref name="chapter"/>.</summary>
    public static Level From(LevelRow row, int number, Chapter chapter) => new(row, number, chapter);

    /// <summary>Reads one level line; a line that does not read throws a <see cref="FormatException"/> naming the field.</summary>
    public static Level Parse(string line) => new(LevelRow.Parse(line), 0, null);

    /// <summary>The level line this level was read from.</summary>
    public LevelRow Row { get; }
    /// <summary>The level's number in the table (1..882); 0 for a level read from a line of its own.</summary>
    public int Number { get; }
    /// <summary>The chapter the level is played in; null for a level read from a line of its own.</summary>
    public Chapter? Chapter { get; }
    public int Rows { get; }
    public int Cols { get; }
    /// <summary>The moves the player has for the level.</summary>
    public int Budget { get; }
    public IReadOnlyList<Cell> Rings { get; }
    public IReadOnlyList<Cell> Voids { get; }
    public IReadOnlyList<Cell> DarkMatter { get; }
    public IReadOnlyList<Cell> Antimatter { get; }
    public IReadOnlyList<WormHole> WormHoles { get; }
    public IReadOnlyList<Sphere> Spheres { get; }
    /// <summary>Planets first, then the magnets kind by kind in the table's order (the order the board builds them).</summary>
    public IReadOnlyList<PieceStart> Pieces { get; }
    public IReadOnlyList<HintStep> Hints { get; }

    public bool Contains(Cell cell) => cell.Row >= 1 && cell.Row <= Rows && cell.Col >= 1 && cell.Col <= Cols;

    /// <summary>What the cell is; a cell off the board is void.</summary>
    public CellKind KindAt(Cell cell) => Contains(cell) ? _cells[cell.Index] : CellKind.Void;

    /// <summary>The kind a sphere on the cell gives, or <see cref="PieceKind.None"/>.</summary>
    public PieceKind SphereAt(Cell cell)
    {
        if (KindAt(cell) != CellKind.Sphere) return PieceKind.None;
        foreach (var s in Spheres)
            if (s.Cell == cell) return s.Gives;
        return PieceKind.None;
    }

    /// <summary>The other end of a worm hole on the cell, or null.</summary>
    public Cell? WormPartner(Cell cell)
    {
        if (KindAt(cell) != CellKind.WormHole) return null;
        foreach (var w in WormHoles)
            if (w.Partner(cell) is { } other) return other;
        return null;
    }

    public override string ToString() => Row.ToString();

    // A cell named in several lists takes the first kind in this order: void, dark matter, worm hole,
    // sphere, antimatter (the order the board has always been built in).
    private void LayCells()
    {
        foreach (var c in Antimatter) _cells[c.Index] = CellKind.Antimatter;
        foreach (var s in Spheres) _cells[s.Cell.Index] = CellKind.Sphere;
        foreach (var w in WormHoles) { _cells[w.A.Index] = CellKind.WormHole; _cells[w.B.Index] = CellKind.WormHole; }
        foreach (var c in DarkMatter) _cells[c.Index] = CellKind.DarkMatter;
        foreach (var c in Voids) _cells[c.Index] = CellKind.Void;
    }

    private static Cell[] Cells(string list) => LevelFormat.SplitCodes(list).Select(Cell.Parse).ToArray();

    private static WormHole[] Pairs(string list)
    {
        var cells = Cells(list);
        var pairs = new WormHole[cells.Length / 2];
        for (int i = 0; i < pairs.Length; i++) pairs[i] = new WormHole(cells[2 * i], cells[2 * i + 1]);
        return pairs;
    }

    private static Sphere[] ReadSpheres(string list)
    {
        var codes = LevelFormat.SplitCodes(list);
        var spheres = new Sphere[codes.Count / 2];
        for (int i = 0; i < spheres.Length; i++)
            spheres[i] = new Sphere(Cell.Parse(codes[2 * i]), PieceKinds.FromSuffix(codes[2 * i + 1]));
        return spheres;
    }

    private static PieceStart[] ReadPieces(LevelRow row)
    {
        var pieces = new List<PieceStart>();
        foreach (var kind in PieceKinds.Table)
            foreach (var code in LevelFormat.SplitCodes(row.StartsOf(kind.Kind)))
                pieces.Add(new PieceStart(kind.Kind, Cell.Parse(code)));
        return pieces.ToArray();
    }
}
