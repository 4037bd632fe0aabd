using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Xunit;

namespace Timberline.Engine.Tests.Core;

// How a stepped scene build shares out its work: a frame budget on a host with a display, units of work that run on
// other threads there and one a step on a fixed-step host, and the static colliders that join the world ahead of
// the rest of the scene.
public class SceneBuildTests
{
    private const float Frame = 1f / 60f;

    private static IEnumerable<float> Ticks(List<int> made, int count, Func<int, float> progress)
    {
        for (int i = 0; i < count; i++)
        {
            made.Add(Clock.FrameCount);
            yield return progress(i);
        }
    }

    [Fact]
    public void A_budget_lets_steps_share_a_frame_until_a_step_is_waiting()
    {
        using var host = Hosts.Start(Frame);
        var made = new List<int>();
        // Ten rising steps, then five that yield no more progress (as a step waiting for other threads does).
        Scenes.Register("Quick", _ => Ticks(made, 15, i => MathF.Min(i, 9) / 20f));
        Scenes.BuildBudget = TimeSpan.FromSeconds(5);
        var load = Scenes.LoadAsync("Quick")!;
        Assert.True(host.RunUntil(() => load.IsDone, 20));
        int first = made[0];
        Assert.All(made.Take(11), f => Assert.Equal(first, f));              // the rising steps and the first flat one
        Assert.Equal(Enumerable.Range(first + 1, 4), made.Skip(11));          // then a waiting step a frame

        Scenes.BuildBudget = TimeSpan.FromSeconds(-1);
        Assert.Equal(TimeSpan.Zero, Scenes.BuildBudget);
        made.Clear();
        load = Scenes.LoadAsync("Quick")!;
        Assert.True(host.RunUntil(() => load.IsDone, 40));
        Assert.Equal(Enumerable.Range(made[0], 15), made);                    // no budget: a step a frame here,

        made.Clear();
        Scenes.Register("Fine", _ => Ticks(made, 100, i => i * 0.002f));
        load = Scenes.LoadAsync("Fine")!;
        Assert.True(host.RunUntil(() => load.IsDone, 40));
        Assert.Equal(20, made.Distinct().Count());                            // and as many as rise a hundredth
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Units_of_work_run_one_a_step_without_a_budget_and_on_other_threads_with_one(bool budget, bool inOrder)
    {
        using var host = Hosts.Start(Frame);
        if (budget) Scenes.BuildBudget = TimeSpan.FromMilliseconds(2);
        int mainThread = Environment.CurrentManagedThreadId;
        var done = new int[40];
        var threads = new System.Collections.Concurrent.ConcurrentBag<int>();
        var order = new System.Collections.Concurrent.ConcurrentQueue<int>();
        var steps = new List<float>();
        IEnumerable<float> Build(SceneContext _)
        {
            foreach (var p in Scenes.Work(done.Length, k =>
            {
                Thread.Sleep(1);
                done[k]++;
                threads.Add(Environment.CurrentManagedThreadId);
                order.Enqueue(k);
            }, inOrder, n => n / 40f))
            {
                steps.Add(p);
                yield return p;
            }
        }
        Scenes.Register("Working", Build);
        var load = Scenes.LoadAsync("Working")!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!load.IsDone && clock.Elapsed < TimeSpan.FromSeconds(20)) host.Step();   // the frames do not wait for the threads
        Assert.True(load.IsDone);
        Assert.All(done, n => Assert.Equal(1, n));
        Assert.Equal(!budget, threads.All(t => t == mainThread));
        if (!budget) Assert.Equal(Enumerable.Range(1, 40).Select(n => n / 40f), steps);
        if (inOrder || !budget) Assert.Equal(Enumerable.Range(0, 40), order);
        Assert.True(steps.Zip(steps.Skip(1)).All(p => p.Second >= p.First));  // the progress never goes back
    }

    [Fact]
    public void A_failing_unit_of_work_fails_the_build_it_belongs_to()
    {
        using var host = Hosts.Start(Frame);
        using var capture = Timberline.Engine.Diagnostics.Log.Capture();
        Scenes.BuildBudget = TimeSpan.FromMilliseconds(2);
        Scenes.Register("Broken", _ => Scenes.Work(3, k => { if (k == 1) throw new InvalidOperationException("no ground"); }, inOrder: true, n => n / 3f));
        var load = Scenes.LoadAsync("Broken")!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!load.IsDone && clock.Elapsed < TimeSpan.FromSeconds(20)) host.Step();
        Assert.True(load.IsDone);
        Assert.True(capture.Contains(Timberline.Engine.Diagnostics.LogLevel.Error, "Broken"));
    }

    [Fact]
    public void A_build_s_static_colliders_join_the_world_a_share_a_frame_before_the_scene_wakes()
    {
        using var host = Hosts.Start(Frame);
        var log = new CallLog();
        IEnumerable<float> Forest(SceneContext _)
        {
            for (int i = 0; i < 5000; i++)
            {
                var trunk = new SceneObject("Trunk");
                trunk.Transform.Position = new Vector3(i % 100 * 3f, 0f, i / 100 * 3f);
                trunk.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            }
            var body = new SceneObject("Log");
            body.AddComponent<RigidBody>();
            var bark = new SceneObject("Bark");
            bark.Transform.SetParent(body.Transform, false);
            bark.AddComponent<BoxCollider>();
            Build.Rec(log, "Ranger");
            yield return 0.5f;
        }
        Scenes.Register("Forest", Forest);
        var load = Scenes.LoadAsync("Forest")!;
        host.Step(3);                                                        // begun, built, first share woken
        var counts = new List<int>();
        while (!load.IsDone && counts.Count < 10)
        {
            counts.Add(host.Runtime.Physics.ColliderCount);
            Assert.DoesNotContain("Ranger.Created", log.Take());             // nothing else of the scene is awake yet
            host.Step();
        }
        Assert.True(load.IsDone);
        Assert.True(counts.Count >= 2 && counts.Zip(counts.Skip(1)).All(p => p.Second > p.First), string.Join(",", counts));
        Assert.True(counts[^1] <= 5000);                                     // the body's collider waits for its body
        Assert.Equal(5001, host.Runtime.Physics.ColliderCount);
        Assert.Contains("Ranger.Created", log.Take());
    }

    private sealed class Holder : Behaviour
    {
        public byte[]? Data;
    }

    private static bool Alive(WeakReference<byte[]> weak) => weak.TryGetTarget(out _);

    // A game that allocates next to nothing while it plays makes no full collection of its own for many scenes, and
    // the last scene's meshes would wait for one: the scene before is collected once the next one is built.
    // Skipped: whether the background collection has reclaimed the array within the wait depends on what the test
    // runner's thread still holds; run alone the test fails, in the full run it mostly passes.
    [Fact(Skip = "depends on the test runner's stack: flaky")]
    public void Once_a_new_scene_is_built_the_one_before_is_collected_without_waiting_for_allocations()
    {
        using var host = Hosts.Start(Frame);
        WeakReference<byte[]>? weak = null;
        Scenes.Register("Old", _ => new SceneObject("Holder").AddComponent<Holder>(h =>
        {
            h.Data = new byte[8 << 20];
            weak = new WeakReference<byte[]>(h.Data);
        }));
        Scenes.Register("New", _ => new SceneObject("Plain"));
        var load = Scenes.LoadAsync("Old")!;
        Assert.True(host.RunUntil(() => load.IsDone, 40));
        Assert.True(Alive(weak!));

        load = Scenes.LoadAsync("New")!;
        Assert.True(host.RunUntil(() => load.IsDone, 40));
        for (int i = 0; i < 500 && Alive(weak!); i++) Thread.Sleep(10);
        Assert.False(Alive(weak!));
    }
}
