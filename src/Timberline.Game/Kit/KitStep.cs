// The rifle kit's easing is tuned in frames of a 60 Hz display: the zoom closes a tenth of its gap a frame, the
// recoil loses a twentieth, the aim closes a third, the bullet-time scale a half. Run once per frame as written,
// all of that would move 2.4 times faster on a 144 Hz display and half as fast at 30 frames a second. KitStep turns
// each "fraction per 60 Hz frame" into the fraction for the time this frame really stood for, so the same motion
// takes the same real time at every frame rate, and at exactly 60 Hz it is the tuned value itself.
using Timberline.Engine.Core;

namespace Timberline.Game.Kit;

/// <summary>Easing by elapsed time, in the kit's 60 Hz frames.</summary>
public static class KitStep
{
    /// <summary>The frame rate the kit's per-frame values are tuned for.</summary>
    public const float TunedRate = 60f;

    /// <summary>How many tuned frames this frame stood for (real time, so a pause or slow motion does not stretch it).</summary>
    public static float Frames => Clock.UnscaledDeltaTime * TunedRate;

    /// <summary>
    /// The share of a gap closed this frame by an easing that closes <paramref name="perFrame"/> of it in each tuned
    /// frame: 1 − (1 − k)^n for n tuned frames. 0 and below close nothing; 1 and above close it all.
    /// </summary>
    public static float Share(float perFrame) => Share(perFrame, Frames);

    /// <summary><see cref="Share(float)"/> over <paramref name="frames"/> tuned frames.</summary>
    public static float Share(float perFrame, float frames)
    {
        if (!(perFrame > 0f) || !(frames > 0f)) return 0f;
        if (perFrame >= 1f) return 1f;
        return 1f - MathF.Pow(1f - perFrame, frames);
    }

    /// <summary><paramref name="current"/> moved toward <paramref name="target"/> by <see cref="Share(float)"/>.</summary>
    public static float Toward(float current, float target, float perFrame) => current + (target - current) * Share(perFrame);
}
