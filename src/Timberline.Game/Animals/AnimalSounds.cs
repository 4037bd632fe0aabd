// The animals' voices, synthesised once per species: a call (the deer's nasal bleat, the boar's grunts, the
// moose's long bellow, the wolf's howl), two footfalls sized by the body, and a falling death cry.
using Timberline.Engine.Audio;
using Timberline.Game.Catalogue;

namespace Timberline.Game.Animals;

/// <summary>The clips of one species.</summary>
public sealed class AnimalSounds
{
    /// <summary>
    /// Samples per second for each buffer here. It can carry frequencies up to 11025 Hz, well above
    /// the highest low-pass cut used, 1600 Hz.
    /// </summary>
    private const int Rate = 22050;

    /// <summary>Makes the clips of <paramref name="s"/>.</summary>
    public AnimalSounds(SpeciesInfo s)
    {
        string name = s.Name ?? "Animal";
        // Side area of the trunk, which stands in for weight and only sets the footfall pitch.
        float size = s.BodyLength * s.BodyHeight;
        Call = MakeCall(name, s.Call ?? "bleat", s.CallPitch);
        Death = MakeDeath(name, s.CallPitch);
        Footfalls = new[] { MakeFootfall(name, size, 1), MakeFootfall(name, size, 2) };
    }

    /// <summary>The species' call.</summary>
    public AudioClip Call { get; }

    /// <summary>The cry of a dying animal.</summary>
    public AudioClip Death { get; }

    /// <summary>Two footfalls on soft ground.</summary>
    public IReadOnlyList<AudioClip> Footfalls { get; }

    /// <summary>
    /// The kind is matched case-sensitively, and anything other than the three named cases, such as
    /// "Howl", falls through to the bleat.
    /// </summary>
    private static AudioClip MakeCall(string name, string kind, float pitch)
    {
        SoundBuffer b;
        switch (kind)
        {
            case "grunt":
                b = new SoundBuffer(0.9f, Rate);
                for (int i = 0; i < 3; i++)
                {
                    // Grunts start at 0, 0.27 and 0.54 s, and the seeds 21 to 23 give each a
                    // different noise burst.
                    float at = i * 0.27f;
                    b.Sweep(Waveform.Saw, pitch * 1.15f, pitch * 0.85f, 0.6f, at, 0.2f, Envelope.Adsr(0.01f, 0.06f, 0.5f, 0.1f))
                     .Noise(NoiseColor.Brown, (uint)(21 + i), 0.5f, at, 0.2f, Envelope.Exponential(0.07f, 0.005f));
                }
                // Filtering after the loop muffles all three grunts and their noise in one pass.
                b.LowPass(900f);
                break;
            case "bellow":
                // The square sweep runs at twice the saw's pitch factors (2.6 to 1.6 against 1.3
                // to 0.8), adding a quieter octave above.
                b = new SoundBuffer(1.8f, Rate)
                    .Sweep(Waveform.Saw, pitch * 1.3f, pitch * 0.8f, 0.7f, 0f, 1.7f, Envelope.Adsr(0.15f, 0.4f, 0.7f, 0.6f))
                    .Sweep(Waveform.Square, pitch * 2.6f, pitch * 1.6f, 0.2f, 0.05f, 1.6f, Envelope.Adsr(0.2f, 0.4f, 0.6f, 0.6f))
                    .LowPass(700f);
                break;
            case "howl":
                // The second sine starts at 0.9 s on the 1.25 factor where the first ends, so the
                // rise turns into the fall without a jump; change both together.
                b = new SoundBuffer(2.4f, Rate)
                    .Sweep(Waveform.Sine, pitch * 0.8f, pitch * 1.25f, 0.8f, 0f, 0.9f, Envelope.Adsr(0.25f, 0.1f, 1f, 0.05f))
                    .Sweep(Waveform.Sine, pitch * 1.25f, pitch * 0.9f, 0.8f, 0.9f, 1.5f, Envelope.Adsr(0.02f, 0.3f, 0.8f, 0.9f))
                    .Sweep(Waveform.Triangle, pitch * 2.5f, pitch * 1.8f, 0.12f, 0.9f, 1.4f, Envelope.Adsr(0.05f, 0.3f, 0.6f, 0.8f));
                break;
            default: // a short nasal bleat
                // The band-pass comes before the noise, so it shapes only the square tone and
                // leaves the breath unfiltered.
                b = new SoundBuffer(0.6f, Rate)
                    .Sweep(Waveform.Square, pitch * 1.1f, pitch * 0.75f, 0.5f, 0f, 0.5f, Envelope.Adsr(0.02f, 0.1f, 0.6f, 0.2f))
                    .BandPass(pitch * 2.2f, 1.2f)
                    .Noise(NoiseColor.Pink, 5, 0.08f, 0f, 0.45f, Envelope.Adsr(0.02f, 0.1f, 0.5f, 0.2f));
                break;
        }
        // Levelling comes last, so the volumes above set only the balance within a call, not its
        // final loudness.
        return b.FadeOut(0.05f).Normalize(0.7f).ToClip(name + "Call");
    }

    private static AudioClip MakeDeath(string name, float pitch) =>
        new SoundBuffer(1.0f, Rate)
            .Sweep(Waveform.Saw, pitch * 1.2f, pitch * 0.45f, 0.6f, 0f, 0.9f, Envelope.Adsr(0.01f, 0.2f, 0.5f, 0.5f))
            .Noise(NoiseColor.Pink, 9, 0.25f, 0f, 0.6f, Envelope.Exponential(0.2f, 0.01f))
            .LowPass(1600f)
            .FadeOut(0.1f).Normalize(0.7f).ToClip(name + "Death");

    private static AudioClip MakeFootfall(string name, float size, int variant)
    {
        // Pitch falls with the square root of size: 0.5 gives 160 Hz, 2 gives 80 Hz. The 0.1 floor
        // avoids dividing by zero and caps it near 506 Hz.
        float low = 160f / MathF.Sqrt(MathF.Max(0.1f, size * 2f));
        // The variant shifts the starting pitch (1.3 or 1.4 times low) and the noise seed, so the
        // two steps differ.
        return new SoundBuffer(0.16f, Rate)
            .Sweep(Waveform.Sine, low * (1.2f + 0.1f * variant), low * 0.7f, 0.8f, 0f, 0.12f, Envelope.Exponential(0.03f, 0.002f))
            .Noise(NoiseColor.Brown, (uint)(40 + variant), 0.5f, 0f, 0.1f, Envelope.Exponential(0.02f, 0.001f))
            .LowPass(1200f)
            .FadeOut(0.02f).Normalize(0.5f).ToClip($"{name}Footfall{variant}");
    }
}
