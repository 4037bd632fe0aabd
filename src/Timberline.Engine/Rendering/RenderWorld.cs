// What a runtime shows: its cameras, mesh renderers, lights, particle bursts, trails and ground marks, registered
// by the components themselves while they are enabled. The renderer walks these lists; nothing here draws.
using Timberline.Engine.Core;

namespace Timberline.Engine.Rendering;

/// <summary>A list of components with O(1) add and remove, walked by index without allocating.</summary>
/// <typeparam name="T">The component type.</typeparam>
public sealed class RegisteredList<T> where T : class
{
    private readonly List<T> items = new();
    private readonly Dictionary<T, int> slots = new(ReferenceEqualityComparer.Instance);

    /// <summary>Number of registered components.</summary>
    public int Count => items.Count;

    /// <summary>Component by index (order changes as components leave).</summary>
    public T this[int i] => items[i];

    /// <summary>Adds a component once.</summary>
    internal void Add(T item)
    {
        if (slots.ContainsKey(item)) return;
        slots[item] = items.Count;
        items.Add(item);
    }

    /// <summary>Removes a component (the last one takes its slot).</summary>
    internal void Remove(T item)
    {
        if (!slots.Remove(item, out int i)) return;
        int last = items.Count - 1;
        if (i != last)
        {
            items[i] = items[last];
            slots[items[i]] = i;
        }
        items.RemoveAt(last);
    }

    /// <summary>The items as a read-only list.</summary>
    public IReadOnlyList<T> AsReadOnly() => items;
}

/// <summary>The presentation side of one runtime: what its renderer draws.</summary>
public sealed class RenderWorld
{
    private int cameraRegistrations;
    private uint particleSeeds = 0x9E3779B9u;

    /// <summary>The presentation side of a runtime (the runtime holds it).</summary>
    public static RenderWorld Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.RenderWorld;
    }

    /// <summary>The current runtime's presentation side.</summary>
    public static RenderWorld Current => Of(Runtime.Current);

    /// <summary>Enabled cameras.</summary>
    public RegisteredList<Camera> Cameras { get; } = new();

    /// <summary>Enabled mesh renderers.</summary>
    public RegisteredList<MeshRenderer> Renderers { get; } = new();

    /// <summary>Enabled instanced mesh sets (forests, rocks, ground cover).</summary>
    public RegisteredList<MeshInstances> Instances { get; } = new();

    /// <summary>Enabled lights.</summary>
    public RegisteredList<Light> Lights { get; } = new();

    /// <summary>Enabled particle bursts.</summary>
    public RegisteredList<ParticleBurst> Particles { get; } = new();

    /// <summary>Enabled line trails.</summary>
    public RegisteredList<LineTrail> Trails { get; } = new();

    /// <summary>Enabled sets of ground marks.</summary>
    public RegisteredList<GroundMarks> Marks { get; } = new();

    /// <summary>Bumped whenever a camera joins, leaves or changes its depth, so the renderer re-sorts only then.</summary>
    public int CameraOrderVersion { get; internal set; }

    /// <summary>The next number in the order cameras were enabled in this run (the tie-break of equal depths).</summary>
    internal int NextCameraRegistration() => ++cameraRegistrations;

    /// <summary>The next seed of a particle burst's own random sequence; the sequence restarts with every run.</summary>
    internal uint NextParticleSeed() => particleSeeds = particleSeeds * 747796405u + 2891336453u | 1u;

    private readonly List<Camera> sorted = new();
    private int sortedVersion = -1;

    /// <summary>The enabled cameras in drawing order (depth, then the order they were enabled); rebuilt only when that changes.</summary>
    public IReadOnlyList<Camera> SortedCameras()
    {
        if (sortedVersion == CameraOrderVersion) return sorted;
        sorted.Clear();
        for (int i = 0; i < Cameras.Count; i++) sorted.Add(Cameras[i]);
        sorted.Sort(static (a, b) => Camera.Before(a, b) ? -1 : Camera.Before(b, a) ? 1 : 0);
        sortedVersion = CameraOrderVersion;
        return sorted;
    }
}
