using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using EngineQuality = Timberline.Engine.Rendering.Quality;

// While the garage is shown its bay is the world the screen draws: a dim workshop light replaces the outdoor
// sky and ambient, and the menus' painted backdrop steps aside. Everything is put back when the garage closes.
// The room stands still, so its camera draws it once into a picture the size of the window (again when the window's
// size or the quality level changes). The turntable's camera draws straight into the frame every frame: it paints the
// room's picture as its background and the vehicle over it. The lamps then cost a frame only on the vehicle, and the
// full-screen room costs one copy of a picture.
namespace Timberline.Game;

/// <summary>Sets the bay's light while it is shown, keeps the room's picture behind the turntable's camera and tells the menus' backdrop to stand aside.</summary>
public sealed class GarageBayView : Behaviour
{
    /// <summary>The bay's own sun (for its shadows).</summary>
    public Light? Sun;

    /// <summary>The camera of the turntable and the vehicle, drawn every frame over the room's picture.</summary>
    public Camera? BayCamera;

    /// <summary>The camera of the still room, drawn once into its picture.</summary>
    public Camera? RoomCamera;

    [NotCloned] private Color ambientSky, ambientGround;
    [NotCloned] private float ambientIntensity;
    [NotCloned] private bool fog;
    // The outdoor sun to give back, held weakly: it may belong to a hunt that ends while the garage is shown, and
    // must go with that hunt's ground.
    [NotCloned] private readonly WeakReference<Light?> sun = new(null);
    [NotCloned] private RenderTarget? room;
    [NotCloned] private int pictureQuality = -1;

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
    }

    /// <summary>Keeps the pictures in step with the window and the quality level, and rests the room's camera once its picture is drawn.</summary>
    protected override void OnAfterFrame()
    {
        FitPictures();
        if (RoomCamera is { Enabled: true } cam && room is { FramesRendered: > 0 }) cam.Enabled = false;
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
    }
}
