// The scope overlay of a weapon model: once the view is narrowed to the threshold, the model is hidden and the
// scope picture drawn over the view, under the interface; wider, the model shows again with its plain crosshair.
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Kit;

/// <summary>Hides the weapon model at fields of view up to <see cref="ThresholdFOV"/> and draws the scope.</summary>
public sealed class WeaponZoom : Behaviour, IDrawPass
{
    [NotCloned] private Runtime? runtime;

    /// <summary>Crosshair when not zoomed.</summary>
    public Texture? CrosshairImg;
    /// <summary>Scope picture when zoomed, drawn as a square 1.8 screen heights wide.</summary>
    public Texture? CrosshairZoom;
    /// <summary>The view camera; the camera of the object named "FPSCamera" when not set.</summary>
    public Camera? FPSCamera;
    /// <summary>Field of view at or below which the scope shows.</summary>
    public float ThresholdFOV = 45f;
    /// <summary>
    /// How far above the threshold the view may still be: the zoom eases toward its level and never quite reaches it,
    /// so a level at the threshold itself must show the scope too.
    /// </summary>
    public const float Tolerance = 0.5f;
    /// <summary>The scope is showing.</summary>
    public bool IsZoom;
    /// <summary>The objects of every renderer of the model.</summary>
    [NotCloned] public List<SceneObject> objectTemp = new();
    /// <summary>The renderer objects have been collected.</summary>
    public bool saved;

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        if (FPSCamera == null && Transform.Parent != null) FPSCamera = SceneObject.Find("FPSCamera")?.GetComponent<Camera>();
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true)) if (!ReferenceEquals(r.SceneObject, SceneObject)) objectTemp.Add(r.SceneObject);
        saved = true;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (FPSCamera == null) return;
        bool zoom = FPSCamera.FieldOfView <= ThresholdFOV + Tolerance && FPSCamera.Enabled;
        IsZoom = zoom;
        FPSCamera.Uncovered = zoom && CrosshairZoom != null && Sights.Shown(this) ? Camera.CentredSquare(MilReticle.ClearRadius * 1.03f, Screen.Width, Screen.Height) : null;
        for (int i = 0; i < objectTemp.Count; i++) if (objectTemp[i].ActiveSelf == zoom) objectTemp[i].SetActive(!zoom);
    }

    /// <summary>Under the interface: the HUD's buttons stay visible over the scope picture.</summary>
    public int Order => DrawOrder.Widgets - 10;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        runtime = Runtime.Current;
        runtime.AddDrawPass(this);
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        runtime?.RemoveDrawPass(this);
        if (FPSCamera != null) FPSCamera.Uncovered = null;
    }

    /// <summary>Draws the plain crosshair, or the scope picture while zoomed.</summary>
    public void Draw(DrawList2D list)
    {
        if (!Sights.Shown(this)) return;
        if (!IsZoom)
        {
            if (CrosshairImg != null)
                list.DrawTexture(new Rect((Screen.Width - CrosshairImg.Width) * 0.5f, (Screen.Height - CrosshairImg.Height) * 0.5f, CrosshairImg.Width, CrosshairImg.Height),
                    CrosshairImg, new Color(1f, 1f, 1f, 0.8f));
            return;
        }
        if (CrosshairZoom == null) return;
        float side = Screen.Height * 1.8f;
        list.DrawTexture(new Rect((Screen.Width - side) * 0.5f, (Screen.Height - side) * 0.5f, side, side), CrosshairZoom, Color.White);
    }
}
