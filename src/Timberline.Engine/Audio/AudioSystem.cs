// The voices of one runtime. Each voice keeps its own time (real seconds × pitch), so a sound ends, loops and
// reports IsPlaying the same way on a real device, the silent one and the test recorder. Once a frame (step 11)
// the system moves every voice on, works out its final volume, pitch and pan, and tells the device what changed.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Audio;

/// <summary>The audio sources of one runtime and the device they play on.</summary>
public sealed class AudioSystem
{
    private struct Voice
    {
        public AudioSource Source;
        public AudioClip Clip;
        public double Position;
        public float VolumeScale;
        public bool OneShot;
        public int Handle;
        public bool Pending;
        public float StartTime;
        public VoiceMix Mix;
    }

    private readonly Runtime runtime;
    private readonly List<AudioListener> listeners = new();
    private Voice[] voices = new Voice[32];
    private int count;
    private IAudioDevice device = new SilentAudioDevice();

    private float listenerVolume = 1f;

    internal AudioSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The global listener volume 0..1 (<see cref="AudioListener.Volume"/>), applied to every sound; NaN reads as silence.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    /// <summary>The runtime this system belongs to.</summary>
    public Runtime Runtime => runtime;

    /// <summary>
    /// The device sounds play on (a silent one until a host attaches another). Setting it moves the live voices to
    /// the new device; the old one is neither stopped nor disposed (its owner does that).
    /// </summary>
    public IAudioDevice Device
    {
        get => device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == device) return;
            var old = device;
            device = value;
            device.Reserve(voices.Length);
            for (int i = 0; i < count; i++)
            {
                ref var v = ref voices[i];
                if (v.Pending) continue;
                if (v.Handle >= 0) old.StopVoice(v.Handle);
                v.Handle = device.StartVoice(new VoiceStart(v.Clip, v.Mix, (float)v.Position, runtime.ClockState.Time, v.Source.Name, v.OneShot));
            }
        }
    }

    /// <summary>The active listener: the one enabled last, or null when none is enabled.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    /// <summary>How many voices are live (playing or paused).</summary>
    public int VoiceCount => count;

    internal void AddListener(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    internal void StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        if (clip.FrameCount == 0) return;
        if (count == voices.Length)
        {
            Array.Resize(ref voices, voices.Length * 2);
            device.Reserve(voices.Length);
        }
        ref var v = ref voices[count++];
        v.Source = source;
        v.Clip = clip;
        v.Position = 0;
        v.VolumeScale = volumeScale;
        v.OneShot = oneShot;
        v.Handle = -1;
        v.Pending = true;
        v.StartTime = runtime.ClockState.Time;
        v.Mix = default;
        source.LiveVoices++;
    }

    private int DeviceStart(in Voice v)
    {
        try
        {
            return device.StartVoice(new VoiceStart(v.Clip, v.Mix, (float)v.Position, v.StartTime, v.Source.Name, v.OneShot));
        }
        catch (Exception e)
        {
            Log.Error($"{v.Source}: the sound device could not start '{v.Clip.Name}': {e.Message}");
            return -1;
        }
    }

    internal void StopMain(AudioSource source)
    {
        for (int i = count - 1; i >= 0; i--)
            if (voices[i].Source == source && !voices[i].OneShot) RemoveAt(i);
    }

    internal void StopAll(AudioSource source)
    {
        if (source.LiveVoices == 0) return;
        for (int i = count - 1; i >= 0; i--)
            if (voices[i].Source == source) RemoveAt(i);
    }

    internal float MainPosition(AudioSource source)
    {
        for (int i = 0; i < count; i++)
            if (voices[i].Source == source && !voices[i].OneShot) return (float)voices[i].Position;
        return 0f;
    }

    private void RemoveAt(int i, bool finished = false)
    {
        ref var v = ref voices[i];
        if (v.Handle >= 0)
        {
            try
            {
                if (finished) device.FinishVoice(v.Handle);
                else device.StopVoice(v.Handle);
            }
            catch (Exception e) { Log.Error($"The sound device could not stop a voice: {e.Message}"); }
        }
        v.Source.LiveVoices--;
        int last = count - 1;
        // Keep start order: later voices move down one place (few voices, so this stays cheap).
        Array.Copy(voices, i + 1, voices, i, last - i);
        voices[last] = default;
        count = last;
    }

    private Vector3 ListenerPosition(out Vector3 right)
    {
        var l = Listener;
        if (l == null || !l.IsAlive)
        {
            right = Vector3.UnitX;
            return new Vector3(float.NaN);
        }
        right = l.Transform.Right;
        return l.Transform.Position;
    }

    private VoiceMix MixOf(AudioSource s, float volumeScale, bool oneShot, Vector3 ear, Vector3 earRight)
    {
        float volume = s.Mute ? 0f : s.Volume * volumeScale * listenerVolume;
        float pan = s.Pan;
        // Without a listener a spatial source is heard as if at the ear.
        if (s.Spatial && !float.IsNaN(ear.X))
        {
            volume *= s.Attenuation(ear);
            var to = s.Transform.Position - ear;
            float d = to.Length();
            if (d > 1e-4f) pan = MathX.Clamp(pan + Vector3.Dot(to / d, earRight), -1f, 1f);
        }
        return new VoiceMix(MathX.Clamp01(volume), s.EffectivePitch, pan, !oneShot && s.Loop, s.Paused);
    }

    /// <summary>Moves every voice on by <paramref name="unscaledDelta"/> real seconds × its pitch, ends finished ones, and pushes this frame's changes to the device.</summary>
    internal void Update(float unscaledDelta)
    {
        if (count > 0)
        {
            var ear = ListenerPosition(out var right);
            for (int i = 0; i < count; i++)
            {
                ref var v = ref voices[i];
                var s = v.Source;
                if (!s.IsAlive || !s.IsActiveAndEnabled) { RemoveAt(i--); continue; }
                var mix = MixOf(s, v.VolumeScale, v.OneShot, ear, right);
                if (v.Pending)
                {
                    v.Pending = false;
                    v.Mix = mix;
                    v.Handle = DeviceStart(v);
                }
                if (!mix.Paused) v.Position += unscaledDelta * (double)mix.Pitch;
                double length = v.Clip.LengthSeconds;
                if (v.Position >= length)
                {
                    if (!mix.Loop) { RemoveAt(i--, finished: true); continue; }
                    v.Position %= length;
                }
                if (mix != v.Mix)
                {
                    v.Mix = mix;
                    if (v.Handle >= 0) device.UpdateVoice(v.Handle, mix);
                }
            }
        }
        device.Update(unscaledDelta);
    }

    /// <summary>Stops everything and closes the device.</summary>
    internal void Shutdown()
    {
        for (int i = count - 1; i >= 0; i--) RemoveAt(i);
        listeners.Clear();
        try { device.Dispose(); }
        catch (Exception e) { Log.Error($"The sound device did not close cleanly: {e.Message}"); }
        device = new SilentAudioDevice();
    }
}
