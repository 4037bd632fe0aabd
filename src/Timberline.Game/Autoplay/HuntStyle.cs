// The two ways the scripted hunter hunts against animals that notice it.
namespace Timberline.Game.Autoplay;

/// <summary>How the scripted hunter goes about a hunt.</summary>
public enum HuntStyle
{
    /// <summary>A stalker: out of the wind's way, slow near the animals, shooting from far enough, never at a running animal.</summary>
    Careful,
    /// <summary>Straight at the nearest animal at full pace, and a first shot fired before it has aimed.</summary>
    Careless,
}
