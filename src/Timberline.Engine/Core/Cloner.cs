// Copying a template hierarchy: objects, components and field values, with references into the template
// redirected to their copies. Field lists are built once per type.
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Timberline.Engine.Core;

internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent, bool local = false)
    {
        if (template.IsDestroyed) throw new ArgumentException("Cannot copy a destroyed object.", nameof(template));
        var rt = template.Runtime;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        using (rt.DeferHooks())
        {
            var root = CopyTree(rt, template, map, pairs, null);
            var t = root.Transform;
            if (parent != null) t.SetParent(parent, false);
            if (local) { t.LocalPosition = position; t.LocalRotation = rotation; }
            else { t.Position = position; t.Rotation = rotation; }
            t.LocalScale = template.Transform.LocalScale;
            // Copying fields adds the copies of plain records to the map, so walk the component pairs, not the map.
            foreach (var (src, copy) in pairs) CopyFields(src, copy, map);
            return root;
        }
    }

    private static SceneObject CopyTree(Runtime rt, SceneObject src, Dictionary<object, object> map,
        List<(Component, Component)> pairs, Transform? parent)
    {
        var dst = new SceneObject(rt, src.Name) { Tag = src.Tag, Layer = src.Layer };
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        if (!src.ActiveSelf) dst.SetActive(false);
        if (parent != null)
        {
            dst.Transform.SetParent(parent, false);
            dst.Transform.LocalPosition = src.Transform.LocalPosition;
            dst.Transform.LocalRotation = src.Transform.LocalRotation;
            dst.Transform.LocalScale = src.Transform.LocalScale;
        }
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            map[c] = copy;
            pairs.Add((c, copy));
            // Fields are copied after the whole tree exists so references can be redirected; hooks wait for the
            // end of the deferred scope.
            dst.AddComponent(copy, null);
        }
        foreach (var child in src.Transform.children) CopyTree(rt, child.SceneObject, map, pairs, dst.Transform);
        return dst;
    }

    private static FieldInfo[] FieldsOf(Type t) => Fields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (Type? c = type; c != null && c != typeof(object); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NotClonedAttribute)) || f.IsInitOnly && f.FieldType.IsArray && c.Assembly == typeof(Component).Assembly) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        bool enabled = src is Behaviour sb && sb.Enabled;
        foreach (var f in FieldsOf(src.GetType()))
        {
            var value = f.GetValue(src);
            if (f.IsInitOnly)
            {
                // A readonly list or array is filled in place rather than replaced.
                if (value is IList srcList && f.GetValue(dst) is IList dstList && !ReferenceEquals(srcList, dstList))
                {
                    if (!dstList.IsFixedSize)
                    {
                        dstList.Clear();
                        foreach (var item in srcList) dstList.Add(Remap(item, map, 0));
                    }
                    else if (!dstList.IsReadOnly && dstList.Count == srcList.Count)
                    {
                        for (int i = 0; i < srcList.Count; i++) dstList[i] = Remap(srcList[i], map, 0);
                    }
                }
                continue;
            }
            // Dictionaries, sets, queues and the like hold runtime state: sharing the template's would let the copies
            // write into each other, so each copy keeps the one it was constructed with.
            if (value is ICollection and not Array and not IList) continue;
            f.SetValue(dst, Remap(value, map, 0));
        }
        if (dst is Behaviour db) db.SetEnabledSilently(enabled);
    }

    private static object? Remap(object? value, Dictionary<object, object> map, int depth)
    {
        if (value == null) return null;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || type.IsValueType) return value;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is SceneObject or Component or Transform) return value; // outside the template: shared
        if (value is Delegate d) return RemapDelegate(d, map);
        if (depth > 8) return value;
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) copy.Add(Remap(item, map, depth + 1));
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            // Plain serializable records are values of the template, so each copy gets its own.
            var copy = Activator.CreateInstance(type)!;
            map[value] = copy;
            for (Type? c = type; c != null && c != typeof(object); c = c.BaseType)
                foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly) f.SetValue(copy, Remap(f.GetValue(value), map, depth + 1));
            return copy;
        }
        return value; // assets (meshes, clips, textures) and other shared references
    }

    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        var result = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target != null && map.TryGetValue(p.Target, out var newTarget))
            {
                result[i] = Delegate.CreateDelegate(p.GetType(), newTarget, p.Method);
                changed = true;
            }
            else result[i] = p;
        }
        return changed ? Delegate.Combine(result)! : d;
    }
}
