// Registers every scene of the game with the engine. The executable calls this once, then loads "Menus".
using Timberline.Ads;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;

namespace Timberline.Game.Content;

/// <summary>The game's scenes and their builders.</summary>
public static class GameContent
{
    /// <summary>Registers the scenes with the current runtime.</summary>
    public static void Register()
    {
        Scenes.Register(GameConstants.menusScene, MenusScene.Build);
        Scenes.Register("EmptyScene", static _ => { });
        HuntingGroundScene.Register();
    }

    /// <summary>Registers the scenes and loads the menu scene: what the game does at start.</summary>
    public static void Boot()
    {
        Register();
        Scenes.Load(GameConstants.menusScene);
    }

    /// <summary>
    /// Starts the game as the executable does: picks the advertising service from the options (none for
    /// --no-ads and headless runs, the house adverts in a window), then registers and loads the scenes.
    /// </summary>
    public static void Boot(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        AdsManager.Provider = options.NoAds || options.Headless
            ? static () => new NoAdMediation()
            : static () => new HouseAdMediation(HouseAds.Content, static () => GameManager.Instance.isGamePlay);
        // The first frame does not wait for the sounds: they are made while it is drawn.
        MenuSounds.PrepareInBackground();
        Boot();
    }
}
