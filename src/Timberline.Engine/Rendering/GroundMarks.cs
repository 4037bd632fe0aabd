// Marks laid flat on the ground (blood, scorch, tracks): soft round blots, each lying on the plane its normal gives
// and fading out over its lifetime. The marks live in a ring made once: a new mark past the capacity takes the
// oldest one's place, so laying and drawing marks never allocates.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>A pool of flat, fading marks on the ground, drawn blended over the world.</summary>
public sealed class GroundMarks : Behaviour
{
    /// <summary>One mark: where it lies, the plane it lies on, its size and turn, its colour and when it was laid.</summary>
    public struct Mark
    {
        /// <summary>Its centre on the ground.</summary>
        public Vector3 Position;
        /// <summary>The ground's normal there (unit length).</summary>
        public Vector3 Normal;
        /// <summary>Its width, metres.</summary>
        public float Size;
        /// <summary>Its turn about the normal, radians.</summary>
        public float Angle;
        /// <summary>Its colour when fresh.</summary>
        public Color Color;
        /// <summary>Game time it was laid.</summary>
        public float Born;
    }

    [NotCloned] private Mark[] marks = Array.Empty<Mark>();
    [NotCloned] private int head, count;

    /// <summary>Most marks kept; a mark past it takes the oldest one's place.</summary>
    public int Capacity { get; set; } = 512;

    /// <summary>Seconds over which a mark fades out to nothing.</summary>
    public float Lifetime { get; set; } = 60f;

    /// <summary>Marks farther than this from the camera are not drawn, metres.</summary>
    public float DrawDistance { get; set; } = 300f;

    /// <summary>Height over the ground a mark is drawn at, so that the ground does not show through it, metres.</summary>
    public float Lift { get; set; } = 0.04f;

    /// <summary>Marks kept (faded ones included until they are dropped).</summary>
    public int Count => count;

    /// <summary>Mark <paramref name="i"/>, from the oldest (0) to the newest.</summary>
    public ref readonly Mark this[int i] => ref marks[(head - count + i + marks.Length) % marks.Length];

    /// <summary>How opaque mark <paramref name="i"/> is at game time <paramref name="now"/>: its colour's alpha when laid, 0 once its life is over.</summary>
    public float AlphaOf(int i, float now)
    {
        ref readonly var m = ref this[i];
        float t = (now - m.Born) / MathF.Max(1e-3f, Lifetime);
        return t >= 1f ? 0f : m.Color.A * (1f - MathX.Clamp01(t));
    }

    /// <summary>Lays a mark at <paramref name="position"/> on ground of <paramref name="normal"/> (up when zero).</summary>
    public void Add(Vector3 position, Vector3 normal, float size, float angle, Color color)
    {
        Ensure();
        float l = normal.Length();
        marks[head] = new Mark
        {
            Position = position,
            Normal = l > 1e-5f ? normal / l : Vectors.Up,
            Size = size,
            Angle = angle,
            Color = color,
            Born = SceneObject.Runtime.ClockState.Time,
        };
        head = (head + 1) % marks.Length;
        if (count < marks.Length) count++;
    }

    /// <summary>Forgets every mark.</summary>
    public void Clear() => head = count = 0;

    /// <summary>Drops the marks whose life is over at game time <paramref name="now"/> (the after-frame hook calls it).</summary>
    public void Expire(float now)
    {
        while (count > 0 && now - this[0].Born >= Lifetime) count--;
    }

    private void Ensure()
    {
        int max = Math.Clamp(Capacity, 1, 16384);
        if (marks.Length == max) return;
        marks = new Mark[max];
        head = count = 0;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        RenderWorld.Of(SceneObject.Runtime).Marks.Add(this);
        Ensure();
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (owner != null) RenderWorld.Of(owner.Runtime).Marks.Remove(this);
    }

    /// <inheritdoc />
    protected override void OnAfterFrame() => Expire(SceneObject.Runtime.ClockState.Time);
}
