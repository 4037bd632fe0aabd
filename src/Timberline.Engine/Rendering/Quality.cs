namespace Timberline.Engine.Rendering;

using Timberline.Engine.Core;

/// <summary>Graphics quality levels of the current run: 0 low, 1 medium, 2 high.</summary>
public static class Quality
{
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

    /// <summary>Sets the level (clamped to 0..2); <paramref name="applyExpensive"/> allows changes that reload resources.</summary>
    public static void SetLevel(int index, bool applyExpensive = true) => Runtime.Current.QualityState.SetLevel(index, applyExpensive);

}
