using System.Diagnostics;
using System.Globalization;

namespace Timberline.Engine.Diagnostics;

/// <summary>
/// Timestamps of the steps of the game's start (runtime up, window open, first frame drawn, ...), written to the
/// standard error as <c>startup 0.123 s step</c> when the environment variable <c>TIMBERLINE_STARTUP_MARKS</c> is
/// set; nothing is measured or written otherwise. Its value may be a <see cref="Stopwatch.GetTimestamp"/> reading
/// taken by the starting process just before it started this one (the clock is the system's monotonic clock, shared
/// by every process), so the times count from the process being started; any other value counts from the first mark.
/// </summary>
public static class StartupMarks
{
    private static readonly long Origin = ReadOrigin(out On);

    /// <summary>True when the marks are being written.</summary>
    public static readonly bool On;

    private static long ReadOrigin(out bool on)
    {
        string? v = Environment.GetEnvironmentVariable("TIMBERLINE_STARTUP_MARKS");
        on = !string.IsNullOrEmpty(v);
        if (on && long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long t0) && t0 > 1) return t0;
        return Stopwatch.GetTimestamp();
    }

    /// <summary>Writes the time since the start with the name of the step reached (when the marks are on).</summary>
    public static void Mark(string step)
    {
        if (!On) return;
        double seconds = (Stopwatch.GetTimestamp() - Origin) / (double)Stopwatch.Frequency;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup {seconds:0.0000} s {step}"));
    }
}
