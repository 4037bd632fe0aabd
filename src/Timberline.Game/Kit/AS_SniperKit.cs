// The one scene-wide slot of the rifle kit.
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

/// <summary>Holds the scene's environment, which bullets read their wind from.</summary>
public static class AS_SniperKit
{
    static AS_SniperKit() => StaticState.Register(static () => Environment = null);

    /// <summary>The loaded scene's environment, or null (bullets keep their template's wind).</summary>
    public static AS_Environment? Environment;
}
