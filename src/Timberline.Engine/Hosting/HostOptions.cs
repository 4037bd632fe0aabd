namespace Timberline.Engine.Hosting;

/// <summary>How a host runs: data folder, window, devices, seed and when to stop.</summary>
public sealed class HostOptions
{
    /// <summary>Folder for saves, settings and the log; null for the user's data folder.</summary>
    public string? DataDir { get; set; }
    /// <summary>Window width in pixels.</summary>
    public int Width { get; set; } = 1280;
    /// <summary>Window height in pixels.</summary>
    public int Height { get; set; } = 720;
    /// <summary>
    /// When true a window host ignores <see cref="Width"/> and <see cref="Height"/>: the window opens at the size and
    /// place it had when the player last left, or at first at a size that suits the monitor, and its size and place
    /// are stored again when it closes. The executable sets it unless a size is asked for; tools leave it off.
    /// </summary>
    public bool RememberPlacement { get; set; }
    /// <summary>Start in full screen.</summary>
    public bool Fullscreen { get; set; }
    /// <summary>Run without sound.</summary>
    public bool NoAudio { get; set; }
    /// <summary>Never show adverts.</summary>
    public bool NoAds { get; set; }
    /// <summary>Seed of the random source; null picks one from the clock.</summary>
    public ulong? Seed { get; set; }
    /// <summary>Run without a window.</summary>
    public bool Headless { get; set; }
    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; set; }
    /// <summary>Stop after this many seconds of real game time.</summary>
    public float? Seconds { get; set; }
    /// <summary>Save the last frame as a PNG here.</summary>
    public string? Screenshot { get; set; }
    /// <summary>Frame length of the headless host in seconds.</summary>
    public float FixedDelta { get; set; } = 1f / 60f;

    /// <summary>
    /// A fixed-step run waits for the wall clock instead of running ahead of it, so a headless run given seconds lasts
    /// that long (as a copy a player left running would).
    /// </summary>
    public bool KeepWallClock { get; set; }
    /// <summary>
    /// Lets the game draw and time stand-in 3D frames (a first run measures its graphics quality so). The executable
    /// sets it for a player's run; tools, benchmarks and replays leave it off, so their frames and levels stay theirs.
    /// </summary>
    public bool MeasureDrawing { get; set; }
    /// <summary>Echo log lines to the console.</summary>
    public bool LogToConsole { get; set; } = true;
}
