// The shipped mediation implementation: the game's own "house" adverts, with no network. The configuration
// "loads" after a short simulated delay; a banner and a video load shortly after they are asked for. The banner
// is a slim strip promoting another part of the game; the video is a full-screen card that can be closed after
// a visible three-second countdown. A video never opens over a running hunt: the game passes a check for that.
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;

namespace Timberline.Ads;

/// <summary>House adverts: a banner and a skippable full-screen video card, drawn above everything else.</summary>
public sealed class HouseAdMediation : AdMediationBase
{
    /// <summary>Real seconds from initialisation until the configuration counts as loaded.</summary>
    public float ConfigDelay { get; init; } = 1.2f;

    /// <summary>Real seconds from a request until a banner or video counts as loaded.</summary>
    public float LoadDelay { get; init; } = 0.8f;

    /// <summary>Real seconds before the video card can be closed.</summary>
    public float CloseAfter { get; init; } = 3f;

    private readonly Func<bool> videoBlocked;
    private readonly HouseAdView view;
    private float configDue = -1f, bannerDue = -1f;
    private bool bannerReady;
    private readonly Dictionary<string, float> videoDue = new(StringComparer.Ordinal);
    private readonly HashSet<string> videosReady = new(StringComparer.Ordinal);

    /// <summary>
    /// Creates the house adverts. <paramref name="videoBlocked"/> is asked before a video opens; while it returns
    /// true (the game uses it for "a hunt is running") no video is shown and the loaded one is kept.
    /// </summary>
    public HouseAdMediation(HouseAdContent content, Func<bool>? videoBlocked = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        this.videoBlocked = videoBlocked ?? (static () => false);
        view = new HouseAdView(content, this);
    }

    /// <summary>Where the banner is shown now, or null while it is hidden.</summary>
    public BannerPosition? BannerShownAt { get; private set; }

    /// <summary>True while the video card is open.</summary>
    public bool VideoOpen => view.CardOpen;

    /// <summary>Real seconds left before the open card can be closed (0 once it can).</summary>
    public float CloseCountdown => view.CardOpen ? MathF.Max(0f, view.CardOpenedAt + CloseAfter - Clock.RealTime) : 0f;

    /// <summary>Where the open card's close button is on screen (top-left origin, pixels).</summary>
    public Rect CloseButtonRect => view.CloseRect();

    /// <summary>Closes the open video card if its countdown has run out; false otherwise.</summary>
    public bool TryCloseVideo()
    {
        if (!view.CardOpen || CloseCountdown > 0f) return false;
        view.CloseCard();
        return true;
    }

    private static bool ClosePressed() =>
        Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter) || Input.GetPadButtonDown(PadButton.East);

    /// <summary>Presses the advert itself (the card's button or the banner), as a player's tap does.</summary>
    public void PressAdvert(string adType, string tag) => PostClicked(new AdEvent(adType, tag));

    /// <inheritdoc />
    protected override void OnInitialized()
    {
        configDue = Clock.RealTime + ConfigDelay;
        Runtime.Current.AddDrawPass(view);
    }

    /// <inheritdoc />
    protected override void Tick()
    {
        float now = Clock.RealTime;
        if (configDue >= 0f && now >= configDue)
        {
            configDue = -1f;
            IsConfigLoaded = true;
            PostConfigLoaded();
        }
        if (bannerDue >= 0f && now >= bannerDue)
        {
            bannerDue = -1f;
            bannerReady = true;
            PostAvailable(new AdEvent(AdTypes.Banner, ""));
        }
        foreach (var kv in videoDue)
        {
            if (now < kv.Value) continue;
            videoDue.Remove(kv.Key);
            videosReady.Add(kv.Key);
            PostAvailable(new AdEvent(AdTypes.Video, kv.Key));
            break; // one per frame keeps the loop free of a copy of the dictionary
        }
        if (view.CardOpen && videoBlocked()) view.CloseCard(); // a hunt started behind the card: it must not cover the hunt
        // Escape, Enter or a pad's B close the card once its countdown is over. The press reaches nothing behind the
        // card: the game ignores keys while a card is open, and it is still open through this frame's hooks.
        if (view.CardOpen && CloseCountdown <= 0f && ClosePressed()) TryCloseVideo();
        view.Refresh();
    }

    /// <summary>True once the simulated configuration has loaded.</summary>
    public bool IsConfigLoaded { get; private set; }

    /// <summary>Loads the banner shortly (only after the configuration has loaded; before, it is not available).</summary>
    public override void RequestBanner(BannerSize size)
    {
        if (!IsConfigLoaded) { PostNotAvailable(new AdEvent(AdTypes.Banner, "")); return; }
        if (!bannerReady && bannerDue < 0f) bannerDue = Clock.RealTime + LoadDelay;
    }

    /// <inheritdoc />
    public override bool IsBannerReady() => bannerReady;

    /// <inheritdoc />
    public override void ShowBanner(BannerPosition position)
    {
        if (bannerReady) BannerShownAt = position;
    }

    /// <inheritdoc />
    public override void HideBanner() => BannerShownAt = null;

    /// <summary>Loads a video for the tag shortly (only after the configuration has loaded).</summary>
    public override void LoadVideo(string placementTag)
    {
        if (!IsConfigLoaded) { PostNotAvailable(new AdEvent(AdTypes.Video, placementTag)); return; }
        if (!videosReady.Contains(placementTag) && !videoDue.ContainsKey(placementTag))
            videoDue[placementTag] = Clock.RealTime + LoadDelay;
    }

    /// <inheritdoc />
    public override bool IsVideoReady(string placementTag) => videosReady.Contains(placementTag);

    /// <summary>Opens the video card when a video of the tag is loaded and the game allows it now; the video is then used up.</summary>
    public override void ShowVideo(string placementTag)
    {
        if (view.CardOpen || !videosReady.Contains(placementTag)) return;
        if (videoBlocked())
        {
            Log.Info("House video not shown: a hunt is running.");
            return;
        }
        videosReady.Remove(placementTag);
        view.OpenCard(placementTag);
    }
}
