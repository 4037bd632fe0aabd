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

    /// <summary>
    /// The distance at which a sphere of <paramref name="radius"/> covers <paramref name="screenSize"/> of the
    /// camera's view height (<see cref="ScreenSize"/>'s inverse); infinite for an orthographic camera, whose view
    /// does not shrink with distance.
    /// </summary>
    public static float SwitchDistance(Camera camera, float radius, float screenSize)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.Orthographic || screenSize <= 0f) return float.PositiveInfinity;
        float tanHalf = MathF.Tan(MathX.Clamp(camera.FieldOfView, 0.1f, 179f) * 0.5f * MathX.Deg2Rad);
        return radius / (screenSize * tanHalf);
    }
}
