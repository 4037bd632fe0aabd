using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Widgets;

namespace Timberline.Ads;

/// <summary>The slim house banner: the promoted hunting ground's name and a call-to-action pill; a tap reports a click.</summary>
public sealed class HouseBanner : Widget, IClickHandler
{
    /// <summary>Size of the banner in reference pixels.</summary>
    public static readonly Vector2 BannerSize = new(560f, 64f);

    [NotCloned] private HouseAdContent? content;
    [NotCloned] private HouseAdMediation? owner;
    [NotCloned] private TextRun? text, action;
    [NotCloned] private int lastDrawn = -2;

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
        // Drawn again after a frame or more without it: shown anew.
        if (Clock.FrameCount > lastDrawn + 1) Engine.Diagnostics.GameTrace.Event("advert").Add("kind", "banner").Add("x", r.X).Add("y", r.Y).Add("w", r.Width).Add("h", r.Height).End();
        lastDrawn = Clock.FrameCount;
        // The strip the screens leave free, across the window, so the banner reads as a bar of its own.
        float m = HouseAdView.StripMargin * s;
        list.FillRect(new Rect(0f, r.Y - m, Screen.Width, r.Height + 2f * m), new Color(0f, 0f, 0f, 0.55f * a));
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
