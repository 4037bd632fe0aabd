// The zero the player has set for each rifle, kept in the settings store under "Zero." and the rifle's name. A
// stored value that is not one of the shipped zeros (an edited file) is logged once and the rifle's own zero used.
using System.Globalization;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Storage;
using Timberline.Game.Catalogue;

namespace Timberline.Game.Kit;

/// <summary>Each rifle's zero distance as the player set it.</summary>
public static class RifleZero
{
    // Each rifle's key, made once: the garage's range card asks for the zero every frame.
    private static readonly Dictionary<string, string> Keys = new(StringComparer.Ordinal);

    /// <summary>The stored-setting key of a rifle's zero.</summary>
    public static string Key(string rifle)
    {
        rifle ??= "";
        lock (Keys)
        {
            if (!Keys.TryGetValue(rifle, out var key)) Keys[rifle] = key = "Zero." + rifle;
            return key;
        }
    }

    /// <summary>The rifle's zero, metres: the player's, else <paramref name="catalogueZero"/>.</summary>
    public static int Get(string rifle, int catalogueZero)
    {
        string key = Key(rifle);
        if (!SettingsStore.HasKey(key)) return catalogueZero;
        int stored = SettingsStore.GetInt(key, catalogueZero);
        if (Array.IndexOf(RifleEntry.Zeros, stored) >= 0) return stored;
        Log.Warn(string.Create(CultureInfo.InvariantCulture, $"Stored setting {key} = {stored} is not a zero of the rifle; {catalogueZero} used."));
        SettingsStore.DeleteKey(key);
        return catalogueZero;
    }

    /// <summary>Stores the rifle's zero (one of <see cref="Ballistics.Zeros"/>).</summary>
    public static void Set(string rifle, int zero)
    {
        if (Array.IndexOf(RifleEntry.Zeros, zero) < 0) throw new ArgumentOutOfRangeException(nameof(zero), zero, "not a zero of the rifles");
        SettingsStore.SetInt(Key(rifle), zero);
    }
}
