// A small synthesis kit for the game's sounds: oscillators, seeded noise, envelopes, filters, sweeps and
// mixing on a mono buffer, then a clip. Everything is deterministic: the same calls give the same samples.
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Audio;

/// <summary>Shapes of the basic oscillators.</summary>
public enum Waveform
{
    /// <summary>A pure tone.</summary>
    Sine,
    /// <summary>Odd harmonics, hollow and buzzy.</summary>
    Square,
    /// <summary>All harmonics, bright.</summary>
    Saw,
    /// <summary>Soft odd harmonics.</summary>
    Triangle,
}

/// <summary>Colours of noise.</summary>
public enum NoiseColor
{
    /// <summary>Flat spectrum: hiss.</summary>
    White,
    /// <summary>Falls 3 dB per octave: softer hiss, rain.</summary>
    Pink,
    /// <summary>Falls 6 dB per octave (integrated white noise): rumble, wind.</summary>
    Brown,
}

/// <summary>How loudness changes over a sound: flat, attack-decay-sustain-release, or an exponential decay. The default is flat (full level throughout).</summary>
public readonly struct Envelope
{
    private const byte FlatKind = 0, AdsrKind = 1, ExponentialKind = 2;

    private readonly byte kind;

    private Envelope(byte kind, float attack, float decay, float sustain, float release)
    {
        this.kind = kind;
        Attack = MathF.Max(0f, attack);
        Decay = MathF.Max(0f, decay);
        Sustain = MathX.Clamp01(sustain);
        Release = MathF.Max(0f, release);
    }

    /// <summary>Seconds from silence to full level.</summary>
    public float Attack { get; }
    /// <summary>ADSR: seconds from full to the sustain level. Exponential: the time constant (level 1/e after it).</summary>
    public float Decay { get; }
    /// <summary>ADSR: level held until the release (0..1).</summary>
    public float Sustain { get; }
    /// <summary>ADSR: seconds from the sustain level to silence at the end of the sound.</summary>
    public float Release { get; }

    /// <summary>
    /// Linear attack to 1, linear decay to <paramref name="sustain"/>, held, and a linear release that ends with
    /// the sound (a sound shorter than attack + decay + release is released from the level it reached).
    /// </summary>
    public static Envelope Adsr(float attack, float decay, float sustain, float release) => new(AdsrKind, attack, decay, sustain, release);

    /// <summary>Full level from start to end.</summary>
    public static Envelope Flat => default;

    /// <summary>A short linear attack, then e^(-t/<paramref name="timeConstant"/>): plucks, hits, shots.</summary>
    public static Envelope Exponential(float timeConstant, float attack = 0.002f) => new(ExponentialKind, attack, MathF.Max(1e-4f, timeConstant), 0f, 0f);

    /// <summary>Level (0..1) at <paramref name="t"/> seconds into a sound of <paramref name="duration"/> seconds.</summary>
    public float Value(float t, float duration)
    {
        if (t < 0f || t > duration) return 0f;
        if (kind == FlatKind) return 1f;
        float a = Attack > 0f && t < Attack ? t / Attack : 1f;
        if (kind == ExponentialKind) return a * MathF.Exp(-MathF.Max(0f, t - Attack) / Decay);
        float releaseStart = MathF.Max(0f, duration - Release);
        if (t < releaseStart) return Level(t);
        float from = Level(releaseStart);
        return Release > 0f ? from * (1f - (t - releaseStart) / Release) : 0f;
    }

    private float Level(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return 1f + (Sustain - 1f) * (t / Decay);
        return Sustain;
    }
}

/// <summary>Musical pitches: note names and MIDI numbers to frequencies.</summary>
public static class Notes
{
    /// <summary>Frequency in Hz of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Frequency in Hz of a note name such as "A4", "C#3" or "Eb5" (octave 4 holds middle C).</summary>
    public static float Frequency(string note) => Midi(MidiNumber(note));

    /// <summary>MIDI number of a note name such as "A4", "C#3" or "Eb5".</summary>
    public static int MidiNumber(string note)
    {
        ArgumentNullException.ThrowIfNull(note);
        var s = note.Trim();
        if (s.Length < 2) throw new FormatException($"'{note}' is not a note name (like A4 or C#3).");
        int step = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{note}' is not a note name (like A4 or C#3)."),
        };
        int i = 1;
        if (s[i] == '#') { step++; i++; }
        else if (s[i] == 'b') { step--; i++; }
        if (!int.TryParse(s.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave is < -1 or > 9)
            throw new FormatException($"'{note}' has no octave from -1 to 9.");
        return (octave + 1) * 12 + step;
    }
}

/// <summary>A seeded noise source (xorshift), the same sequence for the same seed on every run.</summary>
public struct NoiseSource
{
    private uint state;
    private float brown, p0, p1, p2;

    /// <summary>Starts a sequence from a seed (any value; 0 is replaced by a fixed one).</summary>
    public NoiseSource(uint seed)
    {
        state = seed == 0 ? 0x9E3779B9u : seed;
        brown = p0 = p1 = p2 = 0f;
        for (int i = 0; i < 4; i++) NextUint();
    }

    private uint NextUint()
    {
        uint x = state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return state = x;
    }

    /// <summary>The next white-noise sample, -1..1.</summary>
    public float White() => (NextUint() >> 8) * (2f / 16777216f) - 1f;

    /// <summary>The next sample of the given colour, roughly -1..1.</summary>
    public float Next(NoiseColor color)
    {
        float w = White();
        switch (color)
        {
            case NoiseColor.Brown:
                brown = (brown + 0.02f * w) / 1.02f;
                return brown * 3.5f;
            case NoiseColor.Pink:
                p0 = 0.99765f * p0 + w * 0.0990460f;
                p1 = 0.96300f * p1 + w * 0.2965164f;
                p2 = 0.57000f * p2 + w * 1.0526913f;
                return (p0 + p1 + p2 + w * 0.1848f) * 0.2f;
            default:
                return w;
        }
    }
}

/// <summary>
/// A mono sample buffer to build a sound in: add tones, sweeps and noise, shape them with envelopes and
/// filters, mix buffers, then make an <see cref="AudioClip"/>. Each operation changes the buffer and returns it.
/// Regions are given in seconds from the start; a negative duration means "to the end".
/// </summary>
public sealed class SoundBuffer
{
    private readonly float[] data;

    /// <summary>A silent buffer of <paramref name="seconds"/> at <paramref name="sampleRate"/>.</summary>
    public SoundBuffer(float seconds, int sampleRate = 44100)
    {
        if (!(seconds > 0f) || seconds > 600f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A sound lasts more than 0 and at most 600 seconds.");
        if (sampleRate is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be 1000 to 384000 Hz.");
        SampleRate = sampleRate;
        data = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
    }

    /// <summary>A silent buffer of exactly <paramref name="frames"/> samples.</summary>
    public static SoundBuffer OfFrames(int frames, int sampleRate = 44100) =>
        frames > 0 ? new SoundBuffer(frames / (float)sampleRate, sampleRate, frames) : throw new ArgumentOutOfRangeException(nameof(frames));

    private SoundBuffer(float seconds, int sampleRate, int frames)
    {
        _ = seconds;
        SampleRate = sampleRate;
        data = new float[frames];
    }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Number of samples.</summary>
    public int FrameCount => data.Length;

    /// <summary>Length in seconds.</summary>
    public float Duration => data.Length / (float)SampleRate;

    /// <summary>The samples, to read or change directly.</summary>
    public Span<float> Samples => data;

    private (int From, int Count) Region(float start, float duration)
    {
        int from = Math.Clamp((int)MathF.Round(start * SampleRate), 0, data.Length);
        int count = duration < 0f ? data.Length - from : Math.Clamp((int)MathF.Round(duration * SampleRate), 0, data.Length - from);
        return (from, count);
    }

    /// <summary>One sample of an oscillator at <paramref name="phase"/> (cycles, 0..1), band-limited for square and saw by <paramref name="step"/> (cycles per sample).</summary>
    public static float Oscillator(Waveform w, float phase, float step = 0f)
    {
        phase -= MathF.Floor(phase);
        switch (w)
        {
            case Waveform.Sine: return MathF.Sin(phase * MathF.Tau);
            case Waveform.Triangle: return 1f - 4f * MathF.Abs(phase - 0.5f);
            case Waveform.Saw: return 2f * phase - 1f - Blep(phase, step);
            default:
                float sq = phase < 0.5f ? 1f : -1f;
                float half = phase + 0.5f;
                return sq + Blep(phase, step) - Blep(half - MathF.Floor(half), step);
        }
    }

    // Polynomial band-limited step: smooths the jumps of square and saw so high notes do not alias harshly.
    private static float Blep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>Adds a steady tone of <paramref name="frequency"/> Hz, optionally shaped by an envelope over its region.</summary>
    public SoundBuffer Tone(Waveform waveform, float frequency, float gain = 1f, float start = 0f, float duration = -1f, Envelope? envelope = null) =>
        Sweep(waveform, frequency, frequency, gain, start, duration, envelope);

    /// <summary>
    /// Adds a tone whose pitch glides from <paramref name="fromHz"/> to <paramref name="toHz"/> over its region,
    /// exponentially (even in musical steps) unless <paramref name="linear"/>.
    /// </summary>
    public SoundBuffer Sweep(Waveform waveform, float fromHz, float toHz, float gain = 1f, float start = 0f, float duration = -1f, Envelope? envelope = null, bool linear = false)
    {
        if (!(fromHz > 0f) || !(toHz > 0f)) throw new ArgumentOutOfRangeException(nameof(fromHz), "Frequencies must be positive.");
        var (from, count) = Region(start, duration);
        if (count == 0) return this;
        float seconds = count / (float)SampleRate;
        float ratio = toHz / fromHz;
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float u = i / (float)count;
            // A steady tone (most notes of the music) skips the power: same value, much faster to build.
            float f = ratio == 1f ? fromHz : linear ? fromHz + (toHz - fromHz) * u : fromHz * MathF.Pow(ratio, u);
            float step = f / SampleRate;
            float env = envelope?.Value(i / (float)SampleRate, seconds) ?? 1f;
            data[from + i] += gain * env * Oscillator(waveform, (float)phase, step);
            phase += step;
            if (phase >= 1.0) phase -= Math.Floor(phase);
        }
        return this;
    }

    /// <summary>Adds seeded noise of a colour over a region.</summary>
    public SoundBuffer Noise(NoiseColor color, uint seed, float gain = 1f, float start = 0f, float duration = -1f, Envelope? envelope = null)
    {
        var (from, count) = Region(start, duration);
        float seconds = count / (float)SampleRate;
        var noise = new NoiseSource(seed);
        for (int i = 0; i < count; i++)
        {
            float env = envelope?.Value(i / (float)SampleRate, seconds) ?? 1f;
            data[from + i] += gain * env * noise.Next(color);
        }
        return this;
    }

    /// <summary>Multiplies a region by an envelope (its time runs from the region's start); the rest stays.</summary>
    public SoundBuffer Shape(Envelope envelope, float start = 0f, float duration = -1f)
    {
        var (from, count) = Region(start, duration);
        float seconds = count / (float)SampleRate;
        for (int i = 0; i < count; i++) data[from + i] *= envelope.Value(i / (float)SampleRate, seconds);
        return this;
    }

    /// <summary>Ramps the first <paramref name="seconds"/> up from silence.</summary>
    public SoundBuffer FadeIn(float seconds)
    {
        int n = Math.Min(data.Length, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++) data[i] *= i / (float)n;
        return this;
    }

    /// <summary>Ramps the last <paramref name="seconds"/> down to silence.</summary>
    public SoundBuffer FadeOut(float seconds)
    {
        int n = Math.Min(data.Length, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++) data[data.Length - 1 - i] *= i / (float)n;
        return this;
    }

    /// <summary>One-pole low-pass: keeps what is below <paramref name="cutoffHz"/>, softens what is above (6 dB per octave).</summary>
    public SoundBuffer LowPass(float cutoffHz)
    {
        float a = OnePole(cutoffHz);
        float y = 0f;
        for (int i = 0; i < data.Length; i++) data[i] = y += a * (data[i] - y);
        return this;
    }

    /// <summary>One-pole high-pass: removes rumble below <paramref name="cutoffHz"/>.</summary>
    public SoundBuffer HighPass(float cutoffHz)
    {
        CheckCutoff(cutoffHz);
        // First-order high-pass by the bilinear transform (flat above the cutoff, unlike the RC difference form).
        double k = Math.Tan(Math.PI * Math.Min(cutoffHz, SampleRate * 0.49) / SampleRate);
        double b0 = 1 / (1 + k), a1 = (k - 1) / (k + 1);
        double x1 = 0, y1 = 0;
        for (int i = 0; i < data.Length; i++)
        {
            double x = data[i];
            double y = b0 * (x - x1) - a1 * y1;
            x1 = x;
            y1 = y;
            data[i] = (float)y;
        }
        return this;
    }

    private static void CheckCutoff(float cutoffHz)
    {
        if (!(cutoffHz > 0f)) throw new ArgumentOutOfRangeException(nameof(cutoffHz), cutoffHz, "The cutoff must be positive.");
    }

    private float OnePole(float cutoffHz)
    {
        CheckCutoff(cutoffHz);
        return 1f - MathF.Exp(-MathF.Tau * MathF.Min(cutoffHz, SampleRate * 0.49f) / SampleRate);
    }

    /// <summary>Two-pole (biquad) low-pass, 12 dB per octave; <paramref name="q"/> above 0.7 adds a resonant peak at the cutoff.</summary>
    public SoundBuffer BiquadLowPass(float cutoffHz, float q = 0.7071f) => Biquad(0, cutoffHz, q);

    /// <summary>Two-pole (biquad) high-pass, 12 dB per octave.</summary>
    public SoundBuffer BiquadHighPass(float cutoffHz, float q = 0.7071f) => Biquad(1, cutoffHz, q);

    /// <summary>Two-pole (biquad) band-pass around <paramref name="centerHz"/>; higher <paramref name="q"/> is narrower.</summary>
    public SoundBuffer BandPass(float centerHz, float q = 1f) => Biquad(2, centerHz, q);

    private SoundBuffer Biquad(int type, float hz, float q)
    {
        if (!(hz > 0f) || !(q > 0f)) throw new ArgumentOutOfRangeException(nameof(hz), "The filter frequency and Q must be positive.");
        double w0 = 2 * Math.PI * Math.Min(hz, SampleRate * 0.49) / SampleRate;
        double cos = Math.Cos(w0), alpha = Math.Sin(w0) / (2 * q);
        double b0, b1, b2;
        switch (type)
        {
            case 0: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; break;
            case 1: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        double a0 = 1 + alpha, a1 = -2 * cos, a2 = 1 - alpha;
        b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < data.Length; i++)
        {
            double x = data[i];
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            data[i] = (float)y;
        }
        return this;
    }

    /// <summary>Multiplies every sample by <paramref name="gain"/>.</summary>
    public SoundBuffer Gain(float gain)
    {
        for (int i = 0; i < data.Length; i++) data[i] *= gain;
        return this;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public SoundBuffer Normalize(float peak = 0.9f)
    {
        float max = 0f;
        foreach (var v in data) max = MathF.Max(max, MathF.Abs(v));
        return max > 1e-9f ? Gain(peak / max) : this;
    }

    /// <summary>Soft clipping (tanh): warmer, denser, never above 1.</summary>
    public SoundBuffer Saturate(float drive = 2f)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Tanh(data[i] * drive) / norm;
        return this;
    }

    /// <summary>Adds another buffer (same sample rate) at <paramref name="offset"/> seconds; what falls past the end is cut, or wraps to the start when <paramref name="wrap"/>.</summary>
    public SoundBuffer Mix(SoundBuffer other, float gain = 1f, float offset = 0f, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.SampleRate != SampleRate) throw new ArgumentException($"Cannot mix {other.SampleRate} Hz into {SampleRate} Hz.", nameof(other));
        int at = (int)MathF.Round(offset * SampleRate);
        for (int i = 0; i < other.data.Length; i++)
        {
            int k = at + i;
            if (wrap) k = ((k % data.Length) + data.Length) % data.Length;
            else if ((uint)k >= (uint)data.Length) continue;
            data[k] += other.data[i] * gain;
        }
        return this;
    }

    /// <summary>Makes a mono clip of the buffer (samples clamped to -1..1).</summary>
    public AudioClip ToClip(string name) => new(name, data, SampleRate, 1);
}

/// <summary>How a <see cref="LoopBuilder"/> voice sounds: oscillator, envelope, level, tone.</summary>
/// <param name="Waveform">The oscillator.</param>
/// <param name="Envelope">Loudness over each note; an ADSR's release rings on after the note's length.</param>
/// <param name="Gain">Level of one note at full velocity.</param>
/// <param name="LowPassHz">A one-pole low-pass on each note (0 for none).</param>
/// <param name="DetuneCents">A second oscillator this many cents sharp, mixed in equally, for width (0 for none).</param>
public readonly record struct Instrument(Waveform Waveform, Envelope Envelope, float Gain = 0.25f, float LowPassHz = 0f, float DetuneCents = 0f);

/// <summary>
/// Builds seamless music loops: notes, chords and sampled hits on a tempo grid of beats. The loop lasts exactly
/// its bars; sound that rings past the end wraps to the start, so the clip repeats without a seam.
/// </summary>
public sealed class LoopBuilder
{
    private readonly SoundBuffer mix;

    /// <summary>A loop of <paramref name="bars"/> bars at <paramref name="bpm"/> beats per minute.</summary>
    public LoopBuilder(float bpm, int bars, int beatsPerBar = 4, int sampleRate = 44100)
    {
        if (!(bpm is > 10f and < 400f)) throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "The tempo must be 10 to 400 beats per minute.");
        if (bars < 1 || beatsPerBar < 1) throw new ArgumentOutOfRangeException(nameof(bars), "A loop has at least one bar of at least one beat.");
        Bpm = bpm;
        Beats = bars * beatsPerBar;
        SampleRate = sampleRate;
        mix = SoundBuffer.OfFrames((int)Math.Round(Beats * 60.0 / bpm * sampleRate), sampleRate);
    }

    /// <summary>Tempo in beats per minute.</summary>
    public float Bpm { get; }

    /// <summary>Beats in the whole loop.</summary>
    public int Beats { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Seconds per beat.</summary>
    public float BeatSeconds => 60f / Bpm;

    /// <summary>Length of the loop in seconds.</summary>
    public float Duration => mix.Duration;

    /// <summary>Plays a note of <paramref name="frequency"/> Hz at <paramref name="beat"/> (from 0) for <paramref name="beats"/>.</summary>
    public LoopBuilder Note(float beat, float beats, float frequency, Instrument instrument, float velocity = 1f)
    {
        if (!(beats > 0f)) throw new ArgumentOutOfRangeException(nameof(beats), beats, "A note lasts more than 0 beats.");
        float gate = beats * BeatSeconds;
        float seconds = gate + instrument.Envelope.Release;
        var note = new SoundBuffer(seconds, SampleRate);
        float g = instrument.Gain * velocity;
        if (instrument.DetuneCents != 0f)
        {
            g *= 0.5f;
            note.Tone(instrument.Waveform, frequency * MathF.Pow(2f, instrument.DetuneCents / 1200f), g, 0f, -1f, instrument.Envelope);
        }
        note.Tone(instrument.Waveform, frequency, g, 0f, -1f, instrument.Envelope);
        if (instrument.LowPassHz > 0f) note.LowPass(instrument.LowPassHz);
        mix.Mix(note, 1f, beat * BeatSeconds, wrap: true);
        return this;
    }

    /// <summary>Plays a note given by name ("A3", "C#4").</summary>
    public LoopBuilder Note(float beat, float beats, string note, Instrument instrument, float velocity = 1f) =>
        Note(beat, beats, Notes.Frequency(note), instrument, velocity);

    /// <summary>Plays several notes together.</summary>
    public LoopBuilder Chord(float beat, float beats, Instrument instrument, float velocity, params string[] notes)
    {
        foreach (var n in notes) Note(beat, beats, n, instrument, velocity);
        return this;
    }

    /// <summary>Mixes a ready-made sound (a drum hit) in at <paramref name="beat"/>.</summary>
    public LoopBuilder Hit(float beat, SoundBuffer sound, float gain = 1f)
    {
        mix.Mix(sound, gain, beat * BeatSeconds, wrap: true);
        return this;
    }

    /// <summary>The loop as a clip, scaled so its peak is <paramref name="peak"/>.</summary>
    public AudioClip Build(string name, float peak = 0.8f) => mix.Normalize(peak).ToClip(name);
}
