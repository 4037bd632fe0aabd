// Copies of the kit's templates. Templates are kept inactive so that they never run or draw; a copy is switched on
// once it stands where it belongs.
using System.Numerics;
using Timberline.Engine.Core;

namespace Timberline.Game.Kit;

/// <summary>Creating live copies of inactive templates (bullets, shells, effects, dead bodies).</summary>
public static class KitObjects
{
    /// <summary>Copies <paramref name="template"/> at a pose (world, or under <paramref name="parent"/>) and activates the copy, after <paramref name="beforeActive"/> when given.</summary>
    public static SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null, Action<SceneObject>? beforeActive = null)
    {
        var copy = SceneObject.Clone(template, position, rotation, parent);
        if (parent != null) { copy.Transform.Position = position; copy.Transform.Rotation = rotation; }
        beforeActive?.Invoke(copy);
        copy.SetActive(true);
        return copy;
    }
}
