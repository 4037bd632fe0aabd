// The enumerations of the game's data model. Every one is a 32-bit integer; saved records keep the number.
using Timberline.Engine.Core;

namespace Timberline.Game.Core;

/// <summary>Holder of the game's enumerations (declared beside it).</summary>
public sealed class Enums : Behaviour
{
}
