// The one scene-wide slot of the rifle kit.
using Timberline.Engine.Core;

namespace Timberline.Game.Kit;

/// <summary>Holds the scene's environment, which bullets read their wind from.</summary>
public static class AS_SniperKit
{
    static AS_SniperKit() => StaticState.Register(static () => Environment = null);

    /// <summary>The loaded scene's environment, or null (bullets keep their template's wind).</summary>
    public static AS_Environment? Environment;
}
