using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Game.Kit;

namespace Timberline.Game.Tests.SniperKit;

/// <summary>A hit receiver that records which plates were struck, in order.</summary>
internal sealed class RecordingReceiver : AS_BulletHiter
{
    public static readonly List<(string Name, Vector3 Point, bool First)> Hits = new();

    public override void OnHit(RaycastHit hit, AS_Bullet bullet)
    {
        Hits.Add((Name, hit.Point, !bullet.hited));
        base.OnHit(hit, bullet);
    }
}

/// <summary>Small scenes for the kit's tests: plates, bullets, a host stepping whole physics steps.</summary>
internal static class KitFixture
{
    public static HeadlessHost Host(float delta = 0.02f)
    {
        var host = new HeadlessHost(new HostOptions { LogToConsole = false, FixedDelta = delta, Seed = 7 });
        RecordingReceiver.Hits.Clear();
        return host;
    }

    /// <summary>A thin plate facing the shot (along +Z) at distance <paramref name="z"/>.</summary>
    public static SceneObject Plate(string name, float z, float thickness = 0.05f, float size = 2f, string tag = "Untagged", bool receiver = true, float x = 0f, float y = 0f)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = new Vector3(x, y, z);
        o.AddComponent<BoxCollider>(b => b.Size = new Vector3(size, size, thickness));
        if (receiver) o.AddComponent<RecordingReceiver>();
        return o;
    }

    /// <summary>A bullet at the origin flying along +Z (or <paramref name="forward"/>).</summary>
    public static AS_Bullet Bullet(float speed = 790f, bool gravity = false, Vector3? position = null, Vector3? forward = null, Action<AS_Bullet>? setup = null)
    {
        var o = new SceneObject("Bullet");
        o.SetActive(false);
        o.Transform.Position = position ?? Vector3.Zero;
        o.Transform.Rotation = Rotations.Look(forward ?? Vectors.Forward);
        o.AddComponent<RigidBody>(r => r.UseGravity = gravity);
        var b = o.AddComponent<AS_Bullet>(b => { b.MuzzleVelocity = speed; b.LifeTime = 30f; setup?.Invoke(b); });
        o.SetActive(true);
        return b;
    }
}
