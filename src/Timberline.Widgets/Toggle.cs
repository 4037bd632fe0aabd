// A toggle: a button with an on/off state shown by a checkmark child; toggles in a group keep one on.
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;

namespace Timberline.Widgets;

/// <summary>
/// A button that flips <see cref="IsOn"/> when clicked (in a <see cref="ToggleGroup"/>: turns on and the others
/// off; clicking the one that is on leaves it on), then calls its <see cref="Button.OnClick"/> delegates.
/// The checkmark object is active exactly while the toggle is on.
/// </summary>
public sealed class Toggle : Button
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Creates a toggle of 80 × 80 reference pixels on the "button" sprite.</summary>
    public Toggle() => Size = new System.Numerics.Vector2(80f, 80f);

    /// <summary>The state; setting it calls <see cref="OnValueChanged"/> when it changes, and in a group turning one on turns the others off.</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>Called with the new state after every change.</summary>
    public Action<bool>? OnValueChanged { get; set; }

    /// <summary>The object shown while on (default: a child named "Checkmark", found when the toggle is created).</summary>
    public SceneObject? Checkmark { get; set; }

    /// <summary>The group this toggle belongs to, or null.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Remove(this);
            group = value;
            group?.Add(this);
            if (isOn) group?.TurnedOn(this);
        }
    }

    /// <summary>Sets the state without calling <see cref="OnValueChanged"/> (a screen filling itself).</summary>
    public void SetWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) { ShowCheckmark(); return; }
        isOn = value;
        ShowCheckmark();
        if (value) group?.TurnedOn(this);
        if (notify && OnValueChanged is { } cb)
        {
            try { cb(value); }
            catch (Exception e) { Log.Error($"{this}: a toggle action failed: {e}"); }
        }
    }

    private void ShowCheckmark()
    {
        if (Checkmark != null && SceneObject.Exists(Checkmark) && Checkmark.ActiveSelf != isOn) Checkmark.SetActive(isOn);
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        base.OnCreated();
        Checkmark ??= Transform.Find("Checkmark")?.SceneObject;
        ShowCheckmark();
        group?.Add(this);
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        group?.Remove(this);
    }

    /// <summary>Flips the state (or turns it on in a group), then calls the click delegates.</summary>
    public override void Clicked()
    {
        if (group != null && !group.AllowSwitchOff) IsOn = true;
        else IsOn = !isOn;
        base.Clicked();
    }
}

/// <summary>Keeps at most one of its toggles on: turning one on turns the others off. Put it on any object (usually the toggles' parent).</summary>
public sealed class ToggleGroup : Behaviour
{
    [NotCloned] private readonly List<Toggle> toggles = new();

    /// <summary>When true, clicking the toggle that is on turns it off, leaving none on (default false).</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles of the group.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in toggles) if (t.IsOn) return t;
            return null;
        }
    }

    internal void Add(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }

    internal void Remove(Toggle t) => toggles.Remove(t);

    internal void TurnedOn(Toggle on)
    {
        foreach (var t in toggles.ToArray()) if (t != on && t.IsOn) t.IsOn = false;
    }
}
