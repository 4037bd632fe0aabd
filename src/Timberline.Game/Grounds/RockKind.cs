using Timberline.Game.Animals;
using Timberline.Game.Autoplay;
using Timberline.Game.Catalogue;
using Timberline.Game.Core;
using Timberline.Game.Effects;
using Timberline.Game.Garage;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Game.Save;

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
