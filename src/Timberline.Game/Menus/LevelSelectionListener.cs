// The level screen: one page of level buttons per mode in a scroll view that centres on the current mode's page,
// the page buttons, the purse and the stars; and the registry of every level group.
using Timberline.Engine.Core;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>The level screen's component: paging, labels, and the registry of level groups.</summary>
public sealed class LevelSelectionListener : Behaviour
{
    /// <summary>The previous-page button.</summary>
    public SceneObject? LeftBtn;

    /// <summary>The next-page button.</summary>
    public SceneObject? RightBtn;

    /// <summary>The grid of pages; its object also carries the centring of the scroll view.</summary>
    public Grid? ModesLevelGrid;

    /// <summary>One level group per mode; index = mode number.</summary>
    public Levels[] LevelsContainers = Array.Empty<Levels>();

    /// <summary>Shows the player record's coins.</summary>
    public Label? coinsLabel;

    /// <summary>Shows the player record's gems.</summary>
    public Label? gemsLabel;

    /// <summary>Shows collected and total stars.</summary>
    public Label? starsLabel;

    /// <summary>Shows the purse and the stars, and centres on the current mode's page a tenth of a second later.</summary>
    protected override void OnEnabled()
    {
        Load();
        Utility.UpdateCollectedStars();
        if (coinsLabel != null && gemsLabel != null && starsLabel != null) Utility.SetPlayerAssets(coinsLabel, gemsLabel, starsLabel);
        CallLater(nameof(SetLevelsPanel), 0.1f);
    }

    /// <summary>Loads every group's level records.</summary>
    public void Load()
    {
        foreach (var group in LevelsContainers) group.Load();
    }

    /// <summary>Centres the current mode's page and shows the page buttons that lead somewhere.</summary>
    public void SetLevelsPanel()
    {
        int mode = UserData.currentMode;
        if (ModesLevelGrid != null && (uint)mode < (uint)LevelsContainers.Length)
            ModesLevelGrid.SceneObject.GetComponent<CenterOnChild>()?.CenterOn(LevelsContainers[mode].SceneObject);
        LeftBtn?.SetActive(mode != 0);
        RightBtn?.SetActive(mode + 1 != LevelsContainers.Length);
    }

    /// <summary>
    /// A page came to rest at the centre (after a drag): its mode becomes the current one, so a level pressed on
    /// it is that mode's level, and the page buttons follow.
    /// </summary>
    public void OnPageCentred(SceneObject page)
    {
        int index = Array.FindIndex(LevelsContainers, g => g.SceneObject == page);
        if (index < 0 || index == UserData.currentMode) return;
        UserData.currentMode = index;
        LeftBtn?.SetActive(index != 0);
        RightBtn?.SetActive(index + 1 != LevelsContainers.Length);
    }

    /// <summary>The previous page (the current mode changes, locked or not).</summary>
    public void LeftLevelsPress()
    {
        SoundManager.Instance.PlayButtonPressSound();
        if (UserData.currentMode > 0) UserData.currentMode--;
        SetLevelsPanel();
    }

    /// <summary>The next page.</summary>
    public void RightLevelsPress()
    {
        SoundManager.Instance.PlayButtonPressSound();
        if (UserData.currentMode < LevelsContainers.Length - 1) UserData.currentMode++;
        SetLevelsPanel();
    }

    /// <summary>Back to the screen before.</summary>
    public void Back()
    {
        SoundManager.Instance.PlayButtonPressSound();
        AllMenus.Instance.Back(SceneObject);
    }
}
