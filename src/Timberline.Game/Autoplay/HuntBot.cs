// A scripted hunter that plays through the HUD as a player does: it drags the look pad to turn the view, toggles
// the scope for far shots, presses fire and reload and, given a host's fingers, walks with the joystick. It picks
// the nearest living animal it has a clear shot at, ranges it and holds the reticle as the rangefinder and the
// range card say (HuntBotAim), with the animal's walk during the flight allowed for, fires once the view is on it, and waits for
// the bullet before choosing again. When no animal can be shot from where it stands it looks for a place nearby
// that sees one and walks there. Slow and uneven frames do not throw it: the view is steered by the turn still to
// come in the controller's easing and led by how fast the aim point moves in game seconds, the animal's place and
// walk are smoothed over game time, and the trigger is pressed after the frame, against the view and the animal
// as the bullet will find them. Tests and the autoplayer play with it.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Game.Animals;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Game.Save;

namespace Timberline.Game.Autoplay;

/// <summary>Plays a hunt through the HUD's look pad, joystick, scope, fire and reload controls.</summary>
public sealed partial class HuntBot : Behaviour
{
    /// <summary>Share of the remaining turn asked for in one frame (the rest follows on the next frames).</summary>
    public float TurnGain = 0.6f;

    /// <summary>Shots taken.</summary>
    public int Shots;

    /// <summary>Farther than this (metres) the bot raises the scope before the last of its aim.</summary>
    public float ScopeBeyond = 90f;

    /// <summary>The headless host whose extra finger holds the walking joystick; null: the bot does not walk.</summary>
    [NotCloned] public IPointerInput? Host;

    [NotCloned] private SceneObject? target;
    [NotCloned] private Vector3 seen, velocity;
    [NotCloned] private readonly Vector3[] poses = new Vector3[2];
    [NotCloned] private bool aiming;
    [NotCloned] private float waitUntil, repickAt, hiddenSince = float.NaN;
    [NotCloned] private bool targetClear;
    [NotCloned] private readonly List<SceneObject> animals = new(64);
    [NotCloned] private float lastError = float.NaN;
    [NotCloned] private float lastWantYaw = float.NaN, lastWantPitch, rateYaw, ratePitch;

    // Shared by the checks below and emptied after each: a hit names its collider, and a terrain's holds its whole
    // ground, which must go when the hunt ends. The runtime keeps the buffer, so a new run starts with its own.
    private sealed class HitBuffer
    {
        public readonly RaycastHit[] Hits = new RaycastHit[32];
    }

    private static RaycastHit[] Hits => Runtime.Current.GetOrAddLibrary(static _ => new HitBuffer()).Hits;
    private const float Smoothing = 0.25f;

    /// <summary>The angle, degrees, between the view and the aim point on the last frame.</summary>
    public float LastError => lastError;

    /// <summary>The animal being aimed at, or null.</summary>
    public SceneObject? Target => target;

    /// <inheritdoc />
    protected override void OnDisabled() => StopWalking();

    /// <inheritdoc />
    protected override void OnDestroyed() => StopWalking();

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!GameManager.HasInstance || !GameManager.Instance.isGamePlay || !AllMenus.HasInstance)
        {
            StopWalking();
            return;
        }
        var hud = AllMenus.Instance.gameplayui?.GetComponent<SniperHudInput>();
        if (hud == null || !hud.IsPlayer || !hud.IsActiveAndEnabled || hud.Controller is not { } fps || hud.lookJoystick is not { } pad) return;
        hud.PlayByTouch();
        var gun = hud.Guns?.CurrentGun;
        var cam = fps.FPSCamera;
        if (gun == null || cam == null) return;
        var eye = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        if (Clock.Time < waitUntil) return;
        if (Careless(hud, fps, gun, eye)) return;

        float speed = gun.Bullets?.GetComponent<AS_Bullet>()?.MuzzleVelocity ?? 800f;
        if (target == null || !Alive(target) || !Shootable(target) || (!targetClear && Clock.Time >= repickAt)) PickTarget(eye, speed);
        if (target == null)
        {
            if (gun.Zooming) hud.Zoom();
            StopWalking();
            return;
        }
        float dt = Clock.DeltaTime;
        // Where the body is and how it walks, each smoothed over about a quarter of a second of game time however
        // long the frames are: long frames catch the gait's sway (and an animal's step back and forth on a slope) at
        // odd moments, and a body that seems to jump from side to side would shake the aim. The smoothing trails a
        // walking animal by its walk over that quarter second, which is added back.
        if (dt > 0f)
        {
            var before = seen;
            seen = Vector3.Lerp(seen, AimPoint(target), 1f - MathF.Exp(-dt / Smoothing));
            velocity = Vector3.Lerp(velocity, (seen - before) / dt, 1f - MathF.Exp(-dt / Smoothing));
        }
        // An animal that walks onto its wander target steps over it and back each frame (a long frame's step is a
        // good part of its body): the view is then held on one of its two places, the one it has on even frames.
        var point = Stepping ? poses[0] : seen + velocity * Smoothing;

        // The bullet leaves on the next physics step: the animal walks for that frame as well as for the flight.
        var aim = ViewAim(eye, point, velocity, speed, dt, out float flight);
        float distance = Vector3.Distance(eye, point);
        var held = AimVector(eye, point, velocity, speed, dt, out float heldFlight);
        targetClear = ClearShot(eye, held, speed, heldFlight, target);

        // Nothing to shoot from here: after a moment, walk to where an animal can be seen.
        if (!targetClear)
        {
            if (float.IsNaN(hiddenSince)) hiddenSince = Clock.Time;
            if (CallIn(hud, fps.Transform.Position)) StopWalking();
            else if (Clock.Time - hiddenSince > 1f) Walk(hud, fps, eye, speed);
            // A moment with nothing to shoot: a full magazine for the next one, as a player would.
            if (!walking && gun.gunState == 0 && gun.AmmoIn >= 1 && gun.Clip < gun.ClipSize) hud.Reload();
        }
        else
        {
            hiddenSince = float.NaN;
            StopWalking();
        }
        if (walking && gun.Zooming) hud.Zoom();

        // Walking, the view looks where the hunter goes, so it walks forward at full speed.
        var look = walking ? new Vector3(destination.X - eye.X, 0f, destination.Z - eye.Z) : aim;
        float wantYaw = MathF.Atan2(look.X, look.Z) * MathX.Rad2Deg;
        float wantPitch = MathF.Atan2(look.Y, MathF.Sqrt(look.X * look.X + look.Z * look.Z)) * MathX.Rad2Deg;
        float yaw = MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg;
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * MathX.Rad2Deg;
        float errX = MathX.DeltaAngle(yaw, wantYaw), errY = wantPitch - pitch;
        // How fast the aim point crosses the view, degrees a second of game time, smoothed over a few tenths.
        // A jump (another animal, the walk's heading) starts the rate again.
        float stepYaw = float.IsNaN(lastWantYaw) ? float.NaN : MathX.DeltaAngle(lastWantYaw, wantYaw), stepPitch = wantPitch - lastWantPitch;
        if (float.IsNaN(stepYaw) || MathF.Abs(stepYaw) > 3f || MathF.Abs(stepPitch) > 3f) rateYaw = ratePitch = 0f;
        else if (dt > 0f)
        {
            float k = 1f - MathF.Exp(-dt / 0.3f);
            rateYaw += (stepYaw / dt - rateYaw) * k;
            ratePitch += (stepPitch / dt - ratePitch) * k;
        }
        lastWantYaw = wantYaw;
        lastWantPitch = wantPitch;
        // The controller eases the view toward the turn asked for so far: what is still to come is not asked again.
        // A drag reaches the view a frame later and the easing trails a moving aim by a few frames more, so the turn
        // asked for runs that far ahead of a moving aim point, and each frame adds the aim's own move over it.
        float comingX = fps.rotationXtemp - fps.rotationX, comingY = fps.rotationYtemp - fps.rotationY - fps.stunY;
        float easeFrames = fps.delayMouse / MathF.Max(0.1f, Clock.TimeScale);
        float remainX = (errX + rateYaw * dt * easeFrames - comingX) * TurnGain + rateYaw * dt;
        float remainY = (errY + ratePitch * dt * easeFrames - comingY) * TurnGain + ratePitch * dt;

        float s = UserData.Instance.PlayerData.Sensitivity;
        float perFullX = fps.sensitivityX * fps.sensitivityXMult * s, perFullY = fps.sensitivityY * fps.sensitivityYMult * s;
        float ax = perFullX > 0f ? Math.Clamp(remainX / perFullX, -1f, 1f) : 0f;
        float ay = perFullY > 0f ? Math.Clamp(remainY / perFullY, -1f, 1f) : 0f;
        if (ax != 0f || ay != 0f) pad.OnDrag(new Vector2(ax, ay) * pad.PixelsForFullAxis);

        float error = MathF.Sqrt(errX * errX + errY * errY);
        lastError = error;
        if (!targetClear || walking) return;
        bool far = distance > ScopeBeyond;
        if (far && !gun.Zooming && error < 4f) hud.Zoom();
        aiming = true;
    }

    // The trigger is pressed after every frame hook has run, when the view has its pose for the frame and every
    // animal has made its move: the bullet leaves along this view on the next physics step and meets the animal
    // where it stands now, as long as the flight lasts.
    /// <inheritdoc />
    protected override void OnAfterFrame()
    {
        var t = target;
        if (t != null && Alive(t)) poses[Clock.FrameCount & 1] = AimPoint(t);
        if (!aiming || t == null || !Alive(t) || !AllMenus.HasInstance) { aiming = false; return; }
        aiming = false;
        var hud = AllMenus.Instance.gameplayui?.GetComponent<SniperHudInput>();
        var gun = hud?.Guns?.CurrentGun;
        var cam = hud?.Controller?.FPSCamera;
        if (hud == null || gun == null || cam == null) return;
        // On a stepping animal, only the frames that leave it where the view waits for it.
        if (Stepping && (Clock.FrameCount & 1) != 0) return;
        var eye = cam.Transform.Position;
        var point = AimPoint(t);
        float speed = gun.Bullets?.GetComponent<AS_Bullet>()?.MuzzleVelocity ?? 800f;
        var aim = ViewAim(eye, point, Stepping ? Vector3.Zero : velocity, speed, 0f, out float flight);
        float distance = Vector3.Distance(eye, point);
        float error = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(aim), cam.Transform.Forward), -1f, 1f)) * MathX.Rad2Deg;
        // The shot goes while the aim is within two fifths of the body's half height, seen from here.
        float tolerance = MathF.Max(0.03f, MathF.Atan2(0.4f * BodyHalfHeight(t), distance) * MathX.Rad2Deg);
        if (error < tolerance && heldForShot && Steady(distance) && (distance <= ScopeBeyond || gun.Zooming) && gun.AmmoIn >= 1 && gun.gunState == 0)
        {
            hud.Shoot();
            Shots++;
            waitUntil = Clock.Time + flight + 0.6f;
        }
    }

    // The last two places of the body, by the parity of the frame, differ by more than a fifth of a metre while
    // the animal keeps coming back to them.
    private bool Stepping => Vector3.Distance(poses[0], poses[1]) > 0.2f && Vector3.Distance(seen, (poses[0] + poses[1]) * 0.5f) < 0.2f;

    private static bool Alive(SceneObject animal) =>
        SceneObject.Exists(animal) && animal.ActiveInHierarchy && animal.GetComponent<Enemy>() is { IsDead: false };

    // An animal that has fallen through the ground can be neither seen nor reached.
    private static bool Reachable(SceneObject animal)
    {
        var p = animal.Transform.Position;
        if (animal.GetComponent<Enemy>() is { IsGrounded: false, FallVelocity: < -30f }) return false;
        int n = Physics.RaycastAll(p + Vectors.Up * 80f, -Vectors.Up, 200f, Physics.DefaultRaycastLayers, Hits);
        bool buried = false;
        for (int i = 0; i < n && !buried; i++)
            buried = Hits[i].Collider is TerrainCollider && Hits[i].Point.Y > p.Y + 1.5f;
        Array.Clear(Hits, 0, n);
        return !buried;
    }

    private void PickTarget(Vector3 eye, float speed)
    {
        target = null;
        targetClear = false;
        float best = float.PositiveInfinity;
        var objects = Runtime.Current.Objects;
        animals.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Tag != "Animal" || !Alive(o) || !Reachable(o) || !Shootable(o)) continue;
            animals.Add(o);
        }
        foreach (var a in animals)
        {
            var p = AimPoint(a);
            float d = Vector3.Distance(eye, p);
            if (d >= best) continue;
            var aim = AimVector(eye, p, Vector3.Zero, speed, 0f, out float flight);
            if (!ClearShot(eye, aim, speed, flight, a)) continue;
            best = d;
            target = a;
            targetClear = true;
        }
        // None in the clear: watch the nearest one until it comes out (or the walk brings it into sight).
        if (target == null)
            foreach (var a in animals)
            {
                float d = Vector3.Distance(eye, AimPoint(a));
                if (d >= best) continue;
                best = d;
                target = a;
            }
        repickAt = Clock.Time + 0.5f;
        if (target != null)
        {
            seen = poses[0] = poses[1] = AimPoint(target);
            velocity = Vector3.Zero;
        }
    }

    private static float BodyHalfHeight(SceneObject animal)
    {
        var zone = animal.GetComponentInChildren<Hit_Body>()?.GetComponent<Collider>();
        return zone != null ? MathF.Max(0.1f, zone.Bounds.Extents.Y) : 0.3f;
    }

    private static Vector3 AimPoint(SceneObject animal)
    {
        var zone = animal.GetComponentInChildren<Hit_Body>()?.GetComponent<Collider>();
        return zone != null ? zone.Bounds.Center : animal.Transform.Position + Vectors.Up * 0.8f;
    }

    // The bullet's curved path from the eye, in a few straight pieces, meets nothing before the animal (what it
    // meets within a metre of the aim point is the animal or the ground it stands on).
    private static bool ClearShot(Vector3 eye, Vector3 aim, float speed, float flight, SceneObject animal)
    {
        if (!InSight(eye, animal)) return false;
        var v0 = Vector3.Normalize(aim) * speed;
        var a = Physics.Gravity + (AS_SniperKit.Environment?.WindSpeed ?? Vector3.Zero);
        const int pieces = 6;
        var from = eye;
        var end = eye + v0 * flight + 0.5f * a * flight * flight;
        for (int i = 1; i <= pieces; i++)
        {
            float t = flight * i / pieces;
            var to = eye + v0 * t + 0.5f * a * t * t;
            var d = to - from;
            float length = d.Length();
            if (length > 0.001f)
            {
                var dir = d / length;
                int n = Physics.RaycastAll(from, dir, length, AS_Bullet.ignoreWalkThru, Hits);
                bool blocked = false;
                for (int k = 0; k < n && !blocked; k++)
                {
                    var h = Hits[k];
                    if (h.Collider == null || Part(h.Collider, animal)) continue;
                    if (h.Collider.IsTrigger || Tagged(h.Collider, "Player")) continue;
                    blocked = Vector3.Distance(from + dir * h.Distance, end) > 1f;
                }
                Array.Clear(Hits, 0, n);
                if (blocked) return false;
            }
            from = to;
        }
        return true;
    }

    // The straight line from the eye to the animal's chest meets nothing on the way: the hunter sees it and the
    // rangefinder can range it (a bullet's path, held high, can clear a crest that hides the animal from the eye).
    private static bool InSight(Vector3 eye, SceneObject animal)
    {
        var d = AimPoint(animal) - eye;
        float length = d.Length();
        if (length < 0.01f) return true;
        var dir = d / length;
        int n = Physics.RaycastAll(eye, dir, length, AS_Bullet.ignoreWalkThru, Hits);
        bool blocked = false;
        for (int k = 0; k < n && !blocked; k++)
        {
            var h = Hits[k];
            if (h.Collider == null || Part(h.Collider, animal) || h.Collider.IsTrigger || Tagged(h.Collider, "Player")) continue;
            blocked = h.Distance < length - 1f;
        }
        Array.Clear(Hits, 0, n);
        return !blocked;
    }

    private static bool Part(Collider? c, SceneObject animal)
    {
        for (var t = c?.Transform; t != null; t = t.Parent)
            if (t.SceneObject == animal) return true;
        return false;
    }

    private static bool Tagged(Collider c, string tag)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.SceneObject.Tag == tag) return true;
        return false;
    }
}
