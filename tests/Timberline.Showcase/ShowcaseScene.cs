// A scene that puts every part of the renderer to work: a rolling terrain with pines, broadleaf trees and rocks,
// crates and balls tumbling down, a ragdoll, a figure swinging its limbs, a capsule walking a circle, a campfire
// with a point light, embers and smoke, a lamp post with a spot light, a bullet tracer, fog and a HUD panel.
using System.Numerics;
using Timberline.Engine.Animation;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Landforms;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Movement;
using Timberline.Engine.Raylib;
using Timberline.Engine.Rendering;
using Timberline.Game.Grounds;
using Quality = Timberline.Engine.Rendering.Quality;

namespace Timberline.Showcase;

/// <summary>
/// Builds the whole showcase once, in Build, and leaves the motion to the engine and to the small
/// behaviours nested here, which run each frame. The terrain comes first because everything that
/// stands on the ground asks it for its height. One seeded Random is handed from the forest to the
/// rocks to the falling bodies, so an extra draw in one of them changes everything placed after it.
/// The look, the sun and the fog go through the static RenderSettings, which several steps write in
/// turn, so their order matters too.
/// </summary>
internal static class ShowcaseScene
{
    /// <summary>
    /// The side of the square terrain; the height function, the drawn grid and Corner all derive
    /// from it.
    /// </summary>
    private const float Size = 220f;
    /// <summary>
    /// Centres the field on the world's origin, so X and Z run from -110 to 110. The -4 cancels the
    /// constant 4 in the height function, which puts the meadow near a height of zero.
    /// </summary>
    private static readonly Vector3 Corner = new(-Size / 2f, -4f, -Size / 2f);

    public static void Build(Runtime runtime, RaylibBackend window)
    {
        // A fixed seed, so each run places the same trees, rocks and bodies.
        var rng = new Random(11);
        Look();
        var terrain = BuildTerrain();
        BuildSun();
        // The grounds' noon palette (sky, clouds, grade), with the afternoon sun and close haze of this small scene kept.
        var sunAngles = RenderSettings.Sun!.Transform.EulerAngles;
        // Needs the sun that BuildSun stored. The preset is applied to that same light, so its
        // angles are read beforehand and written back afterwards, and the fog mode is set again
        // for the same reason.
        SkyPresets.Noon.Apply(RenderSettings.Sun);
        RenderSettings.Sun.Transform.EulerAngles = sunAngles;
        RenderSettings.FogMode = FogMode.Linear;
        BuildCamera();
        BuildForest(terrain, rng);
        BuildRocks(terrain, rng);
        BuildFallingBodies(terrain, rng);
        // The Y of this and the following positions is not used: the builders take the ground's
        // height at X and Z instead.
        BuildRagdoll(terrain, new Vector3(4.2f, 0f, -3.2f));
        BuildFigure(terrain, new Vector3(-5.5f, 0f, 4f));
        BuildWalker(terrain, new Vector3(-1f, 0f, 10f));
        BuildCampfire(terrain, new Vector3(-3.5f, 0f, -2f));
        BuildLampPost(terrain, new Vector3(6.6f, 0f, -1.8f));
        BuildTracer();
        // The HUD is a draw pass, not a scene object, so it is handed to the runtime directly.
        runtime.AddDrawPass(new Hud(window));
    }

    /// <summary>
    /// Runs before the noon preset is applied, so a value that the preset also sets is replaced
    /// there; of these, Build sets only the fog mode again.
    /// </summary>
    private static void Look()
    {
        RenderSettings.SkyTop = new Color(0.24f, 0.45f, 0.80f);
        RenderSettings.SkyHorizon = new Color(0.78f, 0.85f, 0.92f);
        RenderSettings.SkyGround = new Color(0.45f, 0.48f, 0.42f);
        RenderSettings.AmbientSky = new Color(0.52f, 0.62f, 0.82f);
        RenderSettings.AmbientGround = new Color(0.40f, 0.34f, 0.26f);
        RenderSettings.AmbientIntensity = 0.7f;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new Color(0.76f, 0.83f, 0.90f);
        RenderSettings.FogStart = 25f;
        RenderSettings.FogEnd = 150f;
        RenderSettings.ShadowDistance = 60f;
        RenderSettings.ShadowStrength = 0.72f;
    }

    /// <summary>
    /// Without a scale the object keeps its default one. The object is returned so that callers can
    /// add a collider or a body to it.
    /// </summary>
    private static SceneObject Solid(string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation, Vector3? scale = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        if (scale is { } s) o.Transform.LocalScale = s;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
        return o;
    }

    private static float Ground(Terrain t, float x, float z) => t.HeightAt(x, z);

    // ---- terrain -------------------------------------------------------------------------------------------

    private static Terrain BuildTerrain()
    {
        // The drawn grid below has resolution - 1 = 160 cells a side, each 1.375 units wide, which
        // gives it as many vertices per side as the field has samples. Both follow from this
        // number.
        const int resolution = 161;
        var field = new HeightField(resolution, new Vector2(Size, Size));
        field.SetHeights((x, z) =>
        {
            // A gentle meadow in the middle, rising into hills towards the edges.
            float dx = x - Size / 2f, dz = z - Size / 2f;
            // Zero within 18 units of the centre and 1 from 88 units outwards. It is squared in
            // the next step, so the hills start gently: at 53 units it is 0.5 and they have a
            // quarter of their full height.
            float away = MathX.Clamp01((MathF.Sqrt(dx * dx + dz * dz) - 18f) / 70f);
            float hills = (TerrainNoise.Fractal(3, x / 55f, z / 55f, 4) * 0.5f + 0.5f) * 26f * away * away;
            float roll = TerrainNoise.Fractal(9, x / 18f, z / 18f, 3) * 1.2f;
            // Raises only the far side, which the camera faces: nothing up to 40 units beyond the
            // centre, then a climb to 14 more at 80 units.
            float ridge = MathX.Clamp01((dz - 40f) / 40f) * 14f;
            return 4f + hills + roll + ridge;
        });
        var obj = Terrain.Create(field, Corner);
        var terrain = obj.GetComponent<Terrain>()!;
        var grass = new Color(0.36f, 0.47f, 0.24f);
        var meadow = new Color(0.50f, 0.53f, 0.29f);
        var dirt = new Color(0.50f, 0.40f, 0.27f);
        var rock = new Color(0.50f, 0.49f, 0.46f);
        // The mesh is in the terrain object's own space: the object stands at the field's corner.
        var mesh = Meshes.Grid(Vector3.Zero, new Vector2(Size, Size), resolution - 1, resolution - 1,
            (x, z) => field.HeightAtLocal(x, z),
            (p, n) =>
            {
                float patch = TerrainNoise.Fractal(5, p.X / 9f, p.Z / 9f, 2) * 0.5f + 0.5f;
                var c = Color.Lerp(grass, meadow, patch);
                // Heights here are the field's own, so 3.3 is 0.7 below the world's zero. Hollows
                // turn to dirt with depth: at 3.0 the share is 0.3 * 1.5 * 0.6 = 0.27, and it
                // stops growing at 0.6.
                if (p.Y < 3.3f) c = Color.Lerp(c, dirt, MathX.Clamp01((3.3f - p.Y) * 1.5f) * 0.6f);
                // Rock shows by slope: none while the normal's Y is 0.88 or more (about 28
                // degrees), half at 0.82, and nothing but rock from 0.76 (about 40 degrees). It is
                // blended after the dirt, so it covers it on steep ground.
                float steep = MathX.Clamp01((0.88f - n.Y) / 0.12f);
                c = Color.Lerp(c, rock, steep);
                float speck = TerrainNoise.Gradient(17, p.X / 12f, p.Z / 12f) * 0.05f;
                return new Color(c.R + speck, c.G + speck, c.B + speck * 0.5f);
            }, flat: false);
        mesh.Name = "terrain";
        obj.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = new Material(Color.White, null, "ground") { Detail = 1f }; });
        return terrain;
    }

    // ---- sun and camera ----------------------------------------------------------------------------------

    private static void BuildSun()
    {
        var sun = new SceneObject("Sun").AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Color = new Color(1f, 0.88f, 0.70f);
            l.Intensity = 1.05f;
        });
        // Late afternoon, low from the left and a little behind the view, so shadows fall towards the camera's right.
        sun.Transform.EulerAngles = new Vector3(36f, 62f, 0f);
        // Build reads this straight after the call, to apply the preset and restore the angles.
        RenderSettings.Sun = sun;
    }

    private static void BuildCamera()
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        o.Transform.Position = new Vector3(-1.5f, 6.2f, -15.5f);
        o.Transform.LookAt(new Vector3(1.5f, 2.6f, 5f));
        // The terrain is about 311 units from corner to corner, so the far plane at 600 does not
        // cut it off.
        o.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.Near = 0.2f; c.Far = 600f; });
    }

    // ---- vegetation and rocks ------------------------------------------------------------------------------

    private static void BuildForest(Terrain terrain, Random rng)
    {
        // The grounds' own trees, at a third of their size so they fit the small terrain.
        var kinds = TreeBuilder.Kinds.Select(k => TreeBuilder.Build(k, 3)).ToArray();
        var bark = new Material(Color.White, null, "vegetation") { Sway = 0.05f, Variation = 0.2f };
        int placed = 0;
        // Rejected spots use up a try, so the loop ends after 2000 even if fewer than 140 trees
        // have found a place.
        for (int tries = 0; placed < 140 && tries < 2000; tries++)
        {
            // Both coordinates stay within 90 of the centre, inside the terrain's 110, so the
            // height is not asked for beyond its edge.
            float x = (float)(rng.NextDouble() * 2 - 1) * 90f;
            float z = (float)(rng.NextDouble() * 2 - 1) * 90f;
            // Keep the meadow in front of the camera open.
            if (MathF.Abs(x) < 14f && z > -20f && z < 16f) continue;
            // The camera stands at z = -15.5 and looks towards positive Z, so trees back here
            // would be behind it.
            if (z < -20f) continue;
            float y = Ground(terrain, x, z);
            // Leaves out ground steeper than about 32 degrees, where the normal's Y falls below
            // 0.85.
            if (terrain.NormalAt(x, z).Y < 0.85f) continue;
            // Gives 0.28 to 0.525 of the tree's built size.
            float s = (0.8f + (float)rng.NextDouble() * 0.7f) * 0.35f;
            var mesh = kinds[rng.Next(kinds.Length)];
            // Sunk by 0.1 so that the foot of the trunk does not hang over sloping ground. The
            // height gets a factor of its own, 0.9 to 1.2, so trees sharing a mesh still differ.
            // The collider's centre is at half its height, which puts its lower end at the tree's
            // origin.
            Solid("Tree", mesh, bark, new Vector3(x, y - 0.1f, z), Rotations.Euler(0, (float)rng.NextDouble() * 360f, 0), new Vector3(s, s * (0.9f + (float)rng.NextDouble() * 0.3f), s))
                .AddComponent<CapsuleCollider>(c => { c.Radius = 0.8f; c.Height = 8f; c.Center = new Vector3(0, 4f, 0); });
            placed++;
        }
    }

    /// <summary>
    /// Makes a rock from a unit sphere by moving each vertex in or out and flattening the result.
    /// The sphere is built smooth, because the welding step finds matching vertices by their shared
    /// normals; the facets come only with the flat-shaded copy at the end.
    /// </summary>
    private static Mesh Rock(Random rng, Color color)
    {
        var m = Meshes.Sphere(1f, color, 7, 5, flat: false);
        var p = m.Positions;
        for (int i = 0; i < p.Length; i++)
        {
            // Ranges from 0.78 to 1.18, so with the flattening of 0.7 the rock reaches about 0.55
            // to 0.83 units up and down.
            float k = 0.78f + (float)rng.NextDouble() * 0.4f;
            p[i] = new Vector3(p[i].X * k, p[i].Y * k * 0.7f, p[i].Z * k);
        }
        // Seam vertices share a place: give them the same jitter so the rock stays closed.
        for (int i = 0; i < p.Length; i++)
            for (int j = 0; j < i; j++)
                if (Vector3.DistanceSquared(m.Normals[i], m.Normals[j]) < 1e-6f) { p[i] = p[j]; break; }
        // Must follow the welding, which compares the sphere's untouched normals: equal normals
        // mean the same point on the sphere. There the earliest match wins, and its place is
        // already final, so all copies of a point end up together.
        m.RecalculateNormals();
        m.MarkChanged();
        return m.ToFlatShaded();
    }

    private static void BuildRocks(Terrain terrain, Random rng)
    {
        var grey = new Material(Color.White, null, "rock");
        var meshes = new[] { Rock(rng, new Color(0.55f, 0.54f, 0.52f)), Rock(rng, new Color(0.48f, 0.47f, 0.44f)), Rock(rng, new Color(0.60f, 0.57f, 0.52f)) };
        var spots = new List<Vector3> { new(3.5f, 0, -4f), new(-8f, 0, 9f), new(11f, 0, 12f), new(-12f, 0, -1f), new(2f, 0, 15f) };
        for (int i = 0; i < 40; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * 80f, z = (float)(rng.NextDouble() * 2 - 1) * 80f;
            // A spot behind the camera is dropped and not drawn again, so there can be fewer than
            // 40 random rocks besides the five fixed ones.
            if (z > -18f) spots.Add(new Vector3(x, 0, z));
        }
        foreach (var s in spots)
        {
            float size = 0.5f + (float)rng.NextDouble() * 1.1f;
            // The centre is only a fifth of the size above the ground while the rock reaches at
            // least 0.55 of its size below it, so its lower part is buried. At size 1 that is 0.35
            // to 0.63 units.
            var pos = new Vector3(s.X, Ground(terrain, s.X, s.Z) + size * 0.2f, s.Z);
            Solid("Rock", meshes[rng.Next(meshes.Length)], grey, pos, Rotations.Euler(0, (float)rng.NextDouble() * 360f, 0), new Vector3(size))
                .AddComponent<SphereCollider>(c => c.Radius = 0.75f);
        }
    }

    // ---- physics: falling bodies and a ragdoll ----------------------------------------------------------

    private static void BuildFallingBodies(Terrain terrain, Random rng)
    {
        var crate = Meshes.Box(new Vector3(0.9f, 0.9f, 0.9f), Color.White);
        var ball = Meshes.Sphere(0.45f, Color.White, 10, 7);
        var colours = new[] { new Color(0.80f, 0.52f, 0.25f), new Color(0.86f, 0.30f, 0.22f), new Color(0.92f, 0.74f, 0.30f), new Color(0.30f, 0.55f, 0.80f) };
        for (int i = 0; i < 12; i++)
        {
            // True for i = 2, 5, 8 and 11, which makes four balls and eight crates.
            bool isBall = i % 3 == 2;
            float x = 0.5f + (float)(rng.NextDouble() * 2 - 1) * 4.5f;
            float z = 3f + (float)(rng.NextDouble() * 2 - 1) * 3.5f;
            // Each body starts 1.6 higher above its ground than the one before, from 4 up to 21.6.
            // A crate's diagonal is 1.56, so on level ground no two overlap at the start, however
            // they are turned.
            float y = Ground(terrain, x, z) + 4f + i * 1.6f;
            var mat = new Material(colours[i % colours.Length], null, isBall ? "ball" : "crate");
            var o = Solid(isBall ? "Ball" : "Crate", isBall ? ball : crate, mat, new Vector3(x, y, z), Rotations.Euler((float)rng.NextDouble() * 360f, (float)rng.NextDouble() * 360f, (float)rng.NextDouble() * 360f));
            // The collider sizes repeat those of the two meshes above, so a change to one needs
            // the other.
            if (isBall) o.AddComponent<SphereCollider>(c => c.Radius = 0.45f);
            else o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.9f));
            o.AddComponent<RigidBody>(b =>
            {
                b.Mass = isBall ? 4f : 12f;
                b.AngularVelocity = new Vector3((float)rng.NextDouble() * 200f - 100f, (float)rng.NextDouble() * 200f - 100f, (float)rng.NextDouble() * 200f - 100f);
            });
        }
    }

    // The shared humanoid ragdoll, dressed with meshes the shape of its colliders, thrown in with a spin.
    private static void BuildRagdoll(Terrain terrain, Vector3 at)
    {
        var cloth = new Material(new Color(0.25f, 0.35f, 0.55f), null, "ragdoll cloth");
        var skin = new Material(new Color(0.90f, 0.72f, 0.58f), null, "ragdoll skin");
        var boots = new Material(new Color(0.30f, 0.22f, 0.16f), null, "ragdoll boots");
        // Starts 3.5 above the ground so that it has a fall to make. The callback is given each
        // part and its object, and hangs a mesh of the part's shape on it.
        var doll = Ragdoll.Build(Ragdoll.Humanoid, new Vector3(at.X, Ground(terrain, at.X, at.Z) + 3.5f, at.Z), Quaternion.Identity, (o, part) =>
        {
            // The material is chosen by the start of the part's name: heads and lower arms are
            // skin, lower legs are boots, and the rest is cloth.
            var material = part.Name.StartsWith("Head", StringComparison.Ordinal) || part.Name.StartsWith("LowerArm", StringComparison.Ordinal) ? skin
                : part.Name.StartsWith("LowerLeg", StringComparison.Ordinal) ? boots : cloth;
            var mesh = part.Shape switch
            {
                RagdollShape.Box => Meshes.Box(part.Size, Color.White),
                RagdollShape.Sphere => Meshes.Sphere(part.Radius, Color.White, 9, 6),
                _ => Meshes.Capsule(part.Radius, part.Height, Color.White, 8),
            };
            var shape = new SceneObject(part.Name + "Mesh");
            // The mesh sits on a child of its own, so it can be turned below without turning the
            // part that the physics moves.
            shape.Transform.SetParent(o.Transform, false);
            // The capsule mesh stands along Y, so a part whose capsule lies along X has its mesh
            // turned a quarter about Z to match.
            if (part.Shape == RagdollShape.Capsule && part.Axis == CapsuleAxis.X) shape.Transform.LocalRotation = Rotations.Euler(0, 0, 90);
            shape.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
        });
        // The spin and the push are given once the doll is built, since they need its finished
        // bodies.
        doll.Root.AngularVelocity = new Vector3(80f, 20f, -40f);
        doll["Spine"].Velocity = new Vector3(-1.5f, 0f, 0.5f);
    }

    // ---- animation, walking ---------------------------------------------------------------------------------

    private static void BuildFigure(Terrain terrain, Vector3 at)
    {
        var root = new SceneObject("Figure");
        root.Transform.Position = new Vector3(at.X, Ground(terrain, at.X, at.Z), at.Z);
        root.Transform.EulerAngles = new Vector3(0, 150f, 0);
        var coat = new Material(new Color(0.72f, 0.30f, 0.22f), null, "figure coat");
        var trousers = new Material(new Color(0.28f, 0.30f, 0.36f), null, "figure trousers");
        var skin = new Material(new Color(0.92f, 0.76f, 0.60f), null, "figure skin");
        // Makes an empty joint under its parent. The names matter: joined by slashes they form the
        // paths the clips use, such as "Hips/Spine/ArmL", so a renamed bone would no longer be
        // found by its keys.
        SceneObject Bone(string name, Transform parent, Vector3 local)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent, false);
            o.Transform.LocalPosition = local;
            return o;
        }
        // Hangs the mesh on a child, offset from the joint, so that turning the bone swings the
        // limb about its end and not its middle.
        void Shape(SceneObject bone, Mesh mesh, Material mat, Vector3 local)
        {
            var o = Bone(bone.Name + "Mesh", bone.Transform, local);
            o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = mat; });
        }
        var hips = Bone("Hips", root.Transform, new Vector3(0, 0.95f, 0));
        var spine = Bone("Spine", hips.Transform, new Vector3(0, 0.1f, 0));
        Shape(spine, Meshes.Box(new Vector3(0.44f, 0.6f, 0.26f), Color.White), coat, new Vector3(0, 0.3f, 0));
        var head = Bone("Head", spine.Transform, new Vector3(0, 0.68f, 0));
        Shape(head, Meshes.Sphere(0.15f, Color.White, 9, 6), skin, new Vector3(0, 0.1f, 0));
        Shape(head, Meshes.Cone(0.2f, 0.22f, new Color(0.35f, 0.25f, 0.15f), 8), trousers, new Vector3(0, 0.2f, 0));
        foreach (var (name, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            var arm = Bone("Arm" + name, spine.Transform, new Vector3(x * 0.28f, 0.55f, 0));
            Shape(arm, Meshes.Capsule(0.07f, 0.62f, Color.White, 8), coat, new Vector3(0, -0.28f, 0));
            // The leg's capsule is 0.92 long and centred 0.46 below this joint, so it starts at
            // the hip. With the hips at 0.95 it ends 0.03 above the ground.
            var leg = Bone("Leg" + name, hips.Transform, new Vector3(x * 0.12f, 0f, 0));
            Shape(leg, Meshes.Capsule(0.09f, 0.92f, Color.White, 8), trousers, new Vector3(0, -0.46f, 0));
        }
        var march = new AnimationClip("march", 1.2f, WrapMode.Loop);
        for (int k = 0; k <= 4; k++)
        {
            float t = k * 0.3f;
            float s = k % 2 == 0 ? 1f : -1f;
            if (k == 1 || k == 3) s = 0f;
            // Runs 1, 0, -1, 0, 1 over the five keys at 0, 0.3, 0.6, 0.9 and 1.2 seconds. The
            // first and last keys are equal, so the loop closes without a jump.
            float swing = (k == 0 || k == 4) ? 1f : k == 2 ? -1f : 0f;
            // Each arm turns against the leg on its own side and with the opposite one, as in a
            // natural walk.
            march.Rotation("Hips/Spine/ArmL", t, new Vector3(40f * swing, 0, 0));
            march.Rotation("Hips/Spine/ArmR", t, new Vector3(-40f * swing, 0, 0));
            march.Rotation("Hips/LegL", t, new Vector3(-30f * swing, 0, 0));
            march.Rotation("Hips/LegR", t, new Vector3(30f * swing, 0, 0));
            march.Rotation("Hips/Spine/Head", t, new Vector3(0, 12f * swing, 0));
            // s is 0 only at keys 1 and 3, where the legs pass each other upright. The hips rise
            // there from 0.95 to 1.00, which gives the march its bob.
            march.Position("Hips", t, new Vector3(0, 0.95f + (s == 0f ? 0.05f : 0f), 0));
        }
        var wave = new AnimationClip("wave", 1.0f, WrapMode.Loop);
        // Keys only the right arm, and ends at the angle it began with so that it loops smoothly.
        wave.Rotation("Hips/Spine/ArmR", 0f, new Vector3(0, 0, 150f)).Rotation("Hips/Spine/ArmR", 0.5f, new Vector3(0, 0, 120f)).Rotation("Hips/Spine/ArmR", 1f, new Vector3(0, 0, 150f));
        root.AddComponent<AnimationPlayer>(p =>
        {
            p.AddClip(march);
            p.AddClip(wave);
            p.DefaultClip = march;
        });
        root.AddComponent<FigureDirector>();
    }

    /// <summary>Marches, then waves, cross-fading between the two clips.</summary>
    private sealed class FigureDirector : Behaviour
    {
        /// <summary>
        /// Seconds since the last change of clip.
        /// </summary>
        private float timer;
        private bool waving;

        /// <summary>
        /// The name must be that of a clip added to the player on this same object.
        /// </summary>
        protected override void OnFirstFrame() => GetComponent<AnimationPlayer>()!.Play("march");

        protected override void OnFrame()
        {
            timer += Clock.DeltaTime;
            // 2.4 seconds is two full rounds of the 1.2 second march, so it is left near the pose
            // it began with.
            if (timer < 2.4f) return;
            timer = 0f;
            waving = !waving;
            GetComponent<AnimationPlayer>()!.CrossFade(waving ? "wave" : "march", 0.4f);
        }
    }

    private static void BuildWalker(Terrain terrain, Vector3 centre)
    {
        var o = new SceneObject("Walker");
        // Three units along X from the centre is the circle's point at angle zero, where
        // CircleWalk begins, so the walker does not have to jump to its path. The 3 must match the
        // Radius given below.
        o.Transform.Position = new Vector3(centre.X + 3f, Ground(terrain, centre.X + 3f, centre.Z) + 0.05f, centre.Z);
        // The centre at half the height puts the object's origin at the feet, the same place the
        // body mesh is measured from.
        o.AddComponent<CharacterMover>(m => { m.Radius = 0.35f; m.Height = 1.8f; m.Center = new Vector3(0, 0.9f, 0); });
        var body = new SceneObject("WalkerBody");
        body.Transform.SetParent(o.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        body.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Capsule(0.35f, 1.8f, Color.White, 10); r.SharedMaterial = new Material(new Color(0.95f, 0.78f, 0.25f), null, "walker"); });
        var visor = new SceneObject("Visor");
        visor.Transform.SetParent(o.Transform, false);
        // Set towards positive Z, the object's front, so the visor shows which way it is heading.
        visor.Transform.LocalPosition = new Vector3(0, 1.45f, 0.28f);
        visor.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Box(new Vector3(0.4f, 0.14f, 0.14f), Color.White); r.SharedMaterial = new Material(new Color(0.15f, 0.18f, 0.22f), null, "visor"); });
        o.AddComponent<CircleWalk>(w => { w.Centre = centre; w.Radius = 3f; });
    }

    /// <summary>Walks its character around a circle at a steady pace, falling with gravity.</summary>
    private sealed class CircleWalk : Behaviour
    {
        /// <summary>
        /// Only X and Z are used; the height comes from the mover and the ground.
        /// </summary>
        public Vector3 Centre;
        public float Radius = 3f;
        /// <summary>
        /// In radians, and it keeps growing, which the sine and cosine allow.
        /// </summary>
        private float angle;
        /// <summary>
        /// The downward speed, kept from frame to frame while in the air.
        /// </summary>
        private float fall;

        protected override void OnFrame()
        {
            var mover = GetComponent<CharacterMover>();
            if (mover == null) return;
            float dt = Clock.DeltaTime;
            // At a radius of 3 this is 1.65 units a second, and a full round takes about 11.4
            // seconds.
            angle += dt * 0.55f;
            var target = Centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * Radius;
            var pos = Transform.Position;
            // The whole gap to the target and not a fixed stride, so a walker that was held up
            // tries to close the distance in its next step.
            var step = new Vector3(target.X - pos.X, 0f, target.Z - pos.Z);
            // On the ground a steady 1 keeps pressing the character down, so that it stays in
            // contact on slopes. In the air the speed grows by gravity instead, starting from that
            // 1.
            fall = mover.IsGrounded ? 1f : fall + 9.81f * dt;
            mover.Move(step + new Vector3(0f, -fall * dt, 0f));
            // A step of almost no length has no direction to look in, so the old rotation is kept.
            if (step.LengthSquared() > 1e-6f) Transform.Rotation = Rotations.Look(step);
        }
    }

    // ---- lights and effects ----------------------------------------------------------------------------

    private static void BuildCampfire(Terrain terrain, Vector3 at)
    {
        float y = Ground(terrain, at.X, at.Z);
        var basePos = new Vector3(at.X, y, at.Z);
        var stone = new Material(new Color(0.52f, 0.50f, 0.48f), null, "fire stones");
        var wood = new Material(new Color(0.40f, 0.26f, 0.15f), null, "logs");
        var stoneMesh = Meshes.Sphere(0.18f, Color.White, 6, 4);
        for (int i = 0; i < 9; i++)
        {
            // Nine stones, 40 degrees apart on a ring of radius 0.55.
            float a = i * MathF.Tau / 9f;
            Solid("Stone", stoneMesh, stone, basePos + new Vector3(MathF.Cos(a) * 0.55f, 0.08f, MathF.Sin(a) * 0.55f), Rotations.Euler(0, i * 40f, 0), new Vector3(1f, 0.7f, 1f));
        }
        // Three logs cross at their middles, 120 degrees apart. Tilted 60 degrees from upright,
        // half a log's 0.8 length reaches 0.4 * cos 60 = 0.2 down, which is just the height of
        // their centre, so the lower ends meet the ground.
        var log = Meshes.Cylinder(0.07f, 0.8f, Color.White, 6);
        for (int i = 0; i < 3; i++)
            Solid("Log", log, wood, basePos + new Vector3(0, 0.2f, 0), Rotations.Euler(60f, i * 120f, 0));
        // Unlit, so the embers keep their own colour whatever light falls on them.
        var glow = new Material(new Color(1f, 0.55f, 0.15f), null, "embers") { Lit = false };
        Solid("Glow", Meshes.Sphere(0.16f, Color.White, 6, 4), glow, basePos + new Vector3(0, 0.14f, 0), Quaternion.Identity, new Vector3(1.4f, 0.6f, 1.4f));

        var fire = new SceneObject("Fire");
        fire.Transform.Position = basePos + new Vector3(0, 0.35f, 0);
        fire.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.6f, 0.25f); l.Intensity = 2.2f; l.Range = 7f; });
        fire.AddComponent<ParticleBurst>(p =>
        {
            // At 28 a second living at most 1.2 seconds, about 34 flames exist at once, well under
            // the cap of 90. The gravity points up, so they rise, and the end colour's zero alpha
            // fades them out.
            p.BurstOnEnable = 10; p.RatePerSecond = 28f; p.MaxParticles = 90; p.SpreadAngle = 18f;
            p.MinSpeed = 0.8f; p.MaxSpeed = 1.8f; p.Gravity = new Vector3(0, 0.6f, 0); p.Drag = 0.8f;
            p.MinLifetime = 0.5f; p.MaxLifetime = 1.2f; p.StartSize = 0.16f; p.EndSize = 0.04f;
            p.StartColor = new Color(1f, 0.75f, 0.3f, 1f); p.EndColor = new Color(1f, 0.2f, 0.05f, 0f); p.Additive = true;
        });
        var smoke = new SceneObject("Smoke");
        smoke.Transform.Position = basePos + new Vector3(0, 0.9f, 0);
        smoke.AddComponent<ParticleBurst>(p =>
        {
            // At most about 21 puffs live at once (6 a second for 3.5 seconds), below the cap of
            // 40. The sideways part of the gravity makes the smoke drift like a light wind.
            p.BurstOnEnable = 4; p.RatePerSecond = 6f; p.MaxParticles = 40; p.SpreadAngle = 12f;
            p.MinSpeed = 0.5f; p.MaxSpeed = 0.9f; p.Gravity = new Vector3(0.25f, 0.2f, 0.1f); p.Drag = 0.3f;
            p.MinLifetime = 2.5f; p.MaxLifetime = 3.5f; p.StartSize = 0.35f; p.EndSize = 1.6f;
            p.StartColor = new Color(0.55f, 0.55f, 0.55f, 0.45f); p.EndColor = new Color(0.75f, 0.78f, 0.8f, 0f);
        });
    }

    private static void BuildLampPost(Terrain terrain, Vector3 at)
    {
        float y = Ground(terrain, at.X, at.Z);
        var metal = new Material(new Color(0.18f, 0.19f, 0.21f), null, "lamp metal");
        // The cylinder is centred on its position, so half its 4.2 height is added to stand it on
        // the ground.
        Solid("LampPole", Meshes.Cylinder(0.08f, 4.2f, Color.White, 8), metal, new Vector3(at.X, y + 2.1f, at.Z), Quaternion.Identity)
            .AddComponent<CapsuleCollider>(c => { c.Radius = 0.1f; c.Height = 4.2f; });
        // Reaches from just past the pole to 1.05 on its negative X side, far enough to carry the
        // head and bulb, which hang at 1.
        Solid("LampArm", Meshes.Box(new Vector3(1.1f, 0.08f, 0.08f), Color.White), metal, new Vector3(at.X - 0.5f, y + 4.15f, at.Z), Quaternion.Identity);
        var lampMat = new Material(new Color(0.95f, 0.97f, 1f), null, "lamp glass") { Lit = false };
        Solid("LampHead", Meshes.Cone(0.25f, 0.25f, Color.White, 10), metal, new Vector3(at.X - 1f, y + 3.95f, at.Z), Quaternion.Identity);
        Solid("LampBulb", Meshes.Sphere(0.09f, Color.White, 8, 5), lampMat, new Vector3(at.X - 1f, y + 3.93f, at.Z), Quaternion.Identity);
        var spot = new SceneObject("LampLight");
        // Inside the bulb, on an object of its own, so the beam can be aimed without turning the
        // lamp.
        spot.Transform.Position = new Vector3(at.X - 1f, y + 3.9f, at.Z);
        // Points steeply down and mostly towards negative X, back over the middle of the scene.
        spot.Transform.EulerAngles = new Vector3(62f, 250f, 0f);
        spot.AddComponent<Light>(l => { l.Kind = LightKind.Spot; l.Color = new Color(0.70f, 0.82f, 1f); l.Intensity = 1.5f; l.Range = 11f; l.SpotAngle = 58f; });
    }

    private static void BuildTracer()
    {
        var o = new SceneObject("Tracer");
        // The flight covers about 57 units in 1.1 seconds, so a lifetime of 0.22 leaves a streak
        // some 11 units long.
        o.AddComponent<LineTrail>(t => { t.Lifetime = 0.22f; t.StartWidth = 0.07f; t.EndWidth = 0.015f; t.MinVertexDistance = 0.4f; });
        o.AddComponent<TracerFlight>();
    }

    /// <summary>Flies across the valley again and again like a shot, leaving its trail.</summary>
    private sealed class TracerFlight : Behaviour
    {
        /// <summary>
        /// The share of the flight done, from 0 to 1.
        /// </summary>
        private float t;

        protected override void OnFrame()
        {
            t += Clock.DeltaTime / 1.1f;
            // The trail is cleared at the restart, since otherwise a streak would join the end of
            // the flight to its beginning.
            if (t > 1f)
            {
                t = 0f;
                GetComponent<LineTrail>()!.Clear();
            }
            var from = new Vector3(-24f, 7.5f, 32f);
            var to = new Vector3(26f, 2.5f, 4f);
            Transform.Position = Vector3.Lerp(from, to, t);
        }
    }

    // ---- HUD --------------------------------------------------------------------------------------------

    private sealed class Hud(RaylibBackend window) : IDrawPass
    {
        private readonly TextRun title = new("Timberline renderer");
        /// <summary>
        /// The laid-out text of the status line, kept between frames and replaced only when its
        /// wording changes.
        /// </summary>
        private TextRun? line;
        private string lineText = "";

        public int Order => DrawOrder.Overlay;

        public void Draw(DrawList2D list)
        {
            var s = window.Scene;
            // Empty until the window has a scene to report on.
            string text = s == null ? "" : $"{Quality.Names[Quality.Level]} quality · {s.RenderersDrawn} meshes · shadows {(s.ShadowsDrawn ? "on" : "off")}";
            // The null test is needed for the first frame: with no scene yet the text is empty and
            // equal to lineText, and without the test there would be no run to draw below.
            if (text != lineText || line == null) { lineText = text; line = new TextRun(text); }
            list.FillRect(new Rect(18, 18, 380, 78), new Color(0.08f, 0.10f, 0.12f, 0.62f), 14f);
            list.FillRect(new Rect(18, 18, 6, 78), new Color(0.96f, 0.62f, 0.18f), 3f);
            list.DrawText(title, new Vector2(38, 28), 28f, Color.White);
            list.DrawText(line, new Vector2(38, 64), 18f, new Color(0.85f, 0.88f, 0.9f));
        }
    }
}
