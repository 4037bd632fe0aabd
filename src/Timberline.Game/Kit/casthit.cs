// One accepted raw hit of a bullet's ray while the hits are put in order of distance from the shot's start.
namespace Timberline.Game.Kit;

#pragma warning disable CS8981 // the kit's own name for the record
/// <summary>An accepted hit of a bullet's ray: its index in the raw hits, its distance from the shot's start and the collider's name.</summary>
public struct casthit
{
    /// <summary>Position of the hit in the ray's raw hit list.</summary>
    public int index;
    /// <summary>Distance from the bullet's starting point to the hit point.</summary>
    public float distance;
    /// <summary>Name of the struck collider's object.</summary>
    public string name;
}
#pragma warning restore CS8981
