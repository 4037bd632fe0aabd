// The camera map: a top-down camera that follows the hunter, markers that follow the hunter or a tagged target,
// and markers that stay inside the map camera's view when their target is outside it. Each object plays one of
// the three roles; all of them take their target two seconds after they are enabled. When no hunter or target is
// there by then, the object keeps looking once a second (a map camera stays off until it has its target).
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Hunt;

/// <summary>Top-down map camera, hunter marker or edge-kept target marker.</summary>
public sealed class MapHandler : Behaviour
{
    /// <summary>This object is the top-down map camera.</summary>
    public bool isCamera;

    /// <summary>This object is the hunter's marker.</summary>
    public bool isPlayer;

    /// <summary>What this object follows.</summary>
    public Transform? target;

    /// <summary>The top-down map camera, used by target markers.</summary>
    public Camera? mapCamera;

    /// <summary>Tag of a target marker's target.</summary>
    public string TargetTag = "Animal";

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (isCamera && GetComponent<Camera>() is { } cam) cam.Enabled = false;
        CallLater(isCamera || isPlayer ? nameof(FindTargets) : nameof(SetTargetIndicator), 2f);
    }

    /// <summary>Takes the hunter as the target; a map camera comes back on.</summary>
    public void FindTargets()
    {
        var player = GameStartManager.Player;
        if (player == null || !SceneObject.Exists(player))
        {
            CallLater(nameof(FindTargets), 1f);
            return;
        }
        target = player.Transform;
        if (isCamera && GetComponent<Camera>() is { } cam) cam.Enabled = true;
    }

    /// <summary>Takes the first object tagged <see cref="TargetTag"/> as the target.</summary>
    public void SetTargetIndicator()
    {
        var found = SceneObject.FindWithTag(TargetTag);
        if (found == null)
        {
            CallLater(nameof(SetTargetIndicator), 1f);
            return;
        }
        target = found.Transform;
    }

    /// <inheritdoc />
    protected override void OnAfterFrame()
    {
        if (target == null || !SceneObject.Exists(target.SceneObject)) return;
        var t = target.Position;
        var place = new Vector3(t.X, Transform.Position.Y, t.Z);
        if (isCamera || isPlayer)
        {
            Transform.Position = place;
            Transform.LocalEulerAngles = new Vector3(90f, target.LocalEulerAngles.Y, 0f);
            return;
        }
        Transform.Position = place;
        if (mapCamera == null) return;
        Transform.Position = KeepInView(mapCamera, place);
    }

    /// <summary>The point moved onto the view's inner border (5 % in from each edge) when it lies outside it; its depth is kept.</summary>
    public static Vector3 KeepInView(Camera camera, Vector3 world)
    {
        var vp = camera.WorldToViewportPoint(world);
        vp = new Vector3(Math.Clamp(vp.X, 0.05f, 0.95f), Math.Clamp(vp.Y, 0.05f, 0.95f), vp.Z);
        return camera.ViewportToWorldPoint(vp);
    }
}
