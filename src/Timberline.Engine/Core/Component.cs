// The component model. Lifecycle, in the order the engine runs it:
//   OnCreated   once, when the component exists on an object active in the hierarchy (or when it first becomes so)
//   OnEnabled   each time the component becomes effectively active (enabled and its object active in the hierarchy)
//   OnFirstFrame once, before the first physics-step or frame hook of the component
//   OnPhysicsStep / OnFrame / OnAfterFrame / OnGuiPass   while effectively active, in the frame order of Runtime
//   OnDisabled  each time it stops being effectively active
//   OnDestroyed once, when it is removed (only if OnCreated ran)
// A type pays per frame only for the hooks it overrides: the engine keeps one list per hook.
using System.Collections;
using System.Numerics;
using Timberline.Engine.Dynamics;

namespace Timberline.Engine.Core;

/// <summary>Base of everything that sits on a <see cref="SceneObject"/>.</summary>
public abstract class Component
{
    [NotCloned] internal SceneObject? owner;
    [NotCloned] internal bool created;
    [NotCloned] internal bool destroyed;
    [NotCloned] internal bool destroyQueued;

    /// <summary>The scene object this component sits on.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    /// <summary>The transform of the object this component sits on.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>Name of the owning object.</summary>
    public string Name => owner?.Name ?? "";

    /// <summary>Tag of the owning object.</summary>
    public string Tag => owner?.Tag ?? "";

    /// <summary>True until the component (or its object) has been removed.</summary>
    public bool IsAlive => !destroyed && owner != null;

    /// <summary>First component of type T on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => owner?.GetComponent<T>();

    /// <summary>First component of type T on the object or its descendants (active ones unless told).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner?.GetComponentInChildren<T>(includeInactive);

    /// <summary>First component of type T on the object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class => owner?.GetComponentInParent<T>();

    /// <summary>All components of type T on the object and its descendants.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        owner?.GetComponentsInChildren<T>(includeInactive) ?? new List<T>();

    /// <summary>Sends a named message to every behaviour of the owning object.</summary>
    public void SendMessage(string name, object? arg = null) => owner?.SendMessage(name, arg);

    /// <summary>Sends a named message to the owning object and each of its ancestors.</summary>
    public void SendMessageUpwards(string name, object? arg = null) => owner?.SendMessageUpwards(name, arg);

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name} on {owner?.Name ?? "(none)"}";
}

/// <summary>A component that can be enabled and receives the engine's hooks.</summary>
public abstract class Behaviour : Component
{
    [Cloned] private bool enabled = true;
    [NotCloned] internal bool effectivelyActive;
    [NotCloned] internal bool firstFrameDone;
    [NotCloned] internal bool firstFramePending;
    [NotCloned] internal readonly int[] hookSlots = { -1, -1, -1, -1 };
    [NotCloned] internal HookInfo? hookInfo;

    /// <summary>Whether the behaviour wants to run; it runs only while its object is also active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.Runtime.RefreshBehaviour(this);
        }
    }

    internal void SetEnabledSilently(bool value) => enabled = value;

    /// <summary>True while enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => effectivelyActive;

    /// <summary>Runs once when the component comes to life on an active object.</summary>
    protected virtual void OnCreated() { }

    /// <summary>Runs each time the behaviour becomes effectively active.</summary>
    protected virtual void OnEnabled() { }

    /// <summary>Runs each time the behaviour stops being effectively active.</summary>
    protected virtual void OnDisabled() { }

    /// <summary>Runs once before the behaviour's first physics-step or frame hook.</summary>
    protected virtual void OnFirstFrame() { }

    /// <summary>Runs every frame.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Runs every frame after animation, before audio and rendering.</summary>
    protected virtual void OnAfterFrame() { }

    /// <summary>Runs every physics step, before bodies move.</summary>
    protected virtual void OnPhysicsStep() { }

    /// <summary>Runs in the immediate-mode GUI pass of the render step.</summary>
    protected virtual void OnGuiPass() { }

    /// <summary>Runs when a trigger collider of this object is entered by another collider, or this object enters one.</summary>
    protected virtual void OnTriggerEntered(Collider other) { }

    /// <summary>Runs at each collision of a solid collider of this object.</summary>
    protected virtual void OnCollided(Collision collision) { }

    /// <summary>Runs once when the behaviour is removed.</summary>
    protected virtual void OnDestroyed() { }


    // The runtime calls the hooks through these, so subclasses in any assembly override plain protected methods.
    internal void InvokeOnCreated() => OnCreated();
    internal void InvokeOnEnabled() => OnEnabled();
    internal void InvokeOnDisabled() => OnDisabled();
    internal void InvokeOnFirstFrame() => OnFirstFrame();
    internal void InvokeOnFrame() => OnFrame();
    internal void InvokeOnAfterFrame() => OnAfterFrame();
    internal void InvokeOnPhysicsStep() => OnPhysicsStep();
    internal void InvokeOnGuiPass() => OnGuiPass();
    internal void InvokeOnDestroyed() => OnDestroyed();
    internal void InvokeOnTriggerEntered(Collider other) => OnTriggerEntered(other);
    internal void InvokeOnCollided(Collision collision) => OnCollided(collision);

    /// <summary>Calls the parameterless instance method named <paramref name="method"/> after <paramref name="seconds"/> of game time.</summary>
    public void CallLater(string method, float seconds) => SceneObject.Runtime.Scheduler.CallLater(this, method, seconds, -1f);

    /// <summary>Calls the named method after <paramref name="seconds"/>, then every <paramref name="repeatSeconds"/>.</summary>
    public void CallRepeating(string method, float seconds, float repeatSeconds) =>
        SceneObject.Runtime.Scheduler.CallLater(this, method, seconds, MathF.Max(0.0001f, repeatSeconds));

    /// <summary>Cancels pending delayed calls of the named method, or of every method when null.</summary>
    public void CancelCallLater(string? method = null) => owner?.Runtime.Scheduler.Cancel(this, method);

    /// <summary>True while a delayed call of the named method (or any, when null) is pending.</summary>
    public bool IsCallPending(string? method = null) => owner != null && owner.Runtime.Scheduler.IsPending(this, method);

    /// <summary>Starts a resumable routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => SceneObject.Runtime.Scheduler.Start(this, routine);

    /// <summary>Stops a routine started by this behaviour.</summary>
    public void StopRoutine(Routine? routine) { if (routine != null) owner?.Runtime.Scheduler.Stop(routine); }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines() => owner?.Runtime.Scheduler.StopAll(this);
}

/// <summary>Marks a non-public field that <see cref="SceneObject.Clone(SceneObject, Vector3, Quaternion, Transform?)"/> copies (every field is copied unless marked <see cref="NotClonedAttribute"/>; this one only documents intent).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ClonedAttribute : Attribute { }

/// <summary>Marks a field that cloning leaves at its constructed value (runtime state, caches, handles).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }
