// Short-lived camera-facing sprites: sparks, dust puffs, blood mist, muzzle smoke. Particles live in world space,
// fly with a start velocity inside a cone around the object's direction, fall with gravity, and shrink and fade
// over their life. Their random draws come from a generator of their own, so effects never change the game's
// random sequence.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>One particle of a burst.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position;
    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds lived.</summary>
    public float Age;
    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;
}

/// <summary>Emits bursts (and optionally a steady stream) of fading billboard sprites.</summary>
public sealed class ParticleBurst : Behaviour
{
    [NotCloned] private Particle[] particles = Array.Empty<Particle>();
    [NotCloned] private int alive;
    [NotCloned] private uint state;
    [NotCloned] private float emitDebt;

    /// <summary>Particles emitted at once when the burst is enabled.</summary>
    public int BurstOnEnable { get; set; } = 12;

    /// <summary>Particles emitted per second while enabled (0 for bursts only).</summary>
    public float RatePerSecond { get; set; }

    /// <summary>Most particles alive at once.</summary>
    public int MaxParticles { get; set; } = 64;

    /// <summary>Direction of the emission cone in the object's own axes (up by default).</summary>
    public Vector3 Direction { get; set; } = Vectors.Up;

    /// <summary>Half angle of the emission cone in degrees (180 sprays every way).</summary>
    public float SpreadAngle { get; set; } = 35f;

    /// <summary>Slowest start speed.</summary>
    public float MinSpeed { get; set; } = 1f;

    /// <summary>Fastest start speed.</summary>
    public float MaxSpeed { get; set; } = 3f;

    /// <summary>Gravity in world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Fraction of velocity lost per second to air drag.</summary>
    public float Drag { get; set; } = 0.5f;

    /// <summary>Shortest life in seconds.</summary>
    public float MinLifetime { get; set; } = 0.4f;

    /// <summary>Longest life in seconds.</summary>
    public float MaxLifetime { get; set; } = 0.9f;

    /// <summary>Sprite size (world units) at birth.</summary>
    public float StartSize { get; set; } = 0.15f;

    /// <summary>Sprite size at the end of life.</summary>
    public float EndSize { get; set; } = 0.05f;

    /// <summary>Colour at birth.</summary>
    public Color StartColor { get; set; } = new(1f, 0.9f, 0.6f, 1f);

    /// <summary>Colour at the end of life (usually transparent).</summary>
    public Color EndColor { get; set; } = new(0.5f, 0.5f, 0.5f, 0f);

    /// <summary>Added to what is behind instead of blended over it (sparks, flashes).</summary>
    public bool Additive { get; set; }

    /// <summary>Follows game time (slows in slow motion) when true; real time when false.</summary>
    public bool UseGameTime { get; set; } = true;

    /// <summary>Particles alive now.</summary>
    public int AliveCount => alive;

    /// <summary>The live particles (the first <see cref="AliveCount"/> entries).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    /// <summary>Size at a fraction of life (0..1).</summary>
    public float SizeAt(float t) => StartSize + (EndSize - StartSize) * t;

    /// <summary>Colour at a fraction of life (0..1).</summary>
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    private void EnsureBuffer()
    {
        int max = Math.Clamp(MaxParticles, 1, 4096);
        if (particles.Length != max)
        {
            var next = new Particle[max];
            int keep = Math.Min(alive, max);
            Array.Copy(particles, next, keep);
            particles = next;
            alive = keep;
        }
        if (state == 0) state = RenderWorld.Of(SceneObject.Runtime).NextParticleSeed();
    }

    private float Next01()
    {
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }

    /// <summary>Emits <paramref name="count"/> particles now at the object's position (fewer when the buffer is full).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsureBuffer();
        var t = Transform;
        var origin = t.Position;
        var axis = Vectors.SafeNormalize(t.TransformDirection(Direction));
        if (axis == Vector3.Zero) axis = Vectors.Up;
        // Two axes across the cone's axis for the random directions.
        var side = Vector3.Normalize(Vector3.Cross(MathF.Abs(axis.Y) < 0.9f ? Vectors.Up : Vector3.UnitX, axis));
        var up = Vector3.Cross(axis, side);
        float cosMax = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * MathX.Deg2Rad);
        for (int i = 0; i < count && alive < particles.Length; i++)
        {
            float cos = 1f - Next01() * (1f - cosMax);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float phi = Next01() * MathF.Tau;
            var dir = axis * cos + (side * MathF.Cos(phi) + up * MathF.Sin(phi)) * sin;
            float speed = MinSpeed + (MaxSpeed - MinSpeed) * Next01();
            particles[alive++] = new Particle
            {
                Position = origin,
                Velocity = dir * speed,
                Age = 0f,
                Lifetime = MathF.Max(0.01f, MinLifetime + (MaxLifetime - MinLifetime) * Next01()),
            };
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => alive = 0;

    /// <summary>Moves the particles on by <paramref name="dt"/> seconds (the frame hook calls it; tests may too).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (RatePerSecond > 0f)
        {
            emitDebt += RatePerSecond * dt;
            int n = (int)emitDebt;
            if (n > 0) { emitDebt -= n; Emit(n); }
        }
        float drag = MathF.Max(0f, 1f - Drag * dt);
        var g = Gravity * dt;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--alive];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + g) * drag;
            p.Position += p.Velocity * dt;
        }
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        RenderWorld.Of(SceneObject.Runtime).Particles.Add(this);
        EnsureBuffer();
        Emit(BurstOnEnable);
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (owner != null) RenderWorld.Of(owner.Runtime).Particles.Remove(this);
        alive = 0;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var clock = SceneObject.Runtime.ClockState;
        Simulate(UseGameTime ? clock.DeltaTime : clock.UnscaledDeltaTime);
    }
}
