// The player record numbers its two quality settings high first (HIGH = 0, LOW = 1); the engine counts its three
// levels upwards from low. This is the one place that turns the first into the second.
using EngineQuality = Timberline.Engine.Rendering.Quality;

namespace Timberline.Game.Core;

/// <summary>The engine's quality level for each of the player record's quality settings.</summary>
public static class GraphicsQuality
{
    /// <summary>The engine level that <paramref name="quality"/> draws at: high draws at the engine's high, low at its low.</summary>
    public static int EngineLevel(Quality quality) => quality switch
    {
        Quality.HIGH => EngineQuality.High,
        Quality.LOW => EngineQuality.Low,
        Quality.MEDIUM => EngineQuality.Medium,
        _ => throw new ArgumentOutOfRangeException(nameof(quality), quality, "not a quality setting"),
    };

    // A stand-in frame is drawn at half the window's width and height with the medium level's smoothing; where it
    // takes 35-45 ms (a software renderer at 1280x720) the hunt is not playable above the low level, and a graphics
    // card draws it in well under a millisecond.

    /// <summary>Stand-in frames (see <c>FrameProbe</c>) at most this long leave room for the high level.</summary>
    public const double HighFrameSeconds = 0.004;

    /// <summary>Stand-in frames at most this long leave room for the medium level; slower machines draw at the low one.</summary>
    public const double MediumFrameSeconds = 0.010;

    /// <summary>The quality a machine drawing a stand-in frame in <paramref name="seconds"/> (the typical one of a second's worth) should start at.</summary>
    public static Quality ForFrameTime(double seconds) =>
        seconds <= HighFrameSeconds ? Quality.HIGH : seconds <= MediumFrameSeconds ? Quality.MEDIUM : Quality.LOW;
}
