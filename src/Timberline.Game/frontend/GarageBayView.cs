using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using EngineQuality = Timberline.Engine.Rendering.Quality;

// While the garage is shown its bay is the world the screen draws: a dim workshop light replaces the outdoor
// sky and ambient, and the menus' painted backdrop steps aside. Everything is put back when the garage closes.
// The bay is drawn in two pictures the size of the window, laid under the widgets: the room, which stands still and
// is drawn once (again when the window's size or the quality level changes), and the turntable's vehicle, drawn every
// frame on a clear background into a picture only as large as the part of the view the vehicle can reach. The lamps then
// cost a frame only on the vehicle and its turntable, and the full-screen room costs one copy of a picture.
namespace Timberline.Game;

/// <summary>Sets the bay's light while it is shown, lays the bay's pictures under the widgets and tells the menus' backdrop to stand aside.</summary>
public sealed class GarageBayView : Behaviour, IDrawPass
{
    /// <summary>The bay's own sun (for its shadows).</summary>
    public Light? Sun;

    /// <summary>The camera of the turntable and the vehicle, drawn every frame.</summary>
    public Camera? BayCamera;

    /// <summary>The camera of the still room, drawn once into its picture.</summary>
    public Camera? RoomCamera;

    /// <summary>The turntable: the picture of the vehicle is laid only over the part of the window it can reach.</summary>
    public Transform? Turntable;

    /// <summary>How far from the turntable's centre, and how high above it, a vehicle reaches (metres).</summary>
    public Vector2 Reach = new(3.4f, 3.4f);

    [NotCloned] private Color ambientSky, ambientGround;
    [NotCloned] private float ambientIntensity;
    [NotCloned] private bool fog;
    // The outdoor sun to give back, held weakly: it may belong to a hunt that ends while the garage is shown, and
    // must go with that hunt's ground.
    [NotCloned] private readonly WeakReference<Light?> sun = new(null);
    [NotCloned] private Runtime? runtime;
    [NotCloned] private RenderTarget? room, live;
    [NotCloned] private int pictureQuality = -1;
    [NotCloned] private Rect liveRect;
    [NotCloned] private float fieldOfView;

    static GarageBayView() => StaticState.Register(static () => Showing = false);

    /// <summary>True while a garage bay is on screen.</summary>
    public static bool Showing { get; private set; }

    /// <summary>The picture of the room (null before the bay is first shown).</summary>
    public RenderTarget? RoomPicture => room;

    /// <summary>The picture of the turntable and the vehicle (null before the bay is first shown).</summary>
    public RenderTarget? LivePicture => live;

    /// <summary>Under the widgets, above the menus' backdrop.</summary>
    public int Order => DrawOrder.Widgets - 40;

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

    /// <summary>Keeps the pictures in step with the window and the quality level, and rests the room's camera once its picture is drawn.</summary>
    protected override void OnAfterFrame()
    {
        FitPictures();
        if (RoomCamera is { Enabled: true } cam && room is { FramesRendered: > 0 }) cam.Enabled = false;
    }

    /// <summary>Lays the room's picture over the whole window and the vehicle's over the part the turntable reaches.</summary>
    public void Draw(DrawList2D list)
    {
        if (room is not { } r || live is not { } l || r.FramesRendered == 0) return;
        list.DrawTexture(new Rect(0, 0, Screen.Width, Screen.Height), r.Texture, Color.White);
        list.DrawTexture(liveRect, l.Texture, Color.White);
    }

    private void FitPictures()
    {
        if (BayCamera == null || RoomCamera == null) return;
        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height), level = EngineQuality.Level;
        if (room is { } r && r.Width == w && r.Height == h && pictureQuality == level) return;
        pictureQuality = level;
        if (fieldOfView == 0f) fieldOfView = BayCamera.FieldOfView;
        room = new RenderTarget(w, h, "garage room");
        RoomCamera.TargetTexture = room;
        RoomCamera.Enabled = true;
        // The vehicle's picture is the middle of the window's view, cut down to the smallest rectangle about the
        // centre that holds all the turntable can reach: the same view through a narrower lens, so every pixel of it
        // falls exactly where the whole view would put it.
        var (halfW, halfH) = Reached(w / (float)h);
        int lw = Math.Max(2, 2 * (int)MathF.Ceiling(halfW * w * 0.5f)), lh = Math.Max(2, 2 * (int)MathF.Ceiling(halfH * h * 0.5f));
        lw = Math.Min(lw, w);
        lh = Math.Min(lh, h);
        if (live is not { } l || l.Width != lw || l.Height != lh) live = new RenderTarget(lw, lh, "garage turntable");
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        BayCamera.FieldOfView = 2f * MathF.Atan(tanHalf * lh / h) * MathX.Rad2Deg;
        BayCamera.TargetTexture = live;
        liveRect = new Rect((w - lw) / 2, (h - lh) / 2, lw, lh);
    }

    // How far from the middle of the view (as shares of the half width and half height) the vehicle can reach.
    private (float HalfWidth, float HalfHeight) Reached(float aspect)
    {
        if (BayCamera == null || Turntable == null) return (1f, 1f);
        var centre = Turntable.Position;
        var toCamera = BayCamera.WorldToCamera;
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        float halfW = 0f, halfH = 0f;
        const int Steps = 32;
        for (int i = 0; i < 2 * Steps; i++)
        {
            // Points around the circle the turning vehicle sweeps, at the disc and at the vehicle's top.
            float a = (i % Steps) * (2f * MathF.PI / Steps);
            var point = centre + new Vector3(MathF.Cos(a) * Reach.X, i < Steps ? -0.2f : Reach.Y, MathF.Sin(a) * Reach.X);
            var v = Vector3.Transform(point, toCamera);
            if (v.Z <= 0.01f) return (1f, 1f);
            halfW = MathF.Max(halfW, MathF.Abs(v.X / (v.Z * tanHalf * aspect)));
            halfH = MathF.Max(halfH, MathF.Abs(v.Y / (v.Z * tanHalf)));
        }
        return (Math.Min(1f, halfW + 0.02f), Math.Min(1f, halfH + 0.02f));
    }
}
