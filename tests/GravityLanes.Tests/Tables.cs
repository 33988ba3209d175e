using GravityLanes.Game.level;

namespace GravityLanes.Tests;

/// <summary>The game's built-in level table, read once for every test (it never changes).</summary>
internal static class Tables
{
    public static LevelTable BuiltIn { get; } = LevelTable.ReadBuiltIn();
}
