// Marks a level's parking area (its trigger is tagged "parking").
using Timberline.Engine.Core;

namespace Timberline.Game.Garage;

/// <summary>The parking area of a driving level; it only marks the object.</summary>
public sealed class ParkingLot : Behaviour
{
}
