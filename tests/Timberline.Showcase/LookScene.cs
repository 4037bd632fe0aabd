// The look of the hunting grounds on its own: a whole ground's land (Pine Valley or Cedar Ridge) under any time of
// day, seen wide over the land, close on the ground, towards the sun, or through a scope at 8 degrees onto a target
// 500 m off.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Rendering;
using Timberline.Game.Grounds;

namespace Timberline.Showcase;

internal static class LookScene
{
    public static void Build(string landName, string? preset, string view)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var land = landName == "cedar" ? CedarRidgeLand.Build(1) : PineValleyLand.Build(1);
        double buildMs = clock.Elapsed.TotalMilliseconds;
        var sky = preset switch
        {
            "morning" => SkyPresets.Morning,
            "noon" => SkyPresets.Noon,
            "dusk" => SkyPresets.Dusk,
            _ => land.Sky,
        };
        sky.Apply(land.Sun);
        var spot = land.OpenSpots[0];
        var o = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        var cam = o.AddComponent<Camera>(c => { c.Near = 0.1f; c.Far = 2500f; c.FieldOfView = 60f; });
        switch (view)
        {
            case "close":
            {
                // Low over the ground at an open spot, looking along it, with a few stones at the feet.
                var dir = Vector3.Normalize(new Vector3(0.6f, 0f, 1f));
                var eye = land.GroundPoint(spot.X, spot.Z) + new Vector3(0f, 1.5f, 0f);
                o.Transform.Position = eye;
                var ahead = eye + dir * 12f;
                o.Transform.LookAt(land.GroundPoint(ahead.X, ahead.Z) + new Vector3(0f, 0.3f, 0f));
                var rocks = new SceneObject("Near Rocks").AddComponent<MeshInstances>(m =>
                {
                    m.Mesh = RockBuilder.Build(RockKind.Boulder, 4, new Color(0.52f, 0.50f, 0.47f));
                    m.SharedMaterial = new Material(Color.White, null, "rock") { Variation = 0.15f };
                });
                var cluster = new SceneObject("Near Stones").AddComponent<MeshInstances>(m =>
                {
                    m.Mesh = RockBuilder.Build(RockKind.Cluster, 8, new Color(0.50f, 0.48f, 0.45f));
                    m.SharedMaterial = new Material(Color.White, null, "rock") { Variation = 0.15f };
                });
                var side = new Vector3(dir.Z, 0f, -dir.X);
                Place(rocks, land, eye + dir * 6f + side * 2.2f, 1.1f, 20f);
                Place(cluster, land, eye + dir * 4f - side * 1.8f, 0.8f, 70f);
                Place(rocks, land, eye + dir * 14f - side * 4f, 1.8f, 130f);
                break;
            }
            case "sky":
            {
                // Towards the sun from a rise, tilted up: the sky's gradient, the sun, its glow and the clouds.
                var towardsSun = -sky.SunTravel;
                var flat = Vector3.Normalize(new Vector3(towardsSun.X, 0f, towardsSun.Z));
                var eye = land.GroundPoint(spot.X, spot.Z) + new Vector3(0f, 25f, 0f);
                o.Transform.Position = eye;
                o.Transform.LookAt(eye + flat * 100f + new Vector3(0f, 100f * MathF.Tan(Math.Clamp(sky.SunElevation * 0.8f, 10f, 22f) * MathX.Deg2Rad), 0f));
                cam.FieldOfView = 75f;
                break;
            }
            case "scope":
            {
                // An 8 degree view with a lens onto a deer-sized target standing 500 m off.
                var (eye, at) = FindShot(land);
                BuildTarget(land, at);
                o.Transform.Position = eye;
                o.Transform.LookAt(at + new Vector3(0f, 1.0f, 0f));
                cam.FieldOfView = 8f;
                cam.Lens = new LensLook { Vignette = 0.95f, Reach = 0.52f };
                break;
            }
            case "lods":
            {
                // Every tree kind's full model (front row) beside its far model (back row), at the size where they
                // change over on the medium level.
                var eye = land.GroundPoint(spot.X, spot.Z) + new Vector3(0f, 40f, 0f);
                o.Transform.Position = eye;
                var ahead = new Vector3(0f, 0f, 1f);
                var foliage = new Material(Color.White, null, "foliage") { Variation = 0f, Thin = 0.5f };
                for (int k = 0; k < TreeBuilder.Kinds.Length; k++)
                    for (int row = 0; row < 2; row++)
                    {
                        var kind = TreeBuilder.Kinds[k];
                        var mesh = row == 0 ? TreeBuilder.Build(kind, 1 + k) : TreeBuilder.BuildFar(kind);
                        var t = new SceneObject(kind + (row == 0 ? " full" : " far"));
                        t.Transform.Position = eye + ahead * 60f + new Vector3((k - TreeBuilder.Kinds.Length / 2f) * 10f + 5f, row == 0 ? -8f : 8f, 0f);
                        t.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = foliage; });
                    }
                o.Transform.LookAt(eye + ahead * 60f);
                break;
            }
            default:
            {
                // High over one side of the land, looking across forest, meadows and ridges.
                var b0 = land.BoundsMin;
                var b1 = land.BoundsMax;
                var eye = new Vector3((b0.X + b1.X) * 0.5f - 120f, 0f, b0.Z + 60f);
                eye.Y = land.HeightAt(eye.X, eye.Z) + 70f;
                o.Transform.Position = eye;
                var target = new Vector3((b0.X + b1.X) * 0.5f + 40f, 0f, (b0.Z + b1.Z) * 0.5f + 120f);
                target.Y = land.HeightAt(target.X, target.Z) - 10f;
                o.Transform.LookAt(target);
                break;
            }
        }
        Console.WriteLine($"look: {land.Name}, {sky.Name}, {land.TreeCount} trees, {land.RockCount} rocks, {land.CoverCount} plants, {land.OpenSpots.Count} open spots, built in {buildMs:F0} ms, view {view}");
    }

    private static void Place(MeshInstances set, Landscape land, Vector3 at, float scale, float yaw) =>
        set.Add(new Vector3(at.X, land.HeightAt(at.X, at.Z) - 0.1f * scale, at.Z), yaw, new Vector3(scale));

    // An eye at one open spot and a point on the ground 500 m off towards another, with nothing between them (the
    // ground, trunks and rocks all clear of the line).
    private static (Vector3 Eye, Vector3 Target) FindShot(Landscape land)
    {
        // From each open spot, on foot or from a stand, in every direction.
        foreach (float stand in new[] { 1.7f, 5f, 9f })
        foreach (var a in land.OpenSpots)
            for (int turn = 0; turn < 72; turn++)
            {
                var eye = a + new Vector3(0f, stand, 0f);
                float angle = turn * 5f * MathX.Deg2Rad;
                var dir = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
                var p = eye + dir * 500f;
                if (!land.Terrain.Covers(p.X, p.Z) || land.IsUnderWater(p.X, p.Z)) continue;
                var target = land.GroundPoint(p.X, p.Z);
                var aim = target + new Vector3(0f, 1f, 0f);
                bool clear = true;
                for (int i = 1; i < 100 && clear; i++)
                {
                    var q = Vector3.Lerp(eye, aim, i / 100f);
                    clear = land.HeightAt(q.X, q.Z) < q.Y - 0.3f;
                }
                var ray = aim - eye;
                if (clear && !Physics.Raycast(eye, Vector3.Normalize(ray), ray.Length() - 3f))
                {
                    Console.WriteLine($"look: scope from {eye} ({stand} m up) to {target}, {Vector3.Distance(eye, target):F0} m");
                    return (eye, target);
                }
            }
        var s = land.OpenSpots[0];
        return (s + new Vector3(0f, 1.7f, 0f), land.GroundPoint(s.X, s.Z + 500f));
    }

    // A deer-sized stand-in: body, neck, head and legs of boxes in a warm brown.
    private static void BuildTarget(Landscape land, Vector3 at)
    {
        var fur = new Material(new Color(0.55f, 0.38f, 0.24f), null, "target");
        var mesh = new MeshCombiner()
            .Add(Meshes.Box(new Vector3(0.45f, 0.5f, 1.3f), Color.White), new Vector3(0f, 1.05f, 0f))
            .Add(Meshes.Box(new Vector3(0.2f, 0.55f, 0.2f), Color.White), new Vector3(0f, 1.45f, 0.6f), Rotations.Euler(-30f, 0f, 0f), Vector3.One, Color.White)
            .Add(Meshes.Box(new Vector3(0.22f, 0.22f, 0.4f), Color.White), new Vector3(0f, 1.75f, 0.8f))
            .Add(Meshes.Box(new Vector3(0.1f, 0.8f, 0.1f), Color.White), new Vector3(0.15f, 0.4f, 0.5f))
            .Add(Meshes.Box(new Vector3(0.1f, 0.8f, 0.1f), Color.White), new Vector3(-0.15f, 0.4f, 0.5f))
            .Add(Meshes.Box(new Vector3(0.1f, 0.8f, 0.1f), Color.White), new Vector3(0.15f, 0.4f, -0.5f))
            .Add(Meshes.Box(new Vector3(0.1f, 0.8f, 0.1f), Color.White), new Vector3(-0.15f, 0.4f, -0.5f))
            .Build("target");
        var o = new SceneObject("Target");
        o.Transform.Position = at;
        o.Transform.EulerAngles = new Vector3(0f, 70f, 0f);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = fur; });
        _ = land;
    }
}
