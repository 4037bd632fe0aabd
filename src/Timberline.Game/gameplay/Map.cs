// The HUD minimap: one marker per tracked animal around the player, turned with the player's view.
using Timberline.Engine.Core;

namespace Timberline.Game;

/// <summary>The minimap panel's component; the level start creates the panel and stores it as <c>GameManager.map</c>.</summary>
public sealed class Map : Behaviour
{
    /// <summary>Starts tracking the player (the centre of the map).</summary>
    public void AddPlayer(Transform t) { }

    /// <summary>Starts tracking an animal with a marker.</summary>
    public void AddEnemy(Transform t) { }

    /// <summary>Stops tracking an animal and removes its marker; nothing happens for an untracked one.</summary>
    public void RemoveEnemy(Transform t) { }
}
