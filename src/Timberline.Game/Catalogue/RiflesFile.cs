// The shape of Catalogue/rifles.json.
namespace Timberline.Game.Catalogue;

/// <summary>The rifle catalogue file.</summary>
public sealed class RiflesFile
{
    /// <summary>The rifles, in garage order.</summary>
    public List<RifleEntry>? Rifles { get; set; }
}
