// The bullet-time presets' tuning, read from Catalogue/bullet-time.json: one entry per preset, named as the
// preset's component, with the preset's distance scale and, for each stage of a bullet's life (shoot, first
// detected, target detected, target hit), the numbers that stage uses: how long the camera takes the screen, the
// slow motion's time scale and real seconds, field of view, distance multiplier, offsets and placements.
//
// Every problem is one logged error naming the file, the preset and the field, and no preset is ever left without
// values: a value out of its range is clamped into it; a missing value, a missing stage or a whole missing entry
// takes the built-in value (the shipped file's own); a value a preset does not use is ignored, and so is an entry
// that names no preset. A file that cannot be read leaves every preset on its built-in values.
using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Timberline.Engine.Core;

namespace Timberline.Game.Catalogue;

/// <summary>The validated tuning of the bullet-time presets, loaded once per run.</summary>
public static partial class BulletTimePresets
{
    /// <summary>The catalogue file.</summary>
    public const string FileName = "bullet-time.json";

    private const float Unset = float.NaN;

    /// <summary>What one stage of a shot does; a value a preset does not use is not set (NaN, or no offset).</summary>
    public sealed class Stage
    {
        /// <summary>Field of view, degrees.</summary>
        public float Fov { get; set; } = Unset;

        /// <summary>Real seconds the camera takes the screen for.</summary>
        public float Engage { get; set; } = Unset;

        /// <summary>Time scale of the slow motion.</summary>
        public float SlowScale { get; set; } = Unset;

        /// <summary>Real seconds of the slow motion.</summary>
        public float SlowSeconds { get; set; } = Unset;

        /// <summary>Multiplier of the camera's distance from what it looks at.</summary>
        public float LengthMult { get; set; } = Unset;

        /// <summary>Placement to the right of the bullet, in units of the preset's distance scale.</summary>
        public float Side { get; set; } = Unset;

        /// <summary>Placement behind the bullet (or the hit point), in units of the preset's distance scale.</summary>
        public float Behind { get; set; } = Unset;

        /// <summary>Extra offset of the following position, as [x, y, z].</summary>
        public float[]? CameraOffset { get; set; }

        /// <summary><see cref="CameraOffset"/> as a vector (zero when not set).</summary>
        [JsonIgnore]
        public Vector3 Offset => CameraOffset is { Length: 3 } o ? new Vector3(o[0], o[1], o[2]) : Vector3.Zero;
    }

    /// <summary>One preset's tuning.</summary>
    public sealed class Preset
    {
        /// <summary>The preset's distance scale (the starting value of its <c>ZoomMulti</c>).</summary>
        public float ZoomMulti { get; set; } = Unset;

        /// <summary>The bullet was fired.</summary>
        public Stage Shoot { get; set; } = new();

        /// <summary>A target was found ahead at launch.</summary>
        public Stage FirstDetected { get; set; } = new();

        /// <summary>The bullet came close to a target.</summary>
        public Stage TargetDetected { get; set; } = new();

        /// <summary>The bullet struck a target.</summary>
        public Stage TargetHit { get; set; } = new();
    }

    /// <summary>The file's shape.</summary>
    public sealed class BulletTimeFile
    {
        /// <summary>The presets' tuning by preset name.</summary>
        public Dictionary<string, Preset>? Presets { get; set; }
    }

    /// <summary>The source-generated reader of the file.</summary>
    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
        ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
    [JsonSerializable(typeof(BulletTimeFile))]
    internal sealed partial class BulletTimeJson : JsonSerializerContext;

    // The numbers each field may take: a field outside its range is clamped into it.
    private static readonly (string Name, Func<Stage, float> Get, Action<Stage, float> Set, float Min, float Max)[] Fields =
    {
        ("fov", s => s.Fov, (s, v) => s.Fov = v, 1f, 179f),
        ("engage", s => s.Engage, (s, v) => s.Engage = v, 0f, 60f),
        ("slowScale", s => s.SlowScale, (s, v) => s.SlowScale = v, 0.001f, 1f),
        ("slowSeconds", s => s.SlowSeconds, (s, v) => s.SlowSeconds = v, 0f, 60f),
        ("lengthMult", s => s.LengthMult, (s, v) => s.LengthMult = v, 0f, 10f),
        ("side", s => s.Side, (s, v) => s.Side = v, -100f, 100f),
        ("behind", s => s.Behind, (s, v) => s.Behind = v, -100f, 100f),
    };

    private const float MinZoom = 0.01f, MaxZoom = 100f, MaxOffset = 100f;

    private static Dictionary<string, Preset>? presets;

    static BulletTimePresets() => StaticState.Register(static () => presets = null);

    /// <summary>The tuning of every preset, by preset name.</summary>
    public static IReadOnlyDictionary<string, Preset> Presets => presets ?? Load();

    /// <summary>The tuning of the preset named <paramref name="name"/> (its component's type name).</summary>
    /// <exception cref="KeyNotFoundException">No preset has that name: a new preset needs its built-in values here.</exception>
    public static Preset For(string name) =>
        Presets.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException($"No bullet-time preset is named \"{name}\".");

    /// <summary>Reads and checks the file (again); every problem is logged once.</summary>
    public static IReadOnlyDictionary<string, Preset> Load()
    {
        var file = CatalogueFile.Read(FileName, BulletTimeJson.Default.BulletTimeFile);
        var given = file?.Presets;
        if (file != null && given == null) new CatalogueCheck(FileName, "presets").Mend("presets", "missing", "the built-in values used");
        var result = new Dictionary<string, Preset>(StringComparer.Ordinal);
        foreach (var (name, builtIn) in BuiltIn())
        {
            if (given == null) { result[name] = builtIn; continue; }
            if (!given.TryGetValue(name, out var entry) || entry == null)
            {
                new CatalogueCheck(FileName, name).Mend("preset", "missing", "the built-in values used");
                result[name] = builtIn;
                continue;
            }
            result[name] = Checked(new CatalogueCheck(FileName, name), entry, builtIn);
        }
        if (given != null)
            foreach (var name in given.Keys.Where(k => !result.ContainsKey(k)).Order(StringComparer.Ordinal))
                new CatalogueCheck(FileName, name).Mend("preset", "no preset has this name", "the entry is ignored");
        presets = result;
        return result;
    }

    private static Preset Checked(CatalogueCheck check, Preset entry, Preset builtIn) =>
        new()
        {
            ZoomMulti = Value(check, "zoomMulti", entry.ZoomMulti, builtIn.ZoomMulti, MinZoom, MaxZoom),
            Shoot = Checked(check, "shoot", entry.Shoot, builtIn.Shoot),
            FirstDetected = Checked(check, "firstDetected", entry.FirstDetected, builtIn.FirstDetected),
            TargetDetected = Checked(check, "targetDetected", entry.TargetDetected, builtIn.TargetDetected),
            TargetHit = Checked(check, "targetHit", entry.TargetHit, builtIn.TargetHit),
        };

    private static Stage Checked(CatalogueCheck check, string stage, Stage? given, Stage builtIn)
    {
        if (given == null || !HasValues(given))
        {
            // A stage left out (or null, or empty) falls back as a whole: one error, not one per value.
            if (HasValues(builtIn)) check.Mend(stage, "missing", "the built-in values used");
            return builtIn;
        }
        var s = new Stage();
        foreach (var f in Fields) f.Set(s, Value(check, stage + "." + f.Name, f.Get(given), f.Get(builtIn), f.Min, f.Max));
        s.CameraOffset = Offset(check, stage + ".cameraOffset", given.CameraOffset, builtIn.CameraOffset);
        return s;
    }

    private static float Value(CatalogueCheck check, string field, float given, float builtIn, float min, float max)
    {
        bool used = !float.IsNaN(builtIn);
        if (float.IsNaN(given))
        {
            if (used) check.Mend(field, "missing", Show(builtIn) + " used");
            return builtIn;
        }
        if (!used)
        {
            check.Mend(field, "not used by this preset", "ignored");
            return Unset;
        }
        return check.Range(field, given, min, max);
    }

    private static float[]? Offset(CatalogueCheck check, string field, float[]? given, float[]? builtIn)
    {
        if (given == null)
        {
            if (builtIn != null) check.Mend(field, "missing", "[" + string.Join(", ", builtIn.Select(Show)) + "] used");
            return builtIn;
        }
        if (builtIn == null)
        {
            check.Mend(field, "not used by this preset", "ignored");
            return null;
        }
        if (given.Length != 3)
        {
            check.Mend(field, $"{given.Length.ToString(CultureInfo.InvariantCulture)} numbers for x, y and z",
                "[" + string.Join(", ", builtIn.Select(Show)) + "] used");
            return builtIn;
        }
        var o = new float[3];
        for (int i = 0; i < 3; i++) o[i] = check.Range($"{field}[{i.ToString(CultureInfo.InvariantCulture)}]", given[i], -MaxOffset, MaxOffset);
        return o;
    }

    private static bool HasValues(Stage s) => s.CameraOffset != null || Fields.Any(f => !float.IsNaN(f.Get(s)));

    private static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    // The values the shipped file holds, used where the file fails. Each preset sets exactly the fields it reads.
    private static Dictionary<string, Preset> BuiltIn() => new(StringComparer.Ordinal)
    {
        ["AP_BulletFollowPreset"] = new()
        {
            ZoomMulti = 1f,
            Shoot = new() { Fov = 20f },
            FirstDetected = new() { Engage = 10f, SlowScale = 0.5f, SlowSeconds = 3f, LengthMult = 0.2f, Side = 1f, Behind = 1f, CameraOffset = new[] { -1f, 0f, 0f } },
            TargetDetected = new() { Engage = 10f, SlowScale = 0.015f, SlowSeconds = 10f, LengthMult = 0.2f, Side = 1f, Behind = 1f, CameraOffset = new[] { 1f, 0f, 0f } },
            TargetHit = new() { Fov = 20f, Engage = 2f, SlowScale = 0.1f, SlowSeconds = 1.6f, Behind = 5f },
        },
        ["AP_FastHit"] = new()
        {
            ZoomMulti = 1f,
            Shoot = new() { Fov = 20f },
            FirstDetected = new() { SlowScale = 0.5f, SlowSeconds = 0.3f },
            TargetDetected = new() { Engage = 2f, SlowScale = 0.2f, SlowSeconds = 0.2f },
        },
        ["AP_HitSlowPreset"] = new()
        {
            ZoomMulti = 1f,
            Shoot = new() { Fov = 20f },
            FirstDetected = new() { SlowScale = 0.5f, SlowSeconds = 0.3f },
            TargetDetected = new() { Engage = 3f, SlowScale = 0.02f, SlowSeconds = 3f, Fov = 35f },
            TargetHit = new() { Engage = 3f, SlowScale = 0.03f, SlowSeconds = 2f },
        },
        ["AP_SlowHitPreset"] = new()
        {
            ZoomMulti = 1f,
            Shoot = new() { Fov = 20f },
            FirstDetected = new() { SlowScale = 0.5f, SlowSeconds = 0.3f },
            TargetDetected = new() { Engage = 3f, SlowScale = 0.02f, SlowSeconds = 3f, Fov = 35f },
            TargetHit = new() { Engage = 3f, SlowScale = 0.01f, SlowSeconds = 3f },
        },
        ["AP_Slowmotion"] = new()
        {
            ZoomMulti = 1f,
            Shoot = new() { Fov = 20f },
            FirstDetected = new() { SlowScale = 0.1f, SlowSeconds = 1f, Side = 1f, Behind = 2f },
        },
    };
}
