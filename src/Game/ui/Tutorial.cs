/*
 * Fixed teaching data, keyed by level number: the banner text and the moves the hand demonstrates.
 * Levels supplies the text and first move, and SecondMoves the move that follows the first drop.
 * Both tables are built once by static initialisers and exposed read-only; nothing here decides
 * when to show them, so a caller looks up its level and does that itself. Every key of SecondMoves
 * also has an entry with a first move in Levels, and edits must keep that pairing.
 */
namespace GravityLanes.Game.ui;

/// <summary>One tutorial level: the banner text (before spreading) and the first move the hand shows, either may be absent.</summary>
public sealed record TutorialStep(string? Text, string? From, string? To);

/// <summary>The tutorial of the early levels: what the banner says and which move the hand shows.</summary>
public static class Tutorial
{
    /// <summary>
    /// The keys have gaps (no 4 or 6, for example), and the indexer throws on a missing key, so
    /// look levels up with TryGetValue. From and To are either both set or both null; levels 3 and
    /// 12 have a move without text, 52 and 53 text without a move. A key repeated in this
    /// initialiser would silently replace the earlier entry.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, TutorialStep> Levels = new Dictionary<int, TutorialStep>
    {
        [1] = new("\n\nPlace Black Hole\nin the Ring", "33", "22"),
        [2] = new("\n\nPlace Black Hole in Planet Lane\nto Attract", "31", "32"),
        [3] = new(null, "42", "11"),
        [5] = new("\n\nBlack Hole can Attract\nMore than 1 Adjacent Planet", "13", "42"),
        [7] = new("\n\nThis Space requires 2 Moves\nto Complete", "31", "33"),
        [11] = new("\n\nPlace White Hole in Planet Lane\nto Repel", "33", "32"),
        [12] = new(null, "11", "21"),
        [15] = new("\n\nWhite Hole can Repel\nMore than 1 Adjacent Planet", "33", "42"),
        [17] = new("\n\nThis Space requires 2 Moves\nto Complete", "11", "12"),
        [21] = new("\n\nObjects can't be Placed or Moved\nin Void", "32", "13"),
        [23] = new("\n\nBlack Hole & White Hole Power\ncan Pass Through the Void", "32", "21"),
        [25] = new("\n\nObjects can't be Placed or Moved\nin Dark Matter", "33", "11"),
        [26] = new("\n\nBlack Hole & White Hole Power\ncannot Pass Through Dark Matter", "21", "15"),
        [31] = new("\n\nX Black Hole Attracts Planet\nDiagonally", "13", "33"),
        [34] = new("\n\nX Black Hole can Attract\nMore than 1 Adjacent Planet", "64", "34"),
        [36] = new("\n\nX White Hole Repels Planet\nDiagonally", "32", "31"),
        [38] = new("\n\nX White Hole can Repel\nMore than 1 Adjacent Planet", "11", "55"),
        [41] = new("\n\nSome Space can have\nboth Black Hole & White Hole", "21", "13"),
        [43] = new("\n\nBlack Hole & White Hole can Move\nother Black Hole & White Hole", "12", "61"),
        [51] = new("\n\nO Black Hole Attracts Planet\nto the Extreme", "25", "15"),
        [52] = new("\n\nO Black Hole can Attract Planet\nThrough the Void", null, null),
        [53] = new("\n\nO Black Hole can Attract Planet\nThrough the Dark Matter", null, null),
        [55] = new("\n\nO Black Hole can Attract\nMore than 1 Planet in a Lane", null, null),
        [56] = new("\n\nO White Hole Repels Planet\nto the Extreme", "22", "11"),
        [57] = new("\n\nO White Hole can Repel Planet\nThrough the Void", null, null),
        [58] = new("\n\nO White Hole can Repel Planet\nThrough the Dark Matter", null, null),
        [60] = new("\n\nO White Hole can Repel\nMore than 1 Planet in a Lane", null, null),
        [61] = new("\n\nObjects can't be placed\nin Antimatter, But can be Moved", "22", "11"),
        [64] = new("\n\nWorm Hole can Teleport Objects\nfrom One place to Another", "33", "31"),
        [67] = new("\n\nDyson Sphere Switch Black Hole\n& White Hole to other Objects", "12", "11"),
        [68] = new("\n\nDyson Sphere symbol indicates\nthe Switching Object", null, null),
        [70] = new("\n\nSometime Dyson Sphere\nget covered by Object", "11", "31"),
    };

    /// <summary>The second move the hand shows after the first drop, on the levels that have one.</summary>
    public static readonly IReadOnlyDictionary<int, (string From, string To)> SecondMoves = new Dictionary<int, (string, string)>
    {
        // This move picks up where the first ended: "31" to "33", then "33" to "21". Levels 17, 23
        // and 67 chain the same way, but 41 does not, so From cannot be derived from the first
        // move. MoveCountLevel names this level too and must change with it.
        [7] = ("33", "21"),
        [17] = ("12", "33"),
        [23] = ("21", "43"),
        [41] = ("22", "31"),
        [67] = ("11", "13"),
    };

    /// <summary>Level 7 also points at the row of dots after its first drop.</summary>
    public const int MoveCountLevel = 7;
}
