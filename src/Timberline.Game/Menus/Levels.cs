// One mode's group of level records on the level screen: loads them and sums their stars.
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>The level records of one mode, in level order.</summary>
public sealed class Levels : Behaviour
{
    /// <summary>Shows collected and total stars ("5/24").</summary>
    public Label? starsStatus;

    /// <summary>Shows the mode's name.</summary>
    public Label? nameLabel;

    /// <summary>Index of this group's mode in the mode screen's <c>modes</c>.</summary>
    public int modeNo;

    /// <summary>The level records in level order.</summary>
    public Level[] LevelsButtons = Array.Empty<Level>();

    /// <summary>Sum of the levels' stars, set by <see cref="Load"/>.</summary>
    public int collectedStars;

    /// <summary>Three times the number of levels, set by <see cref="Load"/>.</summary>
    public int totalStars;

    /// <summary>Loads every level record and sums the stars.</summary>
    public void Load()
    {
        collectedStars = 0;
        foreach (var level in LevelsButtons)
        {
            level.Load();
            collectedStars += level.CollectedStars;
        }
        totalStars = 3 * LevelsButtons.Length;
        if (starsStatus != null) starsStatus.Text = string.Create(CultureInfo.InvariantCulture, $"{collectedStars}/{totalStars}");
    }

    /// <summary>Shows the mode's name.</summary>
    protected override void OnFirstFrame()
    {
        var modes = AllMenus.Instance.modesmenu?.GetComponent<ModeSelectionListener>()?.modes;
        if (nameLabel != null && modes != null && (uint)modeNo < (uint)modes.Length) nameLabel.Text = modes[modeNo].Name;
    }
}
