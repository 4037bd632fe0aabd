// The busy hunting ground that the physics step benchmark and the physics digest run: 300 bodies (loose boxes,
// balls and capsules plus five eleven-part ragdolls) on a noise terrain among 40 static rocks, and 50 characters
// walking about. Built from fixed seeds, so every run of the same engine code steps the same scene.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Landforms;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Movement;

namespace Timberline.Bench;

/// <summary>The benchmark's physics scene and the way each step drives it.</summary>
internal sealed class PhysicsScene
{
    public const float Dt = 0.02f;

    public readonly PhysicsWorld World;
    public readonly List<RigidBody> Bodies = new();
    public readonly CharacterMover[] Movers = new CharacterMover[50];
    private readonly Vector3[] headings = new Vector3[50];
    private int steps;

    /// <summary>A rock or stump: a static box standing on the terrain at a random place.</summary>
    internal static void AddRock(Terrain terrain, Func<float, float, float> R, string name)
    {
        var o = new SceneObject(name);
        float x = R(-100, 100), z = R(-100, 100);
        o.Transform.Position = new Vector3(x, terrain.HeightAt(x, z), z);
        o.AddComponent<BoxCollider>(b => b.Size = new Vector3(R(1, 4), R(1, 3), R(1, 4)));
    }

    /// <summary>A loose body dropped over the terrain: a box, a ball or a capsule by <paramref name="i"/>, randomly sized and turned.</summary>
    internal static RigidBody AddLooseBody(int i, Terrain terrain, Func<float, float, float> R, string name)
    {
        var o = new SceneObject(name);
        float x = R(-80, 80), z = R(-80, 80);
        o.Transform.Position = new Vector3(x, terrain.HeightAt(x, z) + R(1, 6), z);
        o.Transform.Rotation = Rotations.Euler(R(0, 90), R(0, 360), 0);
        switch (i % 3)
        {
            case 0: o.AddComponent<BoxCollider>(b => b.Size = new Vector3(R(0.2f, 1f), R(0.2f, 1f), R(0.2f, 1f))); break;
            case 1: o.AddComponent<SphereCollider>(s => s.Radius = R(0.1f, 0.5f)); break;
            default: o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.15f; c.Height = R(0.5f, 1.5f); c.Direction = CapsuleAxis.X; }); break;
        }
        return o.AddComponent<RigidBody>(b => b.Mass = R(1, 20));
    }

    /// <summary>Builds the scene in the host's runtime; <paramref name="sleeping"/> false keeps every body awake.</summary>
    public PhysicsScene(HeadlessHost host, bool sleeping, Action<SceneObject>? onBody = null)
    {
        World = host.Runtime.Physics;
        if (!sleeping) World.SleepDelay = float.PositiveInfinity;
        var rnd = new Random(99);
        float R(float a, float b) => a + (b - a) * (float)rnd.NextDouble();
        var terrain = Terrain.Create(TerrainNoise.Field(4, 256f, 129, 10f, 4, 64f), new Vector3(-128, 0, -128)).GetComponent<Terrain>()!;
        for (int i = 0; i < 40; i++)
        {
            AddRock(terrain, R, "rock"); // rocks and stumps
        }
        int loose = 300 - 5 * 11;
        for (int i = 0; i < loose; i++)
        {
            var body = AddLooseBody(i, terrain, R, "body");
            Bodies.Add(body);
            onBody?.Invoke(body.SceneObject);
        }
        for (int i = 0; i < 5; i++)
        {
            float x = R(-60, 60), z = R(-60, 60);
            Ragdoll(new Vector3(x, terrain.HeightAt(x, z) + 0.5f, z), onBody);
        }
        for (int i = 0; i < Movers.Length; i++)
        {
            var o = new SceneObject("walker");
            float x = R(-90, 90), z = R(-90, 90);
            o.Transform.Position = new Vector3(x, terrain.HeightAt(x, z) + 0.05f, z);
            Movers[i] = o.AddComponent<CharacterMover>(m => { m.Radius = 0.4f; m.Height = 1.6f; m.Center = new Vector3(0, 0.8f, 0); });
            float yaw = R(0, MathF.Tau);
            headings[i] = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * 3f;
        }
    }

    /// <summary>Walks every character one step (each turns a quarter now and then).</summary>
    public void MoveCharacters()
    {
        int s = steps;
        for (int i = 0; i < Movers.Length; i++)
        {
            if (s % 100 == i % 100) headings[i] = new Vector3(headings[i].Z, 0, -headings[i].X);
            Movers[i].Move((headings[i] + new Vector3(0, -5, 0)) * Dt);
        }
    }

    /// <summary>Steps the world once (after <see cref="MoveCharacters"/>).</summary>
    public void StepWorld()
    {
        World.Step(Dt);
        steps++;
    }

    // The shared humanoid ragdoll; its parts keep this scene's name "bone", which the digest's collision hash reads.
    private void Ragdoll(Vector3 at, Action<SceneObject>? onBody) =>
        Bodies.AddRange(Engine.Dynamics.Ragdoll.Build(Engine.Dynamics.Ragdoll.Humanoid, at, Quaternion.Identity, (o, _) =>
        {
            o.Name = "bone";
            onBody?.Invoke(o);
        }).Bodies);
}
