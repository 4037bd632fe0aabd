// While the garage is shown its bay is the world the screen draws: a dim workshop light replaces the outdoor
// sky and ambient, and the menus' painted backdrop steps aside. Everything is put back when the garage closes.
// The room stands still, so its camera draws it once into a picture the size of the window (again when the window's
// size or the quality level changes). The turntable's camera draws every frame only the part of its view the turning
// vehicle can reach, straight into the frame: it paints that part of the room's picture as its background and the
// vehicle over it; the rest of the room's picture is laid around that part under the widgets. The lamps then cost a
// frame only on the vehicle, and the full-screen room costs one copy of a picture.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using EngineQuality = Timberline.Engine.Rendering.Quality;

namespace Timberline.Game.Garage;

/// <summary>Sets the bay's light while it is shown, keeps the room's picture behind the turntable's camera and tells the menus' backdrop to stand aside.</summary>
public sealed class GarageBayView : Behaviour, IDrawPass
{
    /// <summary>The bay's own sun (for its shadows).</summary>
    public Light? Sun;

    /// <summary>The camera of the turntable and the vehicle, drawn every frame over the room's picture.</summary>
    public Camera? BayCamera;

    /// <summary>The camera of the still room, drawn once into its picture.</summary>
    public Camera? RoomCamera;

    /// <summary>The turntable: the vehicle's camera draws only the part of the view it can reach.</summary>
    public Transform? Turntable;

    /// <summary>How far from the turntable's centre, and how high above it, a vehicle may reach (metres): the most
    /// the part drawn every frame allows for, when the vehicles on the turntable reach less it is cut down to them.</summary>
    public Vector2 Reach = new(3.4f, 3.4f);

    [NotCloned] private Color ambientSky, ambientGround;
    [NotCloned] private float ambientIntensity;
    [NotCloned] private bool fog;
    // The outdoor sun to give back, held weakly: it may belong to a hunt that ends while the garage is shown, and
    // must go with that hunt's ground.
    [NotCloned] private readonly WeakReference<Light?> sun = new(null);
    [NotCloned] private RenderTarget? room;
    [NotCloned] private int pictureQuality = -1;
    [NotCloned] private Rect part; // the turntable camera's part, in window pixels from the top left
    [NotCloned] private Runtime? runtime;

    static GarageBayView() => StaticState.Register(static () => Showing = false);

    /// <summary>True while a garage bay is on screen.</summary>
    public static bool Showing { get; private set; }

    /// <summary>The picture of the room (null before the bay is first shown).</summary>
    public RenderTarget? RoomPicture => room;

    /// <summary>The bay's ambient light from above.</summary>
    public static readonly Color AmbientSky = Color.FromHex(0x56687A);

    /// <summary>The bay's ambient light from below.</summary>
    public static readonly Color AmbientGround = Color.FromHex(0x2A2622);

    /// <summary>Strength of the bay's ambient light.</summary>
    public const float AmbientIntensity = 0.55f;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        ambientSky = RenderSettings.AmbientSky;
        ambientGround = RenderSettings.AmbientGround;
        ambientIntensity = RenderSettings.AmbientIntensity;
        fog = RenderSettings.Fog;
        sun.SetTarget(RenderSettings.Sun);
        RenderSettings.AmbientSky = AmbientSky;
        RenderSettings.AmbientGround = AmbientGround;
        RenderSettings.AmbientIntensity = AmbientIntensity;
        RenderSettings.Fog = false;
        RenderSettings.Sun = Sun;
        Showing = true;
        FitPictures();
        runtime = Runtime.Current;
        runtime.AddDrawPass(this);
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        RenderSettings.AmbientSky = ambientSky;
        RenderSettings.AmbientGround = ambientGround;
        RenderSettings.AmbientIntensity = ambientIntensity;
        RenderSettings.Fog = fog;
        RenderSettings.Sun = sun.TryGetTarget(out var outdoor) && SceneObject.Exists(outdoor) ? outdoor : null;
        sun.SetTarget(null);
        Showing = false;
        runtime?.RemoveDrawPass(this);
        runtime = null;
    }

    /// <summary>Under the widgets, above the menus' backdrop.</summary>
    public int Order => DrawOrder.Widgets - 40;

    /// <summary>Keeps the pictures in step with the window and the quality level, and rests the room's camera once its picture is drawn.</summary>
    protected override void OnAfterFrame()
    {
        FitPictures();
        if (RoomCamera is { Enabled: true } cam && room is { FramesRendered: > 0 }) cam.Enabled = false;
    }

    /// <summary>Lays the room's picture over the window around the part the turntable's camera draws itself.</summary>
    public void Draw(DrawList2D list)
    {
        if (room is not { FramesRendered: > 0 } r) return;
        float w = r.Width, h = r.Height;
        Strip(list, r, new Rect(0, 0, w, part.Y));                                           // above
        Strip(list, r, new Rect(0, part.YMax, w, h - part.YMax));                             // below
        Strip(list, r, new Rect(0, part.Y, part.X, part.Height));                             // left
        Strip(list, r, new Rect(part.XMax, part.Y, w - part.XMax, part.Height));              // right
    }

    private static void Strip(DrawList2D list, RenderTarget picture, Rect at)
    {
        if (at.Width > 0 && at.Height > 0) list.DrawTexture(at, picture.Texture, at, Color.White);
    }

    private void FitPictures()
    {
        if (BayCamera == null || RoomCamera == null) return;
        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height), level = EngineQuality.Level;
        if (room is { } r && r.Width == w && r.Height == h && pictureQuality == level) return;
        pictureQuality = level;
        room = new RenderTarget(w, h, "garage room");
        RoomCamera.TargetTexture = room;
        RoomCamera.Enabled = true;
        // The room's camera draws before the turntable's in the same frame, so the picture is never missing.
        BayCamera.ClearFlags = CameraClear.Picture;
        BayCamera.BackgroundPicture = room.Texture;
        // The smallest rectangle of whole pixels that holds all the turntable can reach, with a few pixels to spare.
        var (x0, y0, x1, y1) = Reached(w / (float)h);
        int px0 = Math.Max(0, (int)MathF.Floor(x0 * w) - 4), px1 = Math.Min(w, (int)MathF.Ceiling(x1 * w) + 4);
        int py0 = Math.Max(0, (int)MathF.Floor(y0 * h) - 4), py1 = Math.Min(h, (int)MathF.Ceiling(y1 * h) + 4);
        BayCamera.DrawnPart = new Rect(px0 / (float)w, py0 / (float)h, (px1 - px0) / (float)w, (py1 - py0) / (float)h);
        part = new Rect(px0, h - py1, px1 - px0, py1 - py0);
    }

    // The share of the view (0..1 from the bottom left) the vehicle can reach: all of it when the camera is inside that reach.
    private (float X0, float Y0, float X1, float Y1) Reached(float aspect)
    {
        if (BayCamera == null || Turntable == null) return (0f, 0f, 1f, 1f);
        var centre = Turntable.Position;
        var reach = VehiclesReach(centre);
        var toCamera = BayCamera.WorldToCamera;
        float tanHalf = MathF.Tan(BayCamera.FieldOfView * 0.5f * MathX.Deg2Rad);
        float x0 = 1f, y0 = 1f, x1 = -1f, y1 = -1f;
        const int Steps = 32;
        for (int i = 0; i < 2 * Steps; i++)
        {
            // Points around the circle the turning vehicle sweeps, at the disc and at the vehicle's top.
            float a = (i % Steps) * (2f * MathF.PI / Steps);
            var point = centre + new Vector3(MathF.Cos(a) * reach.X, i < Steps ? -0.2f : reach.Y, MathF.Sin(a) * reach.X);
            var v = Vector3.Transform(point, toCamera);
            if (v.Z <= 0.01f) return (0f, 0f, 1f, 1f);
            float nx = v.X / (v.Z * tanHalf * aspect), ny = v.Y / (v.Z * tanHalf);
            x0 = MathF.Min(x0, nx); x1 = MathF.Max(x1, nx);
            y0 = MathF.Min(y0, ny); y1 = MathF.Max(y1, ny);
        }
        return (MathX.Clamp01((x0 + 1f) * 0.5f), MathX.Clamp01((y0 + 1f) * 0.5f), MathX.Clamp01((x1 + 1f) * 0.5f), MathX.Clamp01((y1 + 1f) * 0.5f));
    }

    // How far from the turntable's axis and how high above its centre anything the turntable's camera draws on it
    // reaches, whichever way it turns (every vehicle, shown or not), within Reach.
    private Vector2 VehiclesReach(Vector3 centre)
    {
        if (Turntable == null || BayCamera == null) return Reach;
        float radius = 0f, top = 0f;
        bool any = false;
        foreach (var r in Turntable.SceneObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (!BayCamera.SeesLayer(r.Layer) || r.Mesh == null) continue;
            var b = r.WorldBounds;
            any = true;
            // The corners of the box about the axis bound every point of the mesh at any turn.
            for (int k = 0; k < 4; k++)
            {
                float x = (k & 1) == 0 ? b.Min.X : b.Max.X, z = (k & 2) == 0 ? b.Min.Z : b.Max.Z;
                radius = MathF.Max(radius, MathF.Sqrt((x - centre.X) * (x - centre.X) + (z - centre.Z) * (z - centre.Z)));
            }
            top = MathF.Max(top, b.Max.Y - centre.Y);
        }
        return any ? new Vector2(MathF.Min(Reach.X, radius + 0.1f), MathF.Min(Reach.Y, top + 0.1f)) : Reach;
    }
}
