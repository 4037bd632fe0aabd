using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Dynamics;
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
