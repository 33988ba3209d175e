namespace GravityLanes.Game.board;

/// <summary>
/// The sprite ids board objects carry in their image. The game only names them; the window's
/// renderer draws each one procedurally (and the contact-sheet renderer draws them too).
/// </summary>
public static class Sprites
{
    // cells
    public const string Cell = "cell";
    public const string WormCell = "cell.worm";
    public const string SwitchCell = "cell.switch";
    public const string ShieldCell = "cell.shield";
    public const string VoidCell = "cell.void";
    public const string DarkCell = "cell.dark";

    // Dyson-sphere kind symbols (colour black for attracting kinds, white for repelling ones)
    public const string NormalSymbol = "symbol.normal";
    public const string DiagSymbol = "symbol.diag";
    public const string PowerSymbol = "symbol.power";

    // pieces: body images and the X / O overlay
    public const string Planet = "planet";
    public const string AttractBody = "hole.attract";
    public const string RepelBody = "hole.repel";
    public const string Glow = "glow";

    // rings and helpers
    public const string Ring = "ring";
    public const string PullMarker = "marker.pull";
    public const string PushMarker = "marker.push";
    public const string Click = "click";
    public const string HintSource = "hint.source";
    public const string HintDest = "hint.dest";
    public const string Hand = "hand";

    // line segments
    public const string FinishSegment = "line.finish";
    public const string Tunnel = "line.tunnel";
    public const string Beam = "line.beam";

    // chapter decor
    public const string Star = "star";
    public const string ConstellationLine = "line.constellation";
}
