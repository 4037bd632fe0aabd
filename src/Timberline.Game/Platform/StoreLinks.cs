// A desktop has no store app: the rate buttons try the store link first and, when nothing opens it, open the
// game's web page over https instead, so a press always shows the player something.
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Platform;
using Timberline.Game.Catalogue;

namespace Timberline.Game.Platform;

/// <summary>The store and web links of the game.</summary>
public static class StoreLinks
{
    /// <summary>The game's web page (configuration).</summary>
    public const string WebPage = "https://timberline.example.com/";

    /// <summary>Opens the store page, or the web page when no app here opens store links.</summary>
    public static void OpenStorePage()
    {
        bool opened;
        try
        {
            opened = App.UrlOpener(new Uri(MetaData.ANDROID_RATEUS_LINK));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            opened = false;
        }
        if (opened) return;
        Log.Info($"No app on this desktop opens store links; opening {WebPage} instead.");
        App.OpenUrl(WebPage);
    }
}
