// A view into the world: projection, the part of the screen (or render target) it covers, what it sees, and
// conversions between world points and screen points. Screen points have their origin at the bottom left, in
// pixels, like Input; viewport points run 0..1 over the camera's own rectangle; z is the distance in front of the
// camera along its forward axis.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>What a camera paints before drawing the world.</summary>
public enum CameraClear
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>.</summary>
    Sky,
    /// <summary>A flat <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keeps the picture below and clears only depth (a camera drawing on top, such as a gun model).</summary>
    DepthOnly,
    /// <summary>Clears nothing.</summary>
    Nothing,
    /// <summary>
    /// Paints <see cref="Camera.BackgroundPicture"/> as it is (a still backdrop drawn once, such as a room, with the
    /// moving world drawn over it every frame) and clears depth; a flat <see cref="Camera.BackgroundColor"/> while
    /// there is no picture.
    /// </summary>
    Picture,
}

/// <summary>A camera: renders the world's objects on its culling layers into its viewport or its render target.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainTag = "MainCamera";

    private float fieldOfView = 60f;
    private float near = 0.3f;
    private float far = 1000f;
    private Rect viewport = new(0f, 0f, 1f, 1f);
    private float depth;
    private bool orthographic;
    private float orthographicSize = 5f;

    /// <summary>Per-layer culling distances: a renderer on layer i farther than entry i is not drawn; 0 uses <see cref="Far"/>.</summary>
    public float[] LayerCullDistances = new float[32];

    [NotCloned] internal int registrationOrder;

    /// <summary>Vertical field of view in degrees (clamped to 0.01..179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(float.IsFinite(value) ? value : 60f, 0.01f, 179f);
    }

    /// <summary>Distance of the near clipping plane (at least 0.001).</summary>
    public float Near
    {
        get => near;
        set => near = MathF.Max(0.001f, value);
    }

    /// <summary>Distance of the far clipping plane (beyond the near plane).</summary>
    public float Far
    {
        get => far;
        set => far = MathF.Max(near + 0.001f, value);
    }

    /// <summary>The part of the screen (or target) covered, in 0..1 with the origin at the bottom left.</summary>
    public Rect Viewport
    {
        get => viewport;
        set => viewport = WithinUnit(value);
    }

    private Rect drawnPart = new(0f, 0f, 1f, 1f);

    // A rectangle cut to the unit square (0..1 on both axes), never of negative size.
    private static Rect WithinUnit(Rect r)
    {
        float x0 = MathX.Clamp01(r.X), y0 = MathX.Clamp01(r.Y);
        float x1 = MathX.Clamp01(r.X + r.Width), y1 = MathX.Clamp01(r.Y + r.Height);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>
    /// The part of the camera's rectangle it draws, in 0..1 of that rectangle with the origin at the bottom left (all
    /// of it by default). The view stays the whole rectangle's: a camera whose subject can only ever fill part of its
    /// view (a turning vehicle) draws that part alone, every pixel where the whole view would put it, and leaves the
    /// rest of its rectangle as it was. On screen the frame is then not multisampled, and such a camera smooths its
    /// meshes' outlines with thin fading bands instead.
    /// </summary>
    public Rect DrawnPart
    {
        get => drawnPart;
        set => drawnPart = WithinUnit(value);
    }

    /// <summary>
    /// The part of the camera's rectangle left uncovered by what the 2D list lays over it (a scope's picture leaves a
    /// circle clear), in 0..1 of the rectangle with the origin at the bottom left, or null when all of it shows. The
    /// renderer draws nothing outside it (leaving it black): the same view and edge smoothing, fewer pixels.
    /// </summary>
    public Rect? Uncovered
    {
        get => uncovered;
        set => uncovered = value is { } r ? WithinUnit(r) : null;
    }

    private Rect? uncovered;

    /// <summary>The square around the middle of a camera's rectangle of <paramref name="width"/> by <paramref name="height"/> pixels that holds a circle of <paramref name="radius"/> times the height.</summary>
    public static Rect CentredSquare(float radius, float width, float height)
    {
        float hy = Math.Clamp(radius, 0f, 0.5f), hx = Math.Clamp(radius * height / Math.Max(width, 1f), 0f, 0.5f);
        return new Rect(0.5f - hx, 0.5f - hy, hx * 2f, hy * 2f);
    }

    /// <summary>True when the camera draws its whole rectangle (<see cref="DrawnPart"/> is all of it).</summary>
    public bool DrawsWholeRect => drawnPart.X <= 0f && drawnPart.Y <= 0f && drawnPart.Width >= 1f && drawnPart.Height >= 1f;

    /// <summary>Drawing order: cameras with a lower depth draw first, higher ones on top.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            if (depth == value) return;
            depth = value;
            if (IsActiveAndEnabled) RenderWorld.Of(SceneObject.Runtime).CameraOrderVersion++;
        }
    }

    /// <summary>Bit mask of the layers this camera draws (bit i for layer i); all layers by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>What is painted before the world.</summary>
    public CameraClear ClearFlags { get; set; } = CameraClear.Sky;

    /// <summary>Colour painted with <see cref="CameraClear.SolidColor"/>.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>
    /// The picture painted with <see cref="CameraClear.Picture"/>. It stands for the whole surface the camera draws
    /// into (stretched over it when the sizes differ), so a camera covering part of the surface paints the part of
    /// the picture under its rectangle. It is laid over black as the 2D list lays a picture on a fresh frame, so where
    /// it is see-through it darkens.
    /// </summary>
    public Texture? BackgroundPicture { get; set; }

    /// <summary>A lens's vignette and colour fringe over this camera's picture (scopes), or null for none.</summary>
    public LensLook? Lens { get; set; }

    /// <summary>When set, the camera draws into this target instead of the screen.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>Parallel projection instead of perspective (map cameras).</summary>
    public bool Orthographic
    {
        get => orthographic;
        set => orthographic = value;
    }

    /// <summary>Half the height of the view in world units for an orthographic camera.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = MathF.Max(0.001f, value);
    }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera by depth; null when none is enabled.</summary>
    public static Camera? Main
    {
        get
        {
            var cams = RenderWorld.Current.Cameras;
            Camera? tagged = null, first = null;
            for (int i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (c.Tag == MainTag && (tagged == null || Before(c, tagged))) tagged = c;
                if (first == null || Before(c, first)) first = c;
            }
            return tagged ?? first;
        }
    }

    /// <summary>Every enabled camera of the current runtime, in drawing order (depth, then the order they were enabled).</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Current.SortedCameras();

    internal static bool Before(Camera a, Camera b) =>
        a.depth < b.depth || (a.depth == b.depth && a.registrationOrder < b.registrationOrder);

    /// <summary>Size in pixels of what the camera draws into: its target, or the screen.</summary>
    public Vector2 SurfaceSize =>
        TargetTexture is { } t ? new Vector2(t.Width, t.Height)
        : owner != null ? owner.Runtime.ScreenSize : Runtime.Current.ScreenSize;

    /// <summary>The camera's rectangle in pixels, origin at the bottom left.</summary>
    public Rect PixelRect
    {
        get
        {
            var s = SurfaceSize;
            return new Rect(viewport.X * s.X, viewport.Y * s.Y, viewport.Width * s.X, viewport.Height * s.Y);
        }
    }

    /// <summary>Width over height of the camera's rectangle (1 when it is empty).</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width > 0f && r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>The camera's pose as a world matrix without scale (row vectors: point × matrix).</summary>
    public Matrix4x4 CameraToWorld => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>World to camera space: +X right, +Y up, +Z forward (the world's own handedness).</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            Matrix4x4.Invert(CameraToWorld, out var inv);
            return inv;
        }
    }

    private Vector2 HalfExtentAtUnitDepth()
    {
        float aspect = Aspect;
        if (orthographic) return new Vector2(orthographicSize * aspect, orthographicSize);
        float t = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        return new Vector2(t * aspect, t);
    }

    /// <summary>A world point in viewport coordinates (0..1 over the camera's rectangle; z = distance in front).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCamera);
        var h = HalfExtentAtUnitDepth();
        float z = v.Z;
        float sx, sy;
        if (orthographic) { sx = v.X / h.X; sy = v.Y / h.Y; }
        else
        {
            float d = MathF.Abs(z) < 1e-6f ? (z < 0f ? -1e-6f : 1e-6f) : z;
            sx = v.X / (d * h.X);
            sy = v.Y / (d * h.Y);
        }
        return new Vector3((sx + 1f) * 0.5f, (sy + 1f) * 0.5f, z);
    }

    /// <summary>A viewport point (z = distance in front of the camera) back to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        var h = HalfExtentAtUnitDepth();
        float z = viewportPoint.Z;
        float nx = viewportPoint.X * 2f - 1f, ny = viewportPoint.Y * 2f - 1f;
        var local = orthographic
            ? new Vector3(nx * h.X, ny * h.Y, z)
            : new Vector3(nx * h.X * z, ny * h.Y * z, z);
        return Vector3.Transform(local, CameraToWorld);
    }

    /// <summary>A world point in screen pixels (origin bottom left; z = distance in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + vp.X * r.Width, r.Y + vp.Y * r.Height, vp.Z);
    }

    /// <summary>A screen point (pixels, origin bottom left; z = distance in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        float vx = r.Width > 0f ? (screen.X - r.X) / r.Width : 0.5f;
        float vy = r.Height > 0f ? (screen.Y - r.Y) / r.Height : 0.5f;
        return ViewportToWorldPoint(new Vector3(vx, vy, screen.Z));
    }

    /// <summary>A screen point to viewport coordinates.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0f ? (screen.X - r.X) / r.Width : 0f, r.Height > 0f ? (screen.Y - r.Y) / r.Height : 0f, screen.Z);
    }

    /// <summary>A viewport point to screen pixels.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewportPoint)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewportPoint.X * r.Width, r.Y + viewportPoint.Y * r.Height, viewportPoint.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var a = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, near));
        var b = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, near + 1f));
        return new Ray(a, b - a);
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewportPoint)
    {
        var a = ViewportToWorldPoint(new Vector3(viewportPoint.X, viewportPoint.Y, near));
        var b = ViewportToWorldPoint(new Vector3(viewportPoint.X, viewportPoint.Y, near + 1f));
        return new Ray(a, b - a);
    }

    /// <summary>The culling distance that applies to a layer: its entry, or <see cref="Far"/> when the entry is 0 or beyond it.</summary>
    public float CullDistanceFor(int layer)
    {
        var d = LayerCullDistances;
        float v = d != null && (uint)layer < (uint)d.Length ? d[layer] : 0f;
        return v > 0f && v < far ? v : far;
    }

    /// <summary>True when the camera draws the given layer.</summary>
    public bool SeesLayer(int layer) => (uint)layer < 32u && (CullingMask & (1 << layer)) != 0;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        var world = RenderWorld.Of(SceneObject.Runtime);
        registrationOrder = world.NextCameraRegistration();
        world.Cameras.Add(this);
        world.CameraOrderVersion++;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (owner == null) return;
        var world = RenderWorld.Of(owner.Runtime);
        world.Cameras.Remove(this);
        world.CameraOrderVersion++;
    }
}
