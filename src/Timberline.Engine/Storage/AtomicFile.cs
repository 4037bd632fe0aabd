using System.Runtime.InteropServices;

namespace Timberline.Engine.Storage;

/// <summary>
/// Replaces files so that a crash at any moment leaves either the old content or the new, never a torn file:
/// the bytes go to a temporary file beside the target, which is flushed to disk, moved over the target, and
/// then the folder is flushed so the move itself survives a power cut.
/// </summary>
public static class AtomicFile
{
    private static long _counter;

    /// <summary>The number the next temporary file's name will carry (tests plant things at it).</summary>
    internal static long NextNumber => Interlocked.Read(ref _counter) + 1;

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="bytes"/>, atomically. The temporary file is
    /// created new (never opened through something already at its name, such as a planted link), and the move
    /// replaces whatever stands at the target's name (a link is replaced, its target left untouched).
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the old file, if any, is unchanged.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var target = Target(path);
        var (temp, handle) = CreateTemp(target);
        try
        {
            using (handle)
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }

            CrashPoints.Reach();
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        FlushFolder(Path.GetDirectoryName(target)!);
        CrashPoints.Reach();
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with what <paramref name="write"/> writes into the stream it is
    /// given, atomically. If <paramref name="write"/> throws, the old file is unchanged and the exception goes on.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var target = Target(path);
        var (temp, handle) = CreateTemp(target);
        try
        {
            using (var stream = new FileStream(handle, FileAccess.Write, 4096))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            CrashPoints.Reach();
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        FlushFolder(Path.GetDirectoryName(target)!);
        CrashPoints.Reach();
    }

    /// <summary>
    /// A new temporary file beside <paramref name="target"/>, created exclusively: when something already stands at
    /// the chosen name (a leftover, or a link someone planted), the next name is tried and that thing is left alone.
    /// </summary>
    private static (string Temp, Microsoft.Win32.SafeHandles.SafeFileHandle Handle) CreateTemp(string target)
    {
        var folder = Path.GetDirectoryName(target)!;
        var name = Path.GetFileName(target);
        for (int attempt = 0; ; attempt++)
        {
            long n = Interlocked.Increment(ref _counter);
            var temp = Path.Combine(folder, $".{name}.{Environment.ProcessId}.{n}.tmp");
            try
            {
                return (temp, File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None));
            }
            catch (IOException) when (attempt < 8 && Exists(temp))
            {
                // Taken: try the next name.
            }
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>
    /// Removes the temporary files that saves of processes no longer running left in <paramref name="folder"/> (a
    /// save killed between writing and moving leaves one). Temporary files of running processes, this one included,
    /// are left alone. Returns how many were removed; a file that cannot be removed is skipped.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        int removed = 0;
        IEnumerable<string> candidates;
        try
        {
            candidates = Directory.EnumerateFiles(folder, ".*.tmp").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }

        foreach (var file in candidates)
        {
            if (!TryParseTempName(Path.GetFileName(file), out int pid)) continue;
            if (pid == Environment.ProcessId || ProcessRuns(pid)) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the next start.
            }
        }

        return removed;
    }

    /// <summary>Whether <paramref name="fileName"/> is a temporary file of this class (".NAME.PID.N.tmp"), and of which process.</summary>
    internal static bool TryParseTempName(string fileName, out int pid)
    {
        pid = 0;
        if (!fileName.StartsWith('.') || !fileName.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var parts = fileName[1..^4].Split('.');
        return parts.Length >= 3
            && long.TryParse(parts[^1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _)
            && int.TryParse(parts[^2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out pid)
            && pid > 0;
    }

    private static bool ProcessRuns(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists($"/proc/{pid}");
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static string Target(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var target = Path.GetFullPath(path);
        if (Path.GetFileName(target).Length == 0) throw new ArgumentException($"'{path}' names a folder, not a file.", nameof(path));
        return target;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The original failure matters more than a leftover temporary file.
        }
    }

    /// <summary>Flushes a folder's entries (the rename) to disk where the system allows it; elsewhere does nothing.</summary>
    private static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            int fd = Posix.open(folder, OperatingSystem.IsLinux() ? Posix.LinuxReadOnlyCloseOnExec : Posix.ReadOnly);
            if (fd < 0) return;
            Posix.fsync(fd);
            Posix.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the file itself is already on disk.
        }
    }

    private static class Posix
    {
        public const int ReadOnly = 0;
        // O_RDONLY | O_CLOEXEC. No O_DIRECTORY: its value differs between processors (0x10000 on x86-64 is O_DIRECT
        // on arm64, which a folder refuses), and the path is a folder already.
        public const int LinuxReadOnlyCloseOnExec = 0x80000;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
