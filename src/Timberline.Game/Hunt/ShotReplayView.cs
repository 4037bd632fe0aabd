// "Watch the shot": from the results or the fail card, the hunt's last killing shot (or its last shot) flown again
// in slow motion through the frozen world, with a camera of its own that rides along the bullet and that the player
// turns and zooms with the mouse (drag, wheel), the keys (arrows or WASD, + and -) or a pad (right stick, triggers).
// Escape (or the pad's B, or BACK) returns to the card as it was.
using System.Globalization;
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Landforms;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Kit;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>Plays the watched flight back and drives the replay's camera from the player's input.</summary>
public sealed class ShotReplayView : Behaviour
{
    /// <summary>How much slower than it flew the bullet is shown.</summary>
    public const float SlowMotion = 0.04f;

    /// <summary>Real seconds a flight is shown over at the least (a short shot is slowed further).</summary>
    public const float LeastSeconds = 5f;

    /// <summary>Real seconds the view holds at the end of the flight before flying it again.</summary>
    public const float HoldSeconds = 1.5f;

    /// <summary>Nearest and farthest the camera rides from the bullet, metres.</summary>
    public const float MinDistance = 0.8f, MaxDistance = 80f;

    /// <summary>Metres the camera keeps above the ground.</summary>
    public const float GroundClearance = 0.3f;

    /// <summary>Degrees a second the keys and a full stick turn the camera.</summary>
    public const float TurnSpeed = 90f;

    /// <summary>Degrees the camera turns for each pixel the pointer is dragged.</summary>
    public const float DragDegrees = 0.3f;

    /// <summary>The path and marks drawn over the world.</summary>
    [NotCloned] public ShotReplayTrail? Trail;
    /// <summary>What the flight was.</summary>
    [NotCloned] public Label? Info;
    /// <summary>The controls, for the device used last.</summary>
    [NotCloned] public Label? Hint;

    [NotCloned] private Camera? camera;
    [NotCloned] private BulletLook? model;
    [NotCloned] private SceneObject? card;
    [NotCloned] private readonly List<SceneObject> hidden = new();
    [NotCloned] private readonly List<Camera> silenced = new();
    [NotCloned] private float savedScale = 1f;
    [NotCloned] private Vector2 lastPointer;
    [NotCloned] private bool dragging;
    [NotCloned] private InputDevice hintFor = (InputDevice)(-1);

    /// <summary>The flight shown.</summary>
    public ShotReplayPath.Flight Flight { get; private set; } = ShotReplayPath.Watched;

    /// <summary>Seconds of flight shown each real second: <see cref="SlowMotion"/>, or slower for a short flight.</summary>
    public float Rate => MathF.Min(SlowMotion, Flight.Duration / LeastSeconds);

    /// <summary>Seconds of flight shown so far.</summary>
    public float FlightTime { get; private set; }

    /// <summary>The camera's heading around the bullet, degrees.</summary>
    public float Yaw { get; set; }

    /// <summary>The camera's height angle: positive looks down on the bullet from above, degrees.</summary>
    public float Pitch { get; set; }

    /// <summary>Metres from the camera to the bullet.</summary>
    public float Distance { get; set; } = 4f;

    /// <summary>The replay's camera (null while closed).</summary>
    public Camera? Camera => camera;

    /// <summary>The bullet's position now.</summary>
    public Vector3 Bullet => Flight.At(FlightTime);

    /// <summary>The bullet's model flown along the path (null while closed).</summary>
    public BulletLook? Model => model;

    [NotCloned] private float held;

    /// <summary>Starts the replay over <paramref name="from"/>: the card is hidden, the world frozen, the replay's camera takes the screen.</summary>
    public void Begin(SceneObject from)
    {
        card = from;
        Flight = ShotReplayPath.Watched;
        FlightTime = 0f;
        held = 0f;
        hidden.Clear();
        foreach (var child in from.Transform.Children)
            if (child.SceneObject.ActiveSelf) hidden.Add(child.SceneObject);
        foreach (var o in hidden) o.SetActive(false);

        savedScale = Clock.TimeScale;
        Clock.TimeScale = 0f;
        var main = Camera.Main;
        silenced.Clear();
        foreach (var c in Camera.AllCameras)
            if (c.Enabled && c.TargetTexture == null) silenced.Add(c);
        foreach (var c in silenced) c.Enabled = false;
        var o2 = new SceneObject("ShotReplayCamera");
        camera = o2.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.Near = 0.05f;
            c.Far = main?.Far ?? 1500f;
            c.Depth = 50f;
            if (main != null) c.CullingMask = main.CullingMask;
        });

        // The bullet itself, as the bullet camera shows it, in its own slow motion.
        var bullet = new SceneObject("ShotReplayBullet") { Layer = LayerMask.IgnoreRaycastLayer };
        model = BulletLook.Dress(bullet);
        model.TimeRate = Rate;
        bullet.SetActive(true);

        // First from behind and a little to the right of the line of fire, a little above it.
        var along = Flight.End - Flight.Points[0];
        Yaw = MathF.Atan2(along.X, along.Z) * MathX.Rad2Deg + 25f;
        Pitch = 12f;
        Distance = 4f;
        lastPointer = Pointer();
        dragging = false;
        hintFor = (InputDevice)(-1);
        var c2 = CultureInfo.InvariantCulture;
        if (Info != null)
            Info.Text = Flight.Hit
                ? string.Format(c2, "{0} {1}   {2:0} m   {3:0.00} s of flight", Flight.Killed ? "KILL" : "HIT", Flight.Species.ToUpperInvariant(), Flight.Distance, Flight.Duration)
                : string.Format(c2, "MISS   {0:0} m   {1:0.00} s of flight", Flight.Distance, Flight.Duration);
        Place();
    }

    /// <summary>Back to the card, the world and its cameras as they were.</summary>
    public void Close()
    {
        foreach (var o in hidden) if (SceneObject.Exists(o)) o.SetActive(true);
        hidden.Clear();
        foreach (var c in silenced) if (SceneObject.Exists(c.SceneObject)) c.Enabled = true;
        silenced.Clear();
        if (camera != null) SceneObject.Destroy(camera.SceneObject);
        camera = null;
        if (model != null && SceneObject.Exists(model.SceneObject)) SceneObject.Destroy(model.SceneObject);
        model = null;
        Clock.TimeScale = savedScale;
        card = null;
        SceneObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        // Left some other way (the interface rebuilt, the scene gone): nothing stays frozen or hidden.
        if (camera != null) Close();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (camera == null) return;
        if (KeyClaims.TryClaim(Key.Escape))
        {
            Close();
            return;
        }
        float dt = Clock.UnscaledDeltaTime;
        Steer(dt);
        if (FlightTime < Flight.Duration) FlightTime = MathF.Min(Flight.Duration, FlightTime + dt * Rate);
        else if ((held += dt) >= HoldSeconds)
        {
            held = 0f;
            FlightTime = 0f;
        }
        Place();
        ShowHint();
    }

    private static Vector2 Pointer() => new(Input.MousePosition.X, Input.MousePosition.Y);

    private void Steer(float dt)
    {
        float turn = 0f, tilt = 0f, zoom = 0f;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A)) turn -= 1f;
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D)) turn += 1f;
        if (Input.GetKey(Key.Up) || Input.GetKey(Key.W)) tilt += 1f;
        if (Input.GetKey(Key.Down) || Input.GetKey(Key.S)) tilt -= 1f;
        if (Input.GetKey(Key.Equals)) zoom -= 1f;
        if (Input.GetKey(Key.Minus)) zoom += 1f;
        var stick = Input.RightStick + Input.LeftStick;
        turn += stick.X;
        tilt += stick.Y;
        zoom += Input.LeftTrigger - Input.RightTrigger;
        Yaw += turn * TurnSpeed * dt;
        Pitch += tilt * TurnSpeed * dt;

        // Dragging with the pointer (origin bottom left: up is +y) turns it too.
        var p = Pointer();
        if (Input.MouseLeft && dragging)
        {
            var d = p - lastPointer;
            Yaw += d.X * DragDegrees;
            Pitch -= d.Y * DragDegrees;
        }
        dragging = Input.MouseLeft;
        lastPointer = p;

        float scale = MathF.Exp(zoom * 1.5f * dt) * MathF.Pow(0.85f, Input.Wheel);
        Distance = Math.Clamp(Distance * scale, MinDistance, MaxDistance);
        Pitch = Math.Clamp(Pitch, -80f, 80f);
        Yaw = ((Yaw % 360f) + 360f) % 360f;
    }

    private void Place()
    {
        if (camera == null) return;
        float yaw = Yaw * MathX.Deg2Rad, pitch = -Pitch * MathX.Deg2Rad;
        var look = new Vector3(MathF.Cos(pitch) * MathF.Sin(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Cos(yaw));
        var at = Bullet;
        var eye = at - look * Distance;
        // Never under the ground: the camera rises over it and looks at the bullet from there.
        if (Terrain.Active is { } ground) eye.Y = MathF.Max(eye.Y, ground.HeightAt(eye.X, eye.Z) + GroundClearance);
        camera.Transform.Position = eye;
        camera.Transform.Rotation = Rotations.Look(Vectors.SafeNormalize(at - eye));
        if (model != null)
        {
            // Nose along the flight: towards where it is a moment later (or came from a moment before, at the end).
            var t = model.Transform;
            t.Position = at;
            var ahead = Flight.At(MathF.Min(Flight.Duration, FlightTime + 0.002f)) - at;
            if (ahead.LengthSquared() < 1e-10f) ahead = at - Flight.At(MathF.Max(0f, FlightTime - 0.002f));
            if (ahead.LengthSquared() > 1e-10f) t.Rotation = Rotations.Look(Vector3.Normalize(ahead));
        }
    }

    private void ShowHint()
    {
        var device = Input.LastDevice;
        if (Hint == null || device == hintFor) return;
        hintFor = device;
        Hint.Text = device == InputDevice.Gamepad
            ? "Right stick  turn     Triggers  zoom     B  back"
            : "Drag or arrow keys  turn     Wheel or + -  zoom     Esc  back";
    }
}
