using Timberline.Engine.Core;

namespace Timberline.Game.Effects;

/// <summary>A turntable: turns its object about the vertical axis at 100 degrees a second.</summary>
public sealed class Rotate : Behaviour
{
    [NotCloned] private System.Numerics.Vector3 angle;

    /// <summary>Takes the starting angles.</summary>
    protected override void OnFirstFrame() => angle = Transform.EulerAngles;

    /// <summary>Turns a step.</summary>
    protected override void OnFrame()
    {
        angle.Y += 100f * Clock.DeltaTime;
        Transform.EulerAngles = angle;
    }
}
