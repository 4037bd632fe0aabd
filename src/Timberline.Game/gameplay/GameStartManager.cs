// Turns a loaded hunting ground into a running hunt: minimap, chosen level's content, player placement.
using Timberline.Engine.Core;

namespace Timberline.Game;

/// <summary>The level start component of a gameplay scene.</summary>
public sealed class GameStartManager : Behaviour
{
    static GameStartManager() => StaticState.Register(static () => Player = null);

    /// <summary>The object tagged "Player", found at level start.</summary>
    public static SceneObject? Player;

    /// <summary>The scene's animal templates; spawn zones take theirs from this list.</summary>
    public List<SceneObject> EnemyObjects = new();

    /// <summary>Starts the chosen level.</summary>
    public void initGame() { }
}
