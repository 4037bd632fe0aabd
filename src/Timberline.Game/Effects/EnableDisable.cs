using Timberline.Engine.Core;

namespace Timberline.Game.Effects;

/// <summary>Operations that show or hide its own object, for bindings and animation events.</summary>
public sealed class EnableDisable : Behaviour
{
    /// <summary>Shows the object.</summary>
    public void Enable() => SceneObject.SetActive(true);

    /// <summary>Hides the object.</summary>
    public void Disable() => SceneObject.SetActive(false);
}
