using Timberline.Engine.Core;
using Timberline.Game.Platform;

namespace Timberline.Game.Menus;

/// <summary>The main menu's button operations.</summary>
public sealed class MainMenuListner : Behaviour
{
    /// <summary>The panel's display component, fetched on the first frame.</summary>
    [NotCloned] public MainMenuData? mainMenuData;

    /// <summary>Fetches the display component.</summary>
    protected override void OnFirstFrame() => mainMenuData = GetComponent<MainMenuData>();

    /// <summary>Into the garage.</summary>
    public void Play()
    {
        SoundManager.Instance.PlayButtonPressSound();
        var menus = AllMenus.Instance;
        if (menus.mainmenu != null && menus.vehiclemenu != null) menus.ShowMenu(menus.mainmenu, menus.vehiclemenu);
    }

    /// <summary>Into the settings.</summary>
    public void Settings()
    {
        SoundManager.Instance.PlayButtonPressSound();
        var menus = AllMenus.Instance;
        if (menus.mainmenu != null && menus.settingmenu != null) menus.ShowMenu(menus.mainmenu, menus.settingmenu);
    }

    /// <summary>Switches sound off or on and restarts the menu music (silent when off).</summary>
    public void Sound()
    {
        var sound = SoundManager.Instance;
        sound.SetSound();
        sound.PlayMenuBackgroundSound();
        sound.PlayButtonPressSound();
    }

    /// <summary>Opens the configured rate page (the button is hidden while none is configured).</summary>
    public void Rate()
    {
        SoundManager.Instance.PlayButtonPressSound();
        StoreLinks.OpenRatePage();
    }

    /// <summary>Opens the configured more-games page (the button is hidden while none is configured).</summary>
    public void MoreGames()
    {
        SoundManager.Instance.PlayButtonPressSound();
        StoreLinks.OpenMoreGames();
    }

    /// <summary>Clicks and says that nothing is sold in this edition (removing adverts is a purchase).</summary>
    public void RemoveAd()
    {
        SoundManager.Instance.PlayButtonPressSound();
        AllMenus.Instance.PopupMsg?.GetComponent<PopupMessage>()?.showMessage(ShopMenuListner.NoPurchasesMessage);
    }

    /// <summary>Does nothing: there is no leaderboard.</summary>
    public void ShowLeaderBoard() { }

    /// <summary>Asks whether to quit (Yes quits).</summary>
    public void Exit()
    {
        SoundManager.Instance.PlayButtonPressSound();
        QuitQuestion.Ask();
    }
}
