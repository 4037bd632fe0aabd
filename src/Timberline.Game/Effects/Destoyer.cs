using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Dynamics;

namespace Timberline.Game.Effects;

/// <summary>Removes whatever enters its trigger, logging its name.</summary>
public sealed class Destoyer : Behaviour
{
    /// <summary>Logs and removes the other object.</summary>
    protected override void OnTriggerEntered(Collider other)
    {
        Log.Info(other.SceneObject.Name);
        SceneObject.Destroy(other.SceneObject);
    }
}
