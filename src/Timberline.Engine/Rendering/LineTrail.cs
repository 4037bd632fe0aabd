// A fading ribbon behind a moving object (bullet tracers): it records the object's position as it moves and
// drops points older than its lifetime. It can also show a fixed line between two points (debug traces).
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>A ribbon that follows its object and fades out behind it, or a fixed line set by <see cref="SetLine"/>.</summary>
public sealed class LineTrail : Behaviour
{
    [NotCloned] private Vector3[] points = Array.Empty<Vector3>();
    [NotCloned] private float[] times = Array.Empty<float>();
    [NotCloned] private int head;
    [NotCloned] private int count;
    [NotCloned] private bool fixedLine;

    /// <summary>Seconds a point stays before it has faded away.</summary>
    public float Lifetime { get; set; } = 0.35f;

    /// <summary>Width at the object (newest point).</summary>
    public float StartWidth { get; set; } = 0.04f;

    /// <summary>Width at the oldest point.</summary>
    public float EndWidth { get; set; } = 0.01f;

    /// <summary>Colour at the object.</summary>
    public Color StartColor { get; set; } = new(1f, 0.95f, 0.7f, 0.9f);

    /// <summary>Colour at the oldest point (its alpha fades the tail).</summary>
    public Color EndColor { get; set; } = new(1f, 0.8f, 0.4f, 0f);

    /// <summary>Least distance the object moves before a new point is kept.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Most points kept.</summary>
    public int MaxPoints { get; set; } = 48;

    /// <summary>Most metres from the oldest point kept to the newest (older points are dropped first).</summary>
    public float MaxLength { get; set; } = float.PositiveInfinity;

    /// <summary>Records new points while true.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Added to what is behind instead of blended over it (glowing tracers).</summary>
    public bool Additive { get; set; } = true;

    /// <summary>Number of points kept now.</summary>
    public int PointCount => count;

    /// <summary>True when the trail shows a fixed line rather than a fading path.</summary>
    public bool IsFixedLine => fixedLine;

    /// <summary>Point <paramref name="i"/> from the oldest (0) to the newest.</summary>
    public Vector3 GetPoint(int i) => points[(head - count + i + points.Length * 2) % points.Length];

    /// <summary>Fraction of life used by point <paramref name="i"/> (0 new, 1 gone) at game time <paramref name="now"/>.</summary>
    public float AgeOf(int i, float now) =>
        fixedLine ? 0f : MathX.Clamp01((now - times[(head - count + i + points.Length * 2) % points.Length]) / MathF.Max(1e-4f, Lifetime));

    private void Ensure()
    {
        int max = Math.Clamp(MaxPoints, 2, 1024);
        if (points.Length == max) return;
        points = new Vector3[max];
        times = new float[max];
        head = count = 0;
    }

    /// <summary>Shows a fixed line from one world point to another (no fading, no following).</summary>
    public void SetLine(Vector3 from, Vector3 to)
    {
        Ensure();
        head = count = 0;
        fixedLine = true;
        Emitting = false;
        Push(from, 0f);
        Push(to, 0f);
    }

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        head = count = 0;
        fixedLine = false;
    }

    private void Push(Vector3 p, float time)
    {
        points[head] = p;
        times[head] = time;
        head = (head + 1) % points.Length;
        if (count < points.Length) count++;
    }

    /// <summary>Records the object's position at game time <paramref name="now"/> and drops faded points (the after-frame hook calls it).</summary>
    public void Sample(float now)
    {
        Ensure();
        if (fixedLine) return;
        while (count > 0 && now - times[(head - count + points.Length) % points.Length] > Lifetime) count--;
        if (!Emitting) return;
        var p = Transform.Position;
        if (count > 0)
        {
            int last = (head - 1 + points.Length) % points.Length;
            if (Vector3.DistanceSquared(points[last], p) < MinVertexDistance * MinVertexDistance)
            {
                // Keep the newest point on the object so the ribbon does not lag behind it.
                if (count > 1) { points[last] = p; times[last] = now; }
                return;
            }
        }
        Push(p, now);
        if (float.IsFinite(MaxLength))
        {
            float most = MaxLength * MaxLength;
            while (count > 1 && Vector3.DistanceSquared(points[(head - count + points.Length) % points.Length], p) > most) count--;
        }
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        RenderWorld.Of(SceneObject.Runtime).Trails.Add(this);
        Ensure();
        if (!fixedLine) { head = count = 0; }
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (owner != null) RenderWorld.Of(owner.Runtime).Trails.Remove(this);
    }

    /// <inheritdoc />
    protected override void OnAfterFrame() => Sample(SceneObject.Runtime.ClockState.Time);
}
