// The hunter's laser rangefinder: F (or the HUD's range button) measures the distance to what lies under the
// reticle with one ray along the view, out to its reach, and keeps the reading a few seconds: the distance and the
// hold-over in mils the held rifle needs there with its zero (the slope of the line taken into account), with the
// hold into the level's wind beside it. Past its reach, or with nothing in the way, it reads "--".
using System.Globalization;
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Kit;

/// <summary>Measures the distance along the view on a key or a button and shows it with the hold for the held rifle.</summary>
public sealed class Rangefinder : Behaviour
{
    /// <summary>The key that measures.</summary>
    public const Key MeasureKey = Key.F;

    /// <summary>Farthest distance it reads, metres.</summary>
    public float Reach = 1000f;
    /// <summary>Seconds a reading stays up, unscaled.</summary>
    public float ShowSeconds = 4f;
    /// <summary>The view camera the ray leaves along.</summary>
    public Camera? View;
    /// <summary>The hunter's weapon selector: the held rifle's zero and bullet.</summary>
    public GunHanddle? Guns;

    /// <summary>The last reading, metres; null when nothing lay within reach.</summary>
    [NotCloned] public float? Distance;
    /// <summary>The hold-over of the last reading, mils up (negative: under).</summary>
    [NotCloned] public float HoldUp;
    /// <summary>The hold into the wind of the last reading, mils right (negative: left).</summary>
    [NotCloned] public float HoldRight;
    /// <summary>Where the last reading's ray struck, or null.</summary>
    [NotCloned] public Vector3? Point;
    /// <summary>The root object of what the last reading's ray struck (an animal, the ground), or null.</summary>
    [NotCloned] public SceneObject? Struck;
    /// <summary>Game time of the last reading.</summary>
    [NotCloned] public float TakenAt = float.NegativeInfinity;
    /// <summary>The zero the last reading's holds are for, metres.</summary>
    [NotCloned] public int Zero;
    /// <summary>Readings taken.</summary>
    [NotCloned] public int Count;
    /// <summary>The reading's lines ("212 m", "hold 1.2 mil up, 0.3 mil left").</summary>
    [NotCloned] public readonly string[] Lines = { "", "" };

    /// <summary>Called with every reading (the distance, or null past the reach).</summary>
    [NotCloned] public Action<Rangefinder>? Measured;

    [NotCloned] private float shownFor = float.PositiveInfinity, nothingFor;
    [NotCloned] private string? nothingText;
    private static readonly RaycastHit[] Hits = new RaycastHit[32];

    /// <summary>True while the reading is on screen.</summary>
    public bool Showing => shownFor < ShowSeconds;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (shownFor < ShowSeconds) shownFor += Clock.UnscaledDeltaTime;
        if (Guns != null && Guns.SightsShown && Clock.TimeScale > 0f && Input.GetKeyDown(MeasureKey)) Measure();
    }

    /// <summary>Measures now along the view's centre and shows the reading.</summary>
    public void Measure()
    {
        if (View == null) return;
        var eye = View.Transform.Position;
        var dir = View.Transform.Forward;
        Distance = Cast(eye, dir, Reach, Transform.Root.SceneObject, out var struck);
        Struck = struck == null ? null : StruckObject(struck);
        Point = Distance is float at ? eye + dir * at : null;
        TakenAt = Clock.Time;
        var gun = Guns?.CurrentGun;
        Zero = gun?.ZeroRange ?? Ballistics.DefaultZero;
        var c = CultureInfo.InvariantCulture;
        if (Distance is float d && gun != null)
        {
            float v0 = gun.MuzzleVelocity;
            float incline = MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
            float step = Clock.PhysicsStep;
            HoldUp = Ballistics.HoldUp(v0, Zero, d, incline, step);
            // The wind's push across the line of sight, to the right of the view.
            var wind = AS_SniperKit.Environment?.WindSpeed ?? Vector3.Zero;
            var right = Vectors.SafeNormalize(Vector3.Cross(Vectors.Up, dir));
            HoldRight = Ballistics.HoldRight(v0, Zero, d, Vector3.Dot(wind, right), step);
            Lines[0] = string.Create(c, $"{d:0} m");
            Lines[1] = string.Create(c, $"hold {Mil(HoldUp, "up", "down")} · wind {Mil(HoldRight, "right", "left")}");
        }
        else
        {
            Distance = null;
            Point = null;
            Struck = null;
            HoldUp = HoldRight = 0f;
            Lines[0] = "--";
            if (nothingText == null || Reach != nothingFor) { nothingFor = Reach; nothingText = string.Create(c, $"nothing within {Reach:0} m"); }
            Lines[1] = nothingText;
        }
        Count++;
        shownFor = 0f;
        Measured?.Invoke(this);
        Hunt.HuntTrace.Rangefinder(this);
    }

    // An animal struck is named by its own root (the object carrying its behaviour), wherever it stands in the scene.
    private static SceneObject StruckObject(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Animals.Enemy>() != null) return t.SceneObject;
        return c.Transform.Root.SceneObject;
    }

    private static string Mil(float mils, string plus, string minus) =>
        MathF.Abs(mils) < 0.05f ? "0.0 mil" : string.Create(CultureInfo.InvariantCulture, $"{MathF.Abs(mils):0.0} mil {(mils > 0f ? plus : minus)}");

    /// <summary>
    /// The distance along a ray to the nearest solid thing the bullets can strike (triggers and the hunter
    /// <paramref name="self"/> left out), or null when there is none within <paramref name="reach"/>.
    /// </summary>
    public static float? Cast(Vector3 origin, Vector3 dir, float reach, SceneObject? self, out Collider? struck)
    {
        int n = Physics.RaycastAll(origin, dir, reach, AS_Bullet.ignoreWalkThru, Hits, TriggerQuery.Ignore);
        float best = float.PositiveInfinity;
        struck = null;
        for (int i = 0; i < n; i++)
        {
            var c = Hits[i].Collider;
            if (c == null || (self != null && c.Transform.IsChildOf(self.Transform))) continue;
            if (Hits[i].Distance < best) { best = Hits[i].Distance; struck = c; }
        }
        Array.Clear(Hits, 0, n);
        return best <= reach ? best : null;
    }
}
