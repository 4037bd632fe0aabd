// The source-generated reader of the rifle catalogue.
using System.Text.Json.Serialization;

namespace Timberline.Game.Catalogue;

/// <summary>Reads <see cref="RiflesFile"/> without reflection.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(RiflesFile))]
internal sealed partial class RifleJson : JsonSerializerContext;
