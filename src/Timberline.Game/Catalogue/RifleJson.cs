// The source-generated reader of the rifle catalogue.
using System.Text.Json.Serialization;
using Timberline.Game.Animals;
using Timberline.Game.Autoplay;
using Timberline.Game.Core;
using Timberline.Game.Effects;
using Timberline.Game.Garage;
using Timberline.Game.Grounds;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Game.Save;

namespace Timberline.Game.Catalogue;

/// <summary>Reads <see cref="RiflesFile"/> without reflection.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(RiflesFile))]
internal sealed partial class RifleJson : JsonSerializerContext;
