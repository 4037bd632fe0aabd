// The hunting modes and their levels, read from Catalogue/levels.json. The same records serve both hunting
// grounds: a level is a mission (texts, time limit, animals to take) plus the hunt it asks the ground to set up
// (species, distance band, wind, spawn zones, animal speed, light). A bad entry is one logged error naming the
// file, the entry and the field; a value out of range is clamped, a level or mode without a name is left out.
using System.Text.Json.Serialization;
using Timberline.Engine.Core;
using Timberline.Game.Core;

namespace Timberline.Game.Catalogue;

/// <summary>The source-generated reader of the levels file.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(LevelsFile))]
internal sealed partial class LevelsJson : JsonSerializerContext;

/// <summary>The validated modes and levels, loaded once per run.</summary>
public static class LevelCatalogue
{
    /// <summary>The file the modes and levels come from.</summary>
    public const string FileName = "levels.json";

    /// <summary>Most levels a mode can have: a hunting ground holds eight level roots per mode.</summary>
    public const int MaxLevelsPerMode = GameConstants.totalLevelPerEpisode;

    /// <summary>The species a level hunts when its list names none the species catalogue knows.</summary>
    public const string DefaultSpecies = "Deer";

    private static IReadOnlyList<ModeEntry>? modes;

    static LevelCatalogue() => StaticState.Register(static () => modes = null);

    /// <summary>The usable modes, each with its usable levels.</summary>
    public static IReadOnlyList<ModeEntry> Modes => modes ?? Load();

    /// <summary>Reads and validates the file (again); every problem is logged once.</summary>
    public static IReadOnlyList<ModeEntry> Load()
    {
        var result = new List<ModeEntry>();
        var file = CatalogueFile.Read(FileName, LevelsJson.Default.LevelsFile);
        if (file != null)
        {
            var list = file.Modes ?? new List<ModeEntry>();
            if (list.Count == 0) new CatalogueCheck(FileName, "modes").Fail("modes", "the list is empty");
            for (int i = 0; i < list.Count; i++)
            {
                var mode = list[i];
                var check = new CatalogueCheck(FileName, i, mode.Name);
                check.Required("name", mode.Name);
                if (check.Skip) continue;
                mode.Type = EnumName<ModeType>(check, "type", mode.Type);
                mode.Description ??= "";
                var levels = new List<LevelEntry>();
                var given = mode.Levels ?? new List<LevelEntry>();
                if (given.Count > MaxLevelsPerMode)
                    check.Mend("levels", $"{given.Count} levels, a ground holds {MaxLevelsPerMode}", $"the first {MaxLevelsPerMode} kept");
                for (int j = 0; j < Math.Min(given.Count, MaxLevelsPerMode); j++)
                {
                    var level = CheckLevel(given[j], j, mode.Name);
                    if (level != null) levels.Add(level);
                }
                if (levels.Count == 0) check.Fail("levels", "no usable level");
                if (check.Skip) continue;
                mode.Levels = levels;
                result.Add(mode);
            }
        }
        modes = result;
        return result;
    }

    private static LevelEntry? CheckLevel(LevelEntry level, int index, string? modeName)
    {
        var check = new CatalogueCheck(FileName, $"{modeName}/{(string.IsNullOrWhiteSpace(level.Name) ? "#" + index : level.Name)}");
        check.Required("name", level.Name);
        if (check.Skip) return null; // a level without a name has no stored keys; its other fields need no report
        level.Type = EnumName<LevelType>(check, "type", level.Type);
        level.Mission = Text(check, "mission", level.Mission);
        level.ThreeStars = Text(check, "threeStars", level.ThreeStars);
        level.TwoStars = Text(check, "twoStars", level.TwoStars);
        level.OneStar = Text(check, "oneStar", level.OneStar);
        level.Time = check.Range("time", level.Time, 10, 3600);
        level.Animals = check.Range("animals", level.Animals, 1, 50);
        level.RequiredStars = check.Range("requiredStars", level.RequiredStars, 0, 999);
        var species = level.Species ?? new List<string>();
        var known = species.Where(n => !string.IsNullOrWhiteSpace(n) && SpeciesCatalogue.Find(n) != null).ToList();
        if (known.Count != species.Count || known.Count == 0)
        {
            var unknown = species.Except(known).Select(n => "\"" + n + "\"");
            string problem = species.Count == 0 ? "missing" : "not species of the species catalogue: " + string.Join(", ", unknown);
            if (known.Count == 0) known.Add(DefaultSpecies);
            check.Mend("species", problem, "hunting " + string.Join(", ", known));
        }
        level.Species = known;
        level.MinDistance = check.Range("minDistance", level.MinDistance, 10f, 1000f);
        level.MaxDistance = check.Range("maxDistance", level.MaxDistance, level.MinDistance, 1000f);
        level.Wind = check.Range("wind", level.Wind, 0f, 30f);
        level.SpawnZones = check.Range("spawnZones", level.SpawnZones, 1, 16);
        level.AnimalSpeed = check.Range("animalSpeed", level.AnimalSpeed, 0.25f, 4f);
        return check.Skip ? null : level;
    }

    private static string Text(CatalogueCheck check, string field, string? value)
    {
        if (!string.IsNullOrWhiteSpace(value)) return value;
        check.Mend(field, "missing", "left empty");
        return "";
    }

    // The stored keys carry the enumeration's name, so a name that is not one would make keys no build can read.
    private static string EnumName<T>(CatalogueCheck check, string field, string? value) where T : struct, Enum
    {
        if (value != null && Enum.TryParse<T>(value, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed) && !char.IsDigit(value[0]))
            return value;
        string first = Enum.GetNames<T>()[0];
        check.Mend(field, value == null ? "missing" : $"\"{value}\" is not one of {string.Join(", ", Enum.GetNames<T>())}", $"\"{first}\" used");
        return first;
    }
}
