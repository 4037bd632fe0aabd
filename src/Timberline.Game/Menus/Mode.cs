// One hunting mode: the button on the mode screen and the record of the mode's lock state, with the mode's
// group of levels and their star totals.
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Game.Core;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>A mode's record and its button.</summary>
public sealed class Mode : Behaviour
{
    /// <summary>The mode's index, from 0; becomes <c>UserData.currentMode</c>.</summary>
    public int ModeNo;

    /// <summary>Display name; part of the key.</summary>
    public new string Name = "";

    /// <summary>Mode type; part of the key.</summary>
    public ModeType Type;

    /// <summary>Lock state; the built value stands until a stored one exists.</summary>
    public bool IsLocked;

    /// <summary>No rule or display uses it.</summary>
    public int RequiredStars;

    /// <summary>Stars of the mode's levels, copied by <see cref="Load"/>.</summary>
    public int CollectedStars;

    /// <summary>Three times the mode's levels, copied by <see cref="Load"/>.</summary>
    public int TotalStars;

    [NotCloned] private string KEY = "";

    /// <summary>Shown while locked.</summary>
    public SceneObject? lockImage;

    /// <summary>The card's own words (what the mode asks, its stars), shown while open.</summary>
    public SceneObject? openImage;

    /// <summary>Shows collected and total stars.</summary>
    public Label? starsLabel;

    /// <summary>Shows the name.</summary>
    public Label? nameLabel;

    /// <summary>This mode's group of levels on the level screen.</summary>
    public Levels? levels;

    /// <summary>The mode's base key: type, name and number, with no separator.</summary>
    public string Key => Type.ToString() + Name + ModeNo.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows the name and loads the progress.</summary>
    protected override void OnEnabled()
    {
        if (nameLabel != null) nameLabel.Text = Name;
        Load();
    }

    /// <summary>Reads the lock state (absent: unchanged), loads the levels and shows the stars.</summary>
    public void Load()
    {
        KEY = Key;
        IsLocked = Utility.LoadLockStatus(KEY, IsLocked);
        lockImage?.SetActive(IsLocked);
        openImage?.SetActive(!IsLocked);
        if (levels != null)
        {
            levels.Load();
            CollectedStars = levels.collectedStars;
            TotalStars = levels.totalStars;
        }
        if (starsLabel != null) starsLabel.Text = string.Create(CultureInfo.InvariantCulture, $"{CollectedStars}/{TotalStars}");
    }

    /// <summary>Writes the lock state under the mode's key.</summary>
    public void Save()
    {
        KEY = Key;
        Utility.SaveLockStatus(KEY, IsLocked);
    }

    /// <summary>The button: a locked mode does nothing (no sound); otherwise it opens the mode's levels.</summary>
    public void OnClick()
    {
        if (IsLocked) return;
        SoundManager.Instance.PlayButtonPressSound();
        UserData.currentMode = ModeNo;
        var menus = AllMenus.Instance;
        if (menus.modesmenu != null && menus.levelsmenu != null) menus.ShowMenu(menus.modesmenu, menus.levelsmenu);
    }
}
