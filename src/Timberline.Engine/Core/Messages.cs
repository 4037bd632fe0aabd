// Named messages: a method found by name on each behaviour type once, then cached.
using System.Collections.Concurrent;
using System.Reflection;
using Timberline.Engine.Diagnostics;

namespace Timberline.Engine.Core;

/// <summary>
/// Delivers a named message to the behaviours of one scene object, running at most one matching
/// method on each. Send walks the components and asks Find for candidates, which are cached per
/// type and name, even when there are none. The first candidate that can take the argument is
/// called.
/// </summary>
internal static class Messages
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    public static void Send(SceneObject target, string name, object? arg)
    {
        if (target.IsDestroyed) return;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed) continue;
            foreach (var m in Find(b.GetType(), name))
            {
                var ps = m.GetParameters();
                object?[]? args;
                // A null argument becomes the default of a value-type parameter, so a method
                // taking an int receives 0.
                if (ps.Length == 0) args = null;
                else if (arg == null) args = new object?[] { ps[0].ParameterType.IsValueType ? Activator.CreateInstance(ps[0].ParameterType) : null };
                else if (ps[0].ParameterType.IsInstanceOfType(arg)) args = new[] { arg };
                else continue;
                // A handler's exception is logged here, so the remaining behaviours still get the
                // message.
                try { m.Invoke(b, args); }
                catch (TargetInvocationException e) { Log.Error($"{b}: message '{name}' failed", e.InnerException ?? e); }
                break;
            }
        }
    }

    public static MethodInfo[] Find(Type t, string name) => Cache.GetOrAdd((t, name), static k =>
    {
        var list = new List<MethodInfo>();
        for (Type? c = k.Item1; c != null && c != typeof(object); c = c.BaseType)
        {
            foreach (var m in c.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != k.Item2 || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                // The walk goes from the derived type upwards, so an override is listed first and
                // the base declaration it replaces is skipped.
                if (list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                list.Add(m);
            }
        }
        // A method taking the argument is preferred over a parameterless one of the same name.
        list.Sort((a, b) => b.GetParameters().Length.CompareTo(a.GetParameters().Length));
        return list.ToArray();
    });
}
