using System.Collections;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Xunit;

namespace Timberline.Engine.Tests.Core;

/// <summary>Headless hosts for the core tests: quiet console, one data folder per test process.</summary>
internal static class Hosts
{
    private static readonly string DataFolder =
        Path.Combine(Path.GetTempPath(), "timberline-core-tests", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static HeadlessHost Start(float frame = 1f / 60f, ulong seed = 1) =>
        new(new HostOptions { DataDir = DataFolder, LogToConsole = false, FixedDelta = frame, Seed = seed });
}

/// <summary>Where recorders write what happened, in order. A plain class, so clones share it.</summary>
public sealed class CallLog
{
    private readonly List<string> lines = new();

    public void Add(string line) => lines.Add(line);

    public IReadOnlyList<string> Lines => lines;

    /// <summary>The lines so far, then forgets them.</summary>
    public string[] Take()
    {
        var a = lines.ToArray();
        lines.Clear();
        return a;
    }
}

/// <summary>A behaviour that overrides every hook and records each call as "Id.Hook"; <see cref="Do"/> runs after recording.</summary>
public class Rec : Behaviour
{
    public CallLog? Log;
    public string Id = "";
    public Action<Rec, string>? Do;

    internal void Note(string hook)
    {
        Log?.Add(Id.Length == 0 ? hook : Id + "." + hook);
        Do?.Invoke(this, hook);
    }

    protected override void OnCreated() => Note("Created");
    protected override void OnEnabled() => Note("Enabled");
    protected override void OnDisabled() => Note("Disabled");
    protected override void OnFirstFrame() => Note("FirstFrame");
    protected override void OnPhysicsStep() => Note("Physics");
    protected override void OnFrame() => Note("Frame");
    protected override void OnAfterFrame() => Note("AfterFrame");
    protected override void OnGuiPass() => Note("Gui");
    protected override void OnDestroyed() => Note("Destroyed");

    /// <summary>A target for delayed calls and messages.</summary>
    public void Ping() => Note("Ping");

    /// <summary>A message target that takes an argument.</summary>
    public void Hit(float damage) => Note("Hit " + damage.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A routine that notes each resumption after the wait it was given.</summary>
    public IEnumerator Waits(params object?[] waits)
    {
        foreach (var w in waits)
        {
            yield return w;
            Note("Resumed " + (w?.GetType().Name ?? "null"));
        }
    }
}

/// <summary>A behaviour that records only lifecycle hooks (no per-frame hook), so it sits in no hook list.</summary>
public sealed class LifeRec : Behaviour
{
    public CallLog? Log;
    public string Id = "";

    private void Note(string hook) => Log?.Add(Id.Length == 0 ? hook : Id + "." + hook);

    protected override void OnCreated() => Note("Created");
    protected override void OnEnabled() => Note("Enabled");
    protected override void OnDisabled() => Note("Disabled");
    protected override void OnDestroyed() => Note("Destroyed");
}

/// <summary>A behaviour that overrides nothing.</summary>
public sealed class Idle : Behaviour
{
}

internal static class Build
{
    /// <summary>An active object with a recorder named <paramref name="id"/>.</summary>
    public static Rec Rec(CallLog log, string id, SceneObject? parent = null, Action<Rec, string>? act = null)
    {
        var o = new SceneObject(id);
        if (parent != null) o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<Rec>(r => { r.Log = log; r.Id = id; r.Do = act; });
    }
}

internal static class Assertx
{
    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).Length() <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Two rotations turn the three axes to the same places.</summary>
    public static void Same(System.Numerics.Quaternion expected, System.Numerics.Quaternion actual, float tolerance = 2e-4f)
    {
        foreach (var axis in new[] { System.Numerics.Vector3.UnitX, Timberline.Engine.Mathematics.Vectors.Up, System.Numerics.Vector3.UnitZ })
        {
            var d = System.Numerics.Vector3.Transform(axis, expected) - System.Numerics.Vector3.Transform(axis, actual);
            Assert.True(d.Length() <= tolerance, $"expected {expected}, got {actual} (axis {axis} off by {d.Length()})");
        }
    }
}
