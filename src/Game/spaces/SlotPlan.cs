using GravityLanes.Game.rules;

namespace GravityLanes.Game.spaces;

/// <summary>What a tutorial level has to show the player on its hint steps.</summary>
public enum Teach
{
    None,
    /// <summary>One placement moves two or more planets.</summary>
    MovesTwo,
    /// <summary>A pull or push reaches its piece across a void cell.</summary>
    ThroughVoid,
    /// <summary>Dark matter stands between a dropped magnet and a piece of its lane.</summary>
    DarkBlocks,
    /// <summary>A placement moves another magnet.</summary>
    HoleMovesHole,
    /// <summary>An O magnet carries a piece across void.</summary>
    PowerThroughVoid,
    /// <summary>An O magnet carries a piece across dark matter.</summary>
    PowerThroughDark,
    /// <summary>An O magnet moves two or more pieces of one lane.</summary>
    PowerTwoInLane,
    /// <summary>A magnet reaches a sphere that gives it another kind.</summary>
    SphereSwitchesOther,
    /// <summary>A planet starts on a sphere.</summary>
    StartsOnSphere,
}

/// <summary>The design of one level before it is searched for: its size, budget, pieces and special cells.</summary>
public sealed class SlotPlan
{
    public int Level { get; init; }
    public int Rows { get; set; }
    public int Cols { get; set; }
    public int Budget { get; set; }
    public int Planets { get; set; }
    public List<PieceKind> Magnets { get; init; } = new();
    public bool Void { get; set; }
    public bool Dark { get; set; }
    public bool Shield { get; set; }
    public bool Worm { get; set; }
    public List<PieceKind> Spheres { get; init; } = new();
    public Teach Teach { get; init; }
    public string? Hand1 { get; init; }
    public string? Hand2 { get; init; }
    /// <summary>The second hint step when it differs from the second hand (both must finish the level).</summary>
    public string? HintSecond { get; init; }
    /// <summary>Hand-made tutorial levels keep their counts and place in the chapter.</summary>
    public bool Tutorial { get; init; }
    /// <summary>The secret levels: searched longer, the hardest candidate kept.</summary>
    public bool Showpiece { get; init; }

    public int Area => Rows * Cols;
    public int Chapter => (Level - 1) / 10;
}
