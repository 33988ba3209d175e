using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

/// <summary>The credit window's links and the share control: the clipboard and the pages the desktop opens.</summary>
public sealed class Links
{
    private readonly Scene _scene;
    private readonly Banner _banner;
    private readonly Action<string> _showNote;
    private bool _screenLeft;

    /// <param name="desktop">The clipboard and the link opener of the desktop the game runs on.</param>
    /// <param name="showNote">Shows a short note to the player.</param>
    public Links(Scene scene, IDesktop desktop, Banner banner, Action<string> showNote)
    {
        _scene = scene;
        Desktop = desktop;
        _banner = banner;
        _showNote = showNote;
    }

    /// <summary>The clipboard and the link opener of the desktop the game runs on.</summary>
    public IDesktop Desktop { get; private set; }

    /// <summary>The game runs on another desktop from now on (the window's own shell).</summary>
    public void UseDesktop(IDesktop desktop) => Desktop = desktop;

    /// <summary>Another program took the screen (a link was handled by an app).</summary>
    public void ScreenLeft() => _screenLeft = true;

    /// <summary>The sentence that recommends the game, with the store's page of it.</summary>
    public static string ShareText =>
        "Hi! Check out the new concept logical puzzle game on Google PlayStore! #"
        + GameLinks.DisplayName.Replace(" ", "", StringComparison.Ordinal) + " " + GameLinks.StoreWebLink;

    /// <summary>
    /// The share control: the recommendation goes to the clipboard, to be pasted wherever the player
    /// shares things, and a line says so. A message on the banner gives way to "press anywhere".
    /// </summary>
    public void Share()
    {
        if (_banner.IsIn)
        {
            _banner.BlinkingControl?.Play(board.Triggers.Empty);
            _banner.Show(Texts.ShareContinue, 0);
        }
        Desktop.CopyText(ShareText);
        _showNote(Texts.ShareCopied);
    }

    /// <summary>The rating control: the store's page of the game, in the store's app when there is one, else on the web.</summary>
    public void Rating() => OpenPreferringApp(GameLinks.StoreAppLink, GameLinks.StoreWebLink);

    /// <summary>The maker's photo page.</summary>
    public void Photos() => OpenLink(GameLinks.PhotoPage);

    /// <summary>
    /// The maker's news page: its app is asked first; when nothing took the screen a second later, no app
    /// handled it and the page opens on the web.
    /// </summary>
    public void News() => _scene.Routines.Start(NewsRoutine());

    private IEnumerator<Wait?> NewsRoutine()
    {
        // What counts is the screen being taken after this press, not at some earlier time.
        _screenLeft = false;
        if (Desktop.HasHandler(GameLinks.NewsApp)) OpenLink(GameLinks.NewsApp);
        yield return Wait.ForSeconds(1);
        if (_screenLeft)
        {
            _screenLeft = false;
            yield break;
        }
        OpenLink(GameLinks.NewsWeb);
    }

    private void OpenPreferringApp(string app, string web) => OpenLink(Desktop.HasHandler(app) ? app : web);

    private void OpenLink(string link)
    {
        if (!GameLinks.IsSafe(link))
        {
            Log.Warn($"link not opened, it is not a plain address: {link}");
            return;
        }
        if (Desktop.Open(link) is { } why)
        {
            Log.Warn($"could not open {link}: {why}");
            _showNote(Texts.LinkNotOpened);
        }
    }
}
