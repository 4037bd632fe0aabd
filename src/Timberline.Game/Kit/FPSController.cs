// The hunter's first-person view: smoothed yaw and pitch from the aim input, the breathing sway of a zoomed rifle
// (damped by holding breath), the recoil kick that dies away, the walking bob of the view camera, and the move
// direction handed to the CharacterMotor in the heading of the view. The smoothing and decays are tuned per frame
// of a 60 Hz display and run by elapsed time (KitStep), so they move the same in real time at every frame rate.
// Besides the per-frame aim rate of the touch HUD, Turn takes a turn in degrees (the mouse, the pad's right stick).
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Movement;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Kit;

/// <summary>Turns the hunter's view from aim input and walks the CharacterMotor from move input.</summary>
public sealed class FPSController : Behaviour
{
    /// <summary>The walking motor on the same object (found on the first frame).</summary>
    public CharacterMotor? motor;
    /// <summary>Aim input of this frame, a rate per frame (x yaw, y pitch).</summary>
    public Vector2 mouseDirection;
    /// <summary>The view camera; the first camera among the children when not set.</summary>
    public Camera? FPSCamera;
    /// <summary>The object turned by yaw and pitch (the view rig); this object when not set.</summary>
    public SceneObject? FPSmain;
    /// <summary>The camera that draws the gun model, switched by <see cref="HideGun"/>.</summary>
    public Camera? GunView;
    /// <summary>Yaw sensitivity multiplier, written every frame by the active gun.</summary>
    public float sensitivityXMult = 1f;
    /// <summary>Pitch sensitivity multiplier, written every frame by the active gun.</summary>
    public float sensitivityYMult = 1f;
    /// <summary>Base yaw sensitivity.</summary>
    public float sensitivityX = 15f;
    /// <summary>Base pitch sensitivity.</summary>
    public float sensitivityY = 15f;
    /// <summary>Lowest yaw, degrees.</summary>
    public float minimumX = -360f;
    /// <summary>Highest yaw, degrees.</summary>
    public float maximumX = 360f;
    /// <summary>Lowest pitch, degrees.</summary>
    public float minimumY = -60f;
    /// <summary>Highest pitch, degrees.</summary>
    public float maximumY = 60f;
    /// <summary>Smoothing divisor: the view closes 1/delayMouse of the gap to the aim each frame.</summary>
    public float delayMouse = 3f;
    /// <summary>Breathing sway strength on yaw.</summary>
    public float noiseX = 0.1f;
    /// <summary>Breathing sway strength on pitch.</summary>
    public float noiseY = 0.1f;
    /// <summary>Breathing sway on (set by the gun while zoomed).</summary>
    public bool Noise;
    /// <summary>Current smoothed yaw, degrees.</summary>
    public float rotationX;
    /// <summary>Current smoothed pitch, degrees (positive looks up).</summary>
    public float rotationY;
    /// <summary>Aimed yaw that <see cref="rotationX"/> follows.</summary>
    public float rotationXtemp;
    /// <summary>Aimed pitch that <see cref="rotationY"/> follows.</summary>
    public float rotationYtemp;
    /// <summary>Base rotation to which yaw and pitch are applied.</summary>
    public Quaternion originalRotation = Quaternion.Identity;
    /// <summary>Current yaw sway per frame.</summary>
    public float noisedeltaX;
    /// <summary>Current pitch sway per frame.</summary>
    public float noisedeltaY;
    /// <summary>Recoil: extra pitch in degrees, losing a twentieth per frame.</summary>
    public float stunY;
    /// <summary>Target of the sway multiplier (1 breathing, 0 holding breath).</summary>
    public float breathHolderValtarget = 1f;
    /// <summary>Current sway multiplier.</summary>
    public float breathHolderVal = 1f;
    /// <summary>Last raw move input (the gun rolls with its sideways part).</summary>
    public Vector3 direction;
    /// <summary>Change of the camera's world Euler angles over the last frame.</summary>
    public Vector3 rotationDif;
    /// <summary>The camera's world Euler angles at the end of the last frame.</summary>
    public Vector3 lastRotation;
    /// <summary>Rest position of the camera.</summary>
    public Vector3 localCameraPositionTemp;
    /// <summary>Rest rotation of the camera.</summary>
    public Quaternion localCameraRotationTemp = Quaternion.Identity;
    /// <summary>View kick in Euler degrees, decaying to zero.</summary>
    public Vector3 localCameraRotationOffset;

    /// <summary>Sets the aim input of this frame.</summary>
    public void Aim(Vector2 direction) => mouseDirection = direction;

    /// <summary>Turns the aim by <paramref name="degrees"/> (x to the right, y up), as the mouse and the pad do.</summary>
    public void Turn(Vector2 degrees)
    {
        if (!float.IsFinite(degrees.X) || !float.IsFinite(degrees.Y)) return;
        rotationXtemp += degrees.X;
        rotationYtemp = ClampAngle(rotationYtemp + degrees.Y, minimumY, maximumY);
    }

    /// <summary>Degrees the view has turned to the right since <see cref="ResetView"/> (never wrapped).</summary>
    public float TurnedRight;

    /// <summary>The HUD's breath button is held (the breath stays held whatever the keys say).</summary>
    public bool BreathButtonHeld;

    /// <summary>Whether the view bobs while walking (the HEAD BOB setting); the bob's size is <see cref="BobScale"/>.</summary>
    public bool HeadBob = true;

    /// <summary>Faces the start: the view level with the horizon in the body's heading, every kick and pending turn gone.</summary>
    public void ResetView()
    {
        rotationX = rotationXtemp = rotationY = rotationYtemp = 0f;
        stunY = 0f;
        mouseDirection = Vector2.Zero;
        localCameraRotationOffset = Vector3.Zero;
        noisedeltaX = noisedeltaY = 0f;
        TurnedRight = 0f;
    }

    /// <summary>Sets the breath target: 0 holds the breath, 1 breathes normally.</summary>
    public void Holdbreath(float val) => breathHolderValtarget = val;

    /// <summary>A recoil kick of <paramref name="val"/> degrees of pitch; replaces what is left of the last one.</summary>
    public void Stun(float val) => stunY = val;

    /// <summary>A view kick in Euler degrees that dies away.</summary>
    public void CameraForceRotation(Vector3 axis) => localCameraRotationOffset = axis;

    /// <summary>Shows or hides the gun camera.</summary>
    public void HideGun(bool visible)
    {
        if (GunView != null) GunView.Enabled = visible;
    }

    /// <summary>Sets the motor's jump request.</summary>
    public void Jump(bool jump)
    {
        if (motor != null) motor.InputJump = jump;
    }

    /// <summary>Sets the motor's speed boost; it eases back to 1.</summary>
    public void Boost(float mult)
    {
        if (motor != null) motor.boostMults = mult;
    }

    /// <summary>Wraps an angle by one turn beyond ±360 and clamps it to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return MathX.Clamp(angle, min, max);
    }

    /// <summary>Walks in the view's heading: x sideways, z forward; small inputs are softened quadratically.</summary>
    public void Move(Vector3 directionVector)
    {
        direction = directionVector;
        if (directionVector != Vector3.Zero)
        {
            float length = directionVector.Length();
            float l = MathF.Min(1f, length);
            directionVector = directionVector / length * (l * l);
        }
        var heading = (FPSmain != null ? FPSmain.Transform : Transform).EulerAngles.Y;
        if (motor != null) motor.InputMoveDirection = Vector3.Transform(directionVector, Rotations.AxisAngle(Vectors.Up, heading));
    }

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        FPSCamera ??= GetComponentInChildren<Camera>();
        if (FPSCamera != null)
        {
            localCameraPositionTemp = FPSCamera.Transform.LocalPosition;
            localCameraRotationTemp = FPSCamera.Transform.LocalRotation;
            lastRotation = FPSCamera.Transform.EulerAngles;
        }
        motor ??= GetComponent<CharacterMotor>();
        var body = GetComponent<RigidBody>();
        if (body != null) body.FreezeRotation = true;
        originalRotation = Transform.LocalRotation;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        float scale = Clock.TimeScale;
        if (motor != null) motor.boostMults += (1f - motor.boostMults) * Clock.DeltaTime;
        stunY = KitStep.Toward(stunY, 0f, 1f / 20f);
        float frames = KitStep.Frames;

        if (Noise)
        {
            float t = Clock.Time;
            int r1 = Rng.Int(-10, 10);
            float share = KitStep.Share(scale / 100f);
            noisedeltaX += (noiseX * (MathF.Cos(t) * r1 / 5f) - noisedeltaX) * share;
            int r2 = Rng.Int(-10, 10);
            noisedeltaY += (noiseY * (MathF.Sin(t) * r2 / 5f) - noisedeltaY) * share;
        }
        else
        {
            noisedeltaX = 0f;
            noisedeltaY = 0f;
        }

        // The sway is a drift per tuned frame; the aim input is this frame's own movement.
        rotationXtemp += mouseDirection.X * sensitivityX * sensitivityXMult + noisedeltaX * breathHolderVal * frames;
        rotationYtemp += mouseDirection.Y * sensitivityY * sensitivityYMult + noisedeltaY * breathHolderVal * frames;
        float follow = delayMouse > 0f ? KitStep.Share(scale / delayMouse) : 1f;
        float yawBefore = rotationX;
        rotationX += (rotationXtemp - rotationX) * follow;
        rotationY += (rotationYtemp - rotationY) * follow;
        TurnedRight += rotationX - yawBefore;
        if (rotationX >= 360f || rotationX <= -360f)
        {
            // A full turn wraps to 0; what the view has still to follow of the aim is kept, so no turn is lost.
            rotationXtemp -= rotationX;
            rotationX = 0f;
        }
        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY, maximumY);
        rotationYtemp = ClampAngle(rotationYtemp, minimumY, maximumY);

        var yaw = Rotations.AxisAngle(Vectors.Up, rotationX);
        var pitch = Rotations.AxisAngle(-Vectors.Right, rotationY + stunY);
        (FPSmain != null ? FPSmain.Transform : Transform).LocalRotation = originalRotation * yaw * pitch;

        breathHolderVal = KitStep.Toward(breathHolderVal, breathHolderValtarget, 1f / 10f);

        if (FPSCamera != null)
        {
            var e = FPSCamera.Transform.EulerAngles;
            rotationDif = new Vector3(MathX.DeltaAngle(lastRotation.X, e.X), MathX.DeltaAngle(lastRotation.Y, e.Y), MathX.DeltaAngle(lastRotation.Z, e.Z));
            lastRotation = e;
        }
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        if (FPSCamera == null) return;
        float s = (motor != null ? motor.Velocity.Length() : 0f) * 0.5f;
        float a, f;
        if (s > 3f) { a = 2f; f = 1.8f; }
        else if (s > 1f) { a = 1f; f = 1f; }
        else { a = 1f; f = 0f; }
        float dt = Clock.PhysicsStep;
        float T = Clock.PhysicsTime;
        localCameraRotationOffset = Vector3.Lerp(localCameraRotationOffset, Vector3.Zero, MathX.Clamp01(dt * 3f));
        var cam = FPSCamera.Transform;
        var bob = new Vector3(a * MathF.Sin(f * T * 5f) * 0.2f, a * MathF.Cos(f * T * 10f) * 0.3f, 0f);
        cam.LocalPosition = Vector3.Lerp(cam.LocalPosition, localCameraPositionTemp + bob * (HeadBob ? BobScale : 0f), MathX.Clamp01(dt * 3f));
        var target = Rotations.Euler(Rotations.ToEuler(localCameraRotationTemp) + localCameraRotationOffset);
        cam.LocalRotation = Rotations.Slerp(cam.LocalRotation, target, dt * 3f);
    }

    /// <summary>Scale of the walking bob's offsets (1 is the full bob; a rig may soften it).</summary>
    public float BobScale = 1f;
}
