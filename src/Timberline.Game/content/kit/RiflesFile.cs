// The shape of content/rifles.json.
namespace Timberline.Game.Content;

/// <summary>The rifle catalogue file.</summary>
public sealed class RiflesFile
{
    /// <summary>The rifles, in garage order.</summary>
    public List<RifleEntry>? Rifles { get; set; }
}
