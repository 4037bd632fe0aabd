// A simple spawn point: it keeps a number of objects carrying its template's tag in the scene, topping them up one
// every few seconds on the terrain around the point. Unlike the spawn zones it puts nothing on the minimap.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using TerrainField = Timberline.Engine.Landforms.Terrain;

namespace Timberline.Game.Animals;

/// <summary>Keeps <see cref="enemyCount"/> objects tagged like <see cref="Objectman"/> in the scene around this point.</summary>
public sealed class Spawner : Behaviour
{
    /// <summary>The object to create; its tag is what is counted.</summary>
    public SceneObject? Objectman;

    /// <summary>Game time of the last spawn.</summary>
    public float timetemp;

    /// <summary>Seconds between two spawns.</summary>
    public float timeSpawn = 3f;

    /// <summary>Number of tagged objects to keep in the scene.</summary>
    public int enemyCount;

    /// <summary>Half size of the square around the point, whole units.</summary>
    public int radiun;

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        var marker = GetComponent<MeshRenderer>();
        if (marker != null) marker.Enabled = false;
        timetemp = Clock.Time;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (Objectman == null) return;
        if (CountTagged(Objectman.Tag) >= enemyCount || !(Clock.Time > timetemp + timeSpawn)) return;
        timetemp = Clock.Time;
        int rx = Rng.Int(-radiun, radiun);
        int rz = Rng.Int(-radiun, radiun);
        var here = Transform.Position;
        var point = TerrainFloor(here + new Vector3(rx, here.Y, rz));
        var copy = SceneObject.Clone(Objectman, point, Quaternion.Identity);
        if (!copy.ActiveSelf) copy.SetActive(true);
    }

    /// <summary>The point one unit above the terrain below (or above) <paramref name="p"/>.</summary>
    public Vector3 TerrainFloor(Vector3 p)
    {
        var hit = PositionOnTerrain(p + new Vector3(0f, 100f, 0f));
        return new Vector3(p.X, hit.Point.Y + 1f, p.Z);
    }

    /// <summary>The terrain straight below <paramref name="p"/>; an empty hit (height 0) when nothing is struck or the scene has no terrain.</summary>
    public RaycastHit PositionOnTerrain(Vector3 p)
    {
        if (TerrainField.Active == null)
        {
            Log.Info("No Terrain");
            return default;
        }
        return Physics.Raycast(p, -Vectors.Up, out var hit) ? hit : default;
    }

    // Walks the scene's objects by index so the count costs no allocation.
    private int CountTagged(string tag)
    {
        var objects = Runtime.Current.Objects;
        int n = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.ActiveInHierarchy && o.Tag == tag) n++;
        }
        return n;
    }
}
