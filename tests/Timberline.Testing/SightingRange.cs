// A sighting-in range for one rifle, played the way a player plays: a flat meadow, the hunter at one end, a still
// deer standing side on at a chosen distance. The shooter looks through the scope at its deepest zoom, brings the
// reticle onto the deer's chest by moving the mouse (watching only where the view points, as a player watches the
// reticle), holds Shift to hold its breath, waits for the sway to settle and clicks the left button. Every shot
// goes out through the real input path (mouse, keys, the controller's easing and sway, the rifle's state machine);
// a shot counts as a chest hit when its bullet strikes the deer's body zone.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Animals;
using Timberline.Game.Kit;

namespace Timberline.Testing;

/// <summary>Fires a rifle at a still deer's chest through the mouse and keys and counts the chest hits.</summary>
public sealed class SightingRange : IDisposable
{
    /// <summary>The name of the deer's chest zone.</summary>
    public const string ChestZone = "BodyZone";

    private readonly HeadlessHost host;
    private readonly AnimalTemplate deerTemplate;
    private Vector2 mouse = new(640f, 360f);

    /// <summary>The hunter on the range.</summary>
    public HunterParts Hunter { get; }

    /// <summary>The rifle in the hunter's hands.</summary>
    public Gun Gun => Hunter.Guns.CurrentGun!;

    /// <summary>Opens the range with the rifle numbered <paramref name="rifle"/> in the hunter's hands.</summary>
    public SightingRange(int rifle, ulong seed = 7, string? dataDir = null)
    {
        host = new HeadlessHost(new HostOptions { LogToConsole = false, FixedDelta = 1f / 60f, Seed = seed, NoAudio = true, DataDir = dataDir });
        var ground = new SceneObject("Meadow") { Tag = "Ground" };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(400f, 1f, 1400f));
        deerTemplate = AnimalTemplates.Build("Deer") ?? throw new InvalidOperationException("No deer in the species catalogue.");
        host.MoveMouse(mouse);
        host.Step();
        Hunter = HunterBuilder.Build(Vector3.Zero, 0f);
        host.Step(2);
        Hunter.Guns.SwitchGun(rifle);
        host.RunSeconds(0.5f);
    }

    /// <summary>The host the range runs on.</summary>
    public HeadlessHost Host => host;

    /// <summary>A still animal (a deer unless <paramref name="species"/> says otherwise) standing side on <paramref name="distance"/> metres straight ahead.</summary>
    public SceneObject PlaceDeer(float distance, float across = 0f, string species = "Deer")
    {
        host.Step(); // an animal removed just before is gone, so the new one does not stand on it
        var template = species == "Deer" ? deerTemplate : AnimalTemplates.Build(species) ?? throw new ArgumentException("no such species", nameof(species));
        var deer = KitObjects.Spawn(template.Root, new Vector3(across, 0f, distance), Rotations.Euler(0f, 90f, 0f));
        deer.GetComponent<Enemy>()!.Enabled = false;
        deer.GetComponent<DamageManager>()!.hp = 1_000_000;
        host.Step(2);
        return deer;
    }

    /// <summary>The centre of the deer's chest zone.</summary>
    public static Vector3 Chest(SceneObject deer)
    {
        foreach (var z in deer.GetComponentsInChildren<Hit_Body>())
            if (z.SceneObject.Name == ChestZone) return z.GetComponent<Collider>()!.Bounds.Center;
        throw new InvalidOperationException("The deer has no chest zone.");
    }

    /// <summary>Raises the scope and steps the zoom to its deepest level with the mouse's right button and wheel.</summary>
    public void ScopeIn()
    {
        if (!Gun.Zooming)
        {
            host.QueueInput(InputEvent.RightDown(mouse), InputEvent.RightUp(mouse));
            host.Step(2);
        }
        for (int i = 0; i < Gun.ZoomFOVLists.Count; i++)
        {
            host.QueueInput(InputEvent.Wheel(1f));
            host.Step(2);
        }
        host.RunSeconds(1.5f);
    }

    /// <summary>
    /// Moves the mouse until the view's centre rests on <paramref name="point"/> raised by <paramref name="holdUp"/>
    /// and moved right by <paramref name="holdRight"/> mils, holding the breath; true once it stayed within
    /// <paramref name="within"/> mils for a tenth of a second.
    /// </summary>
    public bool Settle(Vector3 point, float holdUp = 0f, float holdRight = 0f, float within = 0.12f, float seconds = 6f)
    {
        host.KeyDown(Key.LeftShift);
        int steady = 0;
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            var (ex, ey) = Error(point, holdUp, holdRight);
            if (MathF.Sqrt(ex * ex + ey * ey) * MathX.Deg2Rad * 1000f < within) { if (++steady >= 6) return true; }
            else steady = 0;
            // A player's hand on a captured mouse: a share of what is left each frame in counts, so the view's easing
            // never overshoots.
            float per = MouseLook.DegreesPerCount * MouseLook.ZoomScale(Hunter.ViewCamera.FieldOfView, Gun.fovTemp);
            host.MoveMouseBy(new Vector2(ex, ey) / per * 0.25f);
            host.Step();
        }
        return false;
    }

    // Degrees the view must still turn (yaw right, pitch up) to rest on the held point.
    private (float X, float Y) Error(Vector3 point, float holdUp, float holdRight)
    {
        var cam = Hunter.ViewCamera.Transform;
        var want = Vectors.SafeNormalize(point - cam.Position);
        float wantYaw = MathF.Atan2(want.X, want.Z) * MathX.Rad2Deg + holdRight * 0.001f * MathX.Rad2Deg;
        float wantPitch = MathF.Asin(Math.Clamp(want.Y, -1f, 1f)) * MathX.Rad2Deg + holdUp * 0.001f * MathX.Rad2Deg;
        var f = cam.Forward;
        return (MathX.DeltaAngle(MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, wantYaw), wantPitch - MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * MathX.Rad2Deg);
    }

    /// <summary>Clicks the left button and waits for the bullet; the name of the zone it struck, or "" for a miss.</summary>
    public string Fire()
    {
        string struck = "";
        bool done = false;
        void OnFired(AS_Bullet b) => b.HitProcessed += (_, hit, receiver) =>
        {
            if (done) return;
            done = true;
            struck = receiver is Hit_Body or Hit_Head ? hit.Collider!.SceneObject.Name : "";
        };
        Gun.BulletFired += OnFired;
        host.PressAt(mouse);
        host.Step();
        host.Release();
        host.RunUntil(() => done, 120);
        // A few frames more: the shot report hears of a bullet's end in the physics step after it.
        host.Step(3);
        Gun.BulletFired -= OnFired;
        host.KeyUp(Key.LeftShift);
        return struck;
    }

    /// <summary>Waits until the rifle can fire again (cool-down, bolt, reload).</summary>
    public void Ready() => host.RunUntil(() => Gun.gunState == 0 && Gun.AmmoIn >= 1 && Clock.Time > Gun.timefire + Gun.FireRate + 0.05f, 600);

    /// <summary>Fires <paramref name="shots"/> shots at a still deer's chest <paramref name="distance"/> metres out; the chest hits.</summary>
    public int ChestHits(float distance, int shots)
    {
        var deer = PlaceDeer(distance);
        ScopeIn();
        int hits = 0;
        for (int i = 0; i < shots; i++)
        {
            Ready();
            if (!Gun.Zooming) ScopeIn();
            Settle(Chest(deer));
            if (Fire() == ChestZone) hits++;
        }
        SceneObject.Destroy(deer);
        host.Step();
        return hits;
    }

    /// <summary>
    /// Scopes in at zoom level <paramref name="level"/> (0 the first) through the mouse, lets the zoom settle and
    /// measures the reticle's marks: how many were drawn and the worst error of their angles in percent.
    /// </summary>
    public (int Marks, float WorstPercent) ReticleAtZoom(int level)
    {
        ScopeOut();
        host.QueueInput(InputEvent.RightDown(mouse), InputEvent.RightUp(mouse));
        host.Step(2);
        for (int i = 0; i < Gun.ZoomFOVLists.Count; i++)
        {
            host.QueueInput(InputEvent.Wheel(-1f));
            host.Step(2);
        }
        for (int i = 0; i < level; i++)
        {
            host.QueueInput(InputEvent.Wheel(1f));
            host.Step(2);
        }
        host.RunSeconds(2f);
        var reticle = Gun.GetComponent<MilReticle>()!;
        host.Step();
        return (reticle.Marks.Count, WorstMarkError(reticle.Marks, Hunter.ViewCamera, Screen.Height));
    }

    /// <summary>Lowers the scope (the right button while zoomed).</summary>
    public void ScopeOut()
    {
        if (!Gun.Zooming) return;
        host.QueueInput(InputEvent.RightDown(mouse), InputEvent.RightUp(mouse));
        host.Step(2);
        host.RunSeconds(1f);
    }

    /// <summary>
    /// The worst error, percent, of the marks' angles: each mark's screen place turned back into a direction by the
    /// camera's own projection and its angle from the view's centre compared with the mils it is drawn for.
    /// </summary>
    public static float WorstMarkError(IReadOnlyList<ReticleMark> marks, Timberline.Engine.Rendering.Camera camera, float screenHeight)
    {
        if (marks.Count < 2) return float.PositiveInfinity;
        var t = camera.Transform;
        float worst = 0f;
        foreach (var m in marks)
        {
            if (m.Right == 0f && m.Down == 0f) continue;
            var ray = camera.ScreenPointToRay(new Vector3(m.Screen.X, screenHeight - m.Screen.Y, 0f));
            var d = Vector3.Normalize(ray.Direction);
            float along = Vector3.Dot(d, t.Forward);
            float measured = m.Right != 0f
                ? MathF.Atan2(Vector3.Dot(d, t.Right), along) * 1000f
                : MathF.Atan2(-Vector3.Dot(d, t.Up), along) * 1000f;
            float nominal = m.Right != 0f ? m.Right : m.Down;
            worst = MathF.Max(worst, MathF.Abs(measured - nominal) / MathF.Abs(nominal) * 100f);
        }
        return worst;
    }

    /// <summary>
    /// Fires the rifle level across the empty meadow (no animal anywhere) and follows its bullet step by step: how
    /// far below the sight line it is when it has come <paramref name="range"/> metres along it, metres. The rifle's
    /// random spread is held at nothing for the shot, so the bullet leaves exactly along the zeroed line.
    /// </summary>
    public float FlownDrop(float range)
    {
        int spread = Gun.Spread;
        Gun.Spread = 0;
        try { return Flown(range); }
        finally { Gun.Spread = spread; }
    }

    private float Flown(float range)
    {
        var path = new List<Vector3>();
        Vector3 eye = default, sight = default, up = default;
        void OnFired(AS_Bullet b)
        {
            var cam = Hunter.ViewCamera.Transform;
            eye = b.Transform.Position;
            sight = cam.Forward;
            up = cam.Up;
            b.SceneObject.AddComponent<PathRecorder>(r => r.Path = path);
        }
        Ready();
        Settle(Hunter.ViewCamera.Transform.Position + new Vector3(0f, 0f, 1000f));
        Gun.BulletFired += OnFired;
        host.PressAt(mouse);
        host.Step();
        host.Release();
        host.RunUntil(() => path.Count > 0 && Vector3.Dot(path[^1] - eye, sight) > range, 300);
        Gun.BulletFired -= OnFired;
        for (int i = 1; i < path.Count; i++)
        {
            float a = Vector3.Dot(path[i - 1] - eye, sight), b = Vector3.Dot(path[i] - eye, sight);
            if (b < range) continue;
            var p = Vector3.Lerp(path[i - 1], path[i], (range - a) / (b - a));
            return -Vector3.Dot(p - eye, up);
        }
        return float.NaN;
    }

    /// <inheritdoc />
    public void Dispose() => host.Dispose();
}

/// <summary>Records a body's position at every physics step (before the step moves it).</summary>
internal sealed class PathRecorder : Behaviour
{
    public List<Vector3>? Path;

    protected override void OnPhysicsStep() => Path?.Add(Transform.Position);
}
