using GravityLanes.Game.level;

namespace GravityLanes.App.Tools.Levels;

/// <summary>
/// The rows that stand exactly as given: the first level of each feature, the two tutorial levels the
/// rest of the game is measured against (190, 877), and the tutorial hands every level must show.
/// </summary>
public static class TellingRows
{
    public static readonly IReadOnlyDictionary<int, string> Lines = new Dictionary<int, string>
    {
        [1] = "33101010000|22|||33||3322At||||||||",
        [2] = "33211010000|2232||12|31||3132At||||||||",
        [3] = "42211010000|1131||41|42||4211At||||||||",
        [4] = "14211010000|1214||11|13||1314At||||||||",
        [5] = "43321010000|223242||1222|13||1342At||||||||",
        [11] = "33210110000|1232||22||33|3332Re||||||||",
        [21] = "33321010000|111323|12|1133|32||3213At||||||||",
        [25] = "33321010000|111321||1331|33||3311At||||12||||",
        [31] = "33210011000|2233||11|||1333Da|||||13|||",
        [36] = "33210010100|1331||22|||3231Dr||||||32||",
        [51] = "25210010010|1415||11|||2515Pa|||||||25|",
        [56] = "26210010001|1116|23242526|13|||2211Pr||||||||22",
        [61] = "23210110000|1113||12||22|2211Re||13||||||",
        [64] = "33210011000|1131||13|||3331Da|1122||||33|||",
        [67] = "33210020100|1323|213132|22|||1211Dr1113At|||11At|||12||",
        [190] = "46980150000|131415162225263236||1112141526323436||43|4342Re4216Re1632Re3245Re4516At|1232|4146|45At|21||||",
        [877] = "36a71040110|14162223242532333435|13|16222324253536|32||3312Pa3116Dr3226At2632At||||11||31|33|",
    };

    public static LevelRow Row(int level) => LevelRow.Parse(Lines[level]);

    public static bool IsTelling(int level) => Lines.ContainsKey(level);

    /// <summary>The first tutorial hand of a level: its first hint step's cells.</summary>
    public static readonly IReadOnlyDictionary<int, string> FirstHands = new Dictionary<int, string>
    {
        [1] = "3322",
        [2] = "3132",
        [3] = "4211",
        [5] = "1342",
        [7] = "3133",
        [11] = "3332",
        [12] = "1121",
        [15] = "3342",
        [17] = "1112",
        [21] = "3213",
        [23] = "3221",
        [25] = "3311",
        [26] = "2115",
        [31] = "1333",
        [34] = "6434",
        [36] = "3231",
        [38] = "1155",
        [41] = "2113",
        [43] = "1261",
        [51] = "2515",
        [56] = "2211",
        [61] = "2211",
        [64] = "3331",
        [67] = "1211",
        [70] = "1131",
    };

    /// <summary>The hand shown after the first placement; it must finish the level.</summary>
    public static readonly IReadOnlyDictionary<int, string> SecondHands = new Dictionary<int, string>
    {
        [7] = "3321",
        [17] = "1233",
        [23] = "2143",
        [41] = "2231",
        [67] = "1113",
    };

    /// <summary>Where each feature may first appear (level number), by the list that holds it.</summary>
    public static readonly (string Feature, int Field, int FirstLevel)[] FeatureFirsts =
    {
        ("Repel", 5, 11), ("void", 2, 21), ("dark matter", 10, 25), ("DiagAt", 11, 31), ("DiagRe", 12, 36),
        ("PowerAt", 13, 51), ("PowerRe", 14, 56), ("antimatter", 8, 61), ("worm hole", 7, 64), ("Dyson sphere", 9, 67),
    };

    /// <summary>How many levels use each optional list in the reference table.</summary>
    public static readonly (string Name, int Field, int Target)[] UsageTargets =
    {
        ("void", 2, 583), ("dark matter", 10, 496), ("antimatter", 8, 350), ("worm holes", 7, 305), ("spheres", 9, 114),
        ("Attract", 4, 257), ("Repel", 5, 247), ("DiagAt", 11, 105), ("DiagRe", 12, 74), ("PowerAt", 13, 313), ("PowerRe", 14, 172),
    };
}
