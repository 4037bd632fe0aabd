// The rifle kit's sounds, synthesised once per process and shared (clips are immutable). A shot is a sharp
// noise crack over a low boom with a distant echo rolling back from the hills; the light rifle cracks bright
// and short, the magnum booms deep and long, the semi-automatic sits between with a shorter tail. Bolt and
// magazine are mechanical clicks; shells tinkle on the ground; hits thud differently on flesh, wood, rock and
// ground.
using System.Collections.Concurrent;
using Timberline.Engine.Audio;

namespace Timberline.Game.Kit;

/// <summary>The clips of the rifles, the shells and the impacts.</summary>
public static class KitSounds
{
    private const int Rate = 44100;
    private static readonly ConcurrentDictionary<string, AudioClip> Made = new(StringComparer.Ordinal);

    private static AudioClip Get(string key, Func<AudioClip> make) => Made.GetOrAdd(key, _ => make());

    /// <summary>The shot of a rifle kind, with its echo.</summary>
    public static AudioClip Shot(string kind) => Get("shot-" + kind, () => MakeShot(kind));

    /// <summary>The bolt lifted and drawn back (the semi-automatic's handle pulled).</summary>
    public static AudioClip BoltStart(string kind) => Get("boltstart-" + kind, () => Clicks("BoltStart-" + kind, kind == "magnum" ? 900f : 1300f, 0.0f, 0.11f));

    /// <summary>The bolt pushed home and locked.</summary>
    public static AudioClip BoltEnd(string kind) => Get("boltend-" + kind, () => Clicks("BoltEnd-" + kind, kind == "magnum" ? 800f : 1100f, 0.0f, 0.07f));

    /// <summary>The magazine released and drawn out.</summary>
    public static AudioClip ReloadStart(string kind) => Get("reloadstart-" + kind, () => Clicks("ReloadStart-" + kind, 700f, 0.0f, 0.16f));

    /// <summary>The magazine pushed in and caught.</summary>
    public static AudioClip ReloadEnd(string kind) => Get("reloadend-" + kind, () => Clicks("ReloadEnd-" + kind, 1000f, 0.0f, 0.05f));

    /// <summary>A brass case landing (three variants).</summary>
    public static AudioClip Shell(int variant) => Get("shell" + variant, () => MakeShell(variant));

    /// <summary>A hit on an animal.</summary>
    public static AudioClip Flesh => Get("flesh", () => Thud("HitFlesh", 140f, 0.09f, 800f, 0.22f, 11));

    /// <summary>A hit on a tree.</summary>
    public static AudioClip Wood => Get("wood", () => Thud("HitWood", 420f, 0.05f, 2500f, 0.18f, 12));

    /// <summary>A hit on rock: a ricochet whine over a sharp crack.</summary>
    public static AudioClip Rock => Get("rock", MakeRock);

    /// <summary>A hit in the ground.</summary>
    public static AudioClip Ground => Get("ground", () => Thud("HitGround", 90f, 0.06f, 500f, 0.30f, 13));

    private static AudioClip MakeShot(string kind)
    {
        float boom = kind switch { "magnum" => 48f, "semi" => 70f, _ => 85f };
        float tail = kind switch { "magnum" => 0.45f, "semi" => 0.18f, _ => 0.26f };
        float crack = kind switch { "magnum" => 0.7f, "semi" => 0.8f, _ => 1f };
        float echoDelay = kind switch { "magnum" => 0.62f, "semi" => 0.48f, _ => 0.55f };
        float length = echoDelay + 1.6f;
        uint seed = kind switch { "magnum" => 31u, "semi" => 37u, _ => 29u };
        var b = new SoundBuffer(length, Rate)
            .Noise(NoiseColor.White, seed, crack, 0f, 0.05f, Envelope.Exponential(0.008f, 0.0003f))
            .Noise(NoiseColor.Pink, seed + 1, 0.9f, 0f, tail * 2.5f, Envelope.Exponential(tail * 0.5f, 0.001f))
            .Sweep(Waveform.Sine, boom * 2.2f, boom, 1f, 0f, tail * 2f, Envelope.Exponential(tail * 0.6f, 0.001f));
        if (kind == "magnum") b.Saturate(2.2f);
        b.Normalize(0.95f);
        // The echo: the report comes back later, softer, duller and smeared out, twice.
        var s = b.Samples;
        var dry = s.ToArray();
        AddEcho(s, dry, (int)(echoDelay * Rate), 0.32f, 0.965f);
        AddEcho(s, dry, (int)((echoDelay * 1.9f) * Rate), 0.14f, 0.985f);
        return b.FadeOut(0.2f).Normalize(0.95f).ToClip("Shot-" + kind);
    }

    private static void AddEcho(Span<float> s, float[] dry, int delay, float gain, float smooth)
    {
        float lp = 0f;
        for (int i = delay; i < s.Length; i++)
        {
            lp = lp * smooth + dry[i - delay] * (1f - smooth);
            s[i] += lp * gain * 8f;
        }
    }

    private static AudioClip Clicks(string name, float pitch, float start, float gap)
    {
        var b = new SoundBuffer(start + gap + 0.08f, Rate)
            .Noise(NoiseColor.White, (uint)name.Length * 7u, 0.6f, start, 0.02f, Envelope.Exponential(0.004f, 0.0003f))
            .Tone(Waveform.Triangle, pitch, 0.4f, start, 0.03f, Envelope.Exponential(0.006f, 0.0003f))
            .Noise(NoiseColor.White, (uint)name.Length * 13u, 0.8f, start + gap, 0.025f, Envelope.Exponential(0.005f, 0.0003f))
            .Tone(Waveform.Triangle, pitch * 1.4f, 0.45f, start + gap, 0.03f, Envelope.Exponential(0.007f, 0.0003f))
            .BandPass(pitch * 2f, 0.8f);
        return b.FadeOut(0.01f).Normalize(0.7f).ToClip(name);
    }

    private static AudioClip MakeShell(int variant)
    {
        float f = 3200f + variant * 450f;
        var b = new SoundBuffer(0.35f, Rate)
            .Tone(Waveform.Sine, f, 0.5f, 0f, 0.12f, Envelope.Exponential(0.03f, 0.0005f))
            .Tone(Waveform.Sine, f * 1.47f, 0.3f, 0f, 0.10f, Envelope.Exponential(0.02f, 0.0005f))
            .Tone(Waveform.Sine, f * 0.93f, 0.3f, 0.11f, 0.10f, Envelope.Exponential(0.02f, 0.0005f))
            .Tone(Waveform.Sine, f * 1.1f, 0.15f, 0.19f, 0.08f, Envelope.Exponential(0.015f, 0.0005f));
        return b.FadeOut(0.02f).Normalize(0.4f).ToClip("Shell" + variant);
    }

    private static AudioClip Thud(string name, float pitch, float body, float cutoff, float length, uint seed)
    {
        var b = new SoundBuffer(length, Rate)
            .Sweep(Waveform.Sine, pitch * 1.8f, pitch, 0.9f, 0f, body * 3f, Envelope.Exponential(body, 0.0008f))
            .Noise(NoiseColor.Pink, seed, 0.6f, 0f, length, Envelope.Exponential(length * 0.2f, 0.0008f))
            .LowPass(cutoff);
        return b.FadeOut(0.02f).Normalize(0.7f).ToClip(name);
    }

    private static AudioClip MakeRock()
    {
        var b = new SoundBuffer(0.6f, Rate)
            .Noise(NoiseColor.White, 17, 0.8f, 0f, 0.04f, Envelope.Exponential(0.006f, 0.0003f))
            .Sweep(Waveform.Sine, 2600f, 1500f, 0.35f, 0.02f, 0.5f, Envelope.Exponential(0.18f, 0.01f))
            .HighPass(300f);
        return b.FadeOut(0.05f).Normalize(0.6f).ToClip("HitRock");
    }
}
