// How a ground gives its heights to physics without physics knowing the component that owns them.
namespace Timberline.Engine.Dynamics;

/// <summary>
/// A component that owns a height field (the level's ground). A <see cref="TerrainCollider"/> on the same object takes
/// its heights from it, and the physics world lists the enabled ones.
/// </summary>
public interface IHeightFieldSource
{
    /// <summary>The heights, with vertex (0, 0) at the owning object's world position.</summary>
    HeightField Field { get; }
}
