// The muzzle flash's light, fading out after the shot and then staying exactly dark.
using Timberline.Engine.Core;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Kit;

/// <summary>Fades the effect's light by <see cref="Speed"/> per second down to exactly zero.</summary>
public sealed class MuzzleFlash : Behaviour
{
    /// <summary>Intensity lost per second.</summary>
    public float Speed = 1f;
    /// <summary>The effect's light (found on the first frame).</summary>
    public Light? lightComp;

    /// <inheritdoc />
    protected override void OnFirstFrame() => lightComp ??= GetComponentInChildren<Light>();

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (lightComp == null) return;
        if (lightComp.Intensity > 0f) lightComp.Intensity -= Speed * Clock.DeltaTime;
        if (lightComp.Intensity <= 0f) lightComp.Intensity = 0f;
    }
}
