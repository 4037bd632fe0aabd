// The calls and callbacks the game's advertising manager uses to talk to an ad-mediation service. Every
// implementation delivers its callbacks on the main thread, from the engine's frame hooks.
namespace Timberline.Ads;

/// <summary>An answer to one of the consent questions asked at initialisation.</summary>
public enum ConsentAnswer
{
    /// <summary>Not known: the service decides by its own rules.</summary>
    Unknown = 0,
    /// <summary>Yes.</summary>
    Yes = 1,
    /// <summary>No.</summary>
    No = 2,
}

/// <summary>Where a banner is shown.</summary>
public enum BannerPosition
{
    /// <summary>Along the top edge of the screen.</summary>
    Top = 0,
    /// <summary>Along the bottom edge of the screen.</summary>
    Bottom = 1,
}

/// <summary>Size class of a requested banner.</summary>
public enum BannerSize
{
    /// <summary>The standard phone banner: a slim strip about 320×50 reference pixels.</summary>
    Standard = 0,
}

/// <summary>Ad type texts carried by <see cref="AdEvent"/>.</summary>
public static class AdTypes
{
    /// <summary>A banner.</summary>
    public const string Banner = "BANNER";

    /// <summary>A full-screen video advert.</summary>
    public const string Video = "VIDEO";
}

/// <summary>What an advert callback reports: the advert's type text and its placement tag.</summary>
/// <param name="AdType">"BANNER" or "VIDEO" (see <see cref="AdTypes"/>).</param>
/// <param name="PlacementTag">The placement the advert belongs to ("" for banners).</param>
public sealed record AdEvent(string AdType, string PlacementTag);

/// <summary>
/// An ad-mediation service as the game sees it: initialise once with the consent answers, subscribe to the five
/// callbacks, then request, check and show banners and videos. Nothing here throws for a missing advert: a call
/// that cannot be served does nothing.
/// </summary>
public interface IAdMediation
{
    /// <summary>The configuration of the service has loaded; adverts may now be requested.</summary>
    event Action? ConfigLoaded;

    /// <summary>The configuration could not be loaded (the text says why); no advert will come.</summary>
    event Action<string>? ConfigFailedToLoad;

    /// <summary>An advert has loaded and can be shown.</summary>
    event Action<AdEvent>? AdAvailable;

    /// <summary>An advert that was asked for could not be loaded.</summary>
    event Action<AdEvent>? AdNotAvailable;

    /// <summary>The player pressed an advert.</summary>
    event Action<AdEvent>? AdClicked;

    /// <summary>True once <see cref="Initialize"/> has been called.</summary>
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the service. The three consent answers say whether the user is subject to data-protection consent
    /// rules, whether consent was given and whether the user is age-restricted; <paramref name="userId"/> is an
    /// optional user identifier, forwarded to advert networks only when <paramref name="forwardUserId"/> is set.
    /// A second call does nothing.
    /// </summary>
    void Initialize(ConsentAnswer subjectToConsentRules, ConsentAnswer consentGiven, ConsentAnswer ageRestricted,
        string? userId = null, bool forwardUserId = false);

    /// <summary>Asks for a banner; <see cref="AdAvailable"/> (type "BANNER") reports when it has loaded.</summary>
    void RequestBanner(BannerSize size);

    /// <summary>True when a banner has loaded.</summary>
    bool IsBannerReady();

    /// <summary>Shows the loaded banner at the top or bottom of the screen (moves it when already shown); nothing without one.</summary>
    void ShowBanner(BannerPosition position);

    /// <summary>Hides the banner; it stays loaded.</summary>
    void HideBanner();

    /// <summary>Starts loading a video advert for the placement tag.</summary>
    void LoadVideo(string placementTag);

    /// <summary>True when a video advert for the placement tag has loaded and can be shown.</summary>
    bool IsVideoReady(string placementTag);

    /// <summary>Shows the loaded video advert of the placement tag; nothing when none is ready.</summary>
    void ShowVideo(string placementTag);
}
