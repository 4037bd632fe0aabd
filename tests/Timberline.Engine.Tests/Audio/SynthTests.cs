/*
 * Checks sound synthesis without an audio device, by computing clips and measuring their samples.
 * Buffers and loops are built through chained calls that end in ToClip or Build, and the tests
 * compare the result with figures worked out from sample rate, tempo or filter slope. The
 * envelope, note name and PCM tests call their functions directly. MaxAbs and Rms reduce a span of
 * samples to one level that can be compared with a limit.
 */
using Timberline.Engine.Audio;
using Xunit;

namespace Timberline.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Uses two consecutive seeds, so Shot(7) draws its noise from 7 and 8. Normalize comes last
    /// because the filters and the saturation change the peak, which must end at 0.9.
    /// </summary>
    private static AudioClip Shot(uint seed) => new SoundBuffer(0.75f)
        .Noise(NoiseColor.White, seed, 1f, 0f, 0.2f, Envelope.Exponential(0.03f))
        .Noise(NoiseColor.Brown, seed + 1, 0.8f, envelope: Envelope.Exponential(0.25f))
        .Sweep(Waveform.Sine, 120f, 40f, 0.6f, envelope: Envelope.Adsr(0.002f, 0.1f, 0.4f, 0.3f))
        .BiquadLowPass(3000f)
        .HighPass(30f)
        .Saturate(1.5f)
        .Normalize(0.9f)
        .ToClip("Shot");

    [Fact]
    public void SynthesisedClipIsDeterministicWithTheRequestedLength()
    {
        var a = Shot(7);
        var b = Shot(7);
        // 0.75 s at 44100 frames per second is 33075 frames.
        Assert.Equal(33075, a.FrameCount);
        Assert.Equal(0.75f, a.Length, 6);
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        Assert.False(a.Samples.SequenceEqual(Shot(8).Samples));
        Assert.Equal(0.9f, a.Peak, 4);
    }

    /// <summary>
    /// Two bars of four beats at 0.5 s a beat make 4 s, or 176400 frames. The A3 starts at beat 7
    /// (3.5 s) and is held to exactly 4 s, so its 0.5 s release falls wholly past the end and has
    /// to be mixed into the start.
    /// </summary>
    [Fact]
    public void MusicLoopLastsItsBarsAndWrapsRingingNotesToTheStart()
    {
        var pad = new Instrument(Waveform.Triangle, Envelope.Adsr(0.01f, 0.1f, 0.6f, 0.5f), 0.3f, LowPassHz: 2000f, DetuneCents: 7f);
        AudioClip Build() => new LoopBuilder(bpm: 120f, bars: 2)
            .Chord(0f, 2f, pad, 1f, "C4", "E4", "G4")
            .Note(7f, 1f, "A3", pad) // the last beat; its release rings past the end
            .Build("Calm");

        var loop = Build();
        Assert.Equal(4f, loop.Length, 6); // 8 beats at 120 bpm
        Assert.Equal(176400, loop.FrameCount);
        Assert.True(loop.Samples.SequenceEqual(Build().Samples));

        // Without the wrapped tail the first samples would be silent: the chord's attack starts at zero.
        var tailOnly = new LoopBuilder(120f, 2).Note(7f, 1f, "A3", pad).Build("Tail");
        // The first slice lies within the wrapped release and must be audible; the second lies
        // after that release and before the note, and must be silent.
        Assert.True(MaxAbs(tailOnly.Samples[..4410]) > 0.05f);
        Assert.True(MaxAbs(tailOnly.Samples[(44100 * 2)..(44100 * 3)]) < 1e-6f);
    }

    private static float MaxAbs(ReadOnlySpan<float> s)
    {
        float m = 0f;
        foreach (var v in s) m = MathF.Max(m, MathF.Abs(v));
        return m;
    }

    /// <summary>
    /// Gain is the RMS level relative to 1/√2, the RMS of a unit sine, so 1 means unchanged. At
    /// eight times the cutoff a first-order slope leaves about 1/8 and a second-order one about
    /// 1/64, which is why the biquad limits are tighter.
    /// </summary>
    [Theory]
    [InlineData("low", 100f, 0.95f, 1.01f)]
    [InlineData("low", 8000f, 0f, 0.2f)]
    [InlineData("high", 100f, 0f, 0.2f)]
    [InlineData("high", 8000f, 0.95f, 1.01f)]
    [InlineData("biquad-low", 100f, 0.95f, 1.01f)]
    [InlineData("biquad-low", 8000f, 0f, 0.03f)]
    [InlineData("biquad-high", 100f, 0f, 0.03f)]
    [InlineData("biquad-high", 8000f, 0.95f, 1.01f)]
    [InlineData("band", 1000f, 0.95f, 1.01f)]
    [InlineData("band", 100f, 0f, 0.2f)]
    [InlineData("band", 8000f, 0f, 0.2f)]
    public void FiltersPassAndStopTheRightBands(string filter, float toneHz, float minGain, float maxGain)
    {
        var b = new SoundBuffer(0.5f).Tone(Waveform.Sine, toneHz);
        _ = filter switch
        {
            "low" => b.LowPass(1000f),
            "high" => b.HighPass(1000f),
            "biquad-low" => b.BiquadLowPass(1000f),
            "biquad-high" => b.BiquadHighPass(1000f),
            _ => b.BandPass(1000f, 1f),
        };
        float gain = Rms(b.Samples[11025..]) / (1f / MathF.Sqrt(2f)); // after the filter has settled
        Assert.InRange(gain, minGain, maxGain);
    }

    /// <summary>
    /// The sum is kept in double so that small squares are not lost over thousands of samples. An
    /// empty span would give NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// On a length of 1 s, decay runs from 0.01 to 0.11, so 0.06 gives 1 - 0.5 × 0.5 = 0.75.
    /// Release takes the last 0.1 s, so 0.95 gives 0.5 × 0.5 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 0.5f)]  // attack half way
    [InlineData(0.06f, 0.75f)]  // decay half way from 1 to 0.5
    [InlineData(0.5f, 0.5f)]    // sustain
    [InlineData(0.95f, 0.25f)]  // release half way
    [InlineData(1.01f, 0f)]     // after the end
    public void AdsrEnvelopeFollowsItsStages(float t, float level) =>
        Assert.Equal(level, Envelope.Adsr(0.01f, 0.1f, 0.5f, 0.1f).Value(t, 1f), 4);

    /// <summary>
    /// Equal temperament from A4 = 440 Hz: C4 is nine semitones lower, 440 × 2^(-9/12) ≈ 261.63,
    /// and Bb2 is 23 lower.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.6256f)]
    [InlineData("C#4", 277.1826f)]
    [InlineData("Bb2", 116.5409f)]
    public void NoteNamesGiveFrequencies(string note, float hz) => Assert.Equal(hz, Notes.Frequency(note), 2);

    /// <summary>
    /// The rows cover an unknown letter, a missing octave and an octave that is not a number.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("A")]
    [InlineData("C#x")]
    public void BadNoteNamesAreRefused(string note) => Assert.Throws<FormatException>(() => Notes.Frequency(note));

    [Fact]
    public void Pcm16RoundTripsAndWavHeaderDescribesTheClip()
    {
        var clip = AudioClip.FromPcm16("Pcm", new short[] { 0, 16384, -32768, 32767 }, 22050, 2);
        Assert.Equal(2, clip.FrameCount);
        Assert.Equal(new short[] { 0, 16384, -32768, 32767 }, clip.ToPcm16());
        var wav = clip.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        // A 44-byte header plus four 16-bit samples of 2 bytes makes 52.
        Assert.Equal(52, wav.Length);
        Assert.Throws<ArgumentException>(() => new AudioClip("Odd", new float[3], 44100, 2));
    }
}
