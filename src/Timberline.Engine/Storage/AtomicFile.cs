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

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="bytes"/>, atomically.</summary>
    /// <exception cref="IOException">The file could not be written; the old file, if any, is unchanged.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var (target, temp) = Paths(path);
        try
        {
            using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }

            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        FlushFolder(Path.GetDirectoryName(target)!);
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with what <paramref name="write"/> writes into the stream it is
    /// given, atomically. If <paramref name="write"/> throws, the old file is unchanged and the exception goes on.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var (target, temp) = Paths(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        FlushFolder(Path.GetDirectoryName(target)!);
    }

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

    private static (string Target, string Temp) Paths(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var target = Path.GetFullPath(path);
        var name = Path.GetFileName(target);
        if (name.Length == 0) throw new ArgumentException($"'{path}' names a folder, not a file.", nameof(path));
        long n = Interlocked.Increment(ref _counter);
        var temp = Path.Combine(Path.GetDirectoryName(target)!, $".{name}.{Environment.ProcessId}.{n}.tmp");
        return (target, temp);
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
