// The shipped mediation implementation: the game's own "house" adverts, with no network. The configuration
// "loads" after a short simulated delay; a banner and a video load shortly after they are asked for. The banner
// is a slim strip promoting another part of the game; the video is a full-screen card that can be closed after
// a visible three-second countdown. A video never opens over a running hunt: the game passes a check for that.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Input;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Widgets;

namespace Timberline.Ads;

/// <summary>What the house adverts show: texts and colours supplied by the game.</summary>
/// <param name="Headline">Large title of the video card and first words of the banner ("NEW HUNTING GROUND").</param>
/// <param name="Title">The promoted thing's name ("CEDAR RIDGE").</param>
/// <param name="Tagline">One line under the title on the card.</param>
/// <param name="CallToAction">Text of the card's button and the banner's pill ("PLAY").</param>
/// <param name="Accent">The accent colour (buttons, the banner's edge).</param>
/// <param name="Background">The card's and banner's base colour.</param>
/// <param name="Text">Colour of the texts.</param>
public sealed record HouseAdContent(string Headline, string Title, string Tagline, string CallToAction,
    Color Accent, Color Background, Color Text);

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

/// <summary>
/// The house adverts on screen. The banner is a widget placed under the game's UI root (so it takes its own
/// touches); the video card is drawn in the overlay layer, above everything, while a full-screen widget in front
/// of the interface takes every touch, so nothing behind the card can be pressed.
/// </summary>
internal sealed class HouseAdView : IDrawPass
{
    internal const float RefWidth = 1280f, RefHeight = 720f;

    private readonly HouseAdContent c;
    private readonly HouseAdMediation owner;
    private readonly TextRun headline, title, tagline, action, closeHint;
    private readonly TextRun[] digits;
    private string cardTag = "";
    private UiRoot? root;
    private HouseBanner? banner;
    private HouseCardBlocker? blocker;

    public HouseAdView(HouseAdContent content, HouseAdMediation owner)
    {
        c = content;
        this.owner = owner;
        headline = new TextRun(content.Headline);
        title = new TextRun(content.Title);
        tagline = new TextRun(content.Tagline);
        action = new TextRun(content.CallToAction);
        closeHint = new TextRun("ADVERT");
        digits = new TextRun[10];
        for (int i = 0; i < digits.Length; i++) digits[i] = new TextRun(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public int Order => DrawOrder.Overlay;

    public bool CardOpen { get; private set; }

    public float CardOpenedAt { get; private set; }

    public void OpenCard(string tag)
    {
        cardTag = tag;
        CardOpen = true;
        CardOpenedAt = Clock.RealTime;
        Refresh();
    }

    public void CloseCard()
    {
        CardOpen = false;
        Refresh();
    }

    private static float Scale => MathF.Min(Screen.Width / RefWidth, Screen.Height / RefHeight);

    /// <summary>Keeps the banner and the touch blocker under the current UI root and shows them as the state says.</summary>
    public void Refresh()
    {
        if (!SceneObject.Exists(root) || !root!.IsActiveAndEnabled)
        {
            root = Scenes.FindComponent<UiRoot>();
            banner = null;
            blocker = null;
        }
        if (root == null) return;
        if (!SceneObject.Exists(banner))
        {
            var o = new SceneObject("House Banner");
            o.Transform.SetParent(root.Transform, false);
            banner = o.AddComponent<HouseBanner>(b => b.Setup(c, owner));
        }
        if (!SceneObject.Exists(blocker))
        {
            var o = new SceneObject("House Video");
            o.Transform.SetParent(root.Transform, false);
            blocker = o.AddComponent<HouseCardBlocker>(b => b.View = this);
        }
        var at = owner.BannerShownAt;
        banner!.SceneObject.SetActive(at != null && !CardOpen);
        if (at != null) banner.Place(at == BannerPosition.Top ? Anchor.Top : Anchor.Bottom, new Vector2(0f, at == BannerPosition.Top ? -8f : 8f), HouseBanner.BannerSize);
        blocker!.SceneObject.SetActive(CardOpen);
    }

    internal Rect CardRect()
    {
        float s = Scale, w = 880f * s, h = 520f * s;
        return new Rect((Screen.Width - w) / 2f, (Screen.Height - h) / 2f, w, h);
    }

    internal Rect CloseRect()
    {
        var card = CardRect();
        float s = Scale, d = 64f * s;
        return new Rect(card.XMax - d - 16f * s, card.Y + 16f * s, d, d);
    }

    internal Rect ActionRect()
    {
        var card = CardRect();
        float s = Scale, w = 300f * s, h = 84f * s;
        return new Rect(card.Center.X - w / 2f, card.YMax - h - 44f * s, w, h);
    }

    /// <summary>A tap on the card: the close button (once the countdown is over) or the call to action.</summary>
    internal void Tap(Vector2 screenPoint)
    {
        if (!CardOpen) return;
        if (CloseRect().Contains(screenPoint)) owner.TryCloseVideo();
        else if (ActionRect().Contains(screenPoint))
        {
            owner.PressAdvert(AdTypes.Video, cardTag);
            CloseCard();
        }
    }

    public void Draw(DrawList2D list)
    {
        if (CardOpen) DrawCard(list);
    }

    private void DrawCard(DrawList2D list)
    {
        float s = Scale;
        list.FillRect(new Rect(0, 0, Screen.Width, Screen.Height), new Color(0f, 0f, 0f, 0.72f));
        var card = CardRect();
        list.FillRect(card, c.Background, 28f * s);
        // A ridge skyline across the card's upper half: the promoted hunting ground at dusk.
        float skyTop = card.Y + 70f * s, baseY = card.Y + card.Height * 0.5f;
        const int bands = 24;
        for (int i = 0; i < bands; i++)
        {
            float k = i / (float)(bands - 1);
            list.FillRect(new Rect(card.X, skyTop + (baseY - skyTop) * i / bands, card.Width, (baseY - skyTop) / bands + 1f),
                Color.Lerp(c.Background, c.Accent, 0.1f + 0.45f * k * k));
        }
        list.FillCircle(new Vector2(card.X + card.Width * 0.72f, baseY - 96f * s), 38f * s, Color.Lerp(c.Accent, Color.White, 0.45f));
        int peaks = 9;
        float pw = card.Width / peaks;
        var ridge = Color.Lerp(c.Background, Color.Black, 0.3f);
        for (int i = 0; i < peaks; i++)
        {
            float h = (i % 3 == 1 ? 0.62f : i % 2 == 0 ? 0.42f : 0.3f) * (baseY - skyTop);
            float cx = card.X + pw * (i + 0.5f);
            const int steps = 32;
            for (int k = 0; k < steps; k++)
            {
                float t = k / (float)steps;
                float w = pw * 1.5f * (1f - t);
                list.FillRect(new Rect(MathF.Max(card.X, cx - w / 2f), baseY - h * (t + 1f / steps), MathF.Min(w, card.XMax - MathF.Max(card.X, cx - w / 2f)), h / steps + 1f), ridge);
            }
        }
        list.FillRect(new Rect(card.X, baseY, card.Width, 4f * s), c.Accent);

        DrawCentred(list, headline, card.Center.X, card.Y + 26f * s, 26f * s, c.Accent);
        DrawCentred(list, title, card.Center.X, baseY + 26f * s, 60f * s, c.Text);
        DrawCentred(list, tagline, card.Center.X, baseY + 98f * s, 24f * s, c.Text.WithAlpha(0.8f));
        var a = ActionRect();
        list.FillRect(a, c.Accent, a.Height / 2f);
        DrawCentred(list, action, a.Center.X, a.Center.Y - 18f * s, 36f * s, c.Text);

        list.DrawText(closeHint, new Vector2(card.X + 28f * s, card.Y + 28f * s), 18f * s, c.Text.WithAlpha(0.55f));
        var close = CloseRect();
        list.FillCircle(close.Center, close.Width / 2f, new Color(0f, 0f, 0f, 0.45f));
        float left = owner.CloseCountdown;
        if (left > 0f)
        {
            int n = Math.Clamp((int)MathF.Ceiling(left), 0, 9);
            DrawCentred(list, digits[n], close.Center.X, close.Center.Y - 15f * s, 30f * s, c.Text);
        }
        else
        {
            float d = close.Width * 0.2f;
            list.DrawLine(close.Center - new Vector2(d, d), close.Center + new Vector2(d, d), 4f * s, c.Text);
            list.DrawLine(close.Center + new Vector2(-d, d), close.Center + new Vector2(d, -d), 4f * s, c.Text);
        }
    }

    internal static void DrawCentred(DrawList2D list, TextRun run, float cx, float y, float size, Color color)
    {
        var m = Fonts.Measure(run.Text, size);
        list.DrawText(run, new Vector2(cx - m.X / 2f, y), size, color);
    }
}

/// <summary>The slim house banner: the promoted hunting ground's name and a call-to-action pill; a tap reports a click.</summary>
public sealed class HouseBanner : Widget, IClickHandler
{
    /// <summary>Size of the banner in reference pixels.</summary>
    public static readonly Vector2 BannerSize = new(560f, 64f);

    [NotCloned] private HouseAdContent? content;
    [NotCloned] private HouseAdMediation? owner;
    [NotCloned] private TextRun? text, action;

    internal void Setup(HouseAdContent c, HouseAdMediation o)
    {
        content = c;
        owner = o;
        text = new TextRun(c.Headline + ": " + c.Title);
        action = new TextRun(c.CallToAction);
        Depth = 9000;
        Size = BannerSize;
    }

    /// <summary>Reports the click to the mediation's callback.</summary>
    public void OnClick() => owner?.PressAdvert(AdTypes.Banner, "");

    /// <summary>Draws the strip, its accent edge, the text and the pill.</summary>
    protected override void Draw(DrawList2D list)
    {
        if (content == null || text == null || action == null) return;
        float s = PixelScale;
        var r = ScreenRect;
        float a = EffectiveAlpha;
        list.FillRect(r, content.Background.WithAlpha(0.96f * a), 14f * s);
        list.FillRect(new Rect(r.X, r.Y, 10f * s, r.Height), content.Accent.WithAlpha(a), 5f * s);
        float fs = 22f * s;
        var size = Fonts.Measure(text.Text, fs);
        list.DrawText(text, new Vector2(r.X + 30f * s, r.Center.Y - size.Y / 2f), fs, content.Text.WithAlpha(a));
        float pw = 96f * s, ph = 42f * s;
        var pill = new Rect(r.XMax - pw - 11f * s, r.Center.Y - ph / 2f, pw, ph);
        list.FillRect(pill, content.Accent.WithAlpha(a), ph / 2f);
        var asz = Fonts.Measure(action.Text, 22f * s);
        list.DrawText(action, new Vector2(pill.Center.X - asz.X / 2f, pill.Center.Y - asz.Y / 2f), 22f * s, content.Text.WithAlpha(a));
    }
}

/// <summary>While the video card is open: a full-screen widget in front of the interface that takes every touch.</summary>
public sealed class HouseCardBlocker : Widget, IClickHandler
{
    [NotCloned] internal HouseAdView? View;

    /// <summary>Covers the whole screen in front of everything.</summary>
    public HouseCardBlocker()
    {
        Anchor = Anchor.Stretch;
        Size = Vector2.Zero;
        Depth = 10000;
        BlocksInput = true;
    }

    /// <summary>Passes the tap to the card (close button or call to action).</summary>
    public void OnClick() => View?.Tap(UiCamera.LastTouchPosition);
}
