// The root of one level's content in a hunting ground: its spawn zones, its wind and where the hunter starts.
// Stored inactive; the level start activates the chosen one, and its wind becomes the scene's.
using Timberline.Engine.Core;
using Timberline.Game.Kit;

namespace Timberline.Game.Hunt;

/// <summary>Marks a level's root and holds the hunter's start pose.</summary>
public sealed class LevelData : Behaviour
{
    /// <summary>Position and euler angles of the hunter's start.</summary>
    public Transform? startingPosition;

    /// <summary>The level's wind, which the bullets take while this level runs.</summary>
    public AS_Environment? weather;

    /// <summary>The templates of the animals of this level; the ground's spawn zones take them while it runs (all the ground's when empty).</summary>
    public List<SceneObject> animals = new();

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (weather != null) AS_SniperKit.Environment = weather;
    }
}
