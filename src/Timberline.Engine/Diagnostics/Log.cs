using System.Diagnostics;
using System.Text;

namespace Timberline.Engine.Diagnostics;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    /// <summary>Something worth knowing happened ("Player Data Saved").</summary>
    Info,
    /// <summary>Something unexpected happened and was handled.</summary>
    Warn,
    /// <summary>Something failed; the game goes on without it.</summary>
    Error,
}

/// <summary>One line written to the log: its level and its text (without the level word).</summary>
/// <param name="Level">How serious the line is.</param>
/// <param name="Message">The text of the line.</param>
/// <param name="Exception">The failure the line reports, when it reports one (<see cref="Log.Error(string?, Exception)"/>).</param>
public readonly record struct LogLine(LogLevel Level, string Message, Exception? Exception = null)
{
    /// <summary>The line as it appears on the console: the level word, then the text.</summary>
    public override string ToString() => $"{Log.LevelWord(Level)} {Message}";
}

/// <summary>
/// The game's log: every line goes to the console and, once <see cref="Configure"/> has run, is appended to
/// <c>timberline.log</c> in the data folder. Each line is flushed as it is written so that a crash keeps it.
/// Safe to call from any thread (a scene load in the background logs too).
/// </summary>
public static class Log
{
    /// <summary>Name of the log file inside the data folder.</summary>
    public const string FileName = "timberline.log";

    /// <summary>Name the previous run's log is kept under when a new run opens the log (one previous log is kept).</summary>
    public const string PreviousFileName = FileName + ".1";

    private static readonly object Gate = new();
    private static readonly long StartTicks = Stopwatch.GetTimestamp();
    private static StreamWriter? _file;
    private static string? _filePath;
    private static LogCapture[] _captures = [];
    private static volatile bool _consoleEnabled = true;

    /// <summary>Whether lines are also printed on the console (tests turn it off to keep their output quiet).</summary>
    public static bool ConsoleEnabled
    {
        get => _consoleEnabled;
        set => _consoleEnabled = value;
    }

    /// <summary>Full path of the open log file, or null while lines go to the console only.</summary>
    public static string? FilePath
    {
        get { lock (Gate) return _filePath; }
    }

    /// <summary>
    /// Raised after every line, on the thread that wrote it (while the log's lock is held, so keep handlers short
    /// and do not log from them).
    /// </summary>
    public static event Action<LogLine>? LineWritten;

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warn(string message) => Write(LogLevel.Warn, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes an error line with the failure's own text; the stack trace goes to the log file only.</summary>
    public static void Error(Exception exception) => Error(null, exception);

    /// <summary>Writes an error line "context: failure text"; the stack trace goes to the log file only.</summary>
    public static void Error(string? context, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = string.IsNullOrEmpty(context) ? exception.Message : $"{context}: {exception.Message}";
        Write(LogLevel.Error, text, exception.ToString(), exception);
    }

    /// <summary>
    /// Opens a fresh <c>timberline.log</c> in <paramref name="dataFolder"/>: the previous run's log, if any, is kept as
    /// <c>timberline.log.1</c> (replacing the one before it), and the new file starts with the program's name and
    /// version. A previously open file is closed first. If the file cannot be opened the log says so on the console
    /// and keeps going without a file.
    /// </summary>
    public static void Configure(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        string path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        StreamWriter? writer = null;
        string? failure = null, movedLink = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            // A link in the log's place would take every line out of the data folder: it is moved aside (itself, not
            // what it points at), with one warning once the log is open.
            if (info.LinkTarget != null)
            {
                int n = 1;
                string aside;
                while (File.Exists(aside = $"{path}.link-{n}") || Directory.Exists(aside) || new FileInfo(aside).LinkTarget != null) n++;
                File.Move(path, aside);
                movedLink = aside;
                info = new FileInfo(path);
            }
            if (info.Exists && info.Length > 0) File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, PreviousFileName), overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            // Written here, not under the lock, so that a file that opens but takes no line (a full disk) is
            // treated like one that does not open.
#pragma warning disable RS0030 // The session header carries the wall-clock date for a person reading the file; nothing in the game reads it.
            writer.WriteLine($"--- log opened {DateTimeOffset.UtcNow:yyyy-MM-dd HH:mm:ss}Z ---");
#pragma warning restore RS0030
            writer.WriteLine($"{ProgramName} {ProgramVersion} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            failure = $"Cannot open the log file {path}: {e.Message}";
            CloseQuietly(writer);
            writer = null;
        }

        lock (Gate)
        {
            _file?.Dispose();
            _file = writer;
            _filePath = writer is null ? null : path;
        }

        if (failure is not null) Warn(failure);
        if (movedLink is not null) Warn($"A link stood where the log goes; it was moved to {movedLink} and the log is a file of its own.");
    }

    /// <summary>The running program's name (its entry assembly's), "Timberline" when there is none.</summary>
    public static string ProgramName => System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "Timberline";

    /// <summary>
    /// The running program's version as its build stamped it (the entry assembly's informational version, without the
    /// source revision suffix), "0.0.0" when there is none.
    /// </summary>
    public static string ProgramVersion
    {
        get
        {
            var a = System.Reflection.Assembly.GetEntryAssembly();
            string? v = a is null ? null
                : (Attribute.GetCustomAttribute(a, typeof(System.Reflection.AssemblyInformationalVersionAttribute)) as System.Reflection.AssemblyInformationalVersionAttribute)?.InformationalVersion;
            v ??= a?.GetName().Version?.ToString(3);
            if (string.IsNullOrEmpty(v)) return "0.0.0";
            int plus = v.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? v[..plus] : v;
        }
    }

    private static void CloseQuietly(StreamWriter? writer)
    {
        try { writer?.Dispose(); }
        catch (IOException) { } // the text that did not fit is what failed; the handle is closed regardless
    }

    /// <summary>Closes the log file; later lines go to the console only.</summary>
    public static void Shutdown()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _filePath = null;
        }
    }

    /// <summary>Starts recording every line written from now on, from any thread, until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate) _captures = [.. _captures, capture];
        return capture;
    }

    internal static void Release(LogCapture capture)
    {
        lock (Gate) _captures = Array.FindAll(_captures, c => !ReferenceEquals(c, capture));
    }

    internal static string LevelWord(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warn => "WARN",
        _ => "ERROR",
    };

    private static void Write(LogLevel level, string message, string? detail = null, Exception? exception = null)
    {
        message ??= string.Empty;
        var line = new LogLine(level, message, exception);
        string word = LevelWord(level);
        lock (Gate)
        {
            if (_consoleEnabled)
            {
                var console = level == LogLevel.Info ? Console.Out : Console.Error;
                console.WriteLine($"{word} {message}");
            }

            if (_file is not null)
            {
                try
                {
                    double seconds = Stopwatch.GetElapsedTime(StartTicks).TotalSeconds;
                    _file.WriteLine($"{seconds,10:0.000} {word,-5} {message}");
                    if (detail is not null) _file.WriteLine(detail);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // A full disk must not take the game down; keep logging to the console.
                    CloseQuietly(_file);
                    _file = null;
                    _filePath = null;
                }
            }

            foreach (var capture in _captures) capture.Add(line);
            LineWritten?.Invoke(line);
        }
    }
}
