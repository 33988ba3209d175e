namespace GravityLanes.Game.services;

/// <summary>
/// The game's own addresses: its page in the store (as a web page and as a store-app link) and the
/// maker's two social pages (the photo page, and the news page as an app link and a web page). They are
/// fixed here; nothing from outside the game ever becomes a link. The example domain marks the pages
/// that are still to be set up for a release.
/// </summary>
public static class GameLinks
{
    /// <summary>The name the game goes by.</summary>
    public const string DisplayName = "Gravity Lanes";
    /// <summary>The game's identifier in the store.</summary>
    public const string ApplicationId = "com.gravitylanes.game";

    public const string StoreWeb = "https://gravitylanes.example";
    public const string StoreDetailsPath = "/store/apps/details";
    public const string StoreApp = "market://details";
    public const string PhotoPage = "https://gravitylanes.example/photos";
    /// <summary>The news page's numeric identifier, for the app link.</summary>
    public const string NewsPageId = "104857600123456";
    public const string NewsApp = "fb://page/" + NewsPageId;
    public const string NewsWeb = "https://gravitylanes.example/news";

    /// <summary>The store's web page of the game.</summary>
    public static string StoreWebLink => StoreWeb + StoreDetailsPath + "?id=" + Uri.EscapeDataString(ApplicationId);

    /// <summary>The store app's page of the game.</summary>
    public static string StoreAppLink => StoreApp + "?id=" + Uri.EscapeDataString(ApplicationId);

    /// <summary>The scheme a link starts with ("https", "market"), lower case; null when it has none.</summary>
    public static string? SchemeOf(string link)
    {
        int colon = link.IndexOf(':');
        if (colon <= 0) return null;
        var scheme = link[..colon];
        if (!char.IsAsciiLetter(scheme[0])) return null;
        foreach (char c in scheme)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '+' or '-' or '.')) return null;
        return scheme.ToLowerInvariant();
    }

    /// <summary>
    /// Whether a link may be handed to the desktop: an absolute address with a scheme, no spaces or
    /// control characters, and nothing that an opener could take for an option.
    /// </summary>
    public static bool IsSafe(string link) =>
        link.Length is > 0 and < 2048 && SchemeOf(link) != null && !link.StartsWith('-')
        && link.All(c => c > ' ' && c < 0x7f) && Uri.TryCreate(link, UriKind.Absolute, out _);
}
