using System.Numerics;

namespace GravityLanes.Game.level;

/// <summary>Where a cell lies on the board: 180 units apart, the board's centre at the origin, row 1 on top.</summary>
public static class CellGeometry
{
    public const float Pitch = 180f;

    public static Vector3 Position(int row, int column, int rows, int cols)
    {
        double cr = (rows + 1) / 2.0, cc = (cols + 1) / 2.0;
        return new Vector3((float)((column - cc) * Pitch), (float)((cr - row) * Pitch), 0f);
    }

    public static Vector3 Position(string code, int rows, int cols) => Position(code[0] - '0', code[1] - '0', rows, cols);
}
