// What a save record must hold to be loaded, and how values that decode but cannot be are brought into range.
using System.Globalization;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Serialization;

namespace Timberline.Game.Save;

/// <summary>Checks of the two save records shared by the player record and the statics snapshot.</summary>
internal static class SaveRecordRules
{
    /// <summary>A record with a member the game does not know is damaged: the file was not written by this game.</summary>
    /// <exception cref="SaveFormatException">A member of <paramref name="record"/> is not one of <paramref name="known"/>.</exception>
    public static void RequireOnly(NrbfClass record, IReadOnlyCollection<string> known)
    {
        if (record.Members.Count > known.Count)
            throw new SaveFormatException($"{record.ClassName} has {record.Members.Count} members; a {record.ClassName} has {known.Count}.");
        foreach (var m in record.Members)
        {
            if (!known.Contains(m.Name))
                throw new SaveFormatException($"{record.ClassName} has a member '{Shown(m.Name)}' that the game does not know.");
        }
    }

    /// <summary>Member names come from the file: keep a log line short and printable whatever they hold.</summary>
    private static string Shown(string name)
    {
        var cut = name.Length > 40 ? name[..40] + "..." : name;
        return string.Concat(cut.Select(c => char.IsControl(c) ? '?' : c));
    }

    /// <summary>Brings decoded values into their range, logging one warning for each field it changes.</summary>
    public readonly struct Mender
    {
        private readonly string file;

        /// <summary>A mender whose warnings name <paramref name="file"/>.</summary>
        public Mender(string file) => this.file = file;

        /// <summary>A count that cannot be negative: a negative one becomes 0.</summary>
        public int AtLeastZero(string field, int value) => value >= 0 ? value : Mended(field, value, 0);

        /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>: a value outside is clamped.</summary>
        public int InRange(string field, int value, int min, int max)
            => value >= min && value <= max ? value : Mended(field, value, Math.Clamp(value, min, max));

        /// <summary>An amount that cannot be negative or endless: a negative one becomes 0, one that is not a finite number 0 too.</summary>
        public float FiniteAtLeastZero(string field, float value) => float.IsFinite(value) && value >= 0f ? value : Mended(field, value, 0f);

        /// <summary>A fraction from 0 to 1: a value outside is clamped, one that is not a number becomes <paramref name="fallback"/>.</summary>
        public float UnitRange(string field, float value, float fallback)
        {
            if (float.IsNaN(value)) return Mended(field, value, fallback);
            return value is >= 0f and <= 1f ? value : Mended(field, value, Math.Clamp(value, 0f, 1f));
        }

        /// <summary>An enumeration value that names no member becomes <paramref name="fallback"/>.</summary>
        public TEnum Defined<TEnum>(string field, TEnum value, TEnum fallback)
            where TEnum : struct, Enum
            => Enum.IsDefined(value) ? value : Mended(field, Convert.ToInt32(value, CultureInfo.InvariantCulture), fallback);

        /// <summary>An axis sign is +1 or -1: a negative value becomes -1, anything else +1.</summary>
        public int AxisSign(string field, int value) => value is 1 or -1 ? value : Mended(field, value, value < 0 ? -1 : 1);

        private T Mended<TOld, T>(string field, TOld old, T mended)
            where TOld : notnull
            where T : notnull
        {
            Log.Warn(string.Create(CultureInfo.InvariantCulture, $"{file}: {field} held {old}, which cannot be; it was mended to {mended}."));
            return mended;
        }
    }
}
