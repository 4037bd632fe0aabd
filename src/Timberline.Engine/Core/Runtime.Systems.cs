// Systems that libraries add to a run (the tweens, the adverts): found by type, advanced at their named step of the
// frame in the order they were added. A failing system is logged and the frame goes on.
using Timberline.Engine.Diagnostics;

namespace Timberline.Engine.Core;

public sealed partial class Runtime
{
    private readonly List<object> libraries = new();
    private readonly List<IFrameSystem>[] frameSystems = [new(), new()];

    /// <summary>The library object of type <typeparamref name="T"/> of this run, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAddLibrary<T>(Func<Runtime, T> create) where T : class
    {
        for (int i = 0; i < libraries.Count; i++)
            if (libraries[i] is T found) return found;
        var made = create(this);
        libraries.Add(made);
        return made;
    }

    /// <summary>Advances <paramref name="system"/> every frame from now on, at its step (adding it twice does nothing).</summary>
    public void AddFrameSystem(IFrameSystem system)
    {
        var list = frameSystems[(int)system.Step];
        if (!list.Contains(system)) list.Add(system);
    }

    /// <summary>Stops advancing <paramref name="system"/>.</summary>
    public void RemoveFrameSystem(IFrameSystem system) => frameSystems[(int)system.Step].Remove(system);

    private void AdvanceSystems(FrameStep step)
    {
        var list = frameSystems[(int)step];
        // By index, so a system added or removed by another's work is taken into account without a copy.
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            try { s.Advance(); }
            catch (Exception e) { Log.Error($"{s.GetType().Name}: {step} step failed", e); }
        }
    }
}
