// The scripted hunter's walking: when no animal can be shot from where it stands, it looks over the ground around
// it (rings of places up to a stone's throw away, each reached by a straight walk that neither climbs too steeply
// nor runs into a trunk or a rock) for the nearest place from which an animal can be seen, and walks there with
// the HUD's joystick, held by an extra finger of the host. Seeing none from anywhere near, it walks toward the
// nearest animal. A walk that makes no headway is given up and its place left out of the next look.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;

namespace Timberline.Game.Autoplay;

public sealed partial class HuntBot
{
    /// <summary>The host finger that holds the joystick.</summary>
    public const int WalkFinger = 5;

    /// <summary>Farthest place (metres) the bot walks to in one go.</summary>
    public float WalkReach = 60f;

    [NotCloned] private bool walking, fingerDown;
    [NotCloned] private Vector3 destination, progressFrom;
    [NotCloned] private float progressAt, nextPlanAt;
    [NotCloned] private readonly List<Vector3> givenUp = new(16);

    /// <summary>True while the bot walks to a place.</summary>
    public bool Walking => walking;

    /// <summary>Where the bot walks to (while <see cref="Walking"/>).</summary>
    public Vector3 Destination => destination;

    /// <summary>Walks taken.</summary>
    public int Walks;

    private const int Rings = 12, Bearings = 16;
    private const float SteepestRise = 0.8f;

    private void Walk(SniperHudInput hud, FPSController fps, Vector3 eye, float speed)
    {
        if (Host == null || hud.moveJoystick is not { } joystick || !joystick.IsActiveAndEnabled) return;
        var feet = fps.Transform.Position;
        if (!walking)
        {
            if (Clock.Time < nextPlanAt) return;
            nextPlanAt = Clock.Time + 1.5f;
            if (!Plan(feet, eye.Y - feet.Y, speed, out destination)) return;
            walking = true;
            Walks++;
            progressFrom = feet;
            progressAt = Clock.Time;
        }
        var to = destination - feet;
        to.Y = 0f;
        if (to.Length() < 1.2f)
        {
            StopWalking();
            return;
        }
        if (Clock.Time - progressAt > 1.5f)
        {
            var moved = feet - progressFrom;
            moved.Y = 0f;
            if (moved.Length() < 1.5f * Pace(feet))
            {
                if (givenUp.Count == givenUp.Capacity) givenUp.RemoveAt(0);
                givenUp.Add(destination);
                StopWalking();
                return;
            }
            progressFrom = feet;
            progressAt = Clock.Time;
        }
        // The joystick walks relative to the view's heading (the view turns toward the place while walking):
        // push it toward the place as seen from the view.
        Push(hud, fps, to, Pace(feet));
    }

    private void StopWalking()
    {
        if (walking) nextPlanAt = Clock.Time + 0.5f;
        walking = false;
        if (fingerDown) Host?.LiftFinger(WalkFinger);
        fingerDown = false;
    }

    // The nearest reachable place that sees the most animals; none seen, the farthest toward the nearest animal.
    private bool Plan(Vector3 feet, float eyeHeight, float speed, out Vector3 place)
    {
        place = feet;
        float best = float.NegativeInfinity;
        Vector3 nearest = default;
        float nearestDistance = float.PositiveInfinity;
        foreach (var a in animals)
        {
            if (!Alive(a)) continue;
            float d = Vector3.Distance(feet, a.Transform.Position);
            if (d < nearestDistance) { nearestDistance = d; nearest = a.Transform.Position; }
        }
        if (float.IsPositiveInfinity(nearestDistance)) return false;
        float toward = MathF.Atan2(nearest.X - feet.X, nearest.Z - feet.Z);
        Vector3 approach = feet;
        float approachScore = float.NegativeInfinity;
        float step = WalkReach / Rings;
        for (int b = 0; b < Bearings; b++)
        {
            float angle = b * MathF.Tau / Bearings;
            var dir = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            var ground = feet;
            for (int r = 1; r <= Rings; r++)
            {
                // Two strides a ring: each must be walkable ground with nothing standing in the way.
                bool open = true;
                for (int half = 1; half <= 2 && open; half++)
                {
                    var probe = feet + dir * (step * (r - 1) + step * half * 0.5f);
                    if (!GroundAt(probe, ground.Y, out var next)) { open = false; break; }
                    var rise = next.Y - ground.Y;
                    if (rise > SteepestRise * step * 0.5f || Blocked(ground, next)) open = false;
                    ground = next;
                }
                if (!open || GivenUp(ground)) break;
                var eye = ground + Vectors.Up * eyeHeight;
                int seen = 0;
                foreach (var a in animals)
                    if (Alive(a) && Sees(eye, a, speed)) seen++;
                float distance = step * r;
                // A careful stalker goes where it gives itself away only when there is nowhere else.
                float betrays = Betrays(ground) ? 1000f : 0f;
                if (seen > 0)
                {
                    float score = seen * 100f - distance - MathF.Max(0f, ground.Y - feet.Y) - betrays;
                    if (score > best) { best = score; place = ground; }
                }
                else
                {
                    float off = MathF.Abs(MathX.DeltaAngle(angle * MathX.Rad2Deg, toward * MathX.Rad2Deg));
                    // On the way toward the animal, scored by the metres it closes (a walk round to the side closes
                    // few); a place that gives the hunter away costs as much as 40 m of them.
                    float closes = nearestDistance - Vector3.Distance(ground, nearest);
                    float score = off < 60f ? closes - betrays * 0.04f : float.NegativeInfinity;
                    if (score > approachScore) { approachScore = score; approach = ground; }
                }
            }
        }
        if (best > float.NegativeInfinity) return true;
        if (approachScore > float.NegativeInfinity)
        {
            place = approach;
            return true;
        }
        return false;
    }

    private bool GivenUp(Vector3 p)
    {
        foreach (var g in givenUp)
            if (Vector3.Distance(g, p) < 3f) return true;
        return false;
    }

    // The ground under a point: the first thing a ray down from well above meets, if that is the land itself.
    private static bool GroundAt(Vector3 p, float nearY, out Vector3 ground)
    {
        ground = p;
        if (!Physics.Raycast(new Vector3(p.X, nearY + 60f, p.Z), -Vectors.Up, out var hit, 200f, Physics.DefaultRaycastLayers)) return false;
        if (hit.Collider is not TerrainCollider) return false;
        ground = hit.Point;
        return true;
    }

    // A trunk, a rock or a bank between two steps, at knee and chest height.
    private static bool Blocked(Vector3 from, Vector3 to)
    {
        for (int k = 0; k < 2; k++)
        {
            var lift = Vectors.Up * (k == 0 ? 0.6f : 1.3f);
            var a = from + lift;
            var d = to + lift - a;
            float length = d.Length();
            if (length < 0.01f) continue;
            int n = Physics.RaycastAll(a, d / length, length + 0.4f, Physics.DefaultRaycastLayers, Hits);
            for (int i = 0; i < n; i++)
                if (Hits[i].Collider is { } c && !c.IsTrigger && !Tagged(c, "Player")) return true;
        }
        return false;
    }

    // A bullet from the eye would reach the animal standing where it is.
    private static bool Sees(Vector3 eye, SceneObject animal, float speed)
    {
        var aim = AimVector(eye, AimPoint(animal), Vector3.Zero, speed, 0f, out float flight);
        return ClearShot(eye, aim, speed, flight, animal);
    }
}
