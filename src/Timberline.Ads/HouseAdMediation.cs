// The shipped mediation implementation: the game's own "house" adverts, with no network. The configuration
// "loads" after a short simulated delay; a banner and a video load shortly after they are asked for. The banner
// is a slim strip promoting another part of the game; the video is a full-screen card that can be closed after
// a visible three-second countdown. A video never opens over a running hunt: the game passes a check for that.
using System.Numerics;
using Timberline.Engine;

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
        view.HandleInput();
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

/// <summary>Draws the house banner and video card in the overlay layer and reads the taps on them.</summary>
internal sealed class HouseAdView : IDrawPass
{
    private const float RefWidth = 1280f, RefHeight = 720f;
    private const float BannerW = 560f, BannerH = 64f;

    private readonly HouseAdContent c;
    private readonly HouseAdMediation owner;
    private readonly TextRun headline, title, tagline, action, bannerText, closeHint;
    private readonly TextRun[] digits;
    private string cardTag = "";

    public HouseAdView(HouseAdContent content, HouseAdMediation owner)
    {
        c = content;
        this.owner = owner;
        headline = new TextRun(content.Headline);
        title = new TextRun(content.Title);
        tagline = new TextRun(content.Tagline);
        action = new TextRun(content.CallToAction);
        bannerText = new TextRun(content.Headline + ": " + content.Title);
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
    }

    public void CloseCard() => CardOpen = false;

    private static float Scale => MathF.Min(Screen.Width / RefWidth, Screen.Height / RefHeight);

    private Rect BannerRect()
    {
        float s = Scale, w = BannerW * s, h = BannerH * s;
        float x = (Screen.Width - w) / 2f;
        float y = owner.BannerShownAt == BannerPosition.Top ? 8f * s : Screen.Height - h - 8f * s;
        return new Rect(x, y, w, h);
    }

    private Rect CardRect()
    {
        float s = Scale, w = 880f * s, h = 520f * s;
        return new Rect((Screen.Width - w) / 2f, (Screen.Height - h) / 2f, w, h);
    }

    private Rect CloseRect()
    {
        var card = CardRect();
        float s = Scale, d = 56f * s;
        return new Rect(card.XMax - d - 16f * s, card.Y + 16f * s, d, d);
    }

    private Rect ActionRect()
    {
        var card = CardRect();
        float s = Scale, w = 300f * s, h = 84f * s;
        return new Rect(card.Center.X - w / 2f, card.YMax - h - 44f * s, w, h);
    }

    public void HandleInput()
    {
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase != TouchPhase.Began) continue;
            var p = new Vector2(touches[i].Position.X, Screen.Height - touches[i].Position.Y);
            if (CardOpen)
            {
                if (CloseRect().Contains(p)) owner.TryCloseVideo();
                else if (ActionRect().Contains(p)) { owner.PressAdvert(AdTypes.Video, cardTag); CloseCard(); }
            }
            else if (owner.BannerShownAt != null && BannerRect().Contains(p))
            {
                owner.PressAdvert(AdTypes.Banner, "");
            }
        }
    }

    public void Draw(DrawList2D list)
    {
        if (owner.BannerShownAt != null && !CardOpen) DrawBanner(list);
        if (CardOpen) DrawCard(list);
    }

    private void DrawBanner(DrawList2D list)
    {
        float s = Scale;
        var r = BannerRect();
        list.FillRect(r, c.Background, 14f * s);
        list.FillRect(new Rect(r.X, r.Y, 10f * s, r.Height), c.Accent, 5f * s);
        float fs = 22f * s;
        var size = Fonts.Measure(bannerText.Text, fs);
        list.DrawText(bannerText, new Vector2(r.X + 28f * s, r.Center.Y - size.Y / 2f), fs, c.Text);
        float pw = 92f * s, ph = 40f * s;
        var pill = new Rect(r.XMax - pw - 12f * s, r.Center.Y - ph / 2f, pw, ph);
        list.FillRect(pill, c.Accent, ph / 2f);
        var asz = Fonts.Measure(action.Text, 20f * s);
        list.DrawText(action, new Vector2(pill.Center.X - asz.X / 2f, pill.Center.Y - asz.Y / 2f), 20f * s, c.Text);
    }

    private void DrawCard(DrawList2D list)
    {
        float s = Scale;
        list.FillRect(new Rect(0, 0, Screen.Width, Screen.Height), new Color(0f, 0f, 0f, 0.72f));
        var card = CardRect();
        list.FillRect(card, c.Background, 28f * s);
        // A simple ridge skyline across the card's upper half: the promoted hunting ground.
        float baseY = card.Y + card.Height * 0.52f;
        list.FillRect(new Rect(card.X, card.Y + 28f * s, card.Width, baseY - card.Y - 28f * s), Color.Lerp(c.Background, c.Accent, 0.18f));
        int peaks = 7;
        float pw = card.Width / peaks;
        for (int i = 0; i < peaks; i++)
        {
            float h = (i % 2 == 0 ? 0.55f : 0.35f) * card.Height * 0.3f;
            var centre = new Vector2(card.X + pw * (i + 0.5f), baseY);
            for (int k = 0; k < 12; k++)
            {
                float t = k / 12f;
                float w = pw * (1f - t);
                list.FillRect(new Rect(centre.X - w / 2f, baseY - h * (t + 1f / 12f), w, h / 12f + 1f), Color.Lerp(c.Background, Color.Black, 0.25f));
            }
        }
        float y = baseY + 22f * s;
        DrawCentred(list, headline, card.Center.X, card.Y + 44f * s, 26f * s, c.Accent);
        DrawCentred(list, title, card.Center.X, y, 54f * s, c.Text);
        DrawCentred(list, tagline, card.Center.X, y + 66f * s, 24f * s, c.Text.WithAlpha(0.8f));
        var a = ActionRect();
        list.FillRect(a, c.Accent, a.Height / 2f);
        DrawCentred(list, action, a.Center.X, a.Center.Y - 17f * s, 34f * s, c.Text);

        list.DrawText(closeHint, new Vector2(card.X + 24f * s, card.Y + 24f * s), 18f * s, c.Text.WithAlpha(0.6f));
        var close = CloseRect();
        list.FillCircle(close.Center, close.Width / 2f, new Color(0f, 0f, 0f, 0.45f));
        float left = owner.CloseCountdown;
        if (left > 0f)
        {
            int n = Math.Clamp((int)MathF.Ceiling(left), 0, 9);
            DrawCentred(list, digits[n], close.Center.X, close.Center.Y - 14f * s, 28f * s, c.Text);
        }
        else
        {
            float d = close.Width * 0.22f;
            list.DrawLine(close.Center - new Vector2(d, d), close.Center + new Vector2(d, d), 4f * s, c.Text);
            list.DrawLine(close.Center + new Vector2(-d, d), close.Center + new Vector2(d, -d), 4f * s, c.Text);
        }
    }

    private static void DrawCentred(DrawList2D list, TextRun run, float cx, float y, float size, Color color)
    {
        var m = Fonts.Measure(run.Text, size);
        list.DrawText(run, new Vector2(cx - m.X / 2f, y), size, color);
    }
}
