// Registers every scene of the game with the engine. The executable calls this once, then loads "Menus".
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Timberline.Ads;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Game.Catalogue;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;
using Timberline.Game.Platform;

namespace Timberline.Game;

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
        // The first frame does not wait for the sounds (made while it is drawn) nor for the screens other than the
        // main menu (made on the next frame).
        MenuSounds.PrepareInBackground();
        MenusScene.ScreensAfterFirstFrame = true;
        Boot();
    }

    /// <summary>
    /// Readies, on the calling thread, the readers of the catalogue files the menus read first (the JSON types and
    /// their converters are set up once per process), so that a start-up worker spares the game's thread that work.
    /// Nothing is kept or reported: the files are still read, checked and reported where they are used.
    /// </summary>
    public static void WarmUpCatalogues()
    {
        WarmUp(ShopCatalogue.FileName, ShopJson.Default.ShopFile);
        WarmUp(LevelCatalogue.FileName, LevelsJson.Default.LevelsFile);
        WarmUp(VehicleCatalogue.FileName, VehiclesJson.Default.VehiclesFile);
        WarmUp(SpeciesCatalogue.FileName, SpeciesJson.Default.SpeciesFile);
    }

    private static void WarmUp<T>(string fileName, JsonTypeInfo<T> typeInfo)
    {
        using var stream = typeof(GameContent).Assembly.GetManifestResourceStream("Catalogue/" + fileName);
        if (stream == null) return;
        using var reader = new StreamReader(stream);
        try { JsonSerializer.Deserialize(reader.ReadToEnd(), typeInfo); }
        catch (JsonException) { }
    }
}
