// The hunting ground's weather as the bullets feel it.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Game.Animals;
using Timberline.Game.Autoplay;
using Timberline.Game.Catalogue;
using Timberline.Game.Core;
using Timberline.Game.Effects;
using Timberline.Game.Garage;
using Timberline.Game.Grounds;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Game.Save;

namespace Timberline.Game.Kit;

/// <summary>The scene's wind: an acceleration every bullet fired in the scene takes over at creation.</summary>
public sealed class AS_Environment : Behaviour
{
    /// <summary>Wind acceleration, m/s².</summary>
    public Vector3 WindSpeed;

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        // The kit's slot lets go of a level that has ended, so the level's animals and zones go with it.
        if (ReferenceEquals(AS_SniperKit.Environment, this)) AS_SniperKit.Environment = null;
    }
}
