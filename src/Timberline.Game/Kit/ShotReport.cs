// The shot report: after each shot a small card for three seconds that tells the hunter what the bullet did.
// On a hit: the distance, the flight time, how far the bullet dropped below and drifted beside the line it was
// fired along, and the zone struck. On a miss: how far and on which side the bullet passed the nearest animal,
// so that a missed shot can be corrected.
using System.Globalization;
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Animals;

namespace Timberline.Game.Kit;

/// <summary>Follows the hunter's bullets and shows a card with the result of each shot.</summary>
public sealed class ShotReport : Behaviour
{
    /// <summary>Seconds the card stays up, unscaled by slow motion.</summary>
    public float ShowSeconds = 3f;

    /// <summary>True when the last reported shot struck an animal.</summary>
    [NotCloned] public bool Hit;
    /// <summary>Distance from the muzzle to the hit point, or to the point of nearest approach on a miss, metres.</summary>
    [NotCloned] public float Distance;
    /// <summary>Flight time to the hit, seconds.</summary>
    [NotCloned] public float FlightTime;
    /// <summary>How far the bullet fell below its line of fire at the hit, centimetres.</summary>
    [NotCloned] public float DropCm;
    /// <summary>How far the bullet drifted right (negative: left) of its line of fire at the hit, centimetres.</summary>
    [NotCloned] public float DriftCm;
    /// <summary>The zone struck: "head" or "body".</summary>
    [NotCloned] public string Zone = "";
    /// <summary>The animal struck or passed.</summary>
    [NotCloned] public string Animal = "";
    /// <summary>On a miss: how far the bullet passed the animal, centimetres (negative when no animal was near).</summary>
    [NotCloned] public float MissCm = -1f;
    /// <summary>On a miss: the side it passed on ("high", "low", "left", "right", or two of them, "high left").</summary>
    [NotCloned] public string MissSide = "";
    /// <summary>Reports made so far.</summary>
    [NotCloned] public int Count;
    /// <summary>What the animals did about the shot ("the herd bolted east"), under the card's lines; empty for nothing.</summary>
    [NotCloned] public string News = "";
    /// <summary>The card's lines.</summary>
    [NotCloned] public readonly string[] Lines = { "", "", "" };

    [NotCloned] private float shownFor = float.PositiveInfinity;

    private sealed class Track
    {
        public AS_Bullet? Bullet;
        public Vector3 Last;
        public float BestSq = float.PositiveInfinity;
        public Vector3 BestOffset;
        public Vector3 BestPoint;
        public string BestName = "";
        public bool Done;
        public readonly List<(Collider Target, string Name)> Animals = new();
    }

    [NotCloned] private readonly List<Track> tracks = new();

    /// <summary>True while the card is on screen.</summary>
    public bool Showing => shownFor < ShowSeconds;

    /// <summary>Starts following a bullet just fired.</summary>
    public void Watch(AS_Bullet bullet)
    {
        Track? t = null;
        foreach (var x in tracks) if (x.Done) { t = x; break; }
        if (t == null) { t = new Track(); tracks.Add(t); }
        t.Bullet = bullet;
        t.Last = bullet.Transform.Position;
        t.BestSq = float.PositiveInfinity;
        t.BestName = "";
        t.Done = false;
        t.Animals.Clear();
        foreach (var e in Scenes.FindComponents<Enemy>())
        {
            var zone = (Collider?)e.GetComponentInChildren<Hit_Body>()?.GetComponent<Collider>() ?? e.GetComponentInChildren<Collider>();
            if (zone != null) t.Animals.Add((zone, AnimalName(e.SceneObject)));
        }
        var captured = t;
        bullet.HitProcessed += (b, hit, receiver) => OnBulletHit(captured, b, hit, receiver);
    }

    private static string AnimalName(SceneObject o)
    {
        string n = o.Name;
        int cut = n.IndexOf('(');
        return (cut > 0 ? n[..cut] : n).Trim();
    }

    private void OnBulletHit(Track t, AS_Bullet b, RaycastHit hit, AS_BulletHiter? receiver)
    {
        if (t.Done || receiver is not (Hit_Body or Hit_Head)) return;
        t.Done = true;
        var dir = b.initialDirection;
        var d = hit.Point - b.pointShoot;
        float along = Vector3.Dot(d, dir);
        var dev = hit.Point - (b.pointShoot + dir * along);
        var right = Vectors.SafeNormalize(Vector3.Cross(Vectors.Up, dir));
        Hit = true;
        Distance = d.Length();
        FlightTime = Clock.Time - b.TimeShot;
        DropCm = -dev.Y * 100f;
        DriftCm = Vector3.Dot(dev, right) * 100f;
        Zone = receiver is Hit_Head ? "head" : "body";
        Animal = AnimalName(receiver.RootObject ?? receiver.Transform.Root.SceneObject);
        MissCm = -1f;
        MissSide = "";
        var c = CultureInfo.InvariantCulture;
        Lines[0] = string.Format(c, "{0} shot: {1}", Zone == "head" ? "Head" : "Body", Animal);
        Lines[1] = string.Format(c, "{0:0} m in {1:0.00} s", Distance, FlightTime);
        Lines[2] = string.Format(c, "drop {0:0} cm, wind drift {1:0} cm {2}", DropCm, MathF.Abs(DriftCm), DriftCm >= 0f ? "right" : "left");
        Shown();
    }

    private void Miss(Track t)
    {
        t.Done = true;
        Hit = false;
        Zone = "";
        var c = CultureInfo.InvariantCulture;
        Lines[0] = "Miss";
        if (t.BestName.Length == 0)
        {
            Animal = "";
            MissCm = -1f;
            MissSide = "";
            Distance = 0f;
            Lines[1] = "no animal near the shot";
            Lines[2] = "";
        }
        else
        {
            Animal = t.BestName;
            MissCm = MathF.Sqrt(t.BestSq) * 100f;
            var dir = t.Bullet != null ? t.Bullet.initialDirection : Vectors.Forward;
            var right = Vectors.SafeNormalize(Vector3.Cross(Vectors.Up, dir));
            var up = Vector3.Cross(dir, right);
            float h = Vector3.Dot(t.BestOffset, right), v = Vector3.Dot(t.BestOffset, up);
            string vs = v >= 0f ? "high" : "low", hs = h >= 0f ? "right" : "left";
            float av = MathF.Abs(v), ah = MathF.Abs(h);
            MissSide = av > 2f * ah ? vs : ah > 2f * av ? hs : vs + " " + hs;
            Distance = t.Bullet != null ? Vector3.Distance(t.Bullet.pointShoot, t.BestPoint) : 0f;
            Lines[1] = string.Format(c, "passed {0:0} cm {1} of the {2}", MissCm, MissSide, Animal.ToLowerInvariant());
            Lines[2] = string.Format(c, "at {0:0} m", Distance);
        }
        Shown();
    }

    private void Shown()
    {
        News = AnimalNews.Sentence(Hit ? null : Animal);
        Count++;
        shownFor = 0f;
        Timberline.Game.Hunt.HuntTrace.Report(this);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (shownFor < ShowSeconds) shownFor += Clock.UnscaledDeltaTime;
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = tracks[i];
            if (t.Done) continue;
            var b = t.Bullet;
            if (b == null || !SceneObject.Exists(b) || b.destroyed && b.hitcount > 0)
            {
                Miss(t);
                continue;
            }
            var p = b.Transform.Position;
            var seg = p - t.Last;
            float len2 = seg.LengthSquared();
            foreach (var (target, name) in t.Animals)
            {
                if (!SceneObject.Exists(target) || !target.SceneObject.ActiveInHierarchy) continue;
                var centre = target.Bounds.Center;
                float k = len2 > 0f ? Math.Clamp(Vector3.Dot(centre - t.Last, seg) / len2, 0f, 1f) : 0f;
                var q = t.Last + seg * k;
                var off = q - centre;
                if (off.LengthSquared() < t.BestSq)
                {
                    t.BestSq = off.LengthSquared();
                    t.BestOffset = off;
                    t.BestPoint = q;
                    t.BestName = name;
                }
            }
            t.Last = p;
        }
    }

    /// <inheritdoc />
    protected override void OnGuiPass()
    {
        if (!Showing) return;
        // Above the scope picture, which is drawn in the same pass.
        int depth = Gui.Depth;
        Gui.Depth = depth - 10;
        float s = Screen.Height / 720f;
        float w = 360f * s, h = (News.Length > 0 ? 130f : 104f) * s;
        var r = new Rect(Screen.Width - w - 24f * s, 24f * s, w, h);
        Gui.FillRect(r, new Color(0.05f, 0.07f, 0.06f, 0.78f), 10f * s);
        Gui.FillRect(new Rect(r.X, r.Y, 6f * s, h), Hit ? new Color(0.45f, 0.85f, 0.35f) : new Color(0.95f, 0.55f, 0.25f), 3f * s);
        float size = Gui.FontSize;
        Gui.FontSize = 26f * s;
        Gui.Color = Color.White;
        Gui.Label(new Rect(r.X + 20f * s, r.Y + 10f * s, w - 30f * s, 30f * s), Lines[0]);
        Gui.FontSize = 20f * s;
        Gui.Color = new Color(0.85f, 0.9f, 0.85f);
        Gui.Label(new Rect(r.X + 20f * s, r.Y + 44f * s, w - 30f * s, 26f * s), Lines[1]);
        Gui.Label(new Rect(r.X + 20f * s, r.Y + 70f * s, w - 30f * s, 26f * s), Lines[2]);
        if (News.Length > 0) Gui.Label(new Rect(r.X + 20f * s, r.Y + 96f * s, w - 30f * s, 26f * s), News);
        Gui.Color = Color.White;
        Gui.FontSize = size;
        Gui.Depth = depth;
    }
}
