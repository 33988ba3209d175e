using GravityLanes.Game.rules;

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

    // the interface
    public const string LabelPlate = "ui.label";
    public const string Control = "ui.control";
    public const string UndoIcon = "icon.undo";
    public const string ReplayIcon = "icon.replay";
    public const string HintIcon = "icon.hint";
    public const string MenuIcon = "icon.menu";
    public const string Banner = "ui.banner";
    public const string Panel = "ui.panel";
    /// <summary>A panel nothing shows through (over a window's text).</summary>
    public const string SolidPanel = "ui.panel.solid";
    public const string Veil = "ui.veil";
    public const string Action = "ui.action";
    public const string OutOfMoves = "ui.outofmoves";
    public const string Pointer = "ui.pointer";

    // the menu: its controls' icons, the level wheel's slot and the press burst
    public const string CloseIcon = "icon.close";
    // music and sound state k (0 both on, 1 music off, 2 sounds off, 3 both off)
    public const string SoundIcon0 = "icon.sound0";
    public const string SoundIcon1 = "icon.sound1";
    public const string SoundIcon2 = "icon.sound2";
    public const string SoundIcon3 = "icon.sound3";
    // vibration level k (0 off, 1 to 3)
    public const string VibrateIcon0 = "icon.vibrate0";
    public const string VibrateIcon1 = "icon.vibrate1";
    public const string VibrateIcon2 = "icon.vibrate2";
    public const string VibrateIcon3 = "icon.vibrate3";
    public static readonly string[] SoundIcons = { SoundIcon0, SoundIcon1, SoundIcon2, SoundIcon3 };
    public static readonly string[] VibrateIcons = { VibrateIcon0, VibrateIcon1, VibrateIcon2, VibrateIcon3 };
    public const string ProfileInIcon = "icon.profile.in";
    public const string ProfileOutIcon = "icon.profile.out";
    public const string LeaderboardIcon = "icon.leaderboard";
    public const string AchievementsIcon = "icon.achievements";
    public const string MotionFullIcon = "icon.motion.full";
    public const string MotionReducedIcon = "icon.motion.reduced";
    public const string WindowedIcon = "icon.screen.window";
    public const string FullscreenIcon = "icon.screen.full";
    public const string ResetIcon = "icon.reset";
    public const string ShakeOffIcon = "icon.shake.off";
    public const string ShakeOnIcon = "icon.shake.on";
    public const string ShareIcon = "icon.share";
    public const string RateIcon = "icon.rate";
    public const string PhotosIcon = "icon.photos";
    public const string NewsIcon = "icon.news";
    public const string WheelSlot = "ui.wheelslot";
    public const string Burst = "fx.burst";
    // the title card, the story and the instruction pages
    /// <summary>The milestone badges, used in turn every fiftieth level.</summary>
    public static readonly string[] Milestones =
    {
        "badge.comet", "badge.ringed", "badge.nova", "badge.spiral", "badge.eclipse", "badge.rocket", "badge.orbits", "badge.crown",
    };
    /// <summary>The dark cover behind the title card: the chapter's night, deepened.</summary>
    public const string TitleCover = "title.cover";
    /// <summary>A soft cloud of light behind the story's scenes.</summary>
    public const string Nebula = "story.nebula";
    /// <summary>A small live board drawn into an instruction page.</summary>
    public const string DemoBoard = "demo.board";
    public const string NextIcon = "icon.next";
    public const string PrevIcon = "icon.prev";

    // the transmission: its screen over the whole window, the frame round its film, its progress bar
    public const string TransmissionScreen = "transmission.screen";
    public const string TransmissionFrame = "transmission.frame";
    public const string TransmissionBar = "transmission.bar";
    public const string TransmissionFill = "transmission.fill";
    public const string OnAirIcon = "icon.onair";
    public const string OffAirIcon = "icon.offair";
    /// <summary>The badge of achievement <paramref name="row"/> (1 to 21), unlocked or still locked.</summary>
    public static string Badge(int row, bool unlocked) =>
        "badge." + row.ToString(System.Globalization.CultureInfo.InvariantCulture) + (unlocked ? "" : ".locked");

    /// <summary>The body a piece of this kind wears: a planet, a black hole or a white hole.</summary>
    public static string BodyOf(PieceKind kind) =>
        kind == PieceKind.Planet ? Planet : kind.Pulls() ? AttractBody : RepelBody;

    /// <summary>The symbol on a magnet's body (none for the straight kinds) or on a Dyson sphere (a dot for them).</summary>
    public static string? OverlayOf(KindShape shape) => shape switch
    {
        KindShape.Diagonal => DiagSymbol,
        KindShape.Power => PowerSymbol,
        _ => null,
    };
}
