// The colour step at the end of every world pixel: exposure, a filmic curve (soft toe, long shoulder, so bright
// skies roll off instead of clipping), contrast, saturation and a tint. The low quality level skips it and shows
// the colours as lit.
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>Scene-wide tone mapping and grading of the 3D view, kept by the current runtime.</summary>
public static class ColorGrading
{
    private static ColorGradingState State => Runtime.Current.GradingState;

    /// <summary>Grading is applied when true (and the quality level is above low).</summary>
    public static bool Enabled { get => State.Enabled; set => State.Enabled = value; }

    /// <summary>Multiplies the light before the curve.</summary>
    public static float Exposure { get => State.Exposure; set => State.Exposure = value; }

    /// <summary>Contrast around mid grey after the curve (1: unchanged).</summary>
    public static float Contrast { get => State.Contrast; set => State.Contrast = value; }

    /// <summary>Colour saturation after the curve (1: unchanged, 0: grey).</summary>
    public static float Saturation { get => State.Saturation; set => State.Saturation = value; }

    /// <summary>Multiplies the graded colour (a warm morning, a cool dusk).</summary>
    public static Color Tint { get => State.Tint; set => State.Tint = value; }

    /// <summary>Puts grading back to off, with neutral values for when it is turned on.</summary>
    public static void Reset() => State.Reset();

    /// <summary>True when the renderer grades this frame: enabled and not on the low quality level.</summary>
    public static bool Active => Enabled && Quality.Level > Quality.Low;
}
