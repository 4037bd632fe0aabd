namespace Timberline.Game.Catalogue;

/// <summary>One upgrade track as the file describes it.</summary>
public sealed class UpgradeTrackEntry
{
    /// <summary>Bar fill at level 0.</summary>
    public float Initial { get; set; }
    /// <summary>Bar fill at the top level.</summary>
    public float Max { get; set; } = 1f;
    /// <summary>Coins of each step, one per level.</summary>
    public List<int>? Prices { get; set; }
}
