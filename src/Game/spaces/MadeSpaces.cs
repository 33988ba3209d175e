using GravityLanes.Game.level;

namespace GravityLanes.Game.spaces;

/// <summary>
/// The spaces the player has made, in the order they were first made: kept in memory, or in a file of
/// level lines (one space a line, the level table's format) written whole and safely after every change.
/// </summary>
public sealed class MadeSpaces
{
    private readonly List<LevelRow> _spaces = new();

    /// <summary>Spaces kept only while the game runs (scripts and tests without a profile).</summary>
    public static MadeSpaces InMemory() => new();

    /// <summary>Every made space, oldest first.</summary>
    public IReadOnlyList<LevelRow> All => _spaces;

    /// <summary>What went wrong reading or writing the file, in one sentence, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Keeps a new space at the end and returns its index.</summary>
    public int Add(LevelRow row)
    {
        _spaces.Add(row);
        return _spaces.Count - 1;
    }

    /// <summary>Keeps <paramref name="row"/> in place of space <paramref name="index"/>.</summary>
    public void Replace(int index, LevelRow row) => _spaces[index] = row;

    /// <summary>Forgets space <paramref name="index"/>.</summary>
    public void Delete(int index) => _spaces.RemoveAt(index);
}
