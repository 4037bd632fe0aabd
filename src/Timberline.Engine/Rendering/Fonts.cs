using Timberline.Engine.Core;

namespace Timberline.Engine.Rendering;

/// <summary>Measures text as the backend's font draws it (the backend provides the measurer; without one, an estimate).</summary>
public static class Fonts
{
    /// <summary>Size of a line of text in pixels.</summary>
    public static System.Numerics.Vector2 Measure(string text, float fontSize) =>
        Runtime.Current.TextMeasurer?.Invoke(text, fontSize) ?? new System.Numerics.Vector2(text.Length * fontSize * 0.55f, fontSize);
}
