namespace Timberline.Engine.Animation;

/// <summary>
/// How one clip plays on one <see cref="AnimationPlayer"/>: its time, speed, weight in the blend and whether it
/// plays. Stopped states are rewound; a <see cref="WrapMode.Once"/> clip that reached its end keeps its end time
/// (normalized time 1) until it is played again.
/// </summary>
public sealed class AnimationState
{
    internal int[] TrackBindings = Array.Empty<int>();
    internal int BoundTrackVersion = -1;
    internal int BoundPlayerVersion = -1;

    internal AnimationState(AnimationClip clip)
    {
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    /// <summary>The clip this state plays.</summary>
    public AnimationClip Clip { get; }

    /// <summary>The clip's name.</summary>
    public string Name => Clip.Name;

    /// <summary>The clip's length in seconds.</summary>
    public float Length => Clip.Length;

    /// <summary>What happens at the end of the clip on this player (the clip's own mode unless changed).</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>Seconds played since the start. Rises past the length for looping clips; held at the length for once and clamp-forever clips.</summary>
    public float Time { get; set; }

    /// <summary>Time divided by length: 0 at the start, 1 at the end, above 1 after the first loop.</summary>
    public float NormalizedTime
    {
        get => Time / Clip.Length;
        set => Time = value * Clip.Length;
    }

    /// <summary>Playback rate: 1 normal, 2 twice as fast, 0 frozen.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Share of this state in the blended pose, 0..1; the weights of the playing states add up to one.</summary>
    public float Weight { get; internal set; }

    /// <summary>True while the state takes part in the pose.</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>True for a non-looping state whose time has reached the end in its direction of play.</summary>
    public bool AtEnd => WrapMode is WrapMode.Once or WrapMode.ClampForever && (Speed >= 0f ? Time >= Clip.Length : Time <= 0f);

    /// <summary>Weight at the start of the running cross-fade (for the states fading out).</summary>
    internal float FadeFrom;

    /// <summary>A once-clip that ended this frame: no longer playing, but its end pose is written once more.</summary>
    internal bool Ending;

    /// <inheritdoc />
    public override string ToString() => $"{Name} t={Time:0.###} w={Weight:0.###}{(IsPlaying ? " playing" : "")}";
}
