// Ease curves: pure functions from normalised time (0..1) to progress (0 at the start, 1 at the end; some
// curves overshoot in between). The formulas are the usual textbook ones; Spring is our own damped wobble.
namespace Timberline.Tweens;

/// <summary>How a tween's progress follows its time.</summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,
    /// <summary>Sine curve, slow start.</summary>
    InSine,
    /// <summary>Sine curve, slow end.</summary>
    OutSine,
    /// <summary>Sine curve, slow start and end.</summary>
    InOutSine,
    /// <summary>Square curve, slow start.</summary>
    InQuad,
    /// <summary>Square curve, slow end.</summary>
    OutQuad,
    /// <summary>Square curve, slow start and end.</summary>
    InOutQuad,
    /// <summary>Cubic curve, slow start.</summary>
    InCubic,
    /// <summary>Cubic curve, slow end.</summary>
    OutCubic,
    /// <summary>Cubic curve, slow start and end.</summary>
    InOutCubic,
    /// <summary>Fourth-power curve, slow start.</summary>
    InQuart,
    /// <summary>Fourth-power curve, slow end.</summary>
    OutQuart,
    /// <summary>Fourth-power curve, slow start and end.</summary>
    InOutQuart,
    /// <summary>Fifth-power curve, slow start.</summary>
    InQuint,
    /// <summary>Fifth-power curve, slow end.</summary>
    OutQuint,
    /// <summary>Fifth-power curve, slow start and end.</summary>
    InOutQuint,
    /// <summary>Exponential curve, slow start.</summary>
    InExpo,
    /// <summary>Exponential curve, slow end.</summary>
    OutExpo,
    /// <summary>Exponential curve, slow start and end.</summary>
    InOutExpo,
    /// <summary>Circular curve, slow start.</summary>
    InCirc,
    /// <summary>Circular curve, slow end.</summary>
    OutCirc,
    /// <summary>Circular curve, slow start and end.</summary>
    InOutCirc,
    /// <summary>Backs up a little before moving.</summary>
    InBack,
    /// <summary>Overshoots a little, then settles.</summary>
    OutBack,
    /// <summary>Backs up at the start and overshoots at the end.</summary>
    InOutBack,
    /// <summary>Winds up with a growing wobble.</summary>
    InElastic,
    /// <summary>Arrives with a fading wobble.</summary>
    OutElastic,
    /// <summary>Wobbles at both ends.</summary>
    InOutElastic,
    /// <summary>Bounces at the start.</summary>
    InBounce,
    /// <summary>Bounces at the end, like a dropped ball.</summary>
    OutBounce,
    /// <summary>Bounces at both ends.</summary>
    InOutBounce,
    /// <summary>Springs past the end and settles with a damped wobble.</summary>
    Spring,
}

/// <summary>Evaluates ease curves; every function is pure.</summary>
public static class Easing
{
    private const float Back1 = 1.70158f, Back2 = Back1 * 1.525f, Back3 = Back1 + 1f;
    private const float Elastic1 = 2f * MathF.PI / 3f, Elastic2 = 2f * MathF.PI / 4.5f;

    /// <summary>Progress of <paramref name="ease"/> at normalised time <paramref name="t"/> (clamped to 0..1): 0 at t = 0, 1 at t = 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = t <= 0f ? 0f : t >= 1f ? 1f : t;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return PowIn(t, 2);
            case Ease.OutQuad: return PowOut(t, 2);
            case Ease.InOutQuad: return PowInOut(t, 2);
            case Ease.InCubic: return PowIn(t, 3);
            case Ease.OutCubic: return PowOut(t, 3);
            case Ease.InOutCubic: return PowInOut(t, 3);
            case Ease.InQuart: return PowIn(t, 4);
            case Ease.OutQuart: return PowOut(t, 4);
            case Ease.InOutQuart: return PowInOut(t, 4);
            case Ease.InQuint: return PowIn(t, 5);
            case Ease.OutQuint: return PowOut(t, 5);
            case Ease.InOutQuint: return PowInOut(t, 5);
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) / 2f;
            case Ease.InBack: return Back3 * t * t * t - Back1 * t * t;
            case Ease.OutBack: { float u = t - 1f; return 1f + Back3 * u * u * u + Back1 * u * u; }
            case Ease.InOutBack:
                if (t < 0.5f) { float a = 2f * t; return a * a * ((Back2 + 1f) * a - Back2) / 2f; }
                else { float b = 2f * t - 2f; return (b * b * ((Back2 + 1f) * b + Back2) + 2f) / 2f; }
            case Ease.InElastic:
                if (t == 0f || t == 1f) return t;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * Elastic1);
            case Ease.OutElastic:
                if (t == 0f || t == 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * Elastic1) + 1f;
            case Ease.InOutElastic:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * Elastic2)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * Elastic2) / 2f + 1f;
            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;
            case Ease.Spring: return 1f - (1f - t) * MathF.Exp(-3f * t) * MathF.Cos(3f * MathF.PI * t);
            default: return t;
        }
    }

    /// <summary>Value between <paramref name="from"/> and <paramref name="to"/> at normalised time <paramref name="t"/> along <paramref name="ease"/> (may overshoot).</summary>
    public static float Interpolate(Ease ease, float from, float to, float t) => from + (to - from) * Evaluate(ease, t);

    /// <summary>
    /// Reads an ease type by name, ignoring case and an "ease" prefix: "OutBounce", "easeOutBounce" and
    /// "outbounce" all give <see cref="Ease.OutBounce"/>; "linear" gives <see cref="Ease.Linear"/>.
    /// </summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        ease = Ease.Linear;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var s = name.Trim();
        if (s.Length > 4 && s.StartsWith("ease", StringComparison.OrdinalIgnoreCase) && !s.Equals("easeLinear", StringComparison.OrdinalIgnoreCase))
            s = s[4..];
        else if (s.Equals("easeLinear", StringComparison.OrdinalIgnoreCase)) s = "Linear";
        return Enum.TryParse(s, ignoreCase: true, out ease) && Enum.IsDefined(ease) && !char.IsDigit(s[0]);
    }

    private static float PowIn(float t, int n) => Pow(t, n);
    private static float PowOut(float t, int n) => 1f - Pow(1f - t, n);
    private static float PowInOut(float t, int n) =>
        t < 0.5f ? Pow(2f, n - 1) * Pow(t, n) : 1f - Pow(2f - 2f * t, n) / 2f;

    private static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }

    private static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
