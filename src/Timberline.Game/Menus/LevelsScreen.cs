// The level screen: one page of eight level buttons per mode, side by side in a scroll view that centres on the
// current mode's page, with page arrows, the purse and Back. The level records come from the levels catalogue;
// each mode's card on the mode screen is linked to its page here.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Game.Catalogue;
using Timberline.Game.Core;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>Builds the level selection screen.</summary>
public static class LevelsScreen
{
    private static readonly Vector2 PageSize = new(1060f, 470f);
    private static readonly Vector2 LevelSize = new(230f, 150f);

    /// <summary>
    /// Creates the panel under the interface root and returns it (inactive until shown). The mode screen must be
    /// built first: its mode records are given their groups of levels here.
    /// </summary>
    public static SceneObject Build(Transform root)
    {
        var panel = Ui.Screen(root, "Levels");
        var o = panel.SceneObject;
        var t = o.Transform;
        var listener = o.AddComponent<LevelSelectionListener>();
        (listener.coinsLabel, listener.gemsLabel, listener.starsLabel) = ScreenParts.Purse(t);
        // The panel's balance display and Back sound, on the same purse label (one balance, one number).
        o.AddComponent<LevelMenuData>(d => d.coinsLbl = listener.coinsLabel);
        o.AddComponent<LevelMenuListener>();

        var view = Ui.Add<ScrollView>(t, "Pages", Anchor.Center, new Vector2(0f, 0f), new Vector2(PageSize.X, PageSize.Y + 80f));
        var grid = Ui.Add<Grid>(view.Transform, "ModesLevelGrid", Anchor.Center, Vector2.Zero, Vector2.Zero);
        grid.CellSize = new Vector2(PageSize.X, PageSize.Y + 80f);
        grid.Centered = false;
        var centring = grid.SceneObject.AddComponent<CenterOnChild>();
        centring.OnCenter = listener.OnPageCentred;
        listener.ModesLevelGrid = grid;

        var entries = LevelCatalogue.Modes;
        var groups = new Levels[entries.Count];
        for (int m = 0; m < entries.Count; m++) groups[m] = Page(grid.Transform, entries[m], m);
        grid.Reposition();
        listener.LevelsContainers = groups;

        var modes = root.Find("Modes")?.SceneObject.GetComponent<ModeSelectionListener>()?.modes;
        if (modes != null)
            for (int m = 0; m < modes.Length && m < groups.Length; m++) modes[m].levels = groups[m];

        listener.LeftBtn = Ui.RoundButton(t, "Left", "arrow_left", Anchor.Left, new Vector2(30f, 0f), 84f, MenuColors.Button, listener.LeftLevelsPress).SceneObject;
        listener.RightBtn = Ui.RoundButton(t, "Right", "arrow_right", Anchor.Right, new Vector2(-30f, 0f), 84f, MenuColors.Button, listener.RightLevelsPress).SceneObject;
        Ui.Button(t, "Back", "BACK", Anchor.BottomLeft, new Vector2(40f, 40f), new Vector2(240f, 92f), MenuColors.Button, listener.Back, "icon_back");
        return o;
    }

    private static Levels Page(Transform grid, ModeEntry entry, int modeNo)
    {
        var page = Ui.Add<SpriteWidget>(grid, "Mode" + modeNo, Anchor.Center, Vector2.Zero, new Vector2(PageSize.X, PageSize.Y + 80f));
        page.SpriteName = "";
        var p = page.Transform;
        var group = page.SceneObject.AddComponent<Levels>();
        group.modeNo = modeNo;
        group.nameLabel = Ui.Text(p, "Name", entry.Name!, 56f, Anchor.Top, new Vector2(0f, -34f), new Vector2(700f, 70f), MenuColors.Text);
        Ui.Icon(p, "StarIcon", "star", Anchor.Top, new Vector2(-40f, -106f), 34f, MenuColors.Coin);
        group.starsStatus = Ui.Text(p, "Stars", "0/0", 28f, Anchor.Top, new Vector2(30f, -104f), new Vector2(100f, 40f), MenuColors.TextDim, TextAlignment.Left);

        var levelEntries = entry.Levels!;
        var levels = new Level[levelEntries.Count];
        for (int i = 0; i < levelEntries.Count; i++)
        {
            float x = (i % 4 - 1.5f) * (LevelSize.X + 26f);
            float y = i < 4 ? 40f : -130f;
            levels[i] = LevelCard(p, entry, levelEntries[i], modeNo, i, new Vector2(x, y - 20f));
        }
        group.LevelsButtons = levels;
        return group;
    }

    private static Level LevelCard(Transform page, ModeEntry mode, LevelEntry entry, int modeNo, int index, Vector2 at)
    {
        var button = Ui.Button(page, "Level" + index, "", Anchor.Center, at, LevelSize, MenuColors.Panel, static () => { });
        var c = button.Transform;
        var level = button.SceneObject.AddComponent<Level>();
        level.LevelNo = index;
        level.Name = entry.Name!;
        level.Type = Enum.Parse<LevelType>(entry.Type!);
        level.modeType = Enum.Parse<ModeType>(mode.Type!);
        level.IsLocked = entry.Locked;
        level.RequiredStars = entry.RequiredStars;
        level.MissionStatement = entry.Mission!;
        level.ThreeStarsCriteria = entry.ThreeStars!;
        level.TwoStarsCriteria = entry.TwoStars!;
        level.OneStarCriteria = entry.OneStar!;
        level.timeForLevel = entry.Time;
        level.totalAnimals = entry.Animals;
        level.Hunt = entry;
        button.OnClick.Clear();
        button.AddClick(level.LevelClick); // plays the click itself, and stays silent when locked

        var open = new SceneObject("Unlocked");
        open.Transform.SetParent(c, false);
        var ot = open.Transform;
        Ui.Text(ot, "Number", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 44f, Anchor.Top, new Vector2(0f, -8f),
            new Vector2(200f, 50f), MenuColors.Accent);
        level.titleLabel = Ui.Text(ot, "Name", entry.Name!, 24f, Anchor.Top, new Vector2(0f, -56f), new Vector2(216f, 32f), MenuColors.Text);
        var stars = ScreenParts.Stars(ot, "Stars", Anchor.Bottom, new Vector2(0f, 14f), 36f, 44f);
        level.star1 = stars[0];
        level.star2 = stars[1];
        level.star3 = stars[2];
        level.unlockObj = open;

        var locked = Ui.Panel(c, "Locked", Anchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(0.04f, 0.07f, 0.09f, 0.6f), blocks: false);
        Ui.Icon(locked.Transform, "Lock", "lock", Anchor.Center, new Vector2(0f, 6f), 70f, MenuColors.TextDim);
        level.lockObj = locked.SceneObject;
        // The required stars are part of the record, but unlocking goes by completion: the number stays off screen.
        level.requiredStars = Ui.Text(locked.Transform, "RequiredStars", "0", 20f, Anchor.Bottom, new Vector2(0f, 10f), new Vector2(100f, 26f), MenuColors.TextDim);
        level.requiredStars.SceneObject.SetActive(false);
        return level;
    }
}
