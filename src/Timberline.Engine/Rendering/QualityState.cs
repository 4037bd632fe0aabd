namespace Timberline.Engine.Rendering;

/// <summary>The graphics quality level of one run (0 low, 1 medium, 2 high) and who is told when it changes.</summary>
public sealed class QualityState
{
    /// <summary>Names of the levels.</summary>
    public static readonly string[] Names = { "Low", "Medium", "High" };

    /// <summary>The current level (high until set).</summary>
    public int Level { get; private set; } = 2;

    /// <summary>Raised when the level changes.</summary>
    public event Action<int>? Changed;

    /// <summary>Sets the level (clamped to 0..2); <paramref name="applyExpensive"/> allows changes that reload resources.</summary>
    public void SetLevel(int index, bool applyExpensive = true)
    {
        _ = applyExpensive;
        int l = Math.Clamp(index, 0, Names.Length - 1);
        if (l == Level) return;
        Level = l;
        Changed?.Invoke(l);
    }

    /// <summary>Back to high, with nobody listening.</summary>
    public void Reset()
    {
        Level = 2;
        Changed = null;
    }
}
