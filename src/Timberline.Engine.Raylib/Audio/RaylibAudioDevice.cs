// The sound output on Raylib. Each clip becomes one Sound (loaded from a Wave of the clip's float samples); every
// voice that does not loop plays on an alias of it (LoadSoundAlias), so one-shots of the same clip overlap without
// copying the samples. A voice that loops streams the clip through its own AudioStream, refilled each frame with
// the clip's samples wrapping round, so music repeats without a gap. Timing stays with the engine's audio system:
// this device only starts, changes and stops voices. Every call is guarded by the device being ready; the first
// failure closes the device and it goes silent for good rather than half working.
using Raylib_cs;
using Timberline.Engine.Audio;
using Timberline.Engine.Diagnostics;
using static Raylib_cs.Raylib;

namespace Timberline.Engine.Raylib;

/// <summary>Plays the engine's voices through Raylib's audio device.</summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>The one warning logged when no sound device opens.</summary>
    public const string NoDeviceWarning = "No audio device; running silent.";

    // Frames per half of a looping voice's stream buffer: about 93 ms at 44.1 kHz, so a slow frame does not starve it.
    private const int StreamFrames = 4096;

    private sealed class LoadedClip(AudioClip clip, Sound sound)
    {
        public readonly AudioClip Clip = clip;
        public readonly Sound Sound = sound;
        public readonly Stack<Sound> FreeAliases = new();
        public readonly List<Sound> AllAliases = new();
    }

    private sealed class Voice
    {
        public int Handle;
        public LoadedClip Clip = null!;
        public bool Streamed;
        public Sound Alias;
        public AudioStream Stream;
        public float[] Scratch = Array.Empty<float>();
        public int Cursor;
        public VoiceMix Mix;
        public bool Paused;
    }

    private readonly Dictionary<AudioClip, LoadedClip> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly Stack<Voice> freeVoices = new();
    private readonly List<Voice> streamed = new();
    private readonly List<Voice> looping = new();
    private readonly List<Voice> draining = new();
    private int nextHandle;
    private bool failed;
    private bool disposed;

    private RaylibAudioDevice() { }

    /// <summary>
    /// Opens the default sound output. When none opens (no sound hardware or server, or the native library is
    /// missing), logs <see cref="NoDeviceWarning"/> once, gives a <see cref="SilentAudioDevice"/> and returns false.
    /// </summary>
    public static bool TryCreate(out IAudioDevice device)
    {
        try
        {
            // The library reports a missing device with a warning of its own; ours below is the one the player sees.
            SetTraceLogLevel(TraceLogLevel.Error);
            AlsaMessages.Quiet();
            InitAudioDevice();
            SetTraceLogLevel(TraceLogLevel.Warning);
            if (IsAudioDeviceReady())
            {
                device = new RaylibAudioDevice();
                return true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
            Log.Info($"Sound library unavailable: {e.Message}");
        }
        Log.Warn(NoDeviceWarning);
        device = new SilentAudioDevice();
        return false;
    }

    /// <inheritdoc />
    public string Name => "raylib";

    /// <inheritdoc />
    public bool IsAudible => !failed && !disposed;

    /// <summary>Clips loaded into the device now.</summary>
    public int LoadedClipCount => clips.Count;

    /// <summary>Voices live on the device now.</summary>
    public int VoiceCount => voices.Count;

    private bool Usable()
    {
        if (failed || disposed) return false;
        if (IsAudioDeviceReady()) return true;
        Fail("the sound device stopped");
        return false;
    }

    private void Fail(string why)
    {
        if (failed) return;
        failed = true;
        Log.Error($"Sound device failed ({why}); running silent.");
        try { Release(); }
        catch (Exception e) { Log.Error($"Sound device could not be released: {e.Message}"); }
    }

    /// <inheritdoc />
    public void LoadClip(AudioClip clip)
    {
        if (!Usable()) return;
        try { Load(clip); }
        catch (Exception e) { Fail(e.Message); }
    }

    private LoadedClip Load(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var loaded)) return loaded;
        Sound sound;
        fixed (float* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            // The samples are copied (and converted to the device's format) into the sound's own buffer.
            sound = LoadSoundFromWave(wave);
        }
        if (!IsSoundValid(sound)) throw new InvalidOperationException($"the clip '{clip.Name}' could not be loaded");
        loaded = new LoadedClip(clip, sound);
        clips[clip] = loaded;
        return loaded;
    }

    /// <inheritdoc />
    public void UnloadClip(AudioClip clip)
    {
        if (failed || disposed || !clips.TryGetValue(clip, out var loaded)) return;
        try
        {
            foreach (var v in voices.Values.ToArray()) if (v.Clip == loaded) StopVoice(v.Handle);
            for (int i = draining.Count - 1; i >= 0; i--)
            {
                if (draining[i].Clip != loaded) continue;
                StopSound(draining[i].Alias);
                Recycle(draining[i]);
                draining.RemoveAt(i);
            }
            UnloadClipData(loaded);
            clips.Remove(clip);
        }
        catch (Exception e) { Fail(e.Message); }
    }

    private static void UnloadClipData(LoadedClip loaded)
    {
        foreach (var a in loaded.AllAliases) UnloadSoundAlias(a);
        loaded.AllAliases.Clear();
        loaded.FreeAliases.Clear();
        UnloadSound(loaded.Sound);
    }

    /// <inheritdoc />
    public int StartVoice(in VoiceStart start)
    {
        if (!Usable()) return -1;
        try
        {
            var loaded = Load(start.Clip);
            var v = freeVoices.Count > 0 ? freeVoices.Pop() : new Voice();
            v.Handle = nextHandle++ & int.MaxValue;
            v.Clip = loaded;
            v.Mix = start.Mix;
            v.Paused = false;
            v.Streamed = start.Mix.Loop;
            if (v.Streamed) StartStream(v, start.Offset);
            else StartSound(v);
            voices[v.Handle] = v;
            if (v.Mix.Paused || v.Mix.Pitch <= 0.001f) SetPaused(v, true);
            return v.Handle;
        }
        catch (Exception e)
        {
            Fail(e.Message);
            return -1;
        }
    }

    private void StartSound(Voice v)
    {
        var loaded = v.Clip;
        if (!loaded.FreeAliases.TryPop(out var alias))
        {
            alias = LoadSoundAlias(loaded.Sound);
            loaded.AllAliases.Add(alias);
        }
        v.Alias = alias;
        ApplySound(v);
        PlaySound(alias);
        if (v.Mix.Loop) looping.Add(v);
    }

    private void StartStream(Voice v, float offset)
    {
        var clip = v.Clip.Clip;
        SetAudioStreamBufferSizeDefault(StreamFrames);
        v.Stream = LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
        SetAudioStreamBufferSizeDefault(0);
        if (!IsAudioStreamValid(v.Stream)) throw new InvalidOperationException($"no stream for the clip '{clip.Name}'");
        int need = StreamFrames * clip.Channels;
        if (v.Scratch.Length != need) v.Scratch = new float[need];
        v.Cursor = (int)Math.Clamp((long)(offset * clip.SampleRate), 0, Math.Max(0, clip.FrameCount - 1));
        Refill(v);
        ApplyStream(v);
        PlayAudioStream(v.Stream);
        streamed.Add(v);
    }

    private static void Refill(Voice v)
    {
        var clip = v.Clip.Clip;
        var samples = clip.Samples;
        int channels = clip.Channels, frames = clip.FrameCount;
        // At most both halves of the buffer per call, whatever the stream reports.
        for (int half = 0; half < 2 && IsAudioStreamProcessed(v.Stream); half++)
        {
            for (int i = 0; i < StreamFrames; i++)
            {
                int src = v.Cursor * channels, dst = i * channels;
                for (int c = 0; c < channels; c++) v.Scratch[dst + c] = samples[src + c];
                if (++v.Cursor >= frames) v.Cursor = 0;
            }
            fixed (float* p = v.Scratch) UpdateAudioStream(v.Stream, p, StreamFrames);
        }
    }

    // Raylib's pan is the left channel's share (1 left, 0.5 centre, 0 right); ours runs -1 left to 1 right.
    private static float RaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    private static void ApplySound(Voice v)
    {
        SetSoundVolume(v.Alias, v.Mix.Volume);
        SetSoundPitch(v.Alias, MathF.Max(0.01f, v.Mix.Pitch));
        SetSoundPan(v.Alias, RaylibPan(v.Mix.Pan));
    }

    private static void ApplyStream(Voice v)
    {
        SetAudioStreamVolume(v.Stream, v.Mix.Volume);
        SetAudioStreamPitch(v.Stream, MathF.Max(0.01f, v.Mix.Pitch));
        SetAudioStreamPan(v.Stream, RaylibPan(v.Mix.Pan));
    }

    private static void SetPaused(Voice v, bool paused)
    {
        if (v.Paused == paused) return;
        v.Paused = paused;
        if (v.Streamed)
        {
            if (paused) PauseAudioStream(v.Stream); else ResumeAudioStream(v.Stream);
        }
        else if (paused) PauseSound(v.Alias);
        else ResumeSound(v.Alias);
    }

    /// <inheritdoc />
    public void UpdateVoice(int voice, in VoiceMix mix)
    {
        if (!Usable() || !voices.TryGetValue(voice, out var v)) return;
        try
        {
            bool wasLoop = v.Mix.Loop;
            v.Mix = mix;
            // A pitch of zero (time stopped) holds the voice instead of asking the resampler for nothing.
            SetPaused(v, mix.Paused || mix.Pitch <= 0.001f);
            if (v.Streamed) ApplyStream(v);
            else
            {
                ApplySound(v);
                if (mix.Loop && !wasLoop) looping.Add(v);
                else if (!mix.Loop && wasLoop) looping.Remove(v);
            }
        }
        catch (Exception e) { Fail(e.Message); }
    }

    /// <inheritdoc />
    public void StopVoice(int voice)
    {
        if (failed || disposed || !voices.Remove(voice, out var v)) return;
        try
        {
            if (v.Streamed)
            {
                StopAudioStream(v.Stream);
                UnloadAudioStream(v.Stream);
                streamed.Remove(v);
            }
            else
            {
                StopSound(v.Alias);
                looping.Remove(v);
                v.Clip.FreeAliases.Push(v.Alias);
            }
            v.Clip = null!;
            freeVoices.Push(v);
        }
        catch (Exception e) { Fail(e.Message); }
    }

    /// <inheritdoc />
    public void FinishVoice(int voice)
    {
        if (failed || disposed || !voices.TryGetValue(voice, out var v)) return;
        if (v.Streamed) { StopVoice(voice); return; }
        try
        {
            // The engine's clock may run a little ahead of the output: let the sound's tail play, free it after.
            voices.Remove(voice);
            looping.Remove(v);
            if (IsSoundPlaying(v.Alias)) draining.Add(v);
            else Recycle(v);
        }
        catch (Exception e) { Fail(e.Message); }
    }

    private void Recycle(Voice v)
    {
        v.Clip.FreeAliases.Push(v.Alias);
        v.Clip = null!;
        freeVoices.Push(v);
    }

    /// <inheritdoc />
    public void Update(float unscaledDelta)
    {
        if (voices.Count == 0 && draining.Count == 0 || !Usable()) return;
        try
        {
            for (int i = draining.Count - 1; i >= 0; i--)
            {
                var d = draining[i];
                if (IsSoundPlaying(d.Alias)) continue;
                draining.RemoveAt(i);
                Recycle(d);
            }
            for (int i = 0; i < streamed.Count; i++) Refill(streamed[i]);
            // A sound voice whose source turned looping on after it started comes round again by hand.
            for (int i = 0; i < looping.Count; i++)
            {
                var v = looping[i];
                if (!v.Paused && !IsSoundPlaying(v.Alias)) PlaySound(v.Alias);
            }
        }
        catch (Exception e) { Fail(e.Message); }
    }

    private void Release()
    {
        foreach (var v in voices.Values)
        {
            if (v.Streamed)
            {
                StopAudioStream(v.Stream);
                UnloadAudioStream(v.Stream);
            }
            else StopSound(v.Alias);
        }
        foreach (var d in draining) StopSound(d.Alias);
        draining.Clear();
        voices.Clear();
        streamed.Clear();
        looping.Clear();
        foreach (var c in clips.Values) UnloadClipData(c);
        clips.Clear();
        if (IsAudioDeviceReady()) CloseAudioDevice();
    }

    /// <summary>Stops every voice, frees every clip and closes the device.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (failed) return;
        try { Release(); }
        catch (Exception e) { Log.Error($"Sound device did not close cleanly: {e.Message}"); }
    }
}
