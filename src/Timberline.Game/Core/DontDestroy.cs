using Timberline.Engine.Core;

namespace Timberline.Game.Core;

/// <summary>Keeps the object it sits on alive across scene loads.</summary>
public sealed class DontDestroy : Behaviour
{
    /// <summary>Marks the object to survive scene loads.</summary>
    protected override void OnCreated() => SceneObject.KeepAcrossLoads(SceneObject);
}
