// How a flying bullet looks: a copper-jacketed spitzer of a real rifle bullet's size, lit like the rest of the
// world, spinning on its axis, with a thin wake behind it: a faint shimmer of heated air along its path and a pale
// vapour that widens as it fades. Every frame the model is sized for the camera that shows it: at its true size
// while that reads, but never thinner on the screen than a few pixels (a bullet seen from afar would vanish) nor
// wider than a small part of the screen (a camera pulled in close by a wall); the wake's width follows the model
// and its length follows the camera's distance, so it never reaches back past the camera that watches it.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Kit;

/// <summary>Sizes, spins and trails a bullet's model for the camera that shows it.</summary>
public sealed class BulletLook : Behaviour
{
    /// <summary>Diameter of the bullet, metres (a 7.8 mm rifle bullet).</summary>
    public const float Diameter = 0.0078f;

    /// <summary>Length of the bullet, metres.</summary>
    public const float Length = 0.031f;

    /// <summary>Least drawn diameter, as a share of the showing view's height (about 2.5 pixels at 720 lines).</summary>
    public const float MinScreenShare = 0.0035f;

    /// <summary>Greatest drawn diameter, as a share of the showing view's height.</summary>
    public const float MaxScreenShare = 0.05f;

    /// <summary>Most the model is enlarged over its true size to stay visible.</summary>
    public const float MaxEnlarge = 40f;

    /// <summary>The wake reaches back this share of the distance from the camera to the bullet...</summary>
    public const float WakeShareOfDistance = 0.6f;

    /// <summary>...but never more than this, metres (and this when no camera shows the bullet).</summary>
    public const float MaxWake = 60f;

    /// <summary>Turns a second the model spins at the most as it is shown (the real spin, slowed with time, is far faster).</summary>
    public const float ShownSpin = 1.2f;

    /// <summary>Turns a second of the real spin: the muzzle speed over a 254 mm twist.</summary>
    public float RealSpin = 3100f;

    /// <summary>How fast the bullet's own time runs against real time, or null for the game's time scale (a replay sets its own).</summary>
    public float? TimeRate { get; set; }

    /// <summary>The model's scale this frame (1 is the true size).</summary>
    public float Enlarge { get; private set; } = 1f;

    /// <summary>The camera the model was last sized for, or null.</summary>
    public Camera? SizedFor { get; private set; }

    /// <summary>The model's drawn diameter last frame, pixels (0 when no camera showed it).</summary>
    public float DrawnDiameter { get; private set; }

    [NotCloned] private Transform? model;
    [NotCloned] private LineTrail? shimmer, vapour;
    [NotCloned] private RigidBody? body;
    [NotCloned] private float roll;
    [NotCloned] private Vector3 lastPosition;
    [NotCloned] private float lastTime = float.NaN;

    private static readonly Color Jacket = new(0.74f, 0.52f, 0.36f);
    private static readonly Color Engraved = new(0.6f, 0.41f, 0.28f);
    private static readonly Color Cannelure = new(0.4f, 0.28f, 0.2f);
    private static readonly Color Base = new(0.52f, 0.38f, 0.27f);
    private static readonly Color Tip = new(0.82f, 0.62f, 0.47f);

    private static Mesh? mesh;
    private static Material? material;

    static BulletLook() => StaticState.Register(static () => material = null);

    /// <summary>The bullet's model: a boat-tailed spitzer, nose along +Z, centred on its length.</summary>
    public static Mesh Model => mesh ??= BuildMesh();

    /// <summary>Gives a bullet (or a bullet template) its model, its wake and this look.</summary>
    public static BulletLook Dress(SceneObject bullet)
    {
        var m = new SceneObject("Model") { Layer = bullet.Layer };
        m.Transform.SetParent(bullet.Transform, false);
        m.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Model;
            r.SharedMaterial = material ??= new Material(Color.White, null, "bullet");
            r.CastShadows = false;
        });
        // The heated air straight behind the bullet: a faint glow as thin as the bullet that tapers away.
        bullet.AddComponent<LineTrail>(t =>
        {
            t.Additive = true; t.MaxPoints = 96; t.MinVertexDistance = 0.05f; t.Lifetime = 0.01f;
            t.StartColor = new Color(1f, 0.95f, 0.85f, 0.22f); t.EndColor = new Color(1f, 0.9f, 0.75f, 0f);
        });
        // The vapour: pale, see-through, widening as it thins out.
        bullet.AddComponent<LineTrail>(t =>
        {
            t.Additive = false; t.MaxPoints = 96; t.MinVertexDistance = 0.05f; t.Lifetime = 0.01f;
            t.StartColor = new Color(0.92f, 0.94f, 0.97f, 0.16f); t.EndColor = new Color(0.9f, 0.92f, 0.95f, 0f);
        });
        return bullet.AddComponent<BulletLook>();
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        model = GetComponentInChildren<MeshRenderer>(true)?.Transform;
        var trails = SceneObject.GetComponents<LineTrail>();
        shimmer = trails.Count > 0 ? trails[0] : null;
        vapour = trails.Count > 1 ? trails[1] : null;
        body = GetComponent<RigidBody>();
    }

    /// <inheritdoc />
    protected override void OnFrame() => Shape();

    /// <summary>Sizes the model and its wake for the camera showing the bullet now, and turns it on its axis.</summary>
    public void Shape()
    {
        var pos = Transform.Position;
        float now = Clock.Time;
        float speed = body?.Velocity.Length() ?? 0f;
        if (speed < 1f && !float.IsNaN(lastTime) && now > lastTime) speed = Vector3.Distance(pos, lastPosition) / (now - lastTime);
        lastPosition = pos;
        lastTime = now;

        var cam = Showing(SceneObject.Layer);
        SizedFor = cam;
        float distance = 0f;
        Enlarge = 1f;
        DrawnDiameter = 0f;
        if (cam != null)
        {
            distance = cam.WorldToViewportPoint(pos).Z;
            if (distance > cam.Near)
            {
                float view = cam.PixelRect.Height;
                float perMetre = view / (2f * distance * MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad));
                float shown = Diameter * perMetre;
                float least = MinScreenShare * view, most = MaxScreenShare * view;
                if (shown < least) Enlarge = MathF.Min(MaxEnlarge, least / shown);
                else if (shown > most) Enlarge = most / shown;
                DrawnDiameter = shown * Enlarge;
            }
        }

        // The real spin slowed with the game's time, shown no faster than a turn or so a second.
        float turns = MathF.Min(RealSpin * (TimeRate ?? Clock.TimeScale), ShownSpin) * Clock.UnscaledDeltaTime;
        roll = (roll + turns * 360f) % 360f;
        if (model != null)
        {
            model.LocalScale = new Vector3(Enlarge);
            model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathX.Deg2Rad);
        }

        // The wake's length in metres; its points fade over twice the time the bullet takes to fly it.
        float reach = distance > 0f ? MathF.Min(distance * WakeShareOfDistance, MaxWake) : MaxWake;
        float life = 2f * reach / MathF.Max(1f, speed);
        float d = Diameter * Enlarge;
        if (shimmer != null)
        {
            shimmer.Lifetime = life;
            shimmer.MaxLength = reach;
            shimmer.StartWidth = d * 0.6f;
            shimmer.EndWidth = d * 0.1f;
            shimmer.MinVertexDistance = MathF.Max(0.02f, reach / 48f);
        }
        if (vapour != null)
        {
            vapour.Lifetime = life;
            vapour.MaxLength = reach;
            vapour.StartWidth = d * 0.7f;
            vapour.EndWidth = d * 3.5f;
            vapour.MinVertexDistance = MathF.Max(0.02f, reach / 48f);
        }
    }

    /// <summary>
    /// The camera whose picture shows objects of <paramref name="layer"/> on top: the last drawn of the enabled
    /// perspective cameras that fill the screen and see the layer.
    /// </summary>
    public static Camera? Showing(int layer)
    {
        var cams = Camera.AllCameras;
        for (int i = cams.Count - 1; i >= 0; i--)
        {
            var c = cams[i];
            if (c.IsActiveAndEnabled && !c.Orthographic && c.TargetTexture == null && c.DrawsWholeRect && c.SeesLayer(layer)) return c;
        }
        return null;
    }

    // ---- the model ------------------------------------------------------------------------------------------

    private const int Around = 16;

    // The outline from the base (z = 0) to the tip (z = Length), radii in metres, with each ring's colour.
    private static (float Z, float R, Color C)[] Profile()
    {
        float r = Diameter * 0.5f, l = Length;
        float tail = l * 0.13f, shank = l * 0.55f, ogive = l - shank;
        var list = new List<(float, float, Color)>
        {
            (0f, r * 0.8f, Base),
            (tail, r, Jacket),
            (l * 0.36f, r, Jacket),
            (l * 0.38f, r * 0.96f, Cannelure),
            (l * 0.42f, r * 0.96f, Cannelure),
            (l * 0.44f, r, Jacket),
            (shank, r, Jacket),
        };
        // A tangent ogive: a circular arc that meets the shank without a kink and closes on a fine point.
        float rho = (r * r + ogive * ogive) / (2f * r);
        const int steps = 9;
        for (int i = 1; i <= steps; i++)
        {
            float x = ogive * i / steps;                          // from the shank towards the tip
            float fromTip = ogive - x;
            float y = MathF.Sqrt(MathF.Max(0f, rho * rho - (ogive - fromTip) * (ogive - fromTip))) + r - rho;
            y = MathF.Max(y, r * 0.06f);
            list.Add((shank + x, y, Color.Lerp(Jacket, Tip, (float)i / steps)));
        }
        return list.ToArray();
    }

    private static Mesh BuildMesh()
    {
        var profile = Profile();
        int rings = profile.Length;
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var col = new List<Color>();
        var idx = new List<int>();
        float half = Length * 0.5f;
        for (int k = 0; k < rings; k++)
        {
            // The side's normal from the slope of the outline around this ring.
            var (z, r, c) = profile[k];
            var prev = profile[Math.Max(0, k - 1)];
            var next = profile[Math.Min(rings - 1, k + 1)];
            float dz = next.Z - prev.Z, dr = next.R - prev.R;
            for (int a = 0; a < Around; a++)
            {
                float t = a * MathF.Tau / Around;
                float cs = MathF.Cos(t), sn = MathF.Sin(t);
                pos.Add(new Vector3(cs * r, sn * r, z - half));
                nrm.Add(Vector3.Normalize(new Vector3(cs * dz, sn * dz, -dr)));
                // The rifling's engraving on the bearing part: four darker lands around the shank.
                bool bearing = z > Length * 0.12f && z < Length * 0.56f;
                col.Add(bearing && a % 4 == 0 ? Engraved : c);
            }
        }
        for (int k = 0; k < rings - 1; k++)
            for (int a = 0; a < Around; a++)
            {
                int i0 = k * Around + a, i1 = k * Around + (a + 1) % Around;
                int j0 = i0 + Around, j1 = i1 + Around;
                idx.AddRange([i0, j0, i1, i1, j0, j1]);
            }
        // The closed tip and the flat base.
        int tip = pos.Count;
        pos.Add(new Vector3(0f, 0f, Length - half)); nrm.Add(Vector3.UnitZ); col.Add(Tip);
        for (int a = 0; a < Around; a++) idx.AddRange([(rings - 1) * Around + a, tip, (rings - 1) * Around + (a + 1) % Around]);
        int baseCentre = pos.Count;
        pos.Add(new Vector3(0f, 0f, -half)); nrm.Add(-Vector3.UnitZ); col.Add(Base);
        int baseRing = pos.Count;
        for (int a = 0; a < Around; a++)
        {
            var p = pos[a];
            pos.Add(p); nrm.Add(-Vector3.UnitZ); col.Add(Base);
        }
        for (int a = 0; a < Around; a++) idx.AddRange([baseCentre, baseRing + a, baseRing + (a + 1) % Around]);

        // Each triangle's front faces outwards (the side its vertices' normals point to).
        var p3 = pos.ToArray();
        var n3 = nrm.ToArray();
        var ix = idx.ToArray();
        for (int i = 0; i < ix.Length; i += 3)
        {
            var face = Vector3.Cross(p3[ix[i + 1]] - p3[ix[i]], p3[ix[i + 2]] - p3[ix[i]]);
            if (Vector3.Dot(face, n3[ix[i]] + n3[ix[i + 1]] + n3[ix[i + 2]]) < 0f) (ix[i + 1], ix[i + 2]) = (ix[i + 2], ix[i + 1]);
        }
        return new Mesh("bullet", p3, ix, n3, col.ToArray());
    }
}
