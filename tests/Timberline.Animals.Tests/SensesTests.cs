using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Hosting;
using Timberline.Game.Animals;
using Timberline.Game.Catalogue;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Testing;
using Xunit;
using TerrainLand = Timberline.Engine.Landforms.Terrain;

namespace Timberline.Animals.Tests;

/// <summary>Animals hearing, seeing and scenting the hunter on the real ground of a running hunt.</summary>
public sealed class SensesTests
{
    // A hunt of a level (the first one unless told), its own animals taken away, with all the time in the world.
    internal static (HeadlessHost Host, SceneObject Hunter) Hunt(int mode = 0, int level = 0)
    {
        var host = HuntPlay.Boot();
        try
        {
            // Every mode and level open, as after playing the ground through.
            foreach (var m in AllMenus.Instance.modesmenu!.GetComponent<ModeSelectionListener>()!.modes) m.IsLocked = false;
            foreach (var group in AllMenus.Instance.levelsmenu!.GetComponent<LevelSelectionListener>()!.LevelsContainers)
                foreach (var l in group.LevelsButtons) l.IsLocked = false;
            HuntPlay.Start(host, mode, level);
        }
        catch
        {
            host.Dispose();
            throw;
        }
        host.Step();
        foreach (var z in Scenes.FindComponents<EnemySpawner>()) z.MaxObject = 0;
        foreach (var s in Disturbances.Animals.ToArray()) SceneObject.Destroy(s.SceneObject);
        UserData.remainingTimeForLevel = 10000f;
        host.Step();
        return (host, GameStartManager.Player!);
    }

    // A deer (or another species) stood on the land at an offset from the hunter (on the ground plane), facing him.
    internal static AnimalSenses Deer(SceneObject hunter, Vector3 offset, Action<SpeciesSenses>? tune = null, string species = "Deer")
    {
        var template = AnimalTemplates.Build(species)!.Root;
        var land = TerrainLand.Active!;
        var p = hunter.Transform.Position + offset;
        p.Y = land.HeightAt(p.X, p.Z);
        var deer = SceneObject.Clone(template, p, Timberline.Engine.Mathematics.Rotations.Look(Vector3.Normalize(-offset)));
        deer.SetActive(true);
        var senses = deer.GetComponent<AnimalSenses>()!;
        var own = Copy(SpeciesCatalogue.Find(species)!.Senses!);
        tune?.Invoke(own);
        senses.Senses = own;
        return senses;
    }

    // Every number of the species, in a copy of its own that a test may change.
    private static SpeciesSenses Copy(SpeciesSenses s)
    {
        var copy = new SpeciesSenses();
        foreach (var p in typeof(SpeciesSenses).GetProperties()) p.SetValue(copy, p.GetValue(s));
        return copy;
    }

    // The way from the hunter toward the middle of the land, on the ground plane.
    internal static Vector3 Inland(SceneObject hunter)
    {
        var c = TerrainLand.Active!.WorldBounds.Center - hunter.Transform.Position;
        c.Y = 0f;
        return Vector3.Normalize(c);
    }

    internal static Vector3 Turn(Vector3 v, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector3(v.X * c + v.Z * s, 0f, -v.X * s + v.Z * c);
    }

    // The HUD's fire button, tapped with the view raised to the sky (so the bullet strikes nothing near).
    internal static void FireIntoTheSky(HeadlessHost host, SceneObject hunter)
    {
        var fps = hunter.GetComponent<FPSController>()!;
        fps.rotationY = fps.rotationYtemp = 50f;
        host.Step(5);
        var fire = AllMenus.Instance.gameplayui!.GetComponentsInChildren<Timberline.Widgets.Widget>(true).First(w => w.SceneObject.Name == "Fire");
        var gun = hunter.GetComponent<GunHanddle>()!.CurrentGun!;
        Assert.True(host.RunUntil(() => gun.AmmoIn >= 1 && gun.gunState == 0, 600), "the rifle never came ready");
        int shots = Disturbances.Shots;
        host.Click(PathOf(fire.SceneObject));
        host.Step();
        Assert.True(Disturbances.Shots == shots + 1, $"no shot heard: {PathOf(fire.SceneObject)}, ammo {gun.AmmoIn}, state {gun.gunState}, shots {Disturbances.Shots}, hunter {Disturbances.Hunter?.Name}");
    }

    internal static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent) names.Insert(0, t.SceneObject.Name);
        return string.Join("/", names);
    }

    [Fact]
    public void A_shot_is_heard_within_the_deer_hearing_radius_and_not_beyond_it()
    {
        var (host, hunter) = Hunt();
        using var _ = host;
        var inland = Inland(hunter);
        float radius = SpeciesCatalogue.Find("Deer")!.Senses!.Hearing * RifleCatalogue.Rifles[0].Loudness;
        Assert.InRange(radius, 160f, 380f);
        // Out of sight and scent: only the report can reach them.
        var near = Deer(hunter, inland * 150f, s => { s.SightRange = 0f; s.ScentRange = 0f; });
        var far = Deer(hunter, Turn(inland, 20f) * (radius + 20f), s => { s.SightRange = 0f; s.ScentRange = 0f; });
        host.Step(10);
        Assert.Equal(Awareness.Calm, near.State);
        FireIntoTheSky(host, hunter);
        // The report reaches it at the speed of sound, after the bullet would have.
        host.Step(20);
        Assert.Equal(Awareness.Calm, near.State);
        host.Step(10);
        Assert.Equal(Awareness.Flee, near.State);
        Assert.Equal(AwarenessCause.Heard, near.Cause);
        Assert.Equal(Awareness.Calm, far.State);
        // It runs away from the shot.
        var before = Vector3.Distance(near.Transform.Position, hunter.Transform.Position);
        host.Step(180);
        Assert.True(Vector3.Distance(near.Transform.Position, hunter.Transform.Position) > before + 10f);
        Assert.Equal(Awareness.Calm, far.State);
    }

    [Fact]
    public void The_hunter_is_scented_downwind_and_never_upwind()
    {
        var (host, hunter) = Hunt();
        using var _ = host;
        var wind = AS_SniperKit.Environment!.WindSpeed;
        wind.Y = 0f;
        Assert.True(wind.Length() > 0.3f, $"the level's wind is {wind}");
        var down = Vector3.Normalize(wind);
        var downwind = Deer(hunter, down * 60f, s => s.SightRange = 0f);
        var upwind = Deer(hunter, -down * 30f, s => s.SightRange = 0f);
        Assert.True(host.RunUntil(() => downwind.State != Awareness.Calm, 60 * 10), "the deer downwind never noticed the hunter");
        Assert.Equal(AwarenessCause.Scent, downwind.Cause);
        host.Step(60 * 10);
        Assert.Equal(Awareness.Calm, upwind.State);
        Assert.Equal(0, upwind.Changes);
    }

    [Fact]
    public void A_walking_hunter_is_seen_sooner_than_a_still_one_and_a_running_one_sooner_still()
    {
        var (host, hunter) = Hunt();
        using var _ = host;
        var wind = AS_SniperKit.Environment!.WindSpeed;
        // Across the wind, where no scent goes, and where the view is open.
        var across = Vector3.Normalize(new Vector3(-wind.Z, 0f, wind.X));
        if (Vector3.Dot(across, Inland(hunter)) < 0f) across = -across;
        Disturbances.Refresh();
        var trees = Disturbances.Trees!;
        Assert.True(trees.Openness(hunter.Transform.Position, hunter.Transform.Position + across * 80f) > 0.8f);
        Assert.Equal(Awareness.Calm, Deer(hunter, across * 80f).State);
        var still = Disturbances.Animals[^1];
        float stillSeconds = Seconds(host, () => still.State == Awareness.Alert, 40f);
        Assert.Equal(AwarenessCause.Seen, still.Cause);
        SceneObject.Destroy(still.SceneObject);
        host.Step();

        // The same, with the hunter walking to and fro on the spot (the keys held one way, then the other), then
        // running so (Left Shift held as well).
        var (walkSeconds, walked) = SecondsToBeSeen(host, hunter, across, run: false);
        Assert.True(walked > Disturbances.MovingSpeed && walked < 3.5f, $"the hunter did not walk (at most {walked:F2} m/s)");
        Assert.True(walkSeconds * 2f < stillSeconds, $"walking seen after {walkSeconds:F1} s, still after {stillSeconds:F1} s");
        var (runSeconds, ran) = SecondsToBeSeen(host, hunter, across, run: true);
        Assert.True(ran > walked + 1f, $"the hunter ran no faster than he walked ({ran:F2} against {walked:F2} m/s)");
        Assert.True(runSeconds < walkSeconds * 0.8f, $"running seen after {runSeconds:F1} s, walking after {walkSeconds:F1} s");
    }

    // Seconds until a fresh deer 80 m away across the wind sees the hunter pacing to and fro, and his top speed.
    private static (float Seconds, float Fastest) SecondsToBeSeen(HeadlessHost host, SceneObject hunter, Vector3 across, bool run)
    {
        var deer = Deer(hunter, across * 80f);
        float seconds = 0f, fastest = 0f;
        if (run) host.KeyDown(Key.LeftShift);
        for (int f = 0; f < 60 * 40 && deer.State == Awareness.Calm; f++)
        {
            if (f % 60 == 0)
            {
                bool forward = f / 60 % 2 == 0;
                host.KeyUp(forward ? Key.S : Key.W);
                host.KeyDown(forward ? Key.W : Key.S);
            }
            host.Step();
            seconds += 1f / 60f;
            fastest = MathF.Max(fastest, Disturbances.HunterSpeed);
        }
        host.KeyUp(Key.W);
        host.KeyUp(Key.S);
        host.KeyUp(Key.LeftShift);
        Assert.Equal(AwarenessCause.Seen, deer.Cause);
        SceneObject.Destroy(deer.SceneObject);
        host.Step(30);
        return (seconds, fastest);
    }

    private static float Seconds(HeadlessHost host, Func<bool> until, float most)
    {
        int frames = 0;
        while (!until() && frames < most * 60) { host.Step(); frames++; }
        Assert.True(until(), "never happened");
        return frames / 60f;
    }

    [Fact]
    public void The_herd_of_a_zone_follows_its_first_fleeing_animal()
    {
        var (host, hunter) = Hunt();
        using var _ = host;
        var wind = AS_SniperKit.Environment!.WindSpeed;
        var down = Vector3.Normalize(new Vector3(wind.X, 0f, wind.Z));
        var zone = Scenes.FindComponent<EnemySpawner>()!;
        // The leader downwind scents the hunter; its mates stand off the scent's plume, out of sight.
        var leader = Deer(hunter, down * 60f, s => s.SightRange = 0f);
        var side = new Vector3(-down.Z, 0f, down.X);
        var mates = new[] { Deer(hunter, down * 60f + side * 35f, s => { s.SightRange = 0f; s.ScentRange = 0f; }),
                            Deer(hunter, down * 75f + side * 40f, s => { s.SightRange = 0f; s.ScentRange = 0f; }) };
        var stranger = Deer(hunter, down * 60f - side * 40f, s => { s.SightRange = 0f; s.ScentRange = 0f; });
        leader.Herd = zone;
        foreach (var m in mates) m.Herd = zone;
        Assert.True(host.RunUntil(() => leader.State == Awareness.Flee, 60 * 20), "the leader never ran");
        host.Step();
        foreach (var m in mates)
        {
            Assert.Equal(Awareness.Flee, m.State);
            Assert.Equal(AwarenessCause.Herd, m.Cause);
            Assert.True(Vector3.Dot(m.Heading, leader.Heading) > 0.7f, $"a mate runs {m.Heading}, the leader {leader.Heading}");
        }
        Assert.Equal(Awareness.Calm, stranger.State);
    }

    [Fact]
    public void A_wounded_deer_runs_farther_than_a_frightened_one_and_neither_leaves_the_land()
    {
        var (host, hunter) = Hunt();
        using var _ = host;
        var inland = Inland(hunter);
        var hurt = Deer(hunter, inland * 100f, s => { s.SightRange = 0f; s.ScentRange = 0f; });
        var scared = Deer(hunter, Turn(inland, 30f) * 100f, s => { s.SightRange = 0f; s.ScentRange = 0f; });
        host.Step(5);
        var damage = hurt.GetComponent<DamageManager>()!;
        damage.hp = 1000;
        damage.ApplyDamage(10, 0);
        FireIntoTheSky(host, hunter);
        host.Step(30);
        Assert.Equal(Awareness.Wounded, hurt.State);
        Assert.Equal(AwarenessCause.Hit, hurt.Cause);
        Assert.Equal(Awareness.Flee, scared.State);
        var startHurt = hurt.Transform.Position;
        var startScared = scared.Transform.Position;
        var land = TerrainLand.Active!;
        for (int f = 0; f < 60 * 40; f++)
        {
            host.Step();
            foreach (var a in new[] { hurt, scared })
                Assert.True(land.Covers(a.Transform.Position.X, a.Transform.Position.Z), "an animal ran off the land");
        }
        Assert.True(hurt.Fled > scared.Fled * 1.3f, $"wounded ran {hurt.Fled:F0} m, frightened {scared.Fled:F0} m");
        Assert.True(Vector3.Distance(hurt.Transform.Position, startHurt) > Vector3.Distance(scared.Transform.Position, startScared));
        Assert.True(hurt.IsWounded);
    }

    // Deer below the steepest ground of the land, sent running up it by a shot from below, with a limit under that
    // slope: they turn along or away from it and never step up it faster than their limit.
    [Fact]
    public void Animals_never_climb_slopes_past_their_limit()
    {
        var (host, hunter) = Hunt();
        using var _ = host;
        var land = TerrainLand.Active!;
        var start = hunter.Transform.Position;
        Vector3 steep = default, uphill = default;
        float best = 0f;
        var box = land.WorldBounds;
        for (float px = box.Min.X + 40f; px <= box.Max.X - 40f; px += 4f)
            for (float pz = box.Min.Z + 40f; pz <= box.Max.Z - 40f; pz += 4f)
            {
                var n = land.NormalAt(px, pz);
                float slope = MathF.Sqrt(n.X * n.X + n.Z * n.Z) / MathF.Max(1e-3f, n.Y);
                if (slope <= best) continue;
                best = slope;
                steep = new Vector3(px, 0f, pz);
                uphill = Vector3.Normalize(new Vector3(-n.X, 0f, -n.Z));
            }
        float limit = MathF.Min(SpeciesCatalogue.Find("Deer")!.Senses!.SlopeLimit, MathF.Atan(best) * 180f / MathF.PI * 0.6f);
        float tan = MathF.Tan(limit * MathF.PI / 180f);
        var deer = new List<AnimalSenses>();
        for (int i = 0; i < 4; i++)
        {
            var at = steep - uphill * 3f + new Vector3(uphill.Z, 0f, -uphill.X) * (i - 1.5f) * 3f;
            var d = Deer(hunter, at - start, s => { s.SightRange = 0f; s.ScentRange = 0f; s.SlopeLimit = limit; });
            d.GetComponent<Enemy>()!.SlopeLimit = limit;
            deer.Add(d);
        }
        // The hunter below them: they run from him, up the slope.
        hunter.Transform.Position = new Vector3(steep.X - uphill.X * 60f, land.HeightAt(steep.X - uphill.X * 60f, steep.Z - uphill.Z * 60f) + 0.1f, steep.Z - uphill.Z * 60f);
        host.Step(5);
        FireIntoTheSky(host, hunter);
        var last = deer.Select(d => d.Transform.Position).ToArray();
        float climbed = 0f;
        for (int f = 0; f < 60 * 20; f++)
        {
            host.Step();
            for (int i = 0; i < deer.Count; i++)
            {
                var p = deer[i].Transform.Position;
                float h = MathF.Sqrt((p.X - last[i].X) * (p.X - last[i].X) + (p.Z - last[i].Z) * (p.Z - last[i].Z));
                float rise = land.HeightAt(p.X, p.Z) - land.HeightAt(last[i].X, last[i].Z);
                if (h > 0.01f && rise > 0f)
                {
                    Assert.True(rise / h <= tan * 1.3f + 0.05f, $"frame {f}: a deer climbed {MathF.Atan(rise / h) * 180f / MathF.PI:F0}° (its limit {limit}°)");
                    climbed += rise;
                }
                last[i] = p;
            }
        }
        Assert.Contains(deer, d => d.Fled > 5f);
    }

    // A deer that cannot get away (here it cannot move at all) stops running in time, so that a hunter who waits for
    // it to stop gets his shot.
    [Fact]
    public void A_flight_that_makes_no_way_ends_in_time()
    {
        var (host, hunter) = Hunt();
        using var _ = host;
        var deer = Deer(hunter, Inland(hunter) * 80f, s => { s.SightRange = 0f; s.ScentRange = 0f; });
        host.Step(5);
        deer.GetComponent<Enemy>()!.Speed = 0f;
        deer.Flee(AwarenessCause.Heard, hunter.Transform.Position, null);
        Assert.True(host.RunUntil(() => deer.Settling, 60 * 60), $"a deer stuck on the spot ran {deer.Fled:F1} m for a minute");
        Assert.True(deer.Fled < 1f);
    }

    // The same deer on the same ground from the same seed wanders the same way whether it has senses or not, as
    // long as nothing disturbs it.
    [Fact]
    public void Undisturbed_the_wander_draws_are_those_of_an_animal_without_senses()
    {
        var with = Wander(keepSenses: true);
        var without = Wander(keepSenses: false);
        Assert.True(with.Count >= 4, $"only {with.Count} decisions");
        Assert.Equal(without, with);
    }

    private static List<(int Think, int State, float X, float Z)> Wander(bool keepSenses)
    {
        var (host, hunter) = Hunt();
        using var _ = host;
        var deer = Deer(hunter, Inland(hunter) * 150f);
        // Far beyond every sense.
        var land = TerrainLand.Active!;
        var b = land.WorldBounds;
        hunter.Transform.Position = new Vector3(b.Min.X + 10f, land.HeightAt(b.Min.X + 10f, b.Min.Z + 10f), b.Min.Z + 10f);
        if (Vector3.Distance(hunter.Transform.Position, deer.Transform.Position) < 600f)
            hunter.Transform.Position = new Vector3(b.Max.X - 10f, land.HeightAt(b.Max.X - 10f, b.Max.Z - 10f), b.Max.Z - 10f);
        var enemy = deer.GetComponent<Enemy>()!;
        if (!keepSenses) deer.Enabled = false;
        var decisions = new List<(int, int, float, float)>();
        int lastThink = -1;
        for (int f = 0; f < 60 * 40; f++)
        {
            host.Step();
            if (enemy.timethink > lastThink) decisions.Add((enemy.timethink, enemy.State, MathF.Round(enemy.TargetPosition.X, 3), MathF.Round(enemy.TargetPosition.Z, 3)));
            lastThink = enemy.timethink;
        }
        if (keepSenses) Assert.Equal(0, deer.Changes);
        return decisions;
    }
}
