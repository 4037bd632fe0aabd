using System.ComponentModel;
using System.Diagnostics;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;

namespace Timberline.Engine.Platform;

/// <summary>The application itself: opening web and store links, and asking the host to stop.</summary>
public static class App
{
    /// <summary>Whether <see cref="Quit"/> was called in this run; the host stops at the end of the frame when it is set.</summary>
    public static bool QuitRequested => Runtime.Current.QuitRequested;

    /// <summary>
    /// What actually opens a checked link in this run; returns false when it could not be opened. By default the
    /// desktop's opener is started (<c>xdg-open</c> on Linux, <c>open</c> on macOS) without a shell. The headless
    /// host and tests put a recorder here; a new run starts with the desktop opener again.
    /// </summary>
    public static Func<Uri, bool> UrlOpener
    {
        get => Runtime.Current.UrlOpener ?? OpenWithDesktop;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Runtime.Current.UrlOpener = value;
        }
    }

    /// <summary>
    /// Opens <paramref name="url"/> in the browser or store app. Only absolute http, https and market links are
    /// opened; anything else is logged as an error and ignored. A market link that this desktop cannot open is
    /// logged as information.
    /// </summary>
    public static void OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsAllowed(uri))
        {
            Log.Error($"Not opening '{url}': only http, https and market links are opened.");
            return;
        }

        bool opened;
        try
        {
            opened = UrlOpener(uri);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            opened = false;
        }

        if (opened) return;
        if (IsMarket(uri)) Log.Info($"No app on this desktop opens store links; not opened: {LinkText(uri)}");
        else Log.Warn($"Could not open {LinkText(uri)}.");
    }

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit() => Runtime.Current.QuitRequested = true;

    /// <summary>Clears the quit request and restores the desktop link opener of the current run.</summary>
    internal static void Reset()
    {
        Runtime.Current.QuitRequested = false;
        Runtime.Current.UrlOpener = null;
    }

    private static bool IsAllowed(Uri uri) => uri.Scheme is "http" or "https" || IsMarket(uri);

    private static bool IsMarket(Uri uri) => uri.Scheme == "market";

    // A store link goes out as written: normalising would turn "market://details?id=x" into "market://details/?id=x".
    private static string LinkText(Uri uri) => IsMarket(uri) ? uri.OriginalString.Trim() : uri.AbsoluteUri;

    private static bool OpenWithDesktop(Uri uri)
    {
        var info = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            info.FileName = "rundll32.exe";
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            info.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }

        info.ArgumentList.Add(LinkText(uri));
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (Win32Exception)
        {
            return false; // no opener installed
        }

        if (process is null) return false;
        bool market = IsMarket(uri);
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            // The opener reports a link it has no handler for only through its exit code, after the call returned.
            int code = process.ExitCode;
            process.Dispose();
            if (code == 0) return;
            if (market) Log.Info($"No app on this desktop opens store links; not opened: {LinkText(uri)}");
            else Log.Warn($"The desktop could not open {LinkText(uri)} (opener exit code {code}).");
        };
        return true;
    }
}
