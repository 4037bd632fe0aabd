// Builds a gameplay scene: the ground's land grown in steps behind the loading bar, the hunter tagged "Player"
// with the rifle kit, the parking spot, the map corners "min" and "max", the animal templates of the species its
// levels call for, and the level start with one container per mode of eight level roots. A level root holds the
// hunter's start on one of the land's open places (each level its own part of the map) and the level's spawn
// zones on the ground at the level's distances, where a ray from the hunter's eye reaches them over the trees.
using System.Globalization;
using System.Numerics;
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Animals;
using Timberline.Game.Catalogue;
using Timberline.Game.Core;
using Timberline.Game.Garage;
using Timberline.Game.Grounds;
using Timberline.Game.Kit;

namespace Timberline.Game.Hunt;

/// <summary>The two hunting grounds' scene builders.</summary>
public static class HuntingGroundScene
{
    /// <summary>Seed of both grounds' land.</summary>
    public const int LandSeed = 1;

    /// <summary>Registers the gameplay scene of each episode.</summary>
    public static void Register()
    {
        Scenes.Register(GameConstants.scenes[0], ctx => Build(ctx, 0));
        Scenes.Register(GameConstants.scenes[1], ctx => Build(ctx, 1));
    }

    /// <summary>The land recipe of an episode.</summary>
    public static LandRecipe RecipeOf(int episode) => episode == 1 ? CedarRidgeLand.Recipe : PineValleyLand.Recipe;

    /// <summary>The build of episode <paramref name="episode"/>'s scene in steps, with its progress.</summary>
    public static IEnumerable<float> Build(SceneContext ctx, int episode)
    {
        _ = ctx;
        // The hunt's code is compiled on a worker while the land's first steps run, rather than in the steps that
        // first call it (the hunter, the animals, waking the scene).
        ScenesWarmUp.Start(typeof(GameStartManager).Assembly, typeof(Scenes).Assembly);
        // So are the rifles' sounds (made once a process, and only from their own numbers).
        _ = Task.Run(WarmKitSounds);
        Landscape? land = null;
        // The levels are placed on worker threads from the moment the land's shape is known, while its ground meshes
        // are made; the forest then grows round their zones' clearings and the paths to them.
        Task<LevelPlacement[][]>? placing = null;
        Task<LandPlan> Plan(Landscape l)
        {
            placing = PlaceLevelsAsync(l, episode);
            // The clearings' sizes are read from the catalogue here, on the building thread.
            var radii = LevelCatalogue.Modes.Select(m => (m.Levels ?? new List<LevelEntry>()).Take(LevelsContainer.LevelsPerMode).Select(ClearingRadius).ToArray()).ToArray();
            return PlanAsync(placing, radii);
        }
        foreach (var p in LandBuilder.Steps(RecipeOf(episode), LandSeed, l => land = l, Plan))
            yield return p * 0.85f;
        if (land == null) yield break;
        yield return 0.86f;
        foreach (var p in PopulateSteps(land, episode, _ => { }, placing)) yield return 0.86f + 0.13f * p;
        yield return 1f;
    }

    private static void WarmKitSounds()
    {
        foreach (var kind in RifleCatalogue.Models)
        {
            _ = KitSounds.Shot(kind);
            _ = KitSounds.BoltStart(kind);
            _ = KitSounds.BoltEnd(kind);
            _ = KitSounds.ReloadStart(kind);
            _ = KitSounds.ReloadEnd(kind);
        }
        for (int i = 0; i < 3; i++) _ = KitSounds.Shell(i);
        _ = KitSounds.Flesh;
        _ = KitSounds.Wood;
        _ = KitSounds.Rock;
        _ = KitSounds.Ground;
    }

    /// <summary>Puts the hunter, the corners, the animals and the levels on a built land; returns the level start.</summary>
    public static GameStartManager Populate(Landscape land, int episode)
    {
        GameStartManager? start = null;
        foreach (var _ in PopulateSteps(land, episode, g => start = g)) { }
        return start!;
    }

    /// <summary>
    /// The same in steps of a few milliseconds, yielding the share done (0..1): the hunter, each animal template, then
    /// a step per level; <paramref name="done"/> gets the level start. <paramref name="placing"/> is the placement of
    /// the levels begun by <see cref="PlaceLevelsAsync"/> (waited for as <see cref="Scenes.WaitFor"/> says); without it the
    /// levels are placed here.
    /// </summary>
    public static IEnumerable<float> PopulateSteps(Landscape land, int episode, Action<GameStartManager> done, Task<LevelPlacement[][]>? placing = null)
    {
        var species = SpeciesOf(episode);
        float steps = 2 + species.Count + LevelCatalogue.Modes.Count * LevelsContainer.LevelsPerMode, step = 0;
        var parking = new SceneObject("ParkingSpot") { Tag = "parking" };
        parking.Transform.Position = land.ParkingSpot;
        parking.AddComponent<ParkingLot>();

        var min = new SceneObject("min");
        min.Transform.Position = new Vector3(land.BoundsMin.X, 0f, land.BoundsMin.Z);
        var max = new SceneObject("max");
        max.Transform.Position = new Vector3(land.BoundsMax.X, 0f, land.BoundsMax.Z);

        var hunter = HunterBuilder.Build(land.ParkingSpot, 0f);
        // The hunter hears nothing until the player starts the hunt (the HUD lets its controller listen then).
        hunter.Input.Listening = false;
        // Nor are its sights drawn over the loading card: the HUD shows them when it binds the hunter.
        hunter.Guns.SightsShown = false;
        BuildBulletCamera();
        yield return ++step / steps;

        var templates = new List<SceneObject>();
        var bySpecies = new Dictionary<string, SceneObject>(StringComparer.OrdinalIgnoreCase);
        foreach (var kind in species)
        {
            if (AnimalTemplates.Build(kind) is { } t)
            {
                templates.Add(t.Root);
                bySpecies[kind] = t.Root;
            }
            yield return ++step / steps;
        }

        var size = new Vector2(land.BoundsMax.X - land.BoundsMin.X, land.BoundsMax.Z - land.BoundsMin.Z);
        var mapPanel = GameplayHudScreen.BuildMapPanel(size);
        yield return ++step / steps;
        var containers = new List<LevelsContainer>();
        var modes = LevelCatalogue.Modes;
        if (placing != null)
            foreach (var _ in Scenes.WaitFor(placing, () => step / steps)) yield return step / steps;
        var placements = placing?.GetAwaiter().GetResult();
        for (int m = 0; m < modes.Count; m++)
        {
            var container = new LevelsContainer();
            var levels = modes[m].Levels ?? new List<LevelEntry>();
            containers.Add(container);
            for (int l = 0; l < LevelsContainer.LevelsPerMode && l < levels.Count; l++)
            {
                var placement = placements != null ? placements[m][l] : PlaceLevel(land, episode, m, l, levels[l]);
                container.levels[l] = BuildLevel(bySpecies, m, l, levels[l], placement);
                yield return ++step / steps;
            }
        }
        var root = new SceneObject("GameStart " + land.Name);
        done(root.AddComponent<GameStartManager>(g =>
        {
            g.levelsContainer = containers;
            g.mapPanel = mapPanel;
            g.EnemyObjects = templates;
        }));
    }

    /// <summary>The species the levels of the catalogue call for, in the order first named.</summary>
    /// <summary>
    /// The ground's bullet-time camera: off until a shot calls it, with the five presets, one drawn at random for each
    /// shot. It leaves the time alone unless a shot of its own slows it, and stands aside while the game is paused.
    /// </summary>
    public static AS_ActionCamera BuildBulletCamera()
    {
        var o = new SceneObject("BulletCamera");
        o.AddComponent<Camera>(c => { c.FieldOfView = 40f; c.Near = 0.05f; c.Far = 1500f; c.Depth = 5f; c.Enabled = false; });
        o.AddComponent<AudioListener>(l => l.Enabled = false);
        var presets = new List<AS_ActionPreset>
        {
            o.AddComponent<AP_BulletFollowPreset>(),
            o.AddComponent<AP_FastHit>(),
            o.AddComponent<AP_HitSlowPreset>(),
            o.AddComponent<AP_SlowHitPreset>(),
            o.AddComponent<AP_Slowmotion>(),
        };
        return o.AddComponent<AS_ActionCamera>(a => { a.ActionPresets.AddRange(presets); a.RandomIndex = true; });
    }

    public static List<string> SpeciesOf(int episode)
    {
        _ = episode;
        var list = new List<string>();
        foreach (var mode in LevelCatalogue.Modes)
            foreach (var level in mode.Levels ?? new List<LevelEntry>())
                foreach (var s in level.Species ?? new List<string>())
                    if (!list.Contains(s, StringComparer.OrdinalIgnoreCase)) list.Add(s);
        if (list.Count == 0) list.Add(LevelCatalogue.DefaultSpecies);
        return list;
    }

    /// <summary>
    /// Places every level of the catalogue on a land whose shape is final, on worker threads (a level each): the
    /// placement reads only the land's heights, open places and forest, never the scene, so it runs while the scene's
    /// build goes on. By mode, then level.
    /// </summary>
    public static Task<LevelPlacement[][]> PlaceLevelsAsync(Landscape land, int episode)
    {
        // The catalogue is read here, on the building thread, where it may still be loading.
        var modes = LevelCatalogue.Modes;
        var jobs = new List<(int Mode, int Level, LevelEntry Entry)>();
        var result = new LevelPlacement[modes.Count][];
        for (int m = 0; m < modes.Count; m++)
        {
            var levels = modes[m].Levels ?? new List<LevelEntry>();
            result[m] = new LevelPlacement[Math.Min(LevelsContainer.LevelsPerMode, levels.Count)];
            for (int l = 0; l < result[m].Length; l++) jobs.Add((m, l, levels[l]));
        }
        return Task.Run(() =>
        {
            Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, k => result[jobs[k].Mode][jobs[k].Level] = PlaceLevel(land, episode, jobs[k].Mode, jobs[k].Level, jobs[k].Entry));
            return result;
        });
    }

    /// <summary>
    /// What the land must grow around for the levels placed: a clearing at every spawn zone, wide enough that the
    /// zone's whole spawning square and a margin stand in the open, and a path from each level's start to each of its
    /// zones, by mode, level and zone (<paramref name="radii"/>: each level's <see cref="ClearingRadius"/>).
    /// </summary>
    public static LandPlan PlanOf(LevelPlacement[][] placements, float[][] radii)
    {
        ArgumentNullException.ThrowIfNull(placements);
        ArgumentNullException.ThrowIfNull(radii);
        var plan = new LandPlan();
        for (int m = 0; m < placements.Length; m++)
            for (int l = 0; l < placements[m].Length; l++)
            {
                float radius = m < radii.Length && l < radii[m].Length ? radii[m][l] : ClearingRadius(null);
                foreach (var zone in placements[m][l].Zones) plan.AddClearing(zone, radius);
            }
        for (int m = 0; m < placements.Length; m++)
            for (int l = 0; l < placements[m].Length; l++)
                foreach (var zone in placements[m][l].Zones) plan.AddPath(placements[m][l].Start, zone);
        return plan;
    }

    /// <summary>The radius of the clearing round each spawn zone of a level: its spawning square's corners and six metres more, 14 to 40 m.</summary>
    public static float ClearingRadius(LevelEntry? entry) => Math.Clamp(ZoneSize(entry) * 0.71f + 6f, 14f, 40f);

    // The side of a level's spawning square.
    private static float ZoneSize(LevelEntry? entry) => MathF.Max(8f, MathF.Max(20f, entry?.MinDistance ?? 20f) * 0.15f);

    private static async Task<LandPlan> PlanAsync(Task<LevelPlacement[][]> placing, float[][] radii) => PlanOf(await placing.ConfigureAwait(false), radii);

    /// <summary>Where a level's hunter starts and faces, and where its spawn zones lie: each level on an open place of its own, its zones in sight at the level's distances.</summary>
    public static LevelPlacement PlaceLevel(Landscape land, int episode, int mode, int index, LevelEntry entry)
    {
        var rng = new Random(episode * 1000 + mode * 100 + index * 7 + 11);
        var spots = land.OpenSpots;
        var centre = (land.BoundsMin + land.BoundsMax) * 0.5f;
        float minD = MathF.Max(20f, entry.MinDistance), maxD = MathF.Max(minD, entry.MaxDistance);
        int zones = Math.Max(1, entry.SpawnZones);
        // Each level of a mode on its own open place, the modes offset so they start apart; when the zones cannot
        // all be seen from there, the next open place is tried.
        int first = (index * 3 + mode * 5 + episode) % Math.Max(1, spots.Count);
        Vector3 start = land.ParkingSpot;
        var placed = new List<Vector3>();
        var placedScores = new List<float>();
        float bestScore = float.NegativeInfinity;
        for (int s = 0; s < Math.Max(1, Math.Min(spots.Count, 40)); s++)
        {
            var candidate = spots.Count > 0 ? spots[(first + s * 7) % spots.Count] : land.ParkingSpot;
            var eyeAt = candidate + new Vector3(0f, HunterBuilder.EyeHeight, 0f);
            float heading = MathF.Atan2(centre.X - candidate.X, centre.Z - candidate.Z) * MathX.Rad2Deg;
            var points = new List<Vector3>();
            var scores = new List<float>();
            float score = 0f;
            for (int z = 0; z < zones; z++)
            {
                var (point, zoneScore) = FindZone(land, eyeAt, heading, minD, maxD, rng, points, spots);
                points.Add(point);
                scores.Add(zoneScore);
                score += zoneScore;
            }
            if (score <= bestScore) continue;
            bestScore = score;
            start = candidate;
            placed = points;
            placedScores = scores;
            if (score >= 0f) break;
        }
        // A zone that the ground hides from the start wherever it lies in the level's range (steep land seen from a
        // valley floor) comes nearer, to ground short of the range that can be seen, if there is any.
        var nearer = new Random(episode * 1000 + mode * 100 + index * 7 + 12);
        for (int z = 0; z < placed.Count; z++)
        {
            if (placedScores[z] > HiddenZone) continue;
            var others = new List<Vector3>(placed);
            others.RemoveAt(z);
            var eyeAt = start + new Vector3(0f, HunterBuilder.EyeHeight, 0f);
            float heading = MathF.Atan2(centre.X - start.X, centre.Z - start.Z) * MathX.Rad2Deg;
            var (point, zoneScore) = FindZone(land, eyeAt, heading, minD * 0.6f, minD, nearer, others, spots);
            if (zoneScore > HiddenZone) placed[z] = point;
        }
        // The hunter starts facing the nearest spawn zone (the view level with the horizon).
        float yaw = 0f;
        if (placed.Count > 0)
        {
            var facing = placed[0];
            foreach (var p in placed)
                if (Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(start.X, start.Z)) < Vector2.DistanceSquared(new Vector2(facing.X, facing.Z), new Vector2(start.X, start.Z)))
                    facing = p;
            yaw = MathF.Atan2(facing.X - start.X, facing.Z - start.Z) * MathX.Rad2Deg;
        }
        return new LevelPlacement(start, yaw, placed);
    }

    private static LevelData BuildLevel(Dictionary<string, SceneObject> bySpecies, int mode, int index, LevelEntry entry, LevelPlacement placement)
    {
        var root = new SceneObject(string.Create(CultureInfo.InvariantCulture, $"Level {mode}-{index}"));
        var data = root.AddComponent<LevelData>();
        var (start, yaw, placed) = placement;
        float minD = MathF.Max(20f, entry.MinDistance);
        int zones = Math.Max(1, entry.SpawnZones);
        for (int z = 0; z < placed.Count; z++)
        {
            var point = placed[z];
            var zone = new SceneObject(string.Create(CultureInfo.InvariantCulture, $"SpawnZone {z}"));
            zone.Transform.SetParent(root.Transform, false);
            zone.Transform.Position = point + new Vector3(0f, 3f, 0f);
            float zoneSize = ZoneSize(entry);
            zone.Transform.LocalScale = new Vector3(zoneSize, 1f, zoneSize);
            int share = (entry.Animals + zones - 1) / zones;
            zone.AddComponent<EnemySpawner>(sp => { sp.PlayerEnter = false; sp.TimeSpawn = 2f; sp.MaxObject = share + 1; });
        }
        var startPose = new SceneObject("StartingPosition");
        startPose.Transform.SetParent(root.Transform, false);
        startPose.Transform.Position = start + new Vector3(0f, 0.05f, 0f);
        startPose.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        data.startingPosition = startPose.Transform;
        var weather = new SceneObject("Wind");
        weather.Transform.SetParent(root.Transform, false);
        float across = (yaw + 90f) * MathX.Deg2Rad;
        data.weather = weather.AddComponent<AS_Environment>(w => w.WindSpeed = new Vector3(MathF.Sin(across), 0f, MathF.Cos(across)) * entry.Wind);
        foreach (var species in entry.Species ?? new List<string>())
            if (bySpecies.TryGetValue(species, out var template)) data.animals.Add(template);
        root.SetActive(false);
        return data;
    }

    // A zone's score at or below this: the ground stands between the eye and the zone itself.
    private const float HiddenZone = -1000f;

    // A point on dry ground at a distance of the level's range from the eye, seen from it: tries bearings around
    // the centre of the land, nearest first, and keeps apart from the zones already placed.
    private static (Vector3, float) FindZone(Landscape land, Vector3 eye, float heading, float minD, float maxD, Random rng, List<Vector3> placed, IReadOnlyList<Vector3> open)
    {
        Vector3 best = land.GroundPoint(eye.X, eye.Z);
        float bestScore = float.NegativeInfinity;
        // The open places in range first (clearings see and are seen farthest), then points around the heading.
        int opens = open.Count, offset = opens > 0 ? rng.Next(opens) : 0;
        for (int attempt = 0; attempt < opens + 64; attempt++)
        {
            float x, z;
            if (attempt < opens)
            {
                var o = open[(attempt + offset) % opens];
                float reachOpen = Vector2.Distance(new Vector2(o.X, o.Z), new Vector2(eye.X, eye.Z));
                if (reachOpen < minD || reachOpen > maxD) continue;
                x = o.X;
                z = o.Z;
            }
            else
            {
                float bearing = heading + (float)(rng.NextDouble() * 2 - 1) * (attempt - opens < 24 ? 70f : 180f);
                float d = minD + (float)rng.NextDouble() * (maxD - minD);
                float a = bearing * MathX.Deg2Rad;
                x = Math.Clamp(eye.X + MathF.Sin(a) * d, land.BoundsMin.X + 20f, land.BoundsMax.X - 20f);
                z = Math.Clamp(eye.Z + MathF.Cos(a) * d, land.BoundsMin.Z + 20f, land.BoundsMax.Z - 20f);
            }
            if (land.IsUnderWater(x, z)) continue;
            var p = land.GroundPoint(x, z);
            float score = 0f;
            score -= SightCost(land, eye, p + new Vector3(0f, 1f, 0f));
            // Animals walk about the zone: its surroundings should be open to the eye too.
            for (int k = 0; k < 4; k++)
            {
                float ka = k * MathF.PI * 0.5f;
                var q = land.GroundPoint(x + MathF.Sin(ka) * 12f, z + MathF.Cos(ka) * 12f);
                score -= SightCost(land, eye, q + new Vector3(0f, 1f, 0f)) * 0.2f;
            }
            foreach (var q in placed) if (Vector3.Distance(q, p) < 25f) score -= 10f;
            float reach = Vector2.Distance(new Vector2(x, z), new Vector2(eye.X, eye.Z));
            if (reach < minD * 0.9f || reach > maxD * 1.1f) score -= 50f;
            if (score > bestScore)
            {
                bestScore = score;
                best = p;
                if (score >= 0f) break;
            }
        }
        return (best, bestScore);
    }

    // What is in the way, 0 for nothing: the ground above the line anywhere along it (sampled every two metres)
    // costs most, then the metres of forest it crosses. Only the land's own description is read (the scene's
    // colliders join the physics world when the whole build ends, so they could not be asked here anyway), which
    // lets the levels be placed off the main thread.
    internal static float SightCost(Landscape land, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        int samples = (int)(length / 2f);
        var forest = RecipeOf(land.Name == CedarRidgeLand.Recipe.Name ? 1 : 0).Forest;
        float trees = 0f;
        for (int i = 1; i < samples; i++)
        {
            var p = from + d * (i / (float)samples);
            if (land.HeightAt(p.X, p.Z) > p.Y - 1f) return 1000f;
            // Metres of forest the line crosses low enough to pass through the crowns.
            if (p.Y - land.HeightAt(p.X, p.Z) < 14f) trees += forest(land.Seed, p.X - land.BoundsMin.X, p.Z - land.BoundsMin.Z) * 2f;
        }
        return trees > 16f ? trees : 0f;
    }
}
