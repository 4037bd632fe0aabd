// The stored settings that act on the whole game, applied once the player record is read at launch: the graphics
// quality chosen in the settings, so a run starts on the level the settings page shows. Full screen follows the
// settings store through FullScreenKeys and the volumes through SoundManager. Before the record is read, a launch
// with no record at all (a first run) is noted, so its quality is measured (QualityMeasure) instead of assumed.
using Timberline.Engine.Storage;
using Timberline.Game.Save;
using EngineQuality = Timberline.Engine.Rendering.Quality;

namespace Timberline.Game.Core;

/// <summary>Applies the stored settings at launch.</summary>
public static class LaunchSettings
{
    /// <summary>
    /// Called before the player record is read: when the store does not yet say where the quality comes from, a
    /// launch without any player record waits for a measurement, and one with a record keeps the record's quality.
    /// </summary>
    public static void BeforeRecordLoad()
    {
        if (DesktopSettings.QualityFromKnown) return;
        string file = AppPaths.PersistentData + GameConstants.PlayerDataFile;
        bool stored = SettingsStore.HasKey(UserData.PlayerDataKey) || File.Exists(file) || File.Exists(file + UserData.BackupSuffix);
        DesktopSettings.QualityFrom = stored ? QualityOrigin.Record : QualityOrigin.Waiting;
    }

    /// <summary>Sets the engine's quality level to the player record's choice.</summary>
    public static void Apply()
    {
        var quality = UserData.Instance.PlayerData.Quality;
        int level = GraphicsQuality.EngineLevel(quality);
        if (EngineQuality.Level != level) EngineQuality.SetLevel(level, false);
    }
}
