// The referee of a level: it knows whether a level runs, ends it after a short delay when time is up or the
// last animal is down, advances the episode progress, asks for adverts and the rate prompt, and brings the
// menus back by loading an empty scene when the player leaves. On creation it loads the player record.
using System.Collections;
using Timberline.Engine.Core;
using Timberline.Engine.Rendering;
using Timberline.Engine.Storage;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Game.Save;

namespace Timberline.Game.Core;

/// <summary>Knows whether a level runs, ends levels, and brings the menus back.</summary>
public sealed class GameManager : SingeltonBase<GameManager>
{
#pragma warning disable CS0169 // kept for the record's shape; nothing reads it yet
    private int score;
#pragma warning restore CS0169

    /// <summary>Not read by any screen.</summary>
    public bool isGameOver;

    /// <summary>True while a level is running.</summary>
    public bool isGamePlay;

    /// <summary>Erase every stored setting on creation, before the player record loads (a developer switch).</summary>
    public bool DeleteAll;

    /// <summary>The level being played: set by the loading screen, read by the hunt and the results.</summary>
    public Level? currentLevel;

    /// <summary>The level's minimap panel, destroyed when the player leaves the level.</summary>
    public SceneObject? map;

    [NotCloned] private SceneLoad? async;

    /// <summary>
    /// Replaces the managers' usual registration: the manager is registered by its first lookup and relies on its
    /// object being kept across loads by another manager on it.
    /// </summary>
    protected override void OnCreated()
    {
        if (DeleteAll) SettingsStore.DeleteAll();
        LaunchSettings.BeforeRecordLoad();
        UserData.Instance.LoadPlayerData();
        LaunchSettings.Apply();
    }

    /// <summary>
    /// Time ran out: plays the fail sound and ends the level as failed after <paramref name="delay"/> seconds. The
    /// timer reports it on every frame until then; only the first report of a level plays and schedules.
    /// </summary>
    public void TimeUp(float delay)
    {
        if (!isGamePlay || IsCallPending(nameof(LevelFail))) return;
        SoundManager.Instance.PlayLevelFailSound();
        CallLater(nameof(LevelFail), delay);
    }

    /// <summary>Shows the fail screen (only the first of several scheduled calls acts).</summary>
    public void LevelFail()
    {
        if (!isGamePlay) return;
        isGamePlay = false;
        var menus = AllMenus.Instance;
        menus.HideMenus();
        menus.levelfail?.SetActive(true);
        ShowInterstitial(1);
        GoogleEvents.Instance.LevelFailEvent();
    }

    /// <summary>The last animal is down: stops the level at once and shows the results after <paramref name="delay"/> seconds.</summary>
    public void LevelComplete(float delay)
    {
        if (!isGamePlay) return;
        isGamePlay = false;
        CallLater(nameof(levelCompleted), delay);
    }

    /// <summary>Shows the complete screen, advances the episode progress and saves the progress snapshot.</summary>
    public void levelCompleted()
    {
        // The results' stars, unlocks and coins and the episode progress below are one change.
        using var change = SettingsStore.BeginChange();
        SoundManager.Instance.PlayLevelCompleteSound();
        var menus = AllMenus.Instance;
        menus.HideMenus();
        menus.levelcomplete?.SetActive(true);

        int e = UserData.currentEpisode;
        if ((uint)e < (uint)UserData.unlockedLevel.Length)
        {
            if (UserData.currentLevel == UserData.unlockedLevel[e]) UserData.unlockedLevel[e]++;
            if (UserData.unlockedLevel[e] >= GameConstants.totalLevelPerEpisode && e + 1 < GameConstants.totalEpisodes)
                UserData.unlockedEpisodes[e + 1] = true;
        }
        UserData.Instance.SaveData();
        ShowInterstitial(1);
        GoogleEvents.Instance.LevelCompleteEvent();
    }

    /// <summary>
    /// Forgets a fail or results screen still due from the level being left (a restart or a return during the
    /// delay), so it cannot open over the next hunt or the menus.
    /// </summary>
    public void CancelLevelEnd()
    {
        CancelCallLater(nameof(LevelFail));
        CancelCallLater(nameof(levelCompleted));
    }

    /// <summary>Leaves the level for the menus: clears the back stack, shows the return panel and loads the empty scene.</summary>
    public void ReturnFromGame()
    {
        isGamePlay = false;
        CancelLevelEnd();
        AdsManager.Instance.SetMenuBanner();
        var menus = AllMenus.Instance;
        menus.isReturnFromGamePlay = true;
        menus.BackFromGamePlay();
        StartRoutine(LoadMenus());
        SceneObject.Destroy(map);
    }

    /// <summary>Loads the empty scene, then shows the garage with the main menu behind it and plays the menu music.</summary>
    public IEnumerator LoadMenus()
    {
        async = Scenes.LoadAsync("EmptyScene");
        if (async != null) yield return async;
        var menus = AllMenus.Instance;
        menus.loadingmenu?.SetActive(false);
        if (menus.mainmenu != null && menus.vehiclemenu != null) menus.ShowMenu(menus.mainmenu, menus.vehiclemenu);
        // The menu scene starts its music only once, at launch; without this the menus would come back silent, or
        // with the level music that leaving the pause screen restarts.
        SoundManager.Instance.PlayMenuBackgroundSound();
    }

    /// <summary>Passes an advert request on to the advertising manager.</summary>
    public void ShowInterstitial(int from) => AdsManager.Instance.ShowInterstitial(from);

    /// <summary>Opens the rate prompt after every third completed level, until the player answers it (only while a rate page is configured).</summary>
    public void RateUs()
    {
        if (UserData.isRated || StoreLinks.RatePage == null) return; // no rate page configured: nothing to ask
        if (UserData.countForRate % GameConstants.showRateAfter == 0) AllMenus.Instance.RatePopup?.SetActive(true);
    }

    /// <summary>Adds bought coins to the session coin counter and saves the snapshot.</summary>
    public void AddPurchasedCoins(int coins)
    {
        UserData.totalCoins = Utility.SaturatingAdd(UserData.totalCoins, coins);
        UserData.Instance.SaveData();
    }

    /// <summary>Does nothing.</summary>
    public void CalculateTime() { }

    /// <summary>Copies the screen into a texture at the end of the frame; the texture is then dropped.</summary>
    public IEnumerator PostScreenshot()
    {
        yield return WaitEndOfFrame.Instance;
        var shot = Screen.Capture();
        shot.Apply();
    }
}
