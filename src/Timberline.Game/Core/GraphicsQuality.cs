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
}
