// One level of a mode: the button on the level screen and, at the same time, the record of the level's
// definition (time limit, animals, mission texts, the hunt it asks of the ground) and of the player's progress
// on it (lock state and stars, in the stored settings under the level's key).
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Engine.Storage;
using Timberline.Game.Catalogue;
using Timberline.Game.Core;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Game.Menus;

/// <summary>A level's record and its button.</summary>
public sealed class Level : Behaviour
{
    /// <summary>The level's index in its group, from 0; becomes <c>UserData.currentLevel</c>.</summary>
    public int LevelNo;

    /// <summary>Display name; part of the key.</summary>
    public new string Name = "";

    /// <summary>Level type; part of the key.</summary>
    public LevelType Type;

    /// <summary>The mode the level belongs to; part of the key.</summary>
    public ModeType modeType;

    /// <summary>Lock state; the built value stands until a stored one exists.</summary>
    public bool IsLocked;

    /// <summary>Shown on the button; no rule uses it.</summary>
    public int RequiredStars;

    /// <summary>Stars earned, 0 to 3.</summary>
    public int CollectedStars;

    [NotCloned] private string KEY = "";
    private readonly string CollectedStarsKey = "CollectedStars";

    /// <summary>Mission text of the loading screen.</summary>
    public string MissionStatement = "";

    /// <summary>Three-star criterion text.</summary>
    public string ThreeStarsCriteria = "";

    /// <summary>Two-star criterion text.</summary>
    public string TwoStarsCriteria = "";

    /// <summary>One-star criterion text.</summary>
    public string OneStarCriteria = "";

    /// <summary>Time limit in seconds.</summary>
    public int timeForLevel = 2;

    /// <summary>Animals to take to complete the level.</summary>
    public int totalAnimals = 1;

    /// <summary>
    /// The hunt this level asks of the hunting ground (species, distance band from the start point, wind,
    /// spawn zones, animal speed, light), read by the level's content when the hunt starts.
    /// </summary>
    public LevelEntry? Hunt;

    /// <summary>Shows <see cref="Name"/>.</summary>
    public Label? titleLabel;

    /// <summary>Shows <see cref="RequiredStars"/>.</summary>
    public Label? requiredStars;

    /// <summary>Shown while locked.</summary>
    public SceneObject? lockObj;

    /// <summary>Shown while unlocked.</summary>
    public SceneObject? unlockObj;

    /// <summary>The first star picture.</summary>
    public SceneObject? star1;

    /// <summary>The second star picture.</summary>
    public SceneObject? star2;

    /// <summary>The third star picture.</summary>
    public SceneObject? star3;

    /// <summary>The level's base key: mode type, level type, name and number, with no separator.</summary>
    public string Key => modeType.ToString() + Type.ToString() + Name + LevelNo.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads the lock state (absent: unchanged) and the stars (absent: 0), then refreshes the button.</summary>
    public void Load()
    {
        KEY = Key;
        IsLocked = Utility.LoadLockStatus(KEY, IsLocked);
        // A level holds 0 to 3 stars: a stored value outside is mended, with one warning.
        CollectedStars = StoredSettingRange.Clamp(KEY + CollectedStarsKey, SettingsStore.GetInt(KEY + CollectedStarsKey, 0), 0, 3);
        SetData();
    }

    /// <summary>Shows the name, the required stars, the lock and the stars.</summary>
    public void SetData()
    {
        if (titleLabel != null) titleLabel.Text = Name;
        if (requiredStars != null) requiredStars.Text = RequiredStars.ToString(CultureInfo.InvariantCulture);
        lockObj?.SetActive(IsLocked);
        unlockObj?.SetActive(!IsLocked);
        SetStars();
    }

    /// <summary>Shows as many star pictures as stars collected; a value outside 0..3 leaves them as they are.</summary>
    public void SetStars()
    {
        switch (CollectedStars)
        {
            case 0: Stars(false, false, false); break;
            case 1: Stars(true, false, false); break;
            case 2: Stars(true, true, false); break;
            case 3: Stars(true, true, true); break;
        }
    }

    private void Stars(bool a, bool b, bool c)
    {
        star1?.SetActive(a);
        star2?.SetActive(b);
        star3?.SetActive(c);
    }

    /// <summary>Writes the lock state and the stars under the level's key.</summary>
    public void Save()
    {
        KEY = Key;
        Utility.SaveLockStatus(KEY, IsLocked);
        SettingsStore.SetInt(KEY + CollectedStarsKey, CollectedStars);
    }

    /// <summary>The button: a locked level does nothing (no sound); otherwise it starts loading the level.</summary>
    public void LevelClick()
    {
        if (IsLocked) return;
        SoundManager.Instance.PlayButtonPressSound();
        UserData.currentLevel = LevelNo;
        var menus = AllMenus.Instance;
        var loading = menus.loading?.GetComponent<LoadingScene>();
        if (loading == null || menus.levelsmenu == null) return;
        if (!loading.LoadGamePlayScene()) return; // the fault is logged; the player stays here
        menus.ShowMenu(menus.levelsmenu, menus.loading!);
    }
}
