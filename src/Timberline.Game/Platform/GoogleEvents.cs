// Where the game meets an analytics service. No service is connected: every event operation does nothing.
using Timberline.Game.Core;
using Timberline.Game.Save;

namespace Timberline.Game.Platform;

/// <summary>One operation per analytics event; none of them reports anything.</summary>
public sealed class GoogleEvents : SingeltonBase<GoogleEvents>
{
    /// <summary>A level starts.</summary>
    public void LevelStartEvent() { }

    /// <summary>The level-complete screen is shown.</summary>
    public void LevelCompleteEvent() { }

    /// <summary>The level-fail screen is shown.</summary>
    public void LevelFailEvent() { }

    /// <summary>A level ran out of time.</summary>
    public void LevelTimeupEvent() { }

    /// <summary>The player chose a number of stars in a rating prompt.</summary>
    public void RatingStarsClick(float stars) { _ = stars; }

    /// <summary>The player chose to rate.</summary>
    public void RateUsClick() { }

    /// <summary>The player chose to rate later.</summary>
    public void RateLaterClick() { }

    /// <summary>The player chose never to rate.</summary>
    public void RateNeverClick() { }

    // Event parameter labels; they count from 1 and take the episode from the selected mode.
    internal static string GetEpisodeLevel() => $"{UserData.currentMode + 1} - {UserData.currentLevel + 1}";

    internal static long GetLevel() => UserData.currentLevel + 1;

    internal static string GetEpisode() => (UserData.currentMode + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
