// The mode screen: the player's purse and stars, the mode buttons (the registry of every mode record), and the
// way to the hunting-ground screen.
using Timberline.Engine.Core;
using Timberline.Game.Platform;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>The mode screen's component: its labels, its buttons and the mode registry.</summary>
public sealed class ModeSelectionListener : Behaviour
{
    /// <summary>Shows the player record's coins.</summary>
    public Label? coinsLabel;

    /// <summary>Shows the player record's gems.</summary>
    public Label? gemsLabel;

    /// <summary>Shows collected and total stars.</summary>
    public Label? starsLabel;

    /// <summary>Every mode record in mode order; index = <c>ModeNo</c>.</summary>
    public Mode[] modes = Array.Empty<Mode>();

    /// <summary>Shows the purse and the stars (counted afresh from the level records).</summary>
    protected override void OnEnabled()
    {
        AllMenus.Instance.levelsmenu?.GetComponent<LevelSelectionListener>()?.Load();
        Utility.UpdateCollectedStars();
        if (coinsLabel != null && gemsLabel != null && starsLabel != null) Utility.SetPlayerAssets(coinsLabel, gemsLabel, starsLabel);
    }

    /// <summary>Back to the screen before.</summary>
    public void Back()
    {
        SoundManager.Instance.PlayButtonPressSound();
        AllMenus.Instance.Back(SceneObject);
    }

    /// <summary>Opens the hunting-ground screen (the second ground is bought there).</summary>
    public void Grounds()
    {
        SoundManager.Instance.PlayButtonPressSound();
        var menus = AllMenus.Instance;
        if (menus.episodemenu != null) menus.ShowMenu(SceneObject, menus.episodemenu);
    }
}
