// Stored progress values are read back from a settings file that anything may have edited: a value outside its
// record's range is brought into it and logged once, so no screen shows an impossible state.
using System.Globalization;
using Timberline.Engine.Diagnostics;

namespace Timberline.Game.Save;

/// <summary>Brings stored progress values into their record's range, logging every value that had to change.</summary>
internal static class StoredSettingRange
{
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    static StoredSettingRange() => Timberline.Engine.Core.StaticState.Register(() => { lock (Warned) Warned.Clear(); });

    /// <summary>
    /// Logs <paramref name="message"/> the first time in a run that <paramref name="key"/> is mended: a record loaded
    /// again (each time its screen shows) meets the same stored value without another line.
    /// </summary>
    public static void WarnOnce(string key, string message)
    {
        lock (Warned)
        {
            if (!Warned.Add(key)) return;
        }

        Log.Warn(message);
    }

    /// <summary>The value within min..max.</summary>
    public static int Clamp(string key, int value, int min, int max)
    {
        if (value >= min && value <= max) return value;
        int used = Math.Clamp(value, min, max);
        WarnOnce(key, string.Create(CultureInfo.InvariantCulture, $"Stored setting {key} = {value} is outside {min}..{max}; {used} used."));
        return used;
    }

    /// <summary>The value within min..max; a stored NaN becomes <paramref name="ifNotANumber"/>.</summary>
    public static float Clamp(string key, float value, float min, float max, float ifNotANumber)
    {
        if (value >= min && value <= max) return value;
        float used = float.IsNaN(value) ? ifNotANumber : Math.Clamp(value, min, max);
        WarnOnce(key, string.Create(CultureInfo.InvariantCulture, $"Stored setting {key} = {value} is outside {min}..{max}; {used} used."));
        return used;
    }
}
