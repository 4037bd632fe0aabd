// Micro-benchmarks of core paths that game code calls many times a frame (run with: -- micro).
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Bench;

/// <summary>Transform chains, random draws and Euler reads.</summary>
[MemoryDiagnoser]
public class CoreMicro
{
    private Transform root = null!, leaf = null!;
    private float x;
    private Quaternion rotation;

    /// <summary>A five-deep chain of turned, scaled, offset transforms in a runtime of its own.</summary>
    [GlobalSetup]
    public void Setup()
    {
        new Runtime(1).MakeCurrent();
        Transform? parent = null;
        for (int i = 0; i < 5; i++)
        {
            var t = new SceneObject("Link" + i).Transform;
            if (parent != null) t.SetParent(parent, false);
            t.LocalPosition = new Vector3(0, 1, 2);
            t.LocalRotation = Rotations.Euler(10, 20 * i, 5);
            t.LocalScale = new Vector3(1.1f);
            parent = t;
            if (i == 0) root = t;
        }
        leaf = parent!;
        rotation = Rotations.Euler(33, 120, -15);
    }

    /// <summary>World position of the chain's leaf after its root moved (the whole chain is recomputed).</summary>
    [Benchmark]
    public Vector3 LeafPositionAfterRootMoves()
    {
        x += 0.001f;
        root.LocalPosition = new Vector3(x, 0, 0);
        return leaf.Position;
    }

    /// <summary>World position of the leaf when nothing moved (cached).</summary>
    [Benchmark]
    public Vector3 LeafPositionCached() => leaf.Position;

    /// <summary>One float draw.</summary>
    [Benchmark]
    public float RngFloat() => Rng.Float(-1f, 1f);

    /// <summary>Euler angles of a rotation.</summary>
    [Benchmark]
    public Vector3 ToEuler() => Rotations.ToEuler(rotation);
}
