// Finding objects and components in the registry by name, path, tag or type (active objects only, unless said).
namespace Timberline.Engine.Core;

public sealed partial class Runtime
{
    internal SceneObject? Find(string name)
    {
        // A slash makes the name a path from a root: "/Camp/Fire/Log" splits into root "Camp" and
        // "Fire/Log", which is resolved below that root's transform.
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var r in roots)
            {
                if (r.Name != parts[0] || !r.ActiveInHierarchy) continue;
                var t = parts.Length == 1 ? r.Transform : r.Transform.Find(parts[1]);
                // An inactive or missing match doesn't end the search, since another root may
                // share the name.
                if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            }
            return null;
        }
        // Without a slash, objects at any depth match, and the first in registry order wins.
        foreach (var o in objects) if (o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>Finds an object by its path of names from a root, active or not (tools and tests).</summary>
    public SceneObject? FindByPath(string path)
    {
        // Unlike Find, a name without a slash matches roots only.
        var parts = path.TrimStart('/').Split('/', 2);
        foreach (var r in roots)
        {
            if (r.Name != parts[0]) continue;
            var t = parts.Length == 1 ? r.Transform : r.Transform.Find(parts[1]);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    internal SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects) if (o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    /// <summary>
    /// Builds a new array on each call, empty when nothing matches.
    /// </summary>
    internal SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in objects) if (o.ActiveInHierarchy && o.Tag == tag) list.Add(o);
        return list.ToArray();
    }

    /// <summary>
    /// T may be an interface, as the test is a type check. Enabled is not looked at, so a disabled
    /// behaviour on an active object is found too.
    /// </summary>
    internal T? FindComponent<T>() where T : class
    {
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.components) if (c is T t && !c.destroyed) return t;
        }
        return null;
    }

    /// <summary>
    /// One object can contribute several entries, in component order.
    /// </summary>
    internal List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.components) if (c is T t && !c.destroyed) list.Add(t);
        }
        return list;
    }
}
