// Grows a ground's land from its recipe and a seed, in steps of a few milliseconds each so a level can load it over
// frames: heights, the terrain and its collider, terrain meshes in chunks (smooth normals shared across chunk
// edges, colours painted from height, slope, forest and hollows), the lake, then the places of trees, rocks and
// ground cover; meanwhile the hunt's plan (clearings at its zones, paths to them) is worked out on other threads,
// and the forest, rocks and cover it leaves are kept, with the paths' wear painted on the ground.
// Trees and rocks are drawn as instanced sets (one draw per kind and visible cell group) and carry colliders on
// objects of their own, tagged "Wood" and "Rock"; the terrain is tagged "Ground".
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Landforms;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;

namespace Timberline.Game.Grounds;

/// <summary>Builds a <see cref="Landscape"/> from a <see cref="LandRecipe"/>.</summary>
public static class LandBuilder
{
    /// <summary>Tag of tree trunk colliders.</summary>
    public const string WoodTag = "Wood";
    /// <summary>Tag of rock colliders.</summary>
    public const string RockTag = "Rock";
    /// <summary>Tag of the terrain.</summary>
    public const string GroundTag = "Ground";

    private const int Chunks = 8;
    private const float ClearingRadius = 16f;

    /// <summary>Builds the whole land at once, round the clearings and paths of <paramref name="plan"/> when given.</summary>
    public static Landscape Build(LandRecipe recipe, int seed, LandPlan? plan = null)
    {
        Landscape? land = null;
        foreach (var _ in Steps(recipe, seed, l => land = l, plan == null ? null : _ => Task.FromResult(plan))) { }
        return land!;
    }

    /// <summary>
    /// The land's build in steps: each step does a few milliseconds of work and yields the progress so far (0..1);
    /// <paramref name="done"/> receives the finished land after the last step. A stepped scene builder yields these
    /// values on (scaled to its own share of the progress). <paramref name="plan"/>, when given, receives the land as
    /// soon as its heights, bounds and open places are final (before the forest grows) and returns work (started on
    /// another thread if it likes) that ends in the clearings and paths the land must grow around; the build waits for
    /// it after the ground's meshes are made.
    /// </summary>
    public static IEnumerable<float> Steps(LandRecipe recipe, int seed, Action<Landscape> done, Func<Landscape, Task<LandPlan>>? plan = null)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        ArgumentNullException.ThrowIfNull(done);
        var root = new SceneObject(recipe.Name);
        int res = recipe.Resolution;
        float size = recipe.Size;
        float cell = size / (res - 1);
        var corner = new Vector3(-size / 2f, 0f, -size / 2f);

        // Heights, a band of rows a unit of work (each height depends on its point alone).
        var heights = new float[res * res];
        const int Band = 40;
        int bands = (res + Band - 1) / Band;
        foreach (var p in Scenes.Work(bands, b =>
        {
            int z0 = b * Band;
            for (int iz = z0; iz < Math.Min(res, z0 + Band); iz++)
                for (int ix = 0; ix < res; ix++)
                {
                    float h = recipe.Height(seed, ix * cell, iz * cell);
                    heights[iz * res + ix] = float.IsFinite(h) ? h : 0f;
                }
        }, inOrder: false, done => MathF.Min(0.149f, 0.15f * done / bands))) yield return p;
        var field = new HeightField(res, new Vector2(size, size));
        field.SetHeights((x, z) => heights[(int)MathF.Round(z / cell) * res + (int)MathF.Round(x / cell)]);
        yield return 0.15f;
        // The field's normals are worked out on first use: now, in a step of their own.
        _ = field.NormalAtLocal(0f, 0f);
        yield return 0.16f;
        var terrainObj = Terrain.Create(field, corner, "Terrain");
        terrainObj.Tag = GroundTag;
        terrainObj.Transform.SetParent(root.Transform, true);
        var terrain = terrainObj.GetComponent<Terrain>()!;

        var sunObj = new SceneObject("Sun");
        sunObj.Transform.SetParent(root.Transform, false);
        var sun = sunObj.AddComponent<Light>();
        recipe.Sky.Apply(sun);
        Atmosphere.MistBase = recipe.MistBase;
        RenderSettings.ShadowDistance = 80f;
        var land = new Landscape(recipe.Name, seed, root, terrain, recipe.Sky, sun)
        {
            BoundsMin = new Vector3(corner.X, field.MinHeight, corner.Z),
            BoundsMax = new Vector3(corner.X + size, field.MaxHeight, corner.Z + size),
            WaterLevel = recipe.WaterLevel,
        };
        yield return 0.18f;

        // Open places first, so trees leave them clear; what the plan asks for is worked out while the ground's meshes
        // are made.
        var rng = new Random(seed * 7919 + 17);
        var spots = FindOpenSpots(recipe, seed, land, corner, size, rng, out var parking);
        land.OpenSpots = spots;
        land.ParkingSpot = parking;
        var clearings = new List<Vector3>(spots) { parking };
        var planning = plan?.Invoke(land);

        // Terrain meshes: chunks of the grid, a chunk a unit of work (from the heights alone), then one object each.
        var ground = new Material(Color.White, null, "ground") { Detail = 1f };
        var painter = new GroundPainter(recipe, seed, field, corner);
        var chunkParent = new SceneObject("Ground Meshes");
        chunkParent.Transform.SetParent(root.Transform, false);
        int cellsPer = (res - 1) / Chunks;
        var meshes = new Mesh[Chunks * Chunks];
        foreach (var p in Scenes.Work(meshes.Length, k =>
        {
            int cx = k % Chunks, cz = k / Chunks;
            int x0 = cx * cellsPer, z0 = cz * cellsPer;
            int x1 = cx == Chunks - 1 ? res - 1 : x0 + cellsPer, z1 = cz == Chunks - 1 ? res - 1 : z0 + cellsPer;
            meshes[k] = ChunkMesh(field, corner, painter, x0, z0, x1, z1);
        }, inOrder: false, done => MathF.Min(0.479f, 0.18f + 0.3f * done / meshes.Length))) yield return p;
        var chunkRenderers = new MeshRenderer[meshes.Length];
        for (int k = 0; k < meshes.Length; k++)
        {
            var mesh = meshes[k];
            var o = new SceneObject("Ground Chunk");
            o.Transform.SetParent(chunkParent.Transform, false);
            chunkRenderers[k] = o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = ground; r.CastShadows = false; });
        }
        yield return 0.48f;

        if (recipe.WaterLevel is { } water) BuildWater(root, corner, size, water);

        // The plan's clearings and paths are worked out on another thread as soon as the plan is known (each path
        // follows the ones before it), while the forest's places are drawn; the forest then grows round them.
        var trails = new LandTrails(recipe, seed, land, corner, size);
        land.Trails = trails;
        Texture? wornPicture = null;
        // The searches' costs depend on the land alone: they are worked out while the plan is still being made.
        var preparing = planning == null ? null : Task.Run(trails.Prepare);
        var trailing = planning?.ContinueWith(t =>
        {
            var asked = t.GetAwaiter().GetResult();
            preparing!.GetAwaiter().GetResult();
            trails.MarkClearings(asked);
            for (int k = 0; k < asked.Paths.Count; k++) trails.MakePath(asked, k);
            // The paths' worn middles, sharper than the ground's vertices can paint them, as a picture over the land.
            if (asked.Paths.Count > 0) wornPicture = trails.WearPicture();
            return asked;
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        yield return 0.5f;

        // Trees: one instanced set per kind; trunk colliders in groups of objects.
        var foliage = new Material(Color.White, null, "foliage") { Sway = 0.05f, Variation = 0.22f, Thin = 0.5f };
        var sets = new MeshInstances[TreeBuilder.Kinds.Length];
        for (int k = 0; k < sets.Length; k++)
        {
            var kind = TreeBuilder.Kinds[k];
            var o = new SceneObject(kind + " Trees");
            o.Transform.SetParent(root.Transform, false);
            sets[k] = o.AddComponent<MeshInstances>(m =>
            {
                m.Mesh = TreeBuilder.Build(kind, seed + k);
                m.FarMesh = TreeBuilder.BuildFar(kind);
                // The far models keep the full ones' outlines and dissolve into them, so they can take over a
                // little sooner than a plainer stand-in could.
                m.FarScreenSize = 0.06f;
                m.SharedMaterial = foliage;
                m.CellSize = 64f;
                m.DrawDistance = 2000f;
            });
            // A kind's models a step.
            yield return 0.5f + 0.049f * (k + 1) / sets.Length;
        }
        // The trees' places first (a few more than the recipe asks for: the paths and clearings will take some).
        float mixTotal = recipe.TreeMix.Sum();
        var places = new List<TreePlace>(recipe.Trees + recipe.Trees / 8);
        int wanted = planning == null ? recipe.Trees : recipe.Trees + recipe.Trees / 8;
        for (int attempt = 0; attempt < wanted * 8 && places.Count < wanted; attempt++)
        {
            if (attempt % 1000 == 999) yield return MathF.Min(0.619f, 0.55f + 0.07f * places.Count / wanted);
            float lx = (float)rng.NextDouble() * size, lz = (float)rng.NextDouble() * size;
            float f = recipe.Forest(seed, lx, lz);
            if (rng.NextDouble() > f * f * f * 1.6f) continue;
            float x = corner.X + lx, z = corner.Z + lz;
            if (!Plantable(land, x, z, recipe.SteepestTrees, clearings, ClearingRadius)) continue;
            float pick = (float)rng.NextDouble() * mixTotal;
            int k = 0;
            while (k < recipe.TreeMix.Length - 1 && pick > recipe.TreeMix[k]) { pick -= recipe.TreeMix[k]; k++; }
            float sc = 0.7f + (float)rng.NextDouble() * 0.6f;
            float yaw = (float)rng.NextDouble() * 360f, tall = 0.9f + (float)rng.NextDouble() * 0.2f;
            // The thinning draw is made for every place, so the forest's draws do not depend on the plan.
            places.Add(new TreePlace(new Vector3(x, land.HeightAt(x, z) - 0.15f, z), k, sc, yaw, tall, (float)rng.NextDouble()));
        }
        yield return 0.62f;

        // Rocks: more on steep ground and in the forest.
        var stone = new Material(Color.White, null, "rock") { Variation = 0.18f };
        var rockSets = new MeshInstances[RockBuilder.Kinds.Length];
        for (int k = 0; k < rockSets.Length; k++)
        {
            var kind = RockBuilder.Kinds[k];
            var o = new SceneObject(kind + " Rocks");
            o.Transform.SetParent(root.Transform, false);
            rockSets[k] = o.AddComponent<MeshInstances>(m =>
            {
                m.Mesh = RockBuilder.Build(kind, seed + 31 * k, recipe.RockTone);
                m.SharedMaterial = stone;
                m.CellSize = 64f;
                m.DrawDistance = 700f;
                m.FadeLength = 100f;
            });
        }
        var stones = new List<(int Kind, Matrix4x4 World, Vector3 At, float Scale)>(recipe.Rocks);
        for (int attempt = 0; attempt < recipe.Rocks * 4 && stones.Count < recipe.Rocks; attempt++)
        {
            if (attempt % 400 == 399) yield return MathF.Min(0.659f, 0.62f + 0.04f * stones.Count / recipe.Rocks);
            float x = corner.X + (float)rng.NextDouble() * size, z = corner.Z + (float)rng.NextDouble() * size;
            if (!Plantable(land, x, z, 0.45f, clearings, 8f)) continue;
            float steep = 1f - terrain.NormalAt(x, z).Y;
            if (rng.NextDouble() > 0.25 + steep * 3f) continue;
            int k = rng.Next(rockSets.Length);
            float s = 0.5f + (float)Math.Pow(rng.NextDouble(), 2.5) * 2.6f;
            var at = new Vector3(x, land.HeightAt(x, z) - 0.12f * s, z);
            stones.Add((k, Matrix4x4.CreateScale(s, s * (0.8f + (float)rng.NextDouble() * 0.4f), s)
                * Matrix4x4.CreateFromQuaternion(Rotations.Euler((float)rng.NextDouble() * 10f - 5f, (float)rng.NextDouble() * 360f, (float)rng.NextDouble() * 10f - 5f))
                * Matrix4x4.CreateTranslation(at), at, s));
        }
        yield return 0.66f;

        // Ground cover: grass, flowers and bushes, drawn near the camera only and fading out.
        var grassMat = new Material(Color.White, null, "grass") { DoubleSided = true, Sway = 1f, Variation = 0.25f, Thin = 1f };
        // Ground cover thins with distance: full near the hunter, a third of it by its draw distance.
        var grass = Thinned(Cover(root, "Grass", GroundCover.GrassTuft(seed, recipe.Meadow), grassMat, 90f, 30f, 0.3f, 20f), 30f, 0.35f);
        var grass2 = Thinned(Cover(root, "Dry Grass", GroundCover.GrassTuft(seed + 1, recipe.DryGrass), grassMat, 90f, 30f, 0.3f, 20f), 30f, 0.35f);
        var flowerSets = recipe.FlowerColors.Select((c, i) => Thinned(Cover(root, "Flowers", GroundCover.Flowers(seed + i, c, recipe.Meadow), grassMat, 60f, 20f, 0.3f, 20f), 25f, 0.4f)).ToArray();
        var bushMat = new Material(Color.White, null, "bush") { Sway = 0.08f, Variation = 0.25f, Thin = 0.6f };
        var bushes = Thinned(Cover(root, "Bushes", GroundCover.Bush(seed, ArtShapes.Vary(recipe.Meadow, -0.15f)), bushMat, 320f, 60f, 1f, 48f), 120f, 0.5f);
        bushes.CastShadows = true;
        // The copies are placed in units of 8000 tries, one after another (they draw on one random sequence), reading
        // only heights, slopes, forest and noise; the sets are touched by nothing else until the scene is built.
        var cover = new CoverPlacing(recipe, seed, land, corner, size, rng, grass, grass2, flowerSets, bushes);
        int total = recipe.Grass + recipe.Flowers + recipe.Bushes;
        foreach (var p in Scenes.Work((total * 3 + CoverPlacing.Tries - 1) / CoverPlacing.Tries, _ => cover.Next(), inOrder: true,
            _ => MathF.Min(0.899f, 0.66f + 0.24f * Volatile.Read(ref cover.Placed) / total))) yield return p;
        yield return 0.9f;
        // The clearings and paths, then the ground's colours under them, a chunk a unit.
        if (trailing != null)
        {
            foreach (var p in Scenes.WaitFor(trailing, () => 0.9f)) yield return p;
            var asked = trailing.GetAwaiter().GetResult();
            land.Plan = asked;
            float spacing = cell;
            var crossed = new bool[meshes.Length];
            foreach (var p in Scenes.Work(meshes.Length, k => crossed[k] = WearGround(meshes[k], painter, trails, corner, spacing), inOrder: false,
                done => MathF.Min(0.929f, 0.9f + 0.029f * done / meshes.Length))) yield return p;
            // Only the chunks a path crosses read the paths' picture: the rest of the ground samples nothing more.
            if (wornPicture != null)
            {
                var worn = new Material(Color.White, wornPicture, "worn ground") { Detail = ground.Detail };
                for (int k = 0; k < meshes.Length; k++)
                    if (crossed[k]) chunkRenderers[k].SharedMaterial = worn;
            }
        }
        yield return 0.93f;

        // The trees on the places the clearings and paths leave: no trunk within a crown's reach of a path (a
        // walker's head clears the lowest boughs), a clearing's fringe thinning towards its middle.
        var trunks = new SceneObject("Tree Trunks");
        trunks.Transform.SetParent(root.Transform, false);
        int planted = 0;
        for (int i = 0; i < places.Count && planted < recipe.Trees; i++)
        {
            var place = places[i];
            var at = place.At;
            if (trails.WearNear(at.X, at.Z, 2f) > 0.02f) continue;
            float open = trails.ClearingAt(at.X, at.Z);
            if (open >= 1f || (open > 0f && place.Thin < open)) continue;
            var kind = TreeBuilder.Kinds[place.Kind];
            float s = place.Scale;
            sets[(int)TreeBuilder.LookOf(kind, seed, at.X, at.Z)].Add(at, place.Yaw, new Vector3(s, s * place.Tall, s));
            var t = new SceneObject("Tree") { Tag = WoodTag };
            t.Transform.SetParent(trunks.Transform, false);
            t.Transform.Position = at;
            float r = TreeBuilder.TrunkRadius(kind) * s, h = TreeBuilder.TrunkHeight(kind) * s;
            t.AddComponent<CapsuleCollider>(c => { c.Radius = r; c.Height = h; c.Center = new Vector3(0f, h * 0.5f, 0f); });
            planted++;
            if (planted % 100 == 0) yield return MathF.Min(0.959f, 0.93f + 0.03f * planted / recipe.Trees);
        }
        land.TreeCount = planted;
        yield return 0.96f;

        // The rocks the clearings and paths leave (a clearing keeps those at its fringe).
        var rocks = new SceneObject("Rock Colliders");
        rocks.Transform.SetParent(root.Transform, false);
        int laid = 0;
        foreach (var (k, world, at, s) in stones)
        {
            if (trails.WearAt(at.X, at.Z) > 0.05f || trails.ClearingAt(at.X, at.Z) > 0.6f) continue;
            rockSets[k].Add(world);
            var o = new SceneObject("Rock") { Tag = RockTag };
            o.Transform.SetParent(rocks.Transform, false);
            o.Transform.Position = at;
            float rr = RockBuilder.ColliderRadius(RockBuilder.Kinds[k]) * s;
            o.AddComponent<SphereCollider>(c => { c.Radius = rr * 0.8f; c.Center = new Vector3(0f, rr * 0.35f, 0f); });
            laid++;
            if (laid % 200 == 0) yield return MathF.Min(0.969f, 0.96f + 0.01f * laid / Math.Max(1, stones.Count));
        }
        land.RockCount = laid;
        yield return 0.97f;

        // The cover the paths wear away (bare down the middle, short-grassed at the edges) and the bushes a
        // clearing keeps out.
        if (trailing != null)
        {
            static float Draw(Matrix4x4 m) => (uint)(((int)MathF.Floor(m.M41 * 7f) * 73856093) ^ ((int)MathF.Floor(m.M43 * 7f) * 19349663)) % 1000 / 1000f;
            var worn = new List<(MeshInstances Set, Predicate<Matrix4x4> Drop)>
            {
                (grass, m => trails.WearAt(m.M41, m.M43) is var w && (w > 0.55f || Draw(m) < w)),
                (grass2, m => trails.WearAt(m.M41, m.M43) is var w && (w > 0.55f || Draw(m) < w)),
                (bushes, m => trails.WearAt(m.M41, m.M43) > 0.05f || trails.ClearingAt(m.M41, m.M43) > 0.5f),
            };
            foreach (var set in flowerSets) worn.Add((set, m => trails.WearAt(m.M41, m.M43) > 0.2f));
            var gone = new int[worn.Count];
            // A set a unit of work (each touches only its own copies).
            foreach (var p in Scenes.Work(worn.Count, k => gone[k] = worn[k].Set.RemoveWhere(worn[k].Drop), inOrder: false, _ => 0.975f)) yield return p;
            cover.Covered -= gone.Sum();
        }
        land.CoverCount = cover.Covered;
        yield return 0.98f;
        // Group every set's copies into cells now rather than in the first frame that draws them, a set a unit of work.
        var allSets = root.GetComponentsInChildren<MeshInstances>();
        foreach (var p in Scenes.Work(allSets.Count, k => _ = allSets[k].Cells.Length, inOrder: false, _ => 0.99f)) yield return p;
        root.AddComponent<GrownLand>(g => g.Land = land);
        done(land);
    }

    // Where a tree will stand, if the clearings and paths leave it: its foot, kind (in the recipe's mix), size, turn,
    // stretch and the draw that decides it at a clearing's fringe.
    private readonly record struct TreePlace(Vector3 At, int Kind, float Scale, float Yaw, float Tall, float Thin);

    // Grass, flowers and bushes scattered over dry, gentle ground, a run of tries at a time.
    private sealed class CoverPlacing(LandRecipe recipe, int seed, Landscape land, Vector3 corner, float size, Random rng,
        MeshInstances grass, MeshInstances grass2, MeshInstances[] flowerSets, MeshInstances bushes)
    {
        public const int Tries = 8000;
        public int Placed, Covered;
        private int tries;

        public void Next()
        {
            int total = recipe.Grass + recipe.Flowers + recipe.Bushes;
            int i = Placed, covered = Covered;
            for (int end = tries + Tries; i < total && tries < total * 3 && tries < end; tries++)
            {
                float lx = (float)rng.NextDouble() * size, lz = (float)rng.NextDouble() * size;
                float x = corner.X + lx, z = corner.Z + lz;
                float y = land.HeightAt(x, z);
                if (land.IsUnderWater(x, z) || (recipe.WaterLevel is { } wl && y < wl + 0.4f)) continue;
                var n = land.NormalAt(x, z);
                if (n.Y < 0.8f) continue;
                float f = recipe.Forest(seed, lx, lz);
                MeshInstances? set;
                float scale;
                if (i < recipe.Grass)
                {
                    if (rng.NextDouble() < f * 0.8f) continue;
                    set = TerrainNoise.Gradient(seed + 3, lx / 40f, lz / 40f) > 0.1f ? grass2 : grass;
                    scale = 0.8f + (float)rng.NextDouble() * 0.8f;
                }
                else if (i < recipe.Grass + recipe.Flowers)
                {
                    if (f > 0.35f) { i++; continue; }
                    set = flowerSets[(int)((TerrainNoise.Gradient(seed + 4, lx / 25f, lz / 25f) * 0.5f + 0.5f) * flowerSets.Length) % flowerSets.Length];
                    scale = 0.8f + (float)rng.NextDouble() * 0.5f;
                }
                else
                {
                    if (f < 0.15f || f > 0.8f) continue;
                    set = bushes;
                    scale = 0.6f + (float)rng.NextDouble() * 0.9f;
                }
                set.Add(new Vector3(x, y - 0.03f, z), (float)rng.NextDouble() * 360f, new Vector3(scale));
                i++;
                covered++;
            }
            Covered = covered;
            Volatile.Write(ref Placed, i);
        }
    }

    private static MeshInstances Thinned(MeshInstances set, float from, float farShare)
    {
        set.ThinFrom = from;
        set.FarShare = farShare;
        return set;
    }

    private static MeshInstances Cover(SceneObject root, string name, Mesh mesh, Material material, float distance, float fade, float lowShare, float cellSize)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        return o.AddComponent<MeshInstances>(m =>
        {
            m.Mesh = mesh;
            m.SharedMaterial = material;
            m.DrawDistance = distance;
            m.FadeLength = fade;
            m.CellSize = cellSize;
            m.CastShadows = false;
            m.LowQualityShare = lowShare;
        });
    }

    private static bool Plantable(Landscape land, float x, float z, float minUp, List<Vector3> clearings, float clear)
    {
        var b = land.BoundsMin;
        var e = land.BoundsMax;
        if (x < b.X + 4f || z < b.Z + 4f || x > e.X - 4f || z > e.Z - 4f) return false;
        if (land.WaterLevel is { } w && land.HeightAt(x, z) < w + 0.8f) return false;
        if (land.Terrain.NormalAt(x, z).Y < minUp) return false;
        for (int i = 0; i < clearings.Count; i++)
        {
            float dx = clearings[i].X - x, dz = clearings[i].Z - z;
            if (dx * dx + dz * dz < clear * clear) return false;
        }
        return true;
    }

    private static List<Vector3> FindOpenSpots(LandRecipe recipe, int seed, Landscape land, Vector3 corner, float size, Random rng, out Vector3 parking)
    {
        var spots = new List<Vector3>();
        parking = default;
        float bestParking = float.MaxValue;
        for (int attempt = 0; attempt < 4000 && spots.Count < 10; attempt++)
        {
            float lx = 80f + (float)rng.NextDouble() * (size - 160f), lz = 80f + (float)rng.NextDouble() * (size - 160f);
            if (recipe.Forest(seed, lx, lz) > 0.2f) continue;
            float x = corner.X + lx, z = corner.Z + lz;
            if (land.IsUnderWater(x, z) || (recipe.WaterLevel is { } w && land.HeightAt(x, z) < w + 1.5f)) continue;
            if (land.Terrain.NormalAt(x, z).Y < 0.93f) continue;
            bool near = false;
            foreach (var s in spots) near |= Vector2.Distance(new Vector2(s.X, s.Z), new Vector2(x, z)) < 110f;
            if (near) continue;
            spots.Add(land.GroundPoint(x, z));
        }
        if (spots.Count == 0) spots.Add(land.GroundPoint(0f, 0f));
        // The vehicle waits beside the first spot, on the flattest ground nearby.
        var first = spots[0];
        for (int i = 0; i < 40; i++)
        {
            float a = i * 0.61f, d = 18f + (i % 5) * 3f;
            float x = first.X + MathF.Cos(a) * d, z = first.Z + MathF.Sin(a) * d;
            if (land.IsUnderWater(x, z)) continue;
            float tilt = 1f - land.Terrain.NormalAt(x, z).Y;
            if (tilt < bestParking) { bestParking = tilt; parking = land.GroundPoint(x, z); }
        }
        if (bestParking == float.MaxValue) parking = first;
        return spots;
    }

    // Lays the clearings' and paths' colours over one ground chunk's painted vertices; true when a path crosses it.
    private static bool WearGround(Mesh mesh, GroundPainter painter, LandTrails trails, Vector3 corner, float spacing)
    {
        var p = mesh.Positions;
        var c = mesh.Colors;
        bool crossed = false;
        for (int i = 0; i < p.Length; i++)
        {
            c[i] = painter.Wear(c[i], trails, p[i].X, p[i].Z, p[i].X - corner.X, p[i].Z - corner.Z, spacing);
            crossed |= trails.WearNear(p[i].X, p[i].Z, spacing) > 0f;
        }
        mesh.MarkChanged();
        return crossed;
    }

    private static Mesh ChunkMesh(HeightField field, Vector3 corner, GroundPainter painter, int x0, int z0, int x1, int z1)
    {
        int nx = x1 - x0 + 1, nz = z1 - z0 + 1;
        var p = new Vector3[nx * nz];
        var n = new Vector3[p.Length];
        var c = new Color[p.Length];
        var uv = new Vector2[p.Length];
        var cs = field.CellSize;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int ix = x0 + x, iz = z0 + z;
                float lx = ix * cs.X, lz = iz * cs.Y;
                float h = field[ix, iz];
                var normal = field.NormalAtLocal(lx, lz);
                int i = z * nx + x;
                p[i] = new Vector3(corner.X + lx, corner.Y + h, corner.Z + lz);
                n[i] = normal;
                c[i] = painter.Paint(ix, iz, lx, lz, h, normal);
                // The whole land spans the ground's texture once (the worn paths' picture, when there are paths).
                uv[i] = new Vector2(lx / (field.Size.X), lz / (field.Size.Y));
            }
        var idx = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int z = 0; z < nz - 1; z++)
            for (int x = 0; x < nx - 1; x++)
            {
                int a = z * nx + x, b = a + 1, cc = a + nx, d = cc + 1;
                idx[k++] = a; idx[k++] = cc; idx[k++] = d;
                idx[k++] = a; idx[k++] = d; idx[k++] = b;
            }
        return new Mesh("ground chunk", p, idx, n, c, uv);
    }

    private static void BuildWater(SceneObject root, Vector3 corner, float size, float level)
    {
        var mesh = Meshes.Plane(new Vector2(size, size), new Color(0.20f, 0.34f, 0.40f), 8, 8);
        var o = new SceneObject("Lake");
        o.Transform.SetParent(root.Transform, false);
        o.Transform.Position = new Vector3(corner.X + size / 2f, level, corner.Z + size / 2f);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = new Material(new Color(0.55f, 0.72f, 0.80f, 0.82f), null, "water") { Transparent = true };
            r.CastShadows = false;
        });
    }
}
