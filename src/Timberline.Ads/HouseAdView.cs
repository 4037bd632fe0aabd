/*
 * Puts the house adverts on screen: a banner widget, and a video card painted straight into the
 * draw list with a touch blocker behind its taps. The mediation owns the banner's position, while
 * the card's open state, opening time and tag live here. Its Tick calls Refresh each frame, and
 * opening or closing the card does so too, bringing the widgets into line with that state. Taps
 * arrive from the blocker through Tap, which hit-tests the same rectangles that DrawCard paints.
 * Those are worked out from the window size on each use, so drawing and touch agree after a
 * resize.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Widgets;

namespace Timberline.Ads;

/// <summary>
/// The house adverts on screen. The banner is a widget placed under the game's UI root (so it takes its own
/// touches); the video card is drawn in the overlay layer, above everything, while a full-screen widget in front
/// of the interface takes every touch, so nothing behind the card can be pressed.
/// </summary>
internal sealed class HouseAdView : IDrawPass
{
    internal const float RefWidth = 1280f, RefHeight = 720f;

    /// <summary>Reference pixels between the banner and the edges of its strip.</summary>
    internal const float StripMargin = 8f;

    /// <summary>Height of the strip the screens leave free for the banner, in reference pixels.</summary>
    internal static float StripHeight => HouseBanner.BannerSize.Y + 2f * StripMargin;

    private readonly HouseAdContent c;
    private readonly HouseAdMediation owner;
    private readonly TextRun headline, title, tagline, action, closeHint;
    private readonly TextRun[] digits;
    /// <summary>
    /// Set by OpenCard and kept after closing; Tap reads it only while the card is open.
    /// </summary>
    private string cardTag = "";
    /// <summary>
    /// Found in the scene, not created here; the banner and blocker are created here as its
    /// children.
    /// </summary>
    private UiRoot? root;
    private HouseBanner? banner;
    private HouseCardBlocker? blocker;

    /// <summary>
    /// Only stores the owner, whose own constructor is still running at this point.
    /// </summary>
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

    /// <summary>
    /// In real seconds. The owner adds CloseAfter to it for the countdown, and uses it only while
    /// CardOpen is true.
    /// </summary>
    public float CardOpenedAt { get; private set; }

    /// <summary>
    /// Expects ShowVideo to have checked that a video is loaded and allowed. The state is set
    /// before Refresh, which reads CardOpen to hide the banner and enable the blocker.
    /// </summary>
    public void OpenCard(string tag)
    {
        cardTag = tag;
        CardOpen = true;
        CardOpenedAt = Clock.RealTime;
        Refresh();
        var card = CardRect();
        Engine.Diagnostics.GameTrace.Event("advert").Add("kind", "video").Add("x", card.X).Add("y", card.Y).Add("w", card.Width).Add("h", card.Height).End();
    }

    /// <summary>
    /// Closes without looking at the countdown; TryCloseVideo checks that first. A blocked video
    /// and a press on the call to action close the card early through here.
    /// </summary>
    public void CloseCard()
    {
        CardOpen = false;
        Refresh();
    }

    /// <summary>
    /// The smaller ratio keeps the whole reference area inside the window: 1920×1080 gives 1.5, and
    /// 1280×1024 gives 1, not 1.42.
    /// </summary>
    private static float Scale => MathF.Min(Screen.Width / RefWidth, Screen.Height / RefHeight);

    /// <summary>Keeps the banner and the touch blocker under the current UI root and shows them as the state says.</summary>
    public void Refresh()
    {
        if (!SceneObject.Exists(root) || !root!.IsActiveAndEnabled)
        {
            // The old widgets hang under the old root, so their references are dropped and new
            // ones are made below.
            root = Scenes.FindComponent<UiRoot>();
            banner = null;
            blocker = null;
        }
        if (root == null) return;
        if (!SceneObject.Exists(banner))
        {
            var o = new SceneObject("House Banner");
            o.Transform.SetParent(root.Transform, false);
            banner = o.AddComponent<HouseBanner>(b => { b.Setup(c, owner); b.LaysOutOverStrips = true; });
        }
        if (!SceneObject.Exists(blocker))
        {
            var o = new SceneObject("House Video");
            o.Transform.SetParent(root.Transform, false);
            blocker = o.AddComponent<HouseCardBlocker>(b => { b.View = this; b.LaysOutOverStrips = true; });
        }
        // The owner's position survives while a card hides the banner, so the banner returns when
        // the card closes.
        var at = owner.BannerShownAt;
        bool shown = at != null && !CardOpen;
        banner!.SceneObject.SetActive(shown);
        // The offset's sign moves the banner inward from either edge, leaving StripMargin on both
        // sides of it within the strip.
        if (at != null) banner.Place(at == BannerPosition.Top ? Anchor.Top : Anchor.Bottom, new Vector2(0f, at == BannerPosition.Top ? -StripMargin : StripMargin), HouseBanner.BannerSize);
        // The screens leave the banner's strip free, so the banner never covers a control.
        root.ReservedBottom = shown && at == BannerPosition.Bottom ? StripHeight : 0f;
        // Both reserves are written on every pass, so moving the banner from bottom to top also
        // clears the bottom one.
        root.ReservedTop = shown && at == BannerPosition.Top ? StripHeight : 0f;
        blocker!.SceneObject.SetActive(CardOpen);
    }

    /// <summary>
    /// Screen pixels, centred. At 1280×720 the card is 880×520 at (200, 100).
    /// </summary>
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
        // During the countdown TryCloseVideo refuses and the tap has no effect, but the call to
        // action works from the start.
        if (CloseRect().Contains(screenPoint)) owner.TryCloseVideo();
        else if (ActionRect().Contains(screenPoint))
        {
            // This only queues the click, so the card is already closed when subscribers hear of
            // it.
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
            // Runs from 0 to 1 over the bands; squared, it takes the accent's share from 0.1 at
            // the top to 0.55 at the horizon, rising fastest near the bottom. The extra pixel of
            // height overlaps the bands to hide seams.
            float k = i / (float)(bands - 1);
            list.FillRect(new Rect(card.X, skyTop + (baseY - skyTop) * i / bands, card.Width, (baseY - skyTop) / bands + 1f),
                Color.Lerp(c.Background, c.Accent, 0.1f + 0.45f * k * k));
        }
        // Drawn before the ridge so that the peaks can cover part of the disc.
        list.FillCircle(new Vector2(card.X + card.Width * 0.72f, baseY - 96f * s), 38f * s, Color.Lerp(c.Accent, Color.White, 0.45f));
        int peaks = 9;
        float pw = card.Width / peaks;
        var ridge = Color.Lerp(c.Background, Color.Black, 0.3f);
        for (int i = 0; i < peaks; i++)
        {
            float h = (i % 3 == 1 ? 0.62f : i % 2 == 0 ? 0.42f : 0.3f) * (baseY - skyTop);
            float cx = card.X + pw * (i + 0.5f);
            const int steps = 32;
            // Builds each peak from 32 stacked slices that narrow upward. The base is 1.5 times
            // the spacing, so neighbours overlap, and the clamps keep slices within the card's
            // sides.
            for (int k = 0; k < steps; k++)
            {
                float t = k / (float)steps;
                float w = pw * 1.5f * (1f - t);
                list.FillRect(new Rect(MathF.Max(card.X, cx - w / 2f), baseY - h * (t + 1f / steps), MathF.Min(w, card.XMax - MathF.Max(card.X, cx - w / 2f)), h / steps + 1f), ridge);
            }
        }
        list.FillRect(new Rect(card.X, baseY, card.Width, 4f * s), c.Accent);

        DrawCentred(list, headline, card.Center.X, card.Y + 26f * s, 26f * s, c.Accent);
        // Below the horizon, in reference pixels, the title starts at 26, the tagline at 98 and
        // the button at 132, so enlarging one means moving the others.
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
            // Rounds up, so 2.4 seconds left shows 3 and the last second shows 1. The clamp keeps
            // the index inside the ten digits; a longer wait shows 9 until it drops below that.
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

    /// <summary>
    /// Centres horizontally only; y is passed on unchanged. Measuring must use the drawing size, or
    /// the text would sit off centre.
    /// </summary>
    internal static void DrawCentred(DrawList2D list, TextRun run, float cx, float y, float size, Color color)
    {
        var m = Fonts.Measure(run.Text, size);
        list.DrawText(run, new Vector2(cx - m.X / 2f, y), size, color);
    }
}
