namespace Timberline.Engine.Core;

/// <summary>Game time of the current runtime. The game reads time only here.</summary>
public static class Clock
{
    private static ClockState S => Runtime.Current.ClockState;

    /// <summary>Seconds of game time in this frame (scaled); inside physics-step hooks, the physics step.</summary>
    // The physics step is already game time (the time scale changes how many steps run, not their length).
    public static float DeltaTime => S.InPhysicsStep ? S.PhysicsStep : S.DeltaTime;

    /// <summary>Seconds of real time in this frame, clamped to 0..0.1, not scaled.</summary>
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>Game time since the runtime started (scaled).</summary>
    public static float Time => S.InPhysicsStep ? S.PhysicsTime : S.Time;

    /// <summary>Real time since the runtime started (unscaled).</summary>
    public static float RealTime => S.RealTime;

    /// <summary>Speed of game time: 1 normal, 0 paused.</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value < 0f || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.") : value;
    }

    /// <summary>Length of one physics step in game seconds (default 0.02).</summary>
    public static float PhysicsStep
    {
        get => S.PhysicsStep;
        set => S.PhysicsStep = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be positive.");
    }

    /// <summary>Game time reached by the physics steps.</summary>
    public static float PhysicsTime => S.PhysicsTime;

    /// <summary>Frames run since the runtime started.</summary>
    public static int FrameCount => S.FrameCount;

    /// <summary>
    /// The calendar date and time now (UTC), for what is shown to the player, such as the day of a hunt in the
    /// journal. Nothing in the game's rules may read it, so a hunt plays the same on any day.
    /// </summary>
    public static DateTimeOffset Calendar => CalendarSource.GetUtcNow();

    /// <summary>Where <see cref="Calendar"/> reads the date (the system's clock unless a test hands in another).</summary>
    public static TimeProvider CalendarSource { get; set; } = TimeProvider.System;
}

/// <summary>The clock values of one runtime.</summary>
internal sealed class ClockState
{
    public float DeltaTime, UnscaledDeltaTime, Time, RealTime, TimeScale = 1f, PhysicsStep = 0.02f, PhysicsTime, Accumulator;
    public int FrameCount;
    public bool InPhysicsStep;

    public void Advance(float realDelta)
    {
        UnscaledDeltaTime = Math.Clamp(float.IsNaN(realDelta) ? 0f : realDelta, 0f, 0.1f);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        Time += DeltaTime;
        RealTime += UnscaledDeltaTime;
        FrameCount++;
    }
}
