// The HUD minimap: one marker per tracked animal around the player, turned with the player's view (heading up).
// Scale comes from two corner objects of the world ("min" and "max") against the same corners on the panel. A
// marker sits at its animal's offset from the player on the ground plane, scaled and zoomed, pulled onto the
// circle's edge when it would fall outside it, and turned with the animal's heading. Markers move in the physics
// step. The interface lays children out without their parent's turn, so each marker's dot (its first child) is
// placed at the marker's position turned with the map area; the marker's own transform keeps the unturned place.
// With the "Stalker" setting a marker shows only while the hunter has seen the animal (in his view, over the land,
// not deep in trees) or heard it run, and for a few seconds after.
// The map is heading up: the hunter looks up it, a wedge from its centre shows his view's width (MapFacing) and an
// "N" on the rim turns round to where north lies. At the level start the scale is fitted to the level: the spawn
// zones of the running level, with room for their animals to wander and flee, reach the circle's edge at the zoom
// FitZoom, so the zoom buttons can still show more or less of it; a level without spawn zones keeps the corners' scale.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Animals;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Widgets;

namespace Timberline.Game.Hunt;

/// <summary>The minimap panel's component; the level start creates the panel and stores it as <c>GameManager.map</c>.</summary>
public sealed class Map : Behaviour
{
    /// <summary>One tracked animal and its marker.</summary>
    public sealed record MapIndicator(Transform target, Transform sprite);

    /// <summary>World corner "min", taken on the first frame.</summary>
    public Transform? minWorld;
    /// <summary>World corner "max", taken on the first frame.</summary>
    public Transform? maxWorld;
    /// <summary>The "min" corner on the map, in the panel's coordinates.</summary>
    public Transform? minMap;
    /// <summary>The "max" corner on the map, in the panel's coordinates.</summary>
    public Transform? maxMap;
    /// <summary>The circular area that turns with the player; the markers are its children.</summary>
    public Transform? mapArea;
    /// <summary>Template of an animal marker.</summary>
    public Transform? enemyIndicater;
    /// <summary>Largest distance of a marker from the map area's centre, in map units.</summary>
    public float radius = 40f;
    /// <summary>Zoom factor, a whole number from 1 to 50.</summary>
    public float zoom = 1f;

    /// <summary>Show only the animals the hunter saw or heard in the last <see cref="StalkerMemory"/> seconds (the "Stalker" setting).</summary>
    public bool StalkerOnly;

    /// <summary>Seconds an animal stays on the stalker's map after the hunter last saw or heard it.</summary>
    public float StalkerMemory = 8f;

    /// <summary>Farthest an animal in view is noticed on the stalker's map, metres.</summary>
    public const float SeenWithin = 600f;

    /// <summary>Farthest a running animal is heard on the stalker's map, metres.</summary>
    public const float HeardWithin = 200f;

    /// <summary>The zoom at which the level's spawn zones, with their margin, reach the circle's edge.</summary>
    public float FitZoom = 4f;

    /// <summary>How much farther than the farthest spawn zone's edge the fitted map reaches (room to wander and flee).</summary>
    public float FitMargin = 1.3f;

    /// <summary>Metres from the hunter to the circle's edge at the fitted zoom, or 0 while the corners' scale stands.</summary>
    public float FittedRange => fitted > 0f ? radius / fitted : 0f;

    /// <summary>The view's wedge at the centre, made when the player is set.</summary>
    public MapFacing? Facing => facing;

    /// <summary>The "N" on the rim, made when the player is set.</summary>
    public Label? North => north;

    [NotCloned] private float fitted;
    [NotCloned] private MapFacing? facing;
    [NotCloned] private Label? north;
    [NotCloned] private Transform? player;
    [NotCloned] private Transform? playerChild;
    [NotCloned] private readonly List<MapIndicator> indicators = new(64);
    [NotCloned] private readonly List<float> noticedAt = new(64);
    [NotCloned] private float v1 = 1f, v2 = 1f;

    /// <summary>The tracked animals and their markers, in the order they were added.</summary>
    public IReadOnlyList<MapIndicator> Indicators => indicators;

    /// <summary>Map units per world unit along x.</summary>
    public float V1 => v1;
    /// <summary>Map units per world unit along world z.</summary>
    public float V2 => v2;

    /// <summary>The tracked player, or null before the level start.</summary>
    public Transform? TrackedPlayer => player;

    /// <inheritdoc />
    protected override void OnFirstFrame() => MeasureScale();

    /// <summary>Takes the world corners "min" and "max" and works out the map's scale from them.</summary>
    public void MeasureScale()
    {
        minWorld = SceneObject.Find("min")?.Transform ?? minWorld;
        maxWorld = SceneObject.Find("max")?.Transform ?? maxWorld;
        if (minWorld == null || maxWorld == null || minMap == null || maxMap == null) return;
        float dx = maxWorld.Position.X - minWorld.Position.X, dz = maxWorld.Position.Z - minWorld.Position.Z;
        if (dx != 0f) v1 = (maxMap.LocalPosition.X - minMap.LocalPosition.X) / dx;
        if (dz != 0f) v2 = (maxMap.LocalPosition.Y - minMap.LocalPosition.Y) / dz;
        ApplyFit();
    }

    /// <summary>
    /// Fits the scale to the running level: the farthest edge of its spawn zones from the player, times
    /// <see cref="FitMargin"/>, sits on the circle's edge at zoom <see cref="FitZoom"/>, and the zoom is set to it.
    /// Nothing changes when no spawn zone is active.
    /// </summary>
    public void FitToLevel()
    {
        if (player == null) return;
        var p = player.Position;
        float farthest = 0f;
        foreach (var zone in Scenes.FindComponents<EnemySpawner>())
        {
            var z = zone.Transform;
            float dx = z.Position.X - p.X, dz = z.Position.Z - p.Z;
            float half = 0.5f * MathF.Max(MathF.Abs(z.LossyScale.X), MathF.Abs(z.LossyScale.Z));
            farthest = MathF.Max(farthest, MathF.Sqrt(dx * dx + dz * dz) + half);
        }
        if (farthest <= 0f) return;
        float reach = MathF.Max(30f, farthest * FitMargin);
        zoom = Math.Clamp(MathF.Round(FitZoom), 1f, 50f);
        fitted = radius / (reach * zoom);
        ApplyFit();
    }

    // The fitted scale replaces the corners' size but keeps their directions.
    private void ApplyFit()
    {
        if (fitted <= 0f) return;
        v1 = v1 < 0f ? -fitted : fitted;
        v2 = v2 < 0f ? -fitted : fitted;
    }

    /// <summary>Sets the scale directly (map units per world unit along x and along z).</summary>
    public void SetScale(float perX, float perZ)
    {
        v1 = perX;
        v2 = perZ;
    }

    /// <summary>Starts tracking the player (the centre of the map).</summary>
    public void AddPlayer(Transform t)
    {
        player = t;
        playerChild = t.ChildCount > 0 ? t.GetChild(0) : t;
        StalkerOnly = StalkerMap.On;
        MakeFacing(t);
        FitToLevel();
    }

    // The wedge and the "N", on the map's disc (the map area's parent), under the markers and the hunter's mark.
    private void MakeFacing(Transform hunter)
    {
        var disc = mapArea?.Parent;
        if (disc == null) return;
        if (facing == null)
        {
            facing = Ui.Add<MapFacing>(disc, "Facing", Anchor.Center, Vector2.Zero, new Vector2(radius * 2f, radius * 2f));
            facing.Depth = -1;
            north = Ui.Text(disc, "North", "N", 20f, Anchor.Center, new Vector2(0f, radius), new Vector2(28f, 26f), MenuColors.Text);
            north.Depth = 3;
        }
        facing.View = hunter.SceneObject.GetComponent<FPSController>()?.FPSCamera ?? hunter.SceneObject.GetComponentInChildren<Camera>();
    }

    /// <summary>Starts tracking an animal with a marker; it takes its place on the next physics step.</summary>
    public void AddEnemy(Transform t)
    {
        if (enemyIndicater == null || mapArea == null) return;
        var copy = SceneObject.Clone(enemyIndicater.SceneObject, Vector3.Zero, Transform.Rotation);
        copy.SetActive(true);
        copy.Transform.SetParent(mapArea, true);
        copy.Transform.LocalScale = Vector3.One;
        var ind = new MapIndicator(t, copy.Transform);
        indicators.Add(ind);
        noticedAt.Add(float.NegativeInfinity);
        // Placed at once: until the next physics step a marker would show where it was cloned, off the disc. The
        // stalker's map shows it only once the hunter has noticed the animal, and a map without its hunter once it has one.
        if (player != null && !StalkerOnly) Place(ind, Turn);
        else copy.SetActive(false);
    }

    // The hunter's heading, by which the map turns.
    private float Turn => player != null && playerChild != null ? playerChild.EulerAngles.Y : 0f;

    /// <summary>Stops tracking an animal and removes its marker; nothing happens for an untracked one.</summary>
    public void RemoveEnemy(Transform t)
    {
        for (int i = 0; i < indicators.Count; i++)
        {
            if (!ReferenceEquals(indicators[i].target, t)) continue;
            SceneObject.Destroy(indicators[i].sprite.SceneObject);
            indicators.RemoveAt(i);
            noticedAt.RemoveAt(i);
            return;
        }
    }

    /// <summary>One step closer (at most 50).</summary>
    public void ZoomIn()
    {
        if (zoom < 50f) zoom += 1f;
    }

    /// <summary>One step farther (at least 1).</summary>
    public void ZoomOut()
    {
        if (zoom > 1f) zoom -= 1f;
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep() => Step();

    /// <summary>Places and turns the markers and the map: what every physics step does.</summary>
    public void Step()
    {
        float turn = Turn;
        for (int i = 0; i < indicators.Count; i++)
        {
            var ind = indicators[i];
            if (!SceneObject.Exists(ind.target.SceneObject))
            {
                SceneObject.Destroy(ind.sprite.SceneObject);
                indicators.RemoveAt(i);
                noticedAt.RemoveAt(i);
                break;
            }
            if (player == null) continue;
            Place(ind, turn);
            bool shown = true;
            if (StalkerOnly)
            {
                if (Noticed(ind.target)) noticedAt[i] = Clock.Time;
                shown = Clock.Time - noticedAt[i] <= StalkerMemory;
            }
            if (ind.sprite.SceneObject.ActiveSelf != shown) ind.sprite.SceneObject.SetActive(shown);
        }
        if (player != null && mapArea != null) mapArea.LocalEulerAngles = new Vector3(0f, 0f, turn);
        if (player != null && north != null)
        {
            // North (world +z, map +y) turned with the map, on the rim.
            float a = turn * MathX.Deg2Rad;
            north.Offset = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * NorthAt;
        }
    }

    /// <summary>How far from the centre the "N" sits, in map units.</summary>
    public float NorthAt => radius + 2f;

    /// <summary>True when the marker of <paramref name="animal"/> is shown (the stalker's map hides what the hunter has not noticed lately).</summary>
    public bool Shows(Transform animal)
    {
        for (int i = 0; i < indicators.Count; i++)
            if (ReferenceEquals(indicators[i].target, animal)) return indicators[i].sprite.SceneObject.ActiveSelf;
        return false;
    }

    // The hunter sees the animal (in his view, over the land, not hidden deep in trees) or hears it run.
    private static bool Noticed(Transform animal)
    {
        var hunter = Disturbances.Hunter;
        if (hunter == null) return false;
        var eye = Disturbances.HunterEye;
        var at = animal.Position + new Vector3(0f, 1f, 0f);
        var to = at - eye;
        float d = to.Length();
        if (animal.SceneObject.GetComponent<AnimalSenses>() is { State: Awareness.Flee or Awareness.Wounded } && d < HeardWithin) return true;
        var cam = hunter.GetComponent<FPSController>()?.FPSCamera;
        if (cam == null || d > SeenWithin || d < 1e-3f) return false;
        float half = MathF.Atan(MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad) * MathF.Max(1f, Screen.Width / (float)MathF.Max(1, Screen.Height)));
        if (Vector3.Dot(to / d, cam.Transform.Forward) < MathF.Cos(half)) return false;
        if (!AnimalSenses.OverLand(eye, at)) return false;
        return (Disturbances.Trees?.Openness(hunter.Transform.Position, animal.Position) ?? 1f) > 0.3f;
    }

    private void Place(MapIndicator ind, float turn)
    {
        var t = ind.target.LocalPosition;
        var p = player!.Position;
        var raw = new Vector2((t.X - p.X) * v1 * zoom, (t.Z - p.Z) * v2 * zoom);
        var c = mapArea != null ? new Vector2(mapArea.LocalPosition.X, mapArea.LocalPosition.Y) : Vector2.Zero;
        float d = Vector2.Distance(raw, c);
        if (d > radius) raw = c + (raw - c) * (radius / d);
        var marker = ind.sprite;
        marker.LocalPosition = new Vector3(raw.X, raw.Y, 0f);
        float heading = -ind.target.EulerAngles.Y;
        marker.LocalEulerAngles = new Vector3(0f, 0f, heading);
        if (marker.ChildCount == 0) return;
        // The dot drawn where the turned map puts the marker.
        float a = turn * MathX.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var turned = new Vector2(raw.X * cos - raw.Y * sin, raw.X * sin + raw.Y * cos);
        var dot = marker.GetChild(0);
        dot.LocalPosition = new Vector3(turned.X - raw.X, turned.Y - raw.Y, 0f);
        dot.LocalEulerAngles = new Vector3(0f, 0f, heading + turn);
    }
}
