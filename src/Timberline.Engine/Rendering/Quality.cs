using Timberline.Engine.Core;

namespace Timberline.Engine.Rendering;

/// <summary>Graphics quality levels of the current run: <see cref="Low"/>, <see cref="Medium"/>, <see cref="High"/>.</summary>
public static class Quality
{
    /// <summary>No shadows, grading or ground detail; the cheapest level.</summary>
    public const int Low = QualityState.Low;

    /// <summary>Grading and ground detail without shadows.</summary>
    public const int Medium = QualityState.Medium;

    /// <summary>Everything on; the level a run starts at.</summary>
    public const int High = QualityState.High;

    /// <summary>The current level.</summary>
    public static int Level => Runtime.Current.QualityState.Level;

    /// <summary>Raised when the level changes (the renderer turns shadows and detail on or off).</summary>
    public static event Action<int>? Changed
    {
        add => Runtime.Current.QualityState.Changed += value;
        remove => Runtime.Current.QualityState.Changed -= value;
    }

    /// <summary>Names of the levels.</summary>
    public static readonly string[] Names = QualityState.Names;

    /// <summary>Sets the level (clamped to <see cref="Low"/>..<see cref="High"/>); <paramref name="applyExpensive"/> allows changes that reload resources.</summary>
    public static void SetLevel(int index, bool applyExpensive = true) => Runtime.Current.QualityState.SetLevel(index, applyExpensive);

}
