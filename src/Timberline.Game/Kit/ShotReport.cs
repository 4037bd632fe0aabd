// The shot report: after each shot a small card for three seconds that tells the hunter what the bullet did, in
// numbers that are true of the flight.
// On a hit: the distance, the flight time (counted in the bullet's own physics steps), how far the bullet dropped
// below and drifted beside the line it was fired along, and the zone struck; on a level that pays for clean shots a
// kill in the head or the heart and lungs says so. Every shot and hit is told to the hunt's clean-shot tally.
// On a miss: the animal the shot was aimed at (the one nearest the sight line, within a few degrees of it), how
// far and on which side the bullet passed it where it crossed the animal's range, and the hold that would have hit,
// in mils from where the reticle was. A bullet that struck the ground or a tree short of the animal is followed on
// by the same flight to the animal's range; a shot aimed at no animal says so and gives no figures.
using System.Globalization;
using System.Numerics;
using System.Text;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Animals;
using Timberline.Game.Hunt;

namespace Timberline.Game.Kit;

/// <summary>Follows the hunter's bullets and shows a card with the result of each shot.</summary>
public sealed class ShotReport : Behaviour
{
    /// <summary>Seconds the card stays up, unscaled by slow motion.</summary>
    public float ShowSeconds = 3f;
    /// <summary>An animal farther than this from the sight line (degrees, seen from the hunter) was not aimed at.</summary>
    public const float AimedWithinDegrees = 3f;

    /// <summary>An animal farther than this from the sight line (degrees, seen from the hunter) was not aimed at.</summary>
    public float AimedWithin = AimedWithinDegrees;

    /// <summary>True when the last reported shot struck an animal.</summary>
    [NotCloned] public bool Hit;
    /// <summary>Distance from the muzzle to the hit point, or to the animal aimed at on a miss, metres (0: none).</summary>
    [NotCloned] public float Distance;
    /// <summary>Flight time to the hit, seconds.</summary>
    [NotCloned] public float FlightTime;
    /// <summary>How far the bullet fell below its line of fire at the hit, centimetres.</summary>
    [NotCloned] public float DropCm;
    /// <summary>How far the bullet drifted right (negative: left) of its line of fire at the hit, centimetres.</summary>
    [NotCloned] public float DriftCm;
    /// <summary>The zone struck: "head" or "body".</summary>
    [NotCloned] public string Zone = "";
    /// <summary>True when the last hit killed its animal in the head or the heart and lungs (a clean shot).</summary>
    [NotCloned] public bool Clean;
    /// <summary>The animal struck or aimed at, as the game spells its species ("wild boar").</summary>
    [NotCloned] public string Animal = "";
    /// <summary>On a miss: how far the bullet passed the animal's chest at its range, centimetres (negative when no animal was aimed at).</summary>
    [NotCloned] public float MissCm = -1f;
    /// <summary>On a miss: the side it passed on ("high", "low", "left", "right", or two of them, "high left").</summary>
    [NotCloned] public string MissSide = "";
    /// <summary>On a miss: the hold that would have hit, mils higher (negative: lower) than the reticle was.</summary>
    [NotCloned] public float HoldUp;
    /// <summary>On a miss: the hold that would have hit, mils right (negative: left) of where the reticle was.</summary>
    [NotCloned] public float HoldRight;
    /// <summary>On a miss: what ended the bullet short of the animal ("the ground", "a tree", "a rock"), or "".</summary>
    [NotCloned] public string StruckShort = "";
    /// <summary>Reports made so far.</summary>
    [NotCloned] public int Count;
    /// <summary>What the animals did about the shot ("the herd bolted east"), under the card's lines; empty for nothing.</summary>
    [NotCloned] public string News = "";
    /// <summary>The card's lines.</summary>
    [NotCloned] public readonly string[] Lines = { "", "", "" };

    /// <summary>Called once a shot is reported.</summary>
    [NotCloned] public Action<ShotReport>? Reported;

    [NotCloned] private float shownFor = float.PositiveInfinity;

    /// <summary>A shot as it left: the sight line, the animal aimed at and where the reticle was on it.</summary>
    public readonly record struct Aim(Vector3 Eye, Vector3 Sight, Vector3 Up, Vector3 Right, Collider? Chest, string Animal, float HoldUp, float HoldRight);

    private sealed class Track
    {
        public AS_Bullet? Bullet;
        public Aim Aim;
        public Vector3 Last, LastVelocity;
        public bool Crossed, Done;
        public Vector3 Offset;
        public float Range;
        public string Short = "";
    }

    [NotCloned] private readonly List<Track> tracks = new();

    /// <summary>True while the card is on screen.</summary>
    public bool Showing => shownFor < ShowSeconds;

    /// <summary>The last shot's aim (the trace's shot event reads it).</summary>
    [NotCloned] public Aim LastAim;

    /// <summary>Starts following a bullet just fired (it still stands where it leaves from).</summary>
    public void Watch(AS_Bullet bullet)
    {
        Track? t = null;
        foreach (var x in tracks) if (x.Done) { t = x; break; }
        if (t == null) { t = new Track(); tracks.Add(t); }
        t.Bullet = bullet;
        t.Last = bullet.Transform.Position;
        t.LastVelocity = bullet.Transform.Forward * bullet.MuzzleVelocity;
        t.Done = t.Crossed = false;
        t.Short = "";
        var view = GetComponent<GunHanddle>()?.FPScamera?.Transform ?? bullet.Transform;
        t.Aim = LastAim = AimOf(t.Last, view.Forward, view.Up, AimedWithin);
        CleanShots.Fired();
        var captured = t;
        bullet.HitProcessed += (b, hit, receiver) => OnBulletHit(captured, b, hit, receiver);
    }

    /// <summary>
    /// The sight line of a shot from <paramref name="eye"/> along <paramref name="sight"/> and the living animal
    /// nearest to it within <paramref name="within"/> degrees, with the reticle's place on its chest.
    /// </summary>
    public static Aim AimOf(Vector3 eye, Vector3 sight, Vector3 up, float within)
    {
        sight = Vectors.SafeNormalize(sight);
        var right = Vectors.SafeNormalize(Vector3.Cross(up, sight));
        up = Vector3.Cross(sight, right);
        Collider? best = null;
        string name = "";
        float bestCos = MathF.Cos(within * MathX.Deg2Rad);
        foreach (var e in Scenes.FindComponents<Enemy>())
        {
            if (e.IsDead || !e.SceneObject.ActiveInHierarchy) continue;
            var chest = ChestOf(e);
            if (chest == null) continue;
            float cos = Vector3.Dot(Vectors.SafeNormalize(chest.Bounds.Center - eye), sight);
            if (cos <= bestCos) continue;
            bestCos = cos;
            best = chest;
            name = SpeciesName(e.SceneObject.Name);
        }
        float hu = 0f, hr = 0f;
        if (best != null)
        {
            var to = best.Bounds.Center - eye;
            float along = Vector3.Dot(to, sight);
            hu = -MathF.Atan2(Vector3.Dot(to, up), along) * 1000f;
            hr = -MathF.Atan2(Vector3.Dot(to, right), along) * 1000f;
        }
        return new Aim(eye, sight, up, right, best, name, hu, hr);
    }

    // The chest: the largest of the body zones (the neck is one too).
    private static Collider? ChestOf(Enemy e)
    {
        Collider? best = null;
        float most = -1f;
        foreach (var z in e.GetComponentsInChildren<Hit_Body>())
        {
            if (z.GetComponent<Collider>() is not { } c) continue;
            var size = c.Bounds.Size;
            float volume = size.X * size.Y * size.Z;
            if (volume > most) { most = volume; best = c; }
        }
        return best ?? e.GetComponentInChildren<Collider>();
    }

    /// <summary>
    /// A species as the report spells it, from its catalogue name or an animal's object name: words apart and in
    /// small letters ("WildBoar(Clone)" is "wild boar").
    /// </summary>
    public static string SpeciesName(string name)
    {
        int cut = name.IndexOf('(');
        var n = (cut > 0 ? name[..cut] : name).Trim();
        var b = new StringBuilder(n.Length + 4);
        for (int i = 0; i < n.Length; i++)
        {
            char ch = n[i];
            if (char.IsUpper(ch) && i > 0 && n[i - 1] != ' ') b.Append(' ');
            b.Append(char.ToLowerInvariant(ch));
        }
        return b.ToString();
    }

    private void OnBulletHit(Track t, AS_Bullet b, RaycastHit hit, AS_BulletHiter? receiver)
    {
        if (t.Done) return;
        if (receiver is not (Hit_Body or Hit_Head))
        {
            // Something short of the animal: the bullet ends here; what it hit is named in the miss.
            var aim = t.Aim;
            if (t.Short.Length == 0 && aim.Chest != null && SceneObject.Exists(aim.Chest)
                && Vector3.Dot(hit.Point - aim.Eye, aim.Sight) < Vector3.Dot(aim.Chest.Bounds.Center - aim.Eye, aim.Sight) - 0.5f)
                t.Short = SurfaceName(hit.Collider?.Tag ?? "");
            return;
        }
        t.Done = true;
        var dir = b.initialDirection;
        var d = hit.Point - b.pointShoot;
        float along = Vector3.Dot(d, dir);
        var dev = hit.Point - (b.pointShoot + dir * along);
        var right = Vectors.SafeNormalize(Vector3.Cross(Vectors.Up, dir));
        Hit = true;
        Distance = d.Length();
        FlightTime = b.FlightTimeAt(hit.Point);
        DropCm = -dev.Y * 100f;
        DriftCm = Vector3.Dot(dev, right) * 100f;
        Zone = receiver is Hit_Head ? "head" : "body";
        var struck = receiver.RootObject ?? receiver.Transform.Root.SceneObject;
        Animal = SpeciesName(struck.Name);
        bool killed = struck.GetComponent<Enemy>() is { IsDead: true } || struck.GetComponent<DamageManager>() is { hp: <= 0 };
        Clean = killed && CleanShots.IsClean(struck, receiver, hit.Point);
        CleanShots.Struck(struck, receiver, hit.Point, killed);
        MissCm = -1f;
        MissSide = StruckShort = "";
        HoldUp = HoldRight = 0f;
        var c = CultureInfo.InvariantCulture;
        Lines[0] = string.Format(c, Clean && CleanShots.Pays ? "{0} shot: {1}, clean kill" : "{0} shot: {1}", Zone == "head" ? "Head" : "Body", Animal);
        Lines[1] = string.Format(c, "{0:0} m in {1:0.00} s", Distance, FlightTime);
        Lines[2] = string.Format(c, "drop {0:0} cm, wind drift {1:0} cm {2}", DropCm, MathF.Abs(DriftCm), DriftCm >= 0f ? "right" : "left");
        Shown();
    }

    private static string SurfaceName(string tag) => tag switch
    {
        "Wood" => "a tree",
        "Rock" => "a rock",
        "Ground" or "Terrain" => "the ground",
        _ => "cover",
    };

    private void Miss(Track t)
    {
        t.Done = true;
        Hit = Clean = false;
        Zone = "";
        FlightTime = DropCm = DriftCm = 0f;
        var c = CultureInfo.InvariantCulture;
        Lines[0] = "Miss";
        var aim = t.Aim;
        if (aim.Chest == null || !SceneObject.Exists(aim.Chest))
        {
            Animal = MissSide = StruckShort = "";
            MissCm = -1f;
            Distance = HoldUp = HoldRight = 0f;
            Lines[1] = "no animal near the shot";
            Lines[2] = "";
            Shown();
            return;
        }
        if (!t.Crossed) FlyOn(t);
        Animal = aim.Animal;
        Distance = t.Range;
        StruckShort = t.Short;
        float up = Vector3.Dot(t.Offset, aim.Up), right = Vector3.Dot(t.Offset, aim.Right);
        MissCm = MathF.Sqrt(up * up + right * right) * 100f;
        string vs = up >= 0f ? "high" : "low", hs = right >= 0f ? "right" : "left";
        float av = MathF.Abs(up), ah = MathF.Abs(right);
        MissSide = av > 2f * ah ? vs : ah > 2f * av ? hs : vs + " " + hs;
        HoldUp = -MathF.Atan2(up, t.Range) * 1000f;
        HoldRight = -MathF.Atan2(right, t.Range) * 1000f;
        Lines[1] = t.Short.Length > 0
            ? string.Format(c, "struck {0} short of the {1} at {2:0} m", t.Short, Animal, Distance)
            : string.Format(c, "passed {0:0} cm {1} of the {2} at {3:0} m", MissCm, MissSide, Animal, Distance);
        Lines[2] = HoldText(HoldUp, HoldRight);
        Shown();
    }

    /// <summary>"hold 1.2 mil higher, 0.4 mil right" (a part under a twentieth of a mil is left out).</summary>
    public static string HoldText(float up, float right)
    {
        var c = CultureInfo.InvariantCulture;
        var parts = new List<string>(2);
        if (MathF.Abs(up) >= 0.05f) parts.Add(string.Format(c, "{0:0.0} mil {1}", MathF.Abs(up), up > 0f ? "higher" : "lower"));
        if (MathF.Abs(right) >= 0.05f) parts.Add(string.Format(c, "{0:0.0} mil {1}", MathF.Abs(right), right > 0f ? "right" : "left"));
        return parts.Count == 0 ? "the hold was right" : "hold " + string.Join(", ", parts);
    }

    // The bullet ended short of the animal's range (or vanished): its flight is carried on, step by step as it
    // flew, from where it was last seen until it reaches the animal's range.
    private static void FlyOn(Track t)
    {
        var aim = t.Aim;
        var wind = AS_SniperKit.Environment?.WindSpeed ?? t.Bullet?.WindSpeed ?? Vector3.Zero;
        var a = Physics.Gravity + wind;
        float dt = Clock.PhysicsStep;
        var p = t.Last;
        var v = t.LastVelocity;
        var chest = aim.Chest!.Bounds.Center;
        float range = Vector3.Dot(chest - aim.Eye, aim.Sight);
        for (int i = 0; i < 3000; i++)
        {
            float s0 = Vector3.Dot(p - aim.Eye, aim.Sight);
            var next = p + (v + a * dt) * dt;
            float s1 = Vector3.Dot(next - aim.Eye, aim.Sight);
            if (s1 >= range && s1 > s0)
            {
                var q = Vector3.Lerp(p, next, (range - s0) / (s1 - s0));
                t.Offset = q - chest;
                t.Range = Vector3.Distance(aim.Eye, chest);
                t.Crossed = true;
                return;
            }
            v += a * dt;
            p = next;
        }
        t.Offset = Vector3.Zero;
        t.Range = Vector3.Distance(aim.Eye, chest);
        t.Crossed = true;
    }

    private void Shown()
    {
        News = AnimalNews.Sentence(Hit ? null : Animal);
        Count++;
        shownFor = 0f;
        Reported?.Invoke(this);
        HuntTrace.Report(this);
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
            var aim = t.Aim;
            // Where the bullet crossed the animal's range along the sight line, against the chest at that moment.
            if (!t.Crossed && aim.Chest != null && SceneObject.Exists(aim.Chest) && aim.Chest.SceneObject.ActiveInHierarchy)
            {
                var chest = aim.Chest.Bounds.Center;
                float range = Vector3.Dot(chest - aim.Eye, aim.Sight);
                float s0 = Vector3.Dot(t.Last - aim.Eye, aim.Sight), s1 = Vector3.Dot(p - aim.Eye, aim.Sight);
                if (s1 >= range && s1 > s0)
                {
                    var q = Vector3.Lerp(t.Last, p, Math.Clamp((range - s0) / (s1 - s0), 0f, 1f));
                    t.Offset = q - chest;
                    t.Range = Vector3.Distance(aim.Eye, chest);
                    t.Crossed = true;
                }
            }
            t.Last = p;
            if (b.rigidBodyComp != null) t.LastVelocity = b.rigidBodyComp.Velocity;
        }
    }

    /// <summary>
    /// Where the card is drawn (screen pixels, top left origin): under the wind readout at the top of the view, clear
    /// of the HUD's buttons down both sides and of the scope's zoom slider, in either layout of the HUD.
    /// </summary>
    public static Rect CardRect()
    {
        // Under the wind readout, a little left of the middle: clear of the minimap, the buttons down the right
        // and the scope's zoom-out button.
        float s = Screen.Height / 720f, w = 420f * s;
        return new Rect(Screen.Width * 0.5f + 160f * s - w, 182f * s, w, 104f * s);
    }

    /// <inheritdoc />
    protected override void OnGuiPass()
    {
        // Only over the hunt: never over the pause, fail or results card (the HUD turns the sights off under them).
        if (!Showing || !Sights.Shown(this)) return;
        // Above the scope picture, which is drawn in the same pass.
        int depth = Gui.Depth;
        Gui.Depth = depth - 10;
        float s = Screen.Height / 720f;
        var r = CardRect();
        // The lines under the title close up over an empty one (a miss at no animal has a single line).
        int rows = (Lines[1].Length > 0 ? 1 : 0) + (Lines[2].Length > 0 ? 1 : 0) + (News.Length > 0 ? 1 : 0);
        r = new Rect(r.X, r.Y, r.Width, r.Height + (rows - 2) * 26f * s);
        float w = r.Width, h = r.Height;
        Gui.FillRect(r, new Color(0.05f, 0.07f, 0.06f, 0.78f), 10f * s);
        Gui.FillRect(new Rect(r.X, r.Y, 6f * s, h), Hit ? new Color(0.45f, 0.85f, 0.35f) : new Color(0.95f, 0.55f, 0.25f), 3f * s);
        float size = Gui.FontSize;
        Gui.FontSize = 26f * s;
        Gui.Color = Color.White;
        Gui.Label(new Rect(r.X + 20f * s, r.Y + 10f * s, w - 30f * s, 30f * s), Lines[0]);
        Gui.FontSize = 19f * s;
        Gui.Color = new Color(0.85f, 0.9f, 0.85f);
        float y = r.Y + 44f * s;
        foreach (var line in (ReadOnlySpan<string>)[Lines[1], Lines[2], News])
        {
            if (line.Length == 0) continue;
            Gui.Label(new Rect(r.X + 20f * s, y, w - 30f * s, 26f * s), line);
            y += 26f * s;
        }
        Gui.Color = Color.White;
        Gui.FontSize = size;
        Gui.Depth = depth;
    }
}
