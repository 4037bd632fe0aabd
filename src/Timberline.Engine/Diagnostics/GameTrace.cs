// The game's trace: one JSON object a line, {"t": <game seconds>, "frame": <n>, "event": "<name>", ...}, for players'
// bug reports and for the checks that watch a run. Each runtime owns one writer; the static calls reach the writer
// of the current runtime. Off, an event costs one field read. On, a line is built in a reused buffer (numbers and
// text written without boxing) and handed to the file in one unbuffered write, so a reader that tails the file sees
// it at once and a killed process loses nothing it has written.
using System.Globalization;
using System.Text;

namespace Timberline.Engine.Diagnostics;

/// <summary>Receives each finished trace line (UTF-8, without the newline), on the thread that wrote it.</summary>
/// <param name="line">The line's bytes, valid only during the call.</param>
public delegate void TraceLineSink(ReadOnlySpan<byte> line);

/// <summary>Writes the events of one runtime as JSON lines to a file; see docs/TRACE.md for the events.</summary>
public sealed class GameTrace : IDisposable
{
    private static GameTrace? current;

    [ThreadStatic] private static char[]? lineChars;
    [ThreadStatic] private static int lineLength;
    [ThreadStatic] private static byte[]? lineBytes;

    private readonly object gate = new();
    private FileStream? file;
    private string? path;
    private float time;
    private long frame;

    /// <summary>The writer that static events go to: the current runtime's (null before any runtime starts).</summary>
    public static GameTrace? Current => Volatile.Read(ref current);

    /// <summary>Makes <paramref name="trace"/> the writer of the static calls (the runtime that becomes current does this).</summary>
    public static void MakeCurrent(GameTrace? trace) => Volatile.Write(ref current, trace);

    /// <summary>True when the current runtime's trace is written somewhere: code that gathers values only for the trace asks first.</summary>
    public static bool Enabled => Current is { IsOpen: true };

    /// <summary>Starts an event of the current runtime's trace; add its fields, then call <see cref="TraceEvent.End"/>.</summary>
    public static TraceEvent Event(string name)
    {
        var t = Current;
        return t is { IsOpen: true } ? t.Begin(name) : default;
    }

    /// <summary>True while the trace has somewhere to go (a file or a sink).</summary>
    public bool IsOpen => file != null || Sink != null;

    /// <summary>Full path of the trace file, or null.</summary>
    public string? FilePath => path;

    /// <summary>Also receives every line (a replay's digest, tests); setting it turns the trace on.</summary>
    public TraceLineSink? Sink { get; set; }

    /// <summary>Why the trace stopped writing to its file (a full disk), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Sets the game time and frame stamped on the following events (the runtime does this each frame).</summary>
    public void SetClock(float gameSeconds, long frameNumber)
    {
        time = gameSeconds;
        frame = frameNumber;
    }

    /// <summary>
    /// Opens <paramref name="filePath"/> for the trace, replacing what it held. Returns false with the reason when it
    /// cannot be written.
    /// </summary>
    public bool Open(string filePath, out string error)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        error = "";
        try
        {
            string full = Path.GetFullPath(filePath);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // No buffer of its own: each line goes to the file in one write.
            var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            lock (gate)
            {
                file?.Dispose();
                file = stream;
                path = full;
                Failure = null;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Closes the file; later events go only to the sink, if any.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private TraceEvent Begin(string name)
    {
        lineChars ??= new char[512];
        lineLength = 0;
        Raw("{\"t\": ");
        Number(time);
        Raw(", \"frame\": ");
        Number(frame);
        Raw(", \"event\": ");
        Text(name);
        return new TraceEvent(this);
    }

    internal void Key(string key)
    {
        Raw(", ");
        Text(key);
        Raw(": ");
    }

    internal static void Raw(ReadOnlySpan<char> s)
    {
        Reserve(s.Length);
        s.CopyTo(lineChars.AsSpan(lineLength));
        lineLength += s.Length;
    }

    internal static void Number(double v)
    {
        if (!double.IsFinite(v)) { Raw("null"); return; }
        Reserve(32);
        v.TryFormat(lineChars.AsSpan(lineLength), out int n, default, CultureInfo.InvariantCulture);
        lineLength += n;
    }

    internal static void Number(float v)
    {
        if (!float.IsFinite(v)) { Raw("null"); return; }
        Reserve(32);
        v.TryFormat(lineChars.AsSpan(lineLength), out int n, default, CultureInfo.InvariantCulture);
        lineLength += n;
    }

    internal static void Number(long v)
    {
        Reserve(24);
        v.TryFormat(lineChars.AsSpan(lineLength), out int n, default, CultureInfo.InvariantCulture);
        lineLength += n;
    }

    internal static void Text(string? s)
    {
        if (s == null) { Raw("null"); return; }
        Reserve(s.Length + 2);
        lineChars![lineLength++] = '"';
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': Raw("\\\""); break;
                case '\\': Raw("\\\\"); break;
                case '\n': Raw("\\n"); break;
                case '\r': Raw("\\r"); break;
                case '\t': Raw("\\t"); break;
                default:
                    if (c < ' ' || c is '\u2028' or '\u2029' || char.IsSurrogate(c))
                    {
                        // Control characters, and halves of a pair (kept as escapes, so a lone half stays valid JSON).
                        Reserve(6);
                        Raw("\\u");
                        ((int)c).TryFormat(lineChars.AsSpan(lineLength), out int n, "x4", CultureInfo.InvariantCulture);
                        lineLength += n;
                    }
                    else
                    {
                        Reserve(1);
                        lineChars![lineLength++] = c;
                    }
                    break;
            }
        }
        Reserve(1);
        lineChars![lineLength++] = '"';
    }

    private static void Reserve(int more)
    {
        var chars = lineChars!;
        if (lineLength + more <= chars.Length) return;
        Array.Resize(ref lineChars, Math.Max(chars.Length * 2, lineLength + more));
    }

    internal void Finish()
    {
        Raw("}");
        int max = Encoding.UTF8.GetMaxByteCount(lineLength) + 1;
        if (lineBytes == null || lineBytes.Length < max) lineBytes = new byte[Math.Max(max, 1024)];
        int n = Encoding.UTF8.GetBytes(lineChars.AsSpan(0, lineLength), lineBytes);
        lineBytes[n] = (byte)'\n';
        lock (gate)
        {
            Sink?.Invoke(lineBytes.AsSpan(0, n));
            if (file == null) return;
            try
            {
                file.Write(lineBytes, 0, n + 1);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk must not stop the game: the trace ends there, and the log says why.
                Failure = e.Message;
                file.Dispose();
                file = null;
                Log.Warn($"The trace stopped: {e.Message}");
            }
        }
    }
}

/// <summary>
/// One trace event being written: add its fields in order, then <see cref="End"/>. The default value (the trace
/// is off) ignores every call.
/// </summary>
public readonly struct TraceEvent
{
    private readonly GameTrace? trace;

    internal TraceEvent(GameTrace trace) => this.trace = trace;

    /// <summary>True when the event is written (the trace is on).</summary>
    public bool IsOn => trace != null;

    /// <summary>Adds a text field (null writes JSON null).</summary>
    public TraceEvent Add(string key, string? value)
    {
        if (trace == null) return this;
        trace.Key(key);
        GameTrace.Text(value);
        return this;
    }

    /// <summary>Adds a whole number.</summary>
    public TraceEvent Add(string key, long value)
    {
        if (trace == null) return this;
        trace.Key(key);
        GameTrace.Number(value);
        return this;
    }

    /// <summary>Adds a number in its shortest form that reads back to the same value (not finite: null).</summary>
    public TraceEvent Add(string key, float value)
    {
        if (trace == null) return this;
        trace.Key(key);
        GameTrace.Number(value);
        return this;
    }

    /// <summary>Adds a number in its shortest form that reads back to the same value (not finite: null).</summary>
    public TraceEvent Add(string key, double value)
    {
        if (trace == null) return this;
        trace.Key(key);
        GameTrace.Number(value);
        return this;
    }

    /// <summary>Adds true or false.</summary>
    public TraceEvent Add(string key, bool value)
    {
        if (trace == null) return this;
        trace.Key(key);
        GameTrace.Raw(value ? "true" : "false");
        return this;
    }

    /// <summary>Adds two numbers as a pair, <c>[first, second]</c> (one not finite: null in its place).</summary>
    public TraceEvent Add(string key, float first, float second)
    {
        if (trace == null) return this;
        trace.Key(key);
        GameTrace.Raw("[");
        GameTrace.Number(first);
        GameTrace.Raw(", ");
        GameTrace.Number(second);
        GameTrace.Raw("]");
        return this;
    }

    /// <summary>Writes the event as one line.</summary>
    public void End() => trace?.Finish();
}
