// The colour grading of one run (what ColorGrading shows): a new runtime starts with grading off.
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Rendering;

/// <summary>Tone mapping and grading of one runtime; <see cref="ColorGrading"/> reads and writes the current one.</summary>
public sealed class ColorGradingState
{
    /// <summary>Starts with grading off and neutral values.</summary>
    public ColorGradingState() => Reset();

    /// <summary>Grading is applied when true (and the quality level is above low).</summary>
    public bool Enabled { get; set; }

    /// <summary>Multiplies the light before the curve.</summary>
    public float Exposure { get; set; }

    /// <summary>Contrast around mid grey after the curve (1: unchanged).</summary>
    public float Contrast { get; set; }

    /// <summary>Colour saturation after the curve (1: unchanged, 0: grey).</summary>
    public float Saturation { get; set; }

    /// <summary>Multiplies the graded colour (a warm morning, a cool dusk).</summary>
    public Color Tint { get; set; }

    /// <summary>Puts grading back to off, with neutral values for when it is turned on.</summary>
    public void Reset()
    {
        Enabled = false;
        Exposure = 1.0f;
        Contrast = 1.05f;
        Saturation = 1.05f;
        Tint = Color.White;
    }
}
