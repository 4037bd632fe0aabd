// The hunting-ground screen's display: the session coins, the second ground's price and lock.
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Game.Core;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Fills the hunting-ground screen when it is shown.</summary>
public sealed class EpisodeMenuData : Behaviour
{
    /// <summary>Shows the session coin counter.</summary>
    public Label? coinsLbl;

    /// <summary>The next level of the first ground.</summary>
    public Label? episode1unlockedlevel;

    /// <summary>The next level of the second ground.</summary>
    public Label? episode2unlockedlevel;

    /// <summary>The second ground's price.</summary>
    public Label? episode2PriceLbl;

    /// <summary>Shown while the second ground is locked.</summary>
    public SceneObject? episode2Lock;

    /// <inheritdoc />
    protected override void OnEnabled() => SetData();

    /// <summary>Shows the coins, the price and the lock of the second ground.</summary>
    public void SetData()
    {
        if (coinsLbl != null) coinsLbl.Text = UserData.totalCoins.ToString(CultureInfo.InvariantCulture);
        if (episode2PriceLbl != null) episode2PriceLbl.Text = GameConstants.episodesPrices[1].ToString(CultureInfo.InvariantCulture);
        bool locked = !UserData.unlockedEpisodes[1];
        episode2Lock?.SetActive(locked);
        episode2PriceLbl?.SceneObject.SetActive(locked);
        episode2unlockedlevel?.SceneObject.SetActive(!locked);
        if (GameConstants.LevelMenuAdded)
        {
            episode1unlockedlevel?.SceneObject.SetActive(false);
            episode2unlockedlevel?.SceneObject.SetActive(false);
        }
        else
        {
            if (episode1unlockedlevel != null) episode1unlockedlevel.Text = "Level " + (UserData.unlockedLevel[0] + 1).ToString(CultureInfo.InvariantCulture);
            if (episode2unlockedlevel != null) episode2unlockedlevel.Text = "Level " + (UserData.unlockedLevel[1] + 1).ToString(CultureInfo.InvariantCulture);
        }
    }
}
