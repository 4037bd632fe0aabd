using System.Globalization;

namespace Timberline.Engine.Storage;

/// <summary>
/// The moments at which a save writes something that lasts (a store commit, a file's bytes on disk, a file moved into
/// place). A crash test counts them and kills the process at one of them: with <c>TIMBERLINE_CRASH_AT=k</c> in its
/// environment, the process ends at once, as by SIGKILL, when the k-th point after <see cref="StartCounting"/> is
/// reached. The variable is read only here; without it the points are only counted.
/// </summary>
public static class CrashPoints
{
    /// <summary>The environment variable that names the point to die at (1 = the first after counting starts).</summary>
    public const string Variable = "TIMBERLINE_CRASH_AT";

    private static readonly int Target = ReadTarget();
    private static int _reached;
    private static bool _counting;

    /// <summary>Points reached since <see cref="StartCounting"/>.</summary>
    public static int Reached => Volatile.Read(ref _reached);

    /// <summary>Starts counting write points from zero (a crash test calls this right before the change it tests).</summary>
    public static void StartCounting()
    {
        Volatile.Write(ref _reached, 0);
        Volatile.Write(ref _counting, true);
    }

    /// <summary>A write point: counted while counting, and the end of the process when it is the one the variable names.</summary>
    internal static void Reach()
    {
        if (!Volatile.Read(ref _counting)) return;
        int n = Interlocked.Increment(ref _reached);
        if (n != Target) return;
        Console.Out.Flush();
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        self.Kill();
        Thread.Sleep(Timeout.Infinite);
    }

    private static int ReadTarget()
    {
        var text = Environment.GetEnvironmentVariable(Variable);
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int k) && k > 0 ? k : 0;
    }
}
