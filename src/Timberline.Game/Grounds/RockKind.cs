namespace Timberline.Game.Grounds;

/// <summary>The shapes of rock the grounds scatter.</summary>
public enum RockKind
{
    /// <summary>A rounded, lumpy boulder.</summary>
    Boulder,
    /// <summary>A flat, tilted slab.</summary>
    Slab,
    /// <summary>A tall, leaning spire.</summary>
    Spire,
    /// <summary>A cluster of three stones.</summary>
    Cluster,
}
