namespace Timberline.Engine.Core;

/// <summary>
/// The named points of the frame at which libraries' systems are advanced (see <see cref="IFrameSystem"/>). Both
/// come right after the frame hooks (step 7) and before the routines waiting for the next frame (step 8), so a
/// system always sees what every frame hook did this frame.
/// </summary>
public enum FrameStep
{
    /// <summary>Motion and value tweens: after the frame hooks, so a tween's pose wins over a hook's for the frame drawn.</summary>
    Tweens,

    /// <summary>Services that deliver their callbacks on the main thread (adverts), after the tweens.</summary>
    Services,
}
