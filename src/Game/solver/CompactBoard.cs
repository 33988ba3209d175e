using GravityLanes.Game.level;
using GravityLanes.Game.rules;

namespace GravityLanes.Game.solver;

public enum CellType : byte { Off = 0, Plain, Worm, Sphere, Shield, Void, Dark }

/// <summary>
/// A level's board as a few small arrays: the one place a turn is played (<see cref="Drop{TSteps}"/>), for the
/// search and, through the board model, for the board on screen. A position is packed into 128 bits: three
/// bits per cell holding the kind of the piece on it.
/// </summary>
public sealed class CompactBoard : IRuleBoard
{
    public const int MaxCells = 36;
    /// <summary>The most pieces (planets and magnets) a board may hold: pieces are numbered into tables this long.</summary>
    public const int MaxPieces = 16;

    private readonly CellType[] _type = new CellType[MaxCells];
    private readonly sbyte[] _sphere = new sbyte[MaxCells];   // PieceKind the sphere gives, or 0
    private readonly sbyte[] _partner = new sbyte[MaxCells];  // the other worm-hole end, or -1
    private readonly sbyte[] _pieceAt = new sbyte[MaxCells];
    // What the move rules count on each cell: 0 void, dark matter or off the board, 1 empty, 2 a piece.
    private readonly byte[] _count = new byte[MaxCells];
    // A played board may hold a piece on every cell; the search keeps to MaxPieces.
    private readonly PieceKind[] _kind = new PieceKind[MaxCells];
    private readonly byte[] _cellOf = new byte[MaxCells];
    private readonly int[] _moved = new int[64];
    private int _movedCount;

    public int Rows { get; }
    public int Cols { get; }
    public int PieceCount { get; private set; }
    /// <summary>The ring cells, one bit per cell index.</summary>
    public ulong RingMask { get; }
    /// <summary>Cells a magnet may be dropped on when they are empty (plain, worm-hole ends, spheres).</summary>
    public ulong DropMask { get; }

    public static int Index(int r, int c) => (r - 1) * 6 + (c - 1);

    /// <summary>Planets and magnets the level starts with.</summary>
    public static int PiecesOf(LevelRow row) =>
        new[] { row.Planets, row.Attracts, row.Repels, row.DiagAttracts, row.DiagRepels, row.PowerAttracts, row.PowerRepels }.Sum(list => LevelFormat.SplitCodes(list).Count);

    /// <summary>Why the level's board cannot be searched (it holds more pieces than <see cref="MaxPieces"/>), or null when it can.</summary>
    public static string? Refusal(LevelRow row)
    {
        int pieces = PiecesOf(row);
        return pieces > MaxPieces ? $"the board holds {pieces} pieces, more than the solver's limit of {MaxPieces}" : null;
    }

    /// <summary>The board of a level; a board beyond the piece limit is refused (see <see cref="Refusal"/>).</summary>
    public CompactBoard(LevelRow row) : this(row, Refusal(row)) { }

    /// <summary>The board of a level to play turns on, however many pieces it holds (no search runs on it).</summary>
    public static CompactBoard ForPlay(LevelRow row) => new(row, null);

    private CompactBoard(LevelRow row, string? refused)
    {
        if (refused != null) throw new ArgumentException(refused, nameof(row));
        Rows = row.Record[0] - '0';
        Cols = row.Record[1] - '0';
        Array.Fill(_partner, (sbyte)-1);
        Array.Fill(_pieceAt, (sbyte)-1);
        for (int r = 1; r <= Rows; r++)
            for (int c = 1; c <= Cols; c++) _type[Index(r, c)] = CellType.Plain;
        // The builder's first matching test decides a cell's kind: void, dark matter, worm hole, sphere, antimatter.
        foreach (var code in LevelFormat.SplitCodes(row.Antimatter)) Set(code, CellType.Shield);
        var spheres = LevelFormat.SplitCodes(row.Spheres);
        for (int i = 0; i + 1 < spheres.Count; i += 2)
        {
            Set(spheres[i], CellType.Sphere);
            _sphere[Idx(spheres[i])] = (sbyte)PieceKinds.FromSuffix(spheres[i + 1]);
        }
        var worms = LevelFormat.SplitCodes(row.WormHoles);
        foreach (var code in worms) Set(code, CellType.Worm);
        for (int i = 0; i + 1 < worms.Count; i += 2)
        {
            _partner[Idx(worms[i])] = (sbyte)Idx(worms[i + 1]);
            _partner[Idx(worms[i + 1])] = (sbyte)Idx(worms[i]);
        }
        foreach (var code in LevelFormat.SplitCodes(row.DarkMatter)) Set(code, CellType.Dark);
        foreach (var code in LevelFormat.SplitCodes(row.Voids)) Set(code, CellType.Void);

        for (int i = 0; i < MaxCells; i++) _count[i] = _type[i] is CellType.Off or CellType.Void or CellType.Dark ? (byte)0 : (byte)1;
        ulong rings = 0, drops = 0;
        foreach (var code in LevelFormat.SplitCodes(row.Rings)) rings |= 1UL << Idx(code);
        for (int i = 0; i < MaxCells; i++)
            if (_type[i] is CellType.Plain or CellType.Worm or CellType.Sphere) drops |= 1UL << i;
        RingMask = rings;
        DropMask = drops;
    }

    private CompactBoard(CompactBoard other)
    {
        Rows = other.Rows;
        Cols = other.Cols;
        RingMask = other.RingMask;
        DropMask = other.DropMask;
        other._type.CopyTo(_type, 0);
        other._sphere.CopyTo(_sphere, 0);
        other._partner.CopyTo(_partner, 0);
        Array.Fill(_pieceAt, (sbyte)-1);
        for (int i = 0; i < MaxCells; i++) _count[i] = _type[i] is CellType.Off or CellType.Void or CellType.Dark ? (byte)0 : (byte)1;
    }

    /// <summary>The same board with no position loaded, for a search on another thread.</summary>
    public CompactBoard Copy() => new(this);

    private static int Idx(string code) => Index(code[0] - '0', code[1] - '0');
    private void Set(string code, CellType t) => _type[Idx(code)] = t;

    public CellType TypeAt(int index) => _type[index];

    /// <summary>The other end of the worm hole on the cell, or -1 when the cell is no worm hole.</summary>
    public int PartnerOf(int index) => _partner[index];

    /// <summary>The kind a Dyson sphere on the cell gives a magnet, or <see cref="PieceKind.None"/>.</summary>
    public PieceKind SphereAt(int index) => (PieceKind)_sphere[index];

    /// <summary>The start position: planets, then the magnets kind by kind; a magnet starting on a sphere takes its kind.</summary>
    public static UInt128 StartKey(LevelRow row, CompactBoard board)
    {
        UInt128 key = 0;
        void Put(string list, PieceKind kind)
        {
            foreach (var code in LevelFormat.SplitCodes(list))
            {
                int i = Idx(code);
                var k = kind;
                if (kind != PieceKind.Planet && board._sphere[i] != 0) k = (PieceKind)board._sphere[i];
                key |= (UInt128)(byte)k << (3 * i);
            }
        }
        Put(row.Planets, PieceKind.Planet);
        Put(row.Attracts, PieceKind.Attract);
        Put(row.Repels, PieceKind.Repel);
        Put(row.DiagAttracts, PieceKind.DiagAt);
        Put(row.DiagRepels, PieceKind.DiagRe);
        Put(row.PowerAttracts, PieceKind.PowerAt);
        Put(row.PowerRepels, PieceKind.PowerRe);
        return key;
    }

    public static PieceKind KindInKey(UInt128 key, int index) => (PieceKind)(byte)((key >> (3 * index)) & 7);

    /// <summary>The cells holding a piece, one bit per cell.</summary>
    public static ulong Occupancy(UInt128 key)
    {
        if (System.Runtime.Intrinsics.X86.Bmi2.X64.IsSupported)
        {
            // Cells 0..20 sit in the low 63 bits, cells 21..35 from bit 63 on: fold each 3-bit group onto its
            // lowest bit, then gather those bits side by side.
            ulong lo = (ulong)key, hi = (ulong)(key >> 63);
            ulong gl = (lo | lo >> 1 | lo >> 2) & LowGroups, gh = (hi | hi >> 1 | hi >> 2) & HighGroups;
            return System.Runtime.Intrinsics.X86.Bmi2.X64.ParallelBitExtract(gl, LowGroups)
                 | System.Runtime.Intrinsics.X86.Bmi2.X64.ParallelBitExtract(gh, HighGroups) << 21;
        }
        ulong mask = 0;
        for (int i = 0; i < MaxCells; i++)
            if (((key >> (3 * i)) & 7) != 0) mask |= 1UL << i;
        return mask;
    }

    /// <summary>The cells holding a magnet (any kind but a planet), one bit per cell.</summary>
    public static ulong MagnetCells(UInt128 key)
    {
        if (System.Runtime.Intrinsics.X86.Bmi2.X64.IsSupported)
        {
            ulong lo = (ulong)key, hi = (ulong)(key >> 63);
            ulong gl = (lo >> 1 | lo >> 2) & LowGroups, gh = (hi >> 1 | hi >> 2) & HighGroups;
            return System.Runtime.Intrinsics.X86.Bmi2.X64.ParallelBitExtract(gl, LowGroups)
                 | System.Runtime.Intrinsics.X86.Bmi2.X64.ParallelBitExtract(gh, HighGroups) << 21;
        }
        ulong mask = 0;
        for (int i = 0; i < MaxCells; i++)
            if (((key >> (3 * i)) & 6) != 0) mask |= 1UL << i;
        return mask;
    }

    private static readonly ulong LowGroups = GroupBits(21);
    private static readonly ulong HighGroups = GroupBits(15);

    private static ulong GroupBits(int groups)
    {
        ulong m = 0;
        for (int i = 0; i < groups; i++) m |= 1UL << (3 * i);
        return m;
    }

    public bool Solved(UInt128 key) => RingMask != 0 && (Occupancy(key) & RingMask) == RingMask;

    /// <summary>Loads the pieces in the given order (a piece is numbered by its place in the lists).</summary>
    public void Load(ReadOnlySpan<PieceKind> kinds, ReadOnlySpan<byte> cells)
    {
        for (int i = 0; i < PieceCount; i++) Vacate(_cellOf[i]);
        PieceCount = kinds.Length;
        for (int p = 0; p < kinds.Length; p++)
        {
            _kind[p] = kinds[p];
            _cellOf[p] = cells[p];
            Occupy(cells[p], p);
        }
    }

    public void Load(UInt128 key)
    {
        for (int i = 0; i < PieceCount; i++) Vacate(_cellOf[i]);
        PieceCount = 0;
        // Pieces are numbered by cell.
        for (ulong occupied = Occupancy(key); occupied != 0; occupied &= occupied - 1)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(occupied);
            _kind[PieceCount] = (PieceKind)(byte)((key >> (3 * i)) & 7);
            _cellOf[PieceCount] = (byte)i;
            Occupy(i, PieceCount);
            PieceCount++;
        }
    }

    public UInt128 Key()
    {
        UInt128 key = 0;
        for (int p = 0; p < PieceCount; p++) key |= (UInt128)(byte)_kind[p] << (3 * _cellOf[p]);
        return key;
    }

    public int PieceOnCell(int index) => _pieceAt[index];
    public PieceKind Kind(int piece) => _kind[piece];
    public int CellIndex(int piece) => _cellOf[piece];

    /// <summary>Plays one turn for the search (nothing hears its steps).</summary>
    public void Drop(int magnet, int target) => Drop(magnet, target, default(NoSteps));

    /// <summary>
    /// Drops the magnet on the empty cell and settles the turn, telling <paramref name="steps"/> every step
    /// in order: the placement, the effect from the drop cell, then the arrivals, the magnet's first and then
    /// every displaced piece's in the order it was moved. This is the turn's order, for every caller.
    /// </summary>
    public void Drop<TSteps>(int magnet, int target, TSteps steps) where TSteps : ITurnSteps
    {
        steps.Placed(magnet, _cellOf[magnet], target);
        Vacate(_cellOf[magnet]);
        Occupy(target, magnet);
        _cellOf[magnet] = (byte)target;
        _movedCount = 0;
        var rules = new Rules<TSteps>(this, steps);
        MoveRules.ApplyEffect(rules, _kind[magnet], target / 6 + 1, target % 6 + 1);
        MoveRules.Arrive(rules, magnet);
        for (int i = 0; i < _movedCount; i++) MoveRules.Arrive(rules, _moved[i]);
    }

    /// <summary>
    /// The board as the move rules see it, passed by value so that the rules are compiled for this board
    /// and this listener alone and call both directly.
    /// </summary>
    private readonly struct Rules<TSteps>(CompactBoard b, TSteps steps) : IRuleBoard where TSteps : ITurnSteps
    {
        public int Rows => b.Rows;
        public int Cols => b.Cols;
        public int Count(int r, int c) => b.Count(r, c);
        public bool IsDarkMatter(int r, int c) => b.IsDarkMatter(r, c);
        public int PieceAt(int r, int c) => b.PieceAt(r, c);
        public PieceKind KindOf(int piece) => b.KindOf(piece);

        public void MovePiece(int piece, int r, int c)
        {
            steps.Moved(piece, b._cellOf[piece], Index(r, c));
            b.MovePiece(piece, r, c);
        }

        public PieceKind SphereKind(int r, int c) => b.SphereKind(r, c);
        public bool WormPartner(int r, int c, out int pr, out int pc) => b.WormPartner(r, c, out pr, out pc);
        public int CellOf(int piece, out int c) => b.CellOf(piece, out c);
        public void SphereReached(int piece, int r, int c) => steps.SphereReached(piece, Index(r, c));

        public void SwitchKind(int piece, PieceKind kind)
        {
            steps.Switched(piece, b._cellOf[piece], b._kind[piece], kind);
            b.SwitchKind(piece, kind);
        }

        public void Teleport(int piece, int r, int c)
        {
            steps.Jumped(piece, b._cellOf[piece], Index(r, c));
            b.Teleport(piece, r, c);
        }
    }

    // ---- what the move rules ask ----

    private void Vacate(int cell)
    {
        _pieceAt[cell] = -1;
        _count[cell] = 1;
    }

    private void Occupy(int cell, int piece)
    {
        _pieceAt[cell] = (sbyte)piece;
        _count[cell] = 2;
    }

    public int Count(int r, int c) => (uint)(r - 1) < (uint)Rows && (uint)(c - 1) < (uint)Cols ? _count[Index(r, c)] : 0;

    public bool IsDarkMatter(int r, int c) => (uint)(r - 1) < (uint)Rows && (uint)(c - 1) < (uint)Cols && _type[Index(r, c)] == CellType.Dark;

    public int PieceAt(int r, int c) => _pieceAt[Index(r, c)];

    public PieceKind KindOf(int piece) => _kind[piece];

    public void MovePiece(int piece, int r, int c)
    {
        int to = Index(r, c);
        Vacate(_cellOf[piece]);
        Occupy(to, piece);
        _cellOf[piece] = (byte)to;
        _moved[_movedCount++] = piece;
    }

    public PieceKind SphereKind(int r, int c) => (PieceKind)_sphere[Index(r, c)];

    public bool WormPartner(int r, int c, out int pr, out int pc)
    {
        int p = _partner[Index(r, c)];
        pr = p / 6 + 1;
        pc = p % 6 + 1;
        return p >= 0;
    }

    public int CellOf(int piece, out int c)
    {
        c = _cellOf[piece] % 6 + 1;
        return _cellOf[piece] / 6 + 1;
    }

    public void SphereReached(int piece, int r, int c) { }

    public void SwitchKind(int piece, PieceKind kind) => _kind[piece] = kind;

    public void Teleport(int piece, int r, int c)
    {
        int to = Index(r, c);
        Vacate(_cellOf[piece]);
        Occupy(to, piece);
        _cellOf[piece] = (byte)to;
    }
}
