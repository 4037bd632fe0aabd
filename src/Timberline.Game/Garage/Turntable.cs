// The garage's turntable: turns its object slowly about the vertical axis, in game time.
using Timberline.Engine.Core;

namespace Timberline.Game.Garage;

/// <summary>Turns its object about the vertical axis at a steady rate.</summary>
public sealed class Turntable : Behaviour
{
    /// <summary>Degrees per second (positive turns clockwise seen from above).</summary>
    public float DegreesPerSecond = 14f;

    /// <summary>Turns by this frame's share.</summary>
    protected override void OnFrame()
    {
        var e = Transform.LocalEulerAngles;
        float y = (e.Y + DegreesPerSecond * Clock.DeltaTime) % 360f;
        Transform.LocalEulerAngles = new System.Numerics.Vector3(e.X, y, e.Z);
    }
}
