namespace GravityLanes.Game.services;

/// <summary>
/// What the game asks of the desktop it runs on: the clipboard, and handing a link to whatever
/// program the desktop opens links of its kind with (the browser for a web address).
/// </summary>
public interface IDesktop
{
    /// <summary>Puts plain text on the clipboard.</summary>
    void CopyText(string text);

    /// <summary>The plain text on the clipboard, or null when it holds none.</summary>
    string? PasteText();

    /// <summary>Whether some program on this desktop opens links of this one's kind (its scheme).</summary>
    bool HasHandler(string link);

    /// <summary>
    /// Hands the link to the desktop's opener. Null when it was handed over, else why not, in one line
    /// (no program opens links of its kind, the opener could not be started).
    /// </summary>
    string? Open(string link);
}

/// <summary>
/// A desktop that only keeps what it was asked (headless runs, scripts, tests): the clipboard's text,
/// the links opened, and a set of schemes some program is said to open (web links by default).
/// </summary>
public sealed class RecordingDesktop : IDesktop
{
    private readonly List<string> _opened = new();

    public HashSet<string> Schemes { get; } = new(StringComparer.OrdinalIgnoreCase) { "https", "http" };

    public string Clipboard { get; private set; } = "";

    /// <summary>The links handed over, oldest first.</summary>
    public IReadOnlyList<string> Opened => _opened;

    public void CopyText(string text) => Clipboard = text;

    public string? PasteText() => Clipboard;

    public bool HasHandler(string link) => GameLinks.SchemeOf(link) is { } scheme && Schemes.Contains(scheme);

    public string? Open(string link)
    {
        if (!HasHandler(link)) return $"no program opens {GameLinks.SchemeOf(link) ?? "such"} links";
        _opened.Add(link);
        return null;
    }

    /// <summary>The links opened since the last call.</summary>
    public string[] TakeOpened()
    {
        var all = _opened.ToArray();
        _opened.Clear();
        return all;
    }
}
