// The registry of live objects and root objects, in creation order, and batches of removals that compact both
// lists once instead of shifting their tails for every removed object.
namespace Timberline.Engine.Core;

public sealed partial class Runtime
{
    private readonly List<SceneObject> objects = new();
    private readonly List<SceneObject> roots = new();

    internal void Register(SceneObject o)
    {
        o.registryIndex = objects.Count;
        objects.Add(o);
        AddRoot(o);
        o.ActiveInHierarchy = o.ComputeActiveInHierarchy();
    }

    internal void AddRoot(SceneObject o)
    {
        o.rootIndex = roots.Count;
        roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        int i = o.rootIndex;
        if (i < 0 || i >= roots.Count || roots[i] != o) i = roots.IndexOf(o);
        if (i < 0) return;
        roots.RemoveAt(i);
        for (int k = i; k < roots.Count; k++) if (roots[k].rootIndex != PendingRemoval) roots[k].rootIndex = k;
        o.rootIndex = -1;
    }

    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    private void Unregister(SceneObject o)
    {
        int i = o.registryIndex;
        if (i < 0) return;
        if (removals > 0)
        {
            o.registryIndex = PendingRemoval;
            objectsToCompact = true;
            return;
        }
        // Keep creation order: shift the tail.
        objects.RemoveAt(i);
        for (int k = i; k < objects.Count; k++) objects[k].registryIndex = k;
        o.registryIndex = -1;
    }

    // Removing objects one by one from the middle of the registry would shift the tail each time, which made
    // unloading a scene of n objects cost n squared. Inside a batch of removals, removed objects are only marked
    // (they read as destroyed and inactive, so finding skips them) and both lists are compacted once at the end.
    private const int PendingRemoval = -2;
    private int removals;
    private bool objectsToCompact, rootsToCompact;

    private void BeginRemovals() => removals++;

    private void EndRemovals()
    {
        if (--removals > 0) return;
        if (objectsToCompact)
        {
            objectsToCompact = false;
            objects.RemoveAll(static x => x.registryIndex == PendingRemoval);
            for (int k = 0; k < objects.Count; k++) objects[k].registryIndex = k;
        }
        if (rootsToCompact)
        {
            rootsToCompact = false;
            roots.RemoveAll(static x => x.rootIndex == PendingRemoval);
            for (int k = 0; k < roots.Count; k++) roots[k].rootIndex = k;
        }
    }
}
