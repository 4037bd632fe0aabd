// Level of detail by size on screen: how much of a camera's view height a sphere covers. A narrow field of view (a
// scope) makes far things large, so they keep their full meshes; distance alone would not.
using System.Numerics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>Screen-size measures the renderer chooses meshes by.</summary>
public static class Lod
{
    /// <summary>The share of the camera's view height that a sphere's diameter covers (1 fills the height; beyond 1 when closer).</summary>
    public static float ScreenSize(Camera camera, Vector3 center, float radius)
    {
        ArgumentNullException.ThrowIfNull(camera);
        float dist = MathF.Max(0.01f, Vector3.Distance(camera.Transform.Position, center) - radius);
        if (camera.Orthographic) return radius / MathF.Max(0.01f, camera.OrthographicSize);
        float tanHalf = MathF.Tan(MathX.Clamp(camera.FieldOfView, 0.1f, 179f) * 0.5f * MathX.Deg2Rad);
        return radius / (dist * tanHalf);
    }
}
