// The root of one level's content in a hunting ground: its spawn zones and where the hunter starts. Stored
// inactive; the level start activates the chosen one.
using Timberline.Engine.Core;

namespace Timberline.Game;

/// <summary>Marks a level's root and holds the hunter's start pose.</summary>
public sealed class LevelData : Behaviour
{
    /// <summary>Position and euler angles of the hunter's start.</summary>
    public Transform? startingPosition;
}
