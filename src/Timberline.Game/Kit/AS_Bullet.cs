// A rifle bullet as a real projectile: a rigid body under gravity and wind that decides what it struck by rays,
// one from its starting point when it is fired and then one every physics step over exactly the stretch it flew
// in the step before, so no collider is ever jumped over, however thin and whatever the step. Hits are filtered,
// ordered by distance from the start and handed to the struck objects' hit receivers. At launch the bullet also
// predicts its curved path to find (and home on) its target and tells the bullet-time camera what it finds.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Kit;

/// <summary>Flies a bullet and hands every collider its rays strike to that collider's hit receiver.</summary>
public sealed class AS_Bullet : Behaviour
{
    /// <summary>Layers the hit rays see: all but 2, 4, 26, 27 and 29.</summary>
    public const int ignoreWalkThru = -738197525;

    /// <summary>Impact effect when the struck object has no hit receiver.</summary>
    public SceneObject? ParticleHit;
    /// <summary>Impact effects stick to the struck collider.</summary>
    public bool ParticleSticky;
    /// <summary>Steer at a locked target.</summary>
    public bool Homing = true;
    /// <summary>Damage of one hit before the zone's multiplier.</summary>
    public int Damage = 10;
    /// <summary>Message sent to each struck object with the damage.</summary>
    public string DamageMethodName = "ApplyDamage";
    /// <summary>Message sent to the bullet's own object on each hit.</summary>
    public string DoHitMethodName = "DoHit";
    /// <summary>Launch speed in m/s (also the speed of a homing bullet).</summary>
    public float MuzzleVelocity = 790f;
    /// <summary>Seconds from the first frame to removal.</summary>
    public float LifeTime = 3f;
    /// <summary>Seconds from the end of the bullet to its removal.</summary>
    public float DestroyDuration = 2f;
    /// <summary>Force pushed onto a struck rigid body along the ray, for one step.</summary>
    public int HitForce = 3000;
    /// <summary>Most hits one bullet processes.</summary>
    public int HitCountMax = 10;
    /// <summary>Any processed hit ends the bullet.</summary>
    public bool DestroyWhenHit = true;
    /// <summary>Reach of the running target detector ahead of the bullet.</summary>
    public float RunningRaylength = 40f;
    /// <summary>Length of the first ray from the starting point.</summary>
    public float FirstRaylength = 20f;
    /// <summary>Reach of the straight target detector and number of steps of the path prediction.</summary>
    public float DetectorLength = 2000f;
    /// <summary>Tags the bullet passes through.</summary>
    public List<string> IgnoreTag = new() { "Player" };
    /// <summary>Tags that end the bullet.</summary>
    public List<string> DestroyerTag = new() { "scene" };
    /// <summary>Wind acceleration; the scene environment's value replaces it at creation.</summary>
    public Vector3 WindSpeed;
    /// <summary>When set, every hit ray is drawn with a copy of this line (a debugging trace).</summary>
    public LineTrail? lineRenderer;
    /// <summary>A running ray processed a hit.</summary>
    public bool hited;
    /// <summary>The first ray processed a hit.</summary>
    public bool firsthited;
    /// <summary>The bullet has ended: no more rays; removed after <see cref="DestroyDuration"/>.</summary>
    public bool destroyed;
    /// <summary>The bullet-time camera's preset for this shot, or null.</summary>
    public AS_ActionPreset? actionPreset;
    /// <summary>Position on the first frame (distance measures).</summary>
    public Vector3 pointShoot;
    /// <summary>Position at creation: origin of the first ray, the hit filter and the prediction.</summary>
    public Vector3 initialPosition;
    /// <summary>Launch velocity.</summary>
    public Vector3 initialVelocity;
    /// <summary>Launch direction (unit).</summary>
    public Vector3 initialDirection;
    /// <summary>Colliders already processed.</summary>
    [NotCloned] public List<Collider> hittedList = new(8);
    /// <summary>Target a homing bullet steers at.</summary>
    public SceneObject? targetLocked;
    /// <summary>Aim point relative to the locked target.</summary>
    public Vector3 targetLockedOffset;
    /// <summary>The bullet's rigid body.</summary>
    public RigidBody? rigidBodyComp;
    /// <summary>Distance moved during the last physics step (at least 0.2 once measured).</summary>
    public float runningmMagnitude;
    /// <summary>Position at the end of the last physics-step hook.</summary>
    public Vector3 latestPosition;
    /// <summary>Hits processed so far.</summary>
    public int hitcount;
    /// <summary>The running detector has reported its target.</summary>
    public bool targetdetected;

    /// <summary>Called for every processed hit, after the receiver had it (the shot report listens).</summary>
    [NotCloned] public Action<AS_Bullet, RaycastHit, AS_BulletHiter?>? HitProcessed;

    /// <summary>Game time of the first frame.</summary>
    [NotCloned] public float TimeShot;

    // Seconds flown, counted in the bullet's own physics steps: the game clock and the physics clock are two sums
    // that drift apart over a long run, so a flight timed by subtracting one from the other can come out negative.
    [NotCloned] private float flown;
    [NotCloned] private bool stepped;
    [NotCloned] private float stepTaken;

    [NotCloned] private object? boxedDamage;
    [NotCloned] private bool launched;
    // Removal is timed here rather than through delayed calls, so that a bullet in flight allocates nothing.
    [NotCloned] private float removeAt = float.PositiveInfinity;

    // The hit buffers the bullets of one run share (a ray's hits are used up before the next ray is cast); the
    // runtime keeps them, so a new run starts with its own.
    private sealed class HitBuffers
    {
        public readonly RaycastHit[] Raw = new RaycastHit[64];
        public readonly casthit[] Sorted = new casthit[64];
        public readonly RaycastHit[] Ordered = new RaycastHit[64];
        public readonly RaycastHit[] Local = new RaycastHit[64];
    }

    private static HitBuffers Buffers => Runtime.Current.GetOrAddLibrary(static _ => new HitBuffers());
    private static RaycastHit[] Raw => Buffers.Raw;
    private static casthit[] Sorted => Buffers.Sorted;
    private static RaycastHit[] Ordered => Buffers.Ordered;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (AS_SniperKit.Environment != null && SceneObject.Exists(AS_SniperKit.Environment)) WindSpeed = AS_SniperKit.Environment.WindSpeed;
        rigidBodyComp = GetComponent<RigidBody>();
        targetLocked = null;
        initialPosition = Transform.Position;
        var cam = Scenes.FindComponent<AS_ActionCamera>();
        if (cam != null)
        {
            actionPreset = cam.GetPresets();
            actionPreset?.Shoot(SceneObject);
        }
        var r = GetComponentInChildren<MeshRenderer>(true);
        if (r != null) r.Enabled = true;
    }

    /// <inheritdoc />
    protected override void OnFirstFrame() => Launch();

    // The shared hit buffers name the colliders struck last, and the bullet its own; once a bullet is gone they are
    // dropped, so that the last shot of a hunt (which its shot report may still hold) does not keep that hunt's
    // ground alive.
    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        hittedList.Clear();
        Array.Clear(Raw);
        Array.Clear(Ordered);
        Array.Clear(LocalHits);
    }

    /// <summary>Measures the launch from the current pose, casts the first ray, looks ahead and sets the body moving.</summary>
    internal void Launch()
    {
        launched = true;
        var fwd = Transform.Forward;
        initialVelocity = fwd * MuzzleVelocity;
        initialDirection = fwd;
        pointShoot = latestPosition = Transform.Position;
        TimeShot = Clock.Time;
        flown = 0f;
        stepped = false;
        if (boxedDamage is not float f || f != Damage) boxedDamage = (float)Damage;
        if (rigidBodyComp != null)
        {
            rigidBodyComp.Mass = 1f;
            rigidBodyComp.Drag = 0f;
            rigidBodyComp.AngularDrag = 0f;
        }
        destroyed = hited = firsthited = false;
        if (!RayShoot(true))
        {
            if (rigidBodyComp != null && rigidBodyComp.UseGravity) PredictionTrajectory();
            else FirstDetectTarget();
        }
        removeAt = Clock.Time + LifeTime;
        if (rigidBodyComp != null) rigidBodyComp.Velocity = initialVelocity;
        Face(initialVelocity);
    }

    /// <summary>Sends a bullet out again from a new pose without making a new object (benchmarks and the firing range).</summary>
    public void Relaunch(Vector3 position, Vector3 forward)
    {
        Transform.Position = position;
        Transform.Rotation = Rotations.Look(forward);
        initialPosition = position;
        hittedList.Clear();
        hitcount = 0;
        targetLocked = null;
        targetdetected = false;
        runningmMagnitude = 0f;
        Launch();
    }

    private void Face(Vector3 v)
    {
        if (v.LengthSquared() > 1e-12f) Transform.Rotation = Rotations.Look(Vector3.Normalize(v));
    }

    /// <summary>
    /// Seconds from the muzzle to <paramref name="point"/>, a point of the stretch the bullet flew up to now: its
    /// flight so far less the time to come back from where it is to that point.
    /// </summary>
    public float FlightTimeAt(Vector3 point)
    {
        float speed = MathF.Max(1f, rigidBodyComp?.Velocity.Length() ?? MuzzleVelocity);
        if (flown <= 0f) return Vector3.Distance(point, pointShoot) / MathF.Max(1f, MuzzleVelocity);
        return MathF.Max(0f, flown - Vector3.Distance(Transform.Position, point) / speed);
    }

    /// <summary>Seconds flown so far.</summary>
    public float Flown => flown;

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        if (!launched) return;
        // The step the world took after the last hook (slow motion changes the step between hooks).
        if (stepped) flown += stepTaken;
        stepped = true;
        stepTaken = Clock.PhysicsStep;
        var pos = Transform.Position;
        var body = rigidBodyComp;
        if (body != null)
        {
            var v = body.Velocity;
            if (targetLocked != null && Homing && SceneObject.Exists(targetLocked))
                v = Vectors.SafeNormalize(targetLocked.Transform.Position + targetLockedOffset - pos) * MuzzleVelocity;
            v += WindSpeed * Clock.PhysicsStep;
            body.Velocity = v;
            Face(v);
        }
        // The stretch flown since the last step, measured here rather than once a frame, so that two steps in one
        // frame or a step that changed length (slow motion) still leave no gap between consecutive rays.
        float moved = Vector3.Distance(pos, latestPosition);
        runningmMagnitude = moved > 0f ? moved : 0.2f;
        if (!destroyed)
        {
            RayShoot(false);
            if (!hited) RunningDetectTarget();
        }
        latestPosition = pos;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!launched) return;
        if (Clock.Time >= removeAt)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        float d = Vector3.Distance(Transform.Position, latestPosition);
        runningmMagnitude = d > 0f ? d : 0.2f;
    }

    /// <summary>True when the tag is not one the bullet passes through.</summary>
    public bool tagCheck(string tag)
    {
        for (int i = 0; i < IgnoreTag.Count; i++) if (IgnoreTag[i] == tag) return false;
        return true;
    }

    /// <summary>True when the tag is one that ends the bullet.</summary>
    public bool tagDestroyerCheck(string tag)
    {
        for (int i = 0; i < DestroyerTag.Count; i++) if (DestroyerTag[i] == tag) return true;
        return false;
    }

    /// <summary>True the first time a collider is offered (it is then recorded), false afterwards.</summary>
    public bool hitedCheck(Collider c)
    {
        for (int i = 0; i < hittedList.Count; i++) if (ReferenceEquals(hittedList[i], c)) return false;
        hittedList.Add(c);
        return true;
    }

    /// <summary>Casts the first ray (from the start) or a running ray (over the last step) and processes its hits; true when any was processed.</summary>
    public bool RayShoot(bool first)
    {
        Vector3 dir, origin;
        float length;
        var pos = Transform.Position;
        if (first)
        {
            dir = initialDirection;
            length = MathF.Max(2f, FirstRaylength);
            origin = initialPosition;
        }
        else
        {
            // The chord from the last step's position is the stretch actually flown; the velocity's direction is
            // used only when the bullet has not moved.
            var chord = pos - latestPosition;
            var v = rigidBodyComp?.Velocity ?? Transform.Forward;
            dir = chord.LengthSquared() > 1e-10f ? Vector3.Normalize(chord) : Vectors.SafeNormalize(v);
            if (dir == Vector3.Zero) dir = Transform.Forward;
            length = MathF.Max(2f, runningmMagnitude);
            origin = pos - dir * length;
        }

        if (lineRenderer != null)
        {
            var line = SceneObject.Clone(lineRenderer, origin, Quaternion.Identity);
            line.SetLine(origin, origin + dir * length);
            line.SceneObject.Name = "laser " + length + " direction " + dir;
            line.SceneObject.SetActive(true);
            SceneObject.Destroy(line.SceneObject, 10f);
        }

        int n = Physics.RaycastAll(origin, dir, length, ignoreWalkThru, Raw);
        int accepted = 0;
        for (int i = 0; i < n; i++)
        {
            var h = Raw[i];
            var c = h.Collider;
            if (c == null) continue;
            if (Vector3.Dot(Vectors.SafeNormalize(h.Point - initialPosition), initialDirection) <= 0.5f) continue;
            if (!tagCheck(c.Tag)) continue;
            if (ReferenceEquals(c.SceneObject, SceneObject)) continue;
            if (!hitedCheck(c)) continue;
            if (accepted == Sorted.Length) break;
            Sorted[accepted++] = new casthit { index = i, distance = Vector3.Distance(initialPosition, h.Point), name = c.Name };
        }
        for (int i = 1; i < accepted; i++)
        {
            var k = Sorted[i];
            int j = i - 1;
            while (j >= 0 && Sorted[j].distance > k.distance) { Sorted[j + 1] = Sorted[j]; j--; }
            Sorted[j + 1] = k;
        }
        for (int i = 0; i < accepted; i++) Ordered[i] = Raw[Sorted[i].index];
        // The receivers may cast rays of their own, so the ordered hits are copied out of the shared buffer first.
        int processed = 0;
        var hits = LocalHits;
        Array.Copy(Ordered, hits, accepted);
        // A hit that ends the bullet ends it there: what stands behind it on the same ray is not struck.
        for (int i = 0; i < accepted && hitcount < HitCountMax && !destroyed; i++)
        {
            ProcessHit(hits[i], dir, first);
            processed++;
        }
        if (destroyed && processed > 0)
        {
            actionPreset?.OnBulletDestroy();
            // Whichever removal comes first (the lifetime or this one) takes the bullet away.
            removeAt = MathF.Min(removeAt, Clock.Time + DestroyDuration);
        }
        return processed > 0;
    }

    private static RaycastHit[] LocalHits => Buffers.Local;

    private void ProcessHit(in RaycastHit hit, Vector3 dir, bool first)
    {
        if (first) firsthited = true; else hited = true;
        targetLocked = null;
        var c = hit.Collider!;
        var obj = c.SceneObject;
        var body = obj.GetComponent<RigidBody>();
        body?.AddForce(dir * HitForce, ForceMode.Force);

        var receiver = obj.GetComponent<AS_BulletHiter>();
        SceneObject? impact = null, trail = null;
        float impactLife = 3f, trailLife = 0f;
        var rot = obj.Transform.Rotation;
        if (receiver != null)
        {
            if (receiver.ParticleHit != null) impact = KitObjects.Spawn(receiver.ParticleHit, hit.Point, rot);
            if (receiver.ParticleFlow != null)
            {
                trail = KitObjects.Spawn(receiver.ParticleFlow, Transform.Position, rot, Transform);
            }
            if (actionPreset != null && !firsthited) actionPreset.TargetHited(this, receiver, hit.Point);
            impactLife = receiver.ParticleLifeTime;
            trailLife = receiver.ParticleParticleFlowLifeTime;
            receiver.OnHit(hit, this);
        }
        else
        {
            if (ParticleHit != null) impact = KitObjects.Spawn(ParticleHit, hit.Point, rot);
            SurfaceSounds.Play(c.Tag, hit.Point);
        }

        if (SceneObject.Exists(obj)) obj.SendMessageUpwards(DamageMethodName, boxedDamage ??= (float)Damage);
        SceneObject.SendMessageUpwards(DoHitMethodName);

        if (impact != null)
        {
            if (hit.Normal.LengthSquared() > 1e-12f) impact.Transform.Rotation = Rotations.Look(hit.Normal);
            if (ParticleSticky && SceneObject.Exists(obj)) impact.Transform.SetParent(obj.Transform, true);
            SceneObject.Destroy(impact, impactLife);
        }
        if (trail != null) SceneObject.Destroy(trail, trailLife);

        hitcount++;
        if (DestroyWhenHit || hitcount >= HitCountMax || tagDestroyerCheck(c.Tag)) destroyed = true;
        HitProcessed?.Invoke(this, hit, receiver);
    }

    private static bool Receives(Collider c, out AS_BulletHiter? receiver)
    {
        receiver = c.SceneObject.GetComponent<AS_BulletHiter>();
        return receiver != null;
    }

    /// <summary>Straight look-ahead for a bullet without gravity: reports every receiver on the line to the preset.</summary>
    public void FirstDetectTarget()
    {
        var hits = Physics.RaycastAll(Transform.Position, Transform.Forward, DetectorLength, LayerMask.DefaultRaycastLayers, Raw);
        for (int i = 0; i < hits; i++)
        {
            var h = Raw[i];
            var c = h.Collider;
            if (c == null || !tagCheck(c.Tag) || ReferenceEquals(c.SceneObject, SceneObject) || !Receives(c, out var r)) continue;
            if (actionPreset != null && !firsthited) actionPreset.FirstDetected(this, r!, h.Point);
        }
    }

    /// <summary>Looks <see cref="RunningRaylength"/> ahead every step until a running ray hits; tells the preset once.</summary>
    public void RunningDetectTarget()
    {
        if (actionPreset == null || firsthited || targetdetected) return;
        var hits = Physics.RaycastAll(Transform.Position, Transform.Forward, RunningRaylength, LayerMask.DefaultRaycastLayers, Raw);
        for (int i = 0; i < hits; i++)
        {
            var h = Raw[i];
            var c = h.Collider;
            if (c == null || !tagCheck(c.Tag) || ReferenceEquals(c.SceneObject, SceneObject) || !Receives(c, out var r)) continue;
            if (actionPreset != null && !firsthited && !targetdetected)
            {
                actionPreset.TargetDetected(this, r!, h.Point);
                targetLocked = null;
                targetdetected = true;
            }
        }
    }

    /// <summary>
    /// Steps the curved path ahead (one metre a step) to the first thing the bullet will strike; when that is a
    /// receiver, locks it and reports it. The search ends there: a bullet never homes on anything beyond what it
    /// meets first (an animal behind the one aimed at, one on a far slope), which would bend it off its own path.
    /// </summary>
    public void PredictionTrajectory()
    {
        var g = rigidBodyComp != null && rigidBodyComp.UseGravity ? Physics.Gravity : Vector3.Zero;
        int steps = (int)DetectorLength;
        float speed = initialVelocity.Length();
        if (speed <= 0f) return;
        float dt = 1f / speed;
        var p = initialPosition;
        var v = initialVelocity;
        for (int i = 1; i <= steps; i++)
        {
            var next = p + v * dt + g * 0.5f * dt * dt;
            v = v + g * dt + WindSpeed * dt;
            if (RayPrediction(p, next)) return;
            p = next;
        }
    }

    /// <summary>
    /// One step of the prediction: the nearest thing the bullet's rays would strike within a metre of
    /// <paramref name="last"/>; a receiver is locked and reported to the preset. True when the path ends there.
    /// </summary>
    public bool RayPrediction(Vector3 last, Vector3 next)
    {
        var dir = Vectors.SafeNormalize(next - last);
        if (dir == Vector3.Zero) return false;
        int n = Physics.RaycastAll(last, dir, 1f, ignoreWalkThru, Raw);
        int nearest = -1;
        for (int i = 0; i < n; i++)
        {
            var h = Raw[i];
            var c = h.Collider;
            if (c == null || !tagCheck(c.Tag) || ReferenceEquals(c.SceneObject, SceneObject)) continue;
            if (c.IsTrigger && !Receives(c, out _)) continue;
            if (nearest < 0 || h.Distance < Raw[nearest].Distance) nearest = i;
        }
        if (nearest < 0) return false;
        var hit = Raw[nearest];
        if (Receives(hit.Collider!, out var r))
        {
            targetLocked = r!.SceneObject;
            targetLockedOffset = hit.Point - targetLocked.Transform.Position;
            if (actionPreset != null && !firsthited) actionPreset.FirstDetected(this, r, hit.Point);
        }
        return true;
    }
}
