namespace Timberline.Game.Grounds;

/// <summary>The kinds of tree the grounds grow.</summary>
public enum TreeKind
{
    /// <summary>A narrow spire of stacked boughs, dark green.</summary>
    Spruce,
    /// <summary>A broad, full pine with wide low boughs.</summary>
    Fir,
    /// <summary>A tall pine with a long bare trunk and a flat, cloudy crown.</summary>
    TallPine,
    /// <summary>A white-barked birch with light, loose leaf clumps.</summary>
    Birch,
    /// <summary>A cedar with flat, wide tiers of dark blue-green foliage.</summary>
    Cedar,
    /// <summary>A dead grey snag with a broken top and a few bare limbs.</summary>
    Snag,
}
