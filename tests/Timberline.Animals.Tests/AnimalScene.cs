// Small scenes for the animal tests: a host with a known seed, flat ground, a bare wandering animal.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Movement;
using Timberline.Game.Animals;

namespace Timberline.Animals.Tests;

internal static class AnimalScene
{
    public static HeadlessHost Start(ulong seed = 5) => new(new HostOptions { LogToConsole = false, Seed = seed });

    /// <summary>A large flat floor whose top is at y = 0.</summary>
    public static SceneObject Floor(float size = 400f)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(size, 1f, size));
        return floor;
    }

    /// <summary>An animal with only its behaviour and its mover (no model), standing at <paramref name="at"/>.</summary>
    public static Enemy Bare(Vector3 at, float speed = 3f)
    {
        var o = new SceneObject("Animal");
        o.Transform.Position = at;
        o.AddComponent<CharacterMover>(m => { m.Radius = 0.4f; m.Height = 1.2f; m.Center = new Vector3(0f, 0.6f, 0f); });
        return o.AddComponent<Enemy>(e => e.Speed = speed);
    }
}
