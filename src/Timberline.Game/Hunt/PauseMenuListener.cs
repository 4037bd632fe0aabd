// The pause screen's buttons. The game clock stands while the screen is shown.
using Timberline.Engine.Core;
using Timberline.Game.Core;
using Timberline.Game.Menus;
using Timberline.Game.Platform;

namespace Timberline.Game.Hunt;

/// <summary>The pause screen's buttons: resume, restart, home, options, quit.</summary>
public sealed class PauseMenuListener : Behaviour
{
    [NotCloned] private PauseMenuData? pauseMenuData;

    /// <inheritdoc />
    protected override void OnFirstFrame() => pauseMenuData = GetComponent<PauseMenuData>();

    /// <summary>Stops the game clock.</summary>
    protected override void OnEnabled()
    {
        Clock.TimeScale = 0f;
        Timberline.Game.Hunt.HuntTrace.Pause();
    }

    /// <summary>Back to the hunt.</summary>
    public void Resume()
    {
        SoundManager.Instance.PlayButtonPressSound();
        AllMenus.Instance.Back(SceneObject);
        Clock.TimeScale = 1f;
        Timberline.Game.Hunt.HuntTrace.Resume();
    }

    /// <summary>Loads the level again through the loading screen.</summary>
    public void Restart()
    {
        Clock.TimeScale = 1f;
        SoundManager.Instance.PlayButtonPressSound();
        var loading = AllMenus.Instance.loading?.GetComponent<LoadingScene>();
        if (loading == null || !loading.LoadGamePlayScene()) return;
        GameManager.Instance.ShowInterstitial(2);
        SceneObject.SetActive(false);
    }

    /// <summary>Leaves the hunt for the menus.</summary>
    public void Home()
    {
        Clock.TimeScale = 1f;
        SoundManager.Instance.PlayButtonPressSound();
        SceneObject.SetActive(false);
        GameManager.Instance.ReturnFromGame();
        GameManager.Instance.ShowInterstitial(2);
    }

    /// <summary>Asks whether to quit to the desktop; No leaves the pause card as it was.</summary>
    public void Quit()
    {
        SoundManager.Instance.PlayButtonPressSound();
        QuitQuestion.Ask();
    }

    /// <summary>Opens the settings over the frozen hunt.</summary>
    public void Options()
    {
        SoundManager.Instance.PlayButtonPressSound();
        var menus = AllMenus.Instance;
        if (menus.settingmenu != null) menus.ShowMenu(SceneObject, menus.settingmenu);
    }
}
