// The garage's display: the shown vehicle (one at a time, on the turntable), its name, class, rank, rifle, price
// and lock, the four attribute bars, the purse, and the three slide-in panels it hands the vehicle to.
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Game.Core;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Garage;

/// <summary>The garage screen's display component.</summary>
public sealed class VehicleSelectionData : Behaviour
{
    /// <summary>The closed position of the slide-in panels (local y).</summary>
    public const float PanelClosedY = -180f;

    /// <summary>The open position of the slide-in panels (local y).</summary>
    public const float PanelOpenY = 45f;

    /// <summary>The vehicle models, each carrying a <see cref="Car"/>; index = vehicle index.</summary>
    public SceneObject?[] vehicles = new SceneObject?[GameConstants.totalVehicles];
    /// <summary>Name of the shown vehicle.</summary>
    public Label? nameLbl;
    /// <summary>Class letter.</summary>
    public Label? classLbl;
    /// <summary>Rank.</summary>
    public Label? rankLbl;
    /// <summary>"2/3".</summary>
    public Label? totalCarsLbl;
    /// <summary>The player's coins.</summary>
    public Label? coinsLbl;
    /// <summary>The player's gems.</summary>
    public Label? gemsLbl;
    /// <summary>The player's stars.</summary>
    public Label? starsLbl;
    /// <summary>Shown while the vehicle is locked.</summary>
    public SceneObject? LockObject;
    /// <summary>The vehicle's price.</summary>
    public Label? priceLbl;
    /// <summary>The price's currency icon.</summary>
    public SpriteWidget? priceSprite;
    /// <summary>Unused message object.</summary>
    public SceneObject? NotEnoughtCoinMsg;
    /// <summary>Shown while the vehicle is unlocked.</summary>
    public SceneObject? UnlockObejct;
    /// <summary>The paint panel (carries <see cref="Paints"/>).</summary>
    public SceneObject? PaintPanel;
    /// <summary>The repair panel (carries <see cref="Maintenance"/>).</summary>
    public SceneObject? MaintenancePanel;
    /// <summary>The upgrade panel (carries <see cref="Upgrades"/>).</summary>
    public SceneObject? UpgradesPanel;
    /// <summary>Active while a slide-in panel is open: takes the touches meant for what is behind.</summary>
    public SceneObject? ColliderPanel;
    /// <summary>The attribute bars.</summary>
    public CarStats? carStats;
    /// <summary>An advert picture slot.</summary>
    public SpriteWidget? AdSprite;
    /// <summary>The rifle the shown vehicle brings.</summary>
    public Label? rifleLbl;
    /// <summary>The static coin counter, shown beside the unlock-with-confirmation button.</summary>
    public Label? bonusCoinsLbl;
    /// <summary>The rifle names, by vehicle.</summary>
    public string[] rifleNames = new string[GameConstants.totalVehicles];

    /// <summary>The garage's display component, when the garage exists.</summary>
    public static VehicleSelectionData? Current => AllMenus.Instance.vehiclemenu?.GetComponent<VehicleSelectionData>();

    /// <summary>The vehicle record shown now.</summary>
    public Car? ShownCar => CarAt(UserData.currentVehicle);

    /// <summary>The vehicle record at <paramref name="index"/> (clamped to the garage's bays), its progress loaded.</summary>
    public Car? CarAt(int index)
    {
        if (vehicles.Length == 0) return null;
        var car = vehicles[Math.Clamp(index, 0, vehicles.Length - 1)]?.GetComponent<Car>();
        car?.EnsureLoaded();
        return car;
    }

    /// <summary>Places the panels closed.</summary>
    protected override void OnFirstFrame()
    {
        PaintPanel?.SetActive(true);
        UpgradesPanel?.SetActive(false);
        MaintenancePanel?.SetActive(false);
        foreach (var p in new[] { PaintPanel, UpgradesPanel, MaintenancePanel })
            if (p != null) p.Transform.LocalPosition = new System.Numerics.Vector3(0f, PanelClosedY, 0f);
    }

    /// <summary>Reloads the level records, shows the purse and the vehicle, asks for the menu banner.</summary>
    protected override void OnEnabled()
    {
        AllMenus.Instance.levelsmenu?.GetComponent<LevelSelectionListener>()?.Load();
        SetData();
        AdsManager.Instance.SetMenuBanner();
    }

    /// <summary>Counts the stars afresh, shows the purse and the current vehicle.</summary>
    public void SetData()
    {
        Utility.UpdateCollectedStars();
        UpdateAssets();
        ShowVehicle();
    }

    /// <summary>Shows the player's coins, gems and stars.</summary>
    public void UpdateAssets()
    {
        if (coinsLbl != null && gemsLbl != null && starsLbl != null) Utility.SetPlayerAssets(coinsLbl, gemsLbl, starsLbl);
        if (bonusCoinsLbl != null) bonusCoinsLbl.Text = UserData.totalCoins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the vehicle at <see cref="UserData.currentVehicle"/> and hands it to the panels.</summary>
    public void ShowVehicle()
    {
        int index = UserData.currentVehicle;
        if ((uint)index >= (uint)vehicles.Length)
        {
            index = Math.Clamp(index, 0, Math.Max(0, vehicles.Length - 1));
            UserData.currentVehicle = index;
        }
        foreach (var v in vehicles) v?.SetActive(false);
        var shown = vehicles.Length > 0 ? vehicles[index] : null;
        if (shown == null) return;
        shown.SetActive(true);
        var car = shown.GetComponent<Car>();
        if (car == null) return;
        car.EnsureLoaded();

        if (nameLbl != null) nameLbl.Text = car.Name;
        if (classLbl != null) classLbl.Text = car.CarClass.ToString();
        if (rankLbl != null) rankLbl.Text = car.Rank;
        if (totalCarsLbl != null)
            totalCarsLbl.Text = string.Create(CultureInfo.InvariantCulture, $"{index + 1}/{vehicles.Length}");
        if (rifleLbl != null) rifleLbl.Text = index < rifleNames.Length ? rifleNames[index] ?? "" : "";
        if (priceSprite != null && priceLbl != null) Utility.SetPrice(priceSprite, priceLbl, car.Price);
        LockObject?.SetActive(car.IsLocked);
        UnlockObejct?.SetActive(!car.IsLocked);
        carStats?.SetStats(car.Speed.GetCurrentUpgradeValue(), car.Acc.GetCurrentUpgradeValue(),
            car.Nos.GetCurrentUpgradeValue(), car.Handle.GetCurrentUpgradeValue());
        PaintPanel?.GetComponent<Paints>()?.SetData(car);
        car.ApplyPaint(car.CurrentColor);
        UpgradesPanel?.GetComponent<Upgrades>()?.SetData(car);
        var maintenance = MaintenancePanel?.GetComponent<Maintenance>();
        if (maintenance != null) maintenance.maintain = car.Maintain;
    }
}
