// The stages of a shot's bullet-time camera work, as the camera reports them.

namespace Timberline.Game.Kit;

/// <summary>A stage of a shot's bullet-time camera work, as the trace reports it.</summary>
public enum BulletCameraPhase
{
    /// <summary>The camera took the screen or slowed time for a shot.</summary>
    Start,
    /// <summary>It handed the screen and the time back.</summary>
    End,
    /// <summary>The player skipped it.</summary>
    Skip,
}
