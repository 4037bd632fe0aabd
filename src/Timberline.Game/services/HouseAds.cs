// What the game's own adverts promote: the second hunting ground, sold in the episode screen.
using Timberline.Ads;

namespace Timberline.Game;

/// <summary>Texts and colours of the house adverts.</summary>
public static class HouseAds
{
    /// <summary>The banner and video card content.</summary>
    public static HouseAdContent Content => new(
        "NEW HUNTING GROUND",
        "CEDAR RIDGE",
        "A second hunting ground: high valleys, new game, longer shots.",
        "PLAY",
        MenuColors.Accent,
        MenuColors.Panel,
        MenuColors.Text);
}
