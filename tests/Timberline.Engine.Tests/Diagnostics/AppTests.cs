/*
 * Checks which links App.OpenUrl passes to the replaceable App.UrlOpener, what it logs about the
 * others, and how long a quit request lasts. The opener, the quit flag and the console switch are
 * static, so the class runs in the ProcessWideState collection. The link tests put them back in a
 * finally block, so a failing call leaves nothing behind for the next test.
 */
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Platform;
using Xunit;

namespace Timberline.Engine.Tests.Diagnostics;

[Collection(ProcessWideState.Name)]
public class AppTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("market://details?id=org.example.game", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("-–help", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void OnlyWebAndStoreLinksReachTheOpener(string url, bool opened)
    {
        var seen = new List<Uri>();
        App.UrlOpener = u =>
        {
            seen.Add(u);
            return true;
        };
        Log.ConsoleEnabled = false;
        using var capture = Log.Capture();
        try
        {
            App.OpenUrl(url);
        }
        finally
        {
            App.Reset();
            Log.ConsoleEnabled = true;
        }

        Assert.Equal(opened ? 1 : 0, seen.Count);
        Assert.Equal(!opened, capture.Contains(LogLevel.Error, "only http, https and market links"));
    }

    [Fact]
    public void AStoreLinkTheDesktopCannotOpenIsInformationNotAnError()
    {
        // An opener that returns false plays a desktop with no handler. The log level then depends
        // on the scheme: Info for market, Warn for https.
        App.UrlOpener = _ => false;
        Log.ConsoleEnabled = false;
        using var capture = Log.Capture();
        try
        {
            App.OpenUrl("market://details?id=org.example.game");
            App.OpenUrl("https://example.org/");
        }
        finally
        {
            App.Reset();
            Log.ConsoleEnabled = true;
        }

        Assert.True(capture.Contains(LogLevel.Info, "market://details?id=org.example.game"));
        Assert.True(capture.Contains(LogLevel.Warn, "https://example.org/"));
        Assert.DoesNotContain(capture.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void QuitIsRequestedUntilReset()
    {
        App.Quit();
        Assert.True(App.QuitRequested);
        App.Reset();
        Assert.False(App.QuitRequested);
    }
}
