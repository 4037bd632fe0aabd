namespace Timberline.Game.Catalogue;

/// <summary>The vehicles file's shape.</summary>
public sealed class VehiclesFile
{
    /// <summary>The vehicles in browsing order.</summary>
    public List<VehicleEntry>? Vehicles { get; set; }
}
