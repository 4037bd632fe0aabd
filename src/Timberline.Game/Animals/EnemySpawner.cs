// A spawn zone of a hunting ground. Its scale is its size: x and z give the rectangle animals appear in, and x is
// also how near the hunter must come for the zone to work. While the hunter is near, it brings in one animal every
// few seconds, picked from the scene's animal templates, stands it on the ground and puts it on the minimap. A zone
// creates at most MaxObject animals over the whole hunt: animals that died still count.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Landforms;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Movement;
using Timberline.Game.Core;
using Timberline.Game.Hunt;

namespace Timberline.Game.Animals;

/// <summary>Brings animals into the hunting ground while the hunter is near.</summary>
public sealed class EnemySpawner : Behaviour
{
    /// <summary>The animal templates; replaced on the first frame by the scene's <see cref="GameStartManager.EnemyObjects"/>.</summary>
    public List<SceneObject?> Objectman = new();

    /// <summary>Seconds between two spawns.</summary>
    public float TimeSpawn = 3f;

    /// <summary>Most animals this zone creates in its lifetime.</summary>
    public int MaxObject = 10;

    /// <summary>Tag of the objects that wake the zone.</summary>
    public string PlayerTag = "Player";

    /// <summary>When true the zone works only while a tagged object is nearer than the zone's x scale; when false, always.</summary>
    public bool PlayerEnter = true;

    /// <summary>Game time of the last spawn (of the first frame before any).</summary>
    public float timetemp;

    /// <summary>Template index of the next animal.</summary>
    public int indexSpawn;

    /// <summary>Every animal this zone created, in order; never shortened.</summary>
    public List<SceneObject> spawnList = new();

    /// <summary>True when the zone is active this frame.</summary>
    public bool OnActive;

    /// <summary>Number of entries in <see cref="spawnList"/>.</summary>
    public int ObjectsNumber;

    [NotCloned] private bool reportedEmpty;

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        var start = Scenes.FindComponent<GameStartManager>();
        Objectman = start != null ? new List<SceneObject?>(start.EnemyObjects) : new List<SceneObject?>();
        indexSpawn = Rng.Int(0, Objectman.Count);
        timetemp = Clock.Time;
        if (Objectman.Count == 0 && !reportedEmpty)
        {
            reportedEmpty = true;
            Log.Error($"Spawn zone '{SceneObject.Name}': the scene has no animal templates; it spawns nothing.");
        }
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        OnActive = false;
        if (PlayerEnter)
        {
            if (!PlayerNear()) return;
            OnActive = true;
        }
        else
        {
            OnActive = true;
        }

        ObjectExistCheck();
        var template = indexSpawn >= 0 && indexSpawn < Objectman.Count ? Objectman[indexSpawn] : null;
        if (template == null || ObjectsNumber >= MaxObject || !(Clock.Time > timetemp + TimeSpawn)) return;

        timetemp = Clock.Time;
        var scale = Transform.LocalScale;
        int hx = (int)(scale.X / 2f), hz = (int)(scale.Z / 2f);
        int rx = Rng.Int(-hx, hx);
        int rz = Rng.Int(-hz, hz);
        var point = DetectGround(Transform.Position + new Vector3(rx, 0f, rz));
        var animal = SceneObject.Clone(template, point, Quaternion.Identity);
        if (!animal.ActiveSelf) animal.SetActive(true);
        spawnList.Add(animal);
        if (animal.GetComponent<AnimalSenses>() is { } senses) senses.Herd = this;
        ObjectsNumber = spawnList.Count;
        if (GameManager.HasInstance) GameManager.Instance.map?.GetComponent<Map>()?.AddEnemy(animal.Transform);
        indexSpawn = Rng.Int(0, Objectman.Count);
    }

    /// <summary>Recounts <see cref="ObjectsNumber"/> from <see cref="spawnList"/>.</summary>
    public void ObjectExistCheck() => ObjectsNumber = spawnList.Count;

    /// <summary>How far above a spawn point the ground probe starts, so that a point inside a rock finds the rock's top.</summary>
    public const float ProbeHeight = 50f;

    /// <summary>
    /// Where an animal stands at <paramref name="point"/>: the first surface below it within 1000 units, or the top
    /// of a collider the point lies inside (a rock the zone's point is buried in), never below the land's surface;
    /// the point itself over empty space. Triggers and animals are not ground.
    /// </summary>
    public Vector3 DetectGround(Vector3 point)
    {
        var origin = point + Vectors.Up * ProbeHeight;
        var hits = Physics.RaycastAll(origin, -Vectors.Up, ProbeHeight + 1000f, Physics.DefaultRaycastLayers, TriggerQuery.Ignore);
        float best = float.PositiveInfinity;
        var at = point;
        foreach (var h in hits)
        {
            if (h.Distance >= best || h.Collider is not { } c || IsAnimal(c)) continue;
            bool below = h.Point.Y <= point.Y;
            if (!below && Vector3.DistanceSquared(c.ClosestPoint(point), point) > 1e-6f) continue;
            best = h.Distance;
            at = h.Point;
        }
        var land = Terrain.Active;
        if (land != null && land.Covers(at.X, at.Z))
        {
            float ground = land.HeightAt(at.X, at.Z);
            if (at.Y < ground) at.Y = ground;
        }
        return at;
    }

    private static bool IsAnimal(Collider c)
    {
        if (c is CharacterMover) return true;
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Enemy>() != null) return true;
        return false;
    }

    // Walks the scene's objects by index: a tag query that builds an array would cost an allocation every frame.
    private bool PlayerNear()
    {
        var objects = Runtime.Current.Objects;
        var here = Transform.Position;
        float reach = Transform.LocalScale.X;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Tag != PlayerTag || !o.ActiveInHierarchy) continue;
            if (Vector3.Distance(o.Transform.Position, here) < reach) return true;
        }
        return false;
    }
}
