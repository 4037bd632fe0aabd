// Tilt steering: the device's sideways acceleration steers once the tilt passes 0.1 either way. A desktop has no
// tilt, so the arrow keys or a gamepad stick (the "Horizontal" axis) act as the device's tilt.
using Timberline.Engine.Core;
using Timberline.Engine.Devices;

namespace Timberline.Game.Garage;

/// <summary>Writes the steering from the device's tilt every frame.</summary>
public sealed class TiltControl : Behaviour
{
    /// <summary>Tilt steering.</summary>
    protected override void OnFrame()
    {
        float x = Math.Clamp(Input.Acceleration.X + Input.GetAxis("Horizontal"), -1f, 1f);
        DrivingInput.steer = 2f * x < -0.2f || 2f * x > 0.2f ? x : 0f;
    }
}
