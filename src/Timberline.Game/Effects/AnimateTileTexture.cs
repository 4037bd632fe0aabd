using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Effects;

/// <summary>Scrolls the texture of its mesh along x at <see cref="speed"/> texture widths a second.</summary>
public sealed class AnimateTileTexture : Behaviour
{
    /// <summary>Texture widths per second.</summary>
    public float speed = 0.01f;

    [NotCloned] private Material? mat;

    /// <summary>Takes the mesh's material.</summary>
    protected override void OnFirstFrame() => mat = GetComponent<MeshRenderer>()?.Material;

    /// <summary>Moves the texture offset.</summary>
    protected override void OnPhysicsStep()
    {
        if (mat != null) mat.TextureOffset = new Vector2(-speed * Clock.Time, 0f);
    }
}
