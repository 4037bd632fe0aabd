// The garage's buttons: browse (wrapping over the three vehicles; the arrow keys too), play, back, the two ways
// to buy a vehicle, and the slide-in panels.
using Timberline.Engine.Core;
using Timberline.Engine.Storage;
using Timberline.Engine.Devices;
using Timberline.Game.Core;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Tweens;

namespace Timberline.Game.Garage;

/// <summary>The garage screen's button operations.</summary>
public sealed class VehicleSelectionListener : Behaviour
{
    /// <summary>The display component on the same object.</summary>
    [NotCloned] public VehicleSelectionData? vehicleData;

    private VehicleSelectionData? Data => vehicleData ??= GetComponent<VehicleSelectionData>();

    /// <summary>Fetches the display component.</summary>
    protected override void OnFirstFrame() => vehicleData = GetComponent<VehicleSelectionData>();

    /// <summary>On a desktop the arrow keys browse too, while no panel or popup is open.</summary>
    protected override void OnFrame()
    {
        bool left = Input.GetKeyDown(Key.Left), right = Input.GetKeyDown(Key.Right);
        if (!left && !right) return;
        var menus = AllMenus.Instance;
        if (Data?.ColliderPanel is { ActiveSelf: true } || menus.PopupMsg is { ActiveSelf: true } || menus.ConfirmationMessage is { ActiveSelf: true }) return;
        if (left) Left();
        else Right();
    }

    /// <summary>On to the mode selection, unless the vehicle is locked.</summary>
    public void Play()
    {
        SoundManager.Instance.PlayButtonPressSound();
        if (Data?.ShownCar is not { IsLocked: false }) return;
        var menus = AllMenus.Instance;
        if (menus.vehiclemenu != null && menus.modesmenu != null) menus.ShowMenu(menus.vehiclemenu, menus.modesmenu);
    }

    /// <summary>Back to the screen the garage was reached from.</summary>
    public void Back()
    {
        SoundManager.Instance.PlayButtonPressSound();
        if (AllMenus.Instance.vehiclemenu is { } garage) AllMenus.Instance.Back(garage);
    }

    /// <summary>The previous vehicle (from the first, the last).</summary>
    public void Left()
    {
        SoundManager.Instance.PlayButtonPressSound();
        UserData.currentVehicle--;
        if (UserData.currentVehicle < 0) UserData.currentVehicle = GameConstants.totalVehicles - 1;
        Data?.ShowVehicle();
    }

    /// <summary>The next vehicle (from the last, the first).</summary>
    public void Right()
    {
        SoundManager.Instance.PlayButtonPressSound();
        UserData.currentVehicle++;
        if (UserData.currentVehicle >= GameConstants.totalVehicles) UserData.currentVehicle = 0;
        Data?.ShowVehicle();
    }

    /// <summary>Buys the shown vehicle at its own price from the player's purse.</summary>
    public void BuyCar()
    {
        if (Data?.ShownCar is not { } car) return;
        // The payment, the lock, the paints, the upgrades and the condition are one change.
        using (SettingsStore.BeginChange())
        {
            if (!car.BuyCar()) return;
            UserData.Instance.SavePlayerData();
        }
        Data.ShowVehicle();
        Data.UpdateAssets();
    }

    /// <summary>Asks to unlock the shown vehicle with the game's coin counter, or says it is not enough.</summary>
    public void BuyVehicle()
    {
        SoundManager.Instance.PlayButtonPressSound();
        var menus = AllMenus.Instance;
        int price = GameConstants.vehiclesPrices[Math.Clamp(UserData.currentVehicle, 0, GameConstants.vehiclesPrices.Length - 1)];
        if (UserData.totalCoins < price)
        {
            var popup = menus.PopupMsg?.GetComponent<PopupMessage>();
            if (popup != null) popup.message = GameConstants.OutOfCoinMessage;
            menus.PopupMsg?.SetActive(true);
            return;
        }
        var confirm = menus.ConfirmationMessage?.GetComponent<ConfirmMessage>();
        if (confirm == null) return;
        confirm.caller = SceneObject;
        confirm.message = GameConstants.VehicleUnlockMessage;
        menus.ConfirmationMessage!.SetActive(true);
    }

    /// <summary>
    /// Yes to the unlock question: pays from the coin counter, records the unlock in the vehicle list and saves, as one
    /// change. This route records only that list; the vehicle's own lock stays as it is.
    /// </summary>
    public void confirmed()
    {
        int index = Math.Clamp(UserData.currentVehicle, 0, GameConstants.totalVehicles - 1);
        int price = GameConstants.vehiclesPrices[index];
        if (UserData.totalCoins < price || UserData.unlockedVehicles[index]) return; // confirmed twice, or already bought
        using (SettingsStore.BeginChange())
        {
            UserData.totalCoins -= price;
            UserData.unlockedVehicles[index] = true;
            UserData.Instance.SaveData();
        }
        Data?.SetData();
        Data?.UpdateAssets();
    }

    /// <summary>Slides the paint panel in.</summary>
    public void OpenPaintPanel() => Open(Data?.PaintPanel);

    /// <summary>Slides the upgrade panel in.</summary>
    public void OpenUpgradePanel() => Open(Data?.UpgradesPanel);

    /// <summary>Slides the repair panel in and shows the condition.</summary>
    public void OpenMaintenancePanel()
    {
        Open(Data?.MaintenancePanel);
        Data?.MaintenancePanel?.GetComponent<Maintenance>()?.SetData();
    }

    /// <summary>Slides the paint panel out and shows the vehicle in its owned paint again.</summary>
    public void ClosePaintPanel()
    {
        Close(Data?.PaintPanel);
        Data?.SetData();
        Data?.PaintPanel?.GetComponent<Paints>()?.BuyBtn?.SetActive(false);
        CallLater(nameof(DisablePanels), 0.5f);
    }

    /// <summary>Slides the upgrade panel out.</summary>
    public void CloseUpgradePanel()
    {
        Close(Data?.UpgradesPanel);
        Data?.ShowVehicle();
        CallLater(nameof(DisablePanels), 0.5f);
    }

    /// <summary>Slides the repair panel out.</summary>
    public void CloseMaintenancPanel()
    {
        Close(Data?.MaintenancePanel);
        Data?.MaintenancePanel?.GetComponent<Maintenance>()?.RepairButton?.SetActive(false);
        CallLater(nameof(DisablePanels), 0.5f);
    }

    /// <summary>Nothing: closed panels stay in their closed place.</summary>
    public void DisablePanels() { }

    private void Open(SceneObject? panel)
    {
        SoundManager.Instance.PlayButtonPressSound();
        if (panel == null) return;
        panel.SetActive(true);
        Tween.Stop(panel);
        Tween.MoveY(panel, VehicleSelectionData.PanelOpenY, 0.5f).SetEase(Ease.OutBounce);
        Data?.ColliderPanel?.SetActive(true);
    }

    private void Close(SceneObject? panel)
    {
        SoundManager.Instance.PlayButtonPressSound();
        if (panel == null) return;
        Tween.Stop(panel);
        Tween.MoveY(panel, VehicleSelectionData.PanelClosedY, 0.5f).SetEase(Ease.OutBounce);
        Data?.ColliderPanel?.SetActive(false);
    }
}
