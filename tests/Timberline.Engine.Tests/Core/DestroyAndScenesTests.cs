/*
 * Checks how scene objects are destroyed, found and replaced when scenes load. Rec components
 * write their hook calls into a CallLog, and the tests step a headless host, take the log and
 * compare it with the expected order. Destruction waits for the end of the frame, whereas
 * Scenes.Load swaps scenes within the call and Scenes.LoadAsync spreads the work over several
 * frames. In both kinds of load the creation hooks of the new objects are held back until the
 * builder has finished. Scenes are registered by name before they are loaded, and objects marked
 * with KeepAcrossLoads survive the change.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Rendering;
using Xunit;

namespace Timberline.Engine.Tests.Core;

public class DestroyAndScenesTests
{
    /// <summary>
    /// A power of two, so adding up frames is exact and a deadline such as 0.5 s falls on exactly
    /// the eighth frame.
    /// </summary>
    private const float Frame = 1f / 16f;

    [Fact]
    public void Destroy_removes_the_object_and_its_children_at_the_end_of_the_frame()
    {
        using var host = Hosts.Start(Frame);
        var log = new CallLog();
        var parent = Build.Rec(log, "P");
        var child = Build.Rec(log, "C", parent.SceneObject);
        var never = new SceneObject("Never");
        // Deactivated before the component is added, so the creation hook of N never runs and no
        // destruction hook may follow either.
        never.SetActive(false);
        never.AddComponent<Rec>(r => { r.Log = log; r.Id = "N"; });
        never.Transform.SetParent(child.Transform);
        // Taken after the three objects exist, so the later difference of 3 stands for P, C and
        // Never, whatever else the host holds.
        var count = host.Runtime.Objects.Count;
        host.Step();
        log.Take();

        SceneObject.Destroy(parent.SceneObject);
        SceneObject.Destroy(parent.SceneObject);                             // twice is harmless, as is null
        SceneObject.Destroy((SceneObject?)null);
        Assert.True(SceneObject.Exists(parent.SceneObject));                 // still here until the frame ends
        host.Step();
        // The objects still live through the frame in which they are destroyed, so the log also
        // has their per-frame lines; these are filtered out. The expected order disables from
        // parent to child, then destroys from child to parent.
        var lines = log.Take().Where(l => !l.EndsWith("Frame") && !l.EndsWith("Gui") && !l.EndsWith("Physics"));
        Assert.Equal(new[] { "P.Disabled", "C.Disabled", "C.Destroyed", "P.Destroyed" }, lines);   // N was never created
        Assert.False(SceneObject.Exists(parent.SceneObject));
        Assert.False(SceneObject.Exists(child.SceneObject));
        Assert.False(SceneObject.Exists(never));
        Assert.False(SceneObject.Exists(parent));
        Assert.Equal(count - 3, host.Runtime.Objects.Count);
        Assert.Null(SceneObject.Find("C"));
        host.Step();
        Assert.Empty(log.Take());
    }

    /// <summary>
    /// Creates roots O0 to O11 and then a child for each, so the registry lists all the roots
    /// before the children. Destroying the roots whose index is not a multiple of 3 removes 16 of
    /// these 24 objects, in gaps across both groups. O0, O3, O6 and O9 must stay in order with
    /// their children.
    /// </summary>
    [Fact]
    public void Removing_many_objects_keeps_the_registry_in_creation_order()
    {
        using var host = Hosts.Start(Frame);
        var before = host.Runtime.Objects.ToList();
        var made = Enumerable.Range(0, 12).Select(i => new SceneObject("O" + i)).ToArray();
        foreach (var o in made) new SceneObject(o.Name + "c").Transform.SetParent(o.Transform);
        foreach (var o in made.Where((_, i) => i % 3 != 0)) SceneObject.Destroy(o);
        host.Step();
        var kept = made.Where((_, i) => i % 3 == 0).ToArray();
        Assert.Equal(before.Concat(kept).Concat(kept.Select(o => o.Transform.GetChild(0).SceneObject)), host.Runtime.Objects);
        Assert.Equal(kept.Select(o => o.Name), host.Runtime.Roots.Where(r => r.Name.StartsWith('O')).Select(r => r.Name));
        // The sibling index of a root has to match its place in the list, so closing the gaps must
        // renumber those that moved.
        for (int i = 0; i < host.Runtime.Roots.Count; i++) Assert.Equal(i, host.Runtime.Roots[i].Transform.SiblingIndex);
        var late = new SceneObject("Late");                                  // registers after the compaction
        Assert.Same(late, host.Runtime.Roots[^1]);
        Assert.Same(late, host.Runtime.Objects[^1]);
        Assert.Same(kept[1], SceneObject.Find("O3"));
    }

    [Fact]
    public void Timed_destroy_and_destroying_one_component()
    {
        using var host = Hosts.Start(Frame);
        var log = new CallLog();
        var timed = Build.Rec(log, "T");
        SceneObject.Destroy(timed.SceneObject, 0.5f);
        // Seven frames of 1/16 s reach 0.4375 s, just short of the delay.
        host.Step(7);
        Assert.True(SceneObject.Exists(timed.SceneObject));
        host.Step();                                                         // game time 0.5
        Assert.False(SceneObject.Exists(timed.SceneObject));

        var obj = new SceneObject("Two");
        var first = obj.AddComponent<Rec>(r => { r.Log = log; r.Id = "First"; });
        obj.AddComponent<Idle>();
        host.Step();
        log.Take();
        SceneObject.Destroy(first);
        // Like a whole object, a component can still be found until the frame ends.
        Assert.Same(first, obj.GetComponent<Rec>());
        host.Step();
        // \"abled\" matches both Enabled and Disabled, so an unexpected enabling would show up as
        // well.
        Assert.Equal(new[] { "First.Disabled", "First.Destroyed" }, log.Take().Where(l => l.Contains("abled") || l.Contains("Destroyed")));
        Assert.Null(obj.GetComponent<Rec>());
        Assert.NotNull(obj.GetComponent<Idle>());
        Assert.True(SceneObject.Exists(obj));
        Assert.False(SceneObject.Exists(first));
    }

    /// <summary>
    /// All three objects share one tag, and C sits under B. Hiding A and B must therefore hide C
    /// too, although C itself was never deactivated, and reactivating B brings both back. Single
    /// lookups return null and multiple lookups return an empty list when nothing active matches.
    /// </summary>
    [Fact]
    public void Finding_sees_active_objects_only()
    {
        using var host = Hosts.Start(Frame);
        var a = new SceneObject("A") { Tag = "Deer" };
        a.AddComponent<Holder>();
        var b = new SceneObject("B") { Tag = "Deer" };
        b.AddComponent<Holder>();
        var c = new SceneObject("C") { Tag = "Deer" };
        c.Transform.SetParent(b.Transform);
        c.AddComponent<Holder>();

        Assert.Same(a, SceneObject.FindWithTag("Deer"));
        Assert.Equal(new[] { a, b, c }, SceneObject.FindAllWithTag("Deer"));
        Assert.Equal(3, Scenes.FindComponents<Holder>().Count);
        a.SetActive(false);
        b.SetActive(false);                                                  // hides C as well
        Assert.Null(SceneObject.FindWithTag("Deer"));
        Assert.Empty(SceneObject.FindAllWithTag("Deer"));
        Assert.Null(Scenes.FindComponent<Holder>());
        Assert.Empty(Scenes.FindComponents<Holder>());
        Assert.Null(SceneObject.Find("A"));
        b.SetActive(true);
        Assert.Same(b.GetComponent<Holder>(), Scenes.FindComponent<Holder>());
        Assert.Equal(new[] { b, c }, SceneObject.FindAllWithTag("Deer"));
        Assert.Null(SceneObject.FindWithTag("Elk"));
    }

    [Fact]
    public void Component_lookups_through_the_hierarchy()
    {
        using var host = Hosts.Start(Frame);
        var root = new SceneObject("Root", typeof(Idle));
        var mid = new SceneObject("Mid", typeof(Holder));
        mid.Transform.SetParent(root.Transform);
        var leaf = new SceneObject("Leaf", typeof(Holder), typeof(Idle));
        leaf.Transform.SetParent(mid.Transform);
        // Listed from the top of the hierarchy down, the order in which the searches below must
        // return them.
        var holders = new[] { mid.GetComponent<Holder>()!, leaf.GetComponent<Holder>()! };

        Assert.Same(holders[0], root.GetComponentInChildren<Holder>());
        Assert.Equal(holders, root.GetComponentsInChildren<Holder>());
        // The search includes the object it starts from: one Idle is on Root and the other on
        // Leaf.
        Assert.Equal(2, root.GetComponentsInChildren<Idle>().Count);
        Assert.Same(holders[1], leaf.GetComponentInParent<Holder>());        // its own object comes first
        Assert.Same(root.GetComponent<Idle>(), mid.GetComponentInParent<Idle>());
        // A base type matches the components derived from it, here Holder and Idle.
        Assert.Equal(2, leaf.GetComponents<Behaviour>().Count);
        // The base class itself and a type that is no component are both refused.
        Assert.Throws<ArgumentException>(() => leaf.AddComponent(typeof(Behaviour)));
        Assert.Throws<ArgumentException>(() => leaf.AddComponent(typeof(string)));

        // Deactivating Mid hides Leaf as well, so from the active Root neither Holder is found
        // unless inactive objects are asked for.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Holder>());
        Assert.Empty(root.GetComponentsInChildren<Holder>());
        Assert.Equal(holders, root.GetComponentsInChildren<Holder>(includeInactive: true));
        Assert.Same(holders[0], root.GetComponentInChildren<Holder>(includeInactive: true));
    }

    /// <summary>
    /// Only stores the two builders under their names. Their objects are made when a test loads the
    /// scene, and the log passed in is the one their hooks write to.
    /// </summary>
    private static void RegisterScenes(CallLog log)
    {
        Scenes.Register("Forest", _ =>
        {
            Build.Rec(log, "Tree");
            var h = new SceneObject("Lodge").AddComponent<Holder>();
            h.Count = 12;                                                    // set after adding: OnCreated still sees it
            h.Label = "lodge";
        });
        Scenes.Register("Lake", _ => Build.Rec(log, "Boat"));
    }

    /// <summary>
    /// Starts with an unmarked object, a kept hierarchy and a hidden object, and then loads two
    /// scenes in turn. No frame is stepped in this test, so whatever has changed after a Load
    /// happened inside that call.
    /// </summary>
    [Fact]
    public void Loading_a_scene_replaces_the_old_one_but_keeps_kept_and_hidden_objects()
    {
        using var host = Hosts.Start(Frame);
        using var capture = Log.Capture();
        var log = new CallLog();
        RegisterScenes(log);
        var loose = Build.Rec(log, "Loose");
        var keptRoot = new SceneObject("Kept");
        var keptChild = Build.Rec(log, "KeptChild", keptRoot);
        SceneObject.KeepAcrossLoads(keptChild.SceneObject);                  // marks the root
        var hidden = new SceneObject("Hidden") { Hidden = true };

        Assert.True(Scenes.Load("Forest"));
        Assert.Equal("Forest", Scenes.ActiveScene);
        Assert.False(SceneObject.Exists(loose.SceneObject));
        var lodge = Scenes.FindComponent<Holder>()!;
        // ChildRec is null, which leaves its id empty, hence the double space, and makes both
        // comparisons False.
        Assert.Equal("12 lodge  False False", lodge.SeenInCreated);          // the builder's values were in place
        var tree = SceneObject.Find("Tree")!;
        log.Take();

        Assert.True(Scenes.Load("Lake"));
        // The old scene is torn down completely before a hook of the new one runs. Lodge is
        // missing here because Holder does not write to the log.
        Assert.Equal(new[] { "Tree.Disabled", "Tree.Destroyed", "Boat.Created", "Boat.Enabled" }, log.Take());
        Assert.False(SceneObject.Exists(tree));
        Assert.False(SceneObject.Exists(lodge.SceneObject));
        Assert.True(keptRoot.KeepsAcrossLoads);
        Assert.True(SceneObject.Exists(keptChild.SceneObject));
        Assert.True(SceneObject.Exists(hidden));
        Assert.NotNull(SceneObject.Find("Boat"));

        Assert.False(Scenes.Load("Nowhere"));                                 // unknown: logged, nothing unloaded
        Assert.True(capture.Contains(LogLevel.Error, "Nowhere"));
        Assert.NotNull(SceneObject.Find("Boat"));
        Assert.Equal("Lake", Scenes.ActiveScene);
        Assert.Null(Scenes.LoadAsync("Nowhere"));
    }

    /// <summary>
    /// A builder that yields is advanced one part per frame, and the yielded number becomes the
    /// load's progress. The count is set a part later than the object is made, which shows that
    /// creation hooks wait across frames and not just until the next yield.
    /// </summary>
    private static IEnumerable<float> SteppedForest(CallLog log)
    {
        Build.Rec(log, "Step1");
        yield return 0.25f;
        var h = new SceneObject("Lodge").AddComponent<Holder>();
        yield return 0.5f;
        h.Count = 3;
        Build.Rec(log, "Step3");
        yield return 0.75f;
    }

    [Fact]
    public void An_async_load_reports_rising_progress_and_runs_the_new_scene_hooks_when_built()
    {
        using var host = Hosts.Start(Frame);
        var log = new CallLog();
        Scenes.Register("Stepped", _ => SteppedForest(log));
        Scenes.Register("Old", _ => Build.Rec(log, "OldThing"));
        Scenes.Load("Old");
        var watcher = Build.Rec(log, "Watcher");
        // Without this the watcher would be unloaded with the old scene, and the routine waiting
        // on the load would never report.
        SceneObject.KeepAcrossLoads(watcher.SceneObject);

        var load = Scenes.LoadAsync("Stepped")!;
        var waiting = watcher.StartRoutine(watcher.Waits(load));
        log.Take();
        var progress = new List<float>();
        var seen = new List<string>();
        // The limit of 10 frames makes a load that never finishes fail the test instead of hanging
        // it.
        while (!load.IsDone && progress.Count < 10)
        {
            host.Step();
            progress.Add(load.Progress);
            seen.Add(string.Join(",", log.Take().Where(l => l.Contains("abled") || l.Contains("Created") || l.Contains("Destroyed") || l.Contains("Resumed"))));
        }
        // The first frame reports 0.05, the next three report the yielded values, and the fifth
        // finds the builder finished, runs the hooks and reports 1.
        Assert.Equal(new[] { 0.05f, 0.25f, 0.5f, 0.75f, 1f }, progress);
        Assert.Equal("", seen[0]);                                           // the first frame only begins the load
        Assert.Equal("OldThing.Disabled,OldThing.Destroyed", seen[1]);       // the old scene goes when building starts
        Assert.Equal("", seen[2]);                                           // the new scene's hooks wait for the whole build
        Assert.Equal("", seen[3]);
        Assert.Equal("Step1.Created,Step1.Enabled,Step3.Created,Step3.Enabled,Watcher.Resumed SceneLoad", seen[4]);
        // Count is 3 although it was assigned a frame after the object was made; the empty label
        // and the missing ChildRec leave the run of spaces.
        Assert.Equal("3   False False", Scenes.FindComponent<Holder>()!.SeenInCreated);
        Assert.True(waiting.IsDone);
        Assert.Equal("Stepped", Scenes.ActiveScene);
    }

    /// <summary>
    /// One creation hook activates a clone while the held-back hooks are being run. The clone's own
    /// hooks run at once, nested inside Spawner.Created, and the batch must then go on with
    /// Spawner.Enabled and the object after it.
    /// </summary>
    [Fact]
    public void A_creation_hook_that_clones_does_not_cut_short_the_rest_of_the_batch()
    {
        using var host = Hosts.Start(Frame);
        var log = new CallLog();
        var template = new SceneObject("Template");
        // Inactive before the component is added, so the template's own hooks stay out of the log,
        // and its clones stay silent until they are activated.
        template.SetActive(false);
        template.AddComponent<Rec>(r => { r.Log = log; r.Id = "Copy"; });
        Scenes.Register("Spawners", _ =>
        {
            Build.Rec(log, "Spawner", act: (r, hook) => { if (hook == "Created") SceneObject.Clone(template, Vector3.Zero, Quaternion.Identity).SetActive(true); });
            Build.Rec(log, "After");
        });
        // The template has to outlive the load, since the hook clones it after the previous
        // objects are gone.
        SceneObject.KeepAcrossLoads(template);
        Scenes.Load("Spawners");
        Assert.Equal(new[] { "Spawner.Created", "Copy.Created", "Copy.Enabled", "Spawner.Enabled", "After.Created", "After.Enabled" }, log.Take());
    }

    [Fact]
    public void Objects_made_by_other_hooks_during_an_async_build_are_created_at_once()
    {
        using var host = Hosts.Start(Frame);
        var log = new CallLog();
        Scenes.Register("Stepped", _ => SteppedForest(log));
        int spawned = 0;
        // Makes a new object in each of its frames, outside the scene builder, while the load is
        // in progress.
        var spinner = Build.Rec(log, "Spinner", act: (r, hook) => { if (hook == "Frame") Build.Rec(log, "Spark" + ++spawned); });
        SceneObject.KeepAcrossLoads(spinner.SceneObject);
        var load = Scenes.LoadAsync("Stepped")!;
        host.Step(3);                                                        // the build is under way
        Assert.False(load.IsDone);
        var lines = log.Take();
        // The third spark comes from the third frame, when the builder has already made Step1.
        // Holding back hooks must therefore apply to the builder's own objects and not to
        // everything created in the meantime.
        Assert.Contains("Spark3.Created", lines);
        Assert.DoesNotContain("Step1.Created", lines);                       // the scene's own objects still wait
        Assert.True(host.RunUntil(() => load.IsDone, 5));
        Assert.Contains("Step1.Created", log.Take());
    }

    /// <summary>
    /// The first load is abandoned after Step1 has been built. Its half-built objects must go, and
    /// its handle must still be marked as done.
    /// </summary>
    [Fact]
    public void A_newer_async_load_replaces_a_running_one_and_both_finish()
    {
        using var host = Hosts.Start(Frame);
        var log = new CallLog();
        Scenes.Register("Stepped", _ => SteppedForest(log));
        RegisterScenes(log);
        var first = Scenes.LoadAsync("Stepped")!;
        host.Step(2);                                                        // building has begun
        var second = Scenes.LoadAsync("Lake")!;
        Assert.True(host.RunUntil(() => second.IsDone, 10));
        Assert.True(first.IsDone);                                           // whoever waited for the first is not stuck
        Assert.Equal("Lake", Scenes.ActiveScene);
        Assert.NotNull(SceneObject.Find("Boat"));
        Assert.Null(SceneObject.Find("Step1"));

        log.Take();
        // Shows that the holding back of hooks ended with the abandoned build; otherwise this
        // object would wait for a batch that never comes.
        Build.Rec(log, "After");                                             // hooks run at once again
        Assert.Equal(new[] { "After.Created", "After.Enabled" }, log.Take());
    }

    /// <summary>
    /// Weak references do not keep their targets alive, so they show whether the engine still holds
    /// anything of the unloaded scene. The strong references are locals of the builder lambda and
    /// end when it returns.
    /// </summary>
    [Fact]
    public void A_loaded_scene_lets_go_of_the_one_before_it()
    {
        using var host = Hosts.Start(Frame);
        var gone = new List<WeakReference>();
        Scenes.Register("Hill", _ =>
        {
            var ground = new SceneObject("Ground");
            // The box is 1 high and centred on the origin, so the downward ray from height 5 with
            // length 10 hits it exactly once.
            ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(20f, 1f, 20f));
            var sun = new SceneObject("Sun").AddComponent<Light>();
            RenderSettings.Sun = sun;
            var carcass = new SceneObject("Carcass");
            // Due long after the test ends, so the removal is still pending when the scene is
            // unloaded and must not hold on to the object.
            SceneObject.Destroy(carcass, 60f);
            gone.Add(new WeakReference(ground));
            gone.Add(new WeakReference(sun));
            gone.Add(new WeakReference(carcass));
        });
        Scenes.Register("Flat", _ => { });
        Scenes.Load("Hill");
        host.Step();
        // Once the scene is unloaded, the last query's hits, the sun, the last batch of first frames and a removal due
        // later named it.
        Assert.Equal(1, Engine.Dynamics.Physics.RaycastAll(new Vector3(0f, 5f, 0f), new Vector3(0f, -1f, 0f), 10f).Length);
        // Unloads Hill; the frame after it gives the engine a chance to replace its list of first
        // frames.
        Scenes.Load("Flat");
        host.Step();
        Assert.Null(RenderSettings.Sun);
        // The second round collects what the finalizers run in the first one let go of.
        for (int i = 0; i < 2; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.All(gone, w => Assert.False(w.IsAlive));
    }
}
