// Light sources: the sun (directional), and point and spot lights with a range.
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>Kind of a light.</summary>
public enum LightKind
{
    /// <summary>Parallel rays along the light's forward axis, from infinitely far (the sun).</summary>
    Directional,
    /// <summary>Rays in every direction from the light's position, fading to nothing at its range.</summary>
    Point,
    /// <summary>A cone along the light's forward axis, fading with distance and towards the cone's edge.</summary>
    Spot,
}

/// <summary>
/// A light. The renderer uses the sun (see <see cref="RenderSettings.Sun"/>) everywhere and, for each mesh it
/// draws, the four point or spot lights that light the mesh's bounds most (by strength, range and distance).
/// </summary>
public sealed class Light : Behaviour
{
    private float spotAngle = 30f;

    /// <summary>Kind of light.</summary>
    public LightKind Kind { get; set; } = LightKind.Point;

    /// <summary>Colour of the light.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Strength multiplying the colour (0 is dark).</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Distance at which a point or spot light has faded to nothing.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full opening angle of a spot light's cone, in degrees (1..179).</summary>
    public float SpotAngle
    {
        get => spotAngle;
        set => spotAngle = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>True when a directional light casts shadows (on the high quality level).</summary>
    public bool Shadows { get; set; } = true;

    /// <inheritdoc />
    protected override void OnEnabled() => RenderWorld.Of(SceneObject.Runtime).Lights.Add(this);

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (owner != null) RenderWorld.Of(owner.Runtime).Lights.Remove(this);
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        // A sun that is gone stops being the sun, so the settings do not keep its scene alive after the scene ends.
        if (owner != null && ReferenceEquals(owner.Runtime.RenderState.Sun, this)) owner.Runtime.RenderState.Sun = null;
    }
}
