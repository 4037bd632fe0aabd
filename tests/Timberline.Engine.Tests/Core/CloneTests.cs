/*
 * Checks what SceneObject.Clone copies, redirects, shares or leaves out. Template builds a small
 * hierarchy whose Holder component refers to objects inside and outside it; the tests clone it and
 * compare the copy with the original field by field. References into the template must point to
 * the matching parts of the copy, while references to anything else stay as they are. The call log
 * is shared by the template and its copies, so it also shows which lifecycle hooks the copying
 * ran, and in what order.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Xunit;

namespace Timberline.Engine.Tests.Core;

/// <summary>
/// A plain class rather than a component, so a clone gets its own instance, with Target redirected
/// inside it.
/// </summary>
[Serializable]
public sealed class Tuning
{
    public float Speed;
    public Transform? Target;
}

/// <summary>A component with one field of every kind that cloning treats differently.</summary>
public sealed class Holder : Behaviour
{
    public int Count;
    public string Label = "";
    public Vector3 Offset;
    public SceneObject? Self;
    public Transform? ChildTransform;
    public Rec? ChildRec;
    public SceneObject? Outside;
    public Transform?[] Parts = Array.Empty<Transform?>();
    public List<Component> Components = new();
    public Action? Callback;
    public Action? OutsideCallback;
    public Tuning Tuning = new();
    /// <summary>
    /// Cloning does not carry the entries over: the copy starts with its own empty table.
    /// </summary>
    public Dictionary<string, int> Table = new();
    /// <summary>
    /// The list and array below are readonly, yet their contents are copied and redirected like
    /// those of assignable fields.
    /// </summary>
    public readonly List<Transform> Fixed = new();
    public readonly Transform?[] Slots = new Transform?[2];
    /// <summary>
    /// Keeps the initial value 7 in a copy even though the template's value is changed to 99.
    /// </summary>
    [NotCloned] public int Handle = 7;
    [NotCloned] public string? SeenInCreated;

    /// <summary>
    /// Takes a snapshot of the fields at creation time, so a test can tell whether they were filled
    /// in before the hook ran. The two comparisons are True only if the references already lead
    /// into this object's own hierarchy; a null reference gives False.
    /// </summary>
    protected override void OnCreated() =>
        SeenInCreated = $"{Count} {Label} {ChildRec?.Id} {ChildRec?.Transform.Root == Transform.Root} {Tuning.Target?.Root == Transform.Root}";
}

public class CloneTests
{
    /// <summary>
    /// Builds Template &gt; Child &gt; Grand with Outside as a separate root. Grand is inactive and
    /// the second Rec on Child is disabled, so a clone has to carry over both kinds of off state.
    /// Holder is filled only after the hierarchy exists, because its fields refer to it.
    /// </summary>
    private static (Holder Holder, Rec ChildRec, Rec Outside, CallLog Log) Template()
    {
        var log = new CallLog();
        var outside = Build.Rec(log, "Outside");
        var root = new SceneObject("Template") { Tag = "Prop", Layer = 5 };
        root.Transform.Position = new Vector3(1, 2, 3);
        root.Transform.LocalScale = new Vector3(2);
        var holder = root.AddComponent<Holder>();
        var child = Build.Rec(log, "Child", root);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var grand = Build.Rec(log, "Grand", child.SceneObject);
        grand.SceneObject.SetActive(false);
        var off = child.SceneObject.AddComponent<Rec>(r => { r.Log = log; r.Id = "Off"; });
        off.Enabled = false;

        holder.Count = 5;
        holder.Label = "five";
        holder.Offset = new Vector3(4, 5, 6);
        holder.Self = root;
        holder.ChildTransform = child.Transform;
        holder.ChildRec = child;
        holder.Outside = outside.SceneObject;
        holder.Parts = new[] { child.Transform, outside.Transform, null };
        holder.Components = new List<Component> { child, off, outside };
        holder.Callback = child.Ping;
        holder.OutsideCallback = outside.Ping;
        holder.Tuning = new Tuning { Speed = 2.5f, Target = grand.Transform };
        holder.Fixed.Add(child.Transform);
        holder.Slots[0] = grand.Transform;
        holder.Slots[1] = outside.Transform;
        holder.Handle = 99;
        holder.Table["shots"] = 3;
        // Discards the hook calls made while building, so the log later holds only what the test
        // itself causes.
        log.Take();
        return (holder, child, outside, log);
    }

    [Fact]
    public void A_clone_copies_the_hierarchy_and_redirects_references_into_the_template()
    {
        using var host = Hosts.Start();
        var (t, tChild, outside, log) = Template();

        var copy = SceneObject.Clone(t, new Vector3(-10, 0, 0), Rotations.Euler(0, 90, 0));
        var root = copy.SceneObject;
        Assert.NotSame(t, copy);
        Assert.Equal(("Template", "Prop", 5), (root.Name, root.Tag, root.Layer));
        Assertx.Near(new Vector3(-10, 0, 0), root.Transform.Position);
        Assertx.Same(Rotations.Euler(0, 90, 0), root.Transform.Rotation);
        Assert.Equal(new Vector3(2), root.Transform.LocalScale);
        var child = root.Transform.Find("Child")!;
        var grand = root.Transform.Find("Child/Grand")!;
        Assert.Equal(new Vector3(0, 1, 0), child.LocalPosition);
        // Child carries two Rec components, the enabled one at index 0 and the disabled \"Off\" at
        // index 1; the checks below rely on that order.
        Assert.Equal(2, child.SceneObject.Components.Count);

        Assert.Equal((5, "five", new Vector3(4, 5, 6)), (copy.Count, copy.Label, copy.Offset));
        Assert.Same(root, copy.Self);
        Assert.Same(child, copy.ChildTransform);
        Assert.Same(child.SceneObject.Components[0], copy.ChildRec);
        Assert.Same(outside.SceneObject, copy.Outside);                         // outside the template: shared
        Assert.Equal(new Transform?[] { child, outside.Transform, null }, copy.Parts);
        Assert.NotSame(t.Parts, copy.Parts);
        Assert.Equal(new Component[] { child.SceneObject.Components[0], child.SceneObject.Components[1], outside }, copy.Components);
        Assert.NotSame(t.Components, copy.Components);
        // The delegate's target is compared because the log cannot tell the two apart: the
        // template's Rec and its copy both write \"Child.Ping\".
        Assert.Same(copy.ChildRec, copy.Callback!.Target);
        Assert.Same(outside, copy.OutsideCallback!.Target);
        Assert.NotSame(t.Tuning, copy.Tuning);                                  // a plain record: each copy its own
        Assert.Equal(2.5f, copy.Tuning.Speed);
        Assert.Same(grand, copy.Tuning.Target);
        Assert.Equal(new[] { child }, copy.Fixed);
        Assert.Equal(new Transform?[] { grand, outside.Transform }, copy.Slots);
        Assert.Equal(7, copy.Handle);                                           // [NotCloned] keeps its constructed value
        Assert.NotSame(t.Table, copy.Table);                                    // runtime state is never shared
        Assert.Empty(copy.Table);
        Assert.Same(log, copy.ChildRec!.Log);                                   // field values of the other components too
        Assert.Equal("Child", copy.ChildRec.Id);

        copy.Callback!();
        // The filter drops the creation and enabling lines that cloning put into the same log.
        Assert.Equal(new[] { "Child.Ping" }, log.Take().Where(l => l.EndsWith("Ping")));
        Assert.Equal(5, t.Count);                                               // the template is untouched
        Assert.Same(tChild, t.ChildRec);
        Assert.Same(tChild.Transform, t.Parts[0]);
    }

    [Fact]
    public void The_copy_hooks_run_once_it_is_complete_and_inactive_parts_stay_inactive()
    {
        using var host = Hosts.Start();
        var (t, _, _, log) = Template();
        var copy = SceneObject.Clone(t, Vector3.Zero, Quaternion.Identity);
        Assert.Equal("5 five Child True True", copy.SeenInCreated);
        // The disabled component is created but not enabled, and Grand, being inactive, gets
        // neither call until it is activated below.
        Assert.Equal(new[] { "Child.Created", "Child.Enabled", "Off.Created" }, log.Take());
        var grand = copy.Transform.Find("Child/Grand")!.SceneObject;
        Assert.False(grand.ActiveSelf);
        Assert.False(grand.ActiveInHierarchy);
        var off = (Rec)copy.Transform.Find("Child")!.SceneObject.Components[1];
        Assert.False(off.Enabled);
        grand.SetActive(true);
        Assert.Equal(new[] { "Grand.Created", "Grand.Enabled" }, log.Take());
    }

    [Fact]
    public void A_clone_can_be_placed_under_a_parent()
    {
        using var host = Hosts.Start();
        var (t, tChild, _, _) = Template();
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(0, 10, 0);
        parent.Rotation = Rotations.Euler(0, 180, 0);

        var placed = SceneObject.Clone(t.SceneObject, new Vector3(1, 1, 1), Quaternion.Identity, parent);
        Assert.Same(parent, placed.Transform.Parent);
        Assertx.Near(new Vector3(1, 1, 1), placed.Transform.Position);         // world pose as given
        Assertx.Same(Quaternion.Identity, placed.Transform.Rotation);

        var local = SceneObject.Clone(t.SceneObject, parent);                   // the template's local pose, under parent
        Assert.Equal(t.Transform.LocalPosition, local.Transform.LocalPosition);
        // The local position (1, 2, 3) turned 180 degrees about Y is (-1, 2, -3), and the parent's
        // (0, 10, 0) raises it to (-1, 12, -3).
        Assertx.Near(new Vector3(-1, 12, -3), local.Transform.Position);

        // Cloning through a component copies the object that carries it, with its children.
        // Without a parent argument the copy becomes a root, although the original sits under
        // Template; its one child is the copy of Grand.
        var childCopy = SceneObject.Clone(tChild, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Equal("Child", childCopy.Id);
        Assert.Null(childCopy.Transform.Parent);
        Assert.Equal(1, childCopy.Transform.ChildCount);
    }
}
