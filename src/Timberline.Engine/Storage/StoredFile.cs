using System.Runtime.InteropServices;

namespace Timberline.Engine.Storage;

/// <summary>What stands at a path where a save file is expected.</summary>
public enum StoredFileKind
{
    /// <summary>Nothing.</summary>
    Missing,

    /// <summary>A regular file.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>
    /// Anything else: a FIFO, a device, a socket, a link of any kind. Opening it could block, never end, or reach
    /// outside the data folder.
    /// </summary>
    Special,
}

/// <summary>
/// Looks at save files before they are opened, and moves damaged ones aside. A save file is read only when it is a
/// regular file of a sensible size: a FIFO blocks the reader for ever and a link to a device never ends, so both
/// are treated as damaged without being opened.
/// </summary>
public static class StoredFile
{
    /// <summary>
    /// What stands at <paramref name="path"/> (a link is never followed: it is <see cref="StoredFileKind.Special"/>,
    /// since a save read or written through it would leave the data folder) and, for a regular file, its length in bytes.
    /// </summary>
    public static (StoredFileKind Kind, long Length) Inspect(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return (StoredFileKind.Special, 0);
        if (!info.Exists) return Directory.Exists(path) ? (StoredFileKind.Folder, 0) : (StoredFileKind.Missing, 0);

        var kind = KindOnDisk(path);
        if (kind != StoredFileKind.Regular) return (kind, 0);
        long length;
        try
        {
            length = info.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (StoredFileKind.Special, 0);
        }

        return (StoredFileKind.Regular, length);
    }

    /// <summary>
    /// Keeps a damaged file by renaming whatever stands at <paramref name="path"/> (a file, a link, a FIFO, a folder)
    /// to <paramref name="aside"/>, replacing an older one there. Nothing is copied, so a huge or endless file costs
    /// no space. Returns false when the move failed (the file then stays where it is).
    /// </summary>
    public static bool MoveAside(string path, string aside, out string error)
    {
        error = "";
        try
        {
            if (Directory.Exists(aside) && !IsLink(aside)) Directory.Delete(aside, recursive: true);
            if (Directory.Exists(path) && !IsLink(path))
            {
                if (File.Exists(aside) || IsLink(aside)) File.Delete(aside);
                Directory.Move(path, aside);
            }
            else File.Move(path, aside, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Whether <paramref name="path"/> is a symbolic link (to anything, or to nothing).</summary>
    public static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;

    /// <summary>Whether anything at all stands at <paramref name="path"/>: a file, a folder, a link (even a dangling one).</summary>
    public static bool Taken(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);

    /// <summary>
    /// <paramref name="path"/> + <paramref name="suffix"/> + "-N" for the first N from 1 at which nothing stands, so a
    /// file moved aside never replaces another one, whatever is in the folder (a file, a folder, a link).
    /// </summary>
    public static string FreeName(string path, string suffix)
    {
        for (int n = 1; ; n++)
        {
            var name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{path}{suffix}-{n}");
            if (!Taken(name)) return name;
        }
    }

    private static StoredFileKind KindOnDisk(string path)
    {
        if (!OperatingSystem.IsLinux()) return StoredFileKind.Regular;
        try
        {
            return Statx.TypeOf(path) switch
            {
                Statx.Regular => StoredFileKind.Regular,
                Statx.Directory => StoredFileKind.Folder,
                _ => StoredFileKind.Special,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No statx in this C library: a special file reports no length, which the caller treats as damage.
            return StoredFileKind.Regular;
        }
    }

    private static class Statx
    {
        public const int Regular = 0x8000, Directory = 0x4000;
        private const int AtFdCwd = -100;
        private const uint MaskType = 0x1;

        // struct statx is the same on every Linux processor: stx_mode is the 16-bit field at byte 28.
        public static int TypeOf(string path)
        {
            var buffer = new byte[256];
            if (statx(AtFdCwd, path, 0, MaskType, buffer) != 0) return -1;
            return BitConverter.ToUInt16(buffer, 28) & 0xF000;
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
    }
}
