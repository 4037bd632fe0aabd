using Timberline.Engine.Core;
using Timberline.Game.Animals;
using Timberline.Game.Autoplay;
using Timberline.Game.Catalogue;
using Timberline.Game.Core;
using Timberline.Game.Effects;
using Timberline.Game.Grounds;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Game.Save;

// Marks a level's parking area (its trigger is tagged "parking").
namespace Timberline.Game.Garage;

/// <summary>The parking area of a driving level; it only marks the object.</summary>
public sealed class ParkingLot : Behaviour
{
}
