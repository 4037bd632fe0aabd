// Spins its object every frame, for example a bullet's model in the bullet-time camera's view.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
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

/// <summary>Turns its object by <see cref="Speed"/> Euler degrees every frame, about its own axes.</summary>
public sealed class AS_rotation : Behaviour
{
    /// <summary>Degrees per frame about the object's own x, y and z axes.</summary>
    public Vector3 Speed;

    /// <inheritdoc />
    protected override void OnFrame() => Transform.LocalRotation *= Rotations.Euler(Speed);
}
