using Timberline.Engine.Core;
using Timberline.Game.Platform;
using Timberline.Game.Save;

namespace Timberline.Game.Menus;

/// <summary>The invitation to rate the game in the store, in two stages of content.</summary>
public sealed class RateMessage : Behaviour
{
    /// <summary>First stage of the popup's content.</summary>
    public SceneObject? step1;

    /// <summary>Second stage of the popup's content (shown on opening).</summary>
    public SceneObject? step2;

    /// <summary>Opens on the second stage.</summary>
    protected override void OnEnabled() => ShowStep2();

    private void ShowStep2()
    {
        step1?.SetActive(false);
        step2?.SetActive(true);
    }

    /// <summary>Back to the state it opens in.</summary>
    public void YES() => ShowStep2();

    /// <summary>Declines for good (this run): marks the game as rated, closes, saves the statics snapshot.</summary>
    public void NO()
    {
        UserData.isRated = true;
        step1?.SetActive(false);
        step2?.SetActive(false);
        SceneObject.SetActive(false);
        UserData.Instance.SaveData();
    }

    /// <summary>Opens the configured rate page, marks the game as rated, closes, saves the statics snapshot.</summary>
    public void RateUs()
    {
        UserData.isRated = true;
        StoreLinks.OpenRatePage();
        SceneObject.SetActive(false);
        UserData.Instance.SaveData();
    }

    /// <summary>Closes; the popup may come again.</summary>
    public void Later() => SceneObject.SetActive(false);
}
