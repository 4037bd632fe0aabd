// An animal's senses and its reactions, a layer over its wandering. Calm, it leaves the wandering alone (and draws
// nothing from the random numbers the wandering uses: the senses use none). It hears the hunter's shots within a
// radius set by the rifle's loudness and the bullets striking near it; it sees him in a cone in front of it,
// sooner when he walks, nearer, or stands in the open than among trees; it scents him downwind, never upwind.
// What it notices fills a suspicion: at one it turns to stare (alert), at two it runs (flee). It runs away from the
// disturbance along the land, never up a slope steeper than it climbs nor off the land, nor far from the ground it
// lives on, then stands looking back a while before it grazes again. A hit that does not kill sends it off at
// once, slower and farther (wounded), bleeding: a splash where it was hit and drops along its way (BloodTrail). When one animal of a spawn zone runs, the others near it run with it, and
// those farther away look up. Wolves, wary, circle the hunter at a distance before they leave; in the Predators
// mode a wolf that notices him first closes in on him, circling near, until a shot, a hit or its patience sends it
// off. A call of its kind
// draws a calm animal a short way toward it (it then stops and looks); an alert one, or a wary species hearing a
// call of another kind, turns to stare toward it instead.
using System.Diagnostics;
using System.Numerics;
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;
using Timberline.Game.Catalogue;
using TerrainField = Timberline.Engine.Landforms.Terrain;

namespace Timberline.Game.Animals;

/// <summary>Hearing, sight and scent of an animal, and the alert, flight and wounded states they lead to.</summary>
public sealed class AnimalSenses : Behaviour
{
    // The hunter's top walking speed, metres a second: faster than this he runs.
    private const float WalkTop = 3.5f;

    /// <summary>The clip of an alert animal: standing, head high, tail up.</summary>
    public const string AlertPose = "Alert";

    /// <summary>Frames between two looks and sniffs (staggered over the animals); hearing is at once.</summary>
    public const int SenseEvery = 4;

    /// <summary>Suspicion at which a calm animal turns to stare.</summary>
    public const float AlertAt = 1f;

    /// <summary>Suspicion at which an animal runs.</summary>
    public const float FleeAt = 2f;

    /// <summary>Speed of sound, metres a second: a shot is heard this much after it is fired (after the bullet has arrived).</summary>
    public const float SoundSpeed = 343f;

    /// <summary>Metres from the edge of the land a running animal keeps.</summary>
    public const float EdgeMargin = 12f;

    /// <summary>The species' senses, from the catalogue.</summary>
    public SpeciesSenses Senses = new();

    /// <summary>The species' name.</summary>
    public string Species = "";

    /// <summary>Height of the eyes over the feet, metres.</summary>
    public float EyeHeight = 1.2f;

    /// <summary>The alarm the animal gives as it bolts (its call).</summary>
    public AudioClip? Alarm;

    /// <summary>Total time the senses of every animal took, in stopwatch ticks (the benchmark reads it).</summary>
    public static long SpentTicks;

    /// <summary>Seconds between two alarm calls on the ground.</summary>
    public const float AlarmGap = 0.5f;

    private static float lastAlarm = float.NegativeInfinity;

    /// <summary>Total managed bytes the senses of every animal allocated on this thread (the benchmark reads it).</summary>
    public static long SpentBytes;

    [NotCloned] private Awareness state;
    [NotCloned] private AwarenessCause cause;
    [NotCloned] private float suspicion, timer, senseTime, fled, goal, pace, replanAt;
    [NotCloned] private bool settling, wounded, heardLast, hearFlee, delivering, closedIn;
    [NotCloned] private float hearAt = float.PositiveInfinity;
    [NotCloned] private Vector3 hearFrom;
    [NotCloned] private Vector3 source, heading, home, callAt;
    [NotCloned] private float walked, approach, walking, nextDrop, running, fledBefore;
    [NotCloned] private Vector3 lastDrop;
    [NotCloned] private uint bleed;
    [NotCloned] private int stagger, changes;
    [NotCloned] private AudioSource? voice;

    /// <summary>The animal's state of mind.</summary>
    public Awareness State => state;

    /// <summary>What last changed it.</summary>
    public AwarenessCause Cause => cause;

    /// <summary>How much it has noticed: <see cref="AlertAt"/> and more it stares, <see cref="FleeAt"/> and more it runs.</summary>
    public float Suspicion => suspicion;

    /// <summary>True once a bullet struck it without killing it.</summary>
    public bool IsWounded => wounded;

    /// <summary>Where the disturbance came from.</summary>
    public Vector3 Source => source;

    /// <summary>The way it runs (while fleeing).</summary>
    public Vector3 Heading => heading;

    /// <summary>Metres run in the current (or last) flight.</summary>
    public float Fled => fled;

    /// <summary>Metres the current (or last) flight was to cover.</summary>
    public float FleeGoal => goal;

    /// <summary>The spawn zone whose animals it runs with, or null.</summary>
    [NotCloned] public EnemySpawner? Herd;

    /// <summary>Where it lives: the place it appeared.</summary>
    public Vector3 Home => home;

    /// <summary>True while it stands looking back after a flight.</summary>
    public bool Settling => settling;

    /// <summary>State changes so far.</summary>
    public int Changes => changes;

    /// <summary>Hears every change of state (the trace, the shot report's news).</summary>
    public static event Action<AnimalSenses>? Changed;

    static AnimalSenses() => StaticState.Register(static () => { Changed = null; SpentTicks = 0; SpentBytes = 0; lastAlarm = float.NegativeInfinity; });

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        Disturbances.Join(this);
        stagger = Disturbances.Animals.Count;
    }

    /// <inheritdoc />
    protected override void OnDisabled() => Disturbances.Leave(this);

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        home = Transform.Position;
        voice = GetComponent<AudioSource>();
    }

    /// <summary>
    /// The senses' part of the animal's frame, before its wandering: notices what there is to notice and, unless it
    /// is calm, moves the animal itself. True when it did (the wandering then sits this frame out).
    /// </summary>
    public bool Steer(Enemy enemy)
    {
        long t0 = Stopwatch.GetTimestamp(), b0 = GC.GetAllocatedBytesForCurrentThread();
        Disturbances.Refresh();
        float dt = Clock.DeltaTime;
        senseTime += dt;
        if (Clock.Time >= hearAt) Deliver();
        if ((Clock.FrameCount + stagger) % SenseEvery == 0)
        {
            Sense(senseTime);
            senseTime = 0f;
        }
        bool steering = state != Awareness.Calm;
        if (steering) Act(enemy, dt);
        if (wounded) Bleed();
        SpentTicks += Stopwatch.GetTimestamp() - t0;
        SpentBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        return steering;
    }

    // ---- hearing ----

    /// <summary>A shot of a rifle of <paramref name="loudness"/> at <paramref name="at"/>: within the radius near the shot the animal runs, farther it looks up.</summary>
    public void HearShot(Vector3 at, float loudness)
    {
        heardLast = false;
        if (!Alive) return;
        float radius = Senses.Hearing * loudness;
        float d = Flat(Transform.Position - at).Length();
        if (d > radius) return;
        heardLast = true;
        bool flee = d <= radius * Senses.HearFlee;
        AnimalNews.WillReact(this, flee, Flat(Transform.Position - at));
        // The report reaches it at the speed of sound.
        float when = Clock.Time + d / SoundSpeed;
        if (when < hearAt || flee && !hearFlee)
        {
            hearAt = MathF.Min(when, hearAt);
            hearFrom = at;
            hearFlee = flee;
        }
    }

    private void Deliver()
    {
        hearAt = float.PositiveInfinity;
        if (!Alive) return;
        delivering = true;
        if (hearFlee) Flee(AwarenessCause.Heard, hearFrom, null);
        else Alert(AwarenessCause.Heard, hearFrom);
        delivering = false;
        hearFlee = false;
    }

    /// <summary>A bullet struck at <paramref name="at"/>: a few metres away it is always heard and the animal runs; within <see cref="Disturbances.StrikeNoticed"/> it looks up.</summary>
    public void HearStrike(Vector3 at)
    {
        if (!Alive) return;
        float d = Vector3.Distance(Transform.Position, at);
        if (d <= Disturbances.StrikeHeard)
        {
            heardLast = true;
            // It runs from the hunter, not from the dust the bullet threw up beside it.
            Flee(AwarenessCause.Heard, Disturbances.Hunter != null ? Disturbances.HunterFeet : at, null);
        }
        else if (d <= Disturbances.StrikeNoticed)
        {
            heardLast = true;
            Alert(AwarenessCause.Heard, at);
        }
    }

    /// <summary>
    /// A call at <paramref name="at"/>, of the animal's own kind when <paramref name="own"/>, carrying
    /// <paramref name="strength"/> times the species' call range: calm, it walks toward it; alert, or of a wary species
    /// and another kind's call, it stares toward it. A running animal does not listen. True when it answered.
    /// </summary>
    public bool HearCall(Vector3 at, bool own, float strength)
    {
        if (!Alive || state is Awareness.Flee or Awareness.Wounded or Awareness.Closing) return false;
        var s = Senses;
        if (Flat(Transform.Position - at).Length() > s.CallRange * strength) return false;
        if (own && state is Awareness.Calm or Awareness.Drawn)
        {
            callAt = at;
            walked = walking = 0f;
            approach = s.CallApproach;
            timer = 0f;
            replanAt = 0f;
            Become(Awareness.Drawn, AwarenessCause.Call);
            return true;
        }
        if (!own && !s.CallWary && state != Awareness.Alert) return false;
        // It stares toward the call; the call alone never sends it running (only what it then notices does).
        source = at;
        timer = s.AlertSeconds;
        settling = false;
        suspicion = MathF.Max(suspicion, AlertAt * 0.99f);
        Become(Awareness.Alert, AwarenessCause.Call);
        return true;
    }

    /// <summary>Where the last call it walked toward came from.</summary>
    public Vector3 CallPoint => callAt;

    /// <summary>True when the animal heard the last shot (or a strike since).</summary>
    public bool HeardLast => heardLast;

    /// <summary>A bullet struck the animal and it lives: it runs at once, slower and farther, away from the hunter.</summary>
    public void Wound()
    {
        if (!Alive) return;
        wounded = true;
        var from = Disturbances.Hunter != null ? Disturbances.HunterFeet : Transform.Position - Transform.Forward;
        if (bleed == 0) bleed = 0x2545F491u * (uint)(stagger + 1);
        BloodTrail.Splash(Transform.Position, Transform.Position - from, ref bleed);
        lastDrop = Transform.Position;
        nextDrop = BloodTrail.DropEvery;
        StartFlight(Awareness.Wounded, AwarenessCause.Hit, from, null);
    }

    // A drop of blood every metre or two it goes, wherever it goes, as long as it lives.
    private void Bleed()
    {
        var p = Transform.Position;
        if (Flat(p - lastDrop).LengthSquared() < nextDrop * nextDrop) return;
        nextDrop = BloodTrail.Drop(p, ref bleed);
        lastDrop = p;
    }

    // ---- sight and scent ----

    private void Sense(float dt)
    {
        if (dt <= 0f || !Alive) return;
        bool noticed = false;
        if (Disturbances.Hunter != null)
        {
            float seen = SightRate(), smelt = ScentRate();
            float rate = seen + smelt;
            if (rate > 0f)
            {
                noticed = true;
                suspicion += rate * dt;
                var why = smelt > seen ? AwarenessCause.Scent : AwarenessCause.Seen;
                var at = Disturbances.HunterFeet;
                if (state is Awareness.Calm or Awareness.Drawn && suspicion >= AlertAt)
                {
                    if (Stalks) CloseIn(why, at);
                    else Alert(why, at);
                }
                else if (state == Awareness.Alert && suspicion >= FleeAt) Flee(why, at, null);
                else if (state is Awareness.Flee or Awareness.Wounded or Awareness.Closing) source = at;
            }
        }
        if (!noticed) suspicion = MathF.Max(0f, suspicion - dt / (2f * Senses.NoticeSeconds));
        suspicion = MathF.Min(suspicion, FleeAt + 1f);
    }

    /// <summary>Suspicion a second from seeing the hunter: 0 out of range, out of the cone, behind the land or deep in trees.</summary>
    public float SightRate()
    {
        var s = Senses;
        if (s.SightRange <= 0f) return 0f;
        var eye = Transform.Position + new Vector3(0f, EyeHeight, 0f);
        var to = Disturbances.HunterEye - eye;
        float d = to.Length();
        if (d > s.SightRange || d < 1e-3f) return 0f;
        // Close by, it notices him whichever way it faces.
        if (d > 12f && s.SightCone < 360f)
        {
            var f = Flat(Transform.Forward);
            var h = Flat(to);
            float fl = f.Length(), hl = h.Length();
            if (fl > 1e-4f && hl > 1e-4f && Vector3.Dot(f, h) / (fl * hl) < MathF.Cos(s.SightCone * 0.5f * MathX.Deg2Rad)) return 0f;
        }
        if (!OverLand(eye, Disturbances.HunterEye)) return 0f;
        float open = Disturbances.Trees?.Openness(Transform.Position, Disturbances.HunterFeet) ?? 1f;
        float closeness = Math.Clamp(2f * (1f - d / s.SightRange), 0f, 2f);
        float rate = closeness * open / s.NoticeSeconds;
        // Walking gives him away the more the faster he goes: a creep far less than a stride, and a run (past a
        // walk's top speed) up to twice as much again as a stride.
        if (Disturbances.HunterMoving)
        {
            float v = Disturbances.HunterSpeed;
            float pace = MathF.Min(1f, v / 3f) + Math.Clamp((v - WalkTop) / 2f, 0f, 1f);
            rate *= 1f + (s.MovingFactor - 1f) * pace;
        }
        // A staring animal looks harder.
        if (state == Awareness.Alert) rate *= 1.5f;
        return rate < 0.01f ? 0f : rate;
    }

    /// <summary>Suspicion a second from the hunter's scent: only downwind of him, within the scent range (a short way all round in still air).</summary>
    public float ScentRate()
    {
        var s = Senses;
        if (s.ScentRange <= 0f) return 0f;
        var rel = Flat(Transform.Position - Disturbances.HunterFeet);
        float d = rel.Length();
        if (d > s.ScentRange) return 0f;
        var wind = Flat(Disturbances.Wind);
        float w = wind.Length();
        bool scented;
        if (w < 0.3f) scented = d < s.ScentRange * 0.1f;
        else
        {
            float along = Vector3.Dot(rel, wind / w);
            float across = MathF.Sqrt(MathF.Max(0f, d * d - along * along));
            // The scent spreads in a narrow plume down the wind.
            scented = along > 0f && across <= along * 0.45f + 4f;
        }
        return scented ? 3f / s.NoticeSeconds : 0f;
    }

    /// <summary>True when nothing of the land rises across the line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static bool OverLand(Vector3 from, Vector3 to)
    {
        var land = TerrainField.Active;
        if (land == null) return true;
        const int Samples = 8;
        for (int i = 1; i < Samples; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)Samples);
            if (land.Covers(p.X, p.Z) && land.HeightAt(p.X, p.Z) > p.Y - 0.2f) return false;
        }
        return true;
    }

    // ---- states ----

    private bool Alive => IsActiveAndEnabled && GetComponent<Enemy>() is not { IsDead: true };

    /// <summary>Seconds a predator may take to reach its ring round the hunter before its patience runs all the same.</summary>
    public const float MostClosing = 40f;

    /// <summary>True when, noticing the hunter, the animal closes in on him instead of staring: a predator where they are, the first time.</summary>
    public bool Stalks => Disturbances.Predators && Senses.CloseIn > 0f && !closedIn && Disturbances.Hunter != null;

    /// <summary>Sends a predator closing in on the hunter at <paramref name="at"/>, circling him at its species' distance.</summary>
    public void CloseIn(AwarenessCause why, Vector3 at)
    {
        if (state is Awareness.Flee or Awareness.Wounded or Awareness.Closing) return;
        closedIn = true;
        walking = 0f;
        source = at;
        settling = false;
        timer = Senses.CloseSeconds;
        suspicion = MathF.Max(suspicion, AlertAt);
        Become(Awareness.Closing, why);
        // Its call tells the hunter it is coming.
        Cry();
    }

    /// <summary>Turns the animal to stare at <paramref name="at"/> (a running animal keeps running; a closing predator runs off at a report).</summary>
    public void Alert(AwarenessCause why, Vector3 at)
    {
        if (state is Awareness.Flee or Awareness.Wounded) return;
        if (state == Awareness.Closing)
        {
            if (why == AwarenessCause.Heard) Flee(why, Disturbances.Hunter != null ? Disturbances.HunterFeet : at, null);
            return;
        }
        source = at;
        timer = Senses.AlertSeconds;
        if (state == Awareness.Alert && !settling) return;
        settling = false;
        suspicion = MathF.Max(suspicion, AlertAt);
        Become(Awareness.Alert, why);
    }

    /// <summary>Sends the animal running from <paramref name="from"/>, or along <paramref name="along"/> (a herd following its leader).</summary>
    public void Flee(AwarenessCause why, Vector3 from, Vector3? along)
    {
        if (state == Awareness.Wounded) { source = from; return; }
        StartFlight(Awareness.Flee, why, from, along);
    }

    private void StartFlight(Awareness kind, AwarenessCause why, Vector3 from, Vector3? along)
    {
        bool already = state is Awareness.Flee or Awareness.Wounded;
        source = from;
        suspicion = FleeAt;
        settling = false;
        var s = Senses;
        goal = s.FleeDistance * (kind == Awareness.Wounded ? s.WoundedDistance : 1f);
        pace = s.FleeSpeed * (kind == Awareness.Wounded ? s.WoundedSpeed : 1f);
        if (!already || kind == Awareness.Wounded) fled = running = fledBefore = 0f;
        heading = along is { } a && a.LengthSquared() > 1e-6f ? Vector3.Normalize(Flat(a)) : Away();
        heading = Choose(heading);
        replanAt = Clock.Time + 0.5f;
        if (already && state == kind) return;
        Become(kind, why);
        Cry();
        if (why != AwarenessCause.Herd) Rouse();
    }

    // One alarm at a time over the ground: a herd bolting is one call, not a choir.
    private void Cry()
    {
        if (voice == null || Alarm == null || Clock.Time - lastAlarm <= AlarmGap) return;
        lastAlarm = Clock.Time;
        voice.PlayOneShot(Alarm);
    }

    // The animals of its zone near it run with it; those farther off look up.
    private void Rouse()
    {
        if (Herd == null) return;
        var here = Transform.Position;
        var all = Disturbances.Animals;
        for (int i = 0; i < all.Count; i++)
        {
            var m = all[i];
            if (ReferenceEquals(m, this) || !ReferenceEquals(m.Herd, Herd) || !m.Alive) continue;
            if (m.state is Awareness.Flee or Awareness.Wounded) continue;
            float d = Flat(m.Transform.Position - here).Length();
            float r = m.Senses.HerdRadius;
            if (d <= r) m.Flee(AwarenessCause.Herd, source, heading);
            else if (d <= 2f * r) m.Alert(AwarenessCause.Herd, here);
        }
    }

    private void Become(Awareness next, AwarenessCause why)
    {
        state = next;
        cause = why;
        changes++;
        Changed?.Invoke(this);
        GameTrace.Event("animal").Add("species", Species).Add("state", StateName(next)).Add("cause", CauseName(why)).End();
        // What a shot's report does is told at the shot.
        if (!delivering) AnimalNews.Reacted(this);
    }

    /// <summary>The trace's word for a state: "calm", "alert", "flee", "wounded", "drawn" or "closing".</summary>
    public static string StateName(Awareness a) => a switch
    {
        Awareness.Alert => "alert",
        Awareness.Drawn => "drawn",
        Awareness.Closing => "closing",
        Awareness.Flee => "flee",
        Awareness.Wounded => "wounded",
        _ => "calm",
    };

    /// <summary>The trace's word for a cause: "heard", "seen", "scent", "herd", "hit" or "call" (null for none).</summary>
    public static string? CauseName(AwarenessCause c) => c switch
    {
        AwarenessCause.Heard => "heard",
        AwarenessCause.Seen => "seen",
        AwarenessCause.Scent => "scent",
        AwarenessCause.Herd => "herd",
        AwarenessCause.Hit => "hit",
        AwarenessCause.Call => "call",
        _ => null,
    };

    // ---- acting ----

    private void Act(Enemy enemy, float dt)
    {
        switch (state)
        {
            case Awareness.Alert:
                timer -= dt;
                var c = Senses.CircleRadius;
                if (c > 0f && !settling && Disturbances.Hunter != null) Circle(enemy, c, 1f, true);
                else enemy.Stand(source, AlertPose);
                if (timer > 0f) break;
                if (suspicion >= AlertAt && Disturbances.Hunter != null) Flee(cause, Disturbances.HunterFeet, null);
                else Calm(enemy);
                break;
            case Awareness.Flee:
            case Awareness.Wounded:
                if (Clock.Time >= replanAt)
                {
                    replanAt = Clock.Time + 0.5f;
                    heading = Choose(Vector3.Normalize(heading + 0.5f * Away()));
                }
                var before = Transform.Position;
                enemy.Drive(heading, pace, enemy.RunPose);
                fled += Flat(Transform.Position - before).Length();
                // A flight held up (against a rock, a slope, trees) ends in time all the same: an animal running on
                // the spot could never be shot at by a hunter who waits for it to stop.
                running += dt;
                bool stuck = false;
                if (running >= ProgressEvery * (MathF.Floor((running - dt) / ProgressEvery) + 1f))
                {
                    stuck = fled - fledBefore < 1f;
                    fledBefore = fled;
                }
                if (fled >= goal || stuck || running > MostRunning(enemy)) Settle();
                break;
            case Awareness.Drawn:
                Approach(enemy, dt);
                break;
            case Awareness.Closing:
                if (Disturbances.Hunter == null) { Flee(cause, source, null); break; }
                // Its patience runs from when it reaches its ring (or, held off it, after a while all the same).
                float d = Flat(Transform.Position - Disturbances.HunterFeet).Length();
                walking += dt;
                if (d <= Senses.CloseIn + 10f || walking > MostClosing) timer -= dt;
                if (timer <= 0f) { Flee(cause, Disturbances.HunterFeet, null); break; }
                // It trots in, then walks its ring.
                Circle(enemy, Senses.CloseIn, d > Senses.CloseIn + 15f ? MathF.Max(1f, Senses.ClosePace) : Senses.ClosePace, false);
                break;
        }
    }

    /// <summary>How near (metres) an animal walks to the place a call came from.</summary>
    public const float CallStop = 12f;

    /// <summary>Seconds an animal that answered a call stands looking toward it before it wanders again.</summary>
    public const float CallLook = 4f;

    // Drawn by a call: it walks toward it for its species' distance (never nearer than CallStop), then stands and
    // looks that way a while before it takes up its wandering where it is.
    private void Approach(Enemy enemy, float dt)
    {
        var to = Flat(callAt - Transform.Position);
        // A walk held up (by a slope it will not climb, a rock) ends in time all the same.
        float most = 2f * approach / MathF.Max(0.5f, enemy.Speed) + 2f;
        if (timer <= 0f && walked < approach && to.Length() > CallStop && walking < most)
        {
            walking += dt;
            if (Clock.Time >= replanAt)
            {
                replanAt = Clock.Time + 0.5f;
                heading = Choose(Vector3.Normalize(to), fair: false);
            }
            var before = Transform.Position;
            enemy.Drive(heading, 1f, enemy.WalkPose);
            walked += Flat(Transform.Position - before).Length();
            return;
        }
        if (timer <= 0f) timer = CallLook;
        enemy.Stand(callAt, enemy.IdlePose);
        timer -= dt;
        if (timer > 0f) return;
        suspicion = 0f;
        enemy.Resume(Transform.Position);
        Become(Awareness.Calm, AwarenessCause.Call);
    }

    /// <summary>Seconds over which a running animal must make a metre of way, or it stops running.</summary>
    public const float ProgressEvery = 2f;

    // Seconds a flight may last: twice what its distance takes at its pace, and a little.
    private float MostRunning(Enemy enemy) => 2f * goal / MathF.Max(0.5f, enemy.Speed * pace) + 3f;

    // Running done: it stands looking back toward what frightened it, then grazes again.
    private void Settle()
    {
        timer = Senses.CalmSeconds;
        settling = true;
        suspicion = MathF.Min(suspicion, AlertAt * 0.99f);
        Become(Awareness.Alert, cause);
    }

    private void Calm(Enemy enemy)
    {
        suspicion = 0f;
        settling = false;
        // It takes up its wandering where it stands (or, if it comes back, where it was).
        enemy.Resume(Senses.Returns ? home : Transform.Position);
        Become(Awareness.Calm, cause);
    }

    // A wary animal keeps to a ring around the hunter, walking round it (a predator closing in walks in to its ring
    // wherever it is, as near its home or not).
    private void Circle(Enemy enemy, float radius, float pace, bool fair)
    {
        var rel = Flat(Transform.Position - Disturbances.HunterFeet);
        float d = rel.Length();
        if (d < 1e-3f) { enemy.Stand(source, AlertPose); return; }
        var outward = rel / d;
        var round = new Vector3(outward.Z, 0f, -outward.X);
        // A wary animal eases out to its ring; a predator closing in comes in the straighter the farther it is.
        var want = round + outward * Math.Clamp((radius - d) / 10f, fair ? -1f : -3f, 1f);
        enemy.Drive(Choose(Vector3.Normalize(want), fair), pace, enemy.WalkPose);
    }

    private Vector3 Away()
    {
        var a = Flat(Transform.Position - source);
        if (a.LengthSquared() < 1e-4f) a = Flat(Transform.Forward);
        return a.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(a);
    }

    private static readonly float[] Turns = { 0f, 30f, -30f, 60f, -60f, 90f, -90f, 125f, -125f, 180f };

    // Of the ways near the wanted one, the nearest along which the land can be run for a while: never up a slope past
    // the species' limit, never near the land's edge, never farther from home than the flight allows; and, so that
    // the hunter can follow, rather over open ground in his sight than into thick trees or behind a rise.
    private Vector3 Choose(Vector3 wanted, bool fair = true)
    {
        var land = TerrainField.Active;
        if (land == null) return wanted;
        float limit = MathF.Tan(Senses.SlopeLimit * MathX.Deg2Rad) * 0.9f;
        // Home is in the level's sight from where the hunter starts: flight after flight stays near it.
        float leash = Senses.FleeDistance * (state == Awareness.Wounded ? Senses.WoundedDistance : 1f) + 20f;
        var p = Transform.Position;
        var box = land.WorldBounds;
        float best = float.NegativeInfinity;
        var pick = Vector3.Zero;
        float baseAngle = MathF.Atan2(wanted.X, wanted.Z);
        for (int k = 0; k < Turns.Length; k++)
        {
            float a = baseAngle + Turns[k] * MathX.Deg2Rad;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            float score = -MathF.Abs(Turns[k]);
            var q = p;
            float hq = land.HeightAt(p.X, p.Z);
            for (int step = 1; step <= 3; step++)
            {
                var n = p + dir * (5f * step);
                if (n.X < box.Min.X + EdgeMargin || n.X > box.Max.X - EdgeMargin || n.Z < box.Min.Z + EdgeMargin || n.Z > box.Max.Z - EdgeMargin)
                {
                    score -= 1000f;
                    break;
                }
                float hn = land.HeightAt(n.X, n.Z);
                if (hn - hq > limit * 5f) { score -= 500f; break; }
                if (fair && Flat(n - home).Length() > leash && Flat(n - home).Length() > Flat(q - home).Length()) { score -= 300f; break; }
                q = n;
                hq = hn;
            }
            // Fair to the hunter: it keeps to ground he can see, out of the thick of the trees and from behind the land.
            if (fair && score > -300f && Disturbances.Hunter != null)
            {
                score -= 40f * (Disturbances.Trees?.At(q.X, q.Z) ?? 0);
                if (!OverLand(Disturbances.HunterEye, new Vector3(q.X, hq + EyeHeight, q.Z))) score -= 150f;
            }
            if (score > best)
            {
                best = score;
                pick = dir;
            }
        }
        return pick;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
