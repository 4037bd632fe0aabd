// The results screen's buttons.
using Timberline.Engine.Core;
using Timberline.Game.Core;
using Timberline.Game.Platform;

namespace Timberline.Game.Hunt;

/// <summary>The results screen's buttons: from the results page to the rewards page, and back to the menus.</summary>
public sealed class LevelCompleteListener : Behaviour
{
    /// <summary>The results page.</summary>
    public SceneObject? Results;

    /// <summary>The rewards page.</summary>
    public SceneObject? Rewards;

    /// <inheritdoc />
    protected override void OnEnabled() => Rewards?.SetActive(true);

    /// <summary>From the results to the rewards.</summary>
    public void Next()
    {
        SoundManager.Instance.PlayButtonPressSound();
        Results?.SetActive(false);
        Rewards?.SetActive(true);
    }

    /// <summary>Back to the menus.</summary>
    public void Continue()
    {
        GameManager.Instance.ShowInterstitial(2);
        SoundManager.Instance.PlayButtonPressSound();
        GameManager.Instance.ReturnFromGame();
        SceneObject.SetActive(false);
    }
}
