// The flight of the hunt's last shot and of its last killing shot, kept for "Watch the shot": the bullet's position
// at every physics step with its time of flight, where it struck and what. The buffers are made once and reused, so
// following a bullet costs nothing per step but the copy of a position. The world stays loaded (and is frozen) under
// the results and fail cards, so the flight is played back inside the very ground it was fired in.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Game.Animals;
using Timberline.Game.Kit;

namespace Timberline.Game.Hunt;

/// <summary>The last shot's flight and the last killing shot's, for the shot replay.</summary>
public static class ShotReplayPath
{
    /// <summary>Most positions a flight keeps (a flight longer than this keeps its first part).</summary>
    public const int Capacity = 2048;

    /// <summary>One bullet's flight.</summary>
    public sealed class Flight
    {
        /// <summary>Positions, one a physics step, from the muzzle to where it ended.</summary>
        public readonly Vector3[] Points = new Vector3[Capacity];
        /// <summary>Seconds of flight at each position.</summary>
        public readonly float[] Times = new float[Capacity];
        /// <summary>Positions held.</summary>
        public int Count { get; internal set; }
        /// <summary>True when the bullet struck an animal.</summary>
        public bool Hit { get; internal set; }
        /// <summary>True when that hit killed it.</summary>
        public bool Killed { get; internal set; }
        /// <summary>Where the bullet struck (anything), or its last position.</summary>
        public Vector3 End { get; internal set; }
        /// <summary>The species struck ("" on a miss).</summary>
        public string Species { get; internal set; } = "";
        /// <summary>Metres from the muzzle to the end.</summary>
        public float Distance => Count > 0 ? Vector3.Distance(Points[0], End) : 0f;
        /// <summary>Seconds of flight to the end.</summary>
        public float Duration => Count > 0 ? Times[Count - 1] : 0f;

        internal void Clear()
        {
            Count = 0;
            Hit = Killed = false;
            End = default;
            Species = "";
        }

        internal void Add(Vector3 p, float t)
        {
            if (Count >= Capacity) return;
            if (Count > 0 && t < Times[Count - 1]) t = Times[Count - 1];
            Points[Count] = p;
            Times[Count] = t;
            Count++;
            End = p;
        }

        internal void CopyFrom(Flight f)
        {
            Array.Copy(f.Points, Points, f.Count);
            Array.Copy(f.Times, Times, f.Count);
            Count = f.Count;
            Hit = f.Hit;
            Killed = f.Killed;
            End = f.End;
            Species = f.Species;
        }

        /// <summary>The bullet's position after <paramref name="t"/> seconds of flight (held at the ends).</summary>
        public Vector3 At(float t)
        {
            if (Count == 0) return default;
            if (t <= Times[0]) return Points[0];
            for (int i = 1; i < Count; i++)
            {
                if (Times[i] < t) continue;
                float span = Times[i] - Times[i - 1];
                return span <= 1e-9f ? Points[i] : Vector3.Lerp(Points[i - 1], Points[i], (t - Times[i - 1]) / span);
            }
            return Points[Count - 1];
        }
    }

    private static readonly Flight last = new(), lastKill = new();
    private static AS_Bullet? following;
    private static int killFrame = -1;
    private static string killSpecies = "";

    static ShotReplayPath() => StaticState.Register(Reset);

    private static void Reset()
    {
        last.Clear();
        lastKill.Clear();
        following = null;
        killFrame = -1;
        killSpecies = "";
    }

    /// <summary>The flight "Watch the shot" shows: the hunt's last killing shot, or else its last shot (empty: none).</summary>
    public static Flight Watched => lastKill.Count >= 2 ? lastKill : last;

    /// <summary>True when the hunt has a shot to watch.</summary>
    public static bool HasShot => Watched.Count >= 2;

    /// <summary>A hunt begins: the last one's flights are dropped and the hunter's rifles are followed.</summary>
    public static void HuntStarted(SceneObject? player)
    {
        Reset();
        if (player == null) return;
        foreach (var gun in player.GetComponentsInChildren<Gun>(true))
        {
            gun.BulletFired -= Follow;
            gun.BulletFired += Follow;
        }
    }

    /// <summary>A bullet left the rifle: its flight replaces the last shot's.</summary>
    public static void Follow(AS_Bullet bullet)
    {
        last.Clear();
        last.Add(bullet.Transform.Position, 0f);
        following = bullet;
        var tracer = bullet.GetComponent<ShotTracer>() ?? bullet.SceneObject.AddComponent<ShotTracer>();
        tracer.Bullet = bullet;
        bullet.HitProcessed -= Struck;
        bullet.HitProcessed += Struck;
    }

    /// <summary>An animal died (its species as the trace names it).</summary>
    public static void Killed(string species)
    {
        killFrame = Clock.FrameCount;
        killSpecies = species;
        // The hit was already taken this frame: this is the killing shot.
        if (last.Hit && following == null && last.Count >= 2 && !last.Killed) KeepKill();
    }

    internal static void Step(AS_Bullet bullet)
    {
        if (!ReferenceEquals(bullet, following)) return;
        last.Add(bullet.Transform.Position, bullet.Flown);
    }

    internal static void Gone(AS_Bullet bullet)
    {
        if (!ReferenceEquals(bullet, following)) return;
        last.Add(bullet.Transform.Position, bullet.Flown);
        following = null;
    }

    private static void Struck(AS_Bullet bullet, RaycastHit hit, AS_BulletHiter? receiver)
    {
        if (!ReferenceEquals(bullet, following)) return;
        last.Add(hit.Point, MathF.Max(bullet.FlightTimeAt(hit.Point), last.Times[Math.Max(0, last.Count - 1)]));
        var animal = hit.Collider?.SceneObject.GetComponentInParent<Enemy>();
        if (receiver != null && animal != null)
        {
            last.Hit = true;
            string n = animal.SceneObject.Name;
            int cut = n.IndexOf('(', StringComparison.Ordinal);
            last.Species = (cut > 0 ? n[..cut] : n).Trim();
        }
        if (!bullet.destroyed) return;
        following = null;
        if (last.Hit && killFrame == Clock.FrameCount && string.Equals(killSpecies, last.Species, StringComparison.OrdinalIgnoreCase)) KeepKill();
    }

    private static void KeepKill()
    {
        last.Killed = true;
        lastKill.CopyFrom(last);
    }
}
