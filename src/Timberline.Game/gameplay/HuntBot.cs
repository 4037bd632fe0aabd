// A scripted hunter that plays through the HUD as a player does: it drags the look pad to turn the view, toggles
// the scope for far shots and presses fire, nothing else. It picks the nearest living animal it can see, aims at
// the middle of its body with the bullet's drop, the wind's drift and the animal's walk during the flight allowed
// for, fires once the view has settled on it, and waits for the bullet before choosing again. Tests and the
// benchmark play levels with it.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Physics;

namespace Timberline.Game;

/// <summary>Plays a hunt through the HUD's look pad, scope and fire controls.</summary>
public sealed class HuntBot : Behaviour
{
    /// <summary>Share of the aim error turned per frame.</summary>
    public float TurnGain = 0.3f;

    /// <summary>Shots taken.</summary>
    public int Shots;

    /// <summary>Farther than this (metres) the bot raises the scope before the last of its aim.</summary>
    public float ScopeBeyond = 90f;

    [NotCloned] private SceneObject? target;
    [NotCloned] private Vector3 lastSeen, velocity;
    [NotCloned] private float waitUntil, repickAt;
    [NotCloned] private readonly List<SceneObject> animals = new(64);
    [NotCloned] private float lastError = float.NaN;

    /// <summary>The angle, degrees, between the view and the aim point on the last frame.</summary>
    public float LastError => lastError;

    /// <summary>The animal being aimed at, or null.</summary>
    public SceneObject? Target => target;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!GameManager.HasInstance || !GameManager.Instance.isGamePlay || !AllMenus.HasInstance) return;
        var hud = AllMenus.Instance.gameplayui?.GetComponent<SniperHudInput>();
        if (hud == null || !hud.IsPlayer || !hud.IsActiveAndEnabled || hud.Controller is not { } fps || hud.lookJoystick is not { } pad) return;
        var gun = hud.Guns?.CurrentGun;
        var cam = fps.FPSCamera;
        if (gun == null || cam == null) return;
        if (Clock.Time < waitUntil) return;

        var eye = cam.Transform.Position;
        if (target == null || !Alive(target) || (!Visible(eye, AimPoint(target), target) && Clock.Time >= repickAt)) PickTarget(eye);
        if (target == null)
        {
            if (gun.Zooming) hud.Zoom();
            return;
        }
        var point = AimPoint(target);
        float dt = Clock.DeltaTime;
        if (dt > 0f) velocity = Vector3.Lerp(velocity, (point - lastSeen) / dt, 0.3f);
        lastSeen = point;

        var toTarget = point - eye;
        float distance = toTarget.Length();
        float speed = gun.Bullets?.GetComponent<AS_Bullet>()?.MuzzleVelocity ?? 800f;
        float flight = distance / speed;
        var wind = AS_SniperKit.Environment?.WindSpeed ?? Vector3.Zero;
        var gravity = Physics.Gravity;
        var aim = toTarget + velocity * flight - 0.5f * (gravity + wind) * flight * flight;

        float wantYaw = MathF.Atan2(aim.X, aim.Z) * MathX.Rad2Deg;
        float wantPitch = MathF.Atan2(aim.Y, MathF.Sqrt(aim.X * aim.X + aim.Z * aim.Z)) * MathX.Rad2Deg;
        var f = cam.Transform.Forward;
        float yaw = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        float pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * MathX.Rad2Deg;
        // The view follows the input with a lag: a part of the error each frame keeps the turn from overshooting.
        float errX = MathX.DeltaAngle(yaw, wantYaw), errY = wantPitch - pitch;
        float remainX = errX * TurnGain, remainY = errY * TurnGain;

        float s = UserData.Instance.PlayerData.Sensitivity;
        float perFullX = fps.sensitivityX * fps.sensitivityXMult * s, perFullY = fps.sensitivityY * fps.sensitivityYMult * s;
        float ax = perFullX > 0f ? Math.Clamp(remainX / perFullX, -1f, 1f) : 0f;
        float ay = perFullY > 0f ? Math.Clamp(remainY / perFullY, -1f, 1f) : 0f;
        if (ax != 0f || ay != 0f) pad.OnDrag(new Vector2(ax, ay) * pad.PixelsForFullAxis);

        float error = MathF.Sqrt(errX * errX + errY * errY);
        lastError = error;
        bool far = distance > ScopeBeyond;
        if (far && !gun.Zooming && error < 4f) hud.Zoom();
        // Half the body's height seen from here: the shot goes while the aim is within a third of it.
        float tolerance = MathF.Max(0.05f, MathF.Atan2(0.25f, distance) * MathX.Rad2Deg);
        if (error < tolerance && (!far || gun.Zooming) && gun.AmmoIn >= 1 && Visible(eye, point, target))
        {
            hud.Shoot();
            Shots++;
            waitUntil = Clock.Time + flight + 0.6f;
        }
    }

    private static bool Alive(SceneObject animal) =>
        SceneObject.Exists(animal) && animal.ActiveInHierarchy && animal.GetComponent<Enemy>() is { IsDead: false };

    private void PickTarget(Vector3 eye)
    {
        target = null;
        float best = float.PositiveInfinity;
        var objects = Runtime.Current.Objects;
        animals.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Tag != "Animal" || !Alive(o)) continue;
            animals.Add(o);
        }
        foreach (var a in animals)
        {
            var p = AimPoint(a);
            float d = Vector3.Distance(eye, p);
            if (d >= best || !Visible(eye, p, a)) continue;
            best = d;
            target = a;
        }
        // None in sight: watch the nearest one until it comes out.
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
            lastSeen = AimPoint(target);
            velocity = Vector3.Zero;
        }
    }

    private static Vector3 AimPoint(SceneObject animal)
    {
        var zone = animal.GetComponentInChildren<Hit_Body>()?.GetComponent<Collider>();
        return zone != null ? zone.Bounds.Center : animal.Transform.Position + Vectors.Up * 0.8f;
    }

    // Nothing but the animal itself between the eye and the point.
    private static bool Visible(Vector3 eye, Vector3 point, SceneObject animal)
    {
        var d = point - eye;
        float length = d.Length();
        if (length < 0.01f) return true;
        if (!Physics.Raycast(eye, d / length, out var hit, length + 1f, Physics.DefaultRaycastLayers)) return true;
        var t = hit.Collider?.Transform;
        while (t != null)
        {
            if (t.SceneObject == animal) return true;
            t = t.Parent;
        }
        return hit.Distance > length - 0.5f;
    }
}
