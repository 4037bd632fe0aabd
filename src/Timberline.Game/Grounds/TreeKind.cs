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
    /// <summary>A dying pine: a grey trunk with bare lower limbs and a thin crown left at the top.</summary>
    Snag,
    /// <summary>A larch: a narrow, soft yellow-green cone.</summary>
    Larch,
    /// <summary>A blue spruce: a dense, blue-green cone, short and broad.</summary>
    BlueSpruce,
    /// <summary>An aspen: a slim pale trunk under a round golden crown.</summary>
    Aspen,
}
