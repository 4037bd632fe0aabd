// Sits on a built land's root object, so that what plays on the ground (and a picture tool) can reach the land's
// description (its open places, clearings and paths) from the scene.
using Timberline.Engine.Core;

namespace Timberline.Game.Grounds;

/// <summary>The <see cref="Landscape"/> a land's root object was grown as.</summary>
public sealed class GrownLand : Behaviour
{
    /// <summary>The land.</summary>
    public Landscape? Land { get; internal set; }
}
