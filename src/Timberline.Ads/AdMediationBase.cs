using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;

// Shared plumbing of the mediation implementations: the five callbacks, a queue that delivers them from a frame
// hook (never from inside the call that caused them), and a hidden driver object that ticks the implementation.
namespace Timberline.Ads;

/// <summary>
/// Base of the mediation implementations. Callbacks raised with <see cref="Post"/> are delivered on a later frame,
/// on the main thread, as a real service would deliver them. The driver object is hidden and survives scene loads.
/// </summary>
public abstract class AdMediationBase : IAdMediation
{
    private readonly Queue<Action> pending = new();
    private SceneObject? driver;

    /// <inheritdoc />
    public event Action? ConfigLoaded;
    /// <inheritdoc />
    public event Action<string>? ConfigFailedToLoad;
    /// <inheritdoc />
    public event Action<AdEvent>? AdAvailable;
    /// <inheritdoc />
    public event Action<AdEvent>? AdNotAvailable;
    /// <inheritdoc />
    public event Action<AdEvent>? AdClicked;

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <summary>The consent answers given at initialisation (subject to rules, consent given, age-restricted).</summary>
    public (ConsentAnswer Subject, ConsentAnswer Consent, ConsentAnswer AgeRestricted) Consent { get; private set; }

    /// <inheritdoc />
    public void Initialize(ConsentAnswer subjectToConsentRules, ConsentAnswer consentGiven, ConsentAnswer ageRestricted,
        string? userId = null, bool forwardUserId = false)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Consent = (subjectToConsentRules, consentGiven, ageRestricted);
        driver = new SceneObject("Ads Driver") { Hidden = true };
        SceneObject.KeepAcrossLoads(driver);
        driver.AddComponent<AdsDriver>(d => d.Mediation = this);
        OnInitialized();
    }

    /// <summary>Runs once, at the end of <see cref="Initialize"/>.</summary>
    protected virtual void OnInitialized() { }

    /// <summary>Runs every frame after initialisation, before the queued callbacks are delivered.</summary>
    protected virtual void Tick() { }

    /// <summary>Queues a callback for delivery on the next frame.</summary>
    protected void Post(Action callback) => pending.Enqueue(callback);

    /// <summary>Queues "configuration loaded".</summary>
    protected void PostConfigLoaded() => Post(() => ConfigLoaded?.Invoke());

    /// <summary>Queues "configuration failed to load" with a reason.</summary>
    protected void PostConfigFailed(string reason) => Post(() => ConfigFailedToLoad?.Invoke(reason));

    /// <summary>Queues "advert available".</summary>
    protected void PostAvailable(AdEvent e) => Post(() => AdAvailable?.Invoke(e));

    /// <summary>Queues "advert not available".</summary>
    protected void PostNotAvailable(AdEvent e) => Post(() => AdNotAvailable?.Invoke(e));

    /// <summary>Queues "advert clicked".</summary>
    protected void PostClicked(AdEvent e) => Post(() => AdClicked?.Invoke(e));

    internal void Frame()
    {
        Tick();
        // Deliver only what was queued before this frame's delivery began; callbacks may queue more for later.
        for (int n = pending.Count; n > 0; n--)
        {
            var c = pending.Dequeue();
            try { c(); }
            catch (Exception e) { Log.Error($"An advert callback failed: {e}"); }
        }
    }

    /// <inheritdoc />
    public abstract void RequestBanner(BannerSize size);
    /// <inheritdoc />
    public abstract bool IsBannerReady();
    /// <inheritdoc />
    public abstract void ShowBanner(BannerPosition position);
    /// <inheritdoc />
    public abstract void HideBanner();
    /// <inheritdoc />
    public abstract void LoadVideo(string placementTag);
    /// <inheritdoc />
    public abstract bool IsVideoReady(string placementTag);
    /// <inheritdoc />
    public abstract void ShowVideo(string placementTag);
}

/// <summary>The hidden behaviour that ticks a mediation implementation every frame.</summary>
public sealed class AdsDriver : Behaviour
{
    /// <summary>The implementation this driver ticks.</summary>
    [NotCloned] public AdMediationBase? Mediation;

    /// <summary>Ticks the implementation and delivers its callbacks.</summary>
    protected override void OnFrame() => Mediation?.Frame();
}
