// Dead animals where they fell on the first ground: a deer, a boar and a moose each killed on a hillside near the
// hunter's start and pictured once the body has come to rest, from the hunter's own view a few metres off and a
// little above it (the HUD showing), and the deer also through the scope from farther down the slope.
//   dotnet run --project tests/Timberline.Screens -- --bodies --out DIR
// writes dead-deer.png, dead-deer-scope.png, dead-boar.png and dead-moose.png.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Landforms;
using Timberline.Engine.Mathematics;
using Timberline.Game.Animals;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Menus;

internal static class BodyShots
{
    public static void Take(Shots shots)
    {
        var menus = AllMenus.Instance;
        shots.StartFirstLevel(0);
        for (int i = 0; i < 600 && GameStartManager.Player?.GetComponent<FPSController>()?.FPSCamera == null; i++) shots.Run(1);
        shots.Run(30);
        var land = Terrain.Active ?? throw new InvalidOperationException("no land in the hunt");
        var hunter = GameStartManager.Player!;
        var fps = hunter.GetComponent<FPSController>()!;
        var eye = fps.FPSCamera!.Transform;
        // The level's own animals are held still, so none walks into the pictures.
        foreach (var e in Scenes.FindComponents<Enemy>()) e.Enabled = false;
        var start = hunter.Transform.Position;

        var spot = Hillside(land, start);
        var deer = Kill(shots, "Deer", land, spot, 0);
        Stand(shots, hunter, fps, eye, land, spot, 7f);
        shots.Save("dead-deer.png");
        // From farther down the slope, through the scope two zoom steps in.
        StandInTheClear(shots, hunter, fps, eye, land, spot, 28f);
        var guns = menus.gameplayui!.GetComponent<SniperHudInput>()!.Guns!;
        guns.Zoom();
        shots.Run(30);
        for (int k = 0; k < 2; k++) guns.ZoomAdjust(1);
        shots.Run(120);
        Look(shots, fps, eye, spot + Vectors.Up * 0.25f);
        shots.Run(10);
        shots.Save("dead-deer-scope.png");
        guns.Zoom();
        shots.Run(30);
        SceneObject.Destroy(deer);

        spot = Hillside(land, start + new Vector3(15f, 0f, 10f));
        var boar = Kill(shots, "WildBoar", land, spot, 0);
        Stand(shots, hunter, fps, eye, land, spot, 6f);
        shots.Save("dead-boar.png");
        SceneObject.Destroy(boar);

        spot = Hillside(land, start + new Vector3(-15f, 0f, 15f));
        Kill(shots, "Moose", land, spot, 2);
        Stand(shots, hunter, fps, eye, land, spot, 10f);
        shots.Save("dead-moose.png");

        if (shots.Showing("UI Root/Gameplay/Pause")) shots.Click("UI Root/Gameplay/Pause");
        shots.Run(10);
        GameManager.Instance.ReturnFromGame();
        Clock.TimeScale = 1f;
        for (int i = 0; i < 600 && !menus.vehiclemenu!.ActiveSelf; i++) shots.Run(1);
        shots.Run(10);
    }

    // The nearest open hillside (15 to 28 degrees, no tree or rock within a few metres) to a point.
    private static Vector3 Hillside(Terrain land, Vector3 near)
    {
        var best = Ground(land, near.X, near.Z);
        float bestDistance = float.PositiveInfinity;
        for (float r = 12f; r <= 90f; r += 3f)
            for (int k = 0; k < 36; k++)
            {
                float a = k * MathF.PI / 18f;
                float x = near.X + MathF.Cos(a) * r, z = near.Z + MathF.Sin(a) * r;
                var n = land.NormalAt(x, z);
                float slope = MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) * MathX.Rad2Deg;
                if (slope < 15f || slope > 28f || r >= bestDistance) continue;
                var p = Ground(land, x, z);
                if (Crowded(p)) continue;
                best = p;
                bestDistance = r;
            }
        return best;
    }

    private static Vector3 Ground(Terrain land, float x, float z) => new(x, land.HeightAt(x, z), z);

    private static readonly Collider[] Near = new Collider[32];

    // Whether anything but the land stands within a few metres of the point.
    private static bool Crowded(Vector3 p)
    {
        int count = Physics.OverlapSphere(p + Vectors.Up * 1.5f, 4f, Near);
        for (int i = 0; i < count; i++)
            if (Near[i].GetComponent<Terrain>() == null) return true;
        return false;
    }

    // An animal of the species standing across the slope at the spot, swapped for its dead body (variant
    // <paramref name="zone"/>) in its pose, as a killing hit swaps it, but without counting for the level; the body is
    // left to come to rest.
    private static SceneObject Kill(Shots shots, string species, Terrain land, Vector3 spot, int zone)
    {
        var template = AnimalTemplates.Build(species) ?? throw new InvalidOperationException($"no {species} in the catalogue");
        var n = land.NormalAt(spot.X, spot.Z);
        float yaw = MathF.Atan2(n.X, n.Z) * MathX.Rad2Deg + 90f;
        var animal = KitObjects.Spawn(template.Root, spot, Rotations.Euler(0f, yaw, 0f));
        animal.GetComponent<Enemy>()!.Enabled = false;
        shots.Run(30);
        var t = animal.Transform;
        var body = KitObjects.Spawn(template.DeadBodies[zone], t.Position, t.Rotation, null, b => DamageManager.CopyPose(t, b.Transform));
        SceneObject.Destroy(animal);
        var rest = body.GetComponent<DeadBodyRest>()!;
        for (int i = 0; i < 300 && !rest.Resting; i++) shots.Run(1);
        return body;
    }

    // Puts the hunter at the distance from the spot, a little above it and to one side (where the body's legs and
    // head show) or below it, and turns the view onto it.
    private static void Stand(Shots shots, SceneObject hunter, FPSController fps, Transform eye, Terrain land, Vector3 spot, float distance, bool uphill = true)
    {
        var n = land.NormalAt(spot.X, spot.Z);
        var down = Vectors.SafeNormalize(new Vector3(n.X, 0f, n.Z));
        var side = new Vector3(down.Z, 0f, -down.X);
        var at = spot + (uphill ? -down * 0.55f + side * 0.85f : down * 0.8f + side * 0.6f) * distance;
        at = Ground(land, at.X, at.Z);
        hunter.Transform.Position = at + Vectors.Up * 0.1f;
        shots.Run(20);
        Look(shots, fps, eye, spot + Vectors.Up * 0.2f);
    }

    // Puts the hunter below the spot at the distance where nothing stands between his eye and the body.
    private static void StandInTheClear(Shots shots, SceneObject hunter, FPSController fps, Transform eye, Terrain land, Vector3 spot, float distance)
    {
        var n = land.NormalAt(spot.X, spot.Z);
        float downhill = MathF.Atan2(n.X, n.Z);
        var target = spot + Vectors.Up * 0.3f;
        var at = Ground(land, spot.X + MathF.Sin(downhill) * distance, spot.Z + MathF.Cos(downhill) * distance);
        for (int k = 0; k < 13; k++)
        {
            float a = downhill + (k % 2 == 0 ? 1f : -1f) * ((k + 1) / 2) * 15f * MathX.Deg2Rad;
            var p = Ground(land, spot.X + MathF.Sin(a) * distance, spot.Z + MathF.Cos(a) * distance);
            var from = p + Vectors.Up * 1.7f;
            float length = Vector3.Distance(from, target);
            if (Physics.Raycast(from, (target - from) / length, length - 1.5f)) continue;
            at = p;
            break;
        }
        hunter.Transform.Position = at + Vectors.Up * 0.1f;
        shots.Run(20);
        Look(shots, fps, eye, spot + Vectors.Up * 0.2f);
    }

    // Turns the view onto the point the way the mouse turns it, a share of what is left each frame.
    private static void Look(Shots shots, FPSController fps, Transform eye, Vector3 point)
    {
        for (int i = 0; i < 240; i++)
        {
            var want = Vectors.SafeNormalize(point - eye.Position);
            var f = eye.Forward;
            float ex = MathX.DeltaAngle(MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, MathF.Atan2(want.X, want.Z) * MathX.Rad2Deg);
            float ey = (MathF.Asin(Math.Clamp(want.Y, -1f, 1f)) - MathF.Asin(Math.Clamp(f.Y, -1f, 1f))) * MathX.Rad2Deg;
            if (MathF.Abs(ex) < 0.05f && MathF.Abs(ey) < 0.05f) break;
            fps.Turn(new Vector2(ex, ey) * 0.3f);
            shots.Run(1);
        }
        shots.Run(10);
    }
}
