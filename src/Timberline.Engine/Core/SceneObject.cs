// Scene objects: a name, a tag, a layer, activation, a transform and components.
using System.Numerics;

namespace Timberline.Engine.Core;

/// <summary>A thing in a scene: a named node of the hierarchy carrying components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    internal int registryIndex = -1;
    internal int rootIndex = -1;
    private bool activeSelf = true;
    private int layer;

    /// <summary>Creates an object in the current runtime's loaded scene, at the origin, active.</summary>
    public SceneObject(string name = "SceneObject") : this(Engine.Core.Runtime.Current, name) { }

    /// <summary>Creates an object with the given components added at once (their creation hooks run in order).</summary>
    public SceneObject(string name, params Type[] componentTypes) : this(Engine.Core.Runtime.Current, name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    internal SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        runtime.Register(this);
    }

    internal Runtime Runtime { get; }

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag ("Untagged" unless set).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's physics and culling layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            layer = value;
        }
    }

    /// <summary>The object's transform.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own activation flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when the object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Hidden objects are left out of the hierarchy views, never saved, and survive scene loads.</summary>
    public bool Hidden { get; set; }

    /// <summary>True once <see cref="KeepAcrossLoads(SceneObject)"/> marked the object (or its root).</summary>
    public bool KeepsAcrossLoads { get; internal set; }

    /// <summary>True once the object has been removed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>The components on this object, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Activates or deactivates the object; hooks of the affected components run at once.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        Runtime.RefreshActivity(this);
    }

    internal void HierarchyChanged() => Runtime.RefreshActivity(this);

    internal bool ComputeActiveInHierarchy()
    {
        if (!activeSelf || IsDestroyed) return false;
        var p = Transform.Parent;
        return p == null || p.SceneObject.ActiveInHierarchy;
    }

    /// <summary>Adds a component of type T; its creation hook runs at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T(), null);

    /// <summary>Adds a component of type T, sets it up with <paramref name="setup"/>, then runs its creation hook.</summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T();
        AddComponent(c, x => setup((T)x));
        return c;
    }

    /// <summary>Adds a component of the given type.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!, null);
    }

    internal Component AddComponent(Component c, Action<Component>? setup)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        if (c.owner != null) throw new InvalidOperationException("The component already sits on an object.");
        c.owner = this;
        components.Add(c);
        setup?.Invoke(c);
        Runtime.ComponentAdded(c);
        return c;
    }

    /// <summary>First component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    /// <summary>First component of the given type on this object, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    /// <summary>True and the component when one of type T sits on this object.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>All components of type T on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of type T on this object or a descendant (active ones unless told).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All components of type T on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds every component of type T of this object and its descendants to <paramref name="into"/>.</summary>
    public void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in Transform.children) child.SceneObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>First component of type T on this object or one of its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the method named <paramref name="name"/> (no parameter, or one that accepts <paramref name="arg"/>) on every behaviour of this object. Nothing happens when none has it.</summary>
    public void SendMessage(string name, object? arg = null) => Messages.Send(this, name, arg);

    /// <summary>Sends a named message to this object, then to each ancestor in turn.</summary>
    public void SendMessageUpwards(string name, object? arg = null)
    {
        for (var t = Transform; t != null; t = t.Parent) Messages.Send(t.SceneObject, name, arg);
    }

    /// <inheritdoc />
    public override string ToString() => Name;

    // ---- static operations -------------------------------------------------------------------------------

    /// <summary>True for an object that exists and has not been removed.</summary>
    public static bool Exists(SceneObject? obj) => obj != null && !obj.IsDestroyed;

    /// <summary>True for a component that exists and has not been removed.</summary>
    public static bool Exists(Component? c) => c != null && c.IsAlive;

    /// <summary>Removes an object with its children and components at the end of the frame, or after <paramref name="seconds"/>.</summary>
    public static void Destroy(SceneObject? obj, float seconds = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Runtime.QueueDestroy(obj, seconds);
    }

    /// <summary>Removes one component at the end of the frame, or after <paramref name="seconds"/>.</summary>
    public static void Destroy(Component? c, float seconds = 0f)
    {
        if (c?.owner == null || c.destroyed) return;
        c.owner.Runtime.QueueDestroy(c, seconds);
    }

    /// <summary>Removes an object at once, running its removal hooks now. For tests and tools; game code uses <see cref="Destroy(SceneObject?, float)"/>.</summary>
    public static void DestroyNow(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Runtime.DestroyImmediate(obj);
    }

    /// <summary>Marks the object's root to survive every later scene load.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        root.KeepsAcrossLoads = true;
    }

    /// <summary>
    /// Copies a template with its whole hierarchy, every component and its field values; references that point
    /// inside the template are redirected to the copies. The copy's hooks run once it is complete.
    /// </summary>
    public static SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(template, position, rotation, parent);

    /// <summary>Copies a template, keeping its pose relative to <paramref name="parent"/> (or the world).</summary>
    public static SceneObject Clone(SceneObject template, Transform? parent = null) =>
        Cloner.Clone(template, template.Transform.LocalPosition, template.Transform.LocalRotation, parent, local: true);

    /// <summary>Copies the object carrying <paramref name="template"/> and returns the copy's matching component.</summary>
    public static T Clone<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var obj = Cloner.Clone(template.SceneObject, position, rotation, parent);
        int index = template.SceneObject.components.IndexOf(template);
        return (T)obj.components[index];
    }

    /// <summary>The first active object with this name; a name with slashes is a path from a root.</summary>
    public static SceneObject? Find(string name) => Engine.Core.Runtime.Current.Find(name);

    /// <summary>The first active object with this tag.</summary>
    public static SceneObject? FindWithTag(string tag) => Engine.Core.Runtime.Current.FindWithTag(tag);

    /// <summary>All active objects with this tag.</summary>
    public static SceneObject[] FindAllWithTag(string tag) => Engine.Core.Runtime.Current.FindAllWithTag(tag);
}
