// RATE and MORE GAMES are shown only while the configuration holds their addresses; with RATE hidden, Settings and
// Shop close up around the middle of their row, and with MORE GAMES hidden NO ADS takes its corner.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Game.Platform;

namespace Timberline.Game.Menus;

/// <summary>Shows the main menu's link buttons as the configuration says, each time the menu is shown.</summary>
public sealed class StoreLinkButtons : Behaviour
{
    /// <inheritdoc />
    protected override void OnEnabled()
    {
        var t = Transform;
        bool rate = StoreLinks.RatePage != null;
        t.Find("Rate")?.SceneObject.SetActive(rate);
        bool more = StoreLinks.MoreGamesPage != null;
        t.Find("MoreGames")?.SceneObject.SetActive(more);
        if (t.Find("RemoveAds") is { } noAds) noAds.LocalPosition = new Vector3(more ? -286f : -40f, 30f, noAds.LocalPosition.Z);
        float side = rate ? 290f : 145f;
        if (t.Find("Settings") is { } settings) settings.LocalPosition = new Vector3(-side, -206f, settings.LocalPosition.Z);
        if (t.Find("Shop") is { } shop) shop.LocalPosition = new Vector3(side, -206f, shop.LocalPosition.Z);
    }
}
