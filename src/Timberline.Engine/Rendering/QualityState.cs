namespace Timberline.Engine.Rendering;

/// <summary>The graphics quality level of one run (<see cref="Low"/>, <see cref="Medium"/>, <see cref="High"/>) and who is told when it changes.</summary>
public sealed class QualityState
{
    /// <summary>The lowest level.</summary>
    public const int Low = 0;

    /// <summary>The middle level.</summary>
    public const int Medium = 1;

    /// <summary>The highest level.</summary>
    public const int High = 2;

    /// <summary>Names of the levels.</summary>
    public static readonly string[] Names = { "Low", "Medium", "High" };

    /// <summary>The current level (high until set).</summary>
    public int Level { get; private set; } = High;

    /// <summary>Raised when the level changes.</summary>
    public event Action<int>? Changed;

    /// <summary>Sets the level (clamped to <see cref="Low"/>..<see cref="High"/>); <paramref name="applyExpensive"/> allows changes that reload resources.</summary>
    public void SetLevel(int index, bool applyExpensive = true)
    {
        _ = applyExpensive;
        int l = Math.Clamp(index, Low, High);
        if (l == Level) return;
        Level = l;
        Changed?.Invoke(l);
    }

    /// <summary>Back to high, with nobody listening.</summary>
    public void Reset()
    {
        Level = High;
        Changed = null;
    }
}
