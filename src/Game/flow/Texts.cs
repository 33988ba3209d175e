using System.Text;

namespace GravityLanes.Game.flow;

/// <summary>
/// The words the game says to the player. The banner's are stored letter-spaced as the banner shows them: it
/// shows texts spread in two ways (these, and the congratulations and tutorial lines through <see cref="Spread"/>),
/// so the spacing is part of each text. The others are plain words, spaced by the style of the text that shows them.
/// </summary>
public static class Texts
{
    public const string MakeAMove = "M a k e   a   M o v e !";
    public const string OutOfMoves = "\nO u t   o f   M o v e s !\nT r y   a g a i n   o r   U n d o";
    public const string NeedHelp = "\n\nN e e d   H e l p ?   G e t   a   H i n t !";
    public const string TapAgainToQuit = "T a p   a g a i n   t o   q u i t   g a m e !";
    public const string NothingToRedo = "N o t h i n g   t o   R e d o";
    public const string IndicateMoveCount = "\n\n\nIndicate the Move Count";
    /// <summary>What the banner says when the player shares while a message is in.</summary>
    public const string ShareContinue = "P r e s s   A n y w h e r e   t o   C o n t i n u e";

    /// <summary>The way on's words under a solved space.</summary>
    public const string PressAnywhere = "Press anywhere to continue";
    /// <summary>The note after sharing: the recommendation waits on the clipboard.</summary>
    public const string ShareCopied = "Copied! Paste it to share";
    /// <summary>The note after the maker's share: the space's code waits on the clipboard.</summary>
    public const string CodeCopied = "Code copied! Paste it to share";
    /// <summary>The maker's question before a space is deleted.</summary>
    public const string DeleteSpace = "Delete this space?";
    /// <summary>The note when no program took a link.</summary>
    public const string LinkNotOpened = "No browser opened the page";

    /// <summary>Level 1's own congratulation.</summary>
    public const string FirstLevelDone = "\n\nGREAT JOB!\nSpace Completed\n\nPress Anywhere to Continue";

    /// <summary>The congratulation of every other level, by level modulo 30.</summary>
    public static readonly string[] Congratulations =
    {
        "SPACE STAR!", "OUT-OF-THIS-WORLD!", "STELLAR PERFORMANCE!", "COSMIC ACHIEVEMENT!", "SPACE-TACULAR!",
        "ASTRO AWE!", "GALACTIC APPLAUSE!", "GALAXY-CLASS!", "METEORIC MILESTONE!", "MOONSHOT ACHIEVEMENT!",
        "CONSTELLATION CELEBRATION!", "COSMIC CHEERS!", "SPACE-SATIONAL!", "COSMIC ACCOMPLISHMENT!", "STELLAR ACHIEVEMENT!",
        "STARSTRUCK SUCCESS!", "GALAC-TASTIC!", "EVENT HORIZON EXCELLENCE!", "STELLAR FEAT!", "INTERSTELLAR MASTERY!",
        "SPACE-MAZING!", "BLACK HOLE BREAKTHROUGH!", "GALAXY HERO!", "STAR-RIFIC!", "SPACE MASTER!",
        "STELLAR MARVEL!", "INTERSTELL-AWESOME!", "GALACTIC TRIUMPH!", "MILKY WAY MARVEL!", "METEO-RIFIC!",
    };

    /// <summary>The congratulation for a solved level, before spreading.</summary>
    public static string CongratulationFor(int level) => level == 1 ? FirstLevelDone : Congratulations[level % 30];

    /// <summary>
    /// Spreads a text the way the banner shows it: a space before, a space after, and one space between
    /// every two characters, line breaks included, so a space inside the text becomes three.
    /// </summary>
    public static string Spread(string text)
    {
        var sb = new StringBuilder(text.Length * 2 + 2);
        sb.Append(' ');
        for (int i = 0; i < text.Length; i++)
        {
            if (i > 0) sb.Append(' ');
            sb.Append(text[i]);
        }
        sb.Append(' ');
        return sb.ToString();
    }

    /// <summary>The congratulation under a solved space outside the table, before spreading.</summary>
    public const string SpaceSolved = "\n\nSPACE SOLVED!";
    /// <summary>The label over a space outside the table, by where it came from (the label spaces them out).</summary>
    public const string DailyLabel = "DAILY SPACE", EndlessLabel = "ENDLESS SPACE", MadeLabel = "MADE SPACE", SharedLabel = "SHARED SPACE";
    /// <summary>The notes after a space's code went to the clipboard, and after it was kept among the made spaces.</summary>
    public const string SpaceKept = "Kept with your made spaces";
    /// <summary>What the endless spaces say when no space of the chosen kind turned up.</summary>
    public const string NoSpaceFound = "No space fits that choice: try a larger board";
    /// <summary>The note while a daily or endless space is being made.</summary>
    public const string FindingSpace = "Finding a space…";

    /// <summary>"SPACE 12": the level label's words (the label spaces them out).</summary>
    public static string LevelLabel(int level) => "SPACE " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
