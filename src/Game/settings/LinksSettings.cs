namespace Game.Settings;

/// <summary>
/// The outside pages the menu opens. Addresses change with the store and the publisher's accounts, so they
/// live in the settings asset rather than in code.
/// </summary>
public sealed class LinksSettings
{
    /// <summary>The store's page of an app; {0} is the app's identifier. The rate-us dialog opens it.</summary>
    public string StoreAppPage = "https://store.duskwright.com/app?id={0}";

    /// <summary>The store's search for everything the publisher has made.</summary>
    public string MoreGames = "https://store.duskwright.com/search?q=pub:Duskwright";

    /// <summary>The publisher's community page.</summary>
    public string Community = "https://community.duskwright.com/";

    /// <summary>The publisher's page on a social network.</summary>
    public string Social = "https://social.duskwright.com/";

    /// <summary>The publisher's video channel.</summary>
    public string Video = "https://video.duskwright.com/";
}
