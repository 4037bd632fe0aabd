// Keyframed clips: per bone (a slash-separated path below the animated object), curves of local position,
// rotation and scale. Clips are shared assets: many players (and their copies) sample the same clip.
using System.Numerics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Animation;

/// <summary>What a clip does when its time runs past its end.</summary>
public enum WrapMode
{
    /// <summary>Plays once; at the end the clip stops and its last pose stays.</summary>
    Once,
    /// <summary>Starts again from the beginning, for ever.</summary>
    Loop,
    /// <summary>Plays once, then keeps playing its last frame until stopped.</summary>
    ClampForever,
    /// <summary>Plays forward, then backward, for ever.</summary>
    PingPong,
}

/// <summary>A named keyframed animation of a hierarchy of bones.</summary>
public sealed class AnimationClip
{
    private readonly List<BoneTrack> tracks = new();
    private float length;

    /// <summary>Creates an empty clip of <paramref name="length"/> seconds.</summary>
    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Once)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Length = length;
        WrapMode = wrapMode;
    }

    /// <summary>The clip's name, by which players find it.</summary>
    public string Name { get; }

    /// <summary>Duration in seconds (positive).</summary>
    public float Length
    {
        get => length;
        set => length = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A clip's length must be a positive number of seconds.");
    }

    /// <summary>What happens at the end of the clip (a player's state may override it).</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>The animated bones, one track per path.</summary>
    public IReadOnlyList<BoneTrack> Tracks => tracks;

    /// <summary>Counts changes of the set of tracks, so players know to bind new ones.</summary>
    internal int TrackVersion { get; private set; }

    /// <summary>The track of the bone at <paramref name="path"/>, made when missing. "" is the animated object itself.</summary>
    public BoneTrack Track(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path = path.Trim('/');
        foreach (var t in tracks) if (t.Path == path) return t;
        var track = new BoneTrack(path);
        tracks.Add(track);
        TrackVersion++;
        return track;
    }

    /// <summary>Adds (or replaces) a local-position key of a bone at <paramref name="time"/> seconds.</summary>
    public AnimationClip Position(string path, float time, Vector3 value)
    {
        Track(path).Positions.Set(CheckTime(time), value);
        return this;
    }

    /// <summary>Adds (or replaces) a local-rotation key of a bone.</summary>
    public AnimationClip Rotation(string path, float time, Quaternion value)
    {
        Track(path).Rotations.Set(CheckTime(time), Quaternion.Normalize(value));
        return this;
    }

    /// <summary>Adds (or replaces) a local-rotation key given as Euler angles in degrees.</summary>
    public AnimationClip Rotation(string path, float time, Vector3 eulerDegrees) =>
        Rotation(path, time, Engine.Mathematics.Rotations.Euler(eulerDegrees));

    /// <summary>Adds (or replaces) a local-scale key of a bone.</summary>
    public AnimationClip Scale(string path, float time, Vector3 value)
    {
        Track(path).Scales.Set(CheckTime(time), value);
        return this;
    }

    private float CheckTime(float time) =>
        time >= 0f && float.IsFinite(time) ? time : throw new ArgumentOutOfRangeException(nameof(time), time, "Key times are seconds from the clip's start.");

    /// <summary>Clip time (seconds, any value) mapped into 0..Length by a wrap mode.</summary>
    public float WrapTime(float time, WrapMode mode) => mode switch
    {
        WrapMode.Loop => MathX.Repeat(time, length),
        WrapMode.PingPong => MathX.PingPong(time, length),
        _ => MathX.Clamp(time, 0f, length),
    };

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({length:0.###} s, {WrapMode})";
}

/// <summary>The curves of one bone in a clip.</summary>
public sealed class BoneTrack
{
    internal BoneTrack(string path) => Path = path;

    /// <summary>Path of the bone below the animated object ("Hips/Spine/Head"); "" is the object itself.</summary>
    public string Path { get; }

    /// <summary>Local position keys.</summary>
    public Curve<Vector3> Positions { get; } = new();

    /// <summary>Local rotation keys, blended by normalized linear interpolation along the shorter arc.</summary>
    public Curve<Quaternion> Rotations { get; } = new();

    /// <summary>Local scale keys.</summary>
    public Curve<Vector3> Scales { get; } = new();

    /// <summary>Local position at <paramref name="time"/> seconds (linear between keys, held outside them).</summary>
    public Vector3 SamplePosition(float time) => Positions.Sample(time, static (a, b, t) => Vector3.Lerp(a, b, t));

    /// <summary>Local rotation at <paramref name="time"/> seconds.</summary>
    public Quaternion SampleRotation(float time) => Rotations.Sample(time, static (a, b, t) => Engine.Mathematics.Rotations.Nlerp(a, b, t));

    /// <summary>Local scale at <paramref name="time"/> seconds.</summary>
    public Vector3 SampleScale(float time) => Scales.Sample(time, static (a, b, t) => Vector3.Lerp(a, b, t));
}

/// <summary>Keys of one value over time, sorted by time.</summary>
public sealed class Curve<T> where T : struct
{
    private readonly List<float> times = new();
    private readonly List<T> values = new();

    /// <summary>Number of keys.</summary>
    public int Count => times.Count;

    /// <summary>Time of key <paramref name="index"/> in seconds.</summary>
    public float TimeAt(int index) => times[index];

    /// <summary>Value of key <paramref name="index"/>.</summary>
    public T ValueAt(int index) => values[index];

    /// <summary>Adds a key, or replaces the one at the same time.</summary>
    public void Set(float time, T value)
    {
        int i = times.BinarySearch(time);
        if (i >= 0) { values[i] = value; return; }
        i = ~i;
        times.Insert(i, time);
        values.Insert(i, value);
    }

    /// <summary>Value at a time: interpolated by <paramref name="lerp"/> between the keys around it, held before the first and after the last.</summary>
    public T Sample(float time, Func<T, T, float, T> lerp)
    {
        int n = times.Count;
        if (n == 0) return default;
        if (n == 1 || time <= times[0]) return values[0];
        if (time >= times[n - 1]) return values[n - 1];
        int hi = times.BinarySearch(time);
        if (hi >= 0) return values[hi];
        hi = ~hi;
        int lo = hi - 1;
        float t0 = times[lo], t1 = times[hi];
        return lerp(values[lo], values[hi], (time - t0) / (t1 - t0));
    }
}
