// The level panel's balance: the coin counter on a label, filled each time the panel shows.
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Shows the coin balance on a level panel when it is shown.</summary>
public sealed class LevelMenuData : Behaviour
{
    /// <summary>The balance.</summary>
    public Label? coinsLbl;

    /// <inheritdoc />
    protected override void OnEnabled() => SetData();

    /// <summary>Shows the coin counter in decimal.</summary>
    public void SetData()
    {
        if (coinsLbl != null) coinsLbl.Text = UserData.totalCoins.ToString(CultureInfo.InvariantCulture);
    }
}
