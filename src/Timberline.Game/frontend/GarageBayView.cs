using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using EngineQuality = Timberline.Engine.Rendering.Quality;

// While the garage is shown its bay is the world the screen draws: a dim workshop light replaces the outdoor
// sky and ambient, and the menus' painted backdrop steps aside. Everything is put back when the garage closes.
// The bay is drawn in two pictures the size of the window, laid under the widgets: the room, which stands still and
// is drawn once (again when the window's size or the quality level changes), and the turntable with its vehicle,
// drawn every frame on a clear background and laid over the room only where the turntable can reach. The lamps then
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
    public Vector2 Reach = new(4f, 4f);

    [NotCloned] private Color ambientSky, ambientGround;
    [NotCloned] private float ambientIntensity;
    [NotCloned] private bool fog;
    [NotCloned] private Light? sun;
    [NotCloned] private Runtime? runtime;
    [NotCloned] private RenderTarget? room, live;
    [NotCloned] private int pictureQuality = -1;
    [NotCloned] private Rect liveRect;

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
        sun = RenderSettings.Sun;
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
        RenderSettings.Sun = sun;
        Showing = false;
        runtime?.RemoveDrawPass(this);
        runtime = null;
    }

    /// <summary>Keeps the pictures in step with the window and the quality level, and rests the room's camera once its picture is drawn.</summary>
    protected override void OnAfterFrame()
    {
        FitPictures();
        if (RoomCamera is { Enabled: true } cam && room is { FramesRendered: > 0 }) cam.Enabled = false;
        liveRect = Reached();
    }

    /// <summary>Lays the room's picture over the whole window and the vehicle's over the part the turntable reaches.</summary>
    public void Draw(DrawList2D list)
    {
        if (room is not { } r || live is not { } l || r.FramesRendered == 0) return;
        list.DrawTexture(new Rect(0, 0, Screen.Width, Screen.Height), r.Texture, Color.White);
        if (liveRect.Width > 0f && liveRect.Height > 0f) list.DrawTexture(liveRect, l.Texture, liveRect, Color.White);
    }

    private void FitPictures()
    {
        if (BayCamera == null || RoomCamera == null) return;
        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height), level = EngineQuality.Level;
        if (room is { } r && r.Width == w && r.Height == h && pictureQuality == level) return;
        pictureQuality = level;
        if (live is not { } l || l.Width != w || l.Height != h)
        {
            room = new RenderTarget(w, h, "garage room");
            live = new RenderTarget(w, h, "garage turntable");
        }
        else room = new RenderTarget(w, h, "garage room");
        RoomCamera.TargetTexture = room;
        RoomCamera.Enabled = true;
        BayCamera.TargetTexture = live;
        liveRect = Reached();
    }

    // The window rectangle (top-left origin, pixels) that holds every point the vehicle on the turntable can reach.
    private Rect Reached()
    {
        if (BayCamera == null || Turntable == null || live == null) return default;
        var centre = Turntable.Position;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = centre + new Vector3((i & 1) == 0 ? -Reach.X : Reach.X, (i & 2) == 0 ? -0.2f : Reach.Y, (i & 4) == 0 ? -Reach.X : Reach.X);
            var v = BayCamera.WorldToViewportPoint(corner);
            if (v.Z <= 0f) return new Rect(0, 0, live.Width, live.Height); // a corner behind the camera: lay the whole picture
            minX = MathF.Min(minX, v.X);
            maxX = MathF.Max(maxX, v.X);
            minY = MathF.Min(minY, v.Y);
            maxY = MathF.Max(maxY, v.Y);
        }
        float x0 = MathF.Floor(Math.Clamp(minX, 0f, 1f) * live.Width), x1 = MathF.Ceiling(Math.Clamp(maxX, 0f, 1f) * live.Width);
        float top = MathF.Floor((1f - Math.Clamp(maxY, 0f, 1f)) * live.Height), bottom = MathF.Ceiling((1f - Math.Clamp(minY, 0f, 1f)) * live.Height);
        return new Rect(x0, top, x1 - x0, bottom - top);
    }
}
