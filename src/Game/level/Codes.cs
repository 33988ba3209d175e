namespace GravityLanes.Game.level;

/// <summary>Cell codes "RC" without building strings in hot paths.</summary>
public static class Codes
{
    private static readonly string[,] Table = Build();

    private static string[,] Build()
    {
        var t = new string[10, 10];
        for (int r = 0; r < 10; r++)
            for (int c = 0; c < 10; c++)
                t[r, c] = $"{r}{c}";
        return t;
    }

    /// <summary>The code of (row, column); off-board cells get codes that no object carries.</summary>
    public static string Of(int r, int c) => r is >= 0 and <= 9 && c is >= 0 and <= 9 ? Table[r, c] : "--";

    public static int Row(string code) => code[0] - '0';
    public static int Col(string code) => code[1] - '0';
}
