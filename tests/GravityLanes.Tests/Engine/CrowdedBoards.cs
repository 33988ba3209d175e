using GravityLanes.Game.level;

namespace GravityLanes.Tests.Engine;

/// <summary>
/// 6x6 boards packed with planets, one black hole on 66 and a ring on 34 besides the planets' cells: with
/// up to sixteen pieces the hole dropped on 34 moves nothing and covers every ring. The sixteenth piece
/// and on stand on 33, then 36, 41, 42 ...
/// </summary>
public static class CrowdedBoards
{
    private static readonly string[] PlanetCells =
        { "11", "12", "13", "14", "15", "16", "21", "22", "23", "24", "25", "26", "31", "32", "33", "36", "41", "42", "43", "44" };

    public static LevelRow Make(int pieces)
    {
        var planets = PlanetCells.Take(pieces - 1).ToList();
        var rings = planets.Append("34").ToList();
        string record = "66" + Count(rings.Count) + Count(planets.Count) + "1010000";
        return LevelRow.Parse($"{record}|{string.Concat(rings)}||{string.Concat(planets)}|66||||||||||");
    }

    private static string Count(int n) => n < 10 ? n.ToString() : ((char)('a' + n - 10)).ToString();
}
