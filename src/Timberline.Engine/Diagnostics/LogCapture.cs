namespace Timberline.Engine.Diagnostics;

/// <summary>
/// Lines recorded from the log since <see cref="Log.Capture"/> was called (for tests). Disposing it stops the
/// recording; the lines stay readable.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> _lines = new();

    internal LogCapture()
    {
    }

    /// <summary>A copy of the lines recorded so far, in the order they were written.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    /// <summary>Whether a line of <paramref name="level"/> containing <paramref name="text"/> was recorded.</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (_lines) return _lines.Exists(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Stops recording.</summary>
    public void Dispose() => Log.Release(this);

    internal void Add(LogLine line)
    {
        lock (_lines) _lines.Add(line);
    }
}
