// The menus' sounds, synthesised once per process and shared (clips are immutable): the button click, coins,
// the level-complete jingle, the low sting of a failed level, and two calm music loops.
using Timberline.Engine.Audio;

namespace Timberline.Game.Menus;

/// <summary>The clips the sound manager plays.</summary>
public static class MenuSounds
{
    private const int EffectRate = 44100;
    private const int MusicRate = 16000; // the loops are soft and low-passed: 8 kHz of bandwidth is plenty

    private static readonly Lazy<AudioClip> click = new(MakeClick);
    private static readonly Lazy<AudioClip> coins = new(MakeCoins);
    private static readonly Lazy<AudioClip> complete = new(MakeComplete);
    private static readonly Lazy<AudioClip> fail = new(MakeFail);
    private static readonly Lazy<AudioClip> menuMusic = new(MakeMenuMusic);
    private static readonly Lazy<AudioClip> levelMusic = new(MakeLevelMusic);

    private static Task? preparing;

    /// <summary>
    /// Starts making every clip on worker threads and returns at once, so the first frame need not wait for the
    /// synthesis (the executable does this; the menus take the clips when <see cref="Ready"/>).
    /// </summary>
    public static void PrepareInBackground() => preparing ??= Task.Run(Prepare);

    /// <summary>True once every clip is made.</summary>
    public static bool Ready => click.IsValueCreated && coins.IsValueCreated && complete.IsValueCreated && fail.IsValueCreated
        && menuMusic.IsValueCreated && levelMusic.IsValueCreated && preparing is null or { IsCompleted: true };

    /// <summary>True while the clips are being made in the background (see <see cref="PrepareInBackground"/>).</summary>
    public static bool InBackground => preparing is { IsCompleted: false };

    /// <summary>Makes every clip now, the slow music loops side by side on worker threads (the synthesis is pure).</summary>
    public static void Prepare() => Parallel.Invoke(
        () => _ = menuMusic.Value,
        () => _ = levelMusic.Value,
        () => { _ = click.Value; _ = coins.Value; _ = complete.Value; _ = fail.Value; });

    /// <summary>A short, soft wooden click.</summary>
    public static AudioClip ButtonClick => click.Value;

    /// <summary>Two bright rising notes.</summary>
    public static AudioClip Coins => coins.Value;

    /// <summary>A rising major arpeggio landing on a warm chord.</summary>
    public static AudioClip LevelComplete => complete.Value;

    /// <summary>A low, falling minor sting.</summary>
    public static AudioClip LevelFail => fail.Value;

    /// <summary>The calm menu loop (A minor, slow).</summary>
    public static AudioClip MenuMusic => menuMusic.Value;

    /// <summary>The sparser, darker loop of a running level.</summary>
    public static AudioClip LevelMusic => levelMusic.Value;

    private static AudioClip MakeClick()
    {
        var b = new SoundBuffer(0.06f, EffectRate)
            .Sweep(Waveform.Sine, 1500f, 700f, 0.7f, 0f, 0.05f, Envelope.Exponential(0.012f, 0.001f))
            .Noise(NoiseColor.White, 7, 0.25f, 0f, 0.012f, Envelope.Exponential(0.003f, 0.0005f))
            .BandPass(1200f, 0.9f);
        return b.FadeOut(0.01f).Normalize(0.6f).ToClip("ButtonClick");
    }

    private static AudioClip MakeCoins()
    {
        var b = new SoundBuffer(0.45f, EffectRate)
            .Tone(Waveform.Square, Notes.Frequency("B5"), 0.3f, 0f, 0.09f, Envelope.Exponential(0.05f))
            .Tone(Waveform.Square, Notes.Frequency("E6"), 0.3f, 0.08f, 0.37f, Envelope.Exponential(0.12f))
            .Tone(Waveform.Sine, Notes.Frequency("E7"), 0.12f, 0.08f, 0.3f, Envelope.Exponential(0.06f))
            .LowPass(6000f);
        return b.FadeOut(0.03f).Normalize(0.55f).ToClip("Coins");
    }

    private static AudioClip MakeComplete()
    {
        var b = new SoundBuffer(1.9f, EffectRate);
        string[] run = { "C5", "E5", "G5", "C6" };
        for (int i = 0; i < run.Length; i++)
        {
            float f = Notes.Frequency(run[i]);
            b.Tone(Waveform.Triangle, f, 0.35f, i * 0.11f, 0.5f, Envelope.Exponential(0.16f));
            b.Tone(Waveform.Sine, f * 2f, 0.08f, i * 0.11f, 0.3f, Envelope.Exponential(0.08f));
        }
        foreach (var n in new[] { "C4", "G4", "E5", "C6" })
            b.Tone(Waveform.Triangle, Notes.Frequency(n), 0.18f, 0.46f, 1.44f, Envelope.Adsr(0.02f, 0.3f, 0.5f, 0.9f));
        return b.LowPass(7000f).FadeOut(0.2f).Normalize(0.7f).ToClip("LevelComplete");
    }

    private static AudioClip MakeFail()
    {
        var b = new SoundBuffer(1.6f, EffectRate)
            .Sweep(Waveform.Saw, Notes.Frequency("G2"), Notes.Frequency("D2"), 0.4f, 0f, 1.5f, Envelope.Adsr(0.01f, 0.4f, 0.55f, 0.8f))
            .Sweep(Waveform.Saw, Notes.Frequency("Bb2"), Notes.Frequency("F2"), 0.3f, 0f, 1.5f, Envelope.Adsr(0.01f, 0.4f, 0.5f, 0.8f))
            .Tone(Waveform.Sine, Notes.Frequency("G1"), 0.5f, 0f, 1.2f, Envelope.Exponential(0.35f))
            .BiquadLowPass(700f, 0.9f);
        return b.FadeOut(0.25f).Normalize(0.7f).ToClip("LevelFail");
    }

    private static AudioClip MakeMenuMusic()
    {
        var pad = new Instrument(Waveform.Triangle, Envelope.Adsr(0.8f, 1.2f, 0.6f, 1.6f), 0.12f, 1400f, 6f);
        var pluck = new Instrument(Waveform.Sine, Envelope.Exponential(0.35f), 0.16f);
        var bass = new Instrument(Waveform.Sine, Envelope.Adsr(0.05f, 0.6f, 0.5f, 0.6f), 0.22f, 500f);
        var loop = new LoopBuilder(72f, 8, 4, MusicRate);
        string[][] chords =
        {
            new[] { "A3", "C4", "E4" }, new[] { "F3", "A3", "C4" }, new[] { "C4", "E4", "G4" }, new[] { "G3", "B3", "D4" },
            new[] { "A3", "C4", "E4" }, new[] { "D3", "F3", "A3" }, new[] { "F3", "A3", "C4" }, new[] { "E3", "G#3", "B3" },
        };
        string[] roots = { "A2", "F2", "C3", "G2", "A2", "D2", "F2", "E2" };
        for (int bar = 0; bar < 8; bar++)
        {
            float at = bar * 4f;
            loop.Chord(at, 3.8f, pad, 1f, chords[bar]);
            loop.Note(at, 3.5f, roots[bar], bass);
            var c = chords[bar];
            // A slow, gentle arpeggio an octave up: root, third, fifth, third.
            for (int k = 0; k < 4; k++)
            {
                string n = c[k == 3 ? 1 : k];
                int midi = Notes.MidiNumber(n) + 12;
                loop.Note(at + k + 0.5f, 0.8f, Notes.Midi(midi), pluck, k == 0 ? 1f : 0.7f);
            }
        }
        return loop.Build("MenuMusic", 0.5f);
    }

    private static AudioClip MakeLevelMusic()
    {
        var pad = new Instrument(Waveform.Sine, Envelope.Adsr(1.5f, 2f, 0.7f, 2.5f), 0.14f, 900f, 4f);
        var bell = new Instrument(Waveform.Triangle, Envelope.Exponential(0.6f), 0.08f, 2500f);
        var loop = new LoopBuilder(60f, 8, 4, MusicRate);
        string[][] chords =
        {
            new[] { "D3", "A3", "F4" }, new[] { "Bb2", "F3", "D4" }, new[] { "F3", "C4", "A4" }, new[] { "C3", "G3", "E4" },
        };
        string[] bells = { "A4", "F4", "C5", "G4", "D5", "A4", "F4", "E4" };
        for (int bar = 0; bar < 8; bar++)
        {
            loop.Chord(bar * 4f, 3.9f, pad, 1f, chords[bar % 4]);
            loop.Note(bar * 4f + 2f, 1.5f, bells[bar], bell, 0.8f);
        }
        return loop.Build("LevelMusic", 0.45f);
    }
}
