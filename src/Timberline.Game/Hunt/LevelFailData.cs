// The fail screen's display: the consolation coins (a fixed bonus and half the seconds left, rounded up), shown
// and paid into the session coin counter, which is saved.
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Engine.Storage;
using Timberline.Game.Core;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>Computes, shows and pays the consolation when the fail screen is shown.</summary>
public sealed class LevelFailData : Behaviour
{
    /// <summary>The fixed bonus.</summary>
    public Label? levelBonusLbl;

    /// <summary>The time bonus.</summary>
    public Label? timeBonusLbl;

    /// <summary>The total paid.</summary>
    public Label? totalLbl;

    /// <summary>The time bonus for <paramref name="remaining"/> seconds left: half of them, rounded up.</summary>
    public static int TimeBonus(float remaining) => (int)MathF.Ceiling(remaining * 0.5f);

    /// <summary>Pays and shows the consolation.</summary>
    protected override void OnEnabled()
    {
        // The consolation, the hunt's record and the saved progress are one change.
        using var change = SettingsStore.BeginChange();
        int timeBonus = TimeBonus(UserData.remainingTimeForLevel);
        int total = GameConstants.LevelfailBonus + timeBonus;
        if (levelBonusLbl != null) levelBonusLbl.Text = GameConstants.LevelfailBonus.ToString(CultureInfo.InvariantCulture);
        if (timeBonusLbl != null) timeBonusLbl.Text = timeBonus.ToString(CultureInfo.InvariantCulture);
        if (totalLbl != null) totalLbl.Text = total.ToString(CultureInfo.InvariantCulture);
        UserData.totalCoins += total;
        Timberline.Game.Hunt.HuntTrace.HuntEnd(false, UserData.remainingTimeForLevel, 0, total);
        UserData.Instance.SaveData();
    }
}
