// The hunting ground's weather as the bullets feel it.
using System.Numerics;
using Timberline.Engine.Core;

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
