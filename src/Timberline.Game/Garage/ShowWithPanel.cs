// Shows another object exactly while its own panel is shown (the garage's bay, which lives outside the interface).
using Timberline.Engine.Core;

namespace Timberline.Game.Garage;

/// <summary>Activates <see cref="Target"/> while this component's object is active, and deactivates it otherwise.</summary>
public sealed class ShowWithPanel : Behaviour
{
    /// <summary>The object that follows the panel.</summary>
    public SceneObject? Target;

    /// <inheritdoc />
    protected override void OnEnabled() => Target?.SetActive(true);

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (Target != null && SceneObject.Exists(Target)) Target.SetActive(false);
    }
}
