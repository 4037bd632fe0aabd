// The stalker's minimap, a setting kept in the settings store: when on, the minimap shows only the animals the
// hunter has seen or heard in the last few seconds, so that finding the game is part of the hunt.
using Timberline.Engine.Storage;

namespace Timberline.Game.Hunt;

/// <summary>The "Stalker" switch of the settings.</summary>
public static class StalkerMap
{
    /// <summary>The settings store's key.</summary>
    public const string Key = "Hunt.StalkerMap";

    /// <summary>True when the minimap shows only what the hunter has seen or heard lately (off by default).</summary>
    public static bool On
    {
        get => SettingsStore.GetInt(Key, 0) != 0;
        set => SettingsStore.SetInt(Key, value ? 1 : 0);
    }
}
