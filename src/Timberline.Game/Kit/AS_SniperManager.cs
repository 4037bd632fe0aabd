// Registers the scene's environment in the kit's static slot when the scene starts.
using Timberline.Engine.Core;

namespace Timberline.Game.Kit;

/// <summary>Puts the scene's <see cref="AS_Environment"/> (or none) into <see cref="AS_SniperKit.Environment"/>.</summary>
public sealed class AS_SniperManager : Behaviour
{
    /// <inheritdoc />
    protected override void OnCreated() => AS_SniperKit.Environment = Scenes.FindComponent<AS_Environment>();
}
