// The addresses behind RATE and MORE GAMES come from the configuration (the settings store's "Links.RatePage" and
// "Links.MoreGames"). A button whose address is not configured is hidden, so no button leads nowhere; an address
// that is not an absolute http or https one is refused (logged once) and counts as none, so the configuration
// never makes the game start anything but a web page.
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Platform;
using Timberline.Engine.Storage;

namespace Timberline.Game.Platform;

/// <summary>The rate and more-games links of the game.</summary>
public static class StoreLinks
{
    /// <summary>Stored configuration keys of the two addresses.</summary>
    public const string RatePageKey = "Links.RatePage", MoreGamesKey = "Links.MoreGames";

    private static readonly HashSet<string> Refused = new(StringComparer.Ordinal);

    /// <summary>The page where the player rates the game, or null while none is configured.</summary>
    public static Uri? RatePage => Address(RatePageKey);

    /// <summary>The page of the studio's other games, or null while none is configured.</summary>
    public static Uri? MoreGamesPage => Address(MoreGamesKey);

    /// <summary>Opens the rate page; false (and nothing opened) while none is configured.</summary>
    public static bool OpenRatePage() => Open(RatePage);

    /// <summary>Opens the more-games page; false (and nothing opened) while none is configured.</summary>
    public static bool OpenMoreGames() => Open(MoreGamesPage);

    private static bool Open(Uri? page)
    {
        if (page == null) return false;
        App.OpenUrl(page.AbsoluteUri);
        return true;
    }

    private static Uri? Address(string key)
    {
        string text = SettingsStore.GetString(key, "").Trim();
        if (text.Length == 0) return null;
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)) return uri;
        lock (Refused)
        {
            if (Refused.Add(key + "\n" + text)) Log.Warn($"The configured {key} \"{text}\" is not a web address; its button stays hidden.");
        }
        return null;
    }
}
