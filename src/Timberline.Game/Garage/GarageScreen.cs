// The garage: the lit bay with one vehicle on its turntable behind the interface; a card with the vehicle's
// name, class, rank, rifle and four attribute bars on the left; arrows either side of the turntable; the purse
// at the top right; Upgrade, Paint and Repair along the bottom with Play (or, for a locked vehicle, its price
// and the two ways to buy it) at the bottom right; and the three panels that slide in from below. Paints can be
// tried on a locked vehicle too.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Game.Catalogue;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Widgets;

namespace Timberline.Game.Garage;

/// <summary>Builds the garage: the vehicles, their purchase, upgrades, paints and repairs.</summary>
public static class GarageScreen
{
    /// <summary>
    /// StatsCard and LockBox share this translucent fill, so changing it changes both cards.
    /// </summary>
    private static readonly Color CardColor = MenuColors.Panel.WithAlpha(0.9f);
    /// <summary>
    /// The opaque trough behind the stat bars, the condition bar and the paler of the two bars on
    /// each upgrade button.
    /// </summary>
    private static readonly Color BarBack = Color.FromHex(0x13232B);

    /// <summary>Creates the panel under the interface root and returns it (inactive until shown).</summary>
    public static SceneObject Build(Transform root) => BuildParts(root).Panel;

    /// <summary>Creates the panel under the interface root and returns its parts.</summary>
    public static GarageParts BuildParts(Transform root)
    {
        // From here the build runs in a fixed order: panel, the data and listener components, the
        // bay, the vehicles, then the widgets. The widget builders below take data and listener as
        // arguments, store the labels they make in data and hand the listener's methods to buttons
        // as click handlers, so both components have to exist before the first builder runs.
        var panelWidget = Ui.Screen(root, "Garage");
        var panel = panelWidget.SceneObject;
        var t = panel.Transform;
        var data = panel.AddComponent<VehicleSelectionData>();
        var listener = panel.AddComponent<VehicleSelectionListener>();

        // The bay and the vehicles on its turntable.
        var bay = GarageBay.Build(panel);
        var catalogue = VehicleCatalogue.Vehicles;
        // One index runs through everything sized here: catalogue entry i gives models[i],
        // data.vehicles[i] and data.rifleNames[i]. The arrays take their length from the catalogue
        // once, at build time, so filling, sorting or skipping entries in only one of them would
        // pair a vehicle with another's name or rifle.
        var models = new VehicleModel[catalogue.Count];
        data.vehicles = new SceneObject?[catalogue.Count];
        data.rifleNames = new string[catalogue.Count];
        for (int i = 0; i < catalogue.Count; i++)
        {
            var entry = catalogue[i];
            // Model may be null as far as the compiler knows, and the ! only silences that
            // warning, so a catalogue entry without a model name is passed on as null. The bay's
            // view measures the mesh renderers found under this turntable to decide how much of
            // the window is redrawn each frame.
            var model = VehicleModels.Build(entry.Model!, i, bay.Turntable);
            // The quad is shown larger than life, so it fills the turntable as the others do.
            if (entry.Model == "quad") model.Root.Transform.LocalScale = new Vector3(1.5f);
            models[i] = model;
            // The callback fills the car from its catalogue entry and makes the model's body the
            // only material in CarMaterials. Both entry and model are declared inside the loop, so
            // each callback holds the values of its own vehicle and not those of the last one.
            model.Root.AddComponent<Car>(c =>
            {
                VehicleRecords.Fill(c, entry);
                c.CarMaterials = new[] { model.Body };
            });
            // All vehicles leave the loop hidden, so the turntable stays empty until one of
            // data.vehicles is made active. Being hidden does not take a vehicle out of the bay
            // view's measuring, which asks for inactive children too.
            model.Root.SetActive(false);
            data.vehicles[i] = model.Root;
            // An entry without a rifle becomes an empty text, so readers of the array meet no
            // null.
            data.rifleNames[i] = entry.Rifle ?? "";
        }

        Header(t, data, listener);
        StatsCard(t, data);
        // The left arrow starts at 492 because the stats card covers 40 to 460 on that side, which
        // leaves 32 between them. The right side has no card, so its arrow keeps the ordinary
        // margin of 40.
        Ui.RoundButton(t, "Left", "arrow_left", Anchor.Left, new Vector2(492f, -10f), 84f, MenuColors.Button, listener.Left);
        Ui.RoundButton(t, "Right", "arrow_right", Anchor.Right, new Vector2(-40f, -10f), 84f, MenuColors.Button, listener.Right);
        Actions(t, data, listener);
        LockBox(t, data, listener);

        // The scrim is built switched off and kept in data. Its depth of 10 is lower than the 20
        // that Slider gives its cards; keep that order, or the scrim would compete with the open
        // panel it is meant to lie behind.
        var collider = Ui.Scrim(t, "ColliderPanel");
        collider.Color = MenuColors.Scrim.WithAlpha(0.25f);
        collider.Depth = 10;
        collider.SceneObject.SetActive(false);
        data.ColliderPanel = collider.SceneObject;
        // The card receives a function and not a rifle, so currentVehicle is read whenever the
        // function is called and the answer follows a change of vehicle. A value worked out here
        // would stay with the vehicle selected at build time.
        RangeCardPanel.Build(t, "RangeCard", Anchor.TopRight, new Vector2(-40f, -112f), new Vector2(340f, 210f), static () => RangeCardRifle.OfRifle(Save.UserData.currentVehicle));
        // Each of these three builders returns the object that slides, not the card on it. They
        // are left active and are out of sight only because they start at the closed height.
        data.UpgradesPanel = UpgradePanel(t, listener);
        data.PaintPanel = PaintPanel(t, listener);
        data.MaintenancePanel = RepairPanel(t, listener);
        return new GarageParts(panel, data, listener, bay, models);
    }

    private static void Header(Transform t, VehicleSelectionData data, VehicleSelectionListener listener)
    {
        Ui.RoundButton(t, "Back", "icon_back", Anchor.TopLeft, new Vector2(40f, -36f), 92f, MenuColors.Button, listener.Back);
        Ui.Text(t, "Title", "GARAGE", 56f, Anchor.TopLeft, new Vector2(156f, -38f), new Vector2(400f, 64f), MenuColors.Text, TextAlignment.Left);
        Ui.AccentRule(t, "Rule", Anchor.TopLeft, new Vector2(158f, -108f));
        // The pills are laid from the right edge inwards in steps of 196: the 180 width of a pill
        // and a gap of 16. A fourth would go at -628. Their texts start empty and are reached
        // through these three fields.
        data.coinsLbl = Pill(t, "Coins", "coin", new Vector2(-40f, -44f), MenuColors.Coin);
        data.gemsLbl = Pill(t, "Gems", "gem", new Vector2(-236f, -44f), MenuColors.Gem);
        data.starsLbl = Pill(t, "Stars", "star", new Vector2(-432f, -44f), MenuColors.Coin);
    }

    private static Label Pill(Transform t, string name, string icon, Vector2 offset, Color textColor)
    {
        var pill = Ui.Panel(t, name, Anchor.TopRight, offset, new Vector2(180f, 64f), MenuColors.Backdrop.WithAlpha(0.85f), false);
        // The tint is chosen by the pill's object name, so renaming "Stars" would also turn its
        // icon white.
        Ui.Icon(pill.Transform, "Icon", icon, Anchor.Left, new Vector2(14f, 0f), 42f, name == "Stars" ? MenuColors.Coin : Color.White);
        // Only the value label is returned, since the panel and icon do not change after this.
        return Ui.Text(pill.Transform, "Value", "", 32f, Anchor.Left, new Vector2(66f, 0f), new Vector2(104f, 56f), textColor, TextAlignment.Left);
    }

    private static void StatsCard(Transform t, VehicleSelectionData data)
    {
        var card = Ui.Panel(t, "Card", Anchor.Left, new Vector2(40f, -6f), new Vector2(420f, 430f), CardColor, false);
        var c = card.Transform;
        var badge = Ui.Panel(c, "ClassBadge", Anchor.TopLeft, new Vector2(28f, -28f), new Vector2(120f, 40f), MenuColors.Accent, false);
        Ui.Text(badge.Transform, "Caption", "CLASS", 20f, Anchor.Left, new Vector2(12f, 0f), new Vector2(70f, 36f), MenuColors.Text, TextAlignment.Left);
        data.classLbl = Ui.Text(badge.Transform, "Class", "A", 26f, Anchor.Right, new Vector2(-14f, 0f), new Vector2(30f, 36f), MenuColors.Text);
        data.totalCarsLbl = Ui.Text(c, "Count", "1/3", 24f, Anchor.TopRight, new Vector2(-28f, -30f), new Vector2(100f, 36f), MenuColors.TextDim, TextAlignment.Right);
        data.nameLbl = Ui.Text(c, "Name", "", 46f, Anchor.TopLeft, new Vector2(28f, -84f), new Vector2(380f, 56f), MenuColors.Text, TextAlignment.Left);
        data.rankLbl = Ui.Text(c, "Rank", "", 24f, Anchor.TopLeft, new Vector2(30f, -140f), new Vector2(380f, 32f), MenuColors.Accent, TextAlignment.Left);
        Ui.Icon(c, "RifleIcon", "icon_fire", Anchor.TopLeft, new Vector2(28f, -182f), 30f, MenuColors.TextDim);
        data.rifleLbl = Ui.Text(c, "Rifle", "", 24f, Anchor.TopLeft, new Vector2(68f, -180f), new Vector2(340f, 34f), MenuColors.TextDim, TextAlignment.Left);

        // A plain object without a widget carries the CarStats component; the bars themselves hang
        // on the card.
        var stats = new SceneObject("Stats");
        stats.Transform.SetParent(c, false);
        var carStats = stats.AddComponent<CarStats>();
        // The order of these names is tied to the four slider assignments after the loop: bars[0]
        // is captioned SPEED and must go to SpeedSlider, and so on. Reorder both together, or a
        // bar will show another attribute's value.
        string[] names = { "SPEED", "ACCELERATION", "NITRO", "HANDLING" };
        var bars = new ProgressBar[4];
        for (int i = 0; i < 4; i++)
        {
            // Rows step down by 48 with the bar 24 below its caption. The last row has its caption
            // at -380 and its bar from -404 to -418, just inside the card's height of 430, so a
            // fifth row needs a taller card.
            float y = -236f - i * 48f;
            Ui.Text(c, "Stat" + i, names[i], 20f, Anchor.TopLeft, new Vector2(30f, y), new Vector2(360f, 24f), MenuColors.TextDim, TextAlignment.Left);
            bars[i] = Bar(c, names[i] + "Bar", Anchor.TopLeft, new Vector2(30f, y - 24f), new Vector2(360f, 14f), MenuColors.Accent, BarBack);
        }
        carStats.SpeedSlider = bars[0];
        carStats.AccSlider = bars[1];
        carStats.NosSlider = bars[2];
        carStats.HandleSlider = bars[3];
        data.carStats = carStats;
    }

    private static ProgressBar Bar(Transform parent, string name, Anchor anchor, Vector2 offset, Vector2 size, Color fill, Color back)
    {
        var bar = Ui.Add<ProgressBar>(parent, name, anchor, offset, size);
        bar.ForegroundColor = fill;
        bar.BackgroundColor = back;
        bar.Inset = 2f;
        // Bars start empty and show nothing until their owner sets a value.
        bar.Value = 0f;
        return bar;
    }

    private static void Actions(Transform t, VehicleSelectionData data, VehicleSelectionListener listener)
    {
        var size = new Vector2(206f, 88f);
        // The three buttons are 206 wide and 220 apart (40, 260, 480), leaving gaps of 14; a wider
        // size needs new offsets as well.
        Ui.Button(t, "Upgrade", "UPGRADE", Anchor.BottomLeft, new Vector2(40f, 40f), size, MenuColors.Button, listener.OpenUpgradePanel, "icon_garage", 28f);
        Ui.Button(t, "Paint", "PAINT", Anchor.BottomLeft, new Vector2(260f, 40f), size, MenuColors.Button, listener.OpenPaintPanel, "icon_rate", 28f);
        Ui.Button(t, "Repair", "REPAIR", Anchor.BottomLeft, new Vector2(480f, 40f), size, MenuColors.Button, listener.OpenMaintenancePanel, "icon_settings", 28f);
        // Play stands where a locked vehicle shows its price: one or the other.
        var play = Ui.Button(t, "Play", "PLAY", Anchor.BottomRight, new Vector2(-40f, 40f), new Vector2(300f, 100f), MenuColors.Accent, listener.Play, "icon_play", 44f);
        // UnlockObejct holds the Play button and LockBox puts the price box in LockObject. These
        // two fields are the pair to switch between, and neither is switched off during the build.
        data.UnlockObejct = play.SceneObject;
    }

    private static void LockBox(Transform t, VehicleSelectionData data, VehicleSelectionListener listener)
    {
        // The box has the same corner and offset as the Play button, so with both active they
        // would overlap.
        var box = Ui.Panel(t, "Locked", Anchor.BottomRight, new Vector2(-40f, 40f), new Vector2(500f, 176f), CardColor, false);
        var b = box.Transform;
        Ui.Icon(b, "Lock", "lock", Anchor.TopLeft, new Vector2(24f, -22f), 44f, MenuColors.TextDim);
        Ui.Text(b, "Caption", "LOCKED", 28f, Anchor.TopLeft, new Vector2(80f, -28f), new Vector2(200f, 36f), MenuColors.TextDim, TextAlignment.Left);
        data.priceSprite = Ui.Icon(b, "PriceIcon", "coin", Anchor.BottomLeft, new Vector2(24f, 30f), 46f, Color.White);
        data.priceLbl = Ui.Text(b, "Price", "", 44f, Anchor.BottomLeft, new Vector2(80f, 28f), new Vector2(150f, 52f), MenuColors.Coin, TextAlignment.Left);
        // Buy and Unlock call different listener methods: BuyCar goes with the price on the left,
        // BuyVehicle with the bonus coins shown on its own button.
        Ui.Button(b, "Buy", "BUY", Anchor.BottomRight, new Vector2(-20f, 20f), new Vector2(150f, 84f), MenuColors.Accent, listener.BuyCar, "icon_cart", 30f);
        // The button's own caption is empty because its face is put together below from a small
        // heading, a coin and an amount that data fills in.
        var unlock = Ui.Button(b, "Unlock", "", Anchor.BottomRight, new Vector2(-186f, 20f), new Vector2(150f, 84f), MenuColors.Button, listener.BuyVehicle);
        Ui.Text(unlock.Transform, "Caption", "BONUS", 22f, Anchor.Top, new Vector2(0f, -12f), new Vector2(140f, 28f), MenuColors.TextDim);
        Ui.Icon(unlock.Transform, "Coin", "coin", Anchor.Bottom, new Vector2(-34f, 16f), 30f, Color.White);
        data.bonusCoinsLbl = Ui.Text(unlock.Transform, "Coins", "", 28f, Anchor.Bottom, new Vector2(16f, 12f), new Vector2(90f, 36f), MenuColors.Coin);
        data.LockObject = box.SceneObject;
    }

    // A slide-in panel: a plain object that slides (its local y, 45 open and −180 closed) and carries a card that is
    // wholly below the screen's edge when closed.
    private static (SceneObject Slider, Transform Card) Slider(Transform t, string name, string title, Action close)
    {
        var slider = new SceneObject(name);
        slider.Transform.SetParent(t, false);
        // Starting at the closed height keeps the panel hidden without deactivating it, so its
        // components are present before it is first opened.
        slider.Transform.LocalPosition = new Vector3(0f, VehicleSelectionData.PanelClosedY, 0f);
        // With the slider at -180 the card's top edge is at -180 - 75 + 250 = -5, just below the
        // screen. Open, at 45, it reaches from -30 to 220, so the lowest 30 of the card stay out
        // of sight and contents need a bottom offset above 30. A taller card would show its top
        // when closed unless the offset or the closed height moves too.
        var card = Ui.Panel(slider.Transform, "Card", Anchor.Bottom, new Vector2(0f, -75f), new Vector2(1200f, 250f), MenuColors.Panel, true);
        card.Depth = 20;
        var c = card.Transform;
        Ui.Text(c, "Title", title, 32f, Anchor.TopLeft, new Vector2(32f, -20f), new Vector2(400f, 40f), MenuColors.Text, TextAlignment.Left);
        Ui.AccentRule(c, "Rule", Anchor.TopLeft, new Vector2(34f, -66f));
        Ui.RoundButton(c, "Close", "icon_back", Anchor.TopRight, new Vector2(-24f, -16f), 60f, MenuColors.Button, close);
        // Callers add their component to the slider and their widgets to the card.
        return (slider, c);
    }

    private static SceneObject UpgradePanel(Transform t, VehicleSelectionListener listener)
    {
        var (slider, c) = Slider(t, "UpgradePanel", "UPGRADES", listener.CloseUpgradePanel);
        var upgrades = slider.AddComponent<Upgrades>();
        string[] names = { "SPEED", "ACCELERATION", "NITRO", "HANDLING" };
        var buttons = new UpgradeButton[4];
        for (int i = 0; i < 4; i++)
        {
            // Subtracting 1.5 centres four buttons on the card: their middles fall at -426, -142,
            // 142 and 426. At 268 wide they leave gaps of 16 and end at 560, inside the card's
            // half width of 600.
            var b = Ui.Add<Button>(c, "Upgrade" + i, Anchor.Bottom, new Vector2((i - 1.5f) * 284f, 40f), new Vector2(268f, 128f));
            b.SpriteName = "button";
            b.Color = MenuColors.Button;
            b.BorderScale = 0.9f;
            b.HoverColor = new Color(1.14f, 1.14f, 1.14f);
            b.PressedColor = new Color(0.82f, 0.82f, 0.82f);
            var bt = b.Transform;
            // The component is added before the click is bound, because the handler is a method of
            // this very instance.
            var button = b.SceneObject.AddComponent<UpgradeButton>();
            b.AddClick(button.BuyUpgrade);
            Ui.Text(bt, "Name", names[i], 20f, Anchor.TopLeft, new Vector2(18f, -14f), new Vector2(170f, 26f), MenuColors.TextDim, TextAlignment.Left);
            button.currentUpgradeLevelLabel = Ui.Text(bt, "Level", "Lvl 0", 22f, Anchor.TopRight, new Vector2(-18f, -14f), new Vector2(80f, 26f), MenuColors.Accent, TextAlignment.Right);
            // Two bars of equal size lie on the same spot. The pale one, made first, brings the
            // trough; the solid one has a clear background, so the pale fill shows past its end.
            // With current at 0.4 and next at 0.6, the stretch between them is the gain on offer.
            button.nextUpgradeSlider = Bar(bt, "Next", Anchor.Top, new Vector2(0f, -52f), new Vector2(232f, 16f), MenuColors.Accent.WithAlpha(0.4f), BarBack);
            button.currentUpgradeSlider = Bar(bt, "Current", Anchor.Top, new Vector2(0f, -52f), new Vector2(232f, 16f), MenuColors.Accent, new Color(0f, 0f, 0f, 0f));
            button.upArrowSprite = Ui.Icon(bt, "Arrow", "arrow_right", Anchor.BottomLeft, new Vector2(18f, 14f), 32f, MenuColors.Accent);
            // The right-pointing arrow picture is turned a quarter to point up.
            button.upArrowSprite.Rotation = 90f;
            button.priceSprite = Ui.Icon(bt, "PriceIcon", "coin", Anchor.BottomRight, new Vector2(-110f, 16f), 32f, Color.White);
            button.priceLabel = Ui.Text(bt, "Price", "", 30f, Anchor.BottomRight, new Vector2(-18f, 12f), new Vector2(90f, 40f), MenuColors.Coin, TextAlignment.Right);
            buttons[i] = button;
        }
        // These follow the order of the names array above, as in the stats card.
        upgrades.Speed = buttons[0];
        upgrades.Acc = buttons[1];
        upgrades.Nos = buttons[2];
        upgrades.Handle = buttons[3];
        return slider;
    }

    private static SceneObject PaintPanel(Transform t, VehicleSelectionListener listener)
    {
        var (slider, c) = Slider(t, "PaintPanel", "PAINT", listener.ClosePaintPanel);
        var paints = slider.AddComponent<Paints>();

        // The halo that marks the centre of the strip, behind the swatches.
        Ui.Icon(c, "Halo", "circle", Anchor.Center, new Vector2(-110f, 14f), 128f, MenuColors.Accent);
        // The strip is 816 wide, exactly six cells of 136. It is moved 110 left of centre to leave
        // room for the Buy button, and the halo above shares that shift; move them together or the
        // halo no longer marks the strip's centre.
        var view = Ui.Add<ScrollView>(c, "Strip", Anchor.Center, new Vector2(-110f, 0f), new Vector2(816f, 190f));
        view.Axis = ScrollAxis.Horizontal;
        view.Bounds = ScrollBounds.Elastic;
        var centring = view.SceneObject.AddComponent<CenterOnChild>();
        centring.Strength = 9f;
        // The grid is raised by 14, like the halo, so a centred swatch of 112 sits in the halo of
        // 128 with a ring of 8 showing around it.
        var grid = Ui.Add<Grid>(view.Transform, "Swatches", Anchor.Center, new Vector2(0f, 14f), Vector2.Zero);
        grid.CellSize = new Vector2(136f, 150f);

        // The template is a child of the card, not of the grid, and is switched off once complete,
        // so it neither takes a cell in the strip nor appears itself. Paints receives it together
        // with the grid as the parent for swatches.
        var template = Ui.Add<Button>(c, "Swatch", Anchor.Center, Vector2.Zero, new Vector2(112f, 112f));
        template.SpriteName = "circle";
        template.Sliced = false;
        template.Color = MenuColors.Backdrop;
        template.HoverColor = new Color(1.14f, 1.14f, 1.14f);
        var swatch = template.SceneObject.AddComponent<PaintButton>();
        template.AddClick(swatch.OnClick);
        var tt = template.Transform;
        // The colour disc is 96 on a button of 112, so the dark button shows as a rim of 8.
        swatch.colorSprite = Ui.Icon(tt, "Colour", "circle", Anchor.Center, Vector2.Zero, 96f, Color.White);
        swatch.lockSprite = Ui.Icon(tt, "Lock", "lock", Anchor.Center, new Vector2(0f, 6f), 40f, new Color(1f, 1f, 1f, 0.9f)).SceneObject;
        swatch.priceSprite = Ui.Icon(tt, "PriceIcon", "coin", Anchor.Bottom, new Vector2(-26f, -26f), 24f, Color.White);
        swatch.priceLabel = Ui.Text(tt, "Price", "", 22f, Anchor.Bottom, new Vector2(14f, -28f), new Vector2(70f, 28f), MenuColors.Coin);
        template.SceneObject.SetActive(false);

        paints.PaintButtonObj = template.SceneObject;
        paints.ParentPanel = grid.Transform;
        // This click goes straight to the Paints component, not to the listener, and the button
        // stays hidden until it is activated through BuyBtn.
        var buy = Ui.Button(c, "Buy", "BUY", Anchor.Right, new Vector2(-40f, 0f), new Vector2(200f, 88f), MenuColors.Accent, paints.BuyPaint, "icon_cart", 32f);
        buy.SceneObject.SetActive(false);
        paints.BuyBtn = buy.SceneObject;
        return slider;
    }

    private static SceneObject RepairPanel(Transform t, VehicleSelectionListener listener)
    {
        var (slider, c) = Slider(t, "RepairPanel", "REPAIR", listener.CloseMaintenancPanel);
        // Only the widgets are wired here. Maintenance.SetData does nothing until its maintain
        // field has been given the shown vehicle's condition record.
        var maintenance = slider.AddComponent<Maintenance>();
        Ui.Text(c, "Caption", "CONDITION", 24f, Anchor.Left, new Vector2(40f, 10f), new Vector2(300f, 32f), MenuColors.TextDim, TextAlignment.Left);
        // The text is a starting value that SetData replaces with the rounded condition: a level
        // of 0.756 reads "76%".
        maintenance.conditionLabel = Ui.Text(c, "Percent", "100%", 40f, Anchor.Left, new Vector2(620f, -28f), new Vector2(160f, 48f), MenuColors.Text, TextAlignment.Right);
        maintenance.MaintenanceSlider = Bar(c, "Condition", Anchor.Left, new Vector2(40f, -28f), new Vector2(560f, 26f), Color.FromHex(0x6CC36A), BarBack);
        // The caption is left empty because the word and the price are laid side by side below.
        // Repair charges first and restores the condition only if the payment succeeds.
        var repair = Ui.Button(c, "Repair", "", Anchor.Right, new Vector2(-40f, -20f), new Vector2(300f, 96f), MenuColors.Accent, maintenance.Repair);
        var rt = repair.Transform;
        Ui.Text(rt, "Caption", "REPAIR", 32f, Anchor.Left, new Vector2(24f, 0f), new Vector2(130f, 40f), MenuColors.Text, TextAlignment.Left);
        maintenance.repairPriceSprite = Ui.Icon(rt, "PriceIcon", "coin", Anchor.Right, new Vector2(-110f, 0f), 36f, Color.White);
        maintenance.repairPriceLabel = Ui.Text(rt, "Price", "", 32f, Anchor.Right, new Vector2(-20f, 0f), new Vector2(86f, 40f), MenuColors.Coin, TextAlignment.Right);
        maintenance.RepairButton = repair.SceneObject;
        // Hidden at first, in keeping with SetData, which shows the button only for a level below
        // 1.
        repair.SceneObject.SetActive(false);
        return slider;
    }
}
