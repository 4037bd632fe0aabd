// The animation component: clips by name, each with a state (time, speed, weight). Play switches at once,
// CrossFade blends linearly, PlayQueued waits for the clips playing now to finish. The animation system advances
// every enabled player once a frame (step 9, with the scaled delta) and writes the blended local poses of the
// bones. Nothing here depends on the renderer: a player animates whether it is seen or not.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;

namespace Timberline.Engine.Animation;

/// <summary>Plays and blends keyframed <see cref="AnimationClip"/>s on the bones below its object.</summary>
public sealed class AnimationPlayer : Behaviour
{
    /// <summary>Fade length of <see cref="CrossFade(string, float)"/> when none is given, in seconds.</summary>
    public const float DefaultFadeLength = 0.3f;

    // Filled in place when the object is copied (clips are shared assets); the states are per copy.
    private readonly List<AnimationClip> clips = new();
    private AnimationClip? defaultClip;

    [NotCloned] private readonly List<AnimationState> states = new();
    [NotCloned] private readonly List<AnimationState> queue = new();
    [NotCloned] private readonly List<Binding> bindings = new();
    [NotCloned] private readonly List<Binding> spare = new();
    [NotCloned] private AnimationState? fadeTarget;
    [NotCloned] private float fadeRate;
    [NotCloned] private int bindVersion;
    [NotCloned] private HashSet<string>? warned;
    [NotCloned] internal int SystemIndex = -1;

    /// <summary>Plays <see cref="DefaultClip"/> each time the player is enabled.</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Whether to animate while not on screen. Players always animate (nothing here waits for the renderer); kept so content can say so.</summary>
    public bool AnimateWhenHidden { get; set; } = true;

    /// <summary>The clip <see cref="Play()"/> plays and that plays when the player is enabled. Setting it adds the clip when missing.</summary>
    public AnimationClip? DefaultClip
    {
        get => defaultClip;
        set
        {
            if (value != null && GetClip(value.Name) != value) AddClip(value);
            defaultClip = value;
        }
    }

    /// <summary>The clips of this player, in the order they were added.</summary>
    public IReadOnlyList<AnimationClip> Clips => clips;

    /// <summary>The play state of every clip (same order as <see cref="Clips"/>).</summary>
    public IReadOnlyList<AnimationState> States
    {
        get { EnsureStates(); return states; }
    }

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying
    {
        get
        {
            EnsureStates();
            for (int i = 0; i < states.Count; i++) if (states[i].IsPlaying) return true;
            return false;
        }
    }

    /// <summary>True while the clip named <paramref name="name"/> plays (false for an unknown name).</summary>
    public bool IsClipPlaying(string name) => GetState(name)?.IsPlaying ?? false;

    /// <summary>The state of the clip named <paramref name="name"/>; throws for an unknown name.</summary>
    public AnimationState this[string name] =>
        GetState(name) ?? throw new KeyNotFoundException($"The animation player on '{Name}' has no clip named '{name}'.");

    /// <summary>The state of the clip named <paramref name="name"/>, or null.</summary>
    public AnimationState? GetState(string name)
    {
        EnsureStates();
        for (int i = 0; i < states.Count; i++) if (states[i].Clip.Name == name) return states[i];
        return null;
    }

    /// <summary>Adds a clip under its own name; a clip of the same name is replaced (and stops).</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        EnsureStates();
        for (int i = 0; i < clips.Count; i++)
        {
            if (clips[i].Name != clip.Name) continue;
            if (clips[i] == clip) return;
            StopState(states[i], rewind: true);
            queue.Remove(states[i]);
            if (fadeTarget == states[i]) fadeTarget = null;
            if (defaultClip == clips[i]) defaultClip = clip;
            clips[i] = clip;
            states[i] = new AnimationState(clip);
            return;
        }
        clips.Add(clip);
        states.Add(new AnimationState(clip));
    }

    /// <summary>Removes the clip named <paramref name="name"/>; false when there is none.</summary>
    public bool RemoveClip(string name)
    {
        EnsureStates();
        for (int i = 0; i < clips.Count; i++)
        {
            if (clips[i].Name != name) continue;
            var s = states[i];
            StopState(s, rewind: true);
            queue.Remove(s);
            if (fadeTarget == s) fadeTarget = null;
            if (defaultClip == clips[i]) defaultClip = null;
            clips.RemoveAt(i);
            states.RemoveAt(i);
            Normalize();
            return true;
        }
        return false;
    }

    /// <summary>The clip named <paramref name="name"/>, or null.</summary>
    public AnimationClip? GetClip(string name)
    {
        for (int i = 0; i < clips.Count; i++) if (clips[i].Name == name) return clips[i];
        return null;
    }

    /// <summary>True when the player holds a clip named <paramref name="name"/>.</summary>
    public bool HasClip(string name) => GetClip(name) != null;

    /// <summary>Plays <see cref="DefaultClip"/> (see <see cref="Play(string)"/>); false when there is none.</summary>
    public bool Play() => defaultClip != null ? Play(defaultClip.Name) : Warn("(default clip)");

    /// <summary>
    /// Plays the named clip alone at full weight, stopping the others at once. A clip that already plays goes on
    /// from its current time; one that had ended starts again. False (and a warning) for an unknown name.
    /// </summary>
    public bool Play(string name)
    {
        var s = GetState(name);
        if (s == null) return Warn(name);
        PlayExclusive(s);
        return true;
    }

    /// <summary>
    /// Fades the named clip in over <paramref name="seconds"/> while every other playing clip fades out: the
    /// clip's weight rises linearly to one and the others share the rest in proportion, so the weights always add
    /// up to one. The faded-out clips stop when the fade ends. False (and a warning) for an unknown name.
    /// </summary>
    public bool CrossFade(string name, float seconds = DefaultFadeLength)
    {
        var s = GetState(name);
        if (s == null) return Warn(name);
        if (!(seconds > 0f)) { PlayExclusive(s); return true; }
        if (fadeTarget == s) return true;
        bool others = false;
        for (int i = 0; i < states.Count; i++)
        {
            var o = states[i];
            if (o == s || !o.IsPlaying) continue;
            o.FadeFrom = o.Weight;
            if (o.Weight > 0f) others = true;
        }
        if (!others) { PlayExclusive(s); return true; }
        if (!s.IsPlaying) Start(s, 0f);
        fadeTarget = s;
        fadeRate = (1f - s.Weight) / seconds;
        return true;
    }

    /// <summary>
    /// Plays the named clip once the clips playing now have finished (at once when none plays). Looping clips
    /// never finish, so a clip queued behind one waits until something else is played; a clip-forever clip
    /// counts as finished once it reaches its end. A clip already waiting is not queued twice. False for an
    /// unknown name.
    /// </summary>
    public bool PlayQueued(string name)
    {
        var s = GetState(name);
        if (s == null) return Warn(name);
        if (queue.Count == 0 && CurrentDone()) PlayExclusive(s);
        else if (!queue.Contains(s)) queue.Add(s); // asking again every frame queues it once
        return true;
    }

    /// <summary>Stops and rewinds every clip and forgets queued ones.</summary>
    public void Stop()
    {
        EnsureStates();
        for (int i = 0; i < states.Count; i++) StopState(states[i], rewind: true);
        queue.Clear();
        fadeTarget = null;
    }

    /// <summary>Stops and rewinds the named clip; the others take over its share of the pose.</summary>
    public void Stop(string name)
    {
        var s = GetState(name);
        if (s == null) return;
        StopState(s, rewind: true);
        if (fadeTarget == s) fadeTarget = null;
        Normalize();
    }

    /// <summary>Resolves the bone paths of every clip again (after the model's hierarchy was rebuilt).</summary>
    public void Rebind()
    {
        bindings.Clear();
        bindVersion++;
    }

    /// <summary>Writes the current blended pose to the bones now, without advancing time.</summary>
    public void Sample()
    {
        if (owner == null) return;
        Apply();
    }

    // ---- lifecycle --------------------------------------------------------------------------------------------

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        SceneObject.Runtime.Animation.Register(this);
        Reserve();
        if (PlayAutomatically && defaultClip != null) Play(defaultClip.Name);
    }

    // Makes, as the player comes to life (while a scene is built), what its clips need to be bound: their states, the
    // bone indices of each and one binding for each bone path. The bones themselves are still looked up (and their
    // rest poses taken) the first time a clip is applied, as before.
    private void Reserve()
    {
        EnsureStates();
        int paths = 0;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            var tracks = s.Clip.Tracks;
            if (s.TrackBindings.Length != tracks.Count) s.TrackBindings = new int[tracks.Count];
            for (int k = 0; k < tracks.Count; k++) if (FirstUse(i, k)) paths++;
        }
        if (bindings.Capacity < paths) bindings.Capacity = paths;
        while (spare.Count + bindings.Count < paths) spare.Add(new Binding());
    }

    // True when track k of state i is the first of all the states' tracks with its bone path.
    private bool FirstUse(int i, int k)
    {
        var path = states[i].Clip.Tracks[k].Path;
        for (int j = 0; j <= i; j++)
        {
            var tracks = states[j].Clip.Tracks;
            int end = j == i ? k : tracks.Count;
            for (int m = 0; m < end; m++) if (tracks[m].Path == path) return false;
        }
        return true;
    }

    /// <inheritdoc />
    protected override void OnDisabled() => owner?.Runtime.Animation.Unregister(this);

    // ---- playing ----------------------------------------------------------------------------------------------

    private void EnsureStates()
    {
        // A copied player starts with the template's clips and no states of its own.
        if (states.Count == clips.Count) return;
        states.Clear();
        for (int i = 0; i < clips.Count; i++) states.Add(new AnimationState(clips[i]));
    }

    private bool Warn(string name)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(name)) Log.Warn($"The animation player on '{Name}' has no clip '{name}' to play.");
        return false;
    }

    private void PlayExclusive(AnimationState s)
    {
        for (int i = 0; i < states.Count; i++) if (states[i] != s) StopState(states[i], rewind: true);
        fadeTarget = null;
        if (!s.IsPlaying) Start(s, 1f);
        s.Weight = 1f;
    }

    private static void Start(AnimationState s, float weight)
    {
        if (s.AtEnd || s.Time < 0f) s.Time = s.Speed >= 0f ? 0f : s.Length;
        s.IsPlaying = true;
        s.Weight = weight;
    }

    private static void StopState(AnimationState s, bool rewind)
    {
        s.IsPlaying = false;
        s.Ending = false;
        s.Weight = 0f;
        if (rewind) s.Time = 0f;
    }

    private void Normalize()
    {
        float sum = 0f;
        for (int i = 0; i < states.Count; i++) if (states[i].IsPlaying) sum += states[i].Weight;
        if (sum <= 0f || MathF.Abs(sum - 1f) < 1e-6f) return;
        for (int i = 0; i < states.Count; i++) if (states[i].IsPlaying) states[i].Weight /= sum;
    }

    private bool CurrentDone()
    {
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.IsPlaying && !s.AtEnd) return false;
        }
        return true;
    }

    /// <summary>Moves time and fades on by <paramref name="dt"/> seconds of game time.</summary>
    internal void Advance(float dt)
    {
        EnsureStates();
        if (states.Count == 0) return;
        if (fadeTarget is { } target)
        {
            target.Weight = MathF.Min(1f, target.Weight + dt * fadeRate);
            float from = 0f;
            for (int i = 0; i < states.Count; i++)
                if (states[i] != target && states[i].IsPlaying) from += states[i].FadeFrom;
            if (target.Weight >= 1f || from <= 0f)
            {
                PlayExclusive(target);
            }
            else
            {
                float share = (1f - target.Weight) / from;
                for (int i = 0; i < states.Count; i++)
                    if (states[i] != target && states[i].IsPlaying) states[i].Weight = states[i].FadeFrom * share;
            }
        }

        bool stopped = false;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.IsPlaying) continue;
            s.Time += dt * s.Speed;
            if (s.WrapMode is not (WrapMode.Once or WrapMode.ClampForever)) continue;
            if (s.Time > s.Length) s.Time = s.Length;
            else if (s.Time < 0f) s.Time = 0f;
            // An ended once-clip stops and leaves its last pose, unless it is still fading out under another clip.
            if (s.WrapMode == WrapMode.Once && s.AtEnd && (fadeTarget == null || fadeTarget == s))
            {
                // It stops now but its end pose is still written this frame (see Apply).
                s.IsPlaying = false;
                s.Ending = true;
                if (fadeTarget == s) fadeTarget = null;
                stopped = true;
            }
        }
        if (stopped) Normalize();

        if (queue.Count > 0 && CurrentDone())
        {
            var next = queue[0];
            queue.RemoveAt(0);
            PlayExclusive(next);
        }
    }

    // ---- pose -------------------------------------------------------------------------------------------------

    private sealed class Binding
    {
        public string Path = "";
        public Transform? Target;
        public Vector3 RestPosition, RestScale, Position, Scale;
        public Quaternion RestRotation, Rotation;
        public float PositionWeight, RotationWeight, ScaleWeight;
    }

    private int BindingFor(string path)
    {
        for (int i = 0; i < bindings.Count; i++) if (bindings[i].Path == path) return i;
        var t = path.Length == 0 ? Transform : Transform.Find(path);
        if (t == null) Log.Warn($"The animation player on '{Name}' finds no bone '{path}'.");
        Binding b;
        if (spare.Count > 0)
        {
            b = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            b.Path = path;
            b.Target = t;
        }
        else b = new Binding { Path = path, Target = t };
        if (t != null)
        {
            b.RestPosition = t.LocalPosition;
            b.RestRotation = t.LocalRotation;
            b.RestScale = t.LocalScale;
        }
        bindings.Add(b);
        return bindings.Count - 1;
    }

    private void Bind(AnimationState s)
    {
        var tracks = s.Clip.Tracks;
        if (s.TrackBindings.Length != tracks.Count) s.TrackBindings = new int[tracks.Count];
        for (int i = 0; i < tracks.Count; i++) s.TrackBindings[i] = BindingFor(tracks[i].Path);
        s.BoundTrackVersion = s.Clip.TrackVersion;
        s.BoundPlayerVersion = bindVersion;
    }

    /// <summary>Writes the weighted blend of the playing states to the bones.</summary>
    internal void Apply()
    {
        bool any = false;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!(s.IsPlaying || s.Ending) || s.Weight <= 0f) continue;
            if (s.BoundTrackVersion != s.Clip.TrackVersion || s.BoundPlayerVersion != bindVersion) Bind(s);
            any = true;
        }
        if (!any) return;
        WritePose();
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Ending) continue;
            s.Ending = false;
            s.Weight = 0f;
        }
    }

    private void WritePose()
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            b.PositionWeight = b.RotationWeight = b.ScaleWeight = 0f;
            b.Position = b.Scale = Vector3.Zero;
            b.Rotation = default;
        }

        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!(s.IsPlaying || s.Ending) || s.Weight <= 0f) continue;
            float w = s.Weight;
            float t = s.Clip.WrapTime(s.Time, s.WrapMode);
            var tracks = s.Clip.Tracks;
            for (int k = 0; k < tracks.Count; k++)
            {
                var b = bindings[s.TrackBindings[k]];
                if (b.Target == null) continue;
                var track = tracks[k];
                if (track.Positions.Count > 0)
                {
                    b.Position += track.SamplePosition(t) * w;
                    b.PositionWeight += w;
                }
                if (track.Rotations.Count > 0)
                {
                    AddRotation(b, track.SampleRotation(t), w);
                    b.RotationWeight += w;
                }
                if (track.Scales.Count > 0)
                {
                    b.Scale += track.SampleScale(t) * w;
                    b.ScaleWeight += w;
                }
            }
        }

        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            var t = b.Target;
            if (t == null || t.SceneObject.IsDestroyed) continue;
            // A channel that only some of the playing clips animate blends toward the bone's rest pose.
            if (b.PositionWeight > 0f)
            {
                var p = Finish(b.Position, b.PositionWeight, b.RestPosition);
                if (p != t.LocalPosition) t.LocalPosition = p;
            }
            if (b.RotationWeight > 0f)
            {
                if (b.RotationWeight < 1f) AddRotation(b, b.RestRotation, 1f - b.RotationWeight);
                var q = Quaternion.Normalize(b.Rotation);
                if (q != t.LocalRotation) t.LocalRotation = q;
            }
            if (b.ScaleWeight > 0f)
            {
                var sc = Finish(b.Scale, b.ScaleWeight, b.RestScale);
                if (sc != t.LocalScale) t.LocalScale = sc;
            }
        }
    }

    private static Vector3 Finish(Vector3 sum, float weight, Vector3 rest) =>
        weight < 1f ? sum + rest * (1f - weight) : sum / weight;

    private static void AddRotation(Binding b, Quaternion q, float w)
    {
        // Keep every contribution in the same hemisphere as the first so opposite signs do not cancel.
        if (b.Rotation == default) { b.Rotation = q * w; return; }
        if (Quaternion.Dot(b.Rotation, q) < 0f) q = -q;
        b.Rotation += q * w;
    }
}
