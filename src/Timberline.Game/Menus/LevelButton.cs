// The simpler level button of a hunting ground's route: unlocked by the ground's unlocked-level counter of the
// progress snapshot rather than by stored settings, and starting the level straight from the button.
using Timberline.Engine.Core;
using Timberline.Game.Core;
using Timberline.Game.Platform;
using Timberline.Game.Save;

namespace Timberline.Game.Menus;

/// <summary>A level button locked by the current ground's unlocked-level counter.</summary>
public sealed class LevelButton : Behaviour
{
    /// <summary>The level's index within the ground, from 0.</summary>
    public int LevelNo;

    /// <summary>Shown while locked.</summary>
    public SceneObject? LockIcon;

    [NotCloned] private bool isUnlocked;

    /// <summary>Not read.</summary>
    public int Lap = 2;

    /// <summary>Not read.</summary>
    public int totalRacers = 1;

    /// <summary>Whether the button was unlocked when last shown.</summary>
    public bool IsUnlocked => isUnlocked;

    /// <summary>A ground has levels 0 to 7: a button numbered beyond hides itself.</summary>
    protected override void OnFirstFrame()
    {
        if (LevelNo >= GameConstants.totalLevelPerEpisode) SceneObject.SetActive(false);
    }

    /// <summary>Unlocked when the ground's counter has reached the button's number.</summary>
    protected override void OnEnabled()
    {
        int e = UserData.currentEpisode;
        isUnlocked = (uint)e < (uint)UserData.unlockedLevel.Length && UserData.unlockedLevel[e] >= LevelNo;
        LockIcon?.SetActive(!isUnlocked);
    }

    /// <summary>The button: always the click; an unlocked button starts its level.</summary>
    public void PlayLevel()
    {
        SoundManager.Instance.PlayButtonPressSound();
        if (!isUnlocked) return;
        UserData.currentLevel = LevelNo;
        var menus = AllMenus.Instance;
        var loading = menus.loading?.GetComponent<LoadingScene>();
        if (loading == null || !loading.LoadGamePlayScene()) return;
        menus.loading!.SetActive(true);
        menus.levelsmenu?.SetActive(false);
    }
}
