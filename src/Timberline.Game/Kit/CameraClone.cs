// A second camera of the rig (the one that draws the gun model) kept in step with the view camera.
using Timberline.Engine.Core;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Kit;

/// <summary>Copies the pose, culling mask and (optionally) field of view of <see cref="Source"/> every physics step.</summary>
public sealed class CameraClone : Behaviour
{
    /// <summary>The camera to follow.</summary>
    public Camera? Source;
    /// <summary>Copy the field of view too.</summary>
    public bool CopyFOV;

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        for (int i = 0; i < cam.LayerCullDistances.Length; i++) cam.LayerCullDistances[i] = 0f;
        cam.LayerCullDistances[10] = 15f;
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        var cam = GetComponent<Camera>();
        if (Source == null || cam == null) return;
        if (CopyFOV) cam.FieldOfView = Source.FieldOfView;
        cam.CullingMask = Source.CullingMask;
        Transform.SetPositionAndRotation(Source.Transform.Position, Source.Transform.Rotation);
        Transform.LocalRotation = Source.Transform.LocalRotation;
        Transform.LocalPosition = Source.Transform.LocalPosition;
    }
}
