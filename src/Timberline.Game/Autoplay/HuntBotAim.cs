// The scripted hunter's aim, taken through the sights a player has rather than worked out from the flight: it
// puts the reticle on the animal's chest and ranges it with the rangefinder, then holds the reticle over by the
// mils of hold-over and into the wind the rangefinder gives for that distance with the rifle's zero, and leads a
// walking animal by its walk over the flight time the range card gives for that distance. An animal it has not
// ranged yet (a candidate, one seen from a place it might walk to) is held for as far as it looks, from the same
// card.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Menus;

namespace Timberline.Game.Autoplay;

public sealed partial class HuntBot
{
    /// <summary>A reading older than this (game seconds) is taken again before a shot.</summary>
    public float RangeFor = 3f;

    /// <summary>Readings the bot took.</summary>
    public int Rangings;

    // The last view aim was held by a reading of the animal: a shot may go.
    [NotCloned] private bool heldForShot;
    [NotCloned] private float blockedSince = float.NaN;

    // The hunter's rifle and rangefinder, through the HUD the bot plays on.
    private static (Gun? Gun, Rangefinder? Finder, Camera? View) Sights()
    {
        if (!AllMenus.HasInstance) return default;
        var hud = AllMenus.Instance.gameplayui?.GetComponent<SniperHudInput>();
        var guns = hud?.Guns;
        return (guns?.CurrentGun, guns?.GetComponent<Rangefinder>(), hud?.Controller?.FPSCamera);
    }

    // The rangefinder's reading of this animal, when it is fresh.
    private bool Ranged(SceneObject animal, Rangefinder? finder) =>
        finder is { Distance: not null } && finder.Struck == animal && Clock.Time - finder.TakenAt < RangeFor;

    // Where the view should point for the animal the bot is after: at its chest until it is ranged (and the
    // rangefinder is pressed the moment the reticle rests there), then with the reading's hold.
    private Vector3 ViewAim(Vector3 eye, Vector3 point, Vector3 velocity, float speed, float delay, out float flight)
    {
        var (gun, finder, view) = Sights();
        var t = target;
        if (t != null && finder != null && view != null && !Ranged(t, finder))
        {
            var direct = point + velocity * delay - eye;
            float off = MathF.Acos(Math.Clamp(Vector3.Dot(Vectors.SafeNormalize(direct), view.Transform.Forward), -1f, 1f));
            // On the chest: within a third of the body's half height, seen from here.
            if (off < MathF.Atan2(0.33f * BodyHalfHeight(t), direct.Length()) && Clock.Time - finder.TakenAt > 0.25f)
            {
                finder.Measure();
                Rangings++;
            }
            if (!Ranged(t, finder))
            {
                heldForShot = false;
                flight = Flight(gun, speed, direct.Length());
                return direct;
            }
        }
        var held = AimVector(eye, point, velocity, speed, delay, out flight);
        bool blocked = t != null && AnotherOnTheLine(eye, held, t);
        if (!blocked) blockedSince = float.NaN;
        else if (float.IsNaN(blockedSince)) blockedSince = Clock.Time;
        // A hunter waits a moment for the animal behind to step off the line, not for ever.
        heldForShot = !blocked || Clock.Time - blockedSince > 5f;
        return held;
    }

    // Another animal within a metre of the line of fire, before the animal aimed at or just behind it: the
    // bullet could pass through both, so a hunter waits.
    private bool AnotherOnTheLine(Vector3 eye, Vector3 aim, SceneObject aimedAt)
    {
        var dir = Vectors.SafeNormalize(aim);
        // A bullet's ray covers the stretch it flew in a step: an animal within that of the one aimed at, on the
        // line, is struck by the same ray.
        float beyond = Vector3.Dot(AimPoint(aimedAt) - eye, dir) + 20f;
        var objects = Runtime.Current.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o == aimedAt || o.Tag != "Animal" || !Alive(o)) continue;
            var to = AimPoint(o) - eye;
            float along = Vector3.Dot(to, dir);
            if (along > 0f && along < beyond && (to - dir * along).Length() < 1f) return true;
        }
        return false;
    }

    private static float Flight(Gun? gun, float speed, float distance)
    {
        float v0 = gun?.MuzzleVelocity ?? speed;
        float t = Ballistics.Fly(v0, gun?.ZeroElevation ?? 0f, distance, step: Clock.PhysicsStep).Time;
        return float.IsFinite(t) ? t : distance / v0;
    }

    // Where to point the view for an animal at <paramref name="point"/>: at where it will be when the bullet
    // arrives, raised by the hold-over and moved into the wind, in mils off the reticle's centre. The rangefinder's
    // reading when it ranged this animal; else the range card's figures for the distance it looks to be.
    private static Vector3 AimVector(Vector3 eye, Vector3 point, Vector3 velocity, float speed, float delay, out float flight)
    {
        var (gun, finder, _) = Sights();
        float distance = Vector3.Distance(eye, point);
        float up, right;
        if (finder is { Distance: float d, Struck: { } struck } && SceneObject.Exists(struck) && Vector3.Distance(AimPoint(struck), point) < 1f)
        {
            distance = d;
            up = finder.HoldUp;
            right = finder.HoldRight;
        }
        else
        {
            float v0 = gun?.MuzzleVelocity ?? speed;
            int zero = gun?.ZeroRange ?? Ballistics.DefaultZero;
            var to = Vectors.SafeNormalize(point - eye);
            var wind = AS_SniperKit.Environment?.WindSpeed ?? Vector3.Zero;
            var across = Vectors.SafeNormalize(Vector3.Cross(Vectors.Up, to));
            float step = Clock.PhysicsStep;
            up = Ballistics.HoldUp(v0, zero, distance, MathF.Asin(Math.Clamp(to.Y, -1f, 1f)), step);
            right = Ballistics.HoldRight(v0, zero, distance, Vector3.Dot(wind, across), step);
            if (!float.IsFinite(up)) up = 0f;
        }
        flight = Flight(gun, speed, distance);
        var lead = Vectors.SafeNormalize(point + velocity * (flight + delay) - eye);
        var r = Vectors.SafeNormalize(Vector3.Cross(Vectors.Up, lead));
        var u = Vector3.Cross(lead, r);
        return Vector3.Normalize(lead + u * MathF.Tan(up / 1000f) + r * MathF.Tan(right / 1000f)) * distance;
    }
}
