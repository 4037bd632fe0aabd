// The huntable species, read from Catalogue/species.json and checked entry by entry: a value out of range is
// clamped and reported, an entry without a name or without dead bodies is reported and left out, and the game
// goes on with the species that hold.
using System.Text.Json.Serialization;
using Timberline.Engine.Core;

namespace Timberline.Game.Catalogue;

/// <summary>The source-generated reader of the species file.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(SpeciesFile))]
internal sealed partial class SpeciesJson : JsonSerializerContext;

/// <summary>The validated species, loaded once per run.</summary>
public static class SpeciesCatalogue
{
    /// <summary>The file the species come from.</summary>
    public const string FileName = "species.json";

    private static IReadOnlyList<SpeciesInfo>? species;

    static SpeciesCatalogue() => StaticState.Register(static () => species = null);

    /// <summary>Every usable species, in catalogue order.</summary>
    public static IReadOnlyList<SpeciesInfo> All => species ??= Load();

    /// <summary>The species of that name (ignoring case), or null.</summary>
    public static SpeciesInfo? Find(string name)
    {
        foreach (var s in All)
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    /// <summary>Reads and checks the file (again); every problem is logged once.</summary>
    public static IReadOnlyList<SpeciesInfo> Load()
    {
        var file = CatalogueFile.Read(FileName, SpeciesJson.Default.SpeciesFile);
        var result = new List<SpeciesInfo>();
        var list = file?.Species ?? new List<SpeciesInfo>();
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s == null) continue;
            var check = new CatalogueCheck(FileName, i, s.Name);
            s.Validate(check);
            if (!check.Skip) result.Add(s);
        }
        species = result;
        return result;
    }
}
