/*
 * Plays through the garage as a user would, by clicking widgets at their paths, and checks labels,
 * coins, stored settings and the saved snapshot. GarageRun boots the game, lets a test plant
 * stored values, then presses Play; its helpers look up objects below the garage screen on every
 * call. Two coin balances are in play: Buy, upgrades, paints and repairs charge the TotalCoins of
 * the player data, while the Unlock button with its confirmation charges the static
 * UserData.totalCoins. Bars, panels and the paint strip are animated, so tests run frames or wait
 * before they read them.
 */
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Serialization;
using Timberline.Engine.Storage;
using Timberline.Game.Garage;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Game.Tests.Frontend;
using Timberline.Testing;
using Timberline.Widgets;
using Xunit;

namespace Timberline.Game.Tests.Garage;

/// <summary>Boots the menus on a data folder of the test's choosing and walks into the garage.</summary>
internal sealed class GarageRun : IDisposable
{
    /// <summary>
    /// The order matters: beforeGarage runs once the game is up, so the settings store can be
    /// written, but before Play is pressed, so the garage opens on the planted values. Giving the
    /// same dataDir to a second run acts as a restart.
    /// </summary>
    public GarageRun(string? dataDir = null, Action? beforeGarage = null)
    {
        Game = GameScenario.Boot(new HostOptions { LogToConsole = false, DataDir = dataDir });
        beforeGarage?.Invoke();
        Game.Do("press Play on the main menu for the garage", () =>
        {
            Host.Click("UI Root/MainMenu/Play");
            Host.Step();
        });
    }

    /// <summary>The booted game, for a route of named steps.</summary>
    public GameScenario Game { get; }

    public HeadlessHost Host => Game.Host;

    public VehicleSelectionData Data => AllMenus.Instance.vehiclemenu!.GetComponent<VehicleSelectionData>()!;

    /// <summary>
    /// This follows the vehicle on show, so after Left or Right it gives another car. Keep the
    /// result in a local to go on checking the earlier one.
    /// </summary>
    public Car Car => Data.ShownCar!;

    /// <summary>
    /// The path starts below the garage screen. A path that matches no object throws here, unlike
    /// in Shows.
    /// </summary>
    public string Text(string path) => Host.Runtime.FindByPath("UI Root/Garage/" + path)!.GetComponent<Label>()!.Text;

    public T Find<T>(string path) where T : class => Host.Runtime.FindByPath("UI Root/Garage/" + path)!.GetComponent<T>()!;

    /// <summary>
    /// False covers both an object that is hidden, itself or through a parent, and a path that
    /// matches nothing. A check that something is not shown therefore doesn't prove that it exists.
    /// </summary>
    public bool Shows(string path) => Host.Runtime.FindByPath("UI Root/Garage/" + path) is { ActiveInHierarchy: true };

    public void Click(string path) => Host.Click("UI Root/Garage/" + path);

    /// <summary>
    /// Only makes up a unique path. The test that asks for it also deletes the folder, once its
    /// runs are disposed.
    /// </summary>
    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "timberline-garage-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Game.Dispose();
}

public sealed class GarageTests
{
    /// <summary>
    /// Looked up on each use, so after a restart it gives the player data of the new run. This
    /// balance is not the one in UserData.totalCoins.
    /// </summary>
    private static UserData.Player_Data Purse => UserData.Instance.PlayerData;

    private static string PopupText() => AllMenus.Instance.PopupMsg!.GetComponent<PopupMessage>()!.messageLbl!.Text;

    [Fact]
    public void Left_and_Right_wrap_over_the_three_vehicles_and_the_bars_tween_from_the_old_values()
    {
        using var g = new GarageRun();
        var speed = g.Find<ProgressBar>("Card/SPEEDBar");
        // Filled in by one step and read by later ones, so the steps that set them must stay ahead
        // of the tween checks.
        float pickup = 0f, truck = 0f;
        // The tween needs up to 40 frames: it is caught part-way after 15 and has ended after 25
        // more. The bounds take the lower and higher of the two values, so the check holds
        // whichever vehicle is faster.
        g.Game.Do("let the garage settle", () => g.Host.Step(40))
            .Expect("the first vehicle shows with its class and place", () => Assert.Equal(("Old Pickup", "A", "1/3"), (g.Text("Card/Name"), g.Text("Card/ClassBadge/Class"), g.Text("Card/Count"))))
            .Expect("the speed bar shows its upgrade", () => Assert.Equal(pickup = g.Car.Speed.GetCurrentUpgradeValue(), speed.Value, 4))
            .Do("press Left", () => g.Click("Left"))
            .Expect("Left wraps round to the last vehicle and its rifle", () =>
            {
                // Left from the first vehicle goes to the last. The card counts from 1 and shows
                // 3/3, while currentVehicle counts from 0 and holds 2.
                Assert.Equal(("Off-Road Truck", "C", "3/3"), (g.Text("Card/Name"), g.Text("Card/ClassBadge/Class"), g.Text("Card/Count")));
                Assert.Equal(2, UserData.currentVehicle);
                Assert.Equal("Semi-automatic", g.Text("Card/Rifle"));
                truck = g.Car.Speed.GetCurrentUpgradeValue();
            })
            .Do("wait a quarter of a second", () => g.Host.Step(15))
            .Expect("the speed bar is part of the way between the two values", () => Assert.InRange(speed.Value, MathF.Min(pickup, truck) + 0.01f, MathF.Max(pickup, truck) - 0.01f))
            .Do("wait for the tween to end", () => g.Host.Step(25))
            .Expect("the speed bar shows the truck's value", () => Assert.Equal(truck, speed.Value, 4))
            .Do("press Right", () => g.Click("Right"))
            .Expect("Right wraps round to the first vehicle", () =>
            {
                Assert.Equal(0, UserData.currentVehicle);
                Assert.Equal("Old Pickup", g.Text("Card/Name"));
            })
            .Expect("only the shown vehicle stands on the turntable", () => Assert.Equal(new[] { true, false, false }, g.Data.vehicles.Select(v => v!.ActiveSelf)))
            .Do("press the Right arrow key", () => g.Host.TapKey(Engine.Devices.Key.Right))
            .Expect("the next vehicle shows", () => Assert.Equal("Quad Bike", g.Text("Card/Name")))
            .Do("press the Left arrow key", () => g.Host.TapKey(Engine.Devices.Key.Left))
            .Expect("the first vehicle shows again", () => Assert.Equal("Old Pickup", g.Text("Card/Name")));
    }

    /// <summary>
    /// Play is hidden for a locked vehicle, so a click can't reach this case. The test calls the
    /// listener directly to show that it refuses by itself.
    /// </summary>
    [Fact]
    public void Play_on_a_locked_vehicle_clicks_and_stays_and_on_an_owned_one_goes_on_to_the_modes()
    {
        using var g = new GarageRun();
        int clicks = 0;
        g.Game.Do("press Right for the next vehicle", () => g.Click("Right"))
            .Expect("it is locked and Play is hidden", () => g.Car.IsLocked && !g.Shows("Play"))
            .Do("ask the garage to play the locked vehicle", () =>
            {
                // Earlier presses have already played this sound, so the count is taken just
                // before the call and only the difference is checked.
                clicks = g.Host.Audio.CountStarted("ButtonClick");
                g.Data.GetComponent<VehicleSelectionListener>()!.Play();
                g.Host.Step();
            })
            .Expect("it clicks and the garage stays", () =>
            {
                Assert.Equal(clicks + 1, g.Host.Audio.CountStarted("ButtonClick"));
                Assert.Equal(new[] { "Garage" }, MenuSteps.Shown());
            })
            .Do("press Left for the owned vehicle, then Play", () =>
            {
                g.Click("Left");
                g.Click("Play");
            })
            .Expect("the mode screen shows", () => Assert.Equal(new[] { "Modes" }, MenuSteps.Shown()));
    }

    /// <summary>
    /// The quad bike costs 500. The rows cover more than enough, exactly enough, which must succeed
    /// and leave 0, and one coin short, which must leave all 499.
    /// </summary>
    [Theory]
    [InlineData(600, true, 100)]
    [InlineData(500, true, 0)]
    [InlineData(499, false, 499)]
    public void Buy_pays_the_vehicle_price_from_the_purse_or_says_Not_Enough_Coins_and_charges_nothing(int coins, bool bought, int left)
    {
        using var g = new GarageRun();
        Purse.TotalCoins = coins;
        g.Click("Right");
        g.Click("Locked/Buy");
        Assert.Equal(left, Purse.TotalCoins);
        Assert.Equal(!bought, g.Car.IsLocked);
        Assert.Equal(bought, g.Shows("Play"));
        Assert.Equal(!bought, g.Shows("Locked"));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), g.Text("Coins/Value"));
        // The setting's key is the vehicle name, its number and the field. 0 means unlocked; the
        // default of -1 coming back shows that a refused purchase wrote nothing.
        Assert.Equal(bought ? 0 : -1, SettingsStore.GetInt("Quad Bike1Lock", -1));
        Assert.Equal(!bought, AllMenus.Instance.PopupMsg!.ActiveSelf);
        if (!bought) Assert.Equal("Not Enough Coins", PopupText());
    }

    /// <summary>
    /// This route reads UserData.totalCoins, not the purse that Buy uses, and it asks first only
    /// when the coins suffice: with 499 the popup comes up instead of the question.
    /// </summary>
    [Fact]
    public void Unlocking_through_the_confirmation_pays_from_the_coin_counter_and_saves_the_snapshot()
    {
        using var g = new GarageRun();
        UserData.totalCoins = 499;
        g.Click("Right");
        g.Click("Locked/Unlock");
        Assert.True(AllMenus.Instance.PopupMsg!.ActiveSelf);
        Assert.Equal("Not Enough Coins", PopupText());
        Assert.Equal(499, UserData.totalCoins);
        g.Host.Click("UI Root/PopupMsg/Card/Ok");

        // Exactly the price, so the question must appear. No leaves both coins and lock alone, and
        // the same 500 then pay for the second try.
        UserData.totalCoins = 500;
        g.Click("Locked/Unlock");
        var confirm = AllMenus.Instance.ConfirmationMessage!;
        Assert.True(confirm.ActiveSelf);
        Assert.Equal("Do you want to unlock this car?", confirm.GetComponent<ConfirmMessage>()!.messageLbl!.Text);
        g.Host.Click("UI Root/ConfirmationMessage/Card/No");
        Assert.Equal(500, UserData.totalCoins);
        Assert.True(g.Car.IsLocked);

        g.Click("Locked/Unlock");
        g.Host.Click("UI Root/ConfirmationMessage/Card/Yes");
        Assert.Equal(0, UserData.totalCoins);
        Assert.True(UserData.unlockedVehicles[1]);
        Assert.True(g.Car.IsLocked); // this route records the vehicle list only
        // The snapshot is read back from disk, which proves that Yes saved the new balance and
        // didn't just change it in memory.
        Assert.Equal(0, NrbfReader.Read(File.ReadAllBytes(Path.Combine(g.Host.DataFolder, "data.dat"))).GetInt32("totalCoins"));
    }

    /// <summary>
    /// A failed write must not undo or half finish the purchase: coins, vehicle list, label and
    /// dialog all end as after a good save. The failure shows only in the log and in the notice.
    /// </summary>
    [Fact]
    public void A_snapshot_that_cannot_be_written_during_the_confirmation_leaves_the_purchase_whole()
    {
        using var g = new GarageRun();
        using var log = Log.Capture();
        // A folder where the snapshot file should be: the atomic move over it fails.
        string blocker = Path.Combine(g.Host.DataFolder, "data.dat");
        File.Delete(blocker);
        Directory.CreateDirectory(blocker);
        // The file inside keeps the folder from being empty, so it can't be removed by a plain
        // directory delete either.
        File.WriteAllText(Path.Combine(blocker, "keep"), "x");

        UserData.totalCoins = 500;
        g.Click("Right");
        g.Click("Locked/Unlock");
        g.Host.Click("UI Root/ConfirmationMessage/Card/Yes");
        g.Host.Step();

        Assert.Equal(0, UserData.totalCoins);
        Assert.True(UserData.unlockedVehicles[1]);
        Assert.Equal("0", g.Text("Locked/Unlock/Coins"));
        Assert.False(AllMenus.Instance.ConfirmationMessage!.ActiveSelf);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("not saved", StringComparison.Ordinal));
        Assert.True(UserData.Instance.GetComponent<SaveProblemNotice>()!.Showing);
    }

    /// <summary>
    /// The nitro track of the first vehicle has three steps at 150, 250 and 350, 750 in all, so
    /// 10,000 coins end at 9,250.
    /// </summary>
    [Fact]
    public void Upgrading_to_the_top_shows_MAX_disables_the_button_and_one_press_more_charges_nothing()
    {
        using var g = new GarageRun();
        Purse.TotalCoins = 10_000;
        g.Click("Upgrade");
        g.Host.Step(40);
        const string nitro = "UpgradePanel/Card/Upgrade2";
        Assert.Equal(("Lvl 0", "150"), (g.Text(nitro + "/Level"), g.Text(nitro + "/Price")));
        // The three presses use up the track. After that the price label reads MAX, and the arrow
        // and coin icon go away with it.
        for (int i = 0; i < 3; i++) g.Click(nitro);
        Assert.Equal(10_000 - 150 - 250 - 350, Purse.TotalCoins);
        Assert.Equal(("Lvl 3", "MAX"), (g.Text(nitro + "/Level"), g.Text(nitro + "/Price")));
        Assert.False(g.Shows(nitro + "/Arrow"));
        Assert.False(g.Shows(nitro + "/PriceIcon"));
        Assert.False(g.Find<Button>(nitro).Interactable);
        Assert.Equal(3, SettingsStore.GetInt("Old Pickup0NosCurrentUpgradeLevel", -1));

        // The limit is tried twice, once through the disabled button and once by calling
        // BuyUpgrade directly, so it has to hold in the purchase code as well as in the button.
        g.Click(nitro);
        g.Find<UpgradeButton>(nitro).BuyUpgrade();
        Assert.Equal(10_000 - 750, Purse.TotalCoins);
        Assert.Equal("Lvl 3", g.Text(nitro + "/Level"));
        // Gives the bar time to reach the top value, since it moves there over several frames.
        g.Host.Step(90);
        Assert.Equal(g.Car.Nos.MaxValue, g.Find<ProgressBar>(nitro + "/Current").Value, 4);

        // Too few coins for the speed step: the level stays and the popup says so.
        Purse.TotalCoins = 100;
        g.Click("UpgradePanel/Card/Upgrade0");
        Assert.Equal("Lvl 0", g.Text("UpgradePanel/Card/Upgrade0/Level"));
        Assert.Equal(100, Purse.TotalCoins);
        Assert.Equal("Not Enough Coins", PopupText());
    }

    /// <summary>
    /// A value outside the range goes to the nearer end, so -0.5 becomes 0. NaN has no nearer end
    /// and takes the last argument, here 1. A value already in range is kept and logs nothing.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void A_condition_outside_0_to_1_is_brought_into_it(float stored, float used)
    {
        using var log = Log.Capture();
        // Putting the value into the key gives each row a key of its own, so no row loses its
        // warning to another.
        string key = $"Truck{stored}MaintainLevel"; // a key is warned about once a run
        Assert.Equal(used, StoredSettingRange.Clamp(key, stored, 0f, 1f, 1f));
        Assert.Equal(stored == used ? 0 : 1, log.Lines.Count(l => l.Level == LogLevel.Warn && l.Message.Contains(key, StringComparison.Ordinal)));
    }

    /// <summary>
    /// The comparison is exact, with no tolerance, so the order of the arithmetic counts: one step
    /// is (1 - 0.2) / 4 = 0.2, and it is then multiplied by the level. Level 2 gives about 0.6 and
    /// the next 0.8.
    /// </summary>
    [Fact]
    public void The_upgrade_value_is_divided_first_in_single_precision()
    {
        var u = new Car.Upgrade { InitialValue = 0.2f, MaxValue = 1f, MaxUpgradeLevels = 4, CurrentUpgradeLevel = 2 };
        Assert.Equal(0.2f + (0.8f / 4) * 2, u.GetCurrentUpgradeValue());
        Assert.Equal(0.2f + (0.8f / 4) * 3, u.GetNextUpgradeValue());
        // At the top level there is no further step, so the next value equals the current one.
        u.CurrentUpgradeLevel = 4;
        Assert.Equal(u.GetCurrentUpgradeValue(), u.GetNextUpgradeValue());
    }

    /// <summary>
    /// The restart is two runs on one folder. The first must be disposed before the second opens,
    /// and the colour is kept outside both so that the second can be compared with it.
    /// </summary>
    [Fact]
    public void A_bought_paint_is_applied_and_kept_after_a_restart_and_an_unbought_preview_is_undone()
    {
        string folder = GarageRun.NewFolder();
        try
        {
            var green = new Engine.Mathematics.Color();
            using (var g = new GarageRun(folder))
            {
                Purse.TotalCoins = 1000;
                g.Click("Paint");
                // The strip needs time to scroll to the paint in use before the Buy button's state
                // means anything.
                g.Host.Step(90);
                var paints = g.Find<Paints>("PaintPanel");
                Assert.False(g.Shows("PaintPanel/Card/Buy")); // the owned paint is centred first
                Assert.Equal(g.Car.Paints[0].color, g.Car.CarMaterials[0].Material.Color);

                // A locked paint previewed, then the panel closed: the owned paint comes back.
                g.Click("PaintPanel/Card/Strip/Swatches/Paint3");
                // The strip scrolls to the tapped swatch, and Buy appears only when a locked paint
                // is reached, so the test waits for the button rather than for a fixed number of
                // frames.
                g.Host.WaitFor("the paint card's Buy button", () => g.Shows("PaintPanel/Card/Buy"));
                Assert.Equal(g.Car.Paints[3].color, g.Car.CarMaterials[0].Material.Color);
                g.Click("PaintPanel/Card/Close");
                g.Host.Step(40);
                Assert.Equal(g.Car.Paints[0].color, g.Car.CarMaterials[0].Material.Color);

                g.Click("Paint");
                g.Host.Step(60);
                g.Click("PaintPanel/Card/Strip/Swatches/Paint2");
                g.Host.WaitFor("the paint card's Buy button", () => g.Shows("PaintPanel/Card/Buy"));
                g.Click("PaintPanel/Card/Buy");
                // This paint costs 150: 1000 - 150 = 850. Buying also removes the lock and makes
                // the paint the current one, which is why closing the panel no longer puts the old
                // colour back.
                Assert.Equal(850, Purse.TotalCoins);
                Assert.False(g.Shows("PaintPanel/Card/Buy"));
                Assert.False(g.Shows("PaintPanel/Card/Strip/Swatches/Paint2/Lock"));
                Assert.Equal(2, g.Car.CurrentPaint);
                green = g.Car.Paints[2].color;
                Assert.Equal(green, g.Car.CarMaterials[0].Material.Color);
                g.Click("PaintPanel/Card/Close");
                g.Host.Step(40);
                Assert.Equal(green, g.Car.CarMaterials[0].Material.Color);
                _ = paints;
            }
            using (var g = new GarageRun(folder))
            {
                // Nothing is set in this run, so the balance, the chosen paint, its open lock and
                // the colour on the car all come from the folder.
                Assert.Equal(850, Purse.TotalCoins);
                Assert.Equal(2, g.Car.CurrentPaint);
                Assert.False(g.Car.Paints[2].IsLocked);
                Assert.Equal(green, g.Car.CarMaterials[0].Material.Color);
            }
        }
        finally
        {
            // Both runs are disposed inside the try block, so the folder is no longer in use when
            // it is deleted, even after a failed assertion.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_repair_at_half_condition_costs_the_price_less_the_truncated_half()
    {
        // The condition has to be stored before the garage opens, since that is when the vehicle
        // reads it.
        using var g = new GarageRun(beforeGarage: () => SettingsStore.SetFloat("Quad Bike1MaintainLevel", 0.5f));
        Purse.TotalCoins = 1000;
        g.Click("Right");
        Assert.Equal(151, g.Car.Maintain.GetPrice().Value); // 301 - trunc(150.5)
        g.Click("Repair");
        g.Host.Step(60);
        Assert.Equal(("151", "50%"), (g.Text("RepairPanel/Card/Repair/Price"), g.Text("RepairPanel/Card/Percent")));
        Assert.Equal(0.5f, g.Find<ProgressBar>("RepairPanel/Card/Condition").Value, 3);
        g.Click("RepairPanel/Card/Repair");
        // 1000 - 151 = 849. The repair brings the condition to full whatever it was before, and
        // with nothing left to repair the button goes away.
        Assert.Equal(849, Purse.TotalCoins);
        Assert.Equal(1f, g.Car.Maintain.Level);
        Assert.False(g.Shows("RepairPanel/Card/Repair"));
        // The level is full at once, but the bar gets there over the next frames.
        g.Host.Step(60);
        Assert.Equal(1f, g.Find<ProgressBar>("RepairPanel/Card/Condition").Value, 3);
    }

    /// <summary>
    /// Each stored value lies outside its range on a known side: level 99 comes down to the track's
    /// top, paint -1 goes up to 0, and minus infinity and 7 go to conditions 0 and 1.
    /// </summary>
    [Fact]
    public void Stored_values_out_of_range_are_clamped_and_logged_and_the_garage_shows_a_possible_state()
    {
        // Capturing starts before the boot, because the warnings are written while the garage
        // loads its vehicles.
        using var log = Log.Capture();
        using var g = new GarageRun(beforeGarage: () =>
        {
            SettingsStore.SetInt("Old Pickup0SpeedCurrentUpgradeLevel", 99);
            SettingsStore.SetInt("Old Pickup0CurrentPaint", -1);
            SettingsStore.SetFloat("Old Pickup0MaintainLevel", float.NegativeInfinity);
            SettingsStore.SetFloat("Quad Bike1MaintainLevel", 7f);
        });
        var car = g.Car;
        Assert.Equal(car.Speed.MaxUpgradeLevels, car.Speed.CurrentUpgradeLevel);
        Assert.Equal(0, car.CurrentPaint);
        Assert.Equal(0f, car.Maintain.Level);
        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warn && l.Message.StartsWith("Stored setting", StringComparison.Ordinal)).Select(l => l.Message).ToArray();
        Assert.Contains(warnings, m => m.Contains("Old Pickup0SpeedCurrentUpgradeLevel = 99", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.Contains("Old Pickup0CurrentPaint = -1", StringComparison.Ordinal));
        // How .NET writes infinity depends on the culture, as a symbol or as a word, so either
        // form is accepted.
        Assert.Contains(warnings, m => m.Contains("Old Pickup0MaintainLevel = -∞", StringComparison.Ordinal) || m.Contains("Old Pickup0MaintainLevel = -Infinity", StringComparison.Ordinal));

        g.Click("Upgrade");
        g.Host.Step(40);
        // The clamped level has to behave like one that was bought: the track counts as finished,
        // and the label shows 4, not 99.
        Assert.Equal(("Lvl 4", "MAX"), (g.Text("UpgradePanel/Card/Upgrade0/Level"), g.Text("UpgradePanel/Card/Upgrade0/Price")));
        g.Click("UpgradePanel/Card/Close");
        g.Click("Right");
        Assert.Equal(1f, g.Car.Maintain.Level);
    }
}
