// The stored settings that act on the whole game, applied once the player record is read at launch: the graphics
// quality chosen in the settings, so a run starts on the level the settings page shows. Full screen follows the
// settings store through FullScreenKeys and the volumes through SoundManager.
using Timberline.Game.Save;
using EngineQuality = Timberline.Engine.Rendering.Quality;

namespace Timberline.Game.Core;

/// <summary>Applies the stored settings at launch.</summary>
public static class LaunchSettings
{
    /// <summary>Sets the engine's quality level to the player record's choice.</summary>
    public static void Apply()
    {
        var quality = UserData.Instance.PlayerData.Quality;
        int level = GraphicsQuality.EngineLevel(quality);
        if (EngineQuality.Level != level) EngineQuality.SetLevel(level, false);
    }
}
