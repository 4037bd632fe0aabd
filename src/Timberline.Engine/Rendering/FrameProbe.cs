using Timberline.Engine.Core;

namespace Timberline.Engine.Rendering;

/// <summary>The run's stand-in frame timer (<see cref="IFrameProbe"/>), when its backend draws.</summary>
public static class FrameProbe
{
    /// <summary>True when stand-in frames can be drawn and timed (a window; a headless host only when a test gives it a cost).</summary>
    public static bool Available => Runtime.Current.FrameProbe != null;

    /// <summary>Draws one stand-in frame and returns the seconds it took; 0 when <see cref="Available"/> is false.</summary>
    public static double DrawOne() => Runtime.Current.FrameProbe?.DrawOne() ?? 0.0;

    /// <summary>Frees what the stand-in frames were drawn with, once measuring is over.</summary>
    public static void Release() => Runtime.Current.FrameProbe?.Release();
}
