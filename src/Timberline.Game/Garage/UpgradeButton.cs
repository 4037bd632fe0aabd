// One attribute on the upgrade panel: its level, a bar of the present value in front of a bar of the value one
// step up, and the price of that step. At the top level the price reads "MAX" and the button takes no presses.
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Engine.Storage;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Tweens;
using Timberline.Widgets;

namespace Timberline.Game.Garage;

/// <summary>The upgrade button of one attribute.</summary>
public sealed class UpgradeButton : Behaviour
{
    /// <summary>Text shown at the top level.</summary>
    public const string MaxText = "MAX";

    /// <summary>"Lvl " and the level.</summary>
    public Label? currentUpgradeLevelLabel;
    /// <summary>The attribute's present value.</summary>
    public ProgressBar? currentUpgradeSlider;
    /// <summary>The value after the next step, behind the present one.</summary>
    public ProgressBar? nextUpgradeSlider;
    /// <summary>Price of the next step.</summary>
    public Label? priceLabel;
    /// <summary>Currency icon of the price.</summary>
    public SpriteWidget? priceSprite;
    /// <summary>Shown while a further step can be bought.</summary>
    public SpriteWidget? upArrowSprite;
    /// <summary>The attribute shown.</summary>
    [NotCloned] public Car.Upgrade? upgrade;

    [NotCloned] private Action<float>? current, next;

    /// <summary>Shows <paramref name="value"/>: level, bars (tweened), price or "MAX", and refreshes the garage's purse.</summary>
    public void SetData(Car.Upgrade value)
    {
        ArgumentNullException.ThrowIfNull(value);
        upgrade = value;
        current ??= CurrentUpgradeSliderUpdate;
        next ??= NextUpgradeSliderUpdate;
        if (currentUpgradeLevelLabel != null)
            currentUpgradeLevelLabel.Text = "Lvl " + value.CurrentUpgradeLevel.ToString(CultureInfo.InvariantCulture);
        Tween.Stop(SceneObject);
        if (currentUpgradeSlider != null)
            Tween.ValueAtSpeed(SceneObject, currentUpgradeSlider.Value, value.GetCurrentUpgradeValue(), 0.5f, current).SetEase(Ease.Linear);
        var button = GetComponent<Button>();
        if (value.CurrentUpgradeLevel == value.MaxUpgradeLevels)
        {
            upArrowSprite?.SceneObject.SetActive(false);
            priceSprite?.SceneObject.SetActive(false);
            if (priceLabel != null) priceLabel.Text = MaxText;
            if (nextUpgradeSlider != null)
                Tween.ValueAtSpeed(SceneObject, nextUpgradeSlider.Value, value.GetNextUpgradeValue(), 0.5f, next).SetEase(Ease.Linear);
            if (button != null) button.Interactable = false;
        }
        else
        {
            upArrowSprite?.SceneObject.SetActive(true);
            priceSprite?.SceneObject.SetActive(true);
            if (nextUpgradeSlider != null)
                Tween.ValueAtSpeed(SceneObject, nextUpgradeSlider.Value, value.GetNextUpgradeValue(), 0.5f, next).SetDelay(0.7f).SetEase(Ease.Linear);
            if (value.NextPrice is { } price && priceSprite != null && priceLabel != null) Utility.SetPrice(priceSprite, priceLabel, price);
            if (button != null) button.Interactable = true;
        }
        VehicleSelectionData.Current?.UpdateAssets();
    }

    /// <summary>The press: buys one step and shows the new level; nothing more when the step is refused.</summary>
    public void BuyUpgrade()
    {
        if (upgrade == null) return;
        // The coins paid and the level bought are one change, so a restart neither refunds nor loses the step.
        using (SettingsStore.BeginChange())
        {
            if (!upgrade.BuyUpgrade()) return;
            UserData.Instance.SavePlayerData();
        }
        SetData(upgrade);
    }

    /// <summary>Sets the present-value bar.</summary>
    public void CurrentUpgradeSliderUpdate(float val) { if (currentUpgradeSlider != null) currentUpgradeSlider.Value = val; }

    /// <summary>Sets the next-value bar.</summary>
    public void NextUpgradeSliderUpdate(float val) { if (nextUpgradeSlider != null) nextUpgradeSlider.Value = val; }
}
