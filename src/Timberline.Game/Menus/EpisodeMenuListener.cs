// The hunting-ground screen's buttons: choose a ground (then its levels), or buy the second one with the session
// coins through the confirmation popup.
using Timberline.Engine.Core;
using Timberline.Engine.Storage;
using Timberline.Game.Core;
using Timberline.Game.Platform;
using Timberline.Game.Save;

namespace Timberline.Game.Menus;

/// <summary>The hunting-ground screen's buttons.</summary>
public sealed class EpisodeMenuListener : Behaviour
{
    /// <summary>The screen's display, found on the same object.</summary>
    public EpisodeMenuData? episodeData;

    /// <summary>The ground being bought.</summary>
    public int episodeToBuy;

    /// <inheritdoc />
    protected override void OnFirstFrame() => episodeData = GetComponent<EpisodeMenuData>();

    /// <summary>The first ground.</summary>
    public void Episode1()
    {
        UserData.currentEpisode = 0;
        OpenEpisode();
        SoundManager.Instance.PlayButtonPressSound();
    }

    /// <summary>The second ground: played when bought, offered for sale when not.</summary>
    public void Episode2()
    {
        if (UserData.unlockedEpisodes[1])
        {
            UserData.currentEpisode = 1;
            SoundManager.Instance.PlayButtonPressSound();
            OpenEpisode();
            return;
        }
        episodeToBuy = 1;
        BuyEpisode();
    }

    private void OpenEpisode()
    {
        var menus = AllMenus.Instance;
        if (GameConstants.LevelMenuAdded) menus.levelsmenu?.SetActive(true);
        else
        {
            UserData.currentLevel = UserData.unlockedLevel[UserData.currentEpisode];
            var loading = menus.loading?.GetComponent<LoadingScene>();
            if (loading != null && loading.LoadGamePlayScene()) menus.loading!.SetActive(true);
        }
        SceneObject.SetActive(false);
    }

    /// <summary>Asks to confirm the purchase, or says the coins are short.</summary>
    public void BuyEpisode()
    {
        var menus = AllMenus.Instance;
        if (UserData.totalCoins < GameConstants.episodesPrices[episodeToBuy])
        {
            var popup = menus.PopupMsg?.GetComponent<PopupMessage>();
            if (popup == null) return;
            popup.message = GameConstants.OutOfCoinMessage;
            menus.PopupMsg!.SetActive(true);
            return;
        }
        var confirm = menus.ConfirmationMessage?.GetComponent<ConfirmMessage>();
        if (confirm == null) return;
        confirm.caller = SceneObject;
        confirm.message = GameConstants.EpisodeUnlockMessage;
        menus.ConfirmationMessage!.SetActive(true);
    }

    /// <summary>The purchase is confirmed: pays, unlocks, refreshes the screen and saves the snapshot.</summary>
    public void confirmed()
    {
        int price = GameConstants.episodesPrices[episodeToBuy];
        if (UserData.totalCoins < price || UserData.unlockedEpisodes[episodeToBuy]) return; // confirmed twice, or already open
        // The payment and the ground are one change.
        using (SettingsStore.BeginChange())
        {
            UserData.totalCoins -= price;
            UserData.unlockedEpisodes[episodeToBuy] = true;
            UserData.Instance.SaveData();
        }
        episodeData?.SetData();
    }

    /// <summary>The click and nothing else (the screen's own binding goes on).</summary>
    public void Play() => SoundManager.Instance.PlayButtonPressSound();

    /// <summary>The click and nothing else (the screen's own binding goes on).</summary>
    public void Back() => SoundManager.Instance.PlayButtonPressSound();
}
