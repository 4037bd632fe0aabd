namespace Timberline.Game.Catalogue;

/// <summary>The shape of Catalogue/species.json.</summary>
public sealed class SpeciesFile
{
    /// <summary>The species, in catalogue order.</summary>
    public List<SpeciesInfo>? Species { get; set; }
}
