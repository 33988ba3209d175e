using GravityLanes.Game.board;
using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Game.flow;

public sealed partial class Background
{
    /// <summary>The clipboard and the link opener of the desktop the game runs on.</summary>
    public IDesktop desktop = new RecordingDesktop();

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
        if (blink)
        {
            BlinkingObj?.Play(Triggers.Empty);
            InfoInOut(Texts.ShareContinue, true, 0);
        }
        desktop.CopyText(ShareText);
        ui?.ShowNote(Texts.ShareCopied);
    }

    /// <summary>The rating control: the store's page of the game, in the store's app when there is one, else on the web.</summary>
    public void Rating() => OpenPreferringApp(GameLinks.StoreAppLink, GameLinks.StoreWebLink);

    /// <summary>The maker's photo page.</summary>
    public void Instagram() => OpenLink(GameLinks.PhotoPage);

    /// <summary>
    /// The maker's news page: its app is asked first; when nothing took the screen a second later, no app
    /// handled it and the page opens on the web.
    /// </summary>
    public void Fbpage() => StartCoroutine(FbpageRoutine());

    private IEnumerator<Wait?> FbpageRoutine()
    {
        // What counts is the screen being taken after this press, not at some earlier time.
        leftApp = false;
        if (desktop.HasHandler(GameLinks.NewsApp)) OpenLink(GameLinks.NewsApp);
        yield return Wait.ForSeconds(1);
        if (leftApp)
        {
            leftApp = false;
            yield break;
        }
        OpenLink(GameLinks.NewsWeb);
    }

    private void OpenPreferringApp(string app, string web) => OpenLink(desktop.HasHandler(app) ? app : web);

    private void OpenLink(string link)
    {
        if (!GameLinks.IsSafe(link))
        {
            Log.Warn($"link not opened, it is not a plain address: {link}");
            return;
        }
        if (desktop.Open(link) is { } why)
        {
            Log.Warn($"could not open {link}: {why}");
            ui?.ShowNote(Texts.LinkNotOpened);
        }
    }
}
