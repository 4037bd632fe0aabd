// The repair panel: the shown vehicle's condition as a bar, and a repair button with the price of bringing it
// back to full condition. A vehicle in full condition shows a full bar and no button.
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Engine.Storage;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Tweens;
using Timberline.Widgets;

namespace Timberline.Game.Garage;

/// <summary>The repair panel.</summary>
public sealed class Maintenance : Behaviour
{
    /// <summary>The repair button (shown while the vehicle is below full condition).</summary>
    public SceneObject? RepairButton;
    /// <summary>The condition bar.</summary>
    public ProgressBar? MaintenanceSlider;
    /// <summary>The price's currency icon.</summary>
    public SpriteWidget? repairPriceSprite;
    /// <summary>The price.</summary>
    public Label? repairPriceLabel;
    /// <summary>The condition as a percentage (beside the bar).</summary>
    public Label? conditionLabel;
    /// <summary>The shown vehicle's condition record.</summary>
    [NotCloned] public Car.Maintenance? maintain;

    [NotCloned] private Action<float>? slider;

    /// <summary>Tweens the bar to the condition and shows the repair price, or hides the repair when there is nothing to repair.</summary>
    public void SetData()
    {
        if (maintain == null) return;
        slider ??= SliderUpdate;
        // The bar owns its tween: the panel's own object is sliding at the same time.
        if (MaintenanceSlider != null)
        {
            Tween.Stop(MaintenanceSlider.SceneObject);
            Tween.ValueAtSpeed(MaintenanceSlider.SceneObject, MaintenanceSlider.Value, maintain.Level, 0.5f, slider).SetEase(Ease.Linear);
        }
        if (conditionLabel != null) conditionLabel.Text = ((int)MathF.Round(maintain.Level * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        bool worn = maintain.Level < 1f;
        if (worn && repairPriceSprite != null && repairPriceLabel != null) Utility.SetPrice(repairPriceSprite, repairPriceLabel, maintain.GetPrice());
        RepairButton?.SetActive(worn);
        repairPriceSprite?.SceneObject.SetActive(worn);
        repairPriceLabel?.SceneObject.SetActive(worn);
    }

    /// <summary>Pays the repair; on success the vehicle is in full condition.</summary>
    public void Repair()
    {
        if (maintain == null) return;
        // Paid for, so kept: the condition and the coins are one change.
        using (SettingsStore.BeginChange())
        {
            if (!Utility.BuyItem(maintain.GetPrice())) return;
            maintain.Level = 1f;
            maintain.Save();
            UserData.Instance.SavePlayerData();
        }
        SetData();
        VehicleSelectionData.Current?.UpdateAssets();
    }

    /// <summary>Sets the condition bar.</summary>
    public void SliderUpdate(float val) { if (MaintenanceSlider != null) MaintenanceSlider.Value = val; }
}
