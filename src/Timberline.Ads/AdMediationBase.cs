// Shared plumbing of the mediation implementations: the five callbacks, and a queue that delivers them at the
// runtime's services step of a later frame (never from inside the call that caused them), where the
// implementation is ticked too.
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;

namespace Timberline.Ads;

/// <summary>
/// Base of the mediation implementations. Callbacks raised with <see cref="Post"/> are delivered on a later frame,
/// on the main thread, as a real service would deliver them. After initialisation the runtime ticks the
/// implementation at its services step, right after the frame hooks and the tweens, whatever scene is loaded.
/// </summary>
public abstract class AdMediationBase : IAdMediation
{
    private readonly Queue<Action> pending = new();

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
        Runtime.Current.AddFrameSystem(new Ticker(this));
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

    // The runtime's handle on this implementation; kept apart so the frame-system members stay out of the public surface.
    private sealed class Ticker(AdMediationBase mediation) : IFrameSystem
    {
        public FrameStep Step => FrameStep.Services;
        public void Advance() => mediation.Frame();
    }
}
