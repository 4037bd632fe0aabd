// The shared record of driving input: a steering value and a flag per button, written by the on-screen buttons,
// the steering wheel and tilt steering. While a direction button is held the steering moves by steerFactor per
// physics step towards that side; the other side of 0 is snapped to 0 first, and left wins over right.
using Timberline.Engine.Core;

namespace Timberline.Game.Garage;

/// <summary>The driving input record (static) and the button group's operations.</summary>
public sealed class DrivingInput : Behaviour
{
    /// <summary>Steering, -1 (full left) to 1 (full right).</summary>
    public static float steer;
    /// <summary>Accelerate held.</summary>
    public static bool isAccel;
    /// <summary>Reverse held.</summary>
    public static bool isReverse;
    /// <summary>Hand brake held.</summary>
    public static bool handBrake;
    /// <summary>The camera button was clicked (never cleared here).</summary>
    public static bool isChangeCamera;
    /// <summary>The reset button was clicked (never cleared here).</summary>
    public static bool isReset;
    /// <summary>Nitro held.</summary>
    public static bool isNitro;
    /// <summary>Left held.</summary>
    public static bool isLeft;
    /// <summary>Right held.</summary>
    public static bool isRight;

    /// <summary>Steering change per physics step while a direction button is held.</summary>
    public float steerFactor = 0.04f;

    static DrivingInput() => StaticState.Register(static () =>
    {
        ResetControlles();
        isNitro = isChangeCamera = isReset = false;
    });

    /// <summary>Clears the steering and the held buttons (nitro, camera and reset keep their values).</summary>
    public static void ResetControlles()
    {
        steer = 0f;
        isAccel = isReverse = handBrake = isLeft = isRight = false;
    }

    /// <summary>Starts from a clean record.</summary>
    protected override void OnEnabled() => ResetControlles();

    /// <summary>Button steering.</summary>
    protected override void OnPhysicsStep()
    {
        if (isLeft) steer = Math.Clamp(steer - steerFactor, -1f, 0f);
        else if (isRight) steer = Math.Clamp(steer + steerFactor, 0f, 1f);
    }

    /// <summary>Accelerate pressed.</summary>
    public void OnAccelPress() => isAccel = true;
    /// <summary>Accelerate released.</summary>
    public void OnAccelRelease() => isAccel = false;
    /// <summary>Reverse pressed.</summary>
    public void OnReversePress() => isReverse = true;
    /// <summary>Reverse released.</summary>
    public void OnOnReverseRelease() => isReverse = false;
    /// <summary>Hand brake pressed.</summary>
    public void OnHandBrakePress() => handBrake = true;
    /// <summary>Hand brake released.</summary>
    public void OnHandBrakeRelease() => handBrake = false;
    /// <summary>Nitro pressed.</summary>
    public void OnNitroPress() => isNitro = true;
    /// <summary>Nitro released.</summary>
    public void OnNitroRelease() => isNitro = false;
    /// <summary>Left pressed.</summary>
    public void OnLeftPress() => isLeft = true;
    /// <summary>Left released: straight ahead at once.</summary>
    public void OnLeftRelease() { isLeft = false; steer = 0f; }
    /// <summary>Right pressed.</summary>
    public void OnRightPress() => isRight = true;
    /// <summary>Right released: straight ahead at once.</summary>
    public void OnRightRelease() { isRight = false; steer = 0f; }
    /// <summary>The camera button.</summary>
    public void OnCameraClick() => isChangeCamera = true;
    /// <summary>The reset button.</summary>
    public void OnResetClick() => isReset = true;
}
