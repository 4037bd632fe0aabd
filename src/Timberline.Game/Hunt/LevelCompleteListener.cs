// The results screen's buttons: NEXT opens the next level's loading screen, RETRY this level's again, GARAGE goes
// back to the menus. NEXT is shown only when there is a next level and it is open (after the last level of the
// last mode there is none).
using Timberline.Engine.Core;
using Timberline.Game.Core;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Game.Save;

namespace Timberline.Game.Hunt;

/// <summary>The results screen's buttons.</summary>
public sealed class LevelCompleteListener : Behaviour
{
    /// <summary>The rewards page.</summary>
    public SceneObject? Rewards;

    /// <summary>The NEXT button.</summary>
    public SceneObject? NextButton;

    /// <inheritdoc />
    protected override void OnEnabled() => Rewards?.SetActive(true);

    /// <summary>NEXT shows while there is an open level after this one.</summary>
    protected override void OnFrame() => NextButton?.SetActive(NextLevel() is not null);

    /// <summary>The mode and level after the current one (the next mode's first after a mode's last), or null when there is none or it is locked.</summary>
    public static (int Mode, int Level)? NextLevel()
    {
        var groups = AllMenus.Instance.levelsmenu?.GetComponent<LevelSelectionListener>()?.LevelsContainers;
        int mode = UserData.currentMode, level = UserData.currentLevel;
        if (groups == null || (uint)mode >= (uint)groups.Length) return null;
        (int Mode, int Level) next = level + 1 < groups[mode].LevelsButtons.Length ? (mode, level + 1)
            : mode + 1 < groups.Length && groups[mode + 1].LevelsButtons.Length > 0 ? (mode + 1, 0)
            : (-1, -1);
        if (next.Mode < 0) return null;
        var record = groups[next.Mode].LevelsButtons[next.Level];
        if (record.IsLocked) return null;
        var modes = AllMenus.Instance.modesmenu?.GetComponent<ModeSelectionListener>()?.modes;
        if (modes != null && (uint)next.Mode < (uint)modes.Length && modes[next.Mode].IsLocked) return null;
        return next;
    }

    /// <summary>The next level's loading screen.</summary>
    public void Next()
    {
        if (NextLevel() is not { } next) return;
        int mode = UserData.currentMode, level = UserData.currentLevel;
        UserData.currentMode = next.Mode;
        UserData.currentLevel = next.Level;
        if (!Load())
        {
            UserData.currentMode = mode; // the fault is logged; the results stay as they were
            UserData.currentLevel = level;
        }
    }

    /// <summary>This level's loading screen again.</summary>
    public void Retry() => Load();

    /// <summary>Back to the menus (the garage).</summary>
    public void Garage()
    {
        GameManager.Instance.ShowInterstitial(2);
        SoundManager.Instance.PlayButtonPressSound();
        GameManager.Instance.ReturnFromGame();
        SceneObject.SetActive(false);
    }

    // The loading screen of the current level, as the pause screen's Restart opens it.
    private bool Load()
    {
        SoundManager.Instance.PlayButtonPressSound();
        var loading = AllMenus.Instance.loading?.GetComponent<LoadingScene>();
        if (loading == null || !loading.LoadGamePlayScene()) return false;
        GameManager.Instance.ShowInterstitial(2);
        SceneObject.SetActive(false);
        return true;
    }
}
