// The fail screen's buttons.
using Timberline.Engine.Core;
using Timberline.Game.Core;
using Timberline.Game.Menus;
using Timberline.Game.Platform;

namespace Timberline.Game.Hunt;

/// <summary>The fail screen's buttons: continue to the menus, or try again.</summary>
public sealed class LevelFailListener : Behaviour
{
    /// <summary>Back to the menus.</summary>
    public void Continue()
    {
        GameManager.Instance.ShowInterstitial(2);
        SoundManager.Instance.PlayButtonPressSound();
        GameManager.Instance.ReturnFromGame();
        SceneObject.SetActive(false);
    }

    /// <summary>The same level again, through the loading screen.</summary>
    public void Restart()
    {
        var gm = GameManager.Instance;
        gm.ShowInterstitial(2);
        SoundManager.Instance.PlayButtonPressSound();
        var loading = AllMenus.Instance.loading?.GetComponent<LoadingScene>();
        if (loading == null || !loading.LoadGamePlayScene()) return;
        SceneObject.Destroy(gm.map);
        SceneObject.SetActive(false);
    }
}
