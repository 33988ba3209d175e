using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace GravityLanes.Game.solver;

/// <summary>
/// How a search stores a position. The compact board's 128-bit key (three bits of piece kind per cell) is
/// the common form; a stored key may be smaller, as long as it tells positions apart exactly as that does.
/// </summary>
public interface IPositionKey<TSelf> where TSelf : struct, IPositionKey<TSelf>
{
    static abstract TSelf Pack(UInt128 key);
    static abstract UInt128 Unpack(TSelf key);
    static abstract ulong Hash(TSelf key);
    static abstract bool Same(TSelf a, TSelf b);
    static abstract bool IsZero(TSelf key);
    /// <summary>Bytes one stored key takes.</summary>
    static abstract int Size { get; }
}

/// <summary>The compact board's key as it is: any board the compact board holds.</summary>
public readonly struct WideKey(UInt128 value) : IPositionKey<WideKey>
{
    public readonly UInt128 Value = value;

    public static WideKey Pack(UInt128 key) => new(key);
    public static UInt128 Unpack(WideKey key) => key.Value;
    public static ulong Hash(WideKey key) => ((ulong)key.Value ^ (ulong)(key.Value >> 64) * 0xC2B2AE3D27D4EB4FUL) * 0x9E3779B97F4A7C15UL;
    public static bool Same(WideKey a, WideKey b) => a.Value == b.Value;
    public static bool IsZero(WideKey key) => key.Value == 0;
    public static int Size => 16;
}

/// <summary>
/// A position in 64 bits, for boards of at most four magnets: the 36 occupied cells (planets are all alike),
/// then for each magnet, in cell order, its place among the occupied cells (4 bits, for at most 16 pieces)
/// and its kind (3 bits).
/// </summary>
public readonly struct NarrowKey(ulong value) : IPositionKey<NarrowKey>
{
    /// <summary>The most magnets a narrow key holds.</summary>
    public const int MaxMagnets = 4;
    private const int MagnetShift = 36, MagnetBits = 7;

    public readonly ulong Value = value;

    public static NarrowKey Pack(UInt128 key)
    {
        ulong occupied = CompactBoard.Occupancy(key);
        ulong value = occupied;
        int slot = 0;
        for (ulong m = CompactBoard.MagnetCells(key); m != 0; m &= m - 1, slot++)
        {
            int cell = BitOperations.TrailingZeroCount(m);
            int rank = BitOperations.PopCount(occupied & ((1UL << cell) - 1));
            ulong code = (ulong)rank << 3 | (ulong)CompactBoard.KindInKey(key, cell);
            value |= code << (MagnetShift + MagnetBits * slot);
        }
        return new NarrowKey(value);
    }

    public static UInt128 Unpack(NarrowKey key)
    {
        ulong occupied = key.Value & ((1UL << MagnetShift) - 1);
        UInt128 wide = 0;
        for (ulong m = occupied; m != 0; m &= m - 1) wide |= (UInt128)1 << (3 * BitOperations.TrailingZeroCount(m));
        for (ulong magnets = key.Value >> MagnetShift; magnets != 0; magnets >>= MagnetBits)
        {
            int rank = (int)(magnets >> 3 & 15);
            int cell = NthCell(occupied, rank);
            wide = wide & ~((UInt128)7 << (3 * cell)) | (UInt128)(magnets & 7) << (3 * cell);
        }
        return wide;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int NthCell(ulong cells, int n)
    {
        if (Bmi2.X64.IsSupported) return BitOperations.TrailingZeroCount(Bmi2.X64.ParallelBitDeposit(1UL << n, cells));
        for (int i = 0; i < n; i++) cells &= cells - 1;
        return BitOperations.TrailingZeroCount(cells);
    }

    public static ulong Hash(NarrowKey key) => (key.Value ^ key.Value >> 29) * 0x9E3779B97F4A7C15UL;
    public static bool Same(NarrowKey a, NarrowKey b) => a.Value == b.Value;
    public static bool IsZero(NarrowKey key) => key.Value == 0;
    public static int Size => 8;
}

/// <summary>
/// A set of stored positions: open addressing in one array, grown to twice its size when it is 70 % full.
/// Reading it from several threads at once is safe while nobody adds to it.
/// </summary>
public sealed class PositionSet<TKey> where TKey : struct, IPositionKey<TKey>
{
    private TKey[] _slots;
    private int _shift;
    private bool _hasZero;

    public PositionSet(int capacity = 1024)
    {
        int size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, capacity));
        _slots = new TKey[size];
        _shift = 64 - BitOperations.Log2((uint)size);
    }

    public long Count { get; private set; }
    /// <summary>Bytes the set's array takes.</summary>
    public long Bytes => (long)_slots.Length * TKey.Size;
    /// <summary>The most bytes the set took at once: while it grows it holds its old array and the new one.</summary>
    public long PeakBytes { get; private set; }

    public bool Contains(TKey key)
    {
        if (TKey.IsZero(key)) return _hasZero;
        var slots = _slots;
        int mask = slots.Length - 1;
        for (int i = (int)(TKey.Hash(key) >> _shift); ; i = (i + 1) & mask)
        {
            var k = slots[i];
            if (TKey.IsZero(k)) return false;
            if (TKey.Same(k, key)) return true;
        }
    }

    /// <summary>Adds the key; false when it was there already.</summary>
    public bool Add(TKey key)
    {
        if (TKey.IsZero(key))
        {
            if (_hasZero) return false;
            _hasZero = true;
            Count++;
            return true;
        }
        if ((Count + 1) * 10 > (long)_slots.Length * 7) Grow();
        var slots = _slots;
        int mask = slots.Length - 1;
        for (int i = (int)(TKey.Hash(key) >> _shift); ; i = (i + 1) & mask)
        {
            var k = slots[i];
            if (TKey.IsZero(k))
            {
                slots[i] = key;
                Count++;
                return true;
            }
            if (TKey.Same(k, key)) return false;
        }
    }

    private void Grow()
    {
        var old = _slots;
        _slots = new TKey[old.Length * 2];
        PeakBytes = Math.Max(PeakBytes, (long)(old.Length + _slots.Length) * TKey.Size);
        _shift--;
        int mask = _slots.Length - 1;
        foreach (var key in old)
        {
            if (TKey.IsZero(key)) continue;
            int i = (int)(TKey.Hash(key) >> _shift);
            while (!TKey.IsZero(_slots[i])) i = (i + 1) & mask;
            _slots[i] = key;
        }
    }
}

/// <summary>
/// Stored positions numbered in the order they were added: open addressing in one array of keys and one
/// of numbers, grown to twice its size when it is 70 % full.
/// </summary>
public sealed class PositionIndex<TKey> where TKey : struct, IPositionKey<TKey>
{
    private TKey[] _slots;
    private int[] _numbers;
    private int _shift;
    private int _zero = -1;

    public PositionIndex(int capacity = 1024)
    {
        int size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, capacity));
        _slots = new TKey[size];
        _numbers = new int[size];
        _shift = 64 - BitOperations.Log2((uint)size);
    }

    public int Count { get; private set; }
    public long Bytes => (long)_slots.Length * (TKey.Size + sizeof(int));

    /// <summary>The key's number, or -1 when it is not in the index.</summary>
    public int Find(TKey key)
    {
        if (TKey.IsZero(key)) return _zero;
        var slots = _slots;
        int mask = slots.Length - 1;
        for (int i = (int)(TKey.Hash(key) >> _shift); ; i = (i + 1) & mask)
        {
            var k = slots[i];
            if (TKey.IsZero(k)) return -1;
            if (TKey.Same(k, key)) return _numbers[i];
        }
    }

    /// <summary>Adds a key that is not in the index, numbered <see cref="Count"/>.</summary>
    public void Add(TKey key)
    {
        if (TKey.IsZero(key)) { _zero = Count++; return; }
        if ((Count + 1) * 10 > (long)_slots.Length * 7) Grow();
        Put(_slots, _numbers, _shift, key, Count++);
    }

    public void Clear()
    {
        Array.Clear(_slots);
        Count = 0;
        _zero = -1;
    }

    private static void Put(TKey[] slots, int[] numbers, int shift, TKey key, int number)
    {
        int mask = slots.Length - 1;
        int i = (int)(TKey.Hash(key) >> shift);
        while (!TKey.IsZero(slots[i])) i = (i + 1) & mask;
        slots[i] = key;
        numbers[i] = number;
    }

    private void Grow()
    {
        var (oldSlots, oldNumbers) = (_slots, _numbers);
        _slots = new TKey[oldSlots.Length * 2];
        _numbers = new int[oldSlots.Length * 2];
        _shift--;
        for (int i = 0; i < oldSlots.Length; i++)
            if (!TKey.IsZero(oldSlots[i])) Put(_slots, _numbers, _shift, oldSlots[i], oldNumbers[i]);
    }
}
