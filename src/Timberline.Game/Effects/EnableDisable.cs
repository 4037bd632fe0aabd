using Timberline.Engine.Core;
using Timberline.Game.Animals;
using Timberline.Game.Autoplay;
using Timberline.Game.Catalogue;
using Timberline.Game.Core;
using Timberline.Game.Garage;
using Timberline.Game.Grounds;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Game.Save;

namespace Timberline.Game.Effects;

/// <summary>Operations that show or hide its own object, for bindings and animation events.</summary>
public sealed class EnableDisable : Behaviour
{
    /// <summary>Shows the object.</summary>
    public void Enable() => SceneObject.SetActive(true);

    /// <summary>Hides the object.</summary>
    public void Disable() => SceneObject.SetActive(false);
}
